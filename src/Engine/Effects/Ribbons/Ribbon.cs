using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>Turns a line of points into a strip that faces the camera: two vertices per point, spread across the
/// line and across the view direction by the point's width. Lines and trails fill the points and draw through it.</summary>
internal sealed class Ribbon
{
    readonly MeshBuffers _buffers = new();
    Vector3[] _points = new Vector3[8];
    int _count;

    public Mesh Mesh { get; } = new("Ribbon");

    /// <summary>The segments of the strip last built.</summary>
    public int SegmentCount { get; private set; }

    public void Clear() => _count = 0;

    /// <summary>Makes room for a line of this many points (the strip's own buffers grow as it is built).</summary>
    public void Reserve(int points)
    {
        if (_points.Length < points) Array.Resize(ref _points, points);
    }

    public void Add(Vector3 point)
    {
        if (_count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_count++] = point;
    }

    /// <summary>Writes the strip in world space into <see cref="Mesh"/>. Along the ribbon, fraction 0 is the first
    /// point and 1 the last, by distance; width and colour come from it. A loop joins the last point to the first.</summary>
    public Mesh Build(Vector3 cameraPosition, RibbonRenderer style, bool loop)
    {
        int points = _count < 2 ? 0 : loop ? _count + 1 : _count;
        int segments = Math.Max(points - 1, 0);
        _buffers.Reserve(points * 2, segments * 6);
        float length = 0f;
        for (int i = 1; i < points; i++) length += Vector3.Distance(At(i - 1), At(i));

        float travelled = 0f;
        var lastSide = Vector3.UnitY;
        var vertices = _buffers.Vertices;
        for (int i = 0; i < points; i++)
        {
            var p = At(i);
            if (i > 0) travelled += Vector3.Distance(At(i - 1), p);
            float along = length > 0f ? travelled / length : 0f;

            // The line's direction here: across the neighbours, wrapping round on a loop.
            var before = i > 0 ? At(i - 1) : loop ? At(_count - 1) : p;
            var after = i < points - 1 ? At(i + 1) : loop ? At(1) : p;
            var toCamera = cameraPosition - p;
            var side = Vector3.Cross(after - before, toCamera);
            // Looking straight along the line (or at a repeated point) leaves no side; keep the last one.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;

            var half = side * (style.WidthAt(along) * 0.5f);
            var normal = toCamera.LengthSquared() > 1e-12f ? Vector3.Normalize(toCamera) : -Vector3.UnitZ;
            var c = style.ColorAt(along);
            int v = i * 2;
            vertices[v] = p - half;
            vertices[v + 1] = p + half;
            _buffers.Normals[v] = _buffers.Normals[v + 1] = normal;
            _buffers.Colors[v] = _buffers.Colors[v + 1] = c;
            _buffers.UVs[v] = new Vector2(along, 0f);
            _buffers.UVs[v + 1] = new Vector2(along, 1f);
        }

        // With the side = direction × view, (left, right, next left) turns clockwise seen from the camera.
        var indices = _buffers.Indices;
        for (int s = 0; s < segments; s++)
        {
            int left = s * 2, right = left + 1, nextLeft = left + 2, nextRight = left + 3;
            int n = s * 6;
            indices[n] = left; indices[n + 1] = right; indices[n + 2] = nextLeft;
            indices[n + 3] = right; indices[n + 4] = nextRight; indices[n + 5] = nextLeft;
        }
        _buffers.Apply(Mesh, points * 2, segments * 6);
        SegmentCount = segments;
        return Mesh;
    }

    // The i-th point of the strip; on a loop one past the last is the first again.
    Vector3 At(int i) => _points[i == _count ? 0 : i];
}
