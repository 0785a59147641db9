using System.Numerics;

namespace Engine.Effects;

/// <summary>Where in the system's local space particles are born and which way they leave.</summary>
public readonly struct EmitterShape
{
    public enum Kind
    {
        /// <summary>From the origin in every direction.</summary>
        Point,

        /// <summary>From inside a ball, outwards from its centre.</summary>
        Sphere,

        /// <summary>From a disc across the x-y plane, within an angle of +z; the further out, the wider.</summary>
        Cone,

        /// <summary>From inside a box, along +z.</summary>
        Box,
    }

    EmitterShape(Kind type, float radius, float angle, Vector3 size)
    {
        Type = type;
        Radius = radius;
        Angle = angle;
        Size = size;
    }

    public Kind Type { get; }
    public float Radius { get; }

    /// <summary>The cone's half angle in degrees.</summary>
    public float Angle { get; }

    public Vector3 Size { get; }

    public static EmitterShape Point => new(Kind.Point, 0f, 0f, Vector3.Zero);

    public static EmitterShape Sphere(float radius) => new(Kind.Sphere, MathF.Max(radius, 0f), 0f, Vector3.Zero);

    public static EmitterShape Cone(float angleDegrees, float radius = 0f) =>
        new(Kind.Cone, MathF.Max(radius, 0f), Math.Clamp(angleDegrees, 0f, 89f), Vector3.Zero);

    public static EmitterShape Box(Vector3 size) => new(Kind.Box, 0f, 0f, Vector3.Max(size, Vector3.Zero));

    /// <summary>A birth place and a unit direction, in local space.</summary>
    public void Sample(RandomGenerator random, out Vector3 position, out Vector3 direction)
    {
        switch (Type)
        {
            case Kind.Sphere:
                position = random.InsideUnitSphere * Radius;
                direction = position.LengthSquared() > 1e-12f ? Vector3.Normalize(position) : random.OnUnitSphere;
                break;
            case Kind.Cone:
                var disc = random.InsideUnitCircle;
                position = new Vector3(disc * Radius, 0f);
                var spread = disc * MathF.Tan(Angle * MathUtil.Deg2Rad);
                direction = Vector3.Normalize(new Vector3(spread, 1f));
                break;
            case Kind.Box:
                position = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f)) * Size;
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere;
                break;
        }
    }
}
