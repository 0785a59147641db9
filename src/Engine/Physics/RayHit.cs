using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there and the distance from the ray's origin.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The body the hit collider belongs to; none for a static collider.</summary>
    public Body? Body => Collider.AttachedBody;
}
