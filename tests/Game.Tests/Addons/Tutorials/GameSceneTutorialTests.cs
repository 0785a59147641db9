/*
 * Checks the tutorial manager inside the real game scene, where lessons find their targets by the
 * ids in TutorialSceneReferences. One test enqueues the buy lesson and finishes it with a real
 * purchase; the other resolves the ids used by the first match and checks what kind of object
 * stands behind them. Each starts its own MatchKit.
 */
using Engine.UI;
using Roadforge.Addons;
using Roadforge.GameCore;
using Roadforge.Tests.Match;
using Xunit;

namespace Roadforge.Tests.Addons.Tutorials;

public sealed class GameSceneTutorialTests
{
    [Fact]
    public void The_game_scene_has_a_tutorial_manager_whose_buy_lesson_buys_through_the_real_button()
    {
        using var kit = new MatchKit();
        var manager = TutorialManager.instance;
        Assert.NotNull(manager);
        foreach (var id in new[] { TutorialSceneReferences.BUY_ITEM_BUTTON, TutorialSceneReferences.GO_BUTTON, TutorialSceneReferences.TRASH_BUTTON })
            Assert.NotNull(manager.GetGameObjectById(id));
        Assert.True(kit.WaitForShop());

        var lesson = GameContent.Library.Get<Tutorial>(TutorialsContent.BUY_ITEM_TUTORIAL);
        var row = MatchKit.Player.BoughtItemsHolder!;
        int before = row.Items.Count;
        manager.EnqueueTutorial(lesson);
        // Gives the lesson 30 frames to link its invisible button and show its mask before they
        // are read.
        kit.Step(30);
        var invisible = manager.GetInvisibleButton();
        Assert.NotNull(invisible.LinkedButton);
        Assert.True(manager.GetActiveMasksCount() == 1);
        // Somewhere else the lesson holds the screen: the Go button does not react.
        kit.Click(MatchKit.Prepare.GoBattleButton!);
        Assert.True(lesson.InProgress);

        // One purchase has to do both jobs: add a single item to the row and end the lesson, which
        // also releases its mask.
        kit.BuyItem();
        Assert.Equal(before + 1, row.Items.Count);
        Assert.False(lesson.InProgress);
        Assert.Contains("BuyItem", BootedGame.Save.TutorialsCompleted!);
        Assert.Equal(0, manager.GetActiveMasksCount());
    }

    [Fact]
    public void Every_target_of_the_first_match_is_registered_in_the_game_scene_and_the_tapped_ones_are_buttons()
    {
        using var kit = new MatchKit(firstFlow: true);
        var manager = TutorialManager.instance!;
        // The message carries the id, so a failure tells which scene reference is missing.
        foreach (var id in TutorialSceneReferences.GameScene)
            Assert.True(manager.GetGameObjectById(id) is not null, $"'{id}' is not registered");
        foreach (var id in new[] { TutorialSceneReferences.BUY_ITEM_BUTTON, TutorialSceneReferences.GO_BUTTON, TutorialSceneReferences.UPGRADE_CARD_BUTTON, TutorialSceneReferences.SKILL_BUTTON })
            Assert.NotNull(manager.GetGameObjectById(id)!.GetComponent<Button>());
        // The two placing points lie on grid cells that are free and open at the start.
        foreach (var id in new[] { TutorialSceneReferences.REPLACE_INVENTORY_LEFT_POINT, TutorialSceneReferences.REPLACE_INVENTORY_RIGHT_POINT })
        {
            var at = manager.GetGameObjectById(id)!.Transform.Position;
            // Only X and Y are compared, within 0.1, so a difference in depth between point and
            // cell does not matter. A locked or occupied cell is not in the list and fails the
            // check.
            Assert.Contains(MatchKit.FreeUnlockedCells(), c => System.Numerics.Vector2.Distance(new(c.Transform.Position.X, c.Transform.Position.Y), new(at.X, at.Y)) < 0.1f);
        }
    }
}
