/*
 * Carries vectors and rotations between the engine's types and plain structs that can be stored.
 * Implicit operators copy the components one by one, so code assigns a value in either direction
 * without a cast. A serializer that works by name uses the public field names as keys, so renaming
 * a field leaves it at 0 when older data is read.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Roadforge.Common;

// Engine vectors in a form any serializer writes as plain fields.

public struct SerializableVector2
{
    public float X;
    public float Y;

    public SerializableVector2(float rX, float rY) { X = rX; Y = rY; }

    /// <summary>
    /// Yields a Vector3 although the way in takes a Vector2: (3, 4) comes back as (3, 4, 0).
    /// </summary>
    public static implicit operator Vector3(SerializableVector2 v) => new(v.X, v.Y, 0f);
    public static implicit operator SerializableVector2(Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// The invariant culture keeps the point as decimal separator, so 1.5 and 2 give "[1.5, 2]" on
    /// every system.
    /// </summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}]", X, Y);
}

public struct SerializableVector2Int
{
    public int X;
    public int Y;

    public SerializableVector2Int(int rX, int rY) { X = rX; Y = rY; }

    /// <summary>
    /// Widening to float is exact only up to 16,777,216 in magnitude; 16,777,217 becomes
    /// 16,777,216.
    /// </summary>
    public static implicit operator Vector2(SerializableVector2Int v) => new(v.X, v.Y);
    public static implicit operator Vector2Int(SerializableVector2Int v) => new(v.X, v.Y);
    public static implicit operator SerializableVector2Int(Vector2Int v) => new(v.X, v.Y);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}]", X, Y);
}

public struct SerializableVector3
{
    public float X;
    public float Y;
    public float Z;

    public SerializableVector3(float rX, float rY, float rZ) { X = rX; Y = rY; Z = rZ; }

    public static implicit operator Vector3(SerializableVector3 v) => new(v.X, v.Y, v.Z);
    public static implicit operator SerializableVector3(Vector3 v) => new(v.X, v.Y, v.Z);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", X, Y, Z);
}

public struct SerializableVector3Int
{
    public int X;
    public int Y;
    public int Z;

    public SerializableVector3Int(int rX, int rY, int rZ) { X = rX; Y = rY; Z = rZ; }

    /// <summary>
    /// Rounds large values as any int to float conversion does; the Vector3Int operator below stays
    /// exact.
    /// </summary>
    public static implicit operator Vector3(SerializableVector3Int v) => new(v.X, v.Y, v.Z);
    public static implicit operator Vector3Int(SerializableVector3Int v) => new(v.X, v.Y, v.Z);
    public static implicit operator SerializableVector3Int(Vector3Int v) => new(v.X, v.Y, v.Z);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}]", X, Y, Z);
}

/// <summary>
/// The default value has all four components at 0, which is not the identity rotation (0, 0, 0, 1).
/// </summary>
public struct SerializableQuaternion
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public SerializableQuaternion(float rX, float rY, float rZ, float rW) { X = rX; Y = rY; Z = rZ; W = rW; }

    /// <summary>
    /// Components pass through without being normalised, so a non-unit value stays non-unit.
    /// </summary>
    public static implicit operator Quaternion(SerializableQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static implicit operator SerializableQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}, {2}, {3}]", X, Y, Z, W);
}
