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
    static readonly string[] LessonOrder =
    [
        "TutorialStart:FirstFlow",
        "TutorialStart:BuyFirstItems", "TutorialComplete:BuyFirstItems",
        "TutorialStart:MergeFirstItems", "TutorialComplete:MergeFirstItems",
        "TutorialStart:SelectSkill", "TutorialComplete:SelectSkill",
        "TutorialStart:LearnControls", "TutorialComplete:LearnControls",
        "TutorialStart:SellItems", "TutorialComplete:SellItems",
        "TutorialStart:UseSkill", "TutorialComplete:UseSkill",
        "TutorialComplete:FirstFlow",
    ];

    static FirstFlowTutorial Flow => Scenes.FindFirst<FirstFlowTutorial>()!;
    static FirstFlowTutorialData Config => GameContent.Library.Get<FirstFlowTutorialData>(FirstFlowTemplates.FIRST_FLOW_TUTORIAL_DATA);
    static TutorialManager Manager => TutorialManager.instance!;

    static Dictionary<EquipmentItemConfigSO, int>? CustomCards() =>
        (Dictionary<EquipmentItemConfigSO, int>?)typeof(Roadforge.Screens.GameOverState).GetField("_customCards", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Roadforge.Common.UI.UIManager.instance!.GetCanvas<Roadforge.Screens.GameOverState>());

    static List<string> TutorialEvents(MatchKit kit) =>
        kit.Host.Analytics.Calls.Where(c => c.StartsWith("Custom:Tutorial", StringComparison.Ordinal)).Select(c => c["Custom:".Length..]).ToList();

    static InventoryCell CellAt(SceneObject point) =>
        MatchKit.Player.Inventory!._cells.First(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), new Vector2(point.Transform.Position.X, point.Transform.Position.Y)) < 0.1f);

    /// <summary>Taps the buy button through the lesson's invisible button, once the step accepts a tap.</summary>
    static void BuyThroughLesson(MatchKit kit)
    {
        var lesson = Config.BuyItemTutorial!;
        Assert.True(kit.RunUntil(() => lesson.InProgress, 2f));
        kit.Step(20);
        int before = MatchKit.Player.BoughtItemsHolder!.Items.Count;
        kit.BuyItem();
        Assert.Equal(before + 1, MatchKit.Player.BoughtItemsHolder.Items.Count);
    }

    static void PlayRoundOne(MatchKit kit)
    {
        var player = MatchKit.Player;
        var row = player.BoughtItemsHolder!;
        Assert.True(kit.WaitForShop());
        Assert.Equal(FirstFlowTutorial.FirstItemsBuy, Flow.CurrentSubTutor);
        // The start item is in the grid, everything but buying is locked, and the countdown is held.
        Assert.Single(player.Inventory!.Items);
        Assert.Equal(Player.InventoryItemAddConditions.Locked, player.InventoryItemAddCondition);
        for (int i = 0; i < Config.FirstBuyItemsCount; i++) BuyThroughLesson(kit);
        Assert.False(Config.BuyItemTutorial!.InProgress);

        Assert.Equal(FirstFlowTutorial.MergeAndEquipFirstItems, Flow.CurrentSubTutor);
        Assert.False(UIEventSystem.Enabled);
        kit.Step(30);
        Assert.True(Manager.GetFingerUI().SceneObject.ActiveSelf);
        var (bought, equipped) = player.GetBoughtAndInventoryFirstMergableItemsEntry();
        Assert.NotNull(bought);
        // A drop on a free cell is refused while only the merge is allowed; the lesson waits on.
        kit.DragOnto(bought!, MatchKit.FreeUnlockedCells()[0]);
        Assert.Contains(bought!, row.Items);
        Assert.True(Flow.IsGuiding);
        kit.Step(40);
        kit.DragOnto(bought!, MatchKit.AnchorCellOf(equipped!));
        Assert.False(bought!.IsAlive);

        var (a, b) = player.GetBoughtZoneFirstMergableItemsEntry();
        Assert.NotNull(a);
        kit.DragTo(MatchKit.ScreenOf(a!.Position), () => MatchKit.ScreenOf(b!.Position));
        Assert.Single(row.Items);

        var left = Manager.GetGameObjectById(TutorialSceneReferences.REPLACE_INVENTORY_LEFT_POINT)!;
        kit.DragOnto(row.Items[0], CellAt(left));
        Assert.Empty(row.Items);

        Assert.Equal(FirstFlowTutorial.SelectSkill, Flow.CurrentSubTutor);
        Assert.True(UIEventSystem.Enabled);
        kit.Step(30);
        kit.PressGo();
        var popup = MatchKit.Popups._cardUpgradePopup!;
        Assert.True(kit.RunUntil(() => popup.IsOpen, 3f));
        kit.Step(60);
        Assert.Equal(Config.AbilitiesCardUpgradeOverride[0], popup._cards[0].Settings);
        kit.Click(popup._cards[0]._getBtn!);
        kit.Step(30);
        Assert.Equal(FirstFlowTutorial.LearnControls, Flow.CurrentSubTutor);
    }

    static void PlayRoundTwo(MatchKit kit)
    {
        var player = MatchKit.Player;
        var row = player.BoughtItemsHolder!;
        Assert.Equal(FirstFlowTutorial.SellItems, Flow.CurrentSubTutor);
        Assert.Equal(1f, Time.Scale, 3);
        for (int i = 0; i < Config.SecondRoundBuyItemsCount; i++) BuyThroughLesson(kit);
        Assert.False(UIEventSystem.Enabled);
        // Merges in the row until one reaches the third level.
        for (int i = 0; i < 3; i++)
        {
            var (a, b) = player.GetBoughtZoneFirstMergableItemsEntry();
            Assert.NotNull(a);
            kit.DragTo(MatchKit.ScreenOf(a!.Position), () => MatchKit.ScreenOf(b!.Position));
        }
        Assert.Equal(2, Assert.Single(row.Items).LevelIndex);

        var toSell = player.CanTakeThisItemOnly;
        Assert.NotNull(toSell);
        kit.Sell(toSell!);
        Assert.False(toSell!.IsAlive);

        var right = Manager.GetGameObjectById(TutorialSceneReferences.REPLACE_INVENTORY_RIGHT_POINT)!;
        kit.DragOnto(row.Items[0], CellAt(right));
        Assert.Empty(row.Items);
        Assert.True(UIEventSystem.Enabled);
        // Every bot now runs half a unit faster than it would.
        Assert.All(MatchKit.Match.Bots, bot => Assert.Equal(Config.BotSpeedCoefAddOtherStages, Flow.SpeedCoefsAddedByCar[bot.Car], 4));
        kit.PressGo();
        var popup = MatchKit.Popups._cardUpgradePopup!;
        Assert.True(kit.RunUntil(() => popup.IsOpen, 3f));
        kit.Step(60);
        kit.Click(popup._cards.First(c => c.SceneObject.ActiveInHierarchy && c.Settings is not null)._getBtn!);
    }

    // After the lesson the match goes on by itself: the last round's countdown and the race to the finish.
    static void PlayRestOfMatch(MatchKit kit) => Assert.True(kit.RunUntil(() => MatchKit.Match.IsGameOver, 300f));

    static void PressAndHold(MatchKit kit)
    {
        var pad = MatchKit.Centre(MatchKit.RaceHud.TouchControlUI!);
        kit.Host.InputInjector.MouseMove(pad);
        kit.Host.InputInjector.MouseDown();
        kit.Step();
    }

    static void Release(MatchKit kit)
    {
        kit.Host.InputInjector.MouseUp();
        kit.Step();
    }

    /// <summary>Leg two: the skill lesson shows and the player taps the skill.</summary>
    static void PlayLegTwo(MatchKit kit)
    {
        var lesson = Config.UseSkillTutorial!;
        Assert.True(kit.RunUntil(() => lesson.InProgress, 10f));
        Assert.Equal(FirstFlowTutorial.UseSkill, Flow.CurrentSubTutor);
        kit.Run(0.5f);
        kit.Click(Manager.GetGameObjectById(TutorialSceneReferences.SKILL_BUTTON)!.GetComponent<Button>()!);
        kit.Step(5);
        Assert.False(lesson.InProgress);
        Assert.True(Flow.IsEnded);
    }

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
        float s = Config.BotSpeedCoefAddFirstStage, step = s / (added.Length - 1);
        for (int i = 0; i < added.Length; i++) Assert.Equal(s - step * i, added[i], 4);

        PlayRoundOne(kit);

        // Leg one: slow motion and the steering hint, until the first touch and 2 s after it.
        Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 10f));
        kit.Run(1.5f);
        Assert.True(Time.Scale < 0.6f);
        var hint = Manager.ToolsRoot!.SceneObject.GetComponentsInChildren<CanvasGroup>(includeInactive: true).First(g => g.SceneObject.Name.StartsWith(FirstFlowTemplates.HORIZONTAL_CONTROLS_UI, StringComparison.Ordinal));
        Assert.True(hint.Alpha > 0.9f);
        PressAndHold(kit);
        kit.Run(1f);
        Release(kit);
        Assert.True(Time.Scale > 0.95f);
        Assert.Equal(FirstFlowTutorial.LearnControls, Flow.CurrentSubTutor);
        kit.Run(1.5f);
        Assert.Null(Flow.CurrentSubTutor);
        Assert.Contains("TutorialComplete:LearnControls", TutorialEvents(kit));
        Assert.True(kit.WaitForShop());

        PlayRoundTwo(kit);
        PlayLegTwo(kit);
        PlayRestOfMatch(kit);

        Assert.True(match.IsGameOver);
        Assert.Equal(LessonOrder, TutorialEvents(kit));
        var save = BootedGame.Save;
        Assert.Single(save.TutorialsCompleted!, id => id == FirstFlowTutorial.Id);
        var player = MatchKit.Player;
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
        PlayRoundOne(kit);
        Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 10f));
        // The player touches only as the car rolls into the pit.
        Assert.True(kit.RunUntil(() => match.Player.Car.MoveState == MoveState.PitStopArrive, 240f));
        kit.Run(3.2f);
        Assert.True(match.CurrentStage is RaceLevelStage);
        PressAndHold(kit);
        double touchedAt = Time.RealTimeSinceStart;
        Release(kit);
        Assert.True(kit.WaitForShop());
        Assert.True(Time.RealTimeSinceStart - touchedAt < 2.0, "the round began more than 2 s after the touch");
        Assert.Equal(FirstFlowTutorial.SellItems, Flow.CurrentSubTutor);
        kit.Run(2.5f);
        // The 2-s end did not fire into the sell lesson.
        Assert.Equal(FirstFlowTutorial.SellItems, Flow.CurrentSubTutor);
        var events = TutorialEvents(kit);
        Assert.Single(events, e => e == "TutorialComplete:LearnControls");
        Assert.DoesNotContain("TutorialComplete:SellItems", events);
        Assert.True(Config.BuyItemTutorial!.InProgress);

        PlayRoundTwo(kit);
        PlayLegTwo(kit);
        Assert.Equal(LessonOrder, TutorialEvents(kit));
    }

    [Fact]
    public void A_quit_in_leg_one_replays_the_first_match_at_the_next_start_and_the_replay_records_the_flow()
    {
        string folder = Path.Combine(Path.GetTempPath(), "roadforge-firstflow-" + Guid.NewGuid().ToString("N"));
        using (var first = new MatchKit(firstFlow: true, folder: folder))
        {
            PlayRoundOne(first);
            Assert.True(first.RunUntil(() => MatchKit.Match.CurrentStage is RaceLevelStage, 10f));
            first.Game.Close();
        }
        try
        {
            using var kit = new MatchKit(firstFlow: true, folder: folder);
            Assert.DoesNotContain(FirstFlowTutorial.Id, BootedGame.Save.TutorialsCompleted!);
            Assert.Same(MatchContent.LevelsSettings.TutorialLevel, MatchKit.Match.CurrentLevel);
            PlayRoundOne(kit);
            Assert.True(kit.RunUntil(() => MatchKit.Match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 10f));
            PressAndHold(kit);
            Release(kit);
            Assert.True(kit.WaitForShop());
            PlayRoundTwo(kit);
            PlayLegTwo(kit);
            Assert.Equal(LessonOrder, TutorialEvents(kit));
            Assert.Single(BootedGame.Save.TutorialsCompleted!, id => id == FirstFlowTutorial.Id);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void When_the_next_round_starts_before_the_skill_is_used_the_skill_lesson_stops_and_the_flow_ends()
    {
        using var kit = new MatchKit(firstFlow: true);
        PlayRoundOne(kit);
        Assert.True(kit.WaitForShop());
        PlayRoundTwo(kit);
        var lesson = Config.UseSkillTutorial!;
        Assert.True(kit.RunUntil(() => lesson.InProgress, 10f));
        Assert.True(kit.WaitForShop());
        Assert.False(lesson.InProgress);
        Assert.Null(Manager.RunningTutorial);
        Assert.True(Flow.IsEnded);
        Assert.Equal(LessonOrder, TutorialEvents(kit));
        Assert.Contains(FirstFlowTutorial.Id, BootedGame.Save.TutorialsCompleted!);
    }

    [Fact]
    public void A_lesson_that_blocks_the_screens_waits_past_the_countdown_and_leaving_the_match_gives_the_input_back()
    {
        using var kit = new MatchKit(firstFlow: true);
        Assert.True(kit.WaitForShop());
        for (int i = 0; i < Config.FirstBuyItemsCount; i++) BuyThroughLesson(kit);
        Assert.Equal(FirstFlowTutorial.MergeAndEquipFirstItems, Flow.CurrentSubTutor);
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
