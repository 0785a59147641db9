using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Art;

/// <summary>A 2D shape as a signed distance: negative inside, positive outside, in the units of its points
/// (pixels when painting). Shapes combine with | (union), &amp; (intersection) and - (cut away). The distances are
/// asked for every pixel of the art generated at start-up, so they are compiled optimised at once rather than
/// after the runtime's warm-up.</summary>
public sealed class Shape
{
    readonly Func<Vector2, float> _distance;

    // Where the shape can be: no point outside is closer than 0 to it. Infinite for shapes without an edge there.
    readonly Vector2 _min, _max;

    Shape(Func<Vector2, float> distance) : this(distance, new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity)) { }

    Shape(Func<Vector2, float> distance, Vector2 min, Vector2 max)
    {
        _distance = distance;
        _min = min;
        _max = max;
    }

    /// <summary>A box the shape lies inside (its points' distance is above 0 everywhere outside it); infinite
    /// where the shape is not bounded. Painting only visits the pixels near it.</summary>
    public (Vector2 Min, Vector2 Max) Bounds => (_min, _max);

    public float Distance(Vector2 point) => _distance(point);

    public static Shape Circle(Vector2 centre, float radius) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Vector2.Distance(p, centre) - radius, centre - new Vector2(radius), centre + new Vector2(radius));

    /// <summary>A ring of the given thickness centred on the circle of the given radius.</summary>
    public static Shape Ring(Vector2 centre, float radius, float thickness) => Circle(centre, radius).Outline(thickness);

    /// <summary>An axis-aligned box; <paramref name="cornerRadius"/> rounds its corners without growing it.</summary>
    public static Shape Box(Vector2 centre, Vector2 size, float cornerRadius = 0f)
    {
        var half = size * 0.5f;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, centre - half, centre + half);
    }

    /// <summary>A line from a to b with round ends, <paramref name="width"/> across.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        float lengthSquared = MathF.Max(ab.LengthSquared(), 1e-12f);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - width * 0.5f;
        }, Vector2.Min(a, b) - new Vector2(width * 0.5f), Vector2.Max(a, b) + new Vector2(width * 0.5f));
    }

    /// <summary>A closed polygon through the points, in either winding; it may be concave.</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        var corners = (Vector2[])points.Clone();
        Vector2 min = corners[0], max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => PolygonDistance(corners, p), min, max);
    }

    /// <summary>A star with its first point straight up.</summary>
    public static Shape Star(Vector2 centre, float outerRadius, float innerRadius, int points = 5)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), "A star needs at least two points.");
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = MathF.PI * 0.5f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(corners);
    }

    /// <summary>A regular polygon with a corner straight up (a hexagon for six sides).</summary>
    public static Shape RegularPolygon(Vector2 centre, float radius, int sides)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "A polygon needs at least three sides.");
        var corners = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = MathF.PI * 0.5f + i * MathF.Tau / sides;
            corners[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return Polygon(corners);
    }

    /// <summary>Everything on the side of the line through the point that the normal points away from.</summary>
    public static Shape HalfPlane(Vector2 point, Vector2 outwardNormal)
    {
        var n = Vector2.Normalize(outwardNormal);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Vector2.Dot(p - point, n));
    }

    /// <summary>Grown by the amount (shrunk when negative); growing rounds the corners.</summary>
    public Shape Grow(float amount)
    {
        var by = new Vector2(MathF.Max(amount, 0f));
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => _distance(p) - amount, _min - by, _max + by);
    }

    /// <summary>A band of the given width along the edge.</summary>
    public Shape Outline(float width)
    {
        var by = new Vector2(MathF.Max(width * 0.5f, 0f));
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(_distance(p)) - width * 0.5f, _min - by, _max + by);
    }

    /// <summary>Turned counter-clockwise by the angle about the pivot.</summary>
    public Shape Rotated(float degrees, Vector2 pivot)
    {
        float a = -degrees * MathUtil.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        // The bounds' corners turned the other way, boxed again.
        var min = new Vector2(float.NegativeInfinity);
        var max = new Vector2(float.PositiveInfinity);
        if (IsBounded)
        {
            min = new Vector2(float.PositiveInfinity);
            max = new Vector2(float.NegativeInfinity);
            foreach (var corner in new[] { _min, _max, new Vector2(_min.X, _max.Y), new Vector2(_max.X, _min.Y) })
            {
                var d = corner - pivot;
                var turned = pivot + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
                min = Vector2.Min(min, turned);
                max = Vector2.Max(max, turned);
            }
        }
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var d = p - pivot;
            return _distance(pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        }, min, max);
    }

    /// <summary>Scaled about the origin, so that shapes laid out in a unit square can fill a texture of any size.</summary>
    public Shape Scaled(float factor) => factor > 0f && IsBounded
        ? new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => _distance(p / factor) * factor, _min * factor, _max * factor)
        : new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => _distance(p / factor) * factor);

    bool IsBounded => float.IsFinite(_min.X) && float.IsFinite(_min.Y) && float.IsFinite(_max.X) && float.IsFinite(_max.Y);

    public static Shape operator |(Shape a, Shape b) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Min(a._distance(p), b._distance(p)), Vector2.Min(a._min, b._min), Vector2.Max(a._max, b._max));
    public static Shape operator &(Shape a, Shape b) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(a._distance(p), b._distance(p)), Vector2.Max(a._min, b._min), Vector2.Min(a._max, b._max));
    public static Shape operator -(Shape a, Shape b) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(a._distance(p), -b._distance(p)), a._min, a._max);

    // Distance to the nearest edge, negative inside by the even-odd rule.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float best = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var edge = v[j] - v[i];
            var w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, edge) / MathF.Max(edge.LengthSquared(), 1e-12f), 0f, 1f);
            best = MathF.Min(best, (w - edge * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < v[i].X + (p.Y - v[i].Y) / (v[j].Y - v[i].Y) * (v[j].X - v[i].X))
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(best) : MathF.Sqrt(best);
    }
}
