/*
 * Tests the interpolation, angle and vector helpers of MathUtil, mostly as tables of inputs and
 * expected results. Angles are in degrees. Results go through NumericAssert with a small
 * tolerance, widened to 1e-3 for most angles because wrapping and trigonometry lose more
 * precision. The rows concentrate on the edges: fractions outside 0 to 1, equal ends, zero
 * vectors, normals that are not unit length and turns across 0 or 180 degrees.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Mathematics;

public sealed class InterpolationTests
{
    [Theory]
    [InlineData(2f, 4f, 0.5f, 3f, 3f)]
    [InlineData(2f, 4f, 1.5f, 4f, 5f)]
    [InlineData(2f, 4f, -1f, 2f, 0f)]
    [InlineData(4f, 2f, 0.25f, 3.5f, 3.5f)]
    public void Lerp_clamps_and_unclamped_lerp_extrapolates(float a, float b, float t, float clamped, float unclamped)
    {
        NumericAssert.Near(clamped, MathUtil.Lerp(a, b, t));
        NumericAssert.Near(unclamped, MathUtil.LerpUnclamped(a, b, t));
    }

    /// <summary>
    /// The ends may be given in falling order: (3.5 - 4) / (2 - 4) = 0.25. Equal ends give 0
    /// instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 10f, 1f)]
    [InlineData(2f, 4f, 0f, 0f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void Inverse_lerp_finds_the_clamped_fraction(float a, float b, float value, float expected) =>
        NumericAssert.Near(expected, MathUtil.InverseLerp(a, b, value));

    /// <summary>
    /// Results lie above -180 and up to and including 180, so a half turn is positive whichever way
    /// it was given. From 350 to 10 the plain difference is -340, and one full turn more makes it
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    [InlineData(-45f, 45f, 90f)]
    public void Delta_angle_is_the_shortest_signed_turn(float current, float target, float expected) =>
        NumericAssert.Near(expected, MathUtil.DeltaAngle(current, target), 1e-3f);

    /// <summary>
    /// The result is compared through DeltaAngle, so 360 and 0 count as the same direction. From 10
    /// to 350 is a turn of -20, a quarter of which leads to 5; a fraction of 2 is clamped to the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void Lerp_angle_goes_the_short_way_round(float a, float b, float t, float expected) =>
        NumericAssert.Near(0f, MathUtil.DeltaAngle(expected, MathUtil.LerpAngle(a, b, t)), 1e-3f);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void Move_towards_steps_without_passing_the_target(float current, float target, float maxDelta, float expected)
    {
        NumericAssert.Near(expected, MathUtil.MoveTowards(current, target, maxDelta));
        // The same row runs through the vector overload along X, so both overloads must agree,
        // also when the start is already the target.
        var moved = MathUtil.MoveTowards(new Vector3(current, 0, 0), new Vector3(target, 0, 0), maxDelta);
        NumericAssert.Near(new Vector3(expected, 0, 0), moved);
    }

    /// <summary>
    /// Compared as plain numbers here: a step long enough to arrive must return the target as
    /// given, 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void Move_towards_angle_turns_the_short_way(float current, float target, float maxDelta, float expected) =>
        NumericAssert.Near(expected, MathUtil.MoveTowardsAngle(current, target, maxDelta), 1e-3f);

    /// <summary>
    /// PingPong has a period of twice the length: 7.5 with length 5 is on its way back, at 10 - 7.5
    /// = 2.5. Negative input wraps upwards for Repeat, so -1 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 5f, 2.5f, 2.5f)]
    [InlineData(-1f, 5f, 4f, 1f)]
    [InlineData(10f, 5f, 0f, 0f)]
    [InlineData(5f, 5f, 0f, 5f)]
    [InlineData(12f, 5f, 2f, 2f)]
    [InlineData(-1e-9f, 360f, 0f, 0f)]
    public void Repeat_wraps_and_ping_pong_bounces(float t, float length, float repeated, float pingPonged)
    {
        float r = MathUtil.Repeat(t, length);
        NumericAssert.Near(repeated, r, 1e-4f);
        Assert.InRange(r, 0f, length);
        // InRange accepts the upper end, but Repeat must stay below it. For -1e-9 with length 360,
        // adding the length rounds to exactly 360 in a float, which has to come out as 0.
        Assert.True(r < length);
        NumericAssert.Near(pingPonged, MathUtil.PingPong(t, length), 1e-4f);
    }

    /// <summary>
    /// The allowed difference grows with the values, so 0.5 passes at a million while 0.001 fails
    /// at 1. Near zero a small fixed allowance takes over, as nothing but 0 would be relatively
    /// close to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f + 1e-7f, true)]
    [InlineData(0f, 1e-7f, true)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-4f, false)]
    public void Approximately_compares_relative_to_size(float a, float b, bool expected) =>
        Assert.Equal(expected, MathUtil.Approximately(a, b));

    /// <summary>
    /// Rows are from, to, axis and expected degrees. Reversing the axis reverses the sign, as the
    /// second and third turns from Z show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngleCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 90f },
        { Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, -90f },
        { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY, -90f },
        { Vector3.UnitZ, new Vector3(1, 0, 1), Vector3.UnitY, 45f },
        { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, 180f },
        { Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, 90f },
        { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY, 0f },
    };

    [Theory]
    [MemberData(nameof(SignedAngleCases))]
    public void Signed_angle_is_the_turn_that_angle_axis_makes(Vector3 from, Vector3 to, Vector3 axis, float expected)
    {
        float angle = MathUtil.SignedAngle(from, to, axis);
        NumericAssert.Near(MathF.Abs(expected), MathF.Abs(angle), 1e-3f);
        // At a half turn both signs describe the same rotation, so the sign is checked only for
        // smaller angles.
        if (MathF.Abs(expected) < 179f) NumericAssert.Near(expected, angle, 1e-3f);
        NumericAssert.Near(MathF.Abs(expected), MathUtil.Angle(from, to), 1e-3f);
        // Ties SignedAngle to AngleAxis: turning from by the angle found must land on the
        // direction of to. If one changes its handedness, the other has to follow.
        NumericAssert.Near(Vector3.Normalize(to), Vector3.Transform(from, MathUtil.AngleAxis(angle, axis)));
    }

    /// <summary>
    /// Direction and length blend separately: halfway between lengths 1 and 3 is length 2. A zero
    /// vector has no direction to turn from, so that row blends in a straight line, and parallel
    /// vectors change only in length.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> VectorSlerpCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 0.5f, Vector3.Normalize(new Vector3(1, 0, 1)) },
        { Vector3.UnitZ, Vector3.UnitX * 3f, 0.5f, Vector3.Normalize(new Vector3(1, 0, 1)) * 2f },
        { Vector3.UnitZ, Vector3.UnitX, 4f, Vector3.UnitX },
        { Vector3.UnitZ, Vector3.UnitZ * 2f, 0.5f, Vector3.UnitZ * 1.5f },
        { Vector3.Zero, Vector3.UnitX, 0.5f, Vector3.UnitX * 0.5f },
    };

    [Theory]
    [MemberData(nameof(VectorSlerpCases))]
    public void Vector_slerp_turns_direction_and_blends_length(Vector3 a, Vector3 b, float t, Vector3 expected)
    {
        NumericAssert.Near(expected, MathUtil.Slerp(a, b, t));
    }

    [Fact]
    public void Vector_slerp_between_opposite_directions_keeps_its_length()
    {
        // Opposite directions have no single shortest turn, so the test accepts any sideways
        // direction. A straight blend would pass through zero here, which the length check rules
        // out.
        var half = MathUtil.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        NumericAssert.Near(1f, half.Length());
        NumericAssert.Near(0f, half.Z);
    }

    [Fact]
    public void Vector_lerp_clamps() =>
        NumericAssert.Near(new Vector3(2, 0, 0), MathUtil.Lerp(Vector3.Zero, new Vector3(2, 0, 0), 5f));

    /// <summary>
    /// The normal need not be unit length: 10 gives the same result as 1. A zero normal defines no
    /// plane and leaves the vector as it was.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 5f, 0f, 1f, 0f, 3f, 0f, 5f)]
    [InlineData(3f, 4f, 5f, 0f, 10f, 0f, 3f, 0f, 5f)]
    [InlineData(1f, 1f, 0f, 1f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, 0f, 0f, 0f, 1f, 2f, 3f)]
    public void Project_on_plane_removes_the_normal_part(float vx, float vy, float vz, float nx, float ny, float nz, float ex, float ey, float ez) =>
        NumericAssert.Near(new Vector3(ex, ey, ez), MathUtil.ProjectOnPlane(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)));

    /// <summary>
    /// Equals d - 2n(d.n)/(n.n). For (1, -1) and normal (0, 5) the dot products are -5 and 25, so y
    /// becomes -1 + 2 = 1 whatever the normal's length.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f, 0f, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(1f, -1f, 0f, 0f, 5f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, -1f, 0f, 0f, -2f)]
    public void Reflect_mirrors_off_a_normal_of_any_length(float dx, float dy, float dz, float nx, float ny, float nz, float ex, float ey, float ez) =>
        NumericAssert.Near(new Vector3(ex, ey, ez), MathUtil.Reflect(new Vector3(dx, dy, dz), new Vector3(nx, ny, nz)));

    /// <summary>
    /// (3, 4) has length 5, so a limit of 2.5 halves it. The zero vector must stay zero and not be
    /// divided by its length.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 2.5f, 1.5f, 2f)]
    [InlineData(3f, 4f, 10f, 3f, 4f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void Clamp_magnitude_shortens_only_long_vectors(float x, float y, float max, float ex, float ey) =>
        NumericAssert.Near(new Vector3(ex, ey, 0), MathUtil.ClampMagnitude(new Vector3(x, y, 0), max));

    /// <summary>
    /// The curve is only drawn towards the middle point and does not pass through it: at 0.5, y is
    /// 0.5 * 2 = 1, while the middle point is at 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]   // the start
    [InlineData(1f, 4f, 0f)]   // the end
    [InlineData(0.5f, 2f, 1f)] // a quarter of each end and half of the middle pull
    public void Lerp3_follows_the_quadratic_curve_through_the_middle_pull(float t, float ex, float ey) =>
        NumericAssert.Near(new Vector3(ex, ey, 0), MathUtil.Lerp3(Vector3.Zero, new Vector3(2, 2, 0), new Vector3(4, 0, 0), t));
}
