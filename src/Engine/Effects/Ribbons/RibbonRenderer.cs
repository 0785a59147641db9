using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>What lines and trails share: a strip facing the camera whose width and colour run from its start to its
/// end. Along the strip, 0 is the start and 1 the end, by distance.</summary>
public abstract class RibbonRenderer : EffectRenderer
{
    private protected readonly Ribbon ribbon = new();

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Multiplies the width from start to end (time 0 to 1) when set.</summary>
    public Curve? WidthCurve { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public float WidthAt(float along) =>
        MathUtil.LerpUnclamped(StartWidth, EndWidth, along) * (WidthCurve?.Evaluate(along) ?? 1f);

    /// <summary>The segments of the strip last built; 0 when it had fewer than two points.</summary>
    public int SegmentCount => ribbon.SegmentCount;

    public Color ColorAt(float along) => Color.LerpUnclamped(StartColor, EndColor, along);

    /// <summary>Fills this renderer's own mesh with the strip as seen from the camera position, in world space, and
    /// returns it. The mesh and its arrays are reused; past the triangles in use it holds only empty ones.</summary>
    public abstract Mesh BuildRibbon(Vector3 cameraPosition);
}
