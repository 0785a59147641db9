using Engine;
using Engine.Diagnostics;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>Draws the items a racer buys: a merge level, a rarity and an item kind from the owned pool, or the
/// scripted items queued by the first-match tutorial. Every draw uses the one global generator, in the order
/// level, rarity, item.</summary>
[Serializable]
public sealed class EquipmentFactory
{
    public GlobalEquipmentSettingsSO? _globalEquipmentSettings;
    public ParametersSettingsSO? _parametersSettings;
    public EquipmentLevelsSettingsSO? _equipmentLevelsSettings;

    /// <summary>The scripted queue of next drops; each draw without a given configuration takes its head.</summary>
    public List<EquipmentItemConfigSO> _nextDropItems = new();

    float _upgradedChanceToGet2TierItem;
    OrderedDictionary<Rarity, EquipmentRarityData> _dropItemsDict = new();
    IRoundNumberSource? _levelManager;

    public float UpgradedChanceToGet2TierItem => _upgradedChanceToGet2TierItem;

    /// <summary>The drop pool built by <see cref="Init"/>.</summary>
    public IReadOnlyDictionary<Rarity, EquipmentRarityData> DropItems => _dropItemsDict;

    /// <summary>False when the pool holds no item at all and no scripted item waits: a purchase would get nothing.</summary>
    public bool HasItemsToDrop
    {
        get
        {
            if (_nextDropItems.Count > 0) return true;
            foreach (var rarity in _dropItemsDict.Values)
                if (rarity.Items.Count > 0) return true;
            return false;
        }
    }

    GlobalEquipmentSettingsSO Settings => _globalEquipmentSettings ?? throw new InvalidOperationException("The factory has no equipment settings.");

    /// <summary>Whether the next purchase is an expander piece; each read draws once.</summary>
    public InventoryItemTypes RandomItemTypeDrop =>
        Rng.Value <= Settings.ChanceToGetInventoryExpandItem ? InventoryItemTypes.InventoryExpander : InventoryItemTypes.Default;

    /// <summary>Builds the drop pool from the owned cards (none: every kind), taking the match's round counter.</summary>
    public void Init(OrderedDictionary<string, CardSaveData>? cards, IRoundNumberSource? roundNumberSource = null)
    {
        _levelManager = roundNumberSource;
        var settings = Settings;
        if (settings.AllFirstLevelItems.Count == 0) settings.Init();
        var owned = KnownOwnedItems(settings, cards);
        if (owned is not null && owned.Count > 0 && owned.Count < settings.ItemsCardMetadata.Count)
        {
            _dropItemsDict = new OrderedDictionary<Rarity, EquipmentRarityData>();
            foreach (var item in owned)
            {
                var rarity = settings.GetRarity(item);
                if (rarity == Rarity.None)
                {
                    Logger.Warning($"The owned item '{item.UniqueKey}' is in no rarity list and does not drop.");
                    continue;
                }
                if (!_dropItemsDict.TryGetValue(rarity, out var data))
                {
                    data = new EquipmentRarityData
                    {
                        RarityMaterial = settings.EquipmentRaritiesData.GetValueOrDefault(rarity)?.RarityMaterial,
                        Items = new List<EquipmentItemConfigSO>(10),
                    };
                    _dropItemsDict.Add(rarity, data);
                }
                data.Items.Add(item);
            }
        }
        else _dropItemsDict = new OrderedDictionary<Rarity, EquipmentRarityData>(settings.EquipmentRaritiesData);
    }

    // The owned kinds the game still has; a saved key of a removed item is skipped and stays in the save.
    static List<EquipmentItemConfigSO>? KnownOwnedItems(GlobalEquipmentSettingsSO settings, OrderedDictionary<string, CardSaveData>? cards)
    {
        if (cards is null) return null;
        var owned = new List<EquipmentItemConfigSO>(cards.Count);
        foreach (var key in cards.Keys)
        {
            if (settings.GetItem(key) is { } item) owned.Add(item);
            else Logger.Info($"The saved card '{key}' belongs to no item; it is kept in the save and left out of the drops.");
        }
        return owned;
    }

    /// <summary>A new item: a purchase passes its lucky level index, Rarity None, EquipmentType None and no
    /// configuration; a start item passes 0, Normal, None and its configuration. Null only when the pool and the
    /// queue are both empty.</summary>
    public EquipmentItemData? GetEquipmentItem(int luckyLevelIndex, Rarity itemRarity, EquipmentType equipmentType, EquipmentItemConfigSO? config)
    {
        int level = GetLevelIndex(0);
        var rarity = itemRarity == Rarity.None ? GetRarity(luckyLevelIndex) : itemRarity;
        rarity = ValidateRarity(rarity);
        if (config is null)
        {
            if (_nextDropItems.Count > 0)
            {
                var head = _nextDropItems[0];
                _nextDropItems.RemoveAt(0);
                if (head.Shape is { ItemType: InventoryItemTypes.InventoryExpander } expander) return GetExpandInventoryData(expander, head);
                level = GetItemLevelIndex(head);
                rarity = Settings.GetRarity(head.FirstLevelItem);
                config = head;
            }
            else
            {
                if (!_dropItemsDict.TryGetValue(rarity, out var pool) || pool.Items.Count == 0)
                {
                    Logger.Error("The drop pool holds no items; nothing is drawn.");
                    return null;
                }
                config = GetItemData(rarity, ref level, equipmentType);
            }
        }
        return new EquipmentItemData(config, level) { Rarity = rarity };
    }

    /// <summary>The data of an expander piece: level index = cells - 1, Epic, the piece's kind.</summary>
    public static EquipmentItemData GetExpandInventoryData(InventoryItemTemplate shape, EquipmentItemConfigSO? config) =>
        new(shape.CellsCount - 1) { Rarity = Rarity.Epic, ItemType = shape.ItemType, ItemConfig = config };

    /// <summary>The position of the configuration in its chain; 0 without a first level, the chain's length when it
    /// is not on the chain.</summary>
    public static int GetItemLevelIndex(EquipmentItemConfigSO config)
    {
        var level = config.FirstLevelItem;
        if (level is null) return 0;
        int index = 0;
        // A chain that loops is an authoring fault; the bound keeps the walk finite.
        while (level is not null && level != config && index < 1000)
        {
            level = level.NextLevelItem;
            index++;
        }
        return index;
    }

    /// <summary>The list becomes the scripted queue (the list itself: callers pass copies).</summary>
    public void SetNextDropItems(List<EquipmentItemConfigSO> items) => _nextDropItems = items;

    public void UpgradeChanceToDrop2TierItem(float addChance01) => _upgradedChanceToGet2TierItem += addChance01;

    public EquipmentType GetEquipmentType()
    {
        var types = Settings.EquipmentTypes;
        return types.Count == 0 ? EquipmentType.None : types[Rng.Range(0, types.Count)];
    }

    public void Dispose() { }

    // ---- draws ----------------------------------------------------------------------------

    internal int GetLevelIndex(int targetLevelIndex)
    {
        var settings = Settings;
        int round = _levelManager?.RoundNumber ?? 1;
        if (round < settings.ItemLevelChancesWorksFromRound)
            return targetLevelIndex + (Rng.Value < _upgradedChanceToGet2TierItem ? 1 : 0);
        int range = settings.EquipmentLevelRandomRangeValue;
        float v = Rng.Value;
        if (v < settings.ItemLevelsChances.X)
        {
            int low = Math.Max(targetLevelIndex - range, 0);
            return low >= targetLevelIndex ? low : Rng.Range(low, targetLevelIndex);
        }
        if (v > settings.ItemLevelsChances.Y - _upgradedChanceToGet2TierItem)
        {
            int high = Math.Max(targetLevelIndex + range, 0);
            return high <= targetLevelIndex + 1 ? targetLevelIndex + 1 : Rng.Range(targetLevelIndex + 1, high + 1);
        }
        return targetLevelIndex;
    }

    /// <summary>Walks the row of the lucky level in stored order; a draw beyond the row's sum takes its last rarity.</summary>
    internal Rarity GetRarity(int luckyLevelIndex)
    {
        float v = Rng.Value;
        var levels = _equipmentLevelsSettings ?? throw new InvalidOperationException("The factory has no level settings.");
        var last = Rarity.None;
        float sum = 0f;
        foreach (var (rarity, chance) in levels.GetLevelData(luckyLevelIndex).RarityDropChances)
        {
            sum += chance;
            last = rarity;
            if (v <= sum) return rarity;
        }
        return last;
    }

    /// <summary>Keeps a rarity the pool has items of; else takes one step (Normal up to Rare, others one down) and
    /// logs it, and when that one is empty too, the nearest rarity that has items.</summary>
    internal Rarity ValidateRarity(Rarity rarity)
    {
        if (HasItems(rarity)) return rarity;
        var fallback = rarity == Rarity.Normal ? Rarity.Rare : rarity == Rarity.None ? Rarity.None : rarity - 1;
        Logger.Info($"There was no items with {rarity} rarity, so take {fallback}");
        if (HasItems(fallback)) return fallback;
        // Nearest first, the lower one on a tie.
        Rarity best = Rarity.None;
        int bestDistance = int.MaxValue;
        foreach (var (candidate, data) in _dropItemsDict)
        {
            if (data.Items.Count == 0 || candidate == Rarity.None) continue;
            int distance = Math.Abs((int)candidate - (int)rarity);
            if (distance < bestDistance || (distance == bestDistance && candidate < best))
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best;
    }

    bool HasItems(Rarity rarity) => _dropItemsDict.TryGetValue(rarity, out var data) && data.Items.Count > 0;

    /// <summary>A first-level item of the rarity (of the type when one is given), climbed towards the level; the
    /// level becomes the steps climbed.</summary>
    internal EquipmentItemConfigSO GetItemData(Rarity rarity, ref int level, EquipmentType equipmentType)
    {
        var all = _dropItemsDict[rarity].Items;
        var candidates = all;
        if (equipmentType != EquipmentType.None)
        {
            candidates = new List<EquipmentItemConfigSO>();
            foreach (var item in all)
                if (item.Type == equipmentType) candidates.Add(item);
            if (candidates.Count == 0)
            {
                Logger.Warning($"Item type {equipmentType} in {rarity} rarity was not found! Got random of any type");
                candidates = all;
            }
        }
        var config = candidates[Rng.Range(0, candidates.Count)];
        int climbed = 0;
        while (config.NextLevelItem is not null && level > 0)
        {
            config = config.NextLevelItem;
            level--;
            climbed++;
        }
        level = climbed;
        return config;
    }
}
