/*
 * Dispatches pointer input once per Process call: mouse hover first, then touches, then pointers
 * whose touch is gone, then the wheel, which relies on the hit found in the hover step. A finger's
 * PointerEvent stays in s_active while its touch lasts, then waits in s_free for the same id.
 * Raycast finds the top graphic through the shared RaycastCollector, FindTarget climbs from there
 * to a listening object, and Send calls the listeners on it. Press, Drag, Release and UpdateHover
 * keep on the PointerEvent what later frames need, such as the press target and the hovered
 * objects.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Turns this frame's touches (the mouse's touch 0 among them) and the hovering mouse into pointer
/// events for the topmost raycast target under each pointer. Runs before the every-frame moments. Switched off,
/// it dispatches nothing while touches still flow and the raycast queries still answer.</summary>
public static class UIEventSystem
{
    /// <summary>The pointer id of the hovering mouse, which raises enter and exit and wheel scrolls.</summary>
    public const int MousePointerId = -1;

    static readonly List<PointerEvent> s_active = new();
    /// <summary>
    /// Searched by finger id, not popped from the end, because PointerId is fixed when a
    /// PointerEvent is constructed.
    /// </summary>
    static readonly List<PointerEvent> s_free = new();
    static readonly RaycastCollector s_collector = new();
    static PointerEvent s_mouse = new(MousePointerId);
    static UIControl? s_selected;
    static bool s_enabled = true;

    /// <summary>
    /// These lambdas capture nothing and get the listener and event as arguments, so one stored
    /// delegate per kind serves all sends.
    /// </summary>
    static readonly Action<IPointerDownListener, PointerEvent> s_down = static (h, e) => h.WhenPointerDown(e);
    static readonly Action<IPointerUpListener, PointerEvent> s_up = static (h, e) => h.WhenPointerUp(e);
    static readonly Action<IPointerClickListener, PointerEvent> s_click = static (h, e) => h.WhenClicked(e);
    static readonly Action<IPointerEnterListener, PointerEvent> s_enter = static (h, e) => h.WhenPointerEntered(e);
    static readonly Action<IPointerExitListener, PointerEvent> s_exit = static (h, e) => h.WhenPointerExited(e);
    static readonly Action<IDragStartListener, PointerEvent> s_dragStart = static (h, e) => h.WhenDragStarted(e);
    static readonly Action<IDragListener, PointerEvent> s_drag = static (h, e) => h.WhenDragged(e);
    static readonly Action<IDragEndListener, PointerEvent> s_dragEnd = static (h, e) => h.WhenDragEnded(e);
    static readonly Action<IScrollListener, PointerEvent> s_scroll = static (h, e) => h.WhenScrolled(e);

    /// <summary>Switched off, no pointer events are dispatched and presses in progress are dropped silently.</summary>
    public static bool Enabled
    {
        get => s_enabled;
        // Only stores the flag; presses in progress are dropped when Process next runs and finds
        // it false.
        set => s_enabled = value;
    }

    /// <summary>How far (pixels) a pressed pointer travels before a drag starts.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The control pressed last; a press elsewhere clears it.</summary>
    public static UIControl? Selected
    {
        // A control destroyed while selected reads as null here, although the field still refers
        // to it.
        get => s_selected.Alive() ? s_selected : null;
        set => s_selected = value;
    }

    /// <summary>
    /// Returns the static state to its starting values without raising any event: no Up, Exit or
    /// DragEnd reaches objects that were pressed or hovered.
    /// </summary>
    internal static void Reset()
    {
        s_active.Clear();
        s_free.Clear();
        s_mouse = new PointerEvent(MousePointerId);
        s_selected = null;
        s_enabled = true;
        DragThreshold = 10f;
    }

    // ---- queries -----------------------------------------------------------------------

    /// <summary>The topmost raycast target under a screen point, on canvases whose raycaster is enabled.</summary>
    public static UIRaycastHit? Raycast(Vector2 screenPoint)
    {
        // Must come before the walk, so that hit tests see this frame's canvases and layouts and
        // not the last ones prepared.
        UIModule.PrepareGeometry();
        var layers = UIWalk.CollectLayers();
        s_collector.Begin(screenPoint, null);
        // Layers come in draw order, so walking from the last one back meets the topmost first,
        // and the first layer with a hit settles the result.
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            UIWalk.WalkLayer(layers[i], s_collector);
            if (s_collector.Top is not null) break;
        }
        return s_collector.Top;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<UIRaycastHit> results)
    {
        results.Clear();
        UIModule.PrepareGeometry();
        var layers = UIWalk.CollectLayers();
        s_collector.Begin(screenPoint, results);
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            int start = results.Count;
            UIWalk.WalkLayer(layers[i], s_collector);
            // A layer adds its hits bottom to top, so only the part just added is reversed. With
            // two hits already in the list and a layer adding a, b, c, start is 2 and the tail
            // becomes c, b, a.
            results.Reverse(start, results.Count - start);
        }
    }

    public static bool IsOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>Whether a pointer is over a raycast target now: a touch by its finger id, or the mouse.</summary>
    public static bool IsPointerOverUI(int pointerId = MousePointerId)
    {
        // Casts a fresh ray at the current input position instead of reading a stored Hit, so the
        // answer does not depend on Process having run.
        if (pointerId == MousePointerId) return Input.MousePresent && IsOverUI(Input.MousePosition);
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == pointerId) return IsOverUI(touches[i].Position);
        // A finger id with no touch this frame is over nothing.
        return false;
    }

    // ---- dispatch ----------------------------------------------------------------------

    /// <summary>The nearest object from <paramref name="from"/> upward with an enabled component taking this kind of event.</summary>
    public static SceneObject? FindTarget(SceneObject? from, PointerEventKind kind)
    {
        // The starting object itself is tested first; a null start gives null.
        for (var t = from?.Transform; t is not null; t = t.Parent)
            if (HasListener(t.SceneObject, kind)) return t.SceneObject;
        return null;
    }

    /// <summary>Hands an event to every enabled component on the object that takes it (no bubbling).
    /// False when none did.</summary>
    public static bool Send(SceneObject? target, PointerEventKind kind, PointerEvent e) => kind switch
    {
        PointerEventKind.Down => Execute(target, e, s_down),
        PointerEventKind.Up => Execute(target, e, s_up),
        PointerEventKind.Click => Execute(target, e, s_click),
        PointerEventKind.Enter => Execute(target, e, s_enter),
        PointerEventKind.Exit => Execute(target, e, s_exit),
        PointerEventKind.DragStart => Execute(target, e, s_dragStart),
        PointerEventKind.Drag => Execute(target, e, s_drag),
        PointerEventKind.DragEnd => Execute(target, e, s_dragEnd),
        _ => Execute(target, e, s_scroll),
    };

    /// <summary>
    /// Looks at the component's type, Enabled and IsAlive, not at whether a control is
    /// interactable. A UIControl with Interactable false is therefore still found and takes the
    /// press, which it then ignores, and the press does not pass to a parent. The kinds here must
    /// match those in Send, since an unlisted kind counts as Scroll in both.
    /// </summary>
    static bool HasListener(SceneObject obj, PointerEventKind kind)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            bool takes = kind switch
            {
                PointerEventKind.Down => c is IPointerDownListener,
                PointerEventKind.Up => c is IPointerUpListener,
                PointerEventKind.Click => c is IPointerClickListener,
                PointerEventKind.Enter => c is IPointerEnterListener,
                PointerEventKind.Exit => c is IPointerExitListener,
                PointerEventKind.DragStart => c is IDragStartListener,
                PointerEventKind.Drag => c is IDragListener,
                PointerEventKind.DragEnd => c is IDragEndListener,
                _ => c is IScrollListener,
            };
            if (takes) return true;
        }
        return false;
    }

    static bool Execute<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        // Checked again at the moment of sending, because a target stored at press time may have
        // been destroyed or deactivated by a later frame or by an earlier listener.
        if (!target.Alive() || !target.ActiveInHierarchy) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T listener || !comps[i].Enabled || !comps[i].IsAlive) continue;
            // Set before the call, so a listener that throws still counts as having taken the
            // event.
            any = true;
            // Catching per listener lets the remaining components on the object, and the rest of
            // the frame's dispatch, go on after one fails.
            try { call(listener, e); }
            catch (Exception ex) { Logger.Exception(ex); }
        }
        return any;
    }

    // ---- the frame ---------------------------------------------------------------------

    internal static void Process()
    {
        if (!s_enabled)
        {
            DropAll();
            return;
        }
        ProcessMouseHover();
        var touches = Input.Touches;
        // ProcessTouch sets the flag again for touches present this frame; pointers still false
        // afterwards have lost their touch.
        for (int i = 0; i < s_active.Count; i++) s_active[i].seen = false;
        for (int i = 0; i < touches.Count; i++) ProcessTouch(touches[i]);
        // A pointer whose touch vanished without ending is released without a click.
        for (int i = s_active.Count - 1; i >= 0; i--)
        {
            var p = s_active[i];
            if (p.seen) continue;
            Release(p, null, allowClick: false);
            Free(p);
        }
        ProcessWheel();
    }

    static void ProcessMouseHover()
    {
        if (!Input.MousePresent)
        {
            // Hovering nothing makes the objects the mouse was over receive their exits once; on
            // later frames the hovered list is already empty.
            UpdateHover(s_mouse, null);
            return;
        }
        var position = Input.MousePosition;
        // Taken before Position is overwritten, as it needs last frame's value.
        s_mouse.Delta = position - s_mouse.Position;
        s_mouse.Position = position;
        s_mouse.Hit = Raycast(position);
        UpdateHover(s_mouse, s_mouse.Hit?.SceneObject);
    }

    static void ProcessWheel()
    {
        float wheel = Input.MouseWheel;
        if (wheel == 0f || !Input.MousePresent) return;
        s_mouse.ScrollDelta = new Vector2(0f, wheel);
        Send(FindTarget(s_mouse.Hit?.SceneObject, PointerEventKind.Scroll), PointerEventKind.Scroll, s_mouse);
        // ScrollDelta is non-zero only while the scroll event is being sent.
        s_mouse.ScrollDelta = Vector2.Zero;
    }

    static void ProcessTouch(in Touch touch)
    {
        var p = PointerFor(touch.FingerId);
        p.seen = true;
        p.Position = touch.Position;
        p.Delta = touch.DeltaPosition;
        p.Hit = Raycast(touch.Position);
        var over = p.Hit?.SceneObject;
        // With a mouse, hovering comes from the mouse alone; bare touches enter on press and exit on release.
        bool touchHovers = !Input.MousePresent;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (touchHovers) UpdateHover(p, over);
                Press(p, over);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // Does nothing for a touch already held when dispatch was switched back on: its
                // pointer never went through Press, so IsPressed is false.
                Drag(p);
                break;
            default:
                // Counts the last movement before releasing, so a touch that crosses the drag
                // threshold in its final frame ends as a drag and not a click.
                Drag(p);
                // Phases that reach this case without being Ended still send Up, but no click.
                Release(p, over, allowClick: touch.Phase == TouchPhase.Ended);
                if (touchHovers) UpdateHover(p, null);
                Free(p);
                break;
        }
    }

    static void Press(PointerEvent p, SceneObject? over)
    {
        p.IsPressed = true;
        p.IsDragging = false;
        p.EligibleForClick = true;
        p.PressPosition = p.Position;
        // A Down listener at any height wins over a Click listener, even a nearer one. The Click
        // search is the fallback, so an object that takes only clicks can still be remembered for
        // the release.
        p.PressTarget = FindTarget(over, PointerEventKind.Down) ?? FindTarget(over, PointerEventKind.Click);
        p.DragTarget = FindTarget(over, PointerEventKind.Drag);
        // Has to precede the Down event, because UIControl.WhenPointerDown sets Selected to
        // itself; clearing afterwards would wipe the new selection.
        s_selected = null;
        Send(p.PressTarget, PointerEventKind.Down, p);
    }

    static void Drag(PointerEvent p)
    {
        if (!p.IsPressed || p.DragTarget is null) return;
        // The distance is measured from the press point, not summed along the path. With a
        // threshold of 10, a press at (100, 100) now at (106, 108) is exactly 10 away and starts
        // the drag.
        if (!p.IsDragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            p.IsDragging = true;
            p.EligibleForClick = false;
            Send(p.DragTarget, PointerEventKind.DragStart, p);
            // The pressed control lets go when another object takes over the pointer (a button in a scroll view).
            if (p.PressTarget != p.DragTarget)
            {
                Send(p.PressTarget, PointerEventKind.Up, p);
                // Cleared so that Release does not send this object a second Up.
                p.PressTarget = null;
            }
        }
        // Also runs in the frame the drag starts, so DragStart is followed at once by a Drag if
        // the pointer moved; a still pointer sends none.
        if (p.IsDragging && p.Delta != Vector2.Zero) Send(p.DragTarget, PointerEventKind.Drag, p);
    }

    static void Release(PointerEvent p, SceneObject? over, bool allowClick)
    {
        var pressed = p.PressTarget;
        Send(pressed, PointerEventKind.Up, p);
        // Compares the listening objects, not the graphics: pressing a button's label and
        // releasing over its icon still clicks when both resolve to the button.
        if (allowClick && p.EligibleForClick && pressed is not null && FindTarget(over, PointerEventKind.Click) == pressed)
            Send(pressed, PointerEventKind.Click, p);
        if (p.IsDragging) Send(p.DragTarget, PointerEventKind.DragEnd, p);
        // Comes last because the listeners called above can still read PressTarget, DragTarget and
        // IsDragging from the event.
        p.Release();
    }

    // Exits go to the objects the pointer left, enters to those it came over, each from the deepest up.
    static void UpdateHover(PointerEvent p, SceneObject? over)
    {
        var next = p.hoverScratch;
        next.Clear();
        // Holds the object under the pointer and its ancestors, deepest first; null leaves it
        // empty, so everything hovered before gets an exit. Moving from an icon to a label in the
        // same button sends Exit to the icon and Enter to the label, and nothing to the button or
        // its parents, which are in both lists.
        for (var t = over?.Transform; t is not null; t = t.Parent) next.Add(t.SceneObject);
        var previous = p.hovered;
        for (int i = 0; i < previous.Count; i++)
            if (!next.Contains(previous[i])) Send(previous[i], PointerEventKind.Exit, p);
        for (int i = 0; i < next.Count; i++)
            if (!previous.Contains(next[i])) Send(next[i], PointerEventKind.Enter, p);
        previous.Clear();
        previous.AddRange(next);
    }

    static PointerEvent PointerFor(int fingerId)
    {
        for (int i = 0; i < s_active.Count; i++)
            if (s_active[i].PointerId == fingerId) return s_active[i];
        PointerEvent? p = null;
        for (int i = 0; i < s_free.Count; i++)
        {
            if (s_free[i].PointerId != fingerId) continue;
            p = s_free[i];
            s_free.RemoveAt(i);
            break;
        }
        p ??= new PointerEvent(fingerId);
        s_active.Add(p);
        return p;
    }

    /// <summary>
    /// Moves the pointer to the free list with an empty hovered list, so the next touch with this
    /// id starts with no hover. It removes from s_active, which is why loops calling it run
    /// backwards.
    /// </summary>
    static void Free(PointerEvent p)
    {
        p.hovered.Clear();
        s_active.Remove(p);
        s_free.Add(p);
    }

    /// <summary>
    /// Runs on each Process call while dispatch is off, and clears presses and hover without
    /// telling the listeners.
    /// </summary>
    static void DropAll()
    {
        for (int i = s_active.Count - 1; i >= 0; i--)
        {
            s_active[i].Release();
            Free(s_active[i]);
        }
        s_mouse.hovered.Clear();
        s_mouse.Hit = null;
    }

    /// <summary>
    /// Visitor for raycasts, reused between queries; Begin must run before each query's first walk
    /// to drop the previous point, list and Top.
    /// </summary>
    sealed class RaycastCollector : IUIVisitor
    {
        Vector2 _point;
        List<UIRaycastHit>? _all;

        public UIRaycastHit? Top { get; private set; }

        public void Begin(Vector2 point, List<UIRaycastHit>? all)
        {
            _point = point;
            _all = all;
            Top = null;
        }

        public void Visit(Graphic graphic, in UIWalkState state)
        {
            // The flags and clip are tested first, so HitTest runs only for graphics that may take
            // the pointer at this point.
            if (!graphic.RaycastTarget || !state.ReceivesPointers || !state.BlocksRaycasts || !state.ClipContains(_point)) return;
            if (!graphic.HitTest(_point, state.Camera)) return;
            var hit = new UIRaycastHit(graphic, state.Canvas, state.Camera, _point);
            // Later visits overwrite earlier ones. Graphics are visited in draw order, so with a
            // background visited before a button over it, Top ends as the button.
            Top = hit;
            _all?.Add(hit);
        }
    }
}
