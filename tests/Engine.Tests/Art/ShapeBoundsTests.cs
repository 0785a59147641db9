/*
 * Checks that the bounds a Shape reports are wide enough for painting. One test samples a grid of
 * points around each listed shape and compares the distance to the bounds with the distance to the
 * shape. The other paints a bounded and an unbounded form of the same picture and expects equal
 * pixels.
 */
using System.Numerics;
using Engine.Art;
using Xunit;

namespace Engine.Tests.Art;

public sealed class ShapeBoundsTests
{
    /// <summary>
    /// Passes only names to the theory, and the test looks the shape up again. A new dictionary
    /// entry is therefore tested without further changes.
    /// </summary>
    public static TheoryData<string> Shapes() => new(s_shapes.Keys);

    static readonly Dictionary<string, Shape> s_shapes = new()
    {
        ["circle"] = Shape.Circle(new Vector2(20, 30), 8),
        ["rounded box"] = Shape.Box(new Vector2(32, 32), new Vector2(30, 12), 5),
        ["capsule"] = Shape.Capsule(new Vector2(5, 50), new Vector2(40, 10), 6),
        ["star"] = Shape.Star(new Vector2(32, 32), 20, 8),
        ["rotated box"] = Shape.Box(new Vector2(40, 20), new Vector2(20, 6)).Rotated(35, new Vector2(32, 32)),
        ["grown and outlined"] = Shape.Circle(new Vector2(30, 30), 6).Grow(3).Outline(4),
        ["scaled union"] = (Shape.Circle(new Vector2(0.2f, 0.2f), 0.1f) | Shape.Box(new Vector2(0.7f, 0.6f), new Vector2(0.2f, 0.4f))).Scaled(64),
        ["intersection"] = Shape.Circle(new Vector2(30, 30), 15) & Shape.Box(new Vector2(40, 30), new Vector2(20, 40)),
        ["cut with a half plane"] = Shape.Circle(new Vector2(30, 30), 15) - Shape.HalfPlane(new Vector2(30, 30), Vector2.UnitX),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_point_outside_a_shapes_bounds_is_inside_it_or_within_half_a_pixel(string name)
    {
        var shape = s_shapes[name];
        var (min, max) = shape.Bounds;
        // Inverted or empty bounds are rejected.
        Assert.True(min.X < max.X && min.Y < max.Y, $"empty bounds {min}..{max}");
        for (float y = -20; y < 90; y += 0.5f)
            for (float x = -20; x < 90; x += 0.5f)
            {
                var p = new Vector2(x, y);
                // On each axis at most one of the two differences is positive, and inside the
                // bounds both clamp to zero. For the circle at (20, 30) with radius 8, tight
                // bounds start at x = 12, so the point (10, 30) is 2 outside.
                var outside = Vector2.Max(Vector2.Max(min - p, p - max), Vector2.Zero).Length();
                // Points closer than half a pixel are skipped, since a soft edge may reach that
                // far.
                if (outside >= 0.5f) Assert.True(shape.Distance(p) >= 0.5f, $"{name}: {p} is {outside} outside the bounds but {shape.Distance(p)} from the shape");
            }
    }

    [Fact]
    public void A_painted_shape_is_the_same_whether_or_not_its_bounds_are_known()
    {
        var bounded = Shape.Star(new Vector2(32, 32), 20, 8).Rotated(20, new Vector2(32, 32)) | Shape.Capsule(new Vector2(5, 5), new Vector2(60, 20), 5);
        // Intersecting with a half plane that covers everything gives the same distances with no bounds at all.
        var unbounded = bounded | (Shape.HalfPlane(new Vector2(-1000, 0), Vector2.UnitX) & Shape.HalfPlane(new Vector2(1000, 0), -Vector2.UnitX));
        var a = new TexturePainter(64, 64);
        var b = new TexturePainter(64, 64);
        a.Fill(bounded, Color.Red);
        b.Fill(unbounded, Color.Red);
        // Compared exactly, soft edge pixels included, so bounds that trimmed an edge would show
        // here.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                Assert.Equal(b[x, y], a[x, y]);
    }
}
