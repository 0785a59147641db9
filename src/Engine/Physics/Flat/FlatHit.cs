using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray met a flat shape, and the distance from the ray's origin.</summary>
public readonly record struct FlatHit(FlatShape Shape, Vector3 Point, float Distance);
