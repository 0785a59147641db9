using System.Numerics;

namespace Engine;

/// <summary>A 2D vector of whole numbers.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);
}

/// <summary>A 3D vector of whole numbers.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);
}
