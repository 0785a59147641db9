using System.Numerics;

namespace Engine.Splines;

/// <summary>How a spline passes through its control points.</summary>
public enum SplineKind
{
    /// <summary>Smooth through every point, with tangents from the neighbours (centripetal, so uneven spacing makes no loops).</summary>
    CatmullRom,

    /// <summary>Cubic Bézier spans shaped by each point's tangent handles (automatic where none are given).</summary>
    Bezier,
}

/// <summary>A control point in the local space of its spline.</summary>
public readonly record struct SplinePoint
{
    public SplinePoint() { }

    public SplinePoint(Vector3 position) => Position = position;

    public Vector3 Position { get; init; }

    /// <summary>Bézier handle towards the previous point, as an offset from <see cref="Position"/>.
    /// Null mirrors <see cref="TangentOut"/>, or is smooth through the neighbours when both are null.</summary>
    public Vector3? TangentIn { get; init; }

    /// <summary>Bézier handle towards the next point, as an offset from <see cref="Position"/>.</summary>
    public Vector3? TangentOut { get; init; }

    /// <summary>Which way is up at this point, in local space; null means world up.</summary>
    public Vector3? Up { get; init; }

    /// <summary>A free scale carried into the samples (a road builder uses it as a width factor).</summary>
    public float Size { get; init; } = 1f;
}
