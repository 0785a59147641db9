using System.Numerics;
using Engine.Splines;

namespace Engine.Tweening;

/// <summary>Moves a point at even speed along a smooth curve (centripetal Catmull-Rom) from where it starts
/// through the given points.</summary>
internal sealed class PathTween : TweenCore
{
    Func<Vector3>? _get;
    Action<Vector3>? _set;
    // Kept between uses, so a pooled path only allocates when its spline is built.
    readonly List<Vector3> _given = new();
    readonly List<SplinePoint> _knots = new();
    readonly Spline _spline = new() { Kind = SplineKind.CatmullRom };

    internal static PathTween Create(Func<Vector3> get, Action<Vector3> set, ReadOnlySpan<Vector3> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var tween = TweenPool<PathTween>.Rent();
        tween.Begin(duration, inRealTime: false);
        tween._get = get;
        tween._set = set;
        foreach (var p in points) tween._given.Add(p);
        return tween;
    }

    protected override void Clear()
    {
        base.Clear();
        _get = null;
        _set = null;
        _given.Clear();
        _knots.Clear();
    }

    protected override void ReturnToPool() => TweenPool<PathTween>.Return(this);

    protected override void Capture()
    {
        var start = _get!();
        _knots.Add(new SplinePoint(start));
        foreach (var p in _given) _knots.Add(new SplinePoint(relative ? start + p : p));
        _spline.SetPoints(_knots);
    }

    protected override void Render(double oldPosition, double newPosition)
    {
        var (pass, u) = Locate(newPosition);
        _set!(_spline.EvaluatePosition(EasedAt(pass, u)));
    }

    protected override void ShowStart() => _set!(_knots[0].Position);
}
