/*
 * Holds the world-space form that overlap and ray tests read. The From methods split a matrix into
 * unit axes and scales, then hand over to Box or Rounded, which also compute the bounds. Kind
 * decides which fields carry meaning: the axes and Half stay zero on a rounded shape, and A, B and
 * Radius on a box, so the box-local conversions suit boxes only. Nothing here recomputes Min and
 * Max if another field is changed afterwards.
 */
using System.Numerics;

namespace Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>Every point within a radius of a segment: a sphere when the segment is a point, else a capsule.</summary>
    Rounded,
    /// <summary>An oriented box.</summary>
    Box,
}

/// <summary>A collider's shape in world space, rebuilt from its transform whenever that moves.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    // Box: unit axes and half extents along them.
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    // Rounded: segment ends (equal for a sphere) and radius.
    public Vector3 A, B;
    public float Radius;
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        // Sums how far the three half-edges reach along each world axis. A box with half extents
        // of 1, turned 45 degrees about z, reaches 0.707 + 0.707 + 0 = 1.414 on x.
        var extent = new Vector3(
            MathF.Abs(axisX.X) * half.X + MathF.Abs(axisY.X) * half.Y + MathF.Abs(axisZ.X) * half.Z,
            MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisY.Y) * half.Y + MathF.Abs(axisZ.Y) * half.Z,
            MathF.Abs(axisX.Z) * half.X + MathF.Abs(axisY.Z) * half.Y + MathF.Abs(axisZ.Z) * half.Z);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = axisX,
            AxisY = axisY,
            AxisZ = axisZ,
            Half = half,
            Min = center - extent,
            Max = center + extent,
        };
    }

    public static WorldShape Rounded(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Rounded,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    /// <summary>A box shape from a world matrix; the matrix's row lengths scale the size.</summary>
    public static WorldShape FromBox(in Matrix4x4 m, Vector3 localCenter, Vector3 size)
    {
        var center = Vector3.Transform(localCenter, m);
        var (ax, lx) = Row(m.M11, m.M12, m.M13, Vector3.UnitX);
        var (ay, ly) = Row(m.M21, m.M22, m.M23, Vector3.UnitY);
        var (az, lz) = Row(m.M31, m.M32, m.M33, Vector3.UnitZ);
        // A negative size counts as positive. Size 2 under a row length of 3 gives a half extent
        // of 3.
        var half = new Vector3(MathF.Abs(size.X) * lx, MathF.Abs(size.Y) * ly, MathF.Abs(size.Z) * lz) * 0.5f;
        return Box(center, ax, ay, az, half);
    }

    /// <summary>A capsule along one local axis (0 x, 1 y, 2 z); its height includes the end caps.</summary>
    public static WorldShape FromCapsule(in Matrix4x4 m, Vector3 localCenter, float radius, float height, int axis)
    {
        var center = Vector3.Transform(localCenter, m);
        var (ax, lx) = Row(m.M11, m.M12, m.M13, Vector3.UnitX);
        var (ay, ly) = Row(m.M21, m.M22, m.M23, Vector3.UnitY);
        var (az, lz) = Row(m.M31, m.M32, m.M33, Vector3.UnitZ);
        // An axis other than 0 or 1 means z. The larger cross scale sets the radius, because the
        // cross-section must stay round.
        var (dir, along, across) = axis switch
        {
            0 => (ax, lx, MathF.Max(ly, lz)),
            1 => (ay, ly, MathF.Max(lx, lz)),
            _ => (az, lz, MathF.Max(lx, ly)),
        };
        float r = radius * across;
        // The caps take r from either end: height 2 and r 0.5 leave 0.5 on each side of the
        // centre. A height of 2r or less clamps to 0, making a sphere.
        float halfLine = MathF.Max(0f, height * along * 0.5f - r);
        return Rounded(center - dir * halfLine, center + dir * halfLine, r);
    }

    public static WorldShape FromSphere(in Matrix4x4 m, Vector3 localCenter, float radius)
    {
        var center = Vector3.Transform(localCenter, m);
        // The shape must stay round, so the largest scale counts: row lengths 1, 2 and 3 turn
        // radius 0.5 into 1.5.
        float scale = MathF.Max(RowLength(m.M11, m.M12, m.M13), MathF.Max(RowLength(m.M21, m.M22, m.M23), RowLength(m.M31, m.M32, m.M33)));
        return Rounded(center, center, radius * scale);
    }

    static float RowLength(float x, float y, float z) => MathF.Sqrt(x * x + y * y + z * z);

    static (Vector3 Axis, float Length) Row(float x, float y, float z, Vector3 fallback)
    {
        float length = RowLength(x, y, z);
        // A row collapsed to zero has no direction; the fallback axis with length 0 avoids the
        // division and leaves a flat shape.
        return length < 1e-12f ? (fallback, 0f) : (new Vector3(x, y, z) / length, length);
    }

    public readonly Vector3 ToBoxLocal(Vector3 world)
    {
        // Dot products undo the rotation only because the axes are unit length and perpendicular.
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 BoxDirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 BoxAxis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>
    /// Bounds that just touch count as overlapping.
    /// </summary>
    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;
}
