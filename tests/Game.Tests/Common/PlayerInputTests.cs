/*
 * Tests how engine touches become static PlayerInput state and signals. An InputUpdater in the
 * scene feeds PlayerInput on each host step; the first touch has its own signals, and further
 * touches raise signals that carry their index. The constructor subscribes a recorder to the
 * signals, so a test sends touches with Frame and compares the words returned by Events, in the
 * order they were raised. Because PlayerInput is static, its state and subscribers outlive a test:
 * the constructor resets the one and Dispose removes the other.
 */
using System.Numerics;
using Engine;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class PlayerInputTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly List<string> _events = new();
    readonly List<Action> _unsubscribe = new();

    public PlayerInputTests()
    {
        new SceneObject("input").AddComponent<InputUpdater>();
        Listen(PlayerInput.OnFirstTouch, "first");
        Listen(PlayerInput.OnTouchBegan, "began");
        Listen(PlayerInput.OnTouchMoved, "moved");
        Listen(PlayerInput.OnTouchEnded, "ended");
        Listen(PlayerInput.OnTouch, "touch");
        // These share the names of the first-touch signals, but the int overload appends the
        // index, so the touch at index 1 gives began1.
        Listen(PlayerInput.On2AndMoreTouchBegan, "began");
        Listen(PlayerInput.On2AndMoreTouchMoved, "moved");
        Listen(PlayerInput.On2AndMoreTouchEnded, "ended");
        PlayerInput.ResetFirstTouch();
        // Start each case with every further touch lifted.
        Frame((0, Vector2.Zero, TouchPhase.Ended));
        // Drops whatever the clean-up frame raised, so that a test sees only its own events.
        _events.Clear();
    }

    public void Dispose()
    {
        foreach (var u in _unsubscribe) u();
        _host.Dispose();
    }

    void Listen(Signal signal, string name)
    {
        // The same delegate is kept for Add and Remove; a second lambda would be a different one
        // and would stay subscribed.
        Action a = () => _events.Add(name);
        signal.Add(a);
        _unsubscribe.Add(() => signal.Remove(a));
    }

    void Listen(Signal<int> signal, string name)
    {
        Action<int> a = k => _events.Add($"{name}{k}");
        signal.Add(a);
        _unsubscribe.Add(() => signal.Remove(a));
    }

    void Frame(params (int finger, Vector2 position, TouchPhase phase)[] touches)
    {
        // All touches are queued before the one step, so they arrive in the same frame.
        foreach (var (finger, position, phase) in touches) _host.Host.InputInjector.Touch(finger, position, phase);
        _host.Step();
    }

    string Events()
    {
        var text = string.Join(" ", _events);
        // Reading empties the list, so the next call returns only what came after this one.
        _events.Clear();
        return text;
    }

    static readonly Vector2 A = new(100, 200);

    [Fact]
    public void A_tap_begins_and_ends_without_moving()
    {
        Frame((0, A, TouchPhase.Began));
        Assert.True(PlayerInput.IsOnTouch);
        Assert.Equal(new Vector3(100, 200, 0), PlayerInput.CenterTouchPos);
        Frame((0, A, TouchPhase.Ended));
        Assert.False(PlayerInput.IsOnTouch);
        Assert.Equal("first began touch ended touch", Events());
        Assert.Equal(Vector3.Zero, PlayerInput.MoveDelta);
        Assert.Equal(Vector3.Zero, PlayerInput.TouchMoveDelta);
    }

    [Fact]
    public void A_drag_reports_the_offset_from_its_start_and_the_last_frames_step()
    {
        Frame((0, new Vector2(0, 0), TouchPhase.Began));
        Frame((0, new Vector2(10, 0), TouchPhase.Moved));
        Assert.Equal(new Vector3(10, 0, 0), PlayerInput.MoveDelta);
        Frame((0, new Vector2(10, 0), TouchPhase.Stationary));
        // MoveDelta runs from the start of the drag and survives a still frame; TouchMoveDelta
        // covers one frame and falls to zero.
        Assert.Equal(new Vector3(10, 0, 0), PlayerInput.MoveDelta);
        Assert.Equal(Vector3.Zero, PlayerInput.TouchMoveDelta);
        Frame((0, new Vector2(30, 5), TouchPhase.Moved));
        Assert.Equal(new Vector3(30, 5, 0), PlayerInput.MoveDelta);
        Assert.Equal(new Vector3(20, 5, 0), PlayerInput.TouchMoveDelta);
        Assert.Equal(new Vector3(30, 5, 0), PlayerInput.LastTouchPos);
        Assert.Equal("first began touch moved touch touch moved touch", Events());

        // With no touch nothing changes.
        _host.Step(3);
        Assert.Equal("", Events());
        Assert.Equal(new Vector3(30, 5, 0), PlayerInput.LastTouchPos);
    }

    [Fact]
    public void The_first_touch_event_comes_once_until_it_is_reset()
    {
        for (int i = 0; i < 2; i++)
        {
            Frame((0, A, TouchPhase.Began));
            Frame((0, A, TouchPhase.Ended));
        }
        // The list is not drained between the checks, so the later count of 2 includes this first
        // one.
        Assert.Equal(1, _events.Count(e => e == "first"));
        PlayerInput.ResetFirstTouch();
        Frame((0, A, TouchPhase.Began));
        Assert.Equal(2, _events.Count(e => e == "first"));
    }

    [Fact]
    public void Lifting_the_second_finger_ends_it_and_clears_multi_touch()
    {
        var b = new Vector2(300, 400);
        Frame((0, A, TouchPhase.Began), (1, b, TouchPhase.Began));
        Assert.True(PlayerInput.IsMultiTouchActive);
        Assert.True(PlayerInput.IsOnMultiTouch[1]);
        Assert.Equal(new Vector3(300, 400, 0), PlayerInput.MultiCenterTouchPos[1]);
        Frame((0, A, TouchPhase.Stationary), (1, b + new Vector2(5, 0), TouchPhase.Moved));
        Assert.Equal(new Vector3(5, 0, 0), PlayerInput.MultiMoveDelta[1]);
        Frame((0, A, TouchPhase.Stationary), (1, b, TouchPhase.Ended));
        Assert.False(PlayerInput.IsMultiTouchActive);
        Assert.False(PlayerInput.IsOnMultiTouch[1]);
        Assert.True(PlayerInput.IsOnTouch);
        Assert.Equal("first began touch began1 touch moved1 touch ended1", Events());
    }

    [Fact]
    public void Lifting_the_first_finger_makes_the_other_the_first_touch_without_a_began_event()
    {
        var b = new Vector2(300, 400);
        Frame((0, A, TouchPhase.Began), (1, b, TouchPhase.Began));
        Frame((0, A, TouchPhase.Ended), (1, b, TouchPhase.Stationary));
        Events();
        // Finger 1 is now the only touch and takes the first slot in mid-hold, hence touch with no
        // began. Slot 1 is left empty and reports its end, although the finger is still down.
        Frame((1, b, TouchPhase.Stationary));
        Assert.Equal("touch ended1", Events());
        Assert.Equal(new Vector3(300, 400, 0), PlayerInput.LastTouchPos);
        Assert.False(PlayerInput.IsMultiTouchActive);
        Assert.False(PlayerInput.IsOnMultiTouch[1]);
    }

    [Fact]
    public void Only_four_touches_are_tracked()
    {
        Frame(Enumerable.Range(0, 5).Select(i => (i, new Vector2(i * 10, 0), TouchPhase.Began)).ToArray());
        Assert.Equal("first began touch began1 began2 began3", Events());
        // Finger 3 began at x = 30; the fifth touch, at x = 40, raises nothing.
        Assert.Equal(new Vector3(30, 0, 0), PlayerInput.MultiLastTouchPos[3]);
    }

    [Fact]
    public void A_cancelled_touch_ends_like_a_lifted_one()
    {
        Frame((0, A, TouchPhase.Began), (1, A, TouchPhase.Began));
        Frame((0, A, TouchPhase.Stationary), (1, A, TouchPhase.Cancelled));
        Assert.False(PlayerInput.IsOnMultiTouch[1]);
        Frame((0, A, TouchPhase.Cancelled));
        Assert.False(PlayerInput.IsOnTouch);
        // Frame by frame: first began touch began1, then touch ended1, then ended touch.
        Assert.Equal("first began touch began1 touch ended1 ended touch", Events());
    }

    [Fact]
    public void On_the_desktop_the_left_button_is_the_first_touch_and_is_reported_once()
    {
        _host.Host.ClickAt(A);
        // A mouse press counted both as a touch and as a mouse button would give each word twice.
        Assert.Equal("first began touch ended touch", Events());
        Assert.Equal(new Vector3(100, 200, 0), PlayerInput.LastTouchPos);
    }

    [Fact]
    public void The_mouse_twin_reports_a_held_button_as_moving_once_it_is_off_its_start()
    {
        // Only the twin: no updater pumps the engine's touches here.
        InputUpdater.instance!.SceneObject.Destroy();
        var injector = _host.Host.InputInjector;
        void MouseFrame()
        {
            // The step must come first so that the injected mouse state is current when
            // HandleMouse reads it.
            _host.Step();
            PlayerInput.HandleMouse();
        }
        injector.MouseMove(A);
        injector.MouseDown();
        MouseFrame();
        injector.MouseMove(A + new Vector2(4, 0));
        MouseFrame();
        // The mouse rests here, yet moved is raised again, because the position is compared with
        // the start of the press and not with the last frame.
        MouseFrame();
        Assert.Equal(new Vector3(4, 0, 0), PlayerInput.MoveDelta);
        injector.MouseUp();
        MouseFrame();
        Assert.Equal(Vector3.Zero, PlayerInput.MoveDelta);
        Assert.False(PlayerInput.IsOnTouch);
        // The release frame ends without a closing touch, unlike a lifted finger, and also clears
        // MoveDelta.
        Assert.Equal("first began touch moved touch moved touch ended", Events());
    }

    [Fact]
    public void A_second_updater_removes_its_own_object()
    {
        var second = new SceneObject("second").AddComponent<InputUpdater>();
        Assert.False(second.IsAlive);
        Assert.NotSame(second, InputUpdater.instance);
    }
}
