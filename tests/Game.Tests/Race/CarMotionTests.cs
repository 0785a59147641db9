/*
 * Checks the car's motion rules one at a time: timed and smooth boosts, steering limits, oil
 * slides and the speed formula. The constructor places a fresh car without a driver on a road for
 * every test case, so the tests steer and accelerate it by direct calls. Frames are then stepped
 * by hand, often at exactly 1/60 s, because several expected values are counted in frames.
 */
using Engine;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class CarMotionTests : IDisposable
{
    readonly RaceFixture _f = new();
    readonly CarController _car;

    public CarMotionTests()
    {
        var road = _f.Road(r => r._spawnPositionsCar = [false, false, true]);
        _car = RoadSceneParts.Car(RaceFixture.Model(), road, 2);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Stacked_timed_slow_downs_stop_the_car_but_never_drive_it_backwards_and_wear_off_on_real_time()
    {
        _car.ContinueRace();
        _f.Run(3f);
        Assert.True(_car.EndSpeed > 10f);
        var before = _car.DistanceFromRaceStart;
        // Together the two take away 1.7, which would leave a factor of 1 - 1.7 = -0.7; the end
        // speed has to stop at 0 instead of turning negative.
        _car.SpeedBoostAdd(-0.8f, 1f);
        _car.SpeedBoostAdd(-0.9f, 2f);
        float lowest = float.MaxValue, last = before;
        bool backwards = false;
        // The condition returns false on purpose, so all 60 frames run and each one is sampled.
        _f.Host.Host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, _car.EndSpeed);
            backwards |= _car.DistanceFromRaceStart < last - 0.001f;
            last = _car.DistanceFromRaceStart;
            return false;
        }, maxFrames: 60, frameTime: 1f / 60f);
        Assert.Equal(0f, lowest);
        Assert.False(backwards);
        Time.Scale = 0.5f;
        _f.Run(2.5f);
        Time.Scale = 1f;
        // Real time undid both: 2.5 s of frames at half scale is still 2.5 s of real time.
        Assert.Equal(1f, _car.TargetBoostCoef, 4);
    }

    /// <summary>
    /// The raw target is the pivot plus the input, held within 2 of the car and 5 of the line; the
    /// pivot then moves so that pivot plus input equals the held target. Input -6 from 0 is held at
    /// -2 and moves the pivot to 4. With the car at 4.5, input 2 gives 6.5, which the line limit
    /// cuts to 5, leaving the pivot at 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f)]
    [InlineData(0f, 0f, -6f, -2f, 4f)]
    [InlineData(1.5f, 0f, 2f, 2f, 0f)]
    [InlineData(0f, 4.5f, 2f, 5f, 3f)]
    [InlineData(0f, 0f, 1.2f, 1.2f, 0f)]
    public void Steering_keeps_the_target_within_two_of_the_car_and_five_of_the_line(float pivotFromCar, float measured, float input, float target, float pivot)
    {
        _car.SnapToSplineAt(_car.Position, new System.Numerics.Vector2(measured, 0f));
        _f.Host.Step(2);
        Assert.Equal(measured, _car.SplineOffsetCurrent.X, 3);
        _car.RecalculateLinePivotOffsetX();
        _car.AddLinePivotOffsetX(pivotFromCar);
        const float sensitivity = 0.02f;
        // UpdateLineOffset multiplies its two arguments, so dividing by the sensitivity first
        // makes the steering equal to the input of the test case.
        _car.UpdateLineOffset(input / sensitivity, sensitivity);
        Assert.Equal((target, pivot), (MathF.Round(_car.SplineOffsetTarget.X, 3), MathF.Round(_car.LinePivotOffsetX, 3)));
        // The same input again keeps the target where it was held.
        _car.UpdateLineOffset(input / sensitivity, sensitivity);
        Assert.Equal(target, _car.SplineOffsetTarget.X, 3);
    }

    /// <summary>
    /// The value is spread evenly over the frames: 0.5 over 0.15 s is 9 frames of about 0.0556
    /// each. After 8 frames 8/9 of it has arrived, and the extra steps at the end show that the sum
    /// does not overshoot. The target factor itself may go below zero, as -2 brings it to -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.15f)]
    [InlineData(4f, 0.15f)]
    [InlineData(-2f, 0.5f)]
    public void A_smooth_boost_adds_exactly_its_value_over_its_duration_whatever_its_size(float value, float duration)
    {
        _car.SmoothBoostAdd(value, duration);
        _f.Host.Step(1, 1f / 60f);
        float afterOne = _car.TargetBoostCoef - 1f;
        Assert.True(MathF.Abs(afterOne) < MathF.Abs(value), "the whole value came in the first frame");
        Assert.Equal(value / (duration * 60f), afterOne, 4);
        int frames = (int)MathF.Round(duration * 60f);
        _f.Host.Step(frames - 2, 1f / 60f);
        Assert.Equal(value * (frames - 1) / frames, _car.TargetBoostCoef - 1f, 3);
        _f.Host.Step(3, 1f / 60f);
        Assert.Equal(1f + value, _car.TargetBoostCoef, 4);
    }

    /// <summary>
    /// A slide lasts lost / control seconds, here 2 / 1 = 2 s, so the car still slides at 1.9 s and
    /// has recovered by 2.1 s. The cases of 0 and -1 have no usable quotient and must not start a
    /// slide.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, true)]
    [InlineData(0f, 2f, false)]
    [InlineData(-1f, 2f, false)]
    public void Oil_makes_the_car_slide_for_value_over_control_and_a_control_of_zero_or_less_gives_no_slide(float control, float lost, bool slides)
    {
        // Parameters are changed by adding, so the difference from the current value is added to
        // land on the wanted one.
        _car.AddItemMainParameter(MainParameterType.Control, control - _car.GetRuntimeParameter(MainParameterType.Control));
        _car.OnOilTrapped(lost);
        Assert.Equal(slides, _car.LostControl);
        if (!slides) return;
        _f.Run(lost / control - 0.1f);
        Assert.True(_car.LostControl);
        _f.Run(0.2f);
        Assert.False(_car.LostControl);
    }

    /// <summary>
    /// Half a second of acceleration gives acceleration * 0.5, capped at the target of 20. Damage
    /// and boost then multiply the speed, 10 * 0.5 * 1.5 = 7.5, while the cheat speed is added
    /// after them, unscaled, for 10.5.
    /// </summary>
    [Fact]
    public void Speed_moves_toward_the_target_by_the_accelerations_and_the_damage_and_boost_factors_scale_the_end_speed()
    {
        _car.SetSpeed(20f);
        _car.ChangeMoveState(MoveState.DefaultSplineFollow);
        _f.Host.Step(30, 1f / 60f);
        float acceleration = _car.GetRuntimeParameter(MainParameterType.AccelerationUp);
        Assert.Equal(MathF.Min(20f, acceleration * 0.5f), _car.CurrentSpeed, 2);
        _car.SetSpeedImmediately(10f);
        _car.UpdateHPSpeedCoef(0.5f);
        _car.SpeedBoostAdd(0.5f);
        // Skips the gradual approach to the new boost, so a single frame is enough to see the full
        // factor.
        _car.SpeedBoostApplyImmediately();
        _f.Host.Step(1, 1f / 60f);
        Assert.Equal(10f * 0.5f * 1.5f, _car.EndSpeed, 2);
        _car.SetCheatSpeedToAdd(3f);
        _f.Host.Step(1, 1f / 60f);
        Assert.Equal(10f * 0.5f * 1.5f + 3f, _car.EndSpeed, 2);
    }
}
