using System.Numerics;

namespace Engine.Physics;

public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>A capsule collider: a cylinder with half-sphere ends along one local axis. The height includes the
/// ends; a height below twice the radius makes it a sphere.</summary>
public sealed class CapsuleShape : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NotNegative(value, nameof(Radius));
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = NotNegative(value, nameof(Height));
            ShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildWorldShape(in Matrix4x4 localToWorld) =>
        WorldShape.FromCapsule(localToWorld, Center, _radius, _height, (int)_axis);
}
