using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Art;

/// <summary>What a painted shape is filled with: one colour, or a gradient between two colours laid out in the
/// painter's pixel space.</summary>
public readonly struct Paint
{
    enum Kind { Solid, Linear, Radial }

    readonly Kind _kind;
    readonly Color _from, _to;
    readonly Vector2 _start, _axis;
    readonly float _radius;

    Paint(Kind kind, Color from, Color to, Vector2 start, Vector2 axis, float radius)
    {
        _kind = kind;
        _from = from;
        _to = to;
        _start = start;
        _axis = axis;
        _radius = radius;
    }

    public static Paint Solid(Color color) => new(Kind.Solid, color, color, default, default, 0f);

    /// <summary><paramref name="from"/> at the start point blending to <paramref name="to"/> at the end point,
    /// held beyond both.</summary>
    public static Paint Linear(Vector2 start, Color from, Vector2 end, Color to)
    {
        var axis = end - start;
        return new(Kind.Linear, from, to, start, axis / MathF.Max(axis.LengthSquared(), 1e-12f), 0f);
    }

    /// <summary><paramref name="inner"/> at the centre blending to <paramref name="outer"/> at the radius and beyond.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        new(Kind.Radial, inner, outer, centre, default, MathF.Max(radius, 1e-6f));

    public static implicit operator Paint(Color color) => Solid(color);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color At(Vector2 point) => _kind switch
    {
        Kind.Linear => Color.Lerp(_from, _to, Vector2.Dot(point - _start, _axis)),
        Kind.Radial => Color.Lerp(_from, _to, Vector2.Distance(point, _start) / _radius),
        _ => _from,
    };
}
