using System.Numerics;

namespace Engine.Effects;

/// <summary>One live particle. Position and velocity are in world space or in the system's local space, as the
/// system simulates.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>The start size scaled by the size over lifetime.</summary>
    public float Size;

    /// <summary>The start colour tinted by the colour over lifetime.</summary>
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
