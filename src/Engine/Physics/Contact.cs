using System.Numerics;

namespace Engine.Physics;

/// <summary>One side's view of a contact: the other collider, the contact point and the relative velocity.</summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 RelativeVelocity);
