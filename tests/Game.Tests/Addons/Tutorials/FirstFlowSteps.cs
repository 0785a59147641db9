using System.Linq;
using System.Numerics;
using Engine;
using Engine.Fakes;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Tests.Match;
using Xunit;

namespace Roadforge.Tests.Addons.Tutorials;

/// <summary>The scripted first match's steps as a new player follows them, by the mouse of whichever host runs the
/// game: the headless tests and the window's journey play the same lesson.</summary>
internal static class FirstFlowSteps
{
    internal static readonly string[] LessonOrder =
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

    internal static FirstFlowTutorial Flow => Scenes.FindFirst<FirstFlowTutorial>()!;
    internal static FirstFlowTutorialData Config => GameContent.Library.Get<FirstFlowTutorialData>(FirstFlowTemplates.FIRST_FLOW_TUTORIAL_DATA);
    static TutorialManager Manager => TutorialManager.instance!;

    internal static List<string> TutorialEvents(FakeAnalyticsSdk analytics) =>
        analytics.Calls.Where(c => c.StartsWith("Custom:Tutorial", StringComparison.Ordinal)).Select(c => c["Custom:".Length..]).ToList();

    static InventoryCell CellAt(SceneObject point) =>
        MatchHand.Player.Inventory!._cells.First(c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), new Vector2(point.Transform.Position.X, point.Transform.Position.Y)) < 0.1f);

    /// <summary>Taps the buy button through the lesson's invisible button, once the step accepts a tap.</summary>
    internal static void BuyThroughLesson(MatchHand kit)
    {
        var lesson = Config.BuyItemTutorial!;
        Assert.True(kit.RunUntil(() => lesson.InProgress, 2f));
        kit.Step(20);
        int before = MatchHand.Player.BoughtItemsHolder!.Items.Count;
        kit.BuyItem();
        Assert.Equal(before + 1, MatchHand.Player.BoughtItemsHolder.Items.Count);
    }

    internal static void PlayRoundOne(MatchHand kit)
    {
        var player = MatchHand.Player;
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
        kit.DragOnto(bought!, MatchHand.FreeUnlockedCells()[0]);
        Assert.Contains(bought!, row.Items);
        Assert.True(Flow.IsGuiding);
        kit.Step(40);
        kit.DragOnto(bought!, MatchHand.AnchorCellOf(equipped!));
        Assert.False(bought!.IsAlive);

        var (a, b) = player.GetBoughtZoneFirstMergableItemsEntry();
        Assert.NotNull(a);
        kit.DragTo(MatchHand.ScreenOf(a!.Position), () => MatchHand.ScreenOf(b!.Position));
        Assert.Single(row.Items);

        var left = Manager.GetGameObjectById(TutorialSceneReferences.REPLACE_INVENTORY_LEFT_POINT)!;
        kit.DragOnto(row.Items[0], CellAt(left));
        Assert.Empty(row.Items);

        Assert.Equal(FirstFlowTutorial.SelectSkill, Flow.CurrentSubTutor);
        Assert.True(UIEventSystem.Enabled);
        kit.Step(30);
        kit.PressGo();
        var popup = MatchHand.Popups._cardUpgradePopup!;
        Assert.True(kit.RunUntil(() => popup.IsOpen, 3f));
        kit.Step(60);
        Assert.Equal(Config.AbilitiesCardUpgradeOverride[0], popup._cards[0].Settings);
        kit.Click(popup._cards[0]._getBtn!);
        kit.Step(30);
        Assert.Equal(FirstFlowTutorial.LearnControls, Flow.CurrentSubTutor);
    }

    internal static void PlayRoundTwo(MatchHand kit)
    {
        var player = MatchHand.Player;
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
            kit.DragTo(MatchHand.ScreenOf(a!.Position), () => MatchHand.ScreenOf(b!.Position));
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
        Assert.All(MatchHand.Match.Bots, bot => Assert.Equal(Config.BotSpeedCoefAddOtherStages, Flow.SpeedCoefsAddedByCar[bot.Car], 4));
        kit.PressGo();
        var popup = MatchHand.Popups._cardUpgradePopup!;
        Assert.True(kit.RunUntil(() => popup.IsOpen, 3f));
        kit.Step(60);
        kit.Click(popup._cards.First(c => c.SceneObject.ActiveInHierarchy && c.Settings is not null)._getBtn!);
    }

    /// <summary>The whole guided first match, from its first shop to the end of its race, as the journey plays it;
    /// <paramref name="screen"/> hears the screens reached on the way ("first-match-prepare", "first-match-race").</summary>
    internal static void PlayFirstMatch(MatchHand kit, Action<string>? screen = null)
    {
        Assert.True(kit.RunUntil(() => kit.ShopsOpened > 0 && MatchHand.Prepare.IsActive && Config.BuyItemTutorial!.InProgress, 300f));
        screen?.Invoke("first-match-prepare");
        PlayRoundOne(kit);
        Assert.True(kit.RunUntil(() => MatchHand.Match.CurrentStage is RaceLevelStage && MatchHand.RaceHud.IsActive, 10f));
        kit.Run(1.5f);
        screen?.Invoke("first-match-race");
        PressAndHold(kit);
        kit.Run(1f);
        Release(kit);
        Assert.True(kit.WaitForShop());
        PlayRoundTwo(kit);
        PlayLegTwo(kit);
        PlayRestOfMatch(kit);
    }

    // After the lesson the match goes on by itself: the last round's countdown and the race to the finish.
    internal static void PlayRestOfMatch(MatchHand kit) => Assert.True(kit.RunUntil(() => MatchHand.Match.IsGameOver, 300f));

    internal static void PressAndHold(MatchHand kit)
    {
        var pad = MatchHand.Centre(MatchHand.RaceHud.TouchControlUI!);
        kit.Hand.MouseMove(pad);
        kit.Hand.MouseDown();
        kit.Step();
    }

    internal static void Release(MatchHand kit)
    {
        kit.Hand.MouseUp();
        kit.Step();
    }

    /// <summary>Leg two: the skill lesson shows and the player taps the skill.</summary>
    internal static void PlayLegTwo(MatchHand kit)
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
}
