/*
 * Keeps a rectangle's corners and bounds in world space, so a ray test in FlatPhysics can discard
 * a point by bounds before Contains checks the outline.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A flat rectangle of a size around the offset, turned with its transform about z.</summary>
public sealed class FlatBox : FlatShape
{
    Vector2 _size = Vector2.One;
    readonly Vector2[] _corners = new Vector2[4];

    public Vector2 Size
    {
        get => _size;
        set
        {
            // The negated comparison rejects NaN sides too; zero is allowed.
            if (!(value.X >= 0f && value.Y >= 0f)) throw new ArgumentOutOfRangeException(nameof(Size), value, "Both sides must be 0 or more.");
            _size = value;
            ShapeChanged();
        }
    }

    private protected override void Rebuild(in Matrix4x4 localToWorld)
    {
        var half = _size * 0.5f;
        // Corners go round the perimeter, so array neighbours share an edge: size (2, 1) gives
        // (-1, -0.5), (1, -0.5), (1, 0.5), (-1, 0.5) about Offset.
        _corners[0] = ToWorld(Offset + new Vector2(-half.X, -half.Y), localToWorld);
        _corners[1] = ToWorld(Offset + new Vector2(half.X, -half.Y), localToWorld);
        _corners[2] = ToWorld(Offset + new Vector2(half.X, half.Y), localToWorld);
        _corners[3] = ToWorld(Offset + new Vector2(-half.X, half.Y), localToWorld);
        SetBounds(_corners);
    }

    internal override bool Contains(Vector2 point) => InsideOutline(_corners, point);
}
