/*
 * Moves a value from a start to an end: Create rents a pooled tween and stores its inputs, Capture
 * fixes the two ends, and Render writes the eased value between them, so Render and ShowStart need
 * Capture to have run.
 */
namespace Engine.Tweening;

/// <summary>Moves a value between a start and an end through a getter and a setter.</summary>
internal sealed class ValueTween<T, TMath> : TweenCore where T : struct where TMath : ITweenMath<T>
{
    Accessor<T> _access;
    T _given;
    T? _from;
    T _start, _end, _change;

    /// <summary>Without a start value the getter is read when the tween starts.</summary>
    internal static ValueTween<T, TMath> Create(Func<T>? get, Action<T> set, T? from, T to, float duration)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (get is null && from is null) throw new ArgumentException("A tween needs a getter or a start value.", nameof(get));
        return Create(new Accessor<T>(get, set), from, to, duration);
    }

    internal static ValueTween<T, TMath> Create(Accessor<T> access, T? from, T to, float duration)
    {
        var tween = TweenPool<ValueTween<T, TMath>>.Rent();
        tween.Begin(duration, inRealTime: false);
        tween._access = access;
        tween._from = from;
        tween._given = to;
        return tween;
    }

    protected override void Clear()
    {
        base.Clear();
        // Lets go of the delegates, so a tween waiting in the pool does not keep their targets
        // alive.
        _access = default;
        _from = null;
    }

    protected override void ReturnToPool() => TweenPool<ValueTween<T, TMath>>.Return(this);

    protected override void Capture()
    {
        _start = _from ?? _access.Get();
        // From a start of 10, a given 5 ends at 15 when relative, at 5 otherwise.
        _end = relative ? TMath.Offset(_start, _given, 1f) : _given;
        _change = TMath.Difference(_end, _start);
    }

    protected override void Render(double oldPosition, double newPosition)
    {
        var (pass, u) = Locate(newPosition);
        float e = EasedAt(pass, u);
        // Incremental loops shift both ends by the whole change per pass: 0 to 10 runs from 20 to
        // 30 on pass 2.
        _access.Set(loopKind == LoopKind.Incremental && pass > 0
            ? TMath.Lerp(TMath.Offset(_start, _change, pass), TMath.Offset(_end, _change, pass), e)
            : TMath.Lerp(_start, _end, e));
    }

    protected override void ShowStart() => _access.Set(_start);
}
