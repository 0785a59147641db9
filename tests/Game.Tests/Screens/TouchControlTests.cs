/*
 * Drives a touch pad with injected fingers and checks which finger steers it, how far it reports
 * movement, and when its down and up events fire. Put injects one finger's touch and Touch also
 * steps a frame, so a frame with two fingers needs two Put calls and one step. The counters are
 * fed by listeners added in the constructor.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Screens;

public sealed class TouchControlTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly TouchControlUI _pad;
    int _downs, _ups;

    public TouchControlTests()
    {
        var canvas = ScreensKit.Canvas();
        var rect = ScreensKit.Rect("Pad", canvas.Transform, Vector2.Zero, new Vector2(1080f, 1920f));
        rect.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        _pad = rect.SceneObject.AddComponent<TouchControlUI>();
        _pad.OnDown.Add(() => _downs++);
        _pad.OnUp.Add(() => _ups++);
    }

    public void Dispose() => _host.Dispose();

    readonly Dictionary<int, Vector2> _last = new();

    void Put(int finger, Vector2 at, TouchPhase phase)
    {
        // The delta is the travel since this finger's last touch: from x 540 to x 600 gives 60.
        // Entries stay after a lift, so Began must give zero or a new touch would inherit the old
        // position.
        var delta = _last.TryGetValue(finger, out var last) && phase != TouchPhase.Began ? at - last : Vector2.Zero;
        _last[finger] = at;
        _host.Host.InputInjector.Touch(finger, at, phase, delta);
    }

    void Touch(int finger, Vector2 at, TouchPhase phase)
    {
        Put(finger, at, phase);
        _host.Step();
    }

    [Fact]
    public void The_first_finger_owns_the_pad_and_a_second_only_raises_its_lift()
    {
        var start = new Vector2(540f, 600f);
        Touch(0, start, TouchPhase.Began);
        Assert.Equal(1, _downs);
        Touch(0, start + new Vector2(60f, 0f), TouchPhase.Moved);
        Touch(0, start + new Vector2(120f, 10f), TouchPhase.Moved);
        Assert.Equal(new Vector2(120f, 10f), _pad.Movement);

        // Finger 0 is sent again in each frame as Stationary, so it stays down while finger 1
        // lands, moves and lifts.
        Put(0, start + new Vector2(120f, 10f), TouchPhase.Stationary);
        Put(1, new Vector2(200f, 900f), TouchPhase.Began);
        _host.Step();
        Put(0, start + new Vector2(120f, 10f), TouchPhase.Stationary);
        Put(1, new Vector2(300f, 900f), TouchPhase.Moved);
        _host.Step();
        Put(0, start + new Vector2(120f, 10f), TouchPhase.Stationary);
        Put(1, new Vector2(300f, 900f), TouchPhase.Ended);
        _host.Step();
        Assert.Equal(1, _downs);
        // This one up comes from finger 1; finger 0 still holds the lock and its movement of (120,
        // 10).
        Assert.Equal(1, _ups);
        Assert.True(_pad.IsLocked);
        Assert.Equal(new Vector2(120f, 10f), _pad.Movement);

        Touch(0, start + new Vector2(120f, 10f), TouchPhase.Ended);
        Assert.Equal(2, _ups);
        Assert.False(_pad.IsLocked);
        Assert.Equal(Vector2.Zero, _pad.Movement);
    }

    [Fact]
    public void Reset_restarts_steering_from_the_finger_and_the_drag_delta_is_one_frame_of_travel()
    {
        var start = new Vector2(540f, 600f);
        Touch(0, start, TouchPhase.Began);
        Touch(0, start + new Vector2(80f, 0f), TouchPhase.Moved);
        Assert.Equal(80f, _pad.DragDelta.X);
        _pad.ResetMovement();
        Assert.Equal(Vector2.Zero, _pad.Movement);
        // With the finger resting at 80, movement must stay zero: the reset moved the origin to
        // the finger.
        Touch(0, start + new Vector2(80f, 0f), TouchPhase.Stationary);
        Assert.Equal(Vector2.Zero, _pad.Movement);
        Assert.Equal(0f, _pad.DragDelta.X);
        Touch(0, start + new Vector2(50f, 0f), TouchPhase.Moved);
        // Movement counts from the reset point: 50 - 80 = -30, not 50 from the first touch.
        Assert.Equal(new Vector2(-30f, 0f), _pad.Movement);
        Assert.Equal(-30f, _pad.DragDelta.X);
    }
}
