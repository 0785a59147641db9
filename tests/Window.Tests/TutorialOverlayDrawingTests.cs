using System.Numerics;
using Engine;
using Engine.Raylib.Drawing;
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

    [WindowFact]
    public void The_steering_hint_shows_two_arrows_apart_the_hand_between_them_and_its_line_of_text()
    {
        GameContent.Load();
        CanvasGroup? hint = null;
        using var window = new TestWindow(() =>
        {
            var canvas = Canvas();
            Panel("Backdrop", canvas.Transform, Vector2.Zero, Vector2.Zero, s_backdrop).RectTransform.Stretch();
            hint = FirstFlowTemplates.HorizontalControls.Instantiate(canvas.Transform).GetComponent<CanvasGroup>();
            hint!.Alpha = 1f;
        });
        var shot = window.Shoot(30);
        ImageFiles.SavePng(shot, Path.Combine(AppContext.BaseDirectory, "screenshots", "tutorial-steering-hint.png"));
        // Count what is not backdrop in three bands: the left arrow, the right arrow and the text below them.
        int Marked(int x0, int x1, int y0, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                    if (!Close(shot.GetPixel(x, y), s_backdrop)) n++;
            return n;
        }
        // The hint stands 330 units above the bottom of the 540 x 960 view, drawn at half scale: the text on top
        // (y 295 to 345 from the bottom), the arrows below it either side of the middle (y about 225).
        Assert.True(Marked(110, 180, 200, 250) > 20, "no left arrow");
        Assert.True(Marked(360, 430, 200, 250) > 20, "no right arrow");
        Assert.True(Marked(90, 450, 300, 340) > 60, "no line of text");
        Assert.True(Marked(0, 540, 400, 960) == 0, "the hint reaches above its place");
    }
}
