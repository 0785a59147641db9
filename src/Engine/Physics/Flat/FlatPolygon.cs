using System.Numerics;

namespace Engine.Physics;

/// <summary>A flat outline of local x-y points around the offset, convex or not; fewer than three points
/// contain nothing.</summary>
public sealed class FlatPolygon : FlatShape
{
    Vector2[] _points = Array.Empty<Vector2>();
    Vector2[] _outline = Array.Empty<Vector2>();

    public ReadOnlySpan<Vector2> Points => _points;

    /// <summary>Copies the outline, in order around the shape.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        _points = points.ToArray();
        _outline = new Vector2[_points.Length];
        ShapeChanged();
    }

    private protected override void Rebuild(in Matrix4x4 localToWorld)
    {
        for (int i = 0; i < _points.Length; i++) _outline[i] = ToWorld(Offset + _points[i], localToWorld);
        SetBounds(_outline);
    }

    internal override bool Contains(Vector2 point) => _outline.Length >= 3 && InsideOutline(_outline, point);
}
