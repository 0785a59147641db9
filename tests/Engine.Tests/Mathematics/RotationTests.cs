/*
 * Pins down the rotation conventions of MathUtil: angles in degrees, a left-handed frame with Z
 * forward and Y up, and a fixed Euler order. Most checks turn the basis axes with a quaternion and
 * look at where they land, because q and -q are the same rotation and comparing components would
 * reject valid results. The interpolation tests build their inputs with AngleAxis and measure the
 * outcome with Angle, so a fault in either of those two shows up there as well.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Mathematics;

public sealed class RotationTests
{
    static readonly Vector3 Forward = Vector3.UnitZ, Right = Vector3.UnitX, Up = Vector3.UnitY;

    public static TheoryData<Vector3> EulerCases => new()
    {
        new Vector3(0, 0, 0),
        new Vector3(30, 0, 0),
        new Vector3(0, 45, 0),
        new Vector3(0, 0, 60),
        new Vector3(10, 20, 30),
        new Vector3(-30, 200, 15),
        new Vector3(45, 300, 350),
        new Vector3(-89, 10, 170),
        new Vector3(89.9f, 40, 20),
        new Vector3(89.99f, 40, 20),
        new Vector3(-89.97f, 200, 300),
        new Vector3(90, 30, 0),
        new Vector3(-90, 120, 0),
        // Pitch beyond 90 has an equivalent form with pitch below 90; only the rotation must survive.
        new Vector3(120, 10, 20),
        new Vector3(250, -40, 5),
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip(Vector3 euler)
    {
        var q = MathUtil.FromEuler(euler);
        var back = MathUtil.ToEuler(q);

        // Compares rotations, not angles, since several Euler triples can describe the same turn.
        NumericAssert.SameRotation(q, MathUtil.FromEuler(back), 0.05f);
        // InRange includes both ends, so the upper bound sits just under 360 to keep 360 itself
        // out.
        foreach (float a in new[] { back.X, back.Y, back.Z })
            Assert.InRange(a, 0f, 360f - 1e-4f);

        // Brings pitch into a signed range first: 250 becomes -110, so that case skips the angle
        // comparison below.
        float pitch = MathUtil.DeltaAngle(0, euler.X);
        // Right at straight up or down, roll folds into yaw.
        if (MathF.Abs(pitch) <= 89.9f)
        {
            // A pitch of -30 comes back as about 330 because of the range above; DeltaAngle counts
            // the two as equal.
            NumericAssert.Near(0f, MathUtil.DeltaAngle(euler.X, back.X), 0.05f);
            NumericAssert.Near(0f, MathUtil.DeltaAngle(euler.Y, back.Y), 0.05f);
            NumericAssert.Near(0f, MathUtil.DeltaAngle(euler.Z, back.Z), 0.05f);
        }
    }

    public static TheoryData<Vector3, Vector3, Vector3> EulerMeaningCases => new()
    {
        // Yaw turns forward to the right, pitch turns it down, roll turns right to up.
        { new Vector3(0, 90, 0), Forward, Right },
        { new Vector3(90, 0, 0), Forward, -Up },
        { new Vector3(0, 0, 90), Right, Up },
        // Order: roll, then pitch, then yaw. Pitch sends up to forward, yaw then sends it right.
        { new Vector3(90, 90, 0), Up, Right },
        // Roll sends right to up, pitch sends up to forward.
        { new Vector3(90, 0, 90), Right, Forward },
    };

    [Theory]
    [MemberData(nameof(EulerMeaningCases))]
    public void Euler_angles_turn_axes_in_the_fixed_order(Vector3 euler, Vector3 input, Vector3 expected) =>
        NumericAssert.Near(expected, Vector3.Transform(input, MathUtil.FromEuler(euler)));

    /// <summary>
    /// With yaw * pitch, forward is pitched down to -Up and yaw about Up leaves it there. With
    /// pitch * yaw, forward is yawed to Right, which is the pitch axis and so stays put.
    /// </summary>
    [Fact]
    public void Product_applies_the_right_operand_first()
    {
        var yaw = MathUtil.AngleAxis(90, Up);
        var pitch = MathUtil.AngleAxis(90, Right);

        NumericAssert.Near(-Up, Vector3.Transform(Forward, yaw * pitch));
        NumericAssert.Near(Right, Vector3.Transform(Forward, pitch * yaw));
    }

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Forward, Up },
        { Right, Up },
        { -Forward, Up },
        { new Vector3(1, 1, 0), Up },
        { new Vector3(0.3f, -2f, 5f), new Vector3(0.2f, 1f, 0f) },
        { Forward, Right },
        // Forward along up: any up perpendicular to forward will do.
        { Up, Up },
        { -Up, Up },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Look_rotation_points_forward_with_up_as_close_as_possible(Vector3 forward, Vector3 up)
    {
        var q = MathUtil.LookRotation(forward, up);
        var f = Vector3.Transform(Forward, q);
        var u = Vector3.Transform(Up, q);
        var r = Vector3.Transform(Right, q);

        NumericAssert.Near(Vector3.Normalize(forward), f);
        NumericAssert.Near(0f, Vector3.Dot(u, f));
        // Left-handed: right is up crossed with forward.
        NumericAssert.Near(Vector3.Cross(u, f), r);
        // The nearest possible up is the given one with its forward part removed: for forward (1,
        // 1, 0) and Up that is (-0.5, 0.5, 0) before normalizing. When up is parallel to forward
        // nothing is left, and normalizing that would give NaN, so the check is skipped.
        var wantedUp = MathUtil.ProjectOnPlane(up, forward);
        if (wantedUp.LengthSquared() > 1e-6f) NumericAssert.Near(Vector3.Normalize(wantedUp), u);
    }

    [Fact]
    public void Look_rotation_of_a_zero_forward_is_identity() =>
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero, Up));

    /// <summary>
    /// A yaw of 270 is 90 the other way. The 0.01 case guards precision: the cosine of half that
    /// angle rounds to 1 in a float, so a plain arccosine would report 0 and miss by more than the
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 90f)]
    [InlineData(0.01f, 0.01f)]
    public void Angle_between_rotations_is_the_smallest_turn(float yaw, float expected) =>
        NumericAssert.Near(expected, MathUtil.Angle(Quaternion.Identity, MathUtil.AngleAxis(yaw, Up)), 1e-3f);

    [Fact]
    public void Angle_between_rotations_ignores_the_quaternion_sign()
    {
        var q = MathUtil.FromEuler(10, 20, 30);
        NumericAssert.Near(0f, MathUtil.Angle(q, -q), 1e-3f);
    }

    [Fact]
    public void Slerp_takes_the_short_way_and_clamps()
    {
        var a = Quaternion.Identity;
        var b = MathUtil.AngleAxis(90, Up);

        NumericAssert.SameRotation(MathUtil.AngleAxis(45, Up), MathUtil.Slerp(a, b, 0.5f));
        // -b is the same rotation as b but lies over 90 degrees from a as a 4D vector. Without a
        // sign flip, the halfway point would be 135 degrees the other way round.
        NumericAssert.SameRotation(MathUtil.AngleAxis(45, Up), MathUtil.Slerp(a, -b, 0.5f));
        NumericAssert.SameRotation(b, MathUtil.Slerp(a, b, 2f));
        NumericAssert.SameRotation(a, MathUtil.Slerp(a, b, -1f));
        NumericAssert.SameRotation(b, MathUtil.Lerp(a, b, 3f));
        // Halfway, a normalized straight blend bisects the arc just as Slerp does, so 45 is the
        // right answer here; at other fractions the two can differ.
        NumericAssert.Near(45f, MathUtil.Angle(a, MathUtil.Lerp(a, -b, 0.5f)), 1e-2f);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(120f, 90f)]
    [InlineData(0f, 0f)]
    public void Rotate_towards_turns_at_most_the_given_degrees(float maxDegrees, float expectedAngle)
    {
        var from = Quaternion.Identity;
        var to = MathUtil.AngleAxis(90, Right);
        var q = MathUtil.RotateTowards(from, to, maxDegrees);

        NumericAssert.Near(expectedAngle, MathUtil.Angle(from, q), 1e-2f);
        // The angle covered and the angle left add up to 90, which holds only if the result lies
        // on the direct path. A limit of 120 stops at the target instead of going 30 past it.
        NumericAssert.Near(90f - expectedAngle, MathUtil.Angle(q, to), 1e-2f);
    }

    [Fact]
    public void Angle_axis_with_a_zero_axis_is_identity() =>
        Assert.Equal(Quaternion.Identity, MathUtil.AngleAxis(45, Vector3.Zero));
}
