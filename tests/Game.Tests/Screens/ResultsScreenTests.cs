/*
 * Plays the end of a match in the booted game scene, from the game-over event to the main menu.
 * Finish raises the event and waits until the results state is active; by then the rewards are
 * already in the wallet and the save, while the tiles appear over the following seconds. Tests
 * therefore set up currencies, cards and counters before Finish, check payments right after it,
 * and step further only for what is shown. The static properties look up the current save, wallet
 * and canvas on each use, so they follow the running game. One last test skips the match and
 * measures a card tile alone.
 */
using Engine;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Screens;

/// <summary>The results screen in the real game scene: a result arrives, the screen pays and shows it, continue
/// leads to the menu.</summary>
public sealed class ResultsScreenTests : IDisposable
{
    const float FRAME = 1f / 30f;

    // The results of an ordinary match: the first-match lesson brings its own cards.
    readonly BootedGame _game = new(beforeFirstFrame: BootedGame.WithoutFirstFlow);

    public ResultsScreenTests() => Assert.True(_game.RunUntilSettled(SceneSystem.GAME_SCENE));

    public void Dispose() => _game.Dispose();

    static SaveData Save => BootedGame.Save;
    static CashManager Wallet => CashManager.Instance;
    static CostsSharedSO Costs => GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
    static GameCanvas Canvas => UIManager.instance!.GetCanvas<GameCanvas>()!;
    static GameOverState Results => Canvas.GameOverState!;

    void Step(float seconds) => _game.Host.RunFor(seconds, FRAME);

    /// <summary>
    /// Also pins the pause before the results: still hidden 0.9 seconds after the event, active by
    /// 1.3 seconds. Anything that lengthens this delay breaks every test that goes through here.
    /// </summary>
    void Finish(GameOverType result)
    {
        GlobalEventsManager.GameOver(new GameOverEvent(result));
        Step(0.9f);
        Assert.NotSame(Results, Canvas.ActiveState);
        Step(0.4f);
        Assert.Same(Results, Canvas.ActiveState);
    }

    /// <summary>
    /// Sums over all cards because the rewarded ones are drawn at random; a test can only rely on
    /// the total going up.
    /// </summary>
    int TotalParts() => Save.Cards!.Values.Sum(c => c.PartsAmount);

    [Fact]
    public void The_scene_starts_on_the_game_canvas_and_its_main_state()
    {
        Assert.Same(Canvas, UIManager.instance!.ActiveCanvas);
        Assert.Same(Canvas.MainState, Canvas.ActiveState);
        Assert.True(Canvas.MainState!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_win_pays_its_currencies_and_card_parts_at_once_then_shows_them_tile_by_tile_and_continue_goes_to_the_menu()
    {
        // Amounts are read before the match ends, since the payment has already happened when
        // Finish returns.
        var before = Enum.GetValues<Currencies>().ToDictionary(c => c, Wallet.GetAmount);
        int finished = Save.AnalyticsData!.GamesFinishedCount;
        int parts = TotalParts();
        Finish(GameOverType.Win);

        Assert.Equal(finished + 1, Save.AnalyticsData.GamesFinishedCount);
        foreach (var (currency, reward) in Costs.WinCurrencies)
        {
            Assert.Equal(before[currency] + reward, Wallet.GetAmount(currency));
            // The wallet and the save must agree without any further step, so a reward cannot
            // depend on the tiles being shown.
            Assert.Equal(Wallet.GetAmount(currency), Save.Currencies![currency]);
        }
        Assert.Equal(Costs.WinCurrencies[Currencies.Trophy], Wallet.GetDeltaAmount(Currencies.Trophy));
        Assert.True(TotalParts() > parts);
        Assert.False(Results.ContinueShown);
        var panel = Results._dropLootPanel!;
        // Proves the tiles are still arriving at this moment: either some cash tiles are missing
        // or no card tile has appeared yet.
        Assert.True(panel.CashTiles.Count < Costs.WinCurrencies.Count || panel.CardTiles.Count == 0);

        Step(8f);
        Assert.Equal(Costs.WinCurrencies.Count, panel.CashTiles.Count);
        Assert.NotEmpty(panel.CardTiles);
        // Each tile reads: the name on one line in its box, the count inside the coloured frame.
        foreach (var tile in panel.CardTiles)
        {
            Match.ShopViewTests.AssertFits(tile._cardName!);
            Assert.Equal(1, tile._cardName!.Layout.LineCount);
            Match.ShopViewTests.AssertFits(tile._cardsCounter!);
            var frame = Engine.UI.UIGeometry.GetScreenRect(tile._frame!.RectTransform, null);
            var count = Engine.UI.UIGeometry.GetScreenRect(tile._cardsCounter!.RectTransform, null);
            // Both opposite corners of the count must lie within the frame, which keeps the whole
            // box inside it.
            Assert.True(frame.Contains(count.Min) && frame.Contains(count.Max), $"the count {count} leaves the frame {frame}");
        }
        Assert.True(Results.ContinueShown);
        Assert.Equal(Results._winPlaceColor, Results._placeNumberText!.Color);
        Assert.True(Results._winContainers[0].ActiveSelf);
        Assert.False(Results._loseContainers[0].ActiveSelf);

        // Showing the state again pays nothing more.
        float cash = Wallet.GetAmount(Currencies.Cash);
        // Enabling the state a second time replays the display; the cash must stay as it was, or
        // reopening the screen would pay twice.
        Results.EnableCanvas(true, 0f);
        Step(3f);
        Assert.Equal(cash, Wallet.GetAmount(Currencies.Cash));

        Results.OnContinueClick();
        var leaderboard = UIPopupManager.instance!._leaderboardPopup!;
        // The first click may open the leaderboard instead of leaving. The test closes it if so
        // and clicks again, and the menu must follow on either route.
        if (leaderboard.IsActive) leaderboard.OnPlayerCloseClicked();
        Results.OnContinueClick();
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
    }

    [Theory]
    [InlineData(GameOverType.Lose)]
    [InlineData(GameOverType.Draw)]
    public void A_loss_or_draw_pays_the_lose_rewards_and_never_takes_a_currency_below_zero(GameOverType result)
    {
        // Ten trophies are fewer than a loss takes, so the loss is cut to what is there: the
        // wallet ends at 0 and the drop list shows -10, not the configured amount.
        Wallet.SetCurrencyValue(Currencies.Trophy, 10f, true);
        float cash = Wallet.GetAmount(Currencies.Cash);
        Finish(result);
        Assert.Equal(0f, Wallet.GetAmount(Currencies.Trophy));
        Assert.Equal(cash + Costs.LoseCurrencies[Currencies.Cash], Wallet.GetAmount(Currencies.Cash));
        Assert.Contains(Results.CurrenciesDrop, c => c.Type == Currencies.Trophy && c.Value == -10f);
        Assert.Equal(Results._losePlaceColor, Results._placeTitleText!.Color);
        Assert.True(Results._loseContainers[0].ActiveSelf);
    }

    [Fact]
    public void A_loss_with_no_trophies_drops_the_trophy_entry()
    {
        // With nothing to take, the trimmed loss would be zero, so the entry is left out
        // altogether. Continue must still appear once the shorter list has been shown.
        Wallet.SetCurrencyValue(Currencies.Trophy, 0f, true);
        Finish(GameOverType.Lose);
        Assert.DoesNotContain(Results.CurrenciesDrop, c => c.Type == Currencies.Trophy);
        Step(8f);
        Assert.True(Results.ContinueShown);
    }

    /// <summary>
    /// The match being finished counts too: 2 before makes it the third, which brings a new card,
    /// while 3 before makes it the fourth, which does not.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_new_card_drops_every_few_finished_matches(int finishedBefore, bool expectNew)
    {
        Save.AnalyticsData!.GamesFinishedCount = finishedBefore;
        var equipment = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        // Found before the match ends, because a win that grants this card would make the search
        // return the next one. The first unowned item in the unlock order is the one due.
        var due = equipment.UnlockItemsOrder.First(item => !Save.Cards!.ContainsKey(item.UniqueKey));
        Finish(GameOverType.Win);
        Assert.Equal(expectNew, Save.Cards!.ContainsKey(due.UniqueKey));
        Step(8f);
        Assert.Equal(expectNew, Results._dropLootPanel!.CardTiles.Any(t => t._newCardLabel!.ActiveSelf));
    }

    /// <summary>
    /// With 20 trophies the player stands third, behind 35 and 25. A win lifts the total enough for
    /// first place, hence the pair (3, 1); a loss gives no climb, so the leaderboard stays closed.
    /// </summary>
    [Theory]
    [InlineData(GameOverType.Win, true)]
    [InlineData(GameOverType.Lose, false)]
    public void Continue_shows_the_leaderboard_only_for_a_climb_and_the_menu_follows_either_way(GameOverType result, bool climb)
    {
        Wallet.SetCurrencyValue(Currencies.Trophy, 20f, true);
        // Cleared so that only the change made by this match counts as the climb.
        Save.DeltaCurrencies![Currencies.Trophy] = 0f;
        Save.UsersData = [new UserData { Nickname = "Above", LeaderboardValue = 35 }, new UserData { Nickname = "Close", LeaderboardValue = 25 }];
        Finish(result);
        Step(8f);
        Results.OnContinueClick();
        var leaderboard = UIPopupManager.instance!._leaderboardPopup!;
        Assert.Equal(climb, leaderboard.IsActive);
        if (climb)
        {
            Assert.Equal((3, 1), (leaderboard.StartPlayerNumber, leaderboard.TargetPlayerNumber));
            // While the leaderboard is open the game scene must stay active; only closing it
            // starts the move to the menu.
            Step(1f);
            Assert.Equal(SceneSystem.GAME_SCENE, Scenes.ActiveName);
            leaderboard.OnPlayerCloseClicked();
        }
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
    }

    [Fact]
    public void Leaving_while_the_tiles_still_show_loses_no_reward()
    {
        float cash = Wallet.GetAmount(Currencies.Cash);
        int parts = TotalParts();
        Finish(GameOverType.Win);
        // Calls the close handler directly, straight after Finish, to leave before the tiles have
        // had their time.
        Results.OnLeaderboardPopupClose(PopupResults.Closed);
        // Read as the scene switch begins: the menu it leads to may pay level-up rewards on top.
        Assert.Equal(cash + Costs.WinCurrencies[Currencies.Cash], Save.Currencies![Currencies.Cash]);
        Assert.True(TotalParts() > parts);
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        // At least, not exactly, since the menu may add rewards of its own by now.
        Assert.True(Save.Currencies![Currencies.Cash] >= cash + Costs.WinCurrencies[Currencies.Cash]);
    }

    [Fact]
    public void Every_item_card_tile_keeps_its_name_count_and_ready_arrow_inside_it()
    {
        var settings = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        // Instantiated from the same prefab the results panel uses, so the measured layout is the
        // real one.
        var tile = ResultsUI.CardTile.Instantiate(Canvas.Transform).GetComponent<CardDrop>()!;
        var card = Rect(tile);
        var frame = Rect(tile._frame!);
        var arrow = Rect(tile._arrow!.GetComponent<Engine.UI.Image>()!);
        Assert.True(card.XMin <= arrow.XMin && arrow.XMax <= card.XMax, $"the ready arrow ({arrow}) runs out of the card ({card})");
        var count = Rect(tile._cardsCounter!);
        Assert.True(frame.XMin <= count.XMin && count.XMax <= frame.XMax, $"the count ({count}) runs off the item's frame ({frame})");
        foreach (var item in settings.ItemsCardMetadata.Keys)
        {
            // A count of 99 and 999 owned parts make the texts long, and the loop goes through
            // every item to cover the longest name.
            tile.Setup(item, settings, 99, new CardSaveData { Level = 1, PartsAmount = 999 }, true);
            Match.ShopViewTests.AssertFits(tile._cardName!);
            Match.ShopViewTests.AssertFits(tile._cardsCounter!);
            Match.ShopViewTests.AssertFits(tile._fillText!);
        }
    }

    /// <summary>
    /// Screen rectangles let parts with different parents be compared in one space.
    /// </summary>
    static Engine.Rect Rect(Component ui) => Engine.UI.UIGeometry.GetScreenRect((Engine.UI.RectTransform)ui.Transform, null);
}
