using System.Numerics;

namespace Engine.Physics;

/// <summary>A box collider: a size along the object's local axes around the centre.</summary>
public sealed class BoxShape : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f))
                throw new ArgumentOutOfRangeException(nameof(Size), value, "Every side must be 0 or more.");
            _size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildWorldShape(in Matrix4x4 localToWorld) => WorldShape.FromBox(localToWorld, Center, _size);
}
