/*
 * Tests how mouse, touch, wheel and key input reaches Engine.Input. The first test drives a
 * MouseTouchEmulator directly, frame by frame; the others queue events on Host.InputInjector and
 * see them after the next Host.Step. The alias for Input is needed because this namespace ends in
 * the same name and would otherwise hide the class.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Input;

using Input = Engine.Input;

public sealed class InputTests : EngineTest
{
    // One frame per step: mouse x, button held, window focused, then the touch 0 phase ("-" for no touch).
    [Theory]
    [InlineData("0 up on -", "0 down on Began", "0 down on Stationary", "5 down on Moved", "5 up on Ended", "5 up on -")]
    [InlineData("0 down on Began", "3 down off Ended", "3 down off -", "3 down on Began", "3 up on Ended")]
    [InlineData("0 down off -", "0 down on Began", "2 up off Ended")]
    public void The_left_mouse_button_is_touch_zero(params string[] frames)
    {
        // One emulator serves the whole row, as each phase depends on the frames before it. Losing
        // focus ends the touch even with the button held, and getting focus back with the button
        // still down begins a new one.
        var emulator = new MouseTouchEmulator();
        foreach (var frame in frames)
        {
            var f = frame.Split(' ');
            var touch = emulator.Update(new Vector2(float.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture), 0), f[1] == "down", f[2] == "on");
            Assert.Equal(f[3], touch?.Phase.ToString() ?? "-");
        }
    }

    [Fact]
    public void A_click_through_the_host_begins_and_ends_touch_zero_at_the_point()
    {
        var point = new Vector2(100, 200);
        Host.InputInjector.MouseMove(point);
        Host.InputInjector.MouseDown();
        Host.Step();
        Assert.Equal(new Touch(0, point, Vector2.Zero, TouchPhase.Began), Assert.Single(Input.Touches));
        Assert.True(Input.GetMouseButtonDown(0));

        Host.InputInjector.MouseMove(point + new Vector2(5, 0));
        Host.Step();
        Assert.Equal(TouchPhase.Moved, Assert.Single(Input.Touches).Phase);
        Assert.Equal(new Vector2(5, 0), Input.Touches[0].DeltaPosition);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));

        // ClickAt runs its own frames: the touch has already ended here without a step from the
        // test. The next step then clears it.
        Host.ClickAt(point);
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.Touches).Phase);
        Assert.True(Input.GetMouseButtonUp(0));
        Host.Step();
        Assert.Empty(Input.Touches);
    }

    [Fact]
    public void Losing_focus_ends_the_mouse_touch_and_releases_buttons_and_keys()
    {
        Host.InputInjector.MouseDown();
        Host.InputInjector.KeyDown(Key.Space);
        Host.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.AnyKeyDown);
        Host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));

        // No mouse-up or key-up is injected, so the releases seen after the step come from the
        // loss of focus alone.
        Host.SetFocus(false);
        Host.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.Touches).Phase);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void Injected_touches_and_wheel_last_one_frame()
    {
        Host.InputInjector.Touch(3, new Vector2(10, 10), TouchPhase.Began);
        Host.InputInjector.Touch(4, new Vector2(20, 20), TouchPhase.Stationary);
        Host.InputInjector.Wheel(1.5f);
        Host.Step();
        Assert.Equal(new[] { 3, 4 }, Input.Touches.Select(t => t.FingerId));
        Assert.Equal(1.5f, Input.MouseWheel);

        // Nothing ended these touches, yet they are gone: an injected touch must be sent again for
        // each frame it should last.
        Host.Step();
        Assert.Empty(Input.Touches);
        Assert.Equal(0f, Input.MouseWheel);
    }
}
