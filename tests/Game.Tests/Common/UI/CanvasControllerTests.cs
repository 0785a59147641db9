/*
 * Exercises UIManager and UICanvasController together: switching top-level canvases, swapping
 * child states inside a canvas, and adopting canvases from a scene. SceneUI builds a scene's
 * canvases and hands them to the manager, with an optional callback that picks the one to start
 * with; state tests call SetState on a parent canvas directly. A switch or state change takes
 * effect in ActiveCanvas or ActiveState at once, but the new canvas becomes visible only when the
 * old one has faded out. Time moves only through Step, in frames of FRAME seconds, two of which
 * cover a 0.25 s fade.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Roadforge.Common.UI;
using Xunit;
using static Roadforge.Tests.Common.UI.UIKit;

namespace Roadforge.Tests.Common.UI;

public sealed class CanvasControllerTests : IDisposable
{
    /// <summary>
    /// Counts runs of the once-only set-up, so that a repeated InitReferences or a late wake-up
    /// shows as a count above 1.
    /// </summary>
    class CountingMenu : UICanvasController
    {
        public int SetUpOnce;

        protected override void InitReferencesOnce()
        {
            base.InitReferencesOnce();
            SetUpOnce++;
        }
    }

    /// <summary>
    /// Adds nothing to its base on purpose: it exists to tell an exact type match from a match on a
    /// base type.
    /// </summary>
    sealed class SpecialMenu : CountingMenu { }

    /// <summary>
    /// Counts calls that show the canvas, which reveals a redundant or very brief show that
    /// checking visibility between frames would miss.
    /// </summary>
    sealed class MainState : UICanvasController
    {
        public int Shows;

        public override void EnableCanvas(bool active, float fadeDuration)
        {
            base.EnableCanvas(active, fadeDuration);
            if (active) Shows++;
        }
    }

    readonly GameTestHost _host = new();
    /// <summary>
    /// Field initializers run in textual order, so the host above exists before the manager is
    /// created; keep the two in this order.
    /// </summary>
    readonly UIManager _manager = CreateManager();

    public void Dispose() => _host.Dispose();

    void Step(int frames = 1) => _host.Step(frames, FRAME);

    // ---- switching top-level canvases --------------------------------------------------------

    [Theory]
    [InlineData(true, 0.25f, 2)]  // the shown canvas fades out first
    [InlineData(false, 0.25f, 0)] // nothing to wait for
    [InlineData(true, 0f, 0)]     // hidden at once
    public void A_switch_shows_the_new_canvas_once_the_old_one_faded_out_on_real_time(bool oldHasTransition, float fadeOut, int framesUntilShown)
    {
        CountingMenu menu = null!;
        PlainScreen shop = null!;
        SceneUI(root =>
        {
            menu = Canvas<CountingMenu>("Menu", root, oldHasTransition);
            shop = Canvas<PlainScreen>("Shop", root, transition: true);
        }, _ => menu);
        Step();
        // With scaled time frozen, the fades below can finish only if they run on real time.
        Time.Scale = 0f;

        _manager.SwitchCanvasTo(shop, fadeOut, 0.25f);

        // The bookkeeping changes immediately: shop is already the active canvas and menu
        // inactive, even while menu is still fading on screen.
        Assert.Same(shop, _manager.ActiveCanvas);
        Assert.False(menu.IsActive);
        for (int frame = 0; frame < framesUntilShown; frame++)
        {
            // Checked before each step, so with two frames to wait the canvas must appear on the
            // second step and not earlier.
            Assert.False(Shown(shop));
            Step();
        }
        Assert.True(Shown(shop));
        Assert.True(shop.IsActive);
        // The new canvas starts its own 0.25 s fade from zero when it appears, so it needs two
        // more frames to reach full alpha.
        Assert.Equal(0f, Alpha(shop));
        Step(2);
        Assert.Equal(1f, Alpha(shop));
        Assert.False(Shown(menu));
    }

    [Fact]
    public void Switching_to_the_active_canvas_or_to_a_child_canvas_changes_nothing()
    {
        // Both refused switches below log an error, so the host is told in advance that errors are
        // part of this test.
        _host.Host.ExpectErrors();
        CountingMenu menu = null!;
        MainState state = null!;
        SceneUI(root =>
        {
            menu = Canvas<CountingMenu>("Menu", root, transition: true);
            state = Canvas<MainState>("Main", menu.Transform);
        }, _ => menu);
        Step(3);

        _manager.SwitchCanvasTo(menu, 0.25f, 0.25f);
        Assert.True(menu.IsActive);
        // The menu is already active, so asking for it again must not restart its fade.
        Assert.False(menu.GetComponent<CanvasGroupAlphaTransition>()!.IsRunning);

        _manager.SwitchCanvasTo(state, 0.25f, 0.25f);
        // The generic overload finds the child state by type, refuses it in the same way and
        // returns null; together with the call above that makes two errors.
        Assert.Null(_manager.SwitchCanvasTo<MainState>(0f, 0f));
        var errors = _host.Host.Log.Of(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        // The state is cast to object so that both tuples have the same element types; the log
        // context must be the refused canvas itself.
        Assert.All(errors, e => Assert.Equal(
            ("Not allowed to switch canvas to sub canvas!\nIt should be switched by it's holder/parent canvas.", (object)state),
            (e.Message, e.Context)));
        Assert.Same(menu, _manager.ActiveCanvas);
        Assert.True(menu.IsActive);
        Assert.False(state.IsActive);
    }

    [Fact]
    public void The_pending_show_shows_the_canvas_switched_to_last()
    {
        CountingMenu menu = null!;
        PlainScreen shop = null!;
        SpecialMenu special = null!;
        SceneUI(root =>
        {
            menu = Canvas<CountingMenu>("Menu", root, transition: true);
            shop = Canvas<PlainScreen>("Shop", root);
            special = Canvas<SpecialMenu>("Special", root);
        }, _ => menu);
        Step();

        Assert.Same(shop, _manager.SwitchCanvasTo<PlainScreen>(0.25f, 0f));
        Step();
        // The menu is one frame into its two-frame fade and shop is still waiting to show. Shop,
        // now the active canvas, has no transition to wait for, so special shows at once.
        _manager.SwitchCanvasTo(special, 0.25f, 0f);
        Assert.True(Shown(special));
        // Three frames go past the end of the menu's fade, the moment at which the earlier switch
        // would have shown shop.
        Step(3);
        Assert.False(Shown(shop));
        Assert.Same(special, _manager.ActiveCanvas);
    }

    // ---- child states ------------------------------------------------------------------------

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_new_state_shows_after_the_old_state_faded_out(bool oldHasTransition, int framesUntilShown)
    {
        var menu = Canvas<CountingMenu>("Menu");
        var first = Canvas<OtherPlainScreen>("First", menu.Transform, oldHasTransition);
        var second = Canvas<MainState>("Second", menu.Transform, transition: true);
        // Hidden up front, so that its later appearance can only come from SetState.
        second.EnableCanvas(false);
        menu.SetState(first, 0f);
        Time.Scale = 0f;

        menu.SetState(second, 0.25f);

        Assert.Same(second, menu.ActiveState);
        Assert.False(first.IsActive);
        // The old state is inactive in both cases, but it stays visible only if it has a
        // transition to fade out with.
        Assert.Equal(oldHasTransition, Shown(first));
        for (int frame = 0; frame < framesUntilShown; frame++)
        {
            Assert.False(Shown(second));
            Step();
        }
        Assert.True(Shown(second));
        Assert.False(Shown(first));

        // Passing null leaves the parent without a state, and a zero duration hides the old one
        // immediately.
        menu.SetState(null, 0f);
        Assert.Null(menu.ActiveState);
        Assert.False(Shown(second));
    }

    [Fact]
    public void A_newer_state_cancels_the_pending_show_of_an_older_one()
    {
        var menu = Canvas<CountingMenu>("Menu");
        var first = Canvas<OtherPlainScreen>("First", menu.Transform, transition: true);
        var second = Canvas<MainState>("Second", menu.Transform, transition: true);
        var third = Canvas<OtherPlainScreen>("Third", menu.Transform);
        second.EnableCanvas(false);
        third.EnableCanvas(false);
        menu.SetState(first, 0f);

        menu.SetState(second, 0.25f);
        Step();
        menu.SetState(third, 0.25f);
        // The second state was due one frame from here; six frames leave ample time for a show
        // that was not cancelled.
        for (int frame = 0; frame < 6; frame++)
        {
            Step();
            Assert.False(Shown(second));
        }
        // The loop looks only after each frame, so the counter also rules out a show that was
        // undone within a frame.
        Assert.Equal(0, second.Shows);
        Assert.True(Shown(third));
        Assert.Same(third, menu.ActiveState);
    }

    [Fact]
    public void Showing_a_parent_shows_its_hidden_state_and_leaves_a_shown_one_alone()
    {
        var menu = Canvas<CountingMenu>("Menu");
        var state = Canvas<MainState>("Main", menu.Transform);
        menu.SetState(state, 0f);
        Assert.Equal(1, state.Shows);

        menu.EnableCanvas(false, 0f);
        // Hiding the parent leaves the state's own active flag set, which is why showing the
        // parent again makes no second call on the state.
        Assert.True(state.IsActive);
        menu.EnableCanvas(true, 0.25f);
        Assert.Equal(1, state.Shows);

        state.EnableCanvas(false);
        // Now the state itself was switched off, so showing the parent has to enable it again,
        // although the parent was active all along.
        menu.EnableCanvas(true, 0.25f);
        Assert.Equal(2, state.Shows);
        Assert.True(Shown(state));
    }

    // ---- finding, scenes, set-up ---------------------------------------------------------------

    [Fact]
    public void GetCanvas_matches_the_exact_type_and_finds_child_states()
    {
        CountingMenu menu = null!;
        SpecialMenu special = null!;
        MainState state = null!;
        SceneUI(root =>
        {
            // Special is built ahead of menu, so a lookup that accepted subclasses would return it
            // for CountingMenu.
            special = Canvas<SpecialMenu>("Special", root);
            menu = Canvas<CountingMenu>("Menu", root);
            state = Canvas<MainState>("Main", menu.Transform);
        });

        Assert.Same(menu, _manager.GetCanvas<CountingMenu>());
        Assert.Same(special, _manager.GetCanvas<SpecialMenu>());
        Assert.Same(state, _manager.GetCanvas<MainState>());
        // Even the common base type finds nothing, because the type must match exactly.
        Assert.Null(_manager.GetCanvas<UICanvasController>());
        Assert.Null(_manager.GetCanvas<PlainScreen>());
        // With a name given, a subclass is accepted: the object called Special is returned as a
        // CountingMenu. An unrelated type still gives null.
        Assert.Same(special, _manager.GetCanvas<CountingMenu>("Special"));
        Assert.Null(_manager.GetCanvas<PlainScreen>("Special"));
    }

    [Fact]
    public void Set_up_hides_and_adopts_the_scene_canvases_and_runs_each_screens_set_up_once()
    {
        var adopted = new List<UICanvasController>();
        UICanvasController.OnCreated.Add(adopted.Add, _manager);
        CountingMenu menu = null!;
        MainState state = null!;
        PlainScreen shop = null!;
        var container = SceneUI(root =>
        {
            menu = Canvas<CountingMenu>("Menu", root);
            state = Canvas<MainState>("Main", menu.Transform);
            shop = Canvas<PlainScreen>("Shop", root);
        }, _ => shop);

        // The container is only a carrier: its top-level canvases move under the manager, and then
        // it is destroyed.
        Assert.False(container.IsAlive);
        // Adoption follows the hierarchy, parent before child and then the next sibling, so the
        // order matters in this comparison.
        Assert.Equal(new UICanvasController[] { menu, state, shop }, adopted);
        Assert.Same(_manager.Transform, menu.Transform.Parent);
        Assert.Same(menu.Transform, state.Transform.Parent);
        Assert.True(state.IsChildCanvas);
        Assert.Same(menu, state.Parent<CountingMenu>());
        Assert.False(Shown(menu));
        Assert.False(menu.IsActive);
        Assert.True(Shown(shop));
        Assert.Same(shop, _manager.ActiveCanvas);

        // A second set-up, and the canvas waking later, neither registers again nor repeats the once-only part.
        menu.InitReferences();
        menu.InitAndRegister();
        _manager.SwitchCanvasTo(menu, 0f, 0f);
        Step();
        Assert.Equal(1, menu.SetUpOnce);
        Assert.Equal(3, adopted.Count);
    }

    [Fact]
    public void A_scene_change_destroys_the_adopted_canvases_and_the_next_switch_waits_for_nothing()
    {
        CountingMenu menu = null!;
        SceneUI(root => menu = Canvas<CountingMenu>("Menu", root, transition: true), _ => menu);
        Scenes.Load("Other");
        Step();
        // An adopted canvas hangs under the manager, which lives in the persistent scene, so
        // loading another scene does not remove it; OnSceneChanged does.
        Assert.True(menu.IsAlive);

        _manager.OnSceneChanged();

        Assert.False(menu.IsAlive);
        Assert.Null(_manager.ActiveCanvas);
        Assert.Null(_manager.GetCanvas<CountingMenu>());
        PlainScreen shop = null!;
        SceneUI(root => shop = Canvas<PlainScreen>("Shop", root), _ => shop);
        // The destroyed menu had a transition, yet no fade is awaited, since no active canvas
        // remains.
        Assert.True(Shown(shop));
    }

    [Fact]
    public void A_second_manager_removes_its_own_object()
    {
        var second = CreateManager();
        Assert.False(second.SceneObject.IsAlive);
        // The first manager keeps the instance slot, and the newcomer destroys its own object
        // during creation.
        Assert.Same(_manager, UIManager.instance);
        Assert.Same(Scenes.Persistent, _manager.SceneObject.Scene);
    }

    [Fact]
    public void Hidden_UI_reads_as_hidden_and_lets_no_click_through()
    {
        var clicks = 0;
        PlainScreen shop = null!;
        Button button = null!;
        SceneUI(root =>
        {
            shop = Canvas<PlainScreen>("Shop", root);
            button = Button("Buy", shop.Transform, Vector2.Zero);
        }, _ => shop);
        button.Clicked.Add(() => clicks++);
        // Worked out while the UI is visible and used for both clicks, so visibility is the only
        // difference between them.
        var center = UIGeometry.GetScreenCenter((RectTransform)button.Transform);

        Assert.True(_manager.IsVisibleUI);
        _manager.IsVisibleUI = false;
        Assert.False(_manager.IsVisibleUI);
        _host.Host.ClickAt(center);
        Assert.Equal(0, clicks);

        _manager.IsVisibleUI = true;
        Assert.True(_manager.IsVisibleUI);
        _host.Host.ClickAt(center);
        Assert.Equal(1, clicks);
    }
}
