/*
 * Checks how canvases appear and disappear through CanvasGroupAlphaTransition and
 * CanvasMovableTransition, both driven by EnableCanvas(show, duration). A test creates its own
 * host, since some need a particular screen size or safe area, and it must do so before building
 * any canvas. Calls without a duration put the canvas into a known state; the timed call that
 * follows is the one under test. Two frames of FRAME seconds make up a 0.25 s transition, so one
 * frame lands on the halfway values.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Xunit;
using static Roadforge.Tests.Common.UI.UIKit;

namespace Roadforge.Tests.Common.UI;

public sealed class CanvasTransitionTests
{
    /// <summary>
    /// The safe area ends at 2310 of 2400 pixels, which leaves a 90 pixel strip at the top.
    /// </summary>
    static readonly HeadlessOptions s_notchedPhone = new() { ScreenWidth = 1080, ScreenHeight = 2400, SafeArea = new Rect(0, 0, 1080, 2310) };

    // ---- alpha fade ------------------------------------------------------------------------

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 0.03f)]
    [InlineData(false, 0f)]
    [InlineData(false, 0.03f)]
    public void A_fade_shorter_than_a_twentieth_of_a_second_is_instant(bool show, float fade)
    {
        using var host = new GameTestHost();
        var screen = Canvas<PlainScreen>("Screen", transition: true);
        // Starts from the opposite state, so that the call under test is a real change.
        screen.EnableCanvas(!show);

        screen.EnableCanvas(show, fade);

        var group = screen.GetComponent<CanvasGroup>()!;
        Assert.Equal(show, Shown(screen));
        // Once the fade has settled the group is switched off, even when the canvas is shown at
        // alpha 1.
        Assert.False(group.Enabled);
        Assert.Equal(show ? 1f : 0f, group.Alpha);
        Assert.False(screen.GetComponent<CanvasGroupAlphaTransition>()!.IsRunning);
    }

    [Fact]
    public void A_fade_runs_on_real_time_past_a_parents_deactivation_and_restarts_from_its_start_value()
    {
        using var host = new GameTestHost();
        Time.Scale = 0f;
        var parent = SceneObject.CreateUI("Parent");
        var screen = Canvas<PlainScreen>("Screen", parent.Transform, transition: true);
        var group = screen.GetComponent<CanvasGroup>()!;

        screen.EnableCanvas(false, 0.25f);
        host.Step(1, FRAME);
        Assert.Equal(0.5f, group.Alpha);
        screen.EnableCanvas(true, 0.25f);
        // The hide had reached 0.5, but the show begins again at 0 instead of continuing from
        // there.
        Assert.Equal(0f, group.Alpha);

        host.Step(1, FRAME);
        screen.EnableCanvas(false, 0.25f);
        Assert.Equal(1f, group.Alpha);
        // Deactivating the parent in mid-fade must not stall it: the canvas still has to reach
        // zero alpha and be hidden two frames later.
        parent.SetActive(false);
        host.Step(1, FRAME);
        Assert.True(Shown(screen));
        Assert.Equal(0.5f, group.Alpha);
        host.Step(1, FRAME);
        Assert.False(Shown(screen));
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Enabled);
        Assert.False(screen.GetComponent<CanvasGroupAlphaTransition>()!.IsRunning);
    }

    // ---- slides --------------------------------------------------------------------------------

    /// <summary>A canvas whose panel (top-anchored, 100 units below the top) slides 300 units up to hide.</summary>
    static (PlainScreen Screen, RectTransform Panel) SlidingScreen(bool alphaFade, bool inSafeArea = true)
    {
        // Both are assigned inside the template's builder, which runs by the time Instantiate
        // returns.
        PlainScreen screen = null!;
        RectTransform panel = null!;
        new Template("Screen", root =>
        {
            root.AddComponent<Canvas>();
            var scaler = root.AddComponent<CanvasScaler>();
            var slide = root.AddComponent<CanvasMovableTransition>();
            var area = SceneObject.CreateUI("Safe area", root.Transform);
            ((RectTransform)area.Transform).Stretch();
            // The panel sits under this area in both cases; only the SafeArea component decides
            // whether the notch counts for its hidden position.
            if (inSafeArea) area.AddComponent<SafeArea>();
            panel = (RectTransform)SceneObject.CreateUI("Panel", area.Transform).Transform;
            panel.SetAnchorSnap(RectSnapTypes.CenterOfTopEdge);
            panel.AnchoredPosition = new Vector2(0f, -100f);
            slide._canvasScaler = scaler;
            slide._alphaFadeOnTranstion = alphaFade;
            slide._movableElements = [new UIMoveAnimationData { _elementsContainer = panel, _hideMoveDelta = new Vector2(0f, 300f) }];
            // Added last, after the transition has its scaler and elements, so the screen finds a
            // fully wired object when it is set up.
            screen = root.AddComponent<PlainScreen>();
        }, ui: true).Instantiate();
        return (screen, panel);
    }

    [Fact]
    public void A_slide_without_alpha_moves_the_elements_and_leaves_the_group_at_full_alpha()
    {
        using var host = new GameTestHost();
        var (screen, panel) = SlidingScreen(alphaFade: false);
        var group = screen.GetComponent<CanvasGroup>()!;
        screen.EnableCanvas(false);

        screen.EnableCanvas(true, 0.25f);
        // The hidden position is the resting one plus the move delta: -100 + 300 = 200. One frame
        // later the panel is halfway back, at 50.
        Assert.Equal(new Vector2(0f, 200f), panel.AnchoredPosition);
        host.Step(1, FRAME);
        Assert.Equal(new Vector2(0f, 50f), panel.AnchoredPosition);
        host.Step(1, FRAME);
        Assert.Equal(new Vector2(0f, -100f), panel.AnchoredPosition);
        // Unlike a finished alpha fade, a slide without alpha leaves the group enabled.
        Assert.True(group.Enabled);
        Assert.Equal(1f, group.Alpha);
        Assert.False(screen.GetComponent<CanvasMovableTransition>()!.IsRunning);
    }

    [Fact]
    public void A_slide_with_alpha_fades_out_and_hides_the_canvas_at_its_end()
    {
        using var host = new GameTestHost();
        var (screen, panel) = SlidingScreen(alphaFade: true);
        var group = screen.GetComponent<CanvasGroup>()!;

        screen.EnableCanvas(false, 0.25f);
        host.Step(1, FRAME);
        // The same path in reverse: halfway from -100 to 200 is 50, and alpha falls in step with
        // the movement.
        Assert.Equal(new Vector2(0f, 50f), panel.AnchoredPosition);
        Assert.Equal(0.5f, group.Alpha);
        host.Step(1, FRAME);
        Assert.False(Shown(screen));
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Enabled);
    }

    [Theory]
    [InlineData(true, 272f)]  // 90 px of notch are 72 canvas units at the 1920-unit reference height
    [InlineData(false, 200f)] // not inside a safe-area panel
    public void A_top_element_hides_beyond_the_notch(bool inSafeArea, float hiddenY)
    {
        using var host = new GameTestHost(s_notchedPhone);
        var (screen, panel) = SlidingScreen(alphaFade: true, inSafeArea);
        screen.EnableCanvas(false);

        screen.EnableCanvas(true, 0.25f);

        // Read without stepping, since the show first places the panel at its hidden position. The
        // plain offset gives 200; inside the safe area 90 * 1920 / 2400 = 72 is added.
        Assert.Equal(hiddenY, panel.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void With_no_notch_at_set_up_later_safe_area_changes_are_not_followed()
    {
        using var host = new GameTestHost(new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 2400 });
        var (screen, panel) = SlidingScreen(alphaFade: true);
        // Adds the same 90 pixel notch, but after the screen was set up; the step gives the change
        // a frame to spread.
        Screen.Set(1080, 2400, new Rect(0, 0, 1080, 2310));
        host.Step();
        screen.EnableCanvas(false);

        screen.EnableCanvas(true, 0.25f);

        // Stays at 200 and not 272, because the notch is taken into account at set-up only.
        Assert.Equal(200f, panel.AnchoredPosition.Y, 3);
    }
}
