namespace Engine.Tweening;

/// <summary>Moves a value between a start and an end through a getter and a setter.</summary>
internal sealed class ValueTween<T, TMath> : TweenCore where T : struct where TMath : ITweenMath<T>
{
    Func<T>? _get;
    Action<T>? _set;
    T _given;
    T? _from;
    T _start, _end, _change;

    /// <summary>Without a start value the getter is read when the tween starts.</summary>
    internal static ValueTween<T, TMath> Create(Func<T>? get, Action<T> set, T? from, T to, float duration)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (get is null && from is null) throw new ArgumentException("A tween needs a getter or a start value.", nameof(get));
        var tween = TweenPool<ValueTween<T, TMath>>.Rent();
        tween.Begin(duration, inRealTime: false);
        tween._get = get;
        tween._set = set;
        tween._from = from;
        tween._given = to;
        return tween;
    }

    protected override void Clear()
    {
        base.Clear();
        _get = null;
        _set = null;
        _from = null;
    }

    protected override void ReturnToPool() => TweenPool<ValueTween<T, TMath>>.Return(this);

    protected override void Capture()
    {
        _start = _from ?? _get!();
        _end = relative ? TMath.Offset(_start, _given, 1f) : _given;
        _change = TMath.Difference(_end, _start);
    }

    protected override void Render(double oldPosition, double newPosition)
    {
        var (pass, u) = Locate(newPosition);
        float e = EasedAt(pass, u);
        _set!(loopKind == LoopKind.Incremental && pass > 0
            ? TMath.Lerp(TMath.Offset(_start, _change, pass), TMath.Offset(_end, _change, pass), e)
            : TMath.Lerp(_start, _end, e));
    }

    protected override void ShowStart() => _set!(_start);
}
