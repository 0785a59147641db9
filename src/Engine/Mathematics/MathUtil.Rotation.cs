using System.Numerics;

namespace Engine;

/// <summary>Math helpers in the engine's left-handed, y-up convention. Angles are in degrees.</summary>
public static partial class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler angles apply about z, then x, then y (yaw last).</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>The inverse of <see cref="FromEuler(Vector3)"/>; each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double w = q.W, qx = q.X, qy = q.Y, qz = q.Z;
        // Entries of the rotation matrix R = Ry * Rx * Rz (column vectors), in double so that
        // pitches close to straight up or down keep their yaw and roll.
        double sinX = 2.0 * (w * qx - qy * qz);
        double r02 = 2.0 * (qx * qz + w * qy), r22 = 1.0 - 2.0 * (qx * qx + qy * qy);
        double cosX = Math.Sqrt(r02 * r02 + r22 * r22);
        double x = Math.Atan2(sinX, cosX), y, z;
        if (cosX > 5e-4)
        {
            y = Math.Atan2(r02, r22);
            z = Math.Atan2(2.0 * (qx * qy + w * qz), 1.0 - 2.0 * (qx * qx + qz * qz));
        }
        else
        {
            // Pitch within 0.03 degrees of straight up or down: yaw and roll turn about the same axis, so roll goes into yaw.
            y = Math.Atan2(-2.0 * (qx * qz - w * qy), 1.0 - 2.0 * (qy * qy + qz * qz));
            z = 0.0;
        }
        return new Vector3(Wrap360((float)(x * Rad2Deg)), Wrap360((float)(y * Rad2Deg)), Wrap360((float)(z * Rad2Deg)));
    }

    static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        return a >= 359.9999f ? 0f : a;
    }

    /// <summary>A rotation whose +z points along forward and whose +y is as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns of the rotation are right, up, forward (row-vector matrices hold them as rows).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>A rotation of the given degrees about an axis; positive turns +z towards +x about +y.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    /// <summary>The smallest angle in degrees, in [0, 180], that turns a into b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        // atan2 keeps small angles precise where acos of a dot product would not.
        float sin = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(sin, MathF.Abs(d.W)) * Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shorter arc; t is clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, Clamp01(t)));

    /// <summary>Normalised linear interpolation along the shorter arc; cheaper than slerp, t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Lerp(a, b, Clamp01(t)));

    /// <summary>Turns from towards to by at most maxDegrees, never past to.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-6f) return Quaternion.Normalize(to);
        return Slerp(from, to, maxDegrees / angle);
    }
}
