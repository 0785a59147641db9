/*
 * Shows one equipment item as a card and lets the player step through its merge chain. Setup is
 * the centre: it rebuilds the chain from the first level, fills the texts and parameter rows,
 * colours the card, sets up both neighbours and finally fits the height to the rows in use. A tap
 * on a neighbour goes through Step, which runs Setup for that item and then raises OnNextItemTap.
 * Parameter rows are kept and reused between items, and the save data supplies the card level and
 * the items the player has owned.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>One item's card: name, merge level in its chain, rarity, card level and parameters with the card
/// bonus, in its rarity's colours, with the neighbours of its chain (unknown until the player owned them).</summary>
public class MainItemInfoPanel : Component
{
    /// <summary>
    /// Raised for steps in both directions, after Setup, so a listener already finds the new item
    /// in CurrentItem. A direct call of Setup does not raise it.
    /// </summary>
    public readonly Signal<EquipmentItemConfigSO> OnNextItemTap = new();

    public GlobalEquipmentSettingsSO? _equipmentSettings;
    public UIText? _itemName;
    public UIText? _itemMergeLevel;
    public UIText? _itemRarity;
    public UIText? _itemUpgradeLevel;
    public VerticalLayoutGroup? _verticalLayoutGroupParameters;
    public Template? _itemInfoParameterPrefab;
    public string _mergeLevelString = "Merge {0}";
    public string _upgradeLevelString = "lvl. {0}";
    public Sprite? _unknownButtonSprite;
    public Sprite? _defaultButtonSprite;
    public ItemInfoButton _prevItem = new();
    public ItemInfoButton _curItem = new();
    public ItemInfoButton _nextItem = new();
    public Image? _topBackground;
    public Image? _rarityTape;
    public Image? _itemTypeIcon;
    /// <summary>
    /// The panel's height without its parameter rows; Setup adds the rows to it.
    /// </summary>
    public float _backgroundEndSizeYAdd;

    RectTransform? _panelRect;
    float _backgroundSizeYUserOffset;
    Vector2 _itemIconMaxSizeCenter;
    Vector2 _itemIconMaxSizeLeftRight;
    /// <summary>
    /// The merge chain in order from the first level, rebuilt by each Setup; _currentItemIndex
    /// points into it.
    /// </summary>
    readonly List<EquipmentItemConfigSO> _equipmentItemConfigs = new(3);
    SaveData? _saveData;
    int _currentItemIndex;
    int _activeParametersRowsCount;
    CarController? _car;
    /// <summary>
    /// Grows when an item needs more rows and never shrinks. Only the first
    /// _activeParametersRowsCount rows belong to the current item.
    /// </summary>
    readonly List<ItemInfoParameterRow> _itemInfoParameters = new(2);
    bool _inited;

    /// <summary>
    /// Null before the first Setup, when the chain is empty and index 0 is already out of range.
    /// </summary>
    public EquipmentItemConfigSO? CurrentItem =>
        (uint)_currentItemIndex < (uint)_equipmentItemConfigs.Count ? _equipmentItemConfigs[_currentItemIndex] : null;

    public float SizeX => Rect.Rect.Width;

    public IReadOnlyList<ItemInfoParameterRow> ParameterRows => _itemInfoParameters;

    public int ActiveParametersRowsCount => _activeParametersRowsCount;

    public IReadOnlyList<EquipmentItemConfigSO> Chain => _equipmentItemConfigs;

    RectTransform Rect => _panelRect ??= (RectTransform)Transform;

    /// <summary>
    /// A settings object assigned beforehand is used as it is; otherwise the shared one is fetched
    /// from the content library on first use.
    /// </summary>
    GlobalEquipmentSettingsSO Settings => _equipmentSettings ??= GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);

    public void Init()
    {
        // Both the tooltip and Setup call this. A second run would connect the click handlers
        // twice, and one tap would then move two items.
        if (_inited) return;
        _inited = true;
        _panelRect = (RectTransform)Transform;
        // Measured once, from the icons as they were built, and passed to every later icon set-up
        // as the size limit. The next button's icon stands for both sides.
        _itemIconMaxSizeCenter = _curItem.Icon?.RectTransform.Rect.Size ?? new Vector2(200f);
        _itemIconMaxSizeLeftRight = _nextItem.Icon?.RectTransform.Rect.Size ?? _itemIconMaxSizeCenter;
        _prevItem.Button?.Clicked.Add(OnPrevItemClick, this);
        _nextItem.Button?.Clicked.Add(OnNextItemClick, this);
        // Rows authored under the layout are reused first.
        if (_verticalLayoutGroupParameters is not null)
            _verticalLayoutGroupParameters.SceneObject.GetComponentsInChildren(includeInactive: true, _itemInfoParameters);
    }

    public void Setup(EquipmentItemConfigSO equipmentItem)
    {
        Init();
        _saveData ??= SaveSystem.Instance.Data;
        _equipmentItemConfigs.Clear();
        // Starting at the first level gives the same chain whichever of its items was passed in;
        // an item without a FirstLevelItem starts its own.
        var first = equipmentItem.FirstLevelItem ?? equipmentItem;
        // The limit of 64 and the check for repeats both end the walk if the NextLevelItem links
        // run in a circle.
        for (var level = first; level is not null && _equipmentItemConfigs.Count < 64; level = level.NextLevelItem)
        {
            if (_equipmentItemConfigs.Contains(level)) break;
            _equipmentItemConfigs.Add(level);
        }
        // IndexOf gives -1 for an item the walk did not reach, and the index then falls back to 0.
        _currentItemIndex = Math.Max(0, _equipmentItemConfigs.IndexOf(equipmentItem));

        // Rarity is looked up by the first item, so a whole chain shares one rarity.
        var rarity = Settings.GetRarity(first);
        if (_itemName is not null) _itemName.Content = equipmentItem.Name;
        // The index counts from 0 and the label from 1: the third item of a chain reads "Merge 3".
        if (_itemMergeLevel is not null) _itemMergeLevel.Content = string.Format(CultureInfo.InvariantCulture, _mergeLevelString, _currentItemIndex + 1);
        if (_itemRarity is not null) _itemRarity.Content = rarity.ToString();
        _curItem.Setup(equipmentItem, _itemIconMaxSizeCenter);

        // Has to run before the height is calculated below, because it sets the number of active
        // rows.
        SetupParametersFor(equipmentItem);

        if (Settings.EquipmentRaritiesData.TryGetValue(rarity, out var rarityData))
        {
            if (_topBackground is not null) _topBackground.Color = rarityData.ItemInfoRarityColors.TopColor;
            if (_rarityTape is not null && rarityData.ItemInfoRarityColors.RarityTapeBackground is { } tape) _rarityTape.Sprite = tape;
        }

        SetupNeighbour(_prevItem, _currentItemIndex - 1);
        SetupNeighbour(_nextItem, _currentItemIndex + 1);

        // All rows count as being as high as the first one.
        float rowHeight = _itemInfoParameters.Count > 0 ? _itemInfoParameters[0].SizeY : 0f;
        float spacing = _verticalLayoutGroupParameters?.Spacing ?? 0f;
        // With the values from ItemInfoUI, three rows give 560 + (10 + 84) * 3 = 842, plus the
        // caller's offset.
        Rect.SetSizeWithCurrentAnchors(Axis.Vertical, _backgroundEndSizeYAdd + (spacing + rowHeight) * _activeParametersRowsCount + _backgroundSizeYUserOffset);
    }

    void SetupNeighbour(ItemInfoButton button, int index)
    {
        // As an unsigned number -1 becomes larger than any count, so this one comparison rejects
        // both ends of the chain.
        bool exists = (uint)index < (uint)_equipmentItemConfigs.Count;
        button.SetVisibility(exists);
        if (!exists) return;
        var item = _equipmentItemConfigs[index];
        if (WasOwned(item))
        {
            // The button may still wear the unknown face from the item shown before, so the
            // default face is put back here.
            button.SetDefault(_defaultButtonSprite);
            button.Setup(item, _itemIconMaxSizeLeftRight);
        }
        else
        {
            button.SetUnknown(_unknownButtonSprite);
        }
    }

    /// <summary>
    /// Searches the collection by unique key. Without save data or a collection nothing counts as
    /// owned, and every neighbour shows as unknown.
    /// </summary>
    bool WasOwned(EquipmentItemConfigSO item)
    {
        if (_saveData?.PlayerItemsCollection is not { } owned) return false;
        foreach (var entry in owned)
            if (entry.ItemKey == item.UniqueKey) return true;
        return false;
    }

    void SetupParametersFor(EquipmentItemConfigSO item)
    {
        var first = item.FirstLevelItem ?? item;
        // Cards are stored under the first item's key, so one card level serves the whole chain;
        // without a card the level is 1.
        int level = _saveData?.Cards is { } cards && cards.TryGetValue(first.UniqueKey, out var card) ? card.Level : 1;
        if (_itemUpgradeLevel is not null) _itemUpgradeLevel.Content = string.Format(CultureInfo.InvariantCulture, _upgradeLevelString, level);
        var levels = Settings.GetCardMetaData(first)?.CardLevelsData;

        // A skill item shows its skill's numbers in place of its MainParameters.
        if (item.Skill is { } skill)
        {
            SetupSkillParameters(skill, level, levels);
            return;
        }

        // The first match wins, in the order control, armor, speed. A type in none of these groups
        // keeps the coefficient 1 and leaves the type icon as it was.
        var group = CarController.IsControlType(item.Type) ? ItemTypes.Control
            : CarController.IsArmorType(item.Type) ? ItemTypes.Armor
            : CarController.IsSpeedType(item.Type) ? ItemTypes.Speed
            : ItemTypes.None;
        float coefficient = 1f;
        if (group != ItemTypes.None)
        {
            if (_itemTypeIcon is not null && Settings.ItemTypeIcons.TryGetValue(group, out var icon)) _itemTypeIcon.Sprite = icon;
            coefficient = Settings.DisplayValueCoefs.GetValueOrDefault(group, 1f);
        }

        // The rows have to exist before the loop below takes them by index.
        EnsureRows(item.MainParameters.Count);
        int row = 0;
        foreach (var (type, value) in item.MainParameters)
            SetupMainParameter(coefficient * CardValue(value, level, levels, type), _itemInfoParameters[row++], type);
        _activeParametersRowsCount = row;
        // Rows left from an item with more parameters are switched off, not destroyed, so a later
        // item can use them again.
        for (int i = row; i < _itemInfoParameters.Count; i++) _itemInfoParameters[i].SceneObject.SetActive(false);
    }

    /// <summary>A skill item: the skill's own number and its reload, both with the card bonus.</summary>
    void SetupSkillParameters(ActiveSkillSO skill, int level, List<CardLevelData>? levels)
    {
        if (_itemTypeIcon is not null && Settings.ItemTypeIcons.TryGetValue(ItemTypes.Skill, out var icon)) _itemTypeIcon.Sprite = icon;
        EnsureRows(2);
        // Counts the rows really filled: a config of an unlisted kind has no main number, and its
        // reload then takes the first row. A gun's DPS gets the Damage bonus but is labelled as
        // damage per second.
        int row = 0;
        (float Value, MainParameterType Shown)? main = skill.Config switch
        {
            BombSkillData bomb => (CardValue(bomb.Damage, level, levels, MainParameterType.Damage), MainParameterType.Damage),
            GunSkillData gun => (CardValue(gun.DPS, level, levels, MainParameterType.Damage), MainParameterType.DamagePerSecond),
            OilSpawnSkillData oil => (CardValue(oil.LostControlValue, level, levels, MainParameterType.LostControlValue), MainParameterType.LostControlValue),
            NitroSkillData nitro => (CardValue(nitro.BoostCoef, level, levels, MainParameterType.NitroBoost), MainParameterType.NitroBoost),
            _ => null,
        };
        // EnsureRows can leave fewer than two rows, for example without a template; a number
        // without a row is left out.
        if (main is { } m && row < _itemInfoParameters.Count) SetupMainParameter(m.Value, _itemInfoParameters[row++], m.Shown);
        if (skill.Config is { } config && row < _itemInfoParameters.Count)
        {
            float reload = CardValue(config.ReloadDuration, level, levels, MainParameterType.ReloadTime);
            // A bonus that takes the reload below zero still reads as a short reload.
            SetupMainParameter(reload < 0f ? 0.1f : reload, _itemInfoParameters[row++], MainParameterType.ReloadTime);
        }
        _activeParametersRowsCount = row;
        for (int i = row; i < _itemInfoParameters.Count; i++) _itemInfoParameters[i].SceneObject.SetActive(false);
    }

    static float CardValue(float baseValue, int cardLevel, List<CardLevelData>? levels, MainParameterType type) =>
        Card.GetValueWithCardUpgrade(baseValue, cardLevel, levels, type);

    void SetupMainParameter(float value, ItemInfoParameterRow row, MainParameterType type)
    {
        // A type without display info still gets a row, with its enum name as the label and no
        // icon.
        if (!Settings.MainParametersInfo.TryGetValue(type, out var info))
        {
            row.Setup(null, type.ToString(), value.ToString("0.##", CultureInfo.InvariantCulture));
            return;
        }
        // Percent values are stored as fractions: 0.15 becomes 15 and is shown with the "%" at its
        // end. The format keeps at most two decimals, so 1.5 stays "1.5" and 2 has no decimal
        // point.
        if (info.ValueType == "%") value *= 100f;
        row.Setup(info.Icon, info.MainParameterName, value.ToString("0.##", CultureInfo.InvariantCulture) + info.MainParameterPostfix + info.ValueType);
    }

    void EnsureRows(int count)
    {
        if (_itemInfoParameterPrefab is null || _verticalLayoutGroupParameters is null) return;
        while (_itemInfoParameters.Count < count)
        {
            var row = _itemInfoParameterPrefab.Instantiate(_verticalLayoutGroupParameters.Transform).GetComponent<ItemInfoParameterRow>();
            // A template without a row component would never raise the count, and the loop would
            // not end.
            if (row is null) return;
            _itemInfoParameters.Add(row);
        }
    }

    public void OnPrevItemClick() => Step(-1);

    public void OnNextItemClick() => Step(+1);

    void Step(int direction)
    {
        int index = _currentItemIndex + direction;
        if ((uint)index >= (uint)_equipmentItemConfigs.Count) return;
        // Taken out before Setup, which clears this list and fills it anew.
        var item = _equipmentItemConfigs[index];
        Setup(item);
        OnNextItemTap.Raise(item);
    }

    /// <summary>
    /// Only stored here; the panel's height changes with the next Setup.
    /// </summary>
    public void SetBackgroundYSizeOffset(float offset) => _backgroundSizeYUserOffset = offset;

    public void LinkCar(CarController? car) => _car = car;

    public CarController? LinkedCar => _car;
}
