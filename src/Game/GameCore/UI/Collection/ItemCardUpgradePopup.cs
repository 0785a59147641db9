/*
 * Shows one card's progress to its next level and sells that level. Setup stores the item, its
 * level table and its save data, then picks between the upgrade view and the top level view. A
 * click on the price button reaches OnBuyUpgrade, which checks everything again, takes the price
 * and the parts, raises the level in the same save data and announces it through Card.OnUpgrade.
 * OnBuyUpgrade does not redraw the texts itself; they change with the next call to Setup.
 * InitReferencesOnce must run before the first Setup, since it records the resting positions and
 * colour that Setup returns to.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The card popup of the collection: the item's info, the parts toward the next card level and the
/// price of the upgrade. It stays open after a purchase and shows the next level at once.</summary>
public class ItemCardUpgradePopup : UIPopup
{
    public GlobalEquipmentSettingsSO? _equipmentSettings;
    public MainItemInfoPanel? _mainItemInfoPanel;
    public UIText? _itemInfoDescription;
    public RectTransform? _cardsRootPanel;
    public SceneObject? _cardCounterGroup;
    public UIText? _cardsCounter;
    public Image? _cardsCounterFiller;
    public SceneObject? _buyCostGroup;
    public CostButton? _buyButton;
    public UIText? _buyButtonValue;
    public Color _notEnoughCurrencyBuyValueColor = new(1f, 0f, 0f, 1f);
    public UIText? _upgradeText;
    public float _upgradeTextWithBuyCostGroupOffsetY = 26f;
    public string _defaultUpgradeText = "Upgrade";
    public string _maxUpgradeText = "MAX";
    public float _cardsPanelOnMaxUpgardeOffsetY = 25f;
    public List<SceneObject> _ugradeEffects = new();

    EquipmentItemConfigSO? _itemConfig;
    CardMetaData? _cardMetaData;
    CardSaveData? _cardSaveData;
    Color _initBuyButtonValueColor = Color.White;
    /// <summary>
    /// Resting positions, recorded once. Every Setup starts from them, so the offsets of repeated
    /// calls don't add up.
    /// </summary>
    Vector2 _initUpgradeTextPosition;
    Vector2 _initCardsRootPanelPosition;

    public EquipmentItemConfigSO? ItemConfig => _itemConfig;

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        _mainItemInfoPanel?.Init();
        if (_upgradeText is not null) _initUpgradeTextPosition = _upgradeText.RectTransform.AnchoredPosition;
        if (_cardsRootPanel is not null) _initCardsRootPanelPosition = _cardsRootPanel.AnchoredPosition;
        // Bound once: the price button sets itself up on its own, and a second binding would buy twice per click.
        _buyButton?.OnClick.Add(OnBuyUpgrade);
        if (_buyButtonValue is not null) _initBuyButtonValueColor = _buyButtonValue.Color;
    }

    /// <summary>
    /// Effects are switched off on showing as well as on hiding, so a burst cut short by closing
    /// does not appear when the popup opens again.
    /// </summary>
    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        foreach (var effect in _ugradeEffects)
            if (effect.Alive()) effect.SetActive(false);
    }

    public void Setup(EquipmentItemConfigSO itemConfig, CardMetaData? cardMetaData, CardSaveData cardSaveData)
    {
        _itemConfig = itemConfig;
        _cardMetaData = cardMetaData;
        _cardSaveData = cardSaveData;
        if (_itemInfoDescription is not null) _itemInfoDescription.Content = itemConfig.Description;
        if (_buyButtonValue is not null) _buyButtonValue.Color = _initBuyButtonValueColor;
        if (_upgradeText is not null) _upgradeText.RectTransform.AnchoredPosition = _initUpgradeTextPosition;
        if (_cardsRootPanel is not null) _cardsRootPanel.AnchoredPosition = _initCardsRootPanelPosition;

        var levels = cardMetaData?.CardLevelsData;
        // Levels count from 1 and the entry at Level - 1 holds the cost of leaving that level.
        // With five entries, level 4 reads entry 3 and level 5 is the top, so the last entry's
        // price is not used.
        if (levels is not null && cardSaveData.Level < levels.Count)
        {
            if (_upgradeText is not null) _upgradeText.Content = _defaultUpgradeText;
            var entry = levels[cardSaveData.Level - 1];
            int need = entry.CardsAmount;
            if (_cardsCounter is not null) _cardsCounter.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cardSaveData.PartsAmount, need);
            // The cast avoids integer division: 3 of 4 parts fill 0.75, and 6 of 4 are clamped to
            // 1. A need of zero counts as full.
            if (_cardsCounterFiller is not null) _cardsCounterFiller.FillAmount = need > 0 ? Math.Clamp((float)cardSaveData.PartsAmount / need, 0f, 1f) : 1f;
            _cardCounterGroup?.SetActive(true);
            bool canUpgrade = cardSaveData.PartsAmount >= need;
            _buyCostGroup?.SetActive(canUpgrade);
            if (_buyButton is not null)
            {
                // Blocked, not only made non-interactable: a wallet change must not wake the button while parts are short.
                _buyButton.SetBlock(false);
                // Puts the button in a known state. With enough parts it starts pressable, and
                // SetCost then turns it off if the wallet is short, which the next check reads to
                // colour the price red.
                _buyButton.Interactible = canUpgrade;
                if (canUpgrade)
                {
                    _buyButton.SetCost(entry.Cost);
                    if (!_buyButton.Interactible && _buyButtonValue is not null) _buyButtonValue.Color = _notEnoughCurrencyBuyValueColor;
                }
                else _buyButton.SetBlock(true);
            }
            if (canUpgrade && _upgradeText is not null)
                _upgradeText.RectTransform.AnchoredPosition = _initUpgradeTextPosition + new Vector2(0f, _upgradeTextWithBuyCostGroupOffsetY);
        }
        else
        {
            if (_upgradeText is not null) _upgradeText.Content = _maxUpgradeText;
            if (_cardsRootPanel is not null) _cardsRootPanel.AnchoredPosition = _initCardsRootPanelPosition + new Vector2(0f, _cardsPanelOnMaxUpgardeOffsetY);
            if (_buyButton is not null)
            {
                // The block comes last: while it is set, SetInteractable returns early, so a
                // wallet change can't make the button pressable at the top level.
                _buyButton.SetBlock(false);
                _buyButton.Interactible = false;
                _buyButton.SetBlock(true);
            }
            _cardCounterGroup?.SetActive(false);
            _buyCostGroup?.SetActive(false);
        }
        _mainItemInfoPanel?.Setup(itemConfig);
    }

    /// <summary>Buys the next card level. Checked again here: the level must be below the table's end and the parts
    /// and the price must be there, whatever the button showed.</summary>
    public void OnBuyUpgrade()
    {
        if (_itemConfig is null || _cardSaveData is null || _cardMetaData is null) return;
        var levels = _cardMetaData.CardLevelsData;
        if (_cardSaveData.Level < 1 || _cardSaveData.Level >= levels.Count) return;
        var entry = levels[_cardSaveData.Level - 1];
        if (_cardSaveData.PartsAmount < entry.CardsAmount) return;
        var wallet = CashManager.Instance;
        if (!wallet.IsEnough(entry.Cost)) return;
        // The entry was read before the level goes up, so price and parts both belong to the old
        // level. With 7 parts and a need of 5 at level 2, the card ends at level 3 with 2 parts.
        wallet.SpendAndSave(entry.Cost);
        _cardSaveData.PartsAmount -= entry.CardsAmount;
        _cardSaveData.Level += 1;
        // Raised after the save data has changed, so handlers read the new level and the remaining
        // parts.
        Card.OnUpgrade.Raise(_itemConfig);
        foreach (var effect in _ugradeEffects)
        {
            if (!effect.Alive()) continue;
            // Off and on again restarts an effect that is still playing from the previous
            // purchase, because it starts on being enabled.
            effect.SetActive(false);
            effect.SetActive(true);
        }
    }
}
