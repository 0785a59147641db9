/*
 * Takes a finished match from its result to the menu. Setup must run before EnableCanvas(true),
 * because it counts the game, picks the win or lose settings and works out the currency changes
 * that the payout uses. Enabling the canvas then starts the rewards, and the loot panel's
 * callbacks lead from cash tiles to card tiles to the continue button. The continue click compares
 * the trophy score before and after, and every way on from there ends in LoadMenu. Two flags, both
 * cleared by Setup, keep the payout and the click to one each per result.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The results screen: the arena and the finishing place in win or lose colours, the result's currencies
/// and card parts paid and shown tile by tile, then a continue button that leads through the leaderboard climb
/// to the menu.</summary>
public class GameOverState : UICanvasController
{
    public CostsSharedSO? _costsShared;
    public GlobalEquipmentSettingsSO? _equipmentSettings;
    public SceneObject[] _winContainers = [];
    public SceneObject[] _loseContainers = [];
    public UIText? _arenaName;
    public Color _winPlaceColor = ScreensArt.Win;
    public Color _losePlaceColor = ScreensArt.Lose;
    public UIText? _placeNumberText;
    public UIText? _placeTitleText;
    public Button? _continueBtn;
    public float _continueBtnShowDuration = 0.45f;
    public DropLootPanel? _dropLootPanel;
    public SceneObject? _renderUICameraHolder;
    public SceneObject? _winFX;

    /// <summary>
    /// Replaces the configured currencies when not null; an empty dictionary therefore means no
    /// currency change at all. Setup reads it, so it has to be set before that call, and it stays
    /// in force for later results until set to null.
    /// </summary>
    Dictionary<Currencies, float>? _customCurrencies;
    /// <summary>
    /// Replaces the random draw, new-card check included, when not null. It is read only when the
    /// rewards start, so it may still be set after Setup.
    /// </summary>
    Dictionary<EquipmentItemConfigSO, int>? _customCards;
    List<Cost> _currenciesDrop = new();
    SaveData? _saveData;
    /// <summary>
    /// Both ranges are filled by Setup and used only by the random draw.
    /// </summary>
    Vector2Int _cardTypesAmountRange;
    Vector2Int _cardsPerTypeAmountRange;
    bool _rewardsStarted;
    bool _continueClicked;
    Tween _continueTween;

    public IReadOnlyList<Cost> CurrenciesDrop => _currenciesDrop;
    public bool RewardsStarted => _rewardsStarted;

    /// <summary>
    /// An asset assigned beforehand wins; otherwise the first read fetches it from the library and
    /// keeps it.
    /// </summary>
    CostsSharedSO Costs => _costsShared ??= GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
    GlobalEquipmentSettingsSO Equipment => _equipmentSettings ??= GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        _continueBtn?.Clicked.Add(OnContinueClick, this);
    }

    /// <summary>Fills the screen for the result and works out its currency changes (nothing is paid here).</summary>
    public void Setup(bool isWin)
    {
        var wallet = CashManager.Instance;
        _saveData = SaveSystem.Instance.Data;
        _saveData.AnalyticsData ??= new AnalyticsData();
        // Each call counts one finished game, so Setup must run once per match. The count goes up
        // before NewCardDue reads it, so the match just finished is included.
        _saveData.AnalyticsData.GamesFinishedCount++;
        // A new list rather than a cleared one, so a list already given out through CurrenciesDrop
        // or to the panel does not change.
        _currenciesDrop = new List<Cost>();
        _rewardsStarted = false;
        _continueClicked = false;

        var match = LevelManager.instance;
        // Without a running match the screen still fills, with an empty arena name and place 0.
        if (_arenaName is not null) _arenaName.Content = match?.CurrentLevel?.ArenaData.Name ?? "";
        if (_placeNumberText is not null) _placeNumberText.Content = (match?.PlayerRacePlaceNumber ?? 0).ToString(CultureInfo.InvariantCulture);

        OrderedDictionary<Currencies, float> configured;
        Color color;
        if (isWin)
        {
            SetContainers(_winContainers, true);
            SetContainers(_loseContainers, false);
            configured = Costs.WinCurrencies;
            _cardTypesAmountRange = Costs.WinCardTypesAmountRange;
            _cardsPerTypeAmountRange = Costs.WinCardsPerTypeAmountRange;
            // The effect is switched on only along with its camera holder; without a live holder
            // both are left alone.
            if (_renderUICameraHolder.Alive())
            {
                _renderUICameraHolder.SetActive(true);
                _winFX?.SetActive(true);
            }
            color = _winPlaceColor;
        }
        else
        {
            SetContainers(_winContainers, false);
            SetContainers(_loseContainers, true);
            configured = Costs.LoseCurrencies;
            _cardTypesAmountRange = Costs.LoseCardTypesAmountRange;
            _cardsPerTypeAmountRange = Costs.LoseCardsPerTypeAmountRange;
            color = _losePlaceColor;
        }
        if (_placeTitleText is not null) _placeTitleText.Color = color;
        if (_placeNumberText is not null) _placeNumberText.Color = color;

        // Both sources are copied to the same list type, so one loop serves custom and configured
        // rewards.
        var rewards = _customCurrencies is not null
            ? new List<KeyValuePair<Currencies, float>>(_customCurrencies)
            : new List<KeyValuePair<Currencies, float>>(configured);
        foreach (var (currency, value) in rewards)
        {
            // A loss never takes a currency below zero.
            float clamped = Math.Clamp(value, -wallet.GetAmount(currency), float.MaxValue);
            // With 30 in the wallet a configured -50 becomes -30. With nothing in the wallet it
            // becomes zero and is left out, so no tile is shown for a change that does nothing.
            if (clamped == 0f) continue;
            _currenciesDrop.Add(new Cost(currency, clamped));
        }
    }

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        if (active) StartRewards();
    }

    /// <summary>Once per result: pays everything at once, then shows currency tiles, card tiles and the continue button.</summary>
    void StartRewards()
    {
        // The flag is set only after these checks pass, so a call without save data or a panel
        // leaves the rewards open for a later one. It is set before anything is paid, so showing
        // the canvas again cannot pay twice.
        if (_rewardsStarted || _saveData is null || _dropLootPanel is null) return;
        _rewardsStarted = true;
        var panel = _dropLootPanel;
        if (_customCards is not null)
        {
            // The cards are granted before the first tile moves; the callback only shows the kept
            // result.
            var fixedCards = panel.GrantCards(_customCards);
            panel.DropCash(_currenciesDrop, () => panel.ShowCards(fixedCards, ShowContinueButton));
            return;
        }
        // NewCardDue is evaluated before the grant runs, so it judges the collection as it was
        // before this draw.
        var granted = panel.GrantRandomCards(_cardTypesAmountRange, _cardsPerTypeAmountRange, NewCardDue());
        panel.DropCash(_currenciesDrop, () => panel.ShowCards(granted, ShowContinueButton));
    }

    /// <summary>Every <see cref="CostsSharedSO.DropNewCardGamesCount"/> finished matches (never with 0), the first kind of
    /// the unlock order that the player has no card of.</summary>
    EquipmentItemConfigSO? NewCardDue()
    {
        int every = Costs.DropNewCardGamesCount;
        int finished = _saveData?.AnalyticsData?.GamesFinishedCount ?? 0;
        // With a setting of 3, games 3, 6 and 9 pass and game 4 does not. The zero check has to
        // come first, or the remainder would divide by zero.
        if (every <= 0 || finished % every != 0) return null;
        var cards = _saveData!.Cards;
        // Without any saved cards every kind counts as missing.
        var missing = new List<EquipmentItemConfigSO>();
        foreach (var item in Equipment.ItemsCardMetadata.Keys)
            if (cards is null || !cards.ContainsKey(item.UniqueKey)) missing.Add(item);
        if (missing.Count == 0) return null;
        // The unlock order decides, not the metadata order. A missing kind that the unlock order
        // does not list is not picked, so the result can be null even when cards are missing.
        foreach (var item in Equipment.UnlockItemsOrder)
            if (missing.Contains(item)) return item;
        return null;
    }

    public void SetCustomCurrencies(Dictionary<Currencies, float>? currencies) => _customCurrencies = currencies;

    public void SetCustomCards(Dictionary<EquipmentItemConfigSO, int>? cards) => _customCards = cards;

    public void ShowContinueButton()
    {
        if (_continueBtn is null) return;
        var rect = (RectTransform)_continueBtn.Transform;
        _continueBtn.SceneObject.SetActive(true);
        // The button's current position is taken as its resting place, so it must be there when
        // this is called.
        var target = rect.AnchoredPosition;
        // Starts at height 0 and keeps X. For a resting height of 120 the button moves from 0,
        // passes 120 slightly because of the BackOut ease, and settles on it.
        rect.AnchoredPosition = new Vector2(target.X, 0f);
        _continueTween.SafeKill();
        _continueTween = rect.TweenAnchoredPosition(target, _continueBtnShowDuration).WithEase(Ease.BackOut).TiedTo(this);
    }

    public bool ContinueShown => _continueBtn is not null && _continueBtn.SceneObject.ActiveSelf;

    /// <summary>The first click only: the leaderboard climb when there is one, then the menu.</summary>
    public void OnContinueClick()
    {
        if (_continueClicked) return;
        _continueClicked = true;
        var wallet = CashManager.Instance;
        float trophies = wallet.GetAmount(Currencies.Trophy);
        float delta = wallet.GetDeltaAmount(Currencies.Trophy);
        // A balance of 130 with a delta of 30 gives a climb from 100 to 130. Rounding before the
        // cast keeps a float such as 99.99999 from being cut to 99.
        int oldScore = (int)MathF.Round(trophies - delta);
        int newScore = (int)MathF.Round(trophies);
        try
        {
            // Without a popup hub the close handler is called directly, so both cases go on to the
            // menu by the same route.
            if (UIPopupManager.instance is { } hub) hub.TryShowLeaderboard(oldScore, newScore, OnLeaderboardPopupClose);
            else OnLeaderboardPopupClose(PopupResults.Closed);
        }
        catch (Exception e)
        {
            // The player asked to go on: a broken climb must not keep them here.
            Logger.Exception(e);
            LoadMenu();
        }
    }

    /// <summary>
    /// The result is ignored: however the popup closes, the menu is next.
    /// </summary>
    public void OnLeaderboardPopupClose(PopupResults result) => LoadMenu();

    public void LoadMenu() => SceneSystem.Instance.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu, LoadScreens.CutoutCube);

    public void TestStartRaceAgain()
    {
        // The arena moves on before the reload, so the reloaded scene starts after the change.
        LevelManager.instance?.IncrementArena();
        SceneSystem.Instance.ReloadActiveScene(LoadScreens.FadeInOut, true);
    }

    public static void SetContainers(SceneObject[] containers, bool active)
    {
        // Entries that are null or destroyed are skipped, and those already in the wanted state
        // are not set again.
        foreach (var container in containers)
            if (container.Alive() && container.ActiveSelf != active) container.SetActive(active);
    }
}
