using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Match;

public sealed class LevelManagerTests
{
    /// <summary>Brings the given number of bots over the line first, then the player's car, and ends the match.</summary>
    static void FinishAt(int place)
    {
        var match = MatchKit.Match;
        for (int i = 0; i < place - 1; i++) CarController.OnFinishedRace.Raise(match.Bots[i].Car);
        CarController.OnFinishedRace.Raise(match.Player.Car);
        match.OnPlayerFinished();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    public void A_finishing_place_below_the_threshold_wins_and_the_result_goes_out_once(int place, bool win)
    {
        using var kit = new MatchKit(MatchKit.ReturningPlayer(s => s.AnalyticsData!.GamesWonCount = 2));
        var match = MatchKit.Match;
        var results = new List<GameOverType>();
        var finished = new List<bool>();
        GlobalEventsManager.OnGameOver.Add(e => results.Add(e.Type), match);
        LevelManager.OnLevelFinished.Add(finished.Add, match);
        Assert.Equal("Arena_3", BootedGame.Save.AnalyticsData!.LevelName);

        FinishAt(place);
        match.OnPlayerFinished();

        Assert.Equal(place, match.PlayerFinishedRacePlaceNumber);
        Assert.Equal([win ? GameOverType.Win : GameOverType.Lose], results);
        Assert.Equal([win], finished);
        Assert.True(match.IsGameOver);
        Assert.Null(match.CurrentStage);
        var analytics = BootedGame.Save.AnalyticsData!;
        Assert.Equal((win ? 3 : 2, false, !win), (analytics.GamesWonCount, analytics.IsLevelStarted, analytics.GameWithLoseResultWas));
    }

    [Fact]
    public void The_streak_stays_within_its_clamp_and_the_arena_index_wraps()
    {
        using var kit = new MatchKit(MatchKit.ReturningPlayer());
        var levels = MatchContent.LevelsSettings;
        // The menu sets the index from the wins; a saved one beyond the levels is what a match may meet.
        BootedGame.Save.ArenaIndex = 7;
        kit.NextMatch();
        // A saved index beyond the levels wraps as the menu's own count does.
        Assert.Same(levels.Levels[7 % levels.Levels.Length], MatchKit.Match.CurrentLevel);

        var streaks = new List<int>();
        foreach (int place in new[] { 1, 1, 1, 1, 6, 6, 6, 6, 6 })
        {
            FinishAt(place);
            streaks.Add(BootedGame.Save.PlayerGamesStreakValue);
            kit.NextMatch();
        }
        Assert.Equal([1, 2, 3, 3, 2, 1, 0, -1, -2], streaks);
        // Counted once per match: the returning player's one, the two here and the nine after them.
        Assert.Equal(12, BootedGame.Save.AnalyticsData!.GamesPlayedCount);

        var save = BootedGame.Save;
        save.ArenaIndex = levels.Levels.Length - 1;
        MatchKit.Match.IncrementArena();
        Assert.Equal(0, save.ArenaIndex);
    }

    [Fact]
    public void A_first_match_plays_the_tutorial_level_under_its_asset_name_and_its_win_counts_no_arena_win()
    {
        using var kit = new MatchKit();
        var match = MatchKit.Match;
        Assert.True(match.IsTutorialGame);
        Assert.Same(MatchContent.LevelsSettings.TutorialLevel, match.CurrentLevel);
        Assert.Equal("Level.Tutorial", BootedGame.Save.AnalyticsData!.LevelName);
        Assert.Equal((1, true), (BootedGame.Save.AnalyticsData.GamesPlayedCount, BootedGame.Save.AnalyticsData.IsLevelStarted));
        // The player is the first owner, on the middle lane of the front row.
        Assert.Same(match.Player, match.CarOwners[0]);
        Assert.Equal(match.CarOwners.Count - 1, match.Bots.Count);
        Assert.Equal(0f, match.Player.Car.SplineOffsetTarget.X, 3);
        int stageChanges = 0;
        LevelManager.OnStageChanged.Add((_, _) => stageChanges++, match);
        match.ChangeStage(match.CurrentStage, false);
        Assert.Equal(0, stageChanges);

        FinishAt(1);
        Assert.Equal(0, BootedGame.Save.AnalyticsData.GamesWonCount);
        Assert.Equal(1, BootedGame.Save.PlayerGamesStreakValue);
    }
}
