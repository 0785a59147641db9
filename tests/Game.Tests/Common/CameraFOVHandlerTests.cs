/*
 * Checks the handler that changes a camera's field of view or orthographic size, at once or over
 * time. Lens builds a camera of the chosen projection with a start value and adds the handler,
 * Value reads whichever of the two sizes applies, and the host is stepped at 60 frames a second to
 * play the changes. The tests cover how a new change, a stop or a destroy treats the one still
 * running, bounces out and back, and the bounds worked out from the screen aspect.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class CameraFOVHandlerTests : IDisposable
{
    const float DT = 1f / 60f;

    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    static CameraFOVHandler Lens(bool orthographic, float start)
    {
        var obj = new SceneObject("camera");
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        if (orthographic) camera.OrthographicSize = start;
        else camera.FieldOfView = start;
        // Created after the camera, so it takes that camera and its values.
        return obj.AddComponent<CameraFOVHandler>();
    }

    static float Value(CameraFOVHandler lens) => lens.Camera.Orthographic ? lens.CurrentOrthographicSize : lens.CurrentFOV;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_timed_change_eases_to_its_target_and_a_reset_returns_to_the_start_value(bool orthographic)
    {
        var lens = Lens(orthographic, 10f);
        if (orthographic) lens.ChangeOrthographicSize(20f, 1f, Curve.Linear());
        else lens.ChangeFOV(20f, 1f, Curve.Linear());
        // Thirty frames are half of the one-second change, so the linear curve is halfway from 10
        // to 20. Changes are stepped one frame past their length, here 61 frames for 60, so that
        // rounding in the summed time can't leave them unfinished.
        _host.Step(30, DT);
        Assert.Equal(15f, Value(lens), 3);
        _host.Step(31, DT);
        Assert.Equal(20f, Value(lens));

        if (orthographic) lens.AddOrthographicSize(5f, 0.5f, Ease.QuadOut);
        else lens.AddFOV(5f, 0.5f, Ease.QuadOut);
        _host.Step(31, DT);
        Assert.Equal(25f, Value(lens));

        if (orthographic) lens.ResetOrthographicSize(0.5f, null);
        else lens.ResetFOV(0.5f, null);
        // The reset goes back to the 10 the handler was created with, not to the 20 that stood
        // before the last addition.
        _host.Step(31, DT);
        Assert.Equal(10f, Value(lens));
    }

    [Fact]
    public void A_new_change_first_completes_the_running_one()
    {
        var lens = Lens(false, 60f);
        lens.ChangeFOV(50f, 1f, null);
        _host.Step(10, DT);
        Assert.InRange(lens.CurrentFOV, 50.5f, 59.5f);

        lens.ChangeFOV(50f, 1f, null);
        // Starting the second change finishes the first at 50 without a frame passing. The second
        // then runs from 50 to 50, so the value stays put.
        Assert.Equal(50f, lens.CurrentFOV);
        _host.Step(10, DT);
        Assert.Equal(50f, lens.CurrentFOV);

        // An instant set also ends the running change, which would overwrite it otherwise.
        lens.ChangeFOV(80f, 1f, null);
        _host.Step(5, DT);
        // The running change is completed to 80 first and the -10 is added to that, which gives
        // 70. Added to the value reached after five frames, it would end elsewhere.
        lens.AddFOV(-10f);
        _host.Step(60, DT);
        Assert.Equal(70f, lens.CurrentFOV);
        lens.ResetFOV();
        Assert.Equal(60f, lens.CurrentFOV);
    }

    [Fact]
    public void Stopping_without_completing_leaves_the_value_where_the_change_had_got_to()
    {
        var lens = Lens(true, 5f);
        lens.ChangeOrthographicSize(10f, 1f, null);
        _host.Step(30, DT);
        lens.StopChange(false);
        float stopped = lens.CurrentOrthographicSize;
        _host.Step(60, DT);
        Assert.Equal(stopped, lens.CurrentOrthographicSize);
        // Half of the way from 5 to 10 is 7.5. The range leaves room for the easing used when no
        // curve is given.
        Assert.InRange(stopped, 7f, 8f);
    }

    // Start 60 (perspective) or 5 (orthographic). An end target of 0 or less returns to the start. A leg without
    // time is instant, so the frames see the peak only to within one frame of the other leg.
    [Theory]
    [InlineData(false, 10f, 0.2f, 0.3f, -1f, 70f, 0.001f, 60f)]
    [InlineData(false, 10f, 0.2f, 0.3f, 0f, 70f, 0.001f, 60f)]
    [InlineData(false, 10f, 0.2f, 0.3f, 55f, 70f, 0.001f, 55f)]
    [InlineData(true, 2f, 0.2f, 0.3f, 0f, 7f, 0.001f, 5f)]
    [InlineData(true, 2f, 0.2f, 0.3f, -1f, 7f, 0.001f, 5f)]
    [InlineData(true, -1f, 0.2f, 0.3f, 3f, 5f, 0.001f, 3f)]
    [InlineData(false, 10f, 0f, 0.3f, -1f, 70f, 10f / 18f + 0.001f, 60f)]
    [InlineData(false, 10f, 0.2f, 0f, -1f, 70f, 10f / 12f + 0.001f, 60f)]
    public void A_bounce_goes_out_by_its_delta_and_back_to_its_end(bool orthographic, float delta, float timeIn, float timeOut, float endTarget, float peak, float peakTolerance, float end)
    {
        float start = orthographic ? 5f : 60f;
        var lens = Lens(orthographic, start);
        lens.DoBounce(delta, timeIn, timeOut, endTarget);
        // Starting from the start value matters for the bounce of -1, which goes from 5 down to 4
        // and then 3: its highest value is the 5 it began with.
        float highest = start;
        // Both legs together take at most 0.5 seconds, or 30 frames, so 40 frames see the end as
        // well. An instant leg costs up to one frame of the other: 10 / 18 for 0.3 seconds, 10 /
        // 12 for 0.2.
        for (int frame = 0; frame < 40; frame++)
        {
            _host.Step(1, DT);
            float value = Value(lens);
            // A leg of zero length must not turn into a division by zero and put NaN or infinity
            // on the camera.
            Assert.True(float.IsFinite(value));
            highest = Math.Max(highest, value);
        }
        Assert.InRange(highest, peak - peakTolerance, peak + 0.001f);
        Assert.Equal(end, Value(lens));
    }

    [Fact]
    public void A_bounce_with_no_time_for_either_leg_ends_at_once()
    {
        var lens = Lens(false, 60f);
        lens.DoBounce(10f, 0f, 0f, 45f);
        Assert.Equal(45f, lens.CurrentFOV);
        lens.DoBounce(10f, 0f, 0f, Ease.QuadIn, Ease.QuadOut, -1f);
        // The start that an end target of -1 returns to is the value when the bounce begins, here
        // 45, and not the 60 the handler was created with.
        Assert.Equal(45f, lens.CurrentFOV);
    }

    [Fact]
    public void A_bounce_with_an_ease_per_leg_peaks_between_its_legs()
    {
        var lens = Lens(false, 60f);
        lens.DoBounce(10f, 0.25f, 0.25f, Ease.QuadOut, Ease.QuadIn, -1f);
        // Each leg lasts 15 frames, so this is the turning point.
        _host.Step(15, DT);
        Assert.Equal(70f, lens.CurrentFOV, 3);
        _host.Step(16, DT);
        Assert.Equal(60f, lens.CurrentFOV);
    }

    [Fact]
    public void Bounds_and_width_sizing_follow_the_screen_aspect()
    {
        // The test screen is 1080 × 1920.
        const float aspect = 1080f / 1920f;
        var lens = Lens(true, 5f);
        lens.Camera.FieldOfView = 90f;
        // The orthographic size is half the height: 5 gives a height of 10 and a width of 10 ×
        // 0.5625. At 90 degrees the view is twice as high as it is far, so distance 3 gives 6,
        // even though the camera is orthographic.
        Assert.Equal(10f * aspect, lens.GetOrthographicBounds().X, 4);
        Assert.Equal(10f, lens.GetOrthographicBounds().Y, 4);
        Assert.Equal(6f * aspect, lens.GetFrustrumBounds(3f).X, 4);
        Assert.Equal(6f, lens.GetFrustrumBounds(3f).Y, 4);

        // The argument is the wanted width, so the size follows from it: 9 / (2 × 0.5625) = 8.
        lens.ChangeOrthographicSizeWorldX(9f);
        Assert.Equal(9f, lens.GetOrthographicBounds().X, 4);
        lens.ChangeOrthographicSizeWorldX(4.5f, 0.5f, null);
        _host.Step(31, DT);
        Assert.Equal(4.5f, lens.GetOrthographicBounds().X, 4);
    }

    [Fact]
    public void Destroying_the_handler_completes_its_change()
    {
        var lens = Lens(false, 60f);
        // Kept in a local because the handler is destroyed below while its camera lives on and is
        // checked afterwards.
        var camera = lens.Camera;
        lens.ChangeFOV(30f, 1f, null);
        _host.Step(5, DT);
        lens.Destroy();
        _host.Step(1, DT);
        Assert.Equal(30f, camera.FieldOfView);
    }
}
