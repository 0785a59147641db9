using System.Globalization;
using Engine;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Match;

/// <summary>The same match from the same seed and the same input, played again later in the run or after the
/// engine's reset, ends frame for frame alike: every racer's pit arrivals, finish frame, place and spot.</summary>
public sealed class RepeatedMatchTests
{
    static readonly (string Name, Func<int> Count)[] StaticEvents =
    [
        ("LevelManager.OnStageChanged", () => LevelManager.OnStageChanged.Count),
        ("LevelManager.OnLevelStart", () => LevelManager.OnLevelStart.Count),
        ("LevelManager.OnLevelFinished", () => LevelManager.OnLevelFinished.Count),
        ("RaceLevelStage.OnRaceStart", () => RaceLevelStage.OnRaceStart.Count),
        ("RaceLevelStage.OnRaceUIShown", () => RaceLevelStage.OnRaceUIShown.Count),
        ("PrepareLevelStage.OnStageEnter", () => PrepareLevelStage.OnStageEnter.Count),
        ("PrepareLevelStage.OnStageStart", () => PrepareLevelStage.OnStageStart.Count),
        ("PrepareLevelStage.OnStageExit", () => PrepareLevelStage.OnStageExit.Count),
        ("PrepareLevelStage.OnPlayerReady", () => PrepareLevelStage.OnPlayerReady.Count),
        ("CarController.OnFinishedRace", () => CarController.OnFinishedRace.Count),
        ("CarController.OnActiveSegmentReachedEnd", () => CarController.OnActiveSegmentReachedEnd.Count),
        ("RuntimeRaceInfo.OnCarPlaceChanged", () => RuntimeRaceInfo.OnCarPlaceChanged.Count),
        ("RaceStateUI.OnBoostSpeed", () => RaceStateUI.OnBoostSpeed.Count),
        ("PlayerInput.OnTouchBegan", () => PlayerInput.OnTouchBegan.Count),
        ("PlayerInput.OnTouchMoved", () => PlayerInput.OnTouchMoved.Count),
        ("PlayerInput.OnTouchEnded", () => PlayerInput.OnTouchEnded.Count),
        ("GlobalEventsManager.OnGameOver", () => GlobalEventsManager.OnGameOver.Count),
        ("CashManager.OnCurrencyUpdated", () => CashManager.OnCurrencyUpdated.Count),
        ("Player.OnItemMergeResult", () => Player.OnItemMergeResult.Count),
        ("UICanvasController.OnCreated", () => UICanvasController.OnCreated.Count),
    ];

    /// <summary>Plays the match of the scene to its end with the same hand every time (an item bought per shop, Go,
    /// the speed raised once) and tells, racer by racer, what happened on which frame counted from the first shop:
    /// the pit arrivals, the finish with its place and where the car stood then.</summary>
    static string Play(MatchKit kit)
    {
        var match = MatchKit.Match;
        var owners = match.CarOwners;
        var racers = new List<string>[owners.Count];
        int start = -1;
        for (int i = 0; i < owners.Count; i++)
        {
            var car = owners[i].Car;
            var lines = racers[i] = new List<string>();
            car.OnStopPointReached.Add(stop => lines.Add(stop is Finish
                ? string.Create(CultureInfo.InvariantCulture, $"finish {Time.FrameCount - start} place {match.RuntimeRaceInfo.GetFinishedPlaceNumber(car)} at {car.Position:R}")
                : $"pit {Time.FrameCount - start}"), match);
        }
        bool boosted = false;
        while (!match.IsGameOver)
        {
            Assert.True(kit.WaitForShop());
            if (start < 0) start = kit.ShopOpenedFrame;
            kit.BuyItem();
            kit.PressGo();
            Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 45f));
            if (!boosted)
            {
                for (int i = 0; i < 5; i++) kit.Click(MatchKit.RaceHud._boostUp!);
                boosted = true;
            }
            Assert.True(kit.RunUntil(() => match.IsGameOver || match.CurrentStage is PrepareLevelStage, 240f));
        }
        // The bots behind the player finish too.
        Assert.True(kit.RunUntil(() => owners.All(o => o.Car.FinishedRace), 60f));
        return string.Join("\n", racers.Select((lines, i) => $"{(owners[i] is Player ? "player" : "bot " + i)}: {string.Join(", ", lines)}"));
    }

    static void SeedOnLoad(Scene scene)
    {
        if (scene.Name == SceneSystem.GAME_SCENE) Rng.Seed(1);
    }

    /// <summary>A returning player's record, put back before each match where a match changes it: the streak makes
    /// the bots stronger or weaker, the results grant cards, which the bots' cards follow, and a win moves the menu
    /// on to the next arena.</summary>
    static void SameRecord()
    {
        BootedGame.Save.PlayerGamesStreakValue = 0;
        BootedGame.Save.Cards = new();
        BootedGame.Save.ArenaIndex = 0;
    }

    [Fact]
    public void Matches_one_after_another_in_one_run_by_way_of_the_menu_end_alike_and_leave_no_listeners_behind()
    {
        // Every match is seeded alike as its scene loads, before the match draws for its set-up.
        using var kit = new MatchKit(MatchKit.ReturningPlayer(), beforeFirstFrame: () => Scenes.Loaded.Add(SeedOnLoad));
        var outcomes = new List<string>();
        var listeners = new List<int[]>();
        LevelManager? previous = null;
        for (int match = 0; match < 3; match++)
        {
            if (match > 0)
            {
                // Back to the menu as the results' Continue goes, then the battle tab's Play.
                var results = UIManager.instance!.GetCanvas<GameOverState>()!;
                Assert.True(kit.RunUntil(() => results.ContinueShown, 60f));
                results.LoadMenu();
                Assert.True(kit.Game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
                kit.Run(2f);
                SameRecord();
                UIManager.instance!.GetCanvas<MainMenuCanvas>()!._battleState!.LoadGame();
                Assert.True(kit.Game.RunUntilSettled(SceneSystem.GAME_SCENE));
                Assert.False(previous!.IsAlive);
                Assert.NotSame(previous, LevelManager.instance);
            }
            previous = MatchKit.Match;
            outcomes.Add(Play(kit));
            listeners.Add(StaticEvents.Select(e => e.Count()).ToArray());
        }
        Assert.Equal(outcomes[0], outcomes[1]);
        Assert.Equal(outcomes[0], outcomes[2]);
        for (int i = 0; i < StaticEvents.Length; i++)
            Assert.True(listeners[1][i] == listeners[2][i], $"{StaticEvents[i].Name}: {listeners[1][i]} listeners after the second match, {listeners[2][i]} after the third");
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Level >= Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void A_new_players_first_match_is_the_same_in_every_run_of_the_process()
    {
        // No seed from the test: the first match draws from the game's own start, in a fresh engine each time.
        var outcomes = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            using var kit = new MatchKit();
            outcomes.Add(Play(kit));
        }
        Assert.Equal(outcomes[0], outcomes[1]);
    }
}
