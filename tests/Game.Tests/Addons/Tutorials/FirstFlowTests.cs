/*
 * Plays the scripted first match through MatchKit with its first flow switched on, and checks
 * lesson order, game speed, input, analytics events and the save. Each test builds its own kit and
 * moves along the match with the FirstFlowSteps helpers in a fixed order: round one, leg one,
 * round two, leg two, then the rest. The tests differ in where they leave that path: a normal run,
 * a late touch, a quit, an unused skill, or an exit during the merge lesson. State is read through
 * static accessors to the running game, so they belong inside the lifetime of a kit.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Tests.Match;
using Xunit;

namespace Roadforge.Tests.Addons.Tutorials;

/// <summary>The scripted first match played by touches, as a new player follows it.</summary>
public sealed class FirstFlowTests
{
    static FirstFlowTutorial Flow => FirstFlowSteps.Flow;
    static FirstFlowTutorialData Config => FirstFlowSteps.Config;
    static TutorialManager Manager => TutorialManager.instance!;

    /// <summary>
    /// Reads a private field of the results screen by reflection. The field name is a string, so
    /// renaming the field compiles but breaks here at run time. A null result means the screen
    /// holds no custom cards.
    /// </summary>
    static Dictionary<EquipmentItemConfigSO, int>? CustomCards() =>
        (Dictionary<EquipmentItemConfigSO, int>?)typeof(Roadforge.Screens.GameOverState).GetField("_customCards", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Roadforge.Common.UI.UIManager.instance!.GetCanvas<Roadforge.Screens.GameOverState>());

    static List<string> TutorialEvents(MatchKit kit) => FirstFlowSteps.TutorialEvents(kit.Host.Analytics);

    [Fact]
    public void A_new_player_follows_the_first_match_from_the_buy_lesson_to_the_results_and_the_flow_is_recorded_once()
    {
        using var kit = new MatchKit(firstFlow: true);
        var match = MatchKit.Match;
        Assert.Same(MatchContent.LevelsSettings.TutorialLevel, match.CurrentLevel);
        // The results of this match grant the lesson's cards in place of a random drop.
        var results = CustomCards();
        Assert.Equal(Config.WinLoseDropCards.ToDictionary(c => c.Key!, c => c.Value), results);
        // Bots: the first gets the whole handicap, each next one a step less, the last none.
        var added = match.Bots.Select(b => Flow.SpeedCoefsAddedByCar[b.Car]).ToArray();
        Assert.True(added.Length >= 2);
        // The handicap falls in equal steps from the full value to zero. With three bots the step
        // is s / 2, so they get s, s / 2 and 0. The check for two bots above keeps the divisor
        // from being zero.
        float s = Config.BotSpeedCoefAddFirstStage, step = s / (added.Length - 1);
        for (int i = 0; i < added.Length; i++) Assert.Equal(s - step * i, added[i], 4);

        FirstFlowSteps.PlayRoundOne(kit);

        // Leg one: slow motion and the steering hint, until the first touch and 2 s after it.
        Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 10f));
        // No touch is made during this time, so the slow motion and the hint must both still be
        // there afterwards.
        kit.Run(1.5f);
        Assert.True(Time.Scale < 0.6f);
        var hint = Manager.ToolsRoot!.SceneObject.GetComponentsInChildren<CanvasGroup>(includeInactive: true).First(g => g.SceneObject.Name.StartsWith(FirstFlowTemplates.HORIZONTAL_CONTROLS_UI, StringComparison.Ordinal));
        Assert.True(hint.Alpha > 0.9f);
        FirstFlowSteps.PressAndHold(kit);
        // One second after the touch lies inside the 2 s delay: the speed is already back to
        // normal while the lesson is still the current one. The 1.5 s run below then crosses the 2
        // s mark and the lesson ends.
        kit.Run(1f);
        FirstFlowSteps.Release(kit);
        Assert.True(Time.Scale > 0.95f);
        Assert.Equal(FirstFlowTutorial.LearnControls, Flow.CurrentSubTutor);
        kit.Run(1.5f);
        Assert.Null(Flow.CurrentSubTutor);
        Assert.Contains("TutorialComplete:LearnControls", TutorialEvents(kit));
        Assert.True(kit.WaitForShop());

        FirstFlowSteps.PlayRoundTwo(kit);
        FirstFlowSteps.PlayLegTwo(kit);
        FirstFlowSteps.PlayRestOfMatch(kit);

        Assert.True(match.IsGameOver);
        // The whole list is compared in order, so a lesson that is missing, repeated or out of
        // turn fails the test.
        Assert.Equal(FirstFlowSteps.LessonOrder, TutorialEvents(kit));
        var save = BootedGame.Save;
        // Fails on no entry as well as on two, which proves the flow is recorded exactly once.
        Assert.Single(save.TutorialsCompleted!, id => id == FirstFlowTutorial.Id);
        var player = MatchKit.Player;
        // The lessons are over, so each of these player permissions must be on; one left off would
        // keep an action closed for the rest of the match.
        Assert.True(player.CanSellInventoryItem && player.CanMergeInBoughtHolder && player.CanTakeItemFromInventory && player.CanTakeItemFromBoughtHolder
            && player.CanCheckItemInfoByTap && player.CanBuyExpandInventoryItem);
        Assert.Equal(Player.InventoryItemAddConditions.None, player.InventoryItemAddCondition);
        Assert.All(match.Bots, bot => Assert.True(bot.CanBuyExpandInventoryItem));
    }

    [Fact]
    public void A_touch_late_in_leg_one_ends_the_hint_with_the_next_round_and_its_pending_end_leaves_the_sell_lesson_alone()
    {
        using var kit = new MatchKit(firstFlow: true);
        var match = MatchKit.Match;
        FirstFlowSteps.PlayRoundOne(kit);
        Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 10f));
        // The player touches only as the car rolls into the pit.
        Assert.True(kit.RunUntil(() => match.Player.Car.MoveState == MoveState.PitStopArrive, 240f));
        // Waits into the pit arrival but not past it, as the next check confirms, so the touch
        // comes less than 2 s before the new round.
        kit.Run(3.2f);
        Assert.True(match.CurrentStage is RaceLevelStage);
        FirstFlowSteps.PressAndHold(kit);
        double touchedAt = Time.RealTimeSinceStart;
        FirstFlowSteps.Release(kit);
        Assert.True(kit.WaitForShop());
        // Guards the premise of the test. If the shop took 2 s or longer to open, the delayed end
        // would already have come due in the race and the checks below would prove nothing.
        Assert.True(Time.RealTimeSinceStart - touchedAt < 2.0, "the round began more than 2 s after the touch");
        Assert.Equal(FirstFlowTutorial.SellItems, Flow.CurrentSubTutor);
        // Together with the time already spent since the touch, this passes the 2 s mark while the
        // sell lesson is current.
        kit.Run(2.5f);
        // The 2-s end did not fire into the sell lesson.
        Assert.Equal(FirstFlowTutorial.SellItems, Flow.CurrentSubTutor);
        var events = TutorialEvents(kit);
        // The round change and the delayed end could both complete the steering lesson; only one
        // completion may be recorded.
        Assert.Single(events, e => e == "TutorialComplete:LearnControls");
        Assert.DoesNotContain("TutorialComplete:SellItems", events);
        Assert.True(Config.BuyItemTutorial!.InProgress);

        FirstFlowSteps.PlayRoundTwo(kit);
        FirstFlowSteps.PlayLegTwo(kit);
        Assert.Equal(FirstFlowSteps.LessonOrder, TutorialEvents(kit));
    }

    [Fact]
    public void A_quit_in_leg_one_replays_the_first_match_at_the_next_start_and_the_replay_records_the_flow()
    {
        // Both kits get this same folder, so the second one starts from what the first left on
        // disk. The random part of the name keeps separate runs apart.
        string folder = Path.Combine(Path.GetTempPath(), "roadforge-firstflow-" + Guid.NewGuid().ToString("N"));
        using (var first = new MatchKit(firstFlow: true, folder: folder))
        {
            FirstFlowSteps.PlayRoundOne(first);
            Assert.True(first.RunUntil(() => MatchKit.Match.CurrentStage is RaceLevelStage, 10f));
            // Closes the game during leg one, before the flow is complete. The using block then
            // disposes the first kit before the second opens the folder.
            first.Game.Close();
        }
        try
        {
            using var kit = new MatchKit(firstFlow: true, folder: folder);
            // The unfinished flow must not be in the save, and the tutorial level must be chosen
            // again because of that.
            Assert.DoesNotContain(FirstFlowTutorial.Id, BootedGame.Save.TutorialsCompleted!);
            Assert.Same(MatchContent.LevelsSettings.TutorialLevel, MatchKit.Match.CurrentLevel);
            FirstFlowSteps.PlayRoundOne(kit);
            Assert.True(kit.RunUntil(() => MatchKit.Match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 10f));
            FirstFlowSteps.PressAndHold(kit);
            FirstFlowSteps.Release(kit);
            Assert.True(kit.WaitForShop());
            FirstFlowSteps.PlayRoundTwo(kit);
            FirstFlowSteps.PlayLegTwo(kit);
            // The events come from the second kit's own analytics, so the replay has to produce
            // the full list by itself.
            Assert.Equal(FirstFlowSteps.LessonOrder, TutorialEvents(kit));
            Assert.Single(BootedGame.Save.TutorialsCompleted!, id => id == FirstFlowTutorial.Id);
        }
        finally
        {
            // An IOException while deleting is ignored so that a file still in use does not turn a
            // passed test into a failed one.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void When_the_next_round_starts_before_the_skill_is_used_the_skill_lesson_stops_and_the_flow_ends()
    {
        using var kit = new MatchKit(firstFlow: true);
        FirstFlowSteps.PlayRoundOne(kit);
        Assert.True(kit.WaitForShop());
        FirstFlowSteps.PlayRoundTwo(kit);
        var lesson = Config.UseSkillTutorial!;
        // Confirms that the skill lesson has really started; without this the checks after the
        // next shop could pass for a lesson that never ran.
        Assert.True(kit.RunUntil(() => lesson.InProgress, 10f));
        Assert.True(kit.WaitForShop());
        Assert.False(lesson.InProgress);
        Assert.Null(Manager.RunningTutorial);
        Assert.True(Flow.IsEnded);
        // The expected list is the same as in a full run, so stopping the skill lesson must leave
        // no gap in the events.
        Assert.Equal(FirstFlowSteps.LessonOrder, TutorialEvents(kit));
        Assert.Contains(FirstFlowTutorial.Id, BootedGame.Save.TutorialsCompleted!);
    }

    [Fact]
    public void A_lesson_that_blocks_the_screens_waits_past_the_countdown_and_leaving_the_match_gives_the_input_back()
    {
        using var kit = new MatchKit(firstFlow: true);
        Assert.True(kit.WaitForShop());
        for (int i = 0; i < Config.FirstBuyItemsCount; i++) FirstFlowSteps.BuyThroughLesson(kit);
        Assert.Equal(FirstFlowTutorial.MergeAndEquipFirstItems, Flow.CurrentSubTutor);
        // The merge lesson holds the UI event system off. The last part of the test needs this
        // state, since leaving the match has to switch it on again.
        Assert.False(UIEventSystem.Enabled);
        // Nothing times out: long past the round's countdown the shop and the lesson wait for the merge.
        kit.Run(150f);
        Assert.IsType<PrepareLevelStage>(MatchKit.Match.CurrentStage);
        Assert.Equal(FirstFlowTutorial.MergeAndEquipFirstItems, Flow.CurrentSubTutor);
        Assert.True(Flow.IsGuiding);

        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu, LoadScreens.FadeInOut);
        Assert.True(kit.Game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        Assert.Null(Scenes.FindFirst<FirstFlowTutorial>(includeInactive: true));
        Assert.True(UIEventSystem.Enabled);
        // The lesson's events reach no flow left behind.
        LevelManager.OnLevelStart.Raise();
        PrepareLevelStage.OnStageStart.Raise();
        kit.Step(60);
        Assert.DoesNotContain(FirstFlowTutorial.Id, BootedGame.Save.TutorialsCompleted!);
    }
}
