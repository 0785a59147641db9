using System.Numerics;

namespace Engine;

public static partial class MathUtil
{
    /// <summary>Interpolates from a to b; t is clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>The point at t on the quadratic Bézier curve from start through the pull of middle to end.</summary>
    public static Vector3 Lerp3(Vector3 start, Vector3 middle, Vector3 end, float t)
    {
        float u = 1f - t;
        return u * u * start + 2f * u * t * middle + t * t * end;
    }

    /// <summary>Turns a towards b along the arc between their directions while their lengths blend; t clamped to [0, 1].</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float length = la + (lb - la) * t;
        var axis = Vector3.Cross(da, db);
        float dot = Vector3.Dot(da, db);
        float radians = MathF.Atan2(axis.Length(), dot) * t;
        if (axis.LengthSquared() < 1e-12f)
        {
            if (dot > 0f) return da * length;
            // Opposite directions: any perpendicular axis is as short as another.
            axis = Vector3.Cross(da, MathF.Abs(da.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        return Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians)) * length;
    }

    /// <summary>The unsigned angle in degrees between two directions, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return 0f;
        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Rad2Deg;
    }

    /// <summary>The angle from one direction to another seen about an axis, in [-180, 180]:
    /// positive when <see cref="AngleAxis"/> with that angle turns from towards to (forward to right about up is +90).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Steps current towards target by at most maxDistance, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float length = d.Length();
        return length <= maxDistance || length < 1e-9f ? target : current + d * (maxDistance / length);
    }

    /// <summary>The part of v that lies in the plane with the given normal (of any length).</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        return n2 < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    /// <summary>Mirrors a direction off a surface with the given normal (of any length).</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        return n2 < 1e-12f ? direction : direction - normal * (2f * Vector3.Dot(direction, normal) / n2);
    }

    /// <summary>v shortened to maxLength when it is longer.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float l2 = v.LengthSquared();
        return l2 > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(l2)) : v;
    }
}
