/*
 * Solves ray entry analytically: a slab test in box-local space for boxes, and for spheres and
 * capsules the smallest entry distance among the end spheres and the side. Both paths first reject
 * an origin inside or on the shape, and later steps rely on that. The direction must have unit
 * length, since the quadratics leave out its squared length. On a miss, distance and normal come
 * back zero.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray first enters a world shape. A ray that starts inside (or on) a shape does not hit it.</summary>
internal static class RayShapes
{
    /// <param name="direction">Unit length.</param>
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        shape.Kind == ShapeKind.Box
            ? CastBox(shape, origin, direction, maxDistance, out distance, out normal)
            : CastRounded(shape, origin, direction, maxDistance, out distance, out normal);

    static bool CastBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToBoxLocal(origin);
        // The box axes are unit length and perpendicular, so distances along the local ray equal
        // world distances.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.Half;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;

        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        var localNormal = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            // A ray parallel to these two faces would divide by about zero; it misses unless its
            // origin lies between them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float enter = MathF.Min(t1, t2), exit = MathF.Max(t1, t2);
            // The ray is inside once it has entered all three slabs, so the latest entry gives the
            // distance and face. With hi 1, oi -5 and di 1, enter is 4, exit 6 and the normal -1.
            if (enter > near)
            {
                near = enter;
                localNormal = Vector3.Zero;
                localNormal[i] = di > 0f ? -1f : 1f;
            }
            far = MathF.Min(far, exit);
            if (near > far) return false;
        }
        if (near < 0f || near > maxDistance) return false;
        distance = near;
        normal = box.BoxDirectionToWorld(localNormal);
        return true;
    }

    static bool CastRounded(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = shape.Radius;
        if (Vector3.DistanceSquared(origin, ShapeOverlap.ClosestOnSegment(shape.A, shape.B, origin)) <= r * r) return false;

        float best = float.PositiveInfinity;
        if (Sphere(origin, direction, shape.A, r, out float t)) best = t;
        if (shape.A != shape.B)
        {
            if (Sphere(origin, direction, shape.B, r, out t)) best = MathF.Min(best, t);
            if (Side(origin, direction, shape.A, shape.B, r, out t)) best = MathF.Min(best, t);
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        var point = origin + direction * best;
        // The nearest segment point is the centre of the cap or cross-section hit, so this serves
        // both.
        normal = Vector3.Normalize(point - ShapeOverlap.ClosestOnSegment(shape.A, shape.B, point));
        return true;
    }

    static bool Sphere(Vector3 origin, Vector3 direction, Vector3 center, float r, out float t)
    {
        t = 0f;
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = Vector3.Dot(m, m) - r * r;
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry. From 5 units away, aimed at the centre with r 1: b -5, c
        // 24, disc 1, t 4.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>The round side of a capsule: the cylinder around the segment, between its ends.</summary>
    static bool Side(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float r, out float t)
    {
        t = 0f;
        var d = b - a;
        var m = origin - a;
        float md = Vector3.Dot(m, d), nd = Vector3.Dot(direction, d), dd = Vector3.Dot(d, d);
        float qa = dd - nd * nd;
        // Near zero the ray runs along the axis, where it can enter through an end sphere but not
        // the side.
        if (MathF.Abs(qa) < 1e-9f) return false;
        float qc = dd * (Vector3.Dot(m, m) - r * r) - md * md;
        float qb = dd * Vector3.Dot(m, direction) - nd * md;
        float disc = qb * qb - qa * qc;
        if (disc < 0f) return false;
        t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0f) return false;
        // Position along the axis scaled by dd, so 0 to dd spans the segment; hits beyond it are
        // left to the end spheres.
        float along = md + t * nd;
        return along >= 0f && along <= dd;
    }
}
