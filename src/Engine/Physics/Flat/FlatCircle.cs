/*
 * Caches a disc's world centre, radius and bounds in Rebuild; Contains reads only these cached
 * values, so FlatPhysics refreshes the shape before testing a point.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A flat disc around the offset; the larger of the transform's x and y scales scales its radius.</summary>
public sealed class FlatCircle : FlatShape
{
    float _radius = 0.5f;
    Vector2 _worldCenter;
    float _worldRadius;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(Radius), value, "Must be 0 or more.");
            ShapeChanged();
        }
    }

    private protected override void Rebuild(in Matrix4x4 localToWorld)
    {
        _worldCenter = ToWorld(Offset, localToWorld);
        // A row's length is that axis's scale whatever the rotation, so radius 0.5 under scales 2
        // and 3 becomes 1.5.
        float scaleX = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length();
        float scaleY = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length();
        _worldRadius = _radius * MathF.Max(scaleX, scaleY);
        min = _worldCenter - new Vector2(_worldRadius);
        max = _worldCenter + new Vector2(_worldRadius);
    }

    /// <summary>
    /// Comparing squares avoids a square root; a point exactly on the rim counts as inside.
    /// </summary>
    internal override bool Contains(Vector2 point) => Vector2.DistanceSquared(point, _worldCenter) <= _worldRadius * _worldRadius;
}
