/*
 * Runs the upgrade card offer from opening to closing. Setup sets the number of picks and the
 * countdown; opening deals cards into the slots, forced ones first, otherwise random ones that are
 * still available. A tapped card reaches GetCardUpgrade through a static signal, which records the
 * pick, raises OnUpgrade and starts the card's pulse; when the pulse ends, AfterPick either deals
 * again or hides the popup. Picked cards, ignored cards and free rerolls carry over from one
 * opening to the next.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using UIText = Engine.UI.Text;

namespace Roadforge.Game;

/// <summary>The offer of upgrade cards after each prepare round: tap a card to take it, reroll the offer for a
/// price, and a strip of the cards taken this match. When the stage's timer ends a card is taken at random.</summary>
public sealed class CardUpgradePopup : UIPopup
{
    /// <summary>The taken effect and its card's key.</summary>
    public static readonly Signal<Upgrade, string> OnUpgrade = new();

    /// <summary>Raised after each opening.</summary>
    public static readonly Signal OnShown = new();

    public GlobalUpgradeCardsSO? _cardsSettings;
    public UpgradeCardAnimationsSO _animationsSettings = new();
    public UpgradeCard[] _cards = [];
    public List<HistoryCard> _historyCards = new();
    public SimpleColoredBarFill? _timerFill;
    public float _flashingTextTime = 0.5f;
    public CostButton? _rerollBtn;
    public CashValueUpdater? _rerollCashUpdater;
    public SceneObject? _raycastBlock;
    public Vector2 _appearDeltaMove = new(0f, -150f);
    public Vector2 _disappearDeltaMove = new(0f, -150f);
    public int _cardUpgradesCount = 3;

    readonly List<UpgradeCardSO> _nextCards = new();
    int _freeRerollsCount;
    readonly List<UpgradeCardSO> _pickedCards = new();
    UpgradesManager? _upgradesManager;
    readonly List<UpgradeCardSO> _ignoreCards = new();
    bool _lazyInited;
    Tween _showHideAnimation;
    Vector2 _initPosition;
    float _timeToChoose, _leftChooseTime;
    bool _needUpdateTimer;
    bool _isOpen;
    readonly List<UpgradeCardSO> _candidates = new();
    readonly List<UpgradeCard> _shownCards = new();

    public int PicksLeft => _cardUpgradesCount;
    public int FreeRerollsCount => _freeRerollsCount;
    public IReadOnlyList<UpgradeCardSO> PickedCards => _pickedCards;
    public IReadOnlyList<UpgradeCardSO> IgnoreCards => _ignoreCards;
    public bool IsOpen => _isOpen;
    public float LeftChooseTime => _leftChooseTime;

    RectTransform Rect => (RectTransform)Transform;

    /// <summary>
    /// Looks the manager up again once the cached one is no longer alive. The result can be null,
    /// and callers then take the level as 0.
    /// </summary>
    UpgradesManager? Manager => _upgradesManager.Alive() ? _upgradesManager : _upgradesManager = UpgradesManager.instance;

    public void Setup(int upgradesCount, float timeToChoose)
    {
        _cardUpgradesCount = upgradesCount;
        _timeToChoose = timeToChoose;
        _leftChooseTime = timeToChoose;
        _timerFill?.SetFill(1f);
        _needUpdateTimer = true;
    }

    /// <summary>
    /// Ignores a hide while already closed: Close would otherwise run the result callback again, or
    /// animate from a resting position that Open has not yet captured.
    /// </summary>
    public override void EnableCanvas(bool active, float fadeDuration)
    {
        if (!active && !_isOpen) return;
        base.EnableCanvas(active, fadeDuration);
        if (active) Open(fadeDuration);
        else Close(fadeDuration);
    }

    void Open(float fadeDuration)
    {
        _isOpen = true;
        // Done on the first opening only: the handlers must be added once, and the resting
        // position has to be read before any animation moves the popup.
        if (!_lazyInited)
        {
            _lazyInited = true;
            UpgradeCard.OnGet.Add(GetCardUpgrade, this);
            _rerollBtn?.OnClick.Add(TryToReroll, this);
            _upgradesManager = UpgradesManager.instance;
            _initPosition = Rect.AnchoredPosition;
        }
        if (_cardsSettings is { } settings)
            SetRerollPrice(settings.RerollCost.Type, _freeRerollsCount > 0 ? 0f : settings.RerollCost.Value);
        _showHideAnimation.SafeKill();
        // The delta is the direction of travel, so the start lies opposite to it. With the default
        // (0, -150) and a resting y of 0, the popup starts at 150 and moves to 0; Close carries on
        // to -150.
        Rect.AnchoredPosition = _initPosition - _appearDeltaMove;
        _showHideAnimation = Rect.TweenAnchoredPosition(_initPosition, fadeDuration).InRealTime().TiedTo(this);
        // A last pick leaves the block on when the popup closes, so each opening has to lift it.
        _raycastBlock?.SetActive(false);
        SetupCards();
        // Raised last, so listeners find the cards already dealt.
        OnShown.Raise();
    }

    void Close(float fadeDuration)
    {
        _isOpen = false;
        _showHideAnimation.SafeKill();
        _showHideAnimation = Rect.TweenAnchoredPosition(_initPosition + _disappearDeltaMove, fadeDuration).InRealTime().TiedTo(this);
        InvokeResultCallback();
        _needUpdateTimer = false;
    }

    void SetRerollPrice(Currencies currency, float value)
    {
        if (_rerollBtn is null) return;
        // Compared before SetCost, which replaces the type this test depends on.
        if (_rerollBtn.Cost.Type != currency) _rerollCashUpdater?.ChangeCurrency(currency);
        _rerollBtn.SetCost(currency, value);
    }

    protected override void EveryFrame()
    {
        if (!_needUpdateTimer) return;
        _leftChooseTime -= Engine.Time.DeltaTime;
        // A choosing time of 0 shows an empty bar instead of dividing by zero.
        _timerFill?.SetFill(_timeToChoose > 0f ? _leftChooseTime / _timeToChoose : 0f);
        // Running out only stops the bar; the forced pick is made by GetRandomCard.
        if (_leftChooseTime < 0f) _needUpdateTimer = false;
    }

    protected override void WhenDestroyed() => _showHideAnimation.SafeKill();

    // ---- offer -----------------------------------------------------------------------------

    /// <summary>The forced next offer (a copy of the list).</summary>
    public void SetNextCards(List<UpgradeCardSO> cards)
    {
        _nextCards.Clear();
        _nextCards.AddRange(cards);
    }

    public void AddIgnoreCard(UpgradeCardSO card)
    {
        if (!_ignoreCards.Contains(card)) _ignoreCards.Add(card);
    }

    public void RemoveIgnoreCard(UpgradeCardSO card) => _ignoreCards.Remove(card);

    public void AddFreeRerolls(int count) => _freeRerollsCount += count;

    /// <summary>Every card not ignored and, for a card with levels, with a level left.</summary>
    public List<UpgradeCardSO> GetAvailableUpgradeCards()
    {
        var available = new List<UpgradeCardSO>();
        if (_cardsSettings is null) return available;
        foreach (var card in _cardsSettings.UpgradeCards)
        {
            if (_ignoreCards.Contains(card)) continue;
            // The level counts upgrades already taken, so a card with three levels is still
            // offered at level 2 and drops out at level 3. Cards without HasLevels can return
            // without limit unless ignored.
            if (card.HasLevels && (Manager?.GetUpgradeLevel(card.UpgradeKey) ?? 0) >= card.UpgradeLevels.Count) continue;
            available.Add(card);
        }
        return available;
    }

    void SetupCards()
    {
        // Forced cards skip the ignore and level checks, and each is used up as it is shown. Five
        // of them over three slots fill this deal and leave two for the next, where the third slot
        // is hidden.
        if (_nextCards.Count > 0)
        {
            foreach (var slot in _cards)
            {
                if (_nextCards.Count == 0) { slot.SceneObject.SetActive(false); continue; }
                var card = _nextCards[0];
                _nextCards.RemoveAt(0);
                ShowSlot(slot, card);
            }
            return;
        }
        _candidates.Clear();
        _candidates.AddRange(GetAvailableUpgradeCards());
        foreach (var slot in _cards)
        {
            if (_candidates.Count == 0) { slot.SceneObject.SetActive(false); continue; }
            int index = Rng.Range(0, _candidates.Count);
            var card = _candidates[index];
            // Removing the drawn card keeps it from filling a second slot in the same offer.
            _candidates.RemoveAt(index);
            ShowSlot(slot, card);
        }
    }

    void ShowSlot(UpgradeCard slot, UpgradeCardSO card)
    {
        slot.SceneObject.SetActive(true);
        slot.Setup(card, RarityData(card), Manager?.GetUpgradeLevel(card.UpgradeKey) ?? 0);
    }

    CardRarityData? RarityData(UpgradeCardSO card) => _cardsSettings?.GetRarityData(card.Rarity);

    // ---- taking ----------------------------------------------------------------------------

    /// <summary>A card's button was tapped.</summary>
    public void GetCardUpgrade(UpgradeCard card)
    {
        // The signal is shared by all UpgradeCard instances, so cards outside this popup's slots
        // are turned away here, as are taps while closed or with no picks left.
        if (!_isOpen || _cardUpgradesCount <= 0 || card.Settings is not { } settings || Array.IndexOf(_cards, card) < 0) return;
        _raycastBlock?.SetActive(true);
        // Runs before the card joins _pickedCards, because that list's count is the slot index for
        // a new card: the first pick goes to slot 0. A card already on the strip raises its
        // counter instead.
        if (_pickedCards.Count < _historyCards.Count)
        {
            if (FindHistoryCardWith(settings) is { } slot) slot.IncrementCount();
            else if (RarityData(settings) is { } rarity) _historyCards[_pickedCards.Count].Show(settings, rarity);
        }
        _pickedCards.Add(settings);
        if (card.Upgrade is { } upgrade) OnUpgrade.Raise(upgrade, settings.UpgradeKey);
        // Lowered after OnUpgrade, so a listener reading PicksLeft still sees this pick included.
        _cardUpgradesCount--;
        // Must precede the next deal, which reads the ignore list and would otherwise be able to
        // offer the card again.
        if (settings.OneTimeUseOnly) AddIgnoreCard(settings);
        card.GetCard(AfterPick);
        foreach (var other in _cards)
            if (other != card && other.SceneObject.ActiveSelf) other.DarkenCard();
    }

    // A popup closed during the pulse stays closed and keeps its offer.
    void AfterPick()
    {
        if (!_isOpen) return;
        if (_cardUpgradesCount <= 0) Hide();
        else Reroll();
    }

    /// <summary>The stage's timer ended: a random shown card is taken and the popup closes.</summary>
    public void GetRandomCard()
    {
        // With no picks left there is nothing to take; after a final tap, AfterPick does the
        // hiding once the pulse ends.
        if (_cardUpgradesCount <= 0) return;
        _shownCards.Clear();
        foreach (var slot in _cards)
            if (slot.SceneObject.ActiveSelf && slot.Settings is not null) _shownCards.Add(slot);
        if (_shownCards.Count > 0) GetCardUpgrade(_shownCards[Rng.Range(0, _shownCards.Count)]);
        // Gives up the picks that remain: with three left, one card is taken and the other two are
        // lost.
        _cardUpgradesCount = 0;
        if (_isOpen) Hide();
    }

    public HistoryCard? FindHistoryCardWith(UpgradeCardSO card)
    {
        foreach (var slot in _historyCards)
            if (slot.LinkedUpgrade == card) return slot;
        return null;
    }

    // ---- reroll ----------------------------------------------------------------------------

    public void TryToReroll()
    {
        if (!_isOpen) return;
        if (_freeRerollsCount > 0)
        {
            _freeRerollsCount--;
            Reroll();
            // The button showed 0 while free rerolls lasted; using the last one brings back the
            // configured price.
            if (_freeRerollsCount == 0 && _cardsSettings is { } settings) SetRerollPrice(settings.RerollCost.Type, settings.RerollCost.Value);
            return;
        }
        if (_rerollBtn is null) return;
        var wallet = CashManager.Instance;
        var price = _rerollBtn.Cost;
        // Checked first, so that a wallet without enough money is neither charged nor given a new
        // deal.
        if (!wallet.IsEnough(price.Value, price.Type)) return;
        wallet.Spend(price.Value, price.Type);
        Reroll();
    }

    /// <summary>
    /// Turns the cards away one after another, deals while they are turned, then turns them back.
    /// Taps stay blocked until the whole run is over.
    /// </summary>
    void Reroll()
    {
        _raycastBlock?.SetActive(true);
        float delay = _animationsSettings.AnimationCardsDelay;
        for (int i = 0; i < _cards.Length; i++) _cards[i].FlipBack(i * delay);
        // The time until the last card has turned: with three cards and the default timings, 0.4 +
        // 0.08 * 2 = 0.56 seconds. Turning back takes as long, so the block lifts at 1.12.
        float flipped = _animationsSettings.FlipCardTime + delay * Math.Max(_cards.Length - 1, 0);
        Tweens.CallAfter(flipped, () =>
        {
            SetupCards();
            for (int i = 0; i < _cards.Length; i++) _cards[i].FlipForward(i * delay);
        }, realTime: true).TiedTo(this);
        Tweens.CallAfter(flipped * 2f, () => _raycastBlock?.SetActive(false), realTime: true).TiedTo(this);
    }

    /// <summary>One slot of the strip of taken cards.</summary>
    [Serializable]
    public sealed class HistoryCard
    {
        public Image? _background;
        public UIText? _xText;
        UpgradeCardSO? _linkedUpgrade;
        /// <summary>
        /// Starts at 1 because a shown slot already stands for one pick; the first increment gives
        /// 2 and reveals the counter text.
        /// </summary>
        int _count = 1;

        public UpgradeCardSO? LinkedUpgrade => _linkedUpgrade;
        public int Count => _count;

        /// <summary>The background's first child image.</summary>
        public Image? Icon
        {
            get
            {
                if (_background is null) return null;
                foreach (var child in _background.Transform.Children)
                    if (child.SceneObject.GetComponent<Image>() is { } image) return image;
                return null;
            }
        }

        public void Show(UpgradeCardSO card, CardRarityData rarity)
        {
            if (_background is null) return;
            _background.Sprite = rarity.HistoryBackgroundSprite;
            // The link is what FindHistoryCardWith matches, so later picks of this card find the
            // slot.
            _linkedUpgrade = card;
            if (Icon is { } icon) icon.Sprite = card.Icon;
            _background.SceneObject.SetActive(true);
        }

        public void IncrementCount()
        {
            _count++;
            if (_xText is null) return;
            _xText.SceneObject.SetActive(true);
            _xText.Content = _count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
