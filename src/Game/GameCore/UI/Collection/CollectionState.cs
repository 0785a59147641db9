/*
 * Keeps one card per item kind and redraws it from the save data. InitReferencesOnce creates the
 * cards and subscribes to the card signals and the wallet; enabling the canvas then fills each
 * card. After that the signals open the popup, redraw a card, swap a locked card for an unlocked
 * one or scroll to it. The attention check reads save data and wallet rather than the card views,
 * so it also works while the tab is hidden, but it covers only kinds that have a card in
 * _itemCards.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The cards tab: one card per item kind in sections by stat group, owned cards first. It asks for
/// attention while an owned card can be upgraded with the parts and cash at hand.</summary>
public class CollectionState : UICanvasController, IAttentionTarget
{
    /// <summary>
    /// Raised with the answer on each refresh, even if it is the same as before, so listeners must
    /// accept repeats.
    /// </summary>
    public event Action<bool>? OnAttentionNeedChange;

    public GlobalEquipmentSettingsSO? _equipmentSettings;
    public RectTransform? _viewportTransform;
    public RectTransform? _contentTransform;
    public float _autoScrollOffset;
    public float _autoScrollDuration = 0.3f;
    public Template? _unlockedCardPrefab;
    public Template? _lockedCardPrefab;
    public Template? _soonCardPrefab;
    public OrderedDictionary<ItemTypes, UIText> _itemTypesLabels = new();
    public OrderedDictionary<ItemTypes, RectTransform> _cardsParentTransforms = new();
    public ItemCardUpgradePopup? _cardUpgradePopup;
    public string _cardReferenceName = "CardButton";
    public ItemTypes _cardSectionUpgrade = ItemTypes.Speed;

    SaveData? _saveData;
    /// <summary>
    /// Keys are compared by reference, so a lookup succeeds only with the same item object that
    /// CreateCards stored, not with an equal copy or a higher-level item of the kind.
    /// </summary>
    readonly Dictionary<EquipmentItemConfigSO, Card> _itemCards = new(ReferenceEqualityComparer.Instance);
    Tween _autoScrollTween;

    public IReadOnlyDictionary<EquipmentItemConfigSO, Card> ItemCards => _itemCards;

    GlobalEquipmentSettingsSO Settings => _equipmentSettings ??= GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);

    public virtual void AddOnAttentionNeedChange(Action<bool> listener) => OnAttentionNeedChange += listener;

    public virtual void RemoveOnAttentionNeedChange(Action<bool> listener) => OnAttentionNeedChange -= listener;

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        _saveData = SaveSystem.Instance.Data;
        foreach (var (type, label) in _itemTypesLabels)
            if (Settings.ItemTypeNames.TryGetValue(type, out var title)) label.Content = title;
        // Needs _saveData from above, since ownership decides which template each card is made
        // from.
        CreateCards();
        Card.OnCardPopupPanelShow.Add(OnCardPopupPanelShow, this);
        Card.OnShowInfo.Add(OnCardInfoClick, this);
        Card.OnUpgrade.Add(OnCardUpgrade, this);
        Card.OnPartsAdded.Add(OnCardsPartsAdded, this);
        CashManager.OnCurrencyUpdated.Add(RefreshAttention, this);
    }

    void CreateCards()
    {
        if (_itemCards.Count > 0) return;
        var cards = _saveData?.Cards;
        foreach (var item in Settings.GetAllFirstLevelItems())
        {
            // A kind whose type has no section gets no card and so takes no part in the attention
            // check either.
            if (!_cardsParentTransforms.TryGetValue(item.GetGenericItemType(), out var section)) continue;
            bool owned = cards is not null && cards.ContainsKey(item.UniqueKey);
            var template = owned ? _unlockedCardPrefab : _lockedCardPrefab;
            if (template is null) continue;
            var card = template.Instantiate<Card>(section);
            // Each owned card goes to the front as it is made, so owned cards end up in reverse
            // order: owned A, owned B and locked C give B, A, C.
            if (owned) card.Transform.SetAsFirstSibling();
            _itemCards[item] = card;
        }
    }

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        if (!active) return;
        // The layout is brought up to date before the cards are filled, because a card's first
        // fill records the size of its icon.
        if (_contentTransform is not null) UILayout.RebuildNow(_contentTransform);
        SetupCards();
    }

    void SetupCards()
    {
        foreach (var (item, card) in _itemCards) SetupCard(item, card);
    }

    void SetupCard(EquipmentItemConfigSO item, Card card)
    {
        if (TryGetProgress(item, out var progress)) card.Setup(item, Settings, Settings.GetCardMetaData(item), progress);
        else card.SetupLocked(item, Settings);
    }

    bool TryGetProgress(EquipmentItemConfigSO item, out CardSaveData progress)
    {
        // The null is only a placeholder for the compiler; progress may be used only when the
        // method returns true.
        progress = null!;
        return _saveData?.Cards is { } cards && cards.TryGetValue(item.UniqueKey, out progress!);
    }

    public void OnCardInfoClick(EquipmentItemConfigSO item)
    {
        // A locked card has no progress: the popup stays closed.
        if (_cardUpgradePopup is null || !TryGetProgress(item, out var progress)) return;
        _cardUpgradePopup.Setup(item, Settings.GetCardMetaData(item), progress);
        _cardUpgradePopup.Show();
    }

    public void OnCardUpgrade(EquipmentItemConfigSO item)
    {
        // Card and popup are redrawn from the same progress, so they agree after an upgrade. The
        // attention check below runs even if the item has no card, since the upgrade may have used
        // up parts or cash.
        if (_itemCards.TryGetValue(item, out var card) && TryGetProgress(item, out var progress))
        {
            card.Setup(item, Settings, Settings.GetCardMetaData(item), progress);
            _cardUpgradePopup?.Setup(item, Settings.GetCardMetaData(item), progress);
        }
        RefreshAttention();
    }

    public void OnCardsPartsAdded(EquipmentItemConfigSO item)
    {
        if (_itemCards.TryGetValue(item, out var card))
        {
            // A card last set up as locked is replaced by one from the unlocked template. Parent
            // and index are read before the old card is destroyed, so the new one takes the same
            // place instead of moving to the front with the owned cards. The dictionary entry must
            // follow, or later signals would reach the destroyed card.
            if (card.IsLocked && _unlockedCardPrefab is not null)
            {
                var parent = card.Transform.Parent;
                int index = card.Transform.SiblingIndex;
                card.SceneObject.Destroy();
                card = _unlockedCardPrefab.Instantiate<Card>(parent);
                card.Transform.SetSiblingIndex(index);
                _itemCards[item] = card;
            }
            // A hidden tab skips the redraw, because EnableCanvas fills every card when it is
            // shown.
            if (IsActive) SetupCard(item, card);
        }
        RefreshAttention();
    }

    public void OnCardPopupPanelShow(EquipmentItemConfigSO item)
    {
        if (_contentTransform is null || _viewportTransform is null || !_itemCards.TryGetValue(item, out var card)) return;
        var section = (RectTransform)card.Transform.Parent!;
        float viewport = _viewportTransform.Rect.Height;
        // Positions below the top are negative, so subtracting them gives the distance down. With
        // no offset, a section at -600, a card at -150 and a viewport of 800, y is 600 + 150 - 400
        // = 350, which centres the card's anchored position.
        float y = _autoScrollOffset - section.AnchoredPosition.Y - ((RectTransform)card.Transform).AnchoredPosition.Y - viewport / 2f;
        // Keeps the scroll inside the content: 2000 of content in a viewport of 800 allows 0 to
        // 1200. Content shorter than the viewport gives an upper limit of 0, so it stays at the
        // top.
        y = Math.Clamp(y, 0f, MathF.Max(0f, _contentTransform.Rect.Height - viewport));
        // A scroll still running is stopped first, or both would move the content.
        _autoScrollTween.SafeKill();
        var content = _contentTransform;
        _autoScrollTween = content.TweenAnchoredPosition(new Vector2(content.AnchoredPosition.X, y), _autoScrollDuration).TiedTo(this);
    }

    /// <summary>
    /// Fits the wallet's signal; its values are ignored because a change in any currency may affect
    /// any card.
    /// </summary>
    void RefreshAttention(float amount, float delta, Currencies currency) => RefreshAttention();

    public void RefreshAttention()
    {
        var wallet = CashManager.Instance;
        foreach (var item in _itemCards.Keys)
        {
            if (!TryGetProgress(item, out var progress)) continue;
            var levels = Settings.GetCardMetaData(item)?.CardLevelsData;
            // Skips cards at the maximum level, by the same rule as Card.Setup, and levels below
            // 1, which would give a negative index.
            if (levels is null || progress.Level >= levels.Count || progress.Level < 1) continue;
            var entry = levels[progress.Level - 1];
            // Parts and cash must both suffice, so a card can glow without the tab asking for
            // attention. The first match settles the answer and ends the search.
            if (progress.PartsAmount >= entry.CardsAmount && wallet.IsEnough(entry.Cost))
            {
                OnAttentionNeedChange?.Invoke(true);
                return;
            }
        }
        OnAttentionNeedChange?.Invoke(false);
    }

    public virtual void InitAttentionTarget()
    {
        // Fetches the save data only if InitReferencesOnce has not done so yet.
        _saveData ??= SaveSystem.Instance.Data;
        RefreshAttention();
    }

    public void AddTutorialSceneReferences(TutorialManager tutorialManager)
    {
        if (FirstUpgradeSectionCard() is { } card) tutorialManager.AddSceneReference(card.SceneObject, _cardReferenceName);
    }

    public EquipmentItemConfigSO? GetTutorialUpgradeCardItem()
    {
        var first = FirstUpgradeSectionCard();
        if (first is null) return null;
        // Searches the dictionary backwards, from card to item, and gives null if the section's
        // first card is not one stored there.
        foreach (var (item, card) in _itemCards)
            if (card == first) return item;
        return null;
    }

    /// <summary>
    /// Since owned cards are moved to the front, the first child is an owned card whenever
    /// CreateCards found one for the section, and otherwise a locked one. A missing or empty
    /// section gives null.
    /// </summary>
    Card? FirstUpgradeSectionCard() =>
        _cardsParentTransforms.TryGetValue(_cardSectionUpgrade, out var section) && section.ChildCount > 0
            ? section.GetChild(0).SceneObject.GetComponent<Card>()
            : null;

    protected override void WhenDestroyed() => _autoScrollTween.SafeKill();
}

/// <summary>A plain canvas of the cards tab's hierarchy.</summary>
public class PlayerItemsCollectionCanvas : UICanvasController
{
}
