using System.Numerics;

namespace Engine.Tweening;

/// <summary>Punches and shakes: a vector that wanders around its start value and comes back to it at the end.</summary>
internal sealed class WobbleTween : TweenCore
{
    Accessor<Vector3> _access;
    Vector3 _start;
    Vector3 _amount;
    int _vibrato;
    float _elasticity;
    bool _shake;
    bool _fadeOut;
    // The shake's turning points, drawn when it starts; kept between uses so a pooled shake allocates nothing.
    Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>A springy push along the amount and back: vibrato full swings over the duration; elasticity in
    /// [0, 1] scales the swings behind the start.</summary>
    internal static WobbleTween Punch(Func<Vector3> get, Action<Vector3> set, Vector3 amount, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(get);
        return Punch(new Accessor<Vector3>(get, set), amount, duration, vibrato, elasticity);
    }

    internal static WobbleTween Punch(Accessor<Vector3> access, Vector3 amount, float duration, int vibrato, float elasticity)
    {
        var tween = Create(access, amount, duration, vibrato);
        tween._elasticity = Math.Clamp(elasticity, 0f, 1f);
        return tween;
    }

    /// <summary>Random offsets within the strength on each axis: vibrato turning points over the duration,
    /// shrinking towards the end when fading out.</summary>
    internal static WobbleTween Shake(Func<Vector3> get, Action<Vector3> set, Vector3 strength, float duration, int vibrato, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(get);
        return Shake(new Accessor<Vector3>(get, set), strength, duration, vibrato, fadeOut);
    }

    internal static WobbleTween Shake(Accessor<Vector3> access, Vector3 strength, float duration, int vibrato, bool fadeOut)
    {
        var tween = Create(access, strength, duration, vibrato);
        tween._shake = true;
        tween._fadeOut = fadeOut;
        return tween;
    }

    static WobbleTween Create(Accessor<Vector3> access, Vector3 amount, float duration, int vibrato)
    {
        var tween = TweenPool<WobbleTween>.Rent();
        tween.Begin(duration, inRealTime: false);
        tween.ease = Ease.Linear;
        tween._access = access;
        tween._amount = amount;
        tween._vibrato = Math.Max(1, vibrato);
        return tween;
    }

    protected override void Clear()
    {
        base.Clear();
        _access = default;
        _shake = _fadeOut = false;
    }

    protected override void ReturnToPool() => TweenPool<WobbleTween>.Return(this);

    protected override void Capture()
    {
        _start = _access.Get();
        if (!_shake) return;
        int n = _vibrato;
        if (_points.Length < n + 1) _points = new Vector3[n + 1];
        _points[0] = _points[n] = Vector3.Zero;
        for (int k = 1; k < n; k++)
        {
            float fade = _fadeOut ? 1f - k / (float)n : 1f;
            var r = Rng.Engine;
            var direction = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            _points[k] = direction * _amount * fade;
        }
    }

    protected override void Render(double oldPosition, double newPosition)
    {
        var (pass, u) = Locate(newPosition);
        float e = Math.Clamp(EasedAt(pass, u), 0f, 1f);
        _access.Set(_start + (_shake ? ShakeAt(e) : PunchAt(e)));
    }

    protected override void ShowStart() => _access.Set(_start);

    Vector3 PunchAt(float e)
    {
        float swing = MathF.Sin(e * _vibrato * 2f * MathF.PI);
        if (swing < 0) swing *= _elasticity;
        return _amount * (swing * (1f - e));
    }

    Vector3 ShakeAt(float e)
    {
        float x = e * _vibrato;
        int k = Math.Min((int)x, _vibrato - 1);
        float f = x - k;
        return Vector3.Lerp(_points[k], _points[k + 1], f * f * (3f - 2f * f));
    }
}
