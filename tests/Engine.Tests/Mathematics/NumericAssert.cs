/*
 * Tolerance checks for floats, vectors, colours and rotations, which fail the running test through
 * Assert.Fail with both values in the message. Overloads of Near pick the measure by type:
 * absolute difference for a float, distance for the others. A difference equal to the tolerance
 * still passes.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

/// <summary>Assertions for floating-point vectors and rotations.</summary>
static class NumericAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (off by {Vector3.Distance(expected, actual)}).");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} but got {actual} (off by {Vector2.Distance(expected, actual)}).");
    }

    public static void Near(Color expected, Color actual, float tolerance = 1e-4f)
    {
        // Treats the four channels as one vector, so small errors in several channels add up
        // against a single tolerance.
        var d = new Vector4(expected.R - actual.R, expected.G - actual.G, expected.B - actual.B, expected.A - actual.A);
        if (d.Length() > tolerance) Assert.Fail($"Expected {expected} but got {actual} (off by {d.Length()}).");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // Written as a negated comparison so that NaN fails: any comparison with NaN is false, and
        // a plain "greater than" would let it pass.
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    /// <summary>The same rotation, whichever of the two quaternion signs each uses.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = MathUtil.Angle(expected, actual);
        if (angle > toleranceDegrees)
            Assert.Fail($"Rotations differ by {angle} degrees: expected {expected}, got {actual}.");
    }
}
