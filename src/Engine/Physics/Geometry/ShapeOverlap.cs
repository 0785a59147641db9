using System.Numerics;

namespace Engine.Physics;

/// <summary>How two shapes meet. Depth above 0 is penetration, below 0 a gap (never more than the true gap).
/// The normal points from the second shape toward the first, the way the first must move to get free.</summary>
internal struct Overlap
{
    public float Depth;
    public Vector3 Normal;
    public Vector3 Point;
}

/// <summary>Overlap of two world shapes: rounded against rounded by closest segment points, rounded against box
/// by the box's distance field along the segment, box against box by separating axes.</summary>
internal static class ShapeOverlap
{
    const float PARALLEL = 1e-5f;
    // An edge-against-edge axis must beat the best face axis clearly, so resting boxes keep a steady face normal.
    const float EDGE_PREFERENCE = 0.95f;
    const float EDGE_MARGIN = 1e-3f;

    public static Overlap Test(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Rounded)
            return b.Kind == ShapeKind.Rounded ? RoundedRounded(a, b) : RoundedBox(a, b);
        if (b.Kind == ShapeKind.Rounded)
        {
            var flipped = RoundedBox(b, a);
            flipped.Normal = -flipped.Normal;
            return flipped;
        }
        return BoxBox(a, b);
    }

    static Overlap RoundedRounded(in WorldShape a, in WorldShape b)
    {
        ClosestOnSegments(a.A, a.B, b.A, b.B, out var pa, out var pb);
        var d = pa - pb;
        float dist = d.Length();
        var n = dist > 1e-6f ? d / dist : Fallback(a.Center - b.Center);
        return new Overlap
        {
            Depth = a.Radius + b.Radius - dist,
            Normal = n,
            Point = (pa - n * a.Radius + pb + n * b.Radius) * 0.5f,
        };
    }

    static Overlap RoundedBox(in WorldShape a, in WorldShape box)
    {
        var p = DeepestOnSegment(box.ToBoxLocal(a.A), box.ToBoxLocal(a.B), box.Half);
        float sd = BoxDistance(p, box.Half);
        var localNormal = BoxNormal(p, box.Half);
        var n = box.BoxDirectionToWorld(localNormal);
        var surface = box.FromBoxLocal(p - localNormal * sd);
        var deepest = box.FromBoxLocal(p) - n * a.Radius;
        return new Overlap { Depth = a.Radius - sd, Normal = n, Point = (surface + deepest) * 0.5f };
    }

    static Overlap BoxBox(in WorldShape a, in WorldShape b)
    {
        var d = a.Center - b.Center;
        float best = float.PositiveInfinity;
        var normal = Vector3.UnitY;
        for (int i = 0; i < 3; i++) TryAxis(a, b, d, a.BoxAxis(i), edge: false, ref best, ref normal);
        for (int i = 0; i < 3; i++) TryAxis(a, b, d, b.BoxAxis(i), edge: false, ref best, ref normal);
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j));
            float length = axis.Length();
            if (length < PARALLEL) continue;
            TryAxis(a, b, d, axis / length, edge: true, ref best, ref normal);
        }
        return new Overlap { Depth = best, Normal = normal, Point = BoxBoxPoint(a, b) };
    }

    static void TryAxis(in WorldShape a, in WorldShape b, Vector3 d, Vector3 axis, bool edge, ref float best, ref Vector3 normal)
    {
        float dist = Vector3.Dot(d, axis);
        float overlap = Reach(a, axis) + Reach(b, axis) - MathF.Abs(dist);
        float needed = edge && best > 0f ? best * EDGE_PREFERENCE - EDGE_MARGIN : best;
        if (overlap >= needed) return;
        best = overlap;
        normal = dist >= 0f ? axis : -axis;
    }

    static float Reach(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>The mean of the corners of each box inside the other; without any, the midpoint of each centre
    /// pulled into the other box.</summary>
    static Vector3 BoxBoxPoint(in WorldShape a, in WorldShape b)
    {
        var sum = Vector3.Zero;
        int count = 0;
        AddCornersInside(a, b, ref sum, ref count);
        AddCornersInside(b, a, ref sum, ref count);
        if (count > 0) return sum / count;
        var onB = b.FromBoxLocal(Vector3.Clamp(b.ToBoxLocal(a.Center), -b.Half, b.Half));
        var onA = a.FromBoxLocal(Vector3.Clamp(a.ToBoxLocal(b.Center), -a.Half, a.Half));
        return (onA + onB) * 0.5f;
    }

    static void AddCornersInside(in WorldShape corners, in WorldShape box, ref Vector3 sum, ref int count)
    {
        var limit = box.Half + new Vector3(EDGE_MARGIN);
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * corners.Half;
            var world = corners.FromBoxLocal(local);
            var inBox = Vector3.Abs(box.ToBoxLocal(world));
            if (inBox.X <= limit.X && inBox.Y <= limit.Y && inBox.Z <= limit.Z)
            {
                sum += world;
                count++;
            }
        }
    }

    /// <summary>Signed distance from a box-local point to the box surface (negative inside).</summary>
    static float BoxDistance(Vector3 p, Vector3 half)
    {
        var q = Vector3.Abs(p) - half;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>The outward normal of the box surface nearest to a box-local point.</summary>
    static Vector3 BoxNormal(Vector3 p, Vector3 half)
    {
        var outside = p - Vector3.Clamp(p, -half, half);
        float length = outside.Length();
        if (length > 1e-7f) return outside / length;
        // Inside: the face with the least penetration.
        var q = Vector3.Abs(p) - half;
        if (q.X >= q.Y && q.X >= q.Z) return new Vector3(p.X < 0f ? -1f : 1f, 0f, 0f);
        if (q.Y >= q.Z) return new Vector3(0f, p.Y < 0f ? -1f : 1f, 0f);
        return new Vector3(0f, 0f, p.Z < 0f ? -1f : 1f);
    }

    /// <summary>The point of a box-local segment deepest in (or nearest to) the box. The signed distance of a
    /// convex box is convex along a line, so a ternary search finds it.</summary>
    static Vector3 DeepestOnSegment(Vector3 a, Vector3 b, Vector3 half)
    {
        if (Vector3.DistanceSquared(a, b) < 1e-12f) return a;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + (hi - lo) / 3f;
            float m2 = hi - (hi - lo) / 3f;
            if (BoxDistance(Vector3.Lerp(a, b, m1), half) <= BoxDistance(Vector3.Lerp(a, b, m2), half)) hi = m2;
            else lo = m1;
        }
        return Vector3.Lerp(a, b, (lo + hi) * 0.5f);
    }

    /// <summary>Closest points of two segments (either may be a point).</summary>
    static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        const float EPS = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= EPS && e <= EPS) s = t = 0f;
        else if (a <= EPS)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= EPS)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > EPS ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
    }

    static Vector3 Fallback(Vector3 d)
    {
        float length = d.Length();
        return length > 1e-6f ? d / length : Vector3.UnitY;
    }
}
