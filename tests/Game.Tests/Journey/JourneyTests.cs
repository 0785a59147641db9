using Engine;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Journey;

/// <summary>The player's way on from the end of the guided first match, played by clicks with a fixed seed: the
/// menu with its loot, the cards tab's unlock and the guided card upgrade, a match in the arena with a restart in
/// the middle of it, the match played again to its results, and the menu. After each step the window is closed and
/// the game started again from the save it wrote: every step's progress must be there.</summary>
public sealed class JourneyTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-journey-" + Guid.NewGuid().ToString("N"));
    BootedGame? _game;

    public void Dispose()
    {
        _game?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The record the guided first match leaves: its tutorial done, one match played, its gains waiting
    /// in the deltas for the menu's flying loot.</summary>
    static SaveData AfterFirstMatch()
    {
        var save = new SaveData
        {
            GameVersion = "0.1.0",
            Currencies = new() { [Currencies.Cash] = 150, [Currencies.Hard] = 0, [Currencies.Trophy] = 30, [Currencies.Exp] = 40 },
            DeltaCurrencies = new() { [Currencies.Cash] = 50, [Currencies.Trophy] = 30, [Currencies.Exp] = 40 },
            PlayerData = new UserData { Nickname = "Player 1234567" },
            TutorialsCompleted = [AppStart.FIRST_FLOW_TUTORIAL_ID],
        };
        save.AnalyticsData!.GamesPlayedCount = 1;
        return save;
    }

    int _starts;

    // Each start a day after the last, the clock running with the game's time: the same matches in every run.
    void NextClock() => Platform.Clock = new GameTimeClock(GameTimeClock.Start.AddDays(_starts++));

    BootedGame Game => _game!;
    static SaveData Save => SaveSystem.Instance.Data;
    static float Amount(Currencies currency) => CashManager.Instance.GetAmount(currency);

    void RunUntil(Func<bool> condition, float seconds, string what) =>
        Assert.True(Game.Host.RunUntil(condition, maxFrames: (int)(seconds * 60)), what + " did not happen in time");

    void Click(Component ui) => Game.Host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)ui.Transform));

    void ClickStep(TutorialManager manager, Tutorial tutorial, int step)
    {
        RunUntil(() => tutorial.InProgress && tutorial.StepIndex == step && manager.GetInvisibleButton().SceneObject.ActiveInHierarchy,
            10f, $"step {step} of {tutorial.Id}");
        Game.Host.Step(20);
        Click(manager.GetInvisibleButton());
    }

    /// <summary>Closes the window, reads the file it wrote, and starts the game again from it into the menu.</summary>
    SaveData Restart()
    {
        Game.Close();
        var written = SaveSystem.Serializer.FromText<SaveData>(File.ReadAllText(Path.Combine(_folder, SaveSystem.FileName)));
        Assert.NotNull(written);
        _game = new BootedGame(_folder, beforeFirstFrame: NextClock);
        Assert.True(Game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        return written;
    }

    static void SameProgress(SaveData written)
    {
        Assert.Equal(written.TutorialsCompleted, Save.TutorialsCompleted);
        Assert.Equal(written.PlayerItemCollectionsUnlocked, Save.PlayerItemCollectionsUnlocked);
        Assert.Equal(written.Cards!.Select(c => (c.Key, c.Value.Level, c.Value.PartsAmount)), Save.Cards!.Select(c => (c.Key, c.Value.Level, c.Value.PartsAmount)));
        Assert.Equal(written.Currencies![Currencies.Trophy], Save.Currencies![Currencies.Trophy]);
        Assert.Equal(written.AnalyticsData!.GamesPlayedCount, Save.AnalyticsData!.GamesPlayedCount);
        Assert.Equal(written.AnalyticsData.GamesWonCount, Save.AnalyticsData.GamesWonCount);
    }

    /// <summary>Random legal hands heading for the way out (Go, a card, continue) until the condition holds.</summary>
    void Play(RandomPlayer hand, Func<bool> until, float seconds, string what)
    {
        hand.Leaving = true;
        double end = Time.TimeSinceStart + seconds;
        while (!until())
        {
            Assert.True(Time.TimeSinceStart < end, what + " did not happen in time: " + hand.Summary());
            hand.Act();
        }
    }

    [Fact]
    public void From_the_first_match_on_the_progress_of_every_step_survives_a_restart()
    {
        Directory.CreateDirectory(_folder);
        _game = new BootedGame(_folder, AfterFirstMatch(), beforeFirstFrame: NextClock);
        Assert.True(Game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        FromTheMenuOn(150f, gamesPlayed: 1);
    }

    [Fact]
    public void A_first_time_player_from_the_first_start_through_the_guided_match_keeps_every_step_across_restarts()
    {
        Directory.CreateDirectory(_folder);
        // The first start: no save at all, straight into the guided first match.
        var kit = new Roadforge.Tests.Match.MatchKit(firstFlow: true, folder: _folder);
        _game = kit.Game;
        var match = LevelManager.instance!;
        Assert.Same(MatchContent.LevelsSettings.TutorialLevel, match.CurrentLevel);
        Addons.Tutorials.FirstFlowTests.PlayRoundOne(kit);
        Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && Roadforge.Tests.Match.MatchKit.RaceHud.IsActive, 10f));
        kit.Run(1.5f);
        Addons.Tutorials.FirstFlowTests.PressAndHold(kit);
        kit.Run(1f);
        Addons.Tutorials.FirstFlowTests.Release(kit);
        Assert.True(kit.WaitForShop());
        Addons.Tutorials.FirstFlowTests.PlayRoundTwo(kit);
        Addons.Tutorials.FirstFlowTests.PlayLegTwo(kit);
        Addons.Tutorials.FirstFlowTests.PlayRestOfMatch(kit);
        Assert.Equal(Addons.Tutorials.FirstFlowTests.LessonOrder, Addons.Tutorials.FirstFlowTests.TutorialEvents(kit));
        Assert.Contains(AppStart.FIRST_FLOW_TUTORIAL_ID, Save.TutorialsCompleted!);
        Assert.Equal(1, Save.AnalyticsData!.GamesPlayedCount);

        // The results, then the menu.
        var hand = new RandomPlayer(Game.Host, seed: 2);
        Play(hand, () => BootedGame.Settled(SceneSystem.MAIN_MENU_SCENE), 120f, "the way from the first results to the menu");
        Assert.Single(Game.Host.Analytics.Calls, c => c.StartsWith("GameStarted:", StringComparison.Ordinal));
        Assert.Single(Game.Host.Analytics.Calls, c => c.StartsWith("GameFinished:", StringComparison.Ordinal));

        // Restart at the menu: the first match stays done and is not played again.
        var written = Restart();
        SameProgress(written);
        Assert.Contains(AppStart.FIRST_FLOW_TUTORIAL_ID, Save.TutorialsCompleted!);
        FromTheMenuOn(null, gamesPlayed: 1);
    }

    /// <summary>From the menu after the first match: the loot, the cards tab's unlock and its guided upgrade, a match
    /// closed midway, a match to its results, with a restart after each.</summary>
    void FromTheMenuOn(float? cashAtMenu, int gamesPlayed)
    {
        var menu = UIManager.instance!.GetCanvas<MainMenuCanvas>()!;

        // 1. The menu: the first match's loot flies in, the cards tab unlocks, the guided upgrade of a card.
        var unlock = menu._buttomBarFeatureUnlocked!;
        // A level-up or arena popup may come first; the player closes it.
        double until = Time.TimeSinceStart + 40;
        while (!unlock.IsActive)
        {
            Assert.True(Time.TimeSinceStart < until, "the cards tab's unlock popup did not come");
            var other = Scenes.FindAll<UIPopup>().FirstOrDefault(p => p.IsActive && p != unlock && p._popupButtons.Any(b => b.ButtonReferece is { } r && r.IsInteractable()));
            if (other is not null)
            {
                Game.Host.Step(60);
                Click(other._popupButtons.First(b => b.ButtonReferece is { } r && r.IsInteractable()).ButtonReferece!);
            }
            Game.Host.Step(10);
        }
        if (cashAtMenu is { } cash) Assert.Equal(cash, Amount(Currencies.Cash));
        Game.Host.Step(60);
        Click(unlock.GetButton(PopupResults.Closed)!.ButtonReferece!);
        var manager = TutorialManager.instance!;
        var cards = GameContent.Library.Get<CollectionsTutorial>(TutorialsContent.UPGRADE_CARD_TUTORIAL);
        RunUntil(() => manager.RunningTutorial == cards, 20f, "the cards tutorial");
        Assert.True(Save.PlayerItemCollectionsUnlocked);
        var tab = UIManager.instance!.GetCanvas<CollectionState>()!;
        var item = tab.GetTutorialUpgradeCardItem()!;
        int level = Save.Cards![item.UniqueKey].Level;
        ClickStep(manager, cards, 0);
        RunUntil(() => tab.IsActive, 5f, "the cards tab");
        ClickStep(manager, cards, 1);
        ClickStep(manager, cards, 2);
        RunUntil(() => Save.Cards![item.UniqueKey].Level == level + 1, 5f, "the card upgrade");
        ClickStep(manager, cards, 3);
        var start = GameContent.Library.Get<Tutorial>(TutorialsContent.START_GAME_TUTORIAL);
        RunUntil(() => manager.RunningTutorial == start, 10f, "the start-game tutorial");
        Assert.Contains(cards.Id, Save.TutorialsCompleted!);
        float cashAfterCards = Amount(Currencies.Cash);
        Assert.True(cashAfterCards <= (cashAtMenu ?? float.MaxValue));

        // Restart in the menu: the unlock and the upgraded card stay, the start-game lesson comes again.
        var written = Restart();
        SameProgress(written);
        Assert.Equal(level + 1, Save.Cards![item.UniqueKey].Level);
        Assert.Equal(cashAfterCards, Amount(Currencies.Cash));
        manager = TutorialManager.instance!;
        // The content is loaded again with the game.
        start = GameContent.Library.Get<Tutorial>(TutorialsContent.START_GAME_TUTORIAL);
        RunUntil(() => manager.RunningTutorial == start, 20f, "the start-game tutorial after the restart");

        // 2. A match in the arena, closed in the middle: the next start counts it lost and takes its Cash back.
        ClickStep(manager, start, 0);
        RunUntil(() => BootedGame.Settled(SceneSystem.GAME_SCENE), 20f, "the match");
        Assert.Contains(start.Id, Save.TutorialsCompleted!);
        var match = LevelManager.instance!;
        Assert.NotSame(MatchContent.LevelsSettings.TutorialLevel, match.CurrentLevel);
        Assert.Equal(gamesPlayed + 1, Save.AnalyticsData!.GamesPlayedCount);
        var hand = new RandomPlayer(Game.Host, seed: 3);
        int shops = 0;
        PrepareLevelStage.OnStageStart.Add(() => shops++, match);
        Play(hand, () => shops >= 2 && match.CurrentStage is PrepareLevelStage, 400f, "the second round's shop");
        Assert.True(Game.Host.Analytics.Calls.Exists(c => c.StartsWith("GameStarted:Arena_", StringComparison.Ordinal)));
        written = Restart();
        Assert.True(written.AnalyticsData!.StartEventRaised);
        SameProgress(written);
        Assert.False(Save.AnalyticsData!.StartEventRaised);
        Assert.Equal(written.Currencies![Currencies.Cash] - written.DeltaCurrencies!.GetValueOrDefault(Currencies.Cash), Amount(Currencies.Cash));
        Assert.Single(Game.Host.Analytics.Calls, c => c.StartsWith("GameFinished:False", StringComparison.Ordinal));
        float cashBeforeMatch = Amount(Currencies.Cash);

        // 3. The match again, by the battle tab's Play, to its results and back to the menu.
        menu = UIManager.instance!.GetCanvas<MainMenuCanvas>()!;
        hand = new RandomPlayer(Game.Host, seed: 4);
        Play(hand, () => BootedGame.Settled(SceneSystem.GAME_SCENE), 120f, "the second match");
        Assert.Equal(gamesPlayed + 2, Save.AnalyticsData!.GamesPlayedCount);
        GameOverType? result = null;
        GlobalEventsManager.OnGameOver.Add(e => result = e.Type, LevelManager.instance!);
        Play(hand, () => result is not null, 600f, "the results");
        Play(hand, () => BootedGame.Settled(SceneSystem.MAIN_MENU_SCENE), 120f, "the way back to the menu");
        // The menu's loot brings the match's gains into the wallet, after any popups of the arena or the level.
        menu = UIManager.instance!.GetCanvas<MainMenuCanvas>()!;
        Play(hand, () => !menu.IsStepPending && menu._battleState!.LevelRewardLootAnimationShown, 60f, "the menu's loot");
        bool won = result == GameOverType.Win;
        Assert.Equal(won ? 1 : 0, Save.AnalyticsData.GamesWonCount);
        Assert.True(Amount(Currencies.Cash) > cashBeforeMatch, "the match paid no Cash");

        // Restart after the results: the finished match and its gains stay.
        written = Restart();
        Assert.False(written.AnalyticsData!.StartEventRaised);
        SameProgress(written);
        Assert.Equal(written.Currencies![Currencies.Cash], Amount(Currencies.Cash));
        Assert.DoesNotContain(Game.Host.Analytics.Calls, c => c.StartsWith("GameFinished:", StringComparison.Ordinal));
    }
}
