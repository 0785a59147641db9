using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Xunit;
using static Window.Tests.TestWindow;

namespace Window.Tests;

public sealed class TutorialOverlayDrawingTests
{
    static readonly Color s_backdrop = new(0.55f, 0.75f, 0.95f);
    static readonly Color s_button = new(0.3f, 0.8f, 0.35f);

    [WindowFact]
    public void The_buy_lesson_darkens_the_screen_but_for_a_hole_over_the_buy_button_and_points_at_it_with_the_finger()
    {
        GameContent.Load();
        Tutorial? lesson = null;
        TutorialManager? manager = null;
        using var window = new TestWindow(() =>
        {
            var canvas = Canvas();
            canvas.SceneObject.AddComponent<CanvasRaycaster>();
            Panel("Backdrop", canvas.Transform, Vector2.Zero, Vector2.Zero, s_backdrop).RectTransform.Stretch();
            // 200 × 80 pixels around (270, 230) on the 540 × 960 view.
            var buy = Panel("Buy", canvas.Transform, new Vector2(0, -500), new Vector2(400, 160), s_button);
            buy.SceneObject.AddComponent<Button>();
            lesson = GameContent.Library.Get<Tutorial>(TutorialsContent.BUY_ITEM_TUTORIAL);
            lesson.ResetRuntimeState();
            manager = TutorialSceneParts.AddTutorialManager([lesson], new Dictionary<string, SceneObject> { [TutorialSceneReferences.BUY_ITEM_BUTTON] = buy.SceneObject });
        });
        // No lesson done yet, in this window's own save (one made before the window belongs to a run that is over;
        // the manager holds the save's list).
        SaveSystem.Instance.Data.TutorialsCompleted!.Clear();
        // Once the scene is up, as the first match enqueues it.
        manager!.EnqueueTutorial(lesson!);
        var shot = window.Shoot(45);
        lesson!.ResetRuntimeState();

        AssertPixel(shot, new Vector2(185, 262), s_button, "the buy button's upper left, inside the hole");
        AssertPixel(shot, new Vector2(355, 262), s_button, "the buy button's upper right, inside the hole");
        var dark = s_backdrop * (1f - TutorialToolTemplates.CoverColor.A);
        AssertPixel(shot, new Vector2(270, 820), dark with { A = 1f }, "far above the button, under the cover");
        AssertPixel(shot, new Vector2(60, 230), dark with { A = 1f }, "beside the button, under the cover");
        // The hand hangs below the fingertip at the button's centre: its pixels are neither button nor cover.
        int hand = 0;
        for (int y = 160; y < 235; y += 2)
            for (int x = 255; x < 300; x += 2)
            {
                var p = shot.GetPixel(x, y);
                if (!Close(p, s_button) && !Close(p, dark with { A = 1f }) && p.R > 0.6f) hand++;
            }
        Assert.True(hand > 40, $"only {hand} pixels of the finger were found");
    }
}
