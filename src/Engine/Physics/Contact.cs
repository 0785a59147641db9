using System.Numerics;

namespace Engine.Physics;

/// <summary>One side's view of a contact.</summary>
/// <param name="Other">The collider touched.</param>
/// <param name="OtherBody">The body of the collider touched; none when it is static.</param>
/// <param name="Self">This side's own collider (a body may have several).</param>
/// <param name="Point">Where the two touch, in world space.</param>
/// <param name="Normal">Unit direction from the other side toward this one: the way this side is pushed.</param>
/// <param name="RelativeVelocity">This side's velocity minus the other's, as they met.</param>
public readonly record struct Contact(Collider Other, Body? OtherBody, Collider Self, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
