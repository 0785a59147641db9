using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>A strip through points set by code, in world space or in the object's local space.</summary>
public sealed class LineRenderer : RibbonRenderer
{
    Vector3[] _positions = Array.Empty<Vector3>();
    int _count;

    /// <summary>When false the points move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A line cannot have fewer than no points.");
            if (value > _positions.Length) Array.Resize(ref _positions, value);
            // New points start where the origin is, as they do on a fresh line.
            if (value > _count) Array.Clear(_positions, _count, value - _count);
            _count = value;
        }
    }

    public Vector3 GetPosition(int index) => _positions[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position) => _positions[CheckIndex(index)] = position;

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public override Mesh BuildRibbon(Vector3 cameraPosition)
    {
        ribbon.Clear();
        var toWorld = Transform.LocalToWorld;
        for (int i = 0; i < _count; i++)
            ribbon.Add(UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], toWorld));
        return ribbon.Build(cameraPosition, this, Loop && _count > 2);
    }

    int CheckIndex(int index) =>
        (uint)index < (uint)_count ? index : throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points; there is no point {index}.");
}
