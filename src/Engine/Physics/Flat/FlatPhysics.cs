using System.Numerics;

namespace Engine.Physics;

/// <summary>Rays against flat shapes, for pointing at things laid out in x-y planes. A ray meets a shape where it
/// crosses the shape's plane, inside the outline; a ray along the plane meets nothing. Nothing is allocated.</summary>
public static class FlatPhysics
{
    /// <summary>The nearest flat shape along a ray; equal distances go to the shape created first.</summary>
    public static bool CastRay(Vector3 origin, Vector3 direction, out FlatHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers)
    {
        hit = default;
        bool found = false;
        var shapes = PhysicsWorld.Instance.Flat.All;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!TryHit(shapes[i], origin, direction, maxDistance, layerMask, out var candidate)) continue;
            if (found && candidate.Distance >= hit.Distance) continue;
            hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>The flat shapes along a ray, nearest first (equal distances in creation order); when the buffer is
    /// too small it keeps the nearest. Returns the count.</summary>
    public static int CastRayAll(Vector3 origin, Vector3 direction, Span<FlatHit> hits, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers)
    {
        int count = 0;
        var shapes = PhysicsWorld.Instance.Flat.All;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!TryHit(shapes[i], origin, direction, maxDistance, layerMask, out var candidate)) continue;
            int at = count;
            while (at > 0 && hits[at - 1].Distance > candidate.Distance) at--;
            if (at >= hits.Length) continue;
            int last = Math.Min(count, hits.Length - 1);
            for (int j = last; j > at; j--) hits[j] = hits[j - 1];
            hits[at] = candidate;
            if (count < hits.Length) count++;
        }
        return count;
    }

    /// <summary>The nearest flat shape straight ahead (+z) of a point, at or beyond its depth.</summary>
    public static bool CastAlongZ(Vector3 from, out FlatHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers) =>
        CastRay(from, Vector3.UnitZ, out hit, maxDistance, layerMask);

    static bool TryHit(FlatShape shape, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out FlatHit hit)
    {
        hit = default;
        if (!shape.IsLive || (layerMask & (1 << (shape.Layer & 31))) == 0) return false;
        float length = direction.Length();
        if (length < 1e-12f) return false;
        var unit = direction / length;
        if (MathF.Abs(unit.Z) < 1e-9f) return false;
        shape.Refresh();
        float distance = (shape.planeZ - origin.Z) / unit.Z;
        if (distance < 0f || distance > maxDistance) return false;
        var point = origin + unit * distance;
        var flat = new Vector2(point.X, point.Y);
        if (flat.X < shape.min.X || flat.X > shape.max.X || flat.Y < shape.min.Y || flat.Y > shape.max.Y) return false;
        if (!shape.Contains(flat)) return false;
        hit = new FlatHit(shape, new Vector3(point.X, point.Y, shape.planeZ), distance);
        return true;
    }
}
