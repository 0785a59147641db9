using System.Numerics;

namespace Engine.Splines;

/// <summary>A point on a spline in world space: +z of <see cref="Rotation"/> runs along the spline.
/// The default value is the empty sample (at the origin, no rotation).</summary>
public readonly record struct SplineSample(Vector3 Position, Quaternion Rotation, float Size, double Percent)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}
