using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere collider; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereShape : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NotNegative(value, nameof(Radius));
            ShapeChanged();
        }
    }

    internal override WorldShape BuildWorldShape(in Matrix4x4 localToWorld) => WorldShape.FromSphere(localToWorld, Center, _radius);
}
