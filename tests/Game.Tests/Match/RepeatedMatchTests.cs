using Engine;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Match;

public sealed class RepeatedMatchTests
{
    sealed record Outcome(int Place, string FinishOrder, double Seconds)
    {
        public string Leader => FinishOrder.Split(',')[0];
    }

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

    static Outcome Play(MatchKit kit)
    {
        var match = MatchKit.Match;
        double start = Time.TimeSinceStart;
        bool boosted = false;
        while (!match.IsGameOver)
        {
            Assert.True(kit.WaitForShop());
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
        var info = match.RuntimeRaceInfo;
        var order = string.Join(",", match.CarOwners.Select((o, i) => (i, place: info.GetPlaceNumber(o.Car))).OrderBy(p => p.place).Select(p => p.i));
        return new Outcome(match.PlayerFinishedRacePlaceNumber, order, Math.Round(Time.TimeSinceStart - start, 2));
    }

    static void SeedOnLoad(Scene scene)
    {
        if (scene.Name == SceneSystem.GAME_SCENE) Rng.Seed(1);
    }

    [Fact]
    public void Three_matches_in_one_process_from_the_same_seed_end_alike_and_leave_no_listeners_behind()
    {
        using var kit = new MatchKit();
        var outcomes = new List<Outcome>();
        var listeners = new List<int[]>();
        LevelManager? previous = null;
        for (int match = 0; match < 3; match++)
        {
            if (match > 0)
            {
                // Same record as the first match, and the seed of the first match as the scene loads, before the
                // match draws for its set-up.
                BootedGame.Save.PlayerGamesStreakValue = 0;
                Scenes.Loaded.Add(SeedOnLoad);
                SceneSystem.Instance.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut);
                Assert.True(kit.Game.RunUntilSettled(SceneSystem.GAME_SCENE));
                Scenes.Loaded.Remove(SeedOnLoad);
                Assert.False(previous!.IsAlive);
                Assert.NotSame(previous, LevelManager.instance);
            }
            previous = MatchKit.Match;
            outcomes.Add(Play(kit));
            listeners.Add(StaticEvents.Select(e => e.Count()).ToArray());
        }
        // The player's result is the same every time; the bots close behind may swap by a frame.
        Assert.All(outcomes, o => Assert.Equal((outcomes[0].Place, outcomes[0].Leader), (o.Place, o.Leader)));
        for (int i = 0; i < StaticEvents.Length; i++)
            Assert.True(listeners[1][i] == listeners[2][i], $"{StaticEvents[i].Name}: {listeners[1][i]} listeners after the second match, {listeners[2][i]} after the third");
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Level >= Engine.Diagnostics.LogLevel.Error);
    }
}
