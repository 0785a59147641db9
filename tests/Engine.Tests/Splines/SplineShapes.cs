using System.Numerics;
using Engine.Splines;

namespace Engine.Tests.Splines;

/// <summary>Splines with known geometry for the spline tests.</summary>
static class SplineShapes
{
    // Handle length that makes a cubic Bézier quarter closest to a circle.
    const float QuarterCircleHandle = 0.5522847f;

    public static Spline Line(Vector3 from, Vector3 to, int resolution = 16)
    {
        var spline = new Spline { Resolution = resolution };
        spline.SetPoints(new[] { from, to });
        return spline;
    }

    /// <summary>A closed loop in the ground plane, running clockwise seen from above (forward turning right).
    /// Only the out handles are given, so the in handles must mirror them.</summary>
    public static Spline BezierCircle(float radius)
    {
        var spline = new Spline { Kind = SplineKind.Bezier, Closed = true };
        spline.SetPoints(Enumerable.Range(0, 4).Select(k => new SplinePoint(CirclePoint(radius, k * MathF.PI / 2f))
        {
            TangentOut = CircleHeading(k * MathF.PI / 2f) * (QuarterCircleHandle * radius),
        }));
        return spline;
    }

    public static Spline CatmullRomCircle(float radius, int pointCount)
    {
        var spline = new Spline { Closed = true };
        spline.SetPoints(Enumerable.Range(0, pointCount).Select(k => CirclePoint(radius, k * 2f * MathF.PI / pointCount)));
        return spline;
    }

    /// <summary>An open S bend over a hill with unevenly spaced points, so the curve parameter is far from even in distance.</summary>
    public static Spline SBend(SplineKind kind = SplineKind.CatmullRom)
    {
        var spline = new Spline { Kind = kind };
        spline.SetPoints(new[]
        {
            new Vector3(0, 0, 0),
            new Vector3(2, 0, 5),
            new Vector3(10, 3, 30),
            new Vector3(-10, 1, 45),
            new Vector3(-12, 0, 80),
        });
        return spline;
    }

    /// <summary>The point at an angle round the circle, starting at +z and turning towards +x.</summary>
    public static Vector3 CirclePoint(float radius, float radians) =>
        new(radius * MathF.Sin(radians), 0f, radius * MathF.Cos(radians));

    public static Vector3 CircleHeading(float radians) => new(MathF.Cos(radians), 0f, -MathF.Sin(radians));
}
