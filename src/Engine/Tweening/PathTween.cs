using System.Numerics;

namespace Engine.Tweening;

/// <summary>Moves a point along a smooth curve (Catmull-Rom) from where it starts through the given points.
/// Each stretch between points takes time in proportion to its straight length.</summary>
internal sealed class PathTween : TweenCore
{
    Func<Vector3>? _get;
    Action<Vector3>? _set;
    // Kept between uses so a pooled path allocates nothing once it has grown.
    readonly List<Vector3> _given = new();
    readonly List<Vector3> _knots = new();
    readonly List<double> _ends = new();
    double _length;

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
        _ends.Clear();
        _length = 0;
    }

    protected override void ReturnToPool() => TweenPool<PathTween>.Return(this);

    protected override void Capture()
    {
        var start = _get!();
        _knots.Add(start);
        foreach (var p in _given) _knots.Add(relative ? start + p : p);
        _length = 0;
        _ends.Add(0);
        for (int i = 1; i < _knots.Count; i++)
        {
            _length += Vector3.Distance(_knots[i - 1], _knots[i]);
            _ends.Add(_length);
        }
    }

    protected override void Render(double oldPosition, double newPosition)
    {
        var (pass, u) = Locate(newPosition);
        float e = Math.Clamp(EasedAt(pass, u), 0f, 1f);
        _set!(PointAt(e * _length));
    }

    protected override void ShowStart() => _set!(_knots[0]);

    Vector3 PointAt(double distance)
    {
        int last = _knots.Count - 1;
        if (last <= 0 || _length <= 0) return _knots[last];
        int i = 1;
        while (i < last && _ends[i] < distance) i++;
        double stretch = _ends[i] - _ends[i - 1];
        float t = stretch <= 0 ? 1f : (float)Math.Clamp((distance - _ends[i - 1]) / stretch, 0, 1);
        var p1 = _knots[i - 1];
        var p2 = _knots[i];
        // Past the ends the curve continues straight, mirroring the neighbour.
        var p0 = i >= 2 ? _knots[i - 2] : 2f * p1 - p2;
        var p3 = i + 1 <= last ? _knots[i + 1] : 2f * p2 - p1;
        return CatmullRom(p0, p1, p2, p3, t);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
