using Engine;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.Tests.Match;
using Xunit;

namespace Roadforge.Tests.Journey;

/// <summary>The window closed on every screen: the app shuts down without an error, and the save it wrote then
/// loads in the next start with the progress in it.</summary>
public sealed class QuitTests
{
    static UIManager UI => UIManager.instance!;

    /// <summary>Drives the booted game to the named screen.</summary>
    static void GoTo(BootedGame game, string screen)
    {
        var host = game.Host;
        if (screen == "loader") return;
        Assert.True(game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        var menu = UI.GetCanvas<MainMenuCanvas>()!;
        switch (screen)
        {
            case "battle tab": return;
            case "cards tab":
                menu._bottomBar!.SetState(menu._bottomBar._itemsCollectionButton!);
                host.RunFor(1f);
                Assert.True(UI.GetCanvas<CollectionState>()!.IsActive);
                return;
            case "settings":
                menu.OpenSettingsPopup();
                host.RunFor(1f);
                Assert.True(menu._settingsPopup!.IsActive);
                return;
            case "arenas":
                menu._battleState!.OpenArenasWindow();
                host.RunFor(1f);
                Assert.True(menu.ArenasWindow!.IsActive);
                return;
        }
        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut);
        Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));
        var match = LevelManager.instance!;
        var prepare = UI.GetCanvas<PrepareRaceState>()!;
        Assert.True(host.RunUntil(() => match.CurrentStage is PrepareLevelStage && prepare.IsActive && prepare.BuyItemButton!.Interactible, 3600));
        // Something bought, so the match has changed the wallet when the window closes.
        host.ClickAt(MatchKit.Centre(prepare.BuyItemButton!));
        host.RunFor(1f);
        if (screen == "prepare") return;
        match.PrepareStage.ProcessPlayerGoBattleClick();
        var cards = UIPopupManager.instance!._cardUpgradePopup!;
        Assert.True(host.RunUntil(() => cards.IsOpen, 600));
        if (screen == "card offer") return;
        var race = UI.GetCanvas<RaceStateUI>()!;
        var timer = UI.GetCanvas<GameCanvas>()!.MainState!.TimerUI!;
        if (screen == "race")
        {
            Assert.True(host.RunUntil(() =>
            {
                if (timer.IsRunning && !prepare.IsActive) timer.StopTimer(true);
                return match.CurrentStage is RaceLevelStage && race.IsActive;
            }, 3600));
            host.RunFor(3f);
            return;
        }
        // The results: Go at once and the card choice cut short in every round, the race four times as fast.
        var game4 = UI.GetCanvas<GameCanvas>()!;
        Assert.True(host.RunUntil(() =>
        {
            if (game4.ActiveState == game4.GameOverState) return true;
            if (Time.Scale != 0f) Time.Scale = 4f;
            if (match.CurrentStage == match.PrepareStage && prepare.IsActive && prepare.GoBattleButton!.Interactable)
                match.PrepareStage.ProcessPlayerGoBattleClick();
            else if (timer.IsRunning && !prepare.IsActive) timer.StopTimer(true);
            return false;
        }, 60 * 60 * 10, 1f / 30f));
        Time.Scale = 1f;
        host.RunFor(3f);
    }

    static float Amount(SaveData save, Currencies currency) =>
        save.Currencies is { } amounts && amounts.TryGetValue(currency, out var value) ? value : 0f;

    [Theory]
    [InlineData("loader")]
    [InlineData("battle tab")]
    [InlineData("cards tab")]
    [InlineData("settings")]
    [InlineData("arenas")]
    [InlineData("prepare")]
    [InlineData("card offer")]
    [InlineData("race")]
    [InlineData("results")]
    public void Closing_the_window_on_a_screen_writes_a_save_the_next_start_loads(string screen)
    {
        var folder = Path.Combine(Path.GetTempPath(), "roadforge-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new BootedGame(folder, RandomInputTests.PastFirstFlow());
            GoTo(first, screen);
            first.Close();

            var written = SaveSystem.Serializer.FromText<SaveData>(File.ReadAllText(first.SavePath));
            Assert.NotNull(written);
            bool inMatch = screen is "prepare" or "card offer" or "race";
            Assert.Equal(inMatch, written.AnalyticsData!.IsLevelStarted);

            using var next = new BootedGame(folder);
            Assert.True(next.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
            var save = BootedGame.Save;
            Assert.Equal(written.TutorialsCompleted, save.TutorialsCompleted);
            Assert.Equal(written.Cards!.Keys, save.Cards!.Keys);
            Assert.Equal(written.AnalyticsData.GamesPlayedCount, save.AnalyticsData!.GamesPlayedCount);
            Assert.Equal(Amount(written, Currencies.Trophy), Amount(save, Currencies.Trophy));
            Assert.Equal(written.PlayerData!.Nickname, save.PlayerData!.Nickname);
            // Closed in the loader, the record had no wallet yet: the next start gives the starting amounts.
            if (screen == "loader") Assert.Null(written.Currencies);
            else if (inMatch)
            {
                // The abandoned match counts as lost once, and its Cash gain is taken back once.
                Assert.True(written.AnalyticsData.StartEventRaised);
                Assert.False(save.AnalyticsData.StartEventRaised);
                Assert.Single(next.Host.Analytics.Calls, c => c.StartsWith("GameFinished:", StringComparison.Ordinal));
            }
            // The results have paid their gains into the saved wallet; the menu only replays them flying in.
            float cash = screen == "loader" ? Amount(save, Currencies.Cash)
                : inMatch ? Amount(written, Currencies.Cash) - written.DeltaCurrencies!.GetValueOrDefault(Currencies.Cash)
                : Amount(written, Currencies.Cash);
            Assert.Equal(cash, Amount(save, Currencies.Cash));

            // Closed again while the menu may still be replaying those gains (a new arena's popup holds the replay
            // back until it is closed): what is saved is the whole wallet, and the start after that shows it.
            next.Host.RunFor(2f);
            // Nothing of an abandoned match is replayed: the wallet shows the amount at once.
            if (inMatch) Assert.Equal(cash, CashManager.Instance.GetAmount(Currencies.Cash));
            next.Close();
            var rewritten = SaveSystem.Serializer.FromText<SaveData>(File.ReadAllText(next.SavePath))!;
            Assert.Equal(cash, Amount(rewritten, Currencies.Cash));
            Assert.Equal(Amount(written, Currencies.Trophy), Amount(rewritten, Currencies.Trophy));
            using var last = new BootedGame(folder);
            Assert.True(last.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
            Assert.Equal(cash, CashManager.Instance.GetAmount(Currencies.Cash));
            Assert.Equal(Amount(written, Currencies.Trophy), CashManager.Instance.GetAmount(Currencies.Trophy));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
