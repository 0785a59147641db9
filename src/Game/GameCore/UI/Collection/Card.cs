/*
 * Shows one item kind as a card and reports to the screens through static signals that carry the
 * item. Setup fills an owned card and SetupLocked one without progress; both use ShowItem for the
 * common look, and Setup adds level, parts, arrow and glow. Card levels count from 1, so level N
 * reads table entry N - 1 for its next upgrade. Disabling the card ends the glow, and only another
 * Setup or SetUpgradeGlow call brings it back.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>One item card of the collection: the item kind's picture, rarity frame, card level and the parts
/// toward its next upgrade. Also holds the card-level bonus rule the car and the item screens use.</summary>
public class Card : Component
{
    /// <summary>
    /// These signals are shared by all cards, so a listener tells the card by the item passed.
    /// </summary>
    public static readonly Signal<EquipmentItemConfigSO> OnCardPopupPanelShow = new();
    public static readonly Signal<EquipmentItemConfigSO> OnShowInfo = new();
    public static readonly Signal<EquipmentItemConfigSO> OnUpgrade = new();
    public static readonly Signal<EquipmentItemConfigSO> OnPartsAdded = new();

    public const string MAX_TEXT = "MAX";

    public RectTransform? _cardContainer;
    public Image? _frame;
    public Image? _icon;
    public Image? _classLabel;
    public UIText? _cardName;
    public UIText? _levelNumber;
    public SceneObject? _equipedMark;
    public Image? _fillImage;
    public UIText? _fillText;
    public SceneObject? _arrow;
    public Image? _upgradeGlowImage;
    public float _upgradeGlowDuration = 0.6f;

    EquipmentItemConfigSO? _itemConfig;
    Tween _upgradeGlowTween;
    Vector2 _maxIconSize;
    bool _isLooked;
    bool _listening;

    public EquipmentItemConfigSO? Item => _itemConfig;
    public bool IsLocked => _isLooked;
    public bool IsGlowing => _upgradeGlowTween.IsActive;

    /// <summary>The base value raised by the bonuses of the card levels reached: entries 1 to min(level, count) − 1.
    /// The car's stats and the item screens use this one rule; without a table the base value stays.</summary>
    public static float GetValueWithCardUpgrade(float baseValue, int cardLevel, IReadOnlyList<CardLevelData>? levels, MainParameterType type)
    {
        if (levels is null) return baseValue;
        // With a base of 100, level 3 and entries 1 and 2 giving 0.1 and 0.2, the result is 100 +
        // 0.3 * 100 = 130: bonuses add up and do not compound. Level 1 gives the base value, and a
        // level past the table's end uses the whole table.
        int n = Math.Min(levels.Count, cardLevel);
        float sum = 0f;
        for (int i = 1; i < n; i++) sum += levels[i].GetParameterValue(type);
        return baseValue + sum * baseValue;
    }

    protected override void WhenCreated()
    {
        // Keeps a repeated call from adding a second click handler, which would raise the signal
        // twice per click.
        if (_listening) return;
        GetComponent<Button>()?.Clicked.Add(ShowInfo);
        _listening = true;
    }

    public void ShowInfo()
    {
        if (_itemConfig is not null) OnShowInfo.Raise(_itemConfig);
    }

    public void Setup(EquipmentItemConfigSO itemConfig, GlobalEquipmentSettingsSO globalSettings, CardMetaData? cardMetaData, CardSaveData cardSaveData)
    {
        _isLooked = false;
        ShowItem(itemConfig, globalSettings);
        if (_levelNumber is not null) _levelNumber.Content = "Lv." + cardSaveData.Level.ToString(CultureInfo.InvariantCulture);
        var levels = cardMetaData?.CardLevelsData;
        // With five entries, level 4 still reads entry 3 and level 5 is the maximum. A missing
        // table is shown as the maximum too.
        if (levels is null || cardSaveData.Level >= levels.Count)
        {
            SetFill(1f, MAX_TEXT);
            _arrow?.SetActive(false);
            SetUpgradeGlow(false);
            return;
        }
        // The level must be at least 1 here, or the index would be negative.
        int need = levels[cardSaveData.Level - 1].CardsAmount;
        // 7 parts of 10 fill the bar to 0.7. With 12 of 10 the bar stops at full while the text
        // still reads 12/10. A need of 0 counts as full, which avoids dividing by zero.
        SetFill(need > 0 ? (float)cardSaveData.PartsAmount / need : 1f,
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cardSaveData.PartsAmount, need));
        bool ready = cardSaveData.PartsAmount >= need;
        _arrow?.SetActive(ready);
        // Arrow and glow depend on the parts alone; the cash for the upgrade is not looked at
        // here.
        SetUpgradeGlow(ready);
    }

    public void SetupLocked(EquipmentItemConfigSO itemConfig, GlobalEquipmentSettingsSO globalSettings)
    {
        _isLooked = true;
        ShowItem(itemConfig, globalSettings);
    }

    void ShowItem(EquipmentItemConfigSO itemConfig, GlobalEquipmentSettingsSO globalSettings)
    {
        _itemConfig = itemConfig;
        // Recorded once, before the first picture is set, so that later pictures are fitted to the
        // layout's size and not to whatever size the icon has by then.
        if (_icon is not null && _maxIconSize == Vector2.Zero)
            _maxIconSize = _icon.RectTransform.SizeDelta;
        // Rarity comes from the kind's first-level item, or from the item itself when it has none.
        var rarity = globalSettings.GetRarity(itemConfig.FirstLevelItem ?? itemConfig);
        if (_frame is not null && globalSettings.EquipmentRaritiesData.TryGetValue(rarity, out var rarityData))
            _frame.Color = rarityData.ItemInfoRarityColors.TopColor;
        if (_icon is not null && itemConfig.InventorySprite is { } sprite)
            _icon.SetSprite(sprite, _maxIconSize, itemConfig.InformationSpriteScaleCoef, itemConfig.InformationSpriteRotation);
        if (_classLabel is not null && globalSettings.ItemTypeIcons.TryGetValue(itemConfig.GetGenericItemType(), out var label))
            _classLabel.Sprite = label;
        if (_cardName is not null) _cardName.Content = itemConfig.Name;
    }

    void SetFill(float fill, string text)
    {
        if (_fillImage is not null) _fillImage.FillAmount = Math.Clamp(fill, 0f, 1f);
        if (_fillText is not null) _fillText.Content = text;
    }

    public void SetUpgradeGlow(bool isActive)
    {
        // The old tween is stopped and the alpha reset first, so two tweens never drive the same
        // image and each glow starts from clear.
        _upgradeGlowTween.SafeKill();
        if (_upgradeGlowImage is null) return;
        _upgradeGlowImage.Color = _upgradeGlowImage.Color.WithAlpha(0f);
        if (!isActive) return;
        _upgradeGlowTween = _upgradeGlowImage.TweenAlpha(1f, _upgradeGlowDuration).Loop(-1, LoopKind.Yoyo).TiedTo(this);
    }

    /// <summary>
    /// The glow loops without end, so it has to be stopped when the card goes out of use.
    /// </summary>
    protected override void WhenDisabled() => SetUpgradeGlow(false);
}
