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

    // The steps are the window journey's too; each start brings a new host.
    JourneySteps Steps => new(new HeadlessHand(Game.Host));

    void RunUntil(Func<bool> condition, float seconds, string what) => Steps.RunUntil(condition, seconds, what);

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

    static void Play(RandomPlayer hand, Func<bool> until, float seconds, string what) => JourneySteps.Play(hand, until, seconds, what);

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
        Addons.Tutorials.FirstFlowSteps.PlayFirstMatch(kit);
        Assert.Equal(Addons.Tutorials.FirstFlowSteps.LessonOrder, Addons.Tutorials.FirstFlowSteps.TutorialEvents(kit.Host.Analytics));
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
        var unlock = Steps.WaitForCardsUnlock(menu);
        if (cashAtMenu is { } cash) Assert.Equal(cash, Amount(Currencies.Cash));
        var (card, level) = Steps.UpgradeCardThroughLesson(unlock);
        float cashAfterCards = Amount(Currencies.Cash);
        Assert.True(cashAfterCards <= (cashAtMenu ?? float.MaxValue));

        // Restart in the menu: the unlock and the upgraded card stay, the start-game lesson comes again.
        var written = Restart();
        SameProgress(written);
        Assert.Equal(level + 1, Save.Cards![card].Level);
        Assert.Equal(cashAfterCards, Amount(Currencies.Cash));

        // 2. A match in the arena, closed in the middle: the next start counts it lost and takes its Cash back;
        // the start-game lesson comes again after the restart, and its tap on Play starts the match.
        Steps.StartMatchThroughLesson();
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
