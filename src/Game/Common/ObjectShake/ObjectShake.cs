using System.Numerics;
using Engine;

namespace Roadforge.Common;

/// <summary>Shakes a transform's local position with Perlin noise under an attack, hold and release envelope,
/// once or continuously. The component is enabled exactly while a shake runs.</summary>
public sealed class ObjectShake : Component
{
    const float FAST_SHAKE_ATTACK = 0.2f;
    const float FAST_SHAKE_HOLD = 0.5f;
    const float FAST_SHAKE_RELEASE = 0.3f;
    const float MAX_RANDOM_SEED = 10f;
    // Pushes an envelope clock past its end, so the phase counts as over.
    const float PHASE_DONE_MARGIN = 0.1f;

    /// <summary>What is shaken; this component's own transform when none is set.</summary>
    public Transform? ObjShakeTransform;

    public Curve _shakeInCurve = Curve.Linear();
    public Curve _shakeOutCurve = Curve.Linear();

    Vector3 _originalPos;
    float _currentShakeAmount;
    float _timerIn, _timerOut, _timerDecay;
    bool _ignoreShake;
    float _shakeAmount, _frequency;
    bool _timeDependent;
    float _shakeTimeIn, _shakeTimeOut, _shakeTimeDecay;
    float _seed;
    bool _continiousShakeOn;
    Vector3 _perlinNoise;
    ShakeSnapshoot _shakeSnapshoot;

    /// <summary>While true shakes are refused; setting it during a shake ends the shake at the rest position.</summary>
    public bool IgnoreShake
    {
        get => _ignoreShake;
        set
        {
            _ignoreShake = value;
            if (value && Enabled) StopShake();
        }
    }

    public bool IsContiniusShakeOn => _continiousShakeOn;

    Transform Target => ObjShakeTransform ??= Transform;

    protected override void WhenCreated()
    {
        ObjShakeTransform ??= Transform;
        Enabled = false;
    }

    /// <summary>Starts a shake unless one runs and may not be overridden, or shakes are ignored.
    /// A negative seed picks a random one in [0, 10].</summary>
    public void DoShake(float shakeAmount, float frequency, float attackTime, float decayTime, float releaseTime, bool timeDependent, bool overrideCurrent, float seed)
    {
        if ((Enabled && !overrideCurrent) || _ignoreShake) return;
        ResetValues();
        // Restart around the rest position, not around where the running shake has put it.
        if (Enabled) Target.LocalPosition = _originalPos;
        _originalPos = Target.LocalPosition;
        _shakeTimeIn = attackTime;
        _shakeTimeDecay = decayTime;
        _shakeTimeOut = releaseTime;
        _timeDependent = timeDependent;
        _shakeAmount = shakeAmount;
        _frequency = frequency;
        _seed = seed >= 0f ? seed : Rng.Range(0f, MAX_RANDOM_SEED);
        Enabled = true;
    }

    /// <summary>The snapshot's parameters with the given seed (the snapshot's own seed is not used).</summary>
    public void DoShake(ShakeSnapshoot shakeSnapshoot, int seed) =>
        DoShake(shakeSnapshoot.ShakeAmount, shakeSnapshoot.Frequency, shakeSnapshoot.ShakeTimeIn, shakeSnapshoot.ShakeTimeDecay,
            shakeSnapshoot.ShakeTimeOut, shakeSnapshoot.TimeDependent, shakeSnapshoot.OverrideShakeIfRunning, seed);

    public void DoFastShake(float shakeAmount, float frequency, bool overrideCurrent, bool timeDependent) =>
        DoShake(shakeAmount, frequency, FAST_SHAKE_ATTACK, FAST_SHAKE_HOLD, FAST_SHAKE_RELEASE, timeDependent, overrideCurrent, -1f);

    /// <summary>A shake that holds until <see cref="StopContiniousShake"/> and then loops release and attack.</summary>
    public void DoContiniousShake(float shakeAmount, float frequency, float attackTime, float releaseTime, bool timeDependent, float seed)
    {
        DoShake(shakeAmount, frequency, attackTime, float.MaxValue, releaseTime, timeDependent, true, seed);
        if (_ignoreShake) return;
        _shakeSnapshoot = new ShakeSnapshoot
        {
            ShakeAmount = shakeAmount,
            Frequency = frequency,
            TimeDependent = timeDependent,
            ShakeTimeIn = attackTime,
            ShakeTimeDecay = float.MaxValue,
            ShakeTimeOut = releaseTime,
            OverrideShakeIfRunning = false,
            Seed = _seed,
        };
        _continiousShakeOn = true;
    }

    public void DoContiniousShake(ShakeSnapshoot snapshoot) =>
        DoContiniousShake(snapshoot.ShakeAmount, snapshoot.Frequency, snapshoot.ShakeTimeIn, snapshoot.ShakeTimeOut, snapshoot.TimeDependent, snapshoot.Seed);

    /// <summary>Ends the hold of the continuous shake, so its release follows the attack; immediately stops it now.</summary>
    public void StopContiniousShake(bool immediately)
    {
        if (!_continiousShakeOn) return;
        _timerDecay = _shakeTimeDecay;
        _continiousShakeOn = false;
        if (immediately) StopShake();
    }

    /// <summary>Ends the shake with the transform back at its rest position.</summary>
    public void StopShake()
    {
        // Idle, the transform is at rest already; the rest position may be stale or never taken.
        if (!Enabled) return;
        Enabled = false;
        Target.LocalPosition = _originalPos;
    }

    /// <summary>Skips to the release, which begins after one more step at full amount.</summary>
    public void StopShakeWithReleaseTime()
    {
        if (!Enabled) return;
        _timerIn = _shakeTimeIn + PHASE_DONE_MARGIN;
        _timerDecay = _shakeTimeDecay;
    }

    public void ResetValues()
    {
        _currentShakeAmount = 0f;
        _timerIn = 0f;
        _timerOut = 0f;
        _timerDecay = 0f;
    }

    public void SetShakeInOutCurves(Curve? shakeIn, Curve? shakeOut)
    {
        if (shakeIn is not null) _shakeInCurve = shakeIn;
        if (shakeOut is not null) _shakeOutCurve = shakeOut;
    }

    // After the frame, so the shake sits on top of whatever moved the transform this frame.
    protected override void AfterFrame()
    {
        float dt = _timeDependent ? Engine.Time.DeltaTime : Engine.Time.UnscaledDeltaTime;
        float t = (float)(_timeDependent ? Engine.Time.TimeSinceStart : Engine.Time.RealTimeSinceStart) * _frequency;
        _perlinNoise = new Vector3(Noise(0, t), Noise(1, t), Noise(2, t));

        if (_timerIn <= _shakeTimeIn)
        {
            _currentShakeAmount = _shakeAmount * MathUtil.Clamp01(_shakeInCurve.Evaluate(Share(_timerIn, _shakeTimeIn)));
            _timerIn += dt;
            if (_timerIn >= _shakeTimeIn)
            {
                _currentShakeAmount = _shakeAmount;
                _timerIn += PHASE_DONE_MARGIN;
            }
        }
        else if (_timerDecay < _shakeTimeDecay)
        {
            _timerDecay += dt;
        }
        else if (_timerOut <= _shakeTimeOut)
        {
            _currentShakeAmount = _shakeAmount * (1f - MathUtil.Clamp01(_shakeOutCurve.Evaluate(Share(_timerOut, _shakeTimeOut))));
            _timerOut += dt;
            if (_timerOut >= _shakeTimeOut)
            {
                _timerOut += PHASE_DONE_MARGIN;
                if (_continiousShakeOn) DoContiniousShake(_shakeSnapshoot);
                else StopShake();
                return;
            }
        }
        Target.LocalPosition = _originalPos + _perlinNoise * _currentShakeAmount;
    }

    float Noise(int axis, float t) => 2f * MathUtil.PerlinNoise(_seed + axis, t) - 1f;

    // A phase of no length counts as already over.
    static float Share(float timer, float length) => length > 0f ? timer / length : 1f;
}
