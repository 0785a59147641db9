/*
 * Plays matches through the kit and checks which stages follow each other and how long each one
 * lasts. Listeners on the static stage events write into locals, and the tests run the game until
 * those locals or the match state show the awaited change. Durations are differences between two
 * readings of the engine's clock, compared within small ranges because events fall on whole
 * frames.
 */
using Engine;
using Roadforge.Game;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Match;

public sealed class StageTests : IDisposable
{
    readonly MatchKit _kit = new();

    public void Dispose() => _kit.Dispose();

    static double Now => Time.TimeSinceStart;

    [Fact]
    public void Rounds_run_prepare_start_race_then_prepare_race_to_the_finish_and_each_race_begins_once()
    {
        var match = MatchKit.Match;
        var stages = new List<(LevelStages, int)>();
        int raceStarts = 0;
        // A null stage is recorded as None, which marks the end of the match. The round number is
        // read at the moment of the change. The first Prepare stage is already current here, so it
        // never enters the list.
        LevelManager.OnStageChanged.Add((now, _) => stages.Add((now?.Type ?? LevelStages.None, match.RoundNumber)), match);
        RaceLevelStage.OnRaceStart.Add(() => raceStarts++, match);
        Assert.Equal(LevelStages.Prepare, match.CurrentStage!.Type);
        while (!match.IsGameOver)
        {
            Assert.True(_kit.WaitForShop());
            _kit.PressGo();
            // The shop has to be left before the next one is awaited. Without this wait the
            // following condition would hold at once, as the stage is still Prepare right after
            // Go.
            Assert.True(_kit.RunUntil(() => match.IsGameOver || match.CurrentStage is not PrepareLevelStage, 60f));
            Assert.True(_kit.RunUntil(() => match.IsGameOver || match.CurrentStage is PrepareLevelStage, 300f));
        }
        // The countdown stage comes only in round 1; rounds 2 and 3 go from Prepare straight to
        // Race. The closing None still carries round 3.
        Assert.Equal(
            [(LevelStages.Start, 1), (LevelStages.Race, 1), (LevelStages.Prepare, 2), (LevelStages.Race, 2), (LevelStages.Prepare, 3), (LevelStages.Race, 3), (LevelStages.None, 3)],
            stages);
        Assert.Equal((3, 3), (raceStarts, _kit.ShopsOpened));
    }

    [Fact]
    public void The_Go_button_unlocks_three_seconds_after_the_shop_opens_and_the_shop_timer_running_out_acts_as_Go()
    {
        var match = MatchKit.Match;
        // Zero stands for "not yet", which the waits below rely on.
        double ready = 0, started = 0;
        PrepareLevelStage.OnPlayerReady.Add(() => ready = Now, match);
        LevelManager.OnStageChanged.Add((now, _) => { if (now is StartLevelStage) started = Now; }, match);
        Assert.True(_kit.WaitForShop());
        double opened = _kit.ShopOpenedAt;
        var go = MatchKit.Prepare.GoBattleButton!;
        // 2.9 and 3.1 seconds bracket the three-second lock, so the button is seen on both sides
        // of the change.
        _kit.RunUntil(() => Now - opened >= 2.9, 5f);
        Assert.False(go.Interactable);
        _kit.RunUntil(() => Now - opened >= 3.1, 5f);
        Assert.True(go.Interactable);
        // About 56.9 of the 60 seconds are left here and 57 is shown, so the fraction is not
        // simply cut off.
        Assert.Equal("00:57", MatchKit.Main.TimerUI!._timerText!.Content);

        // Nothing presses Go in this test, so only the shop timer can raise the ready event, sixty
        // seconds after opening.
        Assert.True(_kit.RunUntil(() => ready > 0, 65f));
        Assert.InRange(ready - opened, 59.9, 60.2);
        Assert.False(MatchKit.Prepare.IsActive);
        // The card choice runs its own time, then the countdown stage begins.
        Assert.True(_kit.RunUntil(() => started > 0, 35f));
        // No card is picked either, so the choice runs its full thirty seconds before the
        // countdown.
        Assert.InRange(started - ready, 29.9, 30.2);
        Assert.False(MatchKit.Main.TimerUI!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_countdown_ticks_each_second_to_the_race_and_the_first_race_HUD_shows_later_than_the_next_ones()
    {
        var match = MatchKit.Match;
        var ticks = new List<(string, double)>();
        double start = 0, race = 0, hud = 0;
        var countdown = Roadforge.Common.UI.UIManager.instance!.GetCanvas<StartRaceStateUI>()!;
        LevelManager.OnStageChanged.Add((now, _) =>
        {
            if (now is StartLevelStage) start = Now;
            if (now is RaceLevelStage) race = Now;
        }, match);
        RaceLevelStage.OnRaceUIShown.Add(() => hud = Now, match);
        Assert.True(_kit.WaitForShop());
        _kit.PressGo();
        Assert.True(_kit.RunUntil(() => start > 0, 35f));
        string last = "";
        // The condition doubles as a sampler. Each call reads the number, or GO once its holder is
        // active, and logs it only if it is not empty and differs from the last one, so each tick
        // is kept once with its time since the countdown began. It ends when the HUD event has
        // fired.
        Assert.True(_kit.RunUntil(() =>
        {
            var text = countdown._raceBeginInSecondsText!;
            var shown = text.SceneObject.ActiveInHierarchy ? text.Content : countdown._goHolder!.ActiveSelf ? "GO" : "";
            if (shown != last && shown.Length > 0) ticks.Add((shown, Now - start));
            last = shown;
            return hud > 0;
        }, 10f));
        Assert.Equal(["3", "2", "1", "GO"], ticks.Select(t => t.Item1));
        for (int i = 1; i < ticks.Count; i++) Assert.InRange(ticks[i].Item2 - ticks[i - 1].Item2, 0.95, 1.05);
        Assert.InRange(race - start, 2.95, 3.05);
        Assert.InRange(hud - race, 0.68, 0.75);

        // A later round goes straight from the shop to the race, and its HUD shows at once.
        Assert.True(_kit.RunUntil(() => match.RoundNumber == 2, 300f));
        Assert.True(_kit.WaitForShop());
        // Both go back to zero, or the first round's HUD time would end the wait below at once.
        hud = 0;
        race = 0;
        _kit.PressGo();
        Assert.True(_kit.RunUntil(() => hud > 0, 35f));
        // Exact equality is meant: both events have to read the same clock value, that is, fall in
        // the same frame.
        Assert.Equal(race, hud);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(10f, true)]
    public void The_Go_lock_is_off_at_zero_and_three_seconds_for_any_positive_setting(float lockSeconds, bool locked)
    {
        var match = MatchKit.Match;
        var settings = match.PrepareStage.Config;
        // The setting is changed on the match's own config object, so the old value is kept and
        // put back in the finally block, even when an assertion fails.
        float authored = settings.LockGoRaceButtonForSeconds;
        try
        {
            Assert.True(_kit.WaitForShop());
            // The first shop is already open with the authored lock, so the new value is tested on
            // the next one: Go is pressed and the whole race leg runs before the second
            // WaitForShop returns.
            settings.LockGoRaceButtonForSeconds = lockSeconds;
            _kit.PressGo();
            Assert.True(_kit.WaitForShop());
            double opened = _kit.ShopOpenedAt;
            var go = MatchKit.Prepare.GoBattleButton!;
            // With 0 the button is usable from the start. With 10 it is locked at 2.9 seconds but
            // open at 3.1, so the size of a positive setting does not count.
            Assert.Equal(!locked, go.Interactable);
            _kit.RunUntil(() => Now - opened >= 2.9, 5f);
            Assert.Equal(!locked, go.Interactable);
            _kit.RunUntil(() => Now - opened >= 3.1, 5f);
            Assert.True(go.Interactable);
        }
        finally
        {
            settings.LockGoRaceButtonForSeconds = authored;
        }
    }
}
