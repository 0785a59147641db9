/*
 * Tests the SmoothDamp family in MathUtil, which moves a value towards a target while the caller
 * keeps the velocity between calls in a ref argument. Each simulation feeds the returned value and
 * the same velocity variable back in, step after step, and checks every step as well as the end,
 * so a brief overshoot can't hide behind a good final value. The single-call tests cover the
 * edges: a velocity too high for the gap and a frame of zero length.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Mathematics;

public sealed class SmoothDampTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(10f, -5f, 1f, 1f / 30f)]
    [InlineData(0f, 1f, 0.05f, 0.1f)]
    public void Float_converges_without_overshoot(float start, float target, float smoothTime, float dt)
    {
        float value = start, velocity = 0f, previousGap = MathF.Abs(target - start);
        // Runs for ten smoothing times plus ten spare steps, about 190 steps in the first case.
        // The last case has a step twice as long as its smoothing time, which a naive integrator
        // would not survive.
        for (int i = 0; i < (int)(smoothTime * 10f / dt) + 10; i++)
        {
            value = MathUtil.SmoothDamp(value, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            float gap = target - value;
            // Only a gap of the opposite sign counts as overshoot; landing exactly on the target
            // gives sign 0 and passes.
            Assert.True(MathF.Sign(gap) != -MathF.Sign(target - start), $"overshot to {value} at step {i}");
            Assert.True(MathF.Abs(gap) <= previousGap + 1e-6f, $"moved away at step {i}");
            previousGap = MathF.Abs(gap);
        }
        // The tolerance scales with the distance travelled: 0.01 for a move of 10.
        NumericAssert.Near(target, value, MathF.Abs(target - start) * 1e-3f);
        NumericAssert.Near(0f, velocity, 0.1f);
    }

    /// <summary>
    /// Both runs cover 0.5 s, as 5 steps of 0.1 and 50 steps of 0.01. The velocities have to agree
    /// too, or the runs would drift apart afterwards.
    /// </summary>
    [Fact]
    public void Result_does_not_depend_on_the_frame_rate()
    {
        float coarse = 0f, coarseVelocity = 0f;
        for (int i = 0; i < 5; i++) coarse = MathUtil.SmoothDamp(coarse, 10f, ref coarseVelocity, 0.5f, float.PositiveInfinity, 0.1f);
        float fine = 0f, fineVelocity = 0f;
        for (int i = 0; i < 50; i++) fine = MathUtil.SmoothDamp(fine, 10f, ref fineVelocity, 0.5f, float.PositiveInfinity, 0.01f);

        NumericAssert.Near(fine, coarse, 1e-3f);
        NumericAssert.Near(fineVelocity, coarseVelocity, 1e-3f);
    }

    [Fact]
    public void Max_speed_caps_the_speed()
    {
        float value = 0f, velocity = 0f;
        for (int i = 0; i < 60; i++)
        {
            float before = value;
            value = MathUtil.SmoothDamp(value, 1000f, ref velocity, 0.2f, 5f, 1f / 60f);
            Assert.True((value - before) * 60f <= 5f + 1e-3f, $"moved at {(value - before) * 60f} per second");
        }
        // One second at the cap would cover 5 units; the lower bound leaves room for speeding up
        // from rest.
        Assert.InRange(value, 3f, 5f);
    }

    [Fact]
    public void A_fast_incoming_velocity_stops_at_the_target_instead_of_passing_it()
    {
        // At this speed 0.1 s would cover 10 units undamped, against a gap of 1. The exact
        // comparisons below require a snap to the target with the velocity cleared.
        float velocity = 100f;
        float value = MathUtil.SmoothDamp(9f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0.1f);
        Assert.Equal(10f, value);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void A_zero_frame_time_changes_nothing()
    {
        float velocity = 3f;
        Assert.Equal(2f, MathUtil.SmoothDamp(2f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, velocity);
    }

    [Fact]
    public void Angle_goes_the_short_way_round()
    {
        float angle = 350f, velocity = 0f;
        for (int i = 0; i < 300; i++)
        {
            angle = MathUtil.SmoothDampAngle(angle, 20f, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            // The angle counts on past 360 towards 380 instead of wrapping to 20, which is why the
            // final check uses DeltaAngle.
            Assert.InRange(angle, 350f - 1e-3f, 380f + 1e-3f);
        }
        NumericAssert.Near(0f, MathUtil.DeltaAngle(angle, 20f), 1e-2f);
    }

    [Fact]
    public void Vector_converges_on_a_straight_path_without_overshoot()
    {
        var start = new Vector3(1, 2, 3);
        var target = new Vector3(-4, 7, 0);
        var value = start;
        var velocity = Vector3.Zero;
        var direction = Vector3.Normalize(target - start);
        for (int i = 0; i < 200; i++)
        {
            value = MathUtil.SmoothDamp(value, target, ref velocity, 0.25f, float.PositiveInfinity, 1f / 60f);
            var gap = target - value;
            Assert.True(Vector3.Dot(gap, direction) >= -1e-5f, $"overshot at step {i}");
            // Since direction has unit length, the length of this cross product is the sideways
            // distance from the straight line.
            NumericAssert.Near(0f, Vector3.Cross(gap, direction).Length(), 1e-4f);
        }
        NumericAssert.Near(target, value, 1e-2f);
    }
}
