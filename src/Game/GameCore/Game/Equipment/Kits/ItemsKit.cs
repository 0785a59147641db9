/*
 * Tracks which items of one kit a car carries and keeps the kit bonuses on the car in step with
 * their number. TryAdd and Remove change the member sets and then call SetLevelParams, which takes
 * the old bonuses off each member and applies those of the new level. What a member was given is
 * recorded in its two KitEffect dictionaries, so it can be taken back without knowing the earlier
 * level. Power follows the same changes as a running sum.
 */
using System.Globalization;
using Engine.Content;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>A kit equipped on a car: its members (one per kind) and the bonuses of the kit level they reach
/// together. Complete, though no part of the game creates one.</summary>
public sealed class ItemsKit
{
    readonly ItemsKitSO _itemsKitConfig;
    /// <summary>
    /// Holds the item instances, while _itemConfigs holds their first-level configs. Both must
    /// change together: HasItem asks by kind, CanRemove by instance.
    /// </summary>
    readonly HashSet<CarItemData> _items;
    readonly HashSet<EquipmentItemConfigSO> _itemConfigs;
    float _power;

    /// <summary>
    /// Starts at level 0 with no bonuses, so no car is needed. The first member is not checked
    /// against the kit; the caller has to pass one that belongs to it.
    /// </summary>
    public ItemsKit(ItemsKitSO kit, CarItemData firstMember)
    {
        _itemsKitConfig = kit;
        int capacity = Math.Max(kit.FirstMergeLevelItems.Count, 1);
        _items = new HashSet<CarItemData>(capacity) { firstMember };
        _itemConfigs = new HashSet<EquipmentItemConfigSO>(capacity);
        if (FirstLevelOf(firstMember) is { } first) _itemConfigs.Add(first);
        firstMember.UsedInKit = true;
    }

    public ItemsKitSO ItemsKitConfig => _itemsKitConfig;
    public float Power => _power;
    public int ItemsCount => _items.Count;

    /// <summary>The number of member kinds equipped together, minus one.</summary>
    public int Level => _items.Count - 1;

    public ItemsKitVisualsSO? Visuals => _itemsKitConfig.VisualsConfig;

    /// <summary>
    /// Compares references, so a second config with the same content does not count as equal.
    /// </summary>
    public bool IsEqual(ItemsKitSO kit) => _itemsKitConfig == kit;
    public bool IsItemFromThisKit(EquipmentItemConfigSO firstLevel) => _itemsKitConfig.FirstMergeLevelItems.ContainsKey(firstLevel);
    public bool HasItem(EquipmentItemConfigSO firstLevel) => _itemConfigs.Contains(firstLevel);
    public bool IsKitNeedItem(EquipmentItemConfigSO firstLevel) => IsItemFromThisKit(firstLevel) && !HasItem(firstLevel);
    public bool CanRemove(CarItemData item) => _items.Contains(item);

    /// <summary>
    /// The config that identifies an item's kind across merge levels. It falls back to the item's
    /// own config when no first level is set, and is null when the item has no config.
    /// </summary>
    static EquipmentItemConfigSO? FirstLevelOf(CarItemData item) => item.Config?.FirstLevelItem ?? item.Config;

    /// <summary>
    /// Returns false and changes nothing when the item has no config, is not of this kit, or its
    /// kind is already present, even at another merge level.
    /// </summary>
    public bool TryAdd(CarItemData item, CarController car)
    {
        if (FirstLevelOf(item) is not { } first || !IsItemFromThisKit(first) || HasItem(first) || _items.Contains(item)) return false;
        _items.Add(item);
        _itemConfigs.Add(first);
        item.UsedInKit = true;
        // Level has already gone up here, so older members move to the new level too. With a
        // second item it goes from 0 to 1, and both members get their first entry.
        SetLevelParams(Level, car);
        return true;
    }

    /// <summary>
    /// Ignores an item that is not a member. Taking out the last member leaves Level at -1, which
    /// SetLevelParams treats like 0.
    /// </summary>
    public void Remove(CarItemData item, CarController car)
    {
        if (!_items.Contains(item)) return;
        // With two members, the removal leads to level 0, where SetLevelParams returns at once.
        // The one that stays must therefore lose its bonuses here. At higher levels SetLevelParams
        // strips the remaining members itself.
        if (Level == 1)
            foreach (var member in _items) RemoveAllLevelParamsFrom(member, car);
        else RemoveAllLevelParamsFrom(item, car);
        _items.Remove(item);
        if (FirstLevelOf(item) is { } first) _itemConfigs.Remove(first);
        item.UsedInKit = false;
        // Must come after the removal, because Level is read from the size of the set.
        SetLevelParams(Level, car);
    }

    /// <summary>
    /// Swaps a member for an item of the same kind with a higher LevelIndex. Nothing happens when
    /// no such member exists or its level is equal or higher; missing EquipmentData counts as level
    /// 0.
    /// </summary>
    public void TryReplaceItemWithHigherTier(CarItemData item, CarController car)
    {
        if (FirstLevelOf(item) is not { } first) return;
        int level = item.EquipmentData?.LevelIndex ?? 0;
        CarItemData? lower = null;
        foreach (var member in _items)
            if (FirstLevelOf(member) == first && (member.EquipmentData?.LevelIndex ?? 0) < level)
            {
                lower = member;
                break;
            }
        if (lower is null) return;
        // Removal comes first because TryAdd refuses a kind that is already present. In a kit of
        // three, Level drops from 2 to 1 and returns to 2, and the bonuses are applied anew both
        // times.
        Remove(lower, car);
        TryAdd(item, car);
    }

    /// <summary>The bonuses of the current level, summed per parameter; nothing below level 1.</summary>
    public void FillCurrentParametersTo(List<ItemKitLevelParameter> parameters)
    {
        // Entries already in the caller's list are kept and added to, so pass an empty list to get
        // the kit's bonuses alone.
        if (Level < 1) return;
        foreach (var member in _items)
            foreach (var bonus in BonusesOf(member, Level))
            {
                var same = parameters.Find(p => p.IsTypeEquals(bonus));
                if (same is not null) same.Value += bonus.Value;
                else parameters.Add(new ItemKitLevelParameter(bonus));
            }
    }

    /// <summary>Every member gets the bonuses of the level; nothing at level 0.</summary>
    public void SetLevelParams(int level, CarController car)
    {
        // Returns without taking anything off, so a caller going down to level 0 has to strip the
        // members first, as Remove does.
        if (level <= 0) return;
        foreach (var member in _items) SetLevelParamsToItem(member, level, car);
    }

    void SetLevelParamsToItem(CarItemData member, int level, CarController car)
    {
        // Clearing first keeps repeated calls from stacking bonuses on the car.
        RemoveAllLevelParamsFrom(member, car);
        foreach (var bonus in BonusesOf(member, level))
        {
            if (bonus.MainParameterType != MainParameterType.None)
            {
                // Adds to the record instead of overwriting it, since a level's list may name the
                // same parameter twice. The record has to match what the car receives, or a later
                // removal takes off the wrong amount.
                member.KitMainParametersEffect[bonus.MainParameterType] = member.KitMainParametersEffect.GetValueOrDefault(bonus.MainParameterType) + bonus.Value;
                car.AddItemMainParameter(bonus.MainParameterType, bonus.Value);
            }
            else if (bonus.AdditionalParameterType != AdditionalParameterType.None)
            {
                member.KitAdditionalParametersEffect[bonus.AdditionalParameterType] = member.KitAdditionalParametersEffect.GetValueOrDefault(bonus.AdditionalParameterType) + bonus.Value;
                car.AddItemAdditionalParameter(bonus.AdditionalParameterType, bonus.Value);
            }
            ChangePower(bonus, 1f);
        }
    }

    /// <summary>
    /// Works from the recorded effects, not from the kit's lists, so it does not need to know which
    /// level was applied.
    /// </summary>
    void RemoveAllLevelParamsFrom(CarItemData member, CarController car)
    {
        foreach (var (type, value) in member.KitMainParametersEffect)
        {
            // RemoveLevelParams can leave entries at zero in the record; they have nothing to give
            // back.
            if (value == 0f) continue;
            car.AddItemMainParameter(type, -value);
            _power -= MathF.Abs(value) * MainPowerFactor(type);
        }
        foreach (var (type, value) in member.KitAdditionalParametersEffect)
        {
            if (value == 0f) continue;
            car.AddItemAdditionalParameter(type, -value);
            _power -= MathF.Abs(value) * 100f;
        }
        // Without clearing, the next call would take the same bonuses off the car again.
        member.KitMainParametersEffect.Clear();
        member.KitAdditionalParametersEffect.Clear();
    }

    /// <summary>Takes the bonuses of the level off every member, each logged.</summary>
    public void RemoveLevelParams(int lastLevel, CarController car)
    {
        if (lastLevel <= 0) return;
        foreach (var member in _items)
            foreach (var bonus in BonusesOf(member, lastLevel))
            {
                if (bonus.MainParameterType != MainParameterType.None)
                {
                    member.KitMainParametersEffect[bonus.MainParameterType] = member.KitMainParametersEffect.GetValueOrDefault(bonus.MainParameterType) - bonus.Value;
                    car.AddItemMainParameter(bonus.MainParameterType, -bonus.Value);
                    Log.Push(string.Format(CultureInfo.InvariantCulture, "[i] Removed main {0} of {1}", bonus.Value, bonus.MainParameterType), CustomLogMessageType.Error);
                }
                else if (bonus.AdditionalParameterType != AdditionalParameterType.None)
                {
                    member.KitAdditionalParametersEffect[bonus.AdditionalParameterType] = member.KitAdditionalParametersEffect.GetValueOrDefault(bonus.AdditionalParameterType) - bonus.Value;
                    car.AddItemAdditionalParameter(bonus.AdditionalParameterType, -bonus.Value);
                    Log.Push(string.Format(CultureInfo.InvariantCulture, "[i] Removed additional {0} of {1}", bonus.Value, bonus.AdditionalParameterType), CustomLogMessageType.Error);
                }
                ChangePower(bonus, -1f);
            }
    }

    /// <summary>The member's bonuses at kit level L: entry min(L - 1, count - 1) of its list.</summary>
    List<ItemKitLevelParameter> BonusesOf(CarItemData member, int level)
    {
        // A member without a config, outside the kit or with an empty list gets the shared empty
        // list, so callers can loop without a null check.
        if (FirstLevelOf(member) is not { } first || !_itemsKitConfig.FirstMergeLevelItems.TryGetValue(first, out var levels) || levels.Count == 0)
            return s_none;
        // Levels past the end repeat the last entry: with 2 entries, level 4 gives index 1. The
        // result is the config's own list, so callers must not change it.
        return levels[Math.Clamp(level - 1, 0, levels.Count - 1)].KitLevelParams;
    }

    static readonly List<ItemKitLevelParameter> s_none = new();

    /// <summary>
    /// The coefficient is 1 to add and -1 to take off. The size of the bonus counts, not its sign,
    /// so a negative bonus also raises power when added.
    /// </summary>
    void ChangePower(ItemKitLevelParameter bonus, float coefficient)
    {
        if (bonus.MainParameterType != MainParameterType.None) _power += MathF.Abs(bonus.Value) * coefficient * MainPowerFactor(bonus.MainParameterType);
        else if (bonus.AdditionalParameterType != AdditionalParameterType.None) _power += MathF.Abs(bonus.Value) * coefficient * 100f;
    }

    /// <summary>
    /// Weighs the parameters against each other: 50 of Armor gives 5 power, and so does 0.05 of a
    /// parameter with the factor 100. Additional parameters use 100 as well.
    /// </summary>
    static float MainPowerFactor(MainParameterType type) => type is MainParameterType.Armor or MainParameterType.Speed ? 0.1f : 100f;

    /// <summary>
    /// A text with the kit's content id, or "kit" when the library has none. The invariant culture
    /// keeps the decimal point the same on any system.
    /// </summary>
    public override string ToString() =>
        "Kit " + (ContentLibrary.Current.IdOf(_itemsKitConfig) ?? "kit") + ":\n"
        + string.Format(CultureInfo.InvariantCulture, "   Power={0}\n", _power)
        + string.Format(CultureInfo.InvariantCulture, "   ItemsCount={0}", _items.Count);
}
