/*
 * Checks how mouse and touch input reaches UI objects: which target wins, what blocks or passes a
 * pointer on, and how buttons, scroll views and toggles respond. The tests queue input on the
 * host's InputInjector, and Host.Step then runs a frame that dispatches it, so a press and its
 * release are given frames of their own. Buttons made with the fixture's helper append their name
 * to the shared _clicks list, whose content and order prove the routing. PointerRecorder and
 * AnimatedButton log finer detail where clicks alone do not tell enough.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests : UIFixture
{
    /// <summary>
    /// Panels and buttons placed at zero under Root are centred here, so an offset in a click is
    /// also an offset from their centre.
    /// </summary>
    static readonly Vector2 s_center = new(540f, 960f);
    readonly List<string> _clicks = new();

    void ClickAt(Vector2 point) => Host.ClickAt(point);

    [Fact]
    public void The_topmost_target_under_the_pointer_takes_the_click()
    {
        var a = Button("A", Root, Vector2.Zero, new Vector2(200f, 200f), _clicks);
        // A covers x from 440 to 640 and B from 490 to 690. The centre lies in both, 80 to the
        // left only in A, and 120 to the right only in B.
        Button("B", Root, new Vector2(50f, 0f), new Vector2(200f, 200f), _clicks);

        ClickAt(s_center);
        ClickAt(s_center - new Vector2(80f, 0f));
        // The later sibling is drawn on top and is hit first, so this hands the centre from B to
        // A.
        a.Transform.SetAsLastSibling();
        ClickAt(s_center);
        // A finger other than the mouse's drives a pointer of its own.
        Host.InputInjector.Touch(3, s_center + new Vector2(120f, 0f), TouchPhase.Began);
        Host.Step();
        Host.InputInjector.Touch(3, s_center + new Vector2(120f, 0f), TouchPhase.Ended);
        Host.Step();

        Assert.Equal(new[] { "B", "A", "A", "B" }, _clicks);
    }

    [Fact]
    public void A_graphic_above_a_button_swallows_the_click_and_a_graphic_inside_passes_it_up()
    {
        var button = Button("Button", Root, Vector2.Zero, new Vector2(300f, 300f), _clicks);
        // The label takes no clicks itself, so a click on it climbs the hierarchy to the button.
        Panel("Label", button.Transform, Vector2.Zero, new Vector2(100f, 100f));
        // Covers the button's top strip as a sibling, not a child. A click there ends at the
        // blocker, since it has no button above it in the hierarchy; that is why three clicks
        // leave two entries.
        var blocker = Panel("Blocker", Root, new Vector2(0f, 100f), new Vector2(300f, 100f));

        ClickAt(s_center);
        ClickAt(s_center + new Vector2(0f, 100f));
        blocker.RaycastTarget = false;
        ClickAt(s_center + new Vector2(0f, 100f));

        Assert.Equal(new[] { "Button", "Button" }, _clicks);
    }

    [Theory]
    [InlineData(true, 5, "High")]
    [InlineData(false, 5, "Low")]
    [InlineData(true, -5, "Low")]
    public void Canvases_route_by_sort_order_and_only_while_their_raycaster_is_on(bool highRaycaster, int highOrder, string expected)
    {
        Button("Low", Root, Vector2.Zero, new Vector2(200f, 200f), _clicks);
        var high = CreateCanvas("HighCanvas", highOrder);
        Button("High", high.Transform, Vector2.Zero, new Vector2(200f, 200f), _clicks);
        high.GetComponent<CanvasRaycaster>()!.Enabled = highRaycaster;

        ClickAt(s_center);

        Assert.Equal(new[] { expected }, _clicks);
    }

    [Fact]
    public void A_canvas_seen_through_a_switched_off_camera_takes_no_pointers()
    {
        Button("Overlay", Root, Vector2.Zero, new Vector2(100f, 100f), _clicks);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var hud = CreateCanvas("Hud");
        hud.Mode = CanvasMode.Camera;
        hud.Camera = camera;
        Button("Hud", hud.Transform, Vector2.Zero, new Vector2(400f, 400f), _clicks);
        // 150 to the right of the centre is outside the small Overlay button but inside Hud, so
        // only Hud can answer there.
        var edge = s_center + new Vector2(150f, 0f);

        ClickAt(edge);
        camera.Enabled = false;
        // Adds nothing: with the camera off Hud is out of play and no other target lies at this
        // point. The click at the centre then reaches Overlay.
        ClickAt(edge);
        ClickAt(s_center);

        Assert.Equal(new[] { "Hud", "Overlay" }, _clicks);
        Assert.Null(UIEventSystem.Raycast(edge));
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_canvas_group_that_does_not_block_lets_pointers_through(bool blocks, bool groupEnabled, bool buttonClicked)
    {
        Button("Button", Root, Vector2.Zero, new Vector2(200f, 200f), _clicks);
        var overlay = Panel("Overlay", Root, Vector2.Zero, new Vector2(400f, 400f));
        var group = overlay.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Enabled = groupEnabled;

        ClickAt(s_center);

        Assert.Equal(buttonClicked, _clicks.Count == 1);
    }

    [Fact]
    public void A_non_interactable_group_disables_the_controls_below_it()
    {
        var panel = Rect("Panel", Root, Vector2.Zero, new Vector2(400f, 400f));
        var button = Button("Button", panel, Vector2.Zero, new Vector2(200f, 200f), _clicks);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;

        ClickAt(s_center);
        Assert.Empty(_clicks);
        // Lets the colour fade finish; before that the tint would lie between two colours and the
        // exact comparison would fail.
        Host.RunFor(0.2f);
        Assert.Equal(ControlState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.Tint);

        // A disabled group no longer holds its controls back, so the button works again without a
        // change to Interactable.
        group.Enabled = false;
        ClickAt(s_center);
        Assert.Equal(new[] { "Button" }, _clicks);
    }

    [Fact]
    public void An_invisible_forwarder_presses_the_real_button_before_raising_its_own_click()
    {
        var real = Button("Real", Root, Vector2.Zero, new Vector2(200f, 200f), _clicks);
        var cover = Panel("Invisible", Root, Vector2.Zero, new Vector2(220f, 220f));
        // A fully transparent graphic is still hit, so the cover takes the pointer in place of the
        // button below it.
        cover.Color = Color.Clear;
        var forwarder = cover.SceneObject.AddComponent<PointerForwarder>();
        forwarder.Target = real.SceneObject;
        forwarder.Clicked.Add(() => _clicks.Add("Invisible"));

        Host.InputInjector.MouseMove(s_center);
        Host.InputInjector.MouseDown();
        Host.Step();
        // The press is passed on in the same frame, so the real button shows it before any
        // release.
        Assert.True(real.IsPointerDown);
        Assert.Equal(ControlState.Pressed, real.State);
        Host.InputInjector.MouseUp();
        Host.Step();

        // The order matters: the real button's handlers have run by the time the forwarder's own
        // Clicked is raised.
        Assert.Equal(new[] { "Real", "Invisible" }, _clicks);
        Assert.False(real.IsPointerDown);
    }

    [Fact]
    public void Switched_off_the_event_system_dispatches_nothing_while_touches_flow_and_queries_answer()
    {
        var button = Button("Button", Root, Vector2.Zero, new Vector2(200f, 200f), _clicks);
        UIEventSystem.Enabled = false;

        Host.InputInjector.MouseMove(s_center);
        Host.InputInjector.MouseDown();
        Host.Step();
        // The mouse button counts as a touch, and input keeps flowing while only the dispatch to
        // UI objects is off.
        Assert.Equal(1, global::Engine.Input.TouchCount);
        Assert.True(UIEventSystem.IsPointerOverUI());
        Assert.True(UIEventSystem.IsPointerOverUI(0));
        Assert.Equal(button.SceneObject, UIEventSystem.Raycast(s_center)?.SceneObject);
        // Released before dispatch is switched on again, so no half-finished press is left to turn
        // into a click.
        Host.InputInjector.MouseUp();
        Host.Step();
        Assert.Empty(_clicks);
        Assert.Equal(ControlState.Normal, button.State);

        UIEventSystem.Enabled = true;
        ClickAt(s_center);
        Assert.Equal(new[] { "Button" }, _clicks);
        // Empty canvas does not count as UI; a point is over UI only where a target is hit.
        Assert.False(UIEventSystem.IsOverUI(new Vector2(10f, 10f)));
    }

    /// <summary>
    /// Implements the pointer and drag listener interfaces and writes them all to one list, so the
    /// order between different kinds of event can be checked as well.
    /// </summary>
    sealed class PointerRecorder : Component, IPointerDownListener, IPointerUpListener, IPointerClickListener,
        IPointerEnterListener, IPointerExitListener, IDragStartListener, IDragListener, IDragEndListener
    {
        public readonly List<(PointerEventKind Kind, int Pointer, Vector2 Position)> Events = new();

        /// <summary>
        /// Copies the id and position at the moment of the call, so an entry shows what the
        /// listener saw then.
        /// </summary>
        void Note(PointerEventKind kind, PointerEvent e) => Events.Add((kind, e.PointerId, e.Position));

        public void WhenPointerDown(PointerEvent e) => Note(PointerEventKind.Down, e);
        public void WhenPointerUp(PointerEvent e) => Note(PointerEventKind.Up, e);
        public void WhenClicked(PointerEvent e) => Note(PointerEventKind.Click, e);
        public void WhenPointerEntered(PointerEvent e) => Note(PointerEventKind.Enter, e);
        public void WhenPointerExited(PointerEvent e) => Note(PointerEventKind.Exit, e);
        public void WhenDragStarted(PointerEvent e) => Note(PointerEventKind.DragStart, e);
        public void WhenDragged(PointerEvent e) => Note(PointerEventKind.Drag, e);
        public void WhenDragEnded(PointerEvent e) => Note(PointerEventKind.DragEnd, e);
    }

    [Fact]
    public void Each_pointer_event_carries_its_pointers_id_and_position()
    {
        var recorder = Panel("Pad", Root, Vector2.Zero, new Vector2(400f, 400f)).SceneObject.AddComponent<PointerRecorder>();
        var tap = s_center + new Vector2(10f, 0f);
        var press = s_center - new Vector2(0f, 100f);
        var dragged = press + new Vector2(0f, 30f);
        var away = new Vector2(10f, 10f);

        // The mouse rests on the pad during both touches, so its Exit comes only when it moves
        // away at the end.
        Host.InputInjector.MouseMove(s_center);
        Host.Step();
        Host.InputInjector.Touch(2, tap, TouchPhase.Began);
        Host.Step();
        Host.InputInjector.Touch(2, tap, TouchPhase.Ended);
        Host.Step();
        Host.InputInjector.Touch(5, press, TouchPhase.Began);
        Host.Step();
        // Travel of 30 pixels is enough to turn the press into a drag, which starts and moves in
        // this same frame.
        Host.InputInjector.Touch(5, dragged, TouchPhase.Moved, new Vector2(0f, 30f));
        Host.Step();
        Host.InputInjector.Touch(5, dragged, TouchPhase.Ended);
        Host.Step();
        Host.InputInjector.MouseMove(away);
        Host.Step();

        const int Mouse = UIEventSystem.MousePointerId;
        // Touches raise no Enter or Exit here. DragStart carries the position where the drag was
        // recognised, not the press point. On release Up comes before DragEnd, and a pointer that
        // has dragged gives no Click.
        Assert.Equal(new (PointerEventKind, int, Vector2)[]
        {
            (PointerEventKind.Enter, Mouse, s_center),
            (PointerEventKind.Down, 2, tap),
            (PointerEventKind.Up, 2, tap),
            (PointerEventKind.Click, 2, tap),
            (PointerEventKind.Down, 5, press),
            (PointerEventKind.DragStart, 5, dragged),
            (PointerEventKind.Drag, 5, dragged),
            (PointerEventKind.Up, 5, dragged),
            (PointerEventKind.DragEnd, 5, dragged),
            (PointerEventKind.Exit, Mouse, away),
        }, recorder.Events);
    }

    /// <summary>
    /// A button that logs its state changes and pointer calls. Each override calls the base first,
    /// so a state change caused by a press is logged ahead of the "down" it belongs to.
    /// </summary>
    sealed class AnimatedButton : Button
    {
        /// <summary>
        /// C# runs field initialisers before base constructors, so the list exists however early
        /// the base class reports its first state.
        /// </summary>
        public readonly List<string> Log = new();

        protected override void WhenStateChanged(ControlState state, bool instant)
        {
            base.WhenStateChanged(state, instant);
            Log.Add(state.ToString());
        }

        public override void WhenPointerDown(PointerEvent e)
        {
            base.WhenPointerDown(e);
            Log.Add("down");
        }

        public override void WhenPointerUp(PointerEvent e)
        {
            base.WhenPointerUp(e);
            Log.Add("up");
        }
    }

    [Fact]
    public void Hover_and_press_move_a_button_through_its_states_with_a_real_time_fade()
    {
        var button = Panel("Button", Root, Vector2.Zero, new Vector2(200f, 200f)).SceneObject.AddComponent<AnimatedButton>();
        button.Colors = button.Colors with { FadeDuration = 0.1f };
        // Stops game time; the fade must still advance, as it runs on real time.
        Time.Scale = 0f;

        Host.InputInjector.MouseMove(s_center);
        Host.Step();
        Assert.Equal(ControlState.Highlighted, button.State);
        // Twice the fade time, so the tint has settled on Highlighted and the next fade starts
        // from a known colour.
        Host.RunFor(0.2f);
        Host.InputInjector.MouseDown();
        Host.Step();
        Assert.Equal(ControlState.Pressed, button.State);
        // One frame of a 0.1 s fade from highlighted toward pressed has passed.
        var expected = Color.Lerp(button.Colors.Highlighted, button.Colors.Pressed, 1f / 6f);
        Assert.Equal(expected.R, button.TargetGraphic!.Tint.R, 3);
        Host.RunFor(0.2f);
        Assert.Equal(button.Colors.Pressed, button.TargetGraphic.Tint);

        Host.InputInjector.MouseUp();
        Host.Step();
        Host.InputInjector.MouseMove(new Vector2(10f, 10f));
        Host.Step();

        // "Selected" comes last because the click left the button selected, and this shows only
        // once the pointer no longer hovers over it.
        Assert.Equal(new[] { "Normal", "Highlighted", "Pressed", "down", "Highlighted", "up", "Selected" }, button.Log);
    }

    [Fact]
    public void Dragging_moves_scroll_content_by_the_pointer_travel_times_the_drag_factor()
    {
        var view = Panel("View", Root, Vector2.Zero, new Vector2(400f, 400f));
        view.SceneObject.AddComponent<RectMask>();
        var content = Rect("Content", view.Transform, Vector2.Zero, new Vector2(400f, 1200f));
        // Anchored and pivoted at the top, the content has Y 0 when scrolled to the top and 1200 -
        // 400 = 800 at the bottom.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var item = Button("Item", content, new Vector2(0f, -100f), new Vector2(300f, 100f), _clicks);
        ((RectTransform)item.Transform).SetAnchors(new Vector2(0.5f, 1f));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = ScrollMovement.Clamped;
        scroll.Inertia = false;
        scroll.DragFactor = 2f;
        var changes = new List<Vector2>();
        scroll.ValueChanged.Add(changes.Add);
        Host.Step();
        // The normalised position runs the other way from Y: 1 is the top and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        var press = UIGeometry.GetScreenCenter((RectTransform)item.Transform);
        Host.InputInjector.MouseMove(press);
        Host.InputInjector.MouseDown();
        Host.Step();
        Assert.True(item.IsPointerDown);
        // This move only starts the drag; the content follows the travel that comes after it.
        Host.InputInjector.MouseMove(press + new Vector2(0f, 15f));
        Host.Step();
        // The scroll view took over the pointer: the item lets go.
        Assert.False(item.IsPointerDown);
        Host.InputInjector.MouseMove(press + new Vector2(0f, 45f));
        Host.Step();
        Host.InputInjector.MouseUp();
        Host.Step();

        // The drag started 15 pixels up; the next 30 pixels moved the content 60 units.
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);
        // A press that became a drag must not click the item it began on.
        Assert.Empty(_clicks);
        // 60 of the 800 units are scrolled: 1 - 60 / 800 = 0.925.
        Assert.Equal(0.925f, scroll.VerticalNormalizedPosition, 4);
        // Starting and ending the drag moved nothing, so only the one real move is reported.
        Assert.Single(changes);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
        Host.InputInjector.Wheel(1f);
        Host.Step();
        // One wheel notch up moves the content 50 units back toward its top, from 800 to 750.
        Assert.Equal(750f, content.AnchoredPosition.Y, 3);

        // Clamped: dragging far down stops with the content's top at the viewport's top.
        Host.InputInjector.MouseMove(press);
        Host.InputInjector.MouseDown();
        Host.Step();
        // A small move first, to start the drag; the long one after it then counts as travel.
        Host.InputInjector.MouseMove(press - new Vector2(0f, 20f));
        Host.Step();
        // 980 pixels at a factor of 2 would move the content 1960 units, far more than the 750
        // left, so the clamp decides the result.
        Host.InputInjector.MouseMove(press - new Vector2(0f, 1000f));
        Host.Step();
        Host.InputInjector.MouseUp();
        Host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_elastic_scroll_view_resists_overshoot_springs_back_and_coasts_after_a_fling()
    {
        var view = Panel("View", Root, Vector2.Zero, new Vector2(400f, 400f));
        var content = Rect("Content", view.Transform, Vector2.Zero, new Vector2(400f, 1200f));
        content.SetAnchors(new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        // Movement and Inertia keep their defaults, which are the elastic and coasting behaviour
        // under test.
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        Host.Step();

        // Moves the pointer back to the centre before pressing, so each gesture starts from the
        // same point wherever the last one ended.
        void Press()
        {
            Host.InputInjector.MouseMove(s_center);
            Host.InputInjector.MouseDown();
            Host.Step();
        }
        // The offset is from the screen centre, not from the last position: -20 followed by -120
        // is a travel of 100.
        void MoveBy(float y)
        {
            Host.InputInjector.MouseMove(s_center + new Vector2(0f, y));
            Host.Step();
        }
        void Release()
        {
            Host.InputInjector.MouseUp();
            Host.Step();
        }

        // Pulled 100 past its top edge, the content follows only part of the way.
        Press();
        MoveBy(-20f);
        MoveBy(-120f);
        // Free movement would put the content at -100; the resistance keeps it between -60 and
        // -20.
        Assert.InRange(content.AnchoredPosition.Y, -60f, -20f);
        Release();
        // One second is enough for the spring to bring the content back to its top edge.
        Host.RunFor(1f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // A quick flick upward keeps the content moving after the release, until it slows to a stop.
        Press();
        MoveBy(20f);
        // 60 pixels in one frame give the content the speed it coasts with after the release.
        MoveBy(80f);
        Release();
        float released = content.AnchoredPosition.Y;
        Host.RunFor(5f);
        Assert.True(content.AnchoredPosition.Y > released + 50f, $"coasted only to {content.AnchoredPosition.Y} from {released}");
        // The velocity ends at exactly zero rather than a tiny remainder, so the content comes to
        // a full stop.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Masks_clip_pointers_and_holes_in_an_inverted_mask_let_them_through()
    {
        var view = Rect("View", Root, Vector2.Zero, new Vector2(200f, 200f));
        view.SceneObject.AddComponent<RectMask>();
        // The button spans x from 590 to 790, but its mask ends at 640. The click at 700 is on the
        // button and still misses; the one at 620 is inside both.
        Button("Clipped", view, new Vector2(150f, 0f), new Vector2(200f, 200f), _clicks);
        ClickAt(s_center + new Vector2(160f, 0f));
        ClickAt(s_center + new Vector2(80f, 0f));
        Assert.Equal(new[] { "Clipped" }, _clicks);
        // Empties the log so that the last check sees only the clicks on the inverted mask.
        _clicks.Clear();

        Button("Below", Root, new Vector2(-200f, -400f), new Vector2(300f, 300f), _clicks);
        var cover = Panel("Cover", Root, Vector2.Zero, Vector2.Zero);
        cover.RectTransform.Stretch();
        var hole = Rect("Hole", Root, new Vector2(-200f, -400f), new Vector2(100f, 100f));
        // Turned, the hole holds the points where |x| + |y| is below about 70.7 from its centre.
        // (0, 65) is inside although the unturned square ends at 50, and (45, 45) is outside
        // although the unturned square would hold it, so the test fails if the rotation is
        // ignored.
        hole.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var mask = cover.SceneObject.AddComponent<InvertedMask>();
        mask.Holes.Add(hole);

        var holeCenter = s_center + new Vector2(-200f, -400f);
        ClickAt(holeCenter + new Vector2(0f, 65f)); // inside the turned square's top corner
        ClickAt(holeCenter + new Vector2(45f, 45f)); // on the button, outside the hole
        mask.PointersPassThroughHoles = false;
        // The middle of the hole, which now counts as solid cover, so the button below gets
        // nothing.
        ClickAt(holeCenter);

        Assert.Equal(new[] { "Below" }, _clicks);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var group = Root.SceneObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        // Builds a toggle with its check mark as a child graphic and logs each change as name and
        // value, so the order across both toggles can be compared.
        Toggle MakeToggle(string name, float x)
        {
            var image = Panel(name, Root, new Vector2(x, 0f), new Vector2(100f, 100f));
            var check = Panel(name + "Check", image.Transform, Vector2.Zero, new Vector2(50f, 50f));
            var toggle = image.SceneObject.AddComponent<Toggle>();
            toggle.Graphic = check;
            toggle.Group = group;
            toggle.ValueChanged.Add(on => changes.Add($"{name}:{on}"));
            return toggle;
        }
        var a = MakeToggle("A", -200f);
        var b = MakeToggle("B", 200f);
        a.IsOn = true;

        Click(b);
        // The second click tries to switch off the only toggle that is on; the group refuses, and
        // no change is reported.
        Click(b);

        // The old toggle goes off before the new one reports that it is on.
        Assert.Equal(new[] { "A:True", "A:False", "B:True" }, changes);
        Assert.False(a.IsOn);
        // The check mark follows the value: its graphic is disabled while the toggle is off.
        Assert.False(a.Graphic!.Enabled);
        Assert.True(b.Graphic!.Enabled);
        Assert.Equal(b, group.ActiveToggle);
    }
}
