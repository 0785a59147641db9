using System.Collections;
using System.Globalization;
using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common;

/// <summary>Owns the time scale for the whole run: freeze and unfreeze, slow motion and speed-up,
/// whole-second countdowns, a tick every real second, and clock texts.</summary>
public sealed class TimeManager : MonoSingleton<TimeManager>
{
    /// <summary>Raised once every real second.</summary>
    public static readonly Signal OnRealSecondTick = new();

    static readonly WaitSeconds _gameTimeSecond = new(1f);

    float _lastTimeScale = 1f;
    float _defaultTimeScale = 1f;
    float _defaultFixedDeltaTime = 0.02f;
    Routine? _motionRoutine;
    readonly TimeEvent _timeEventData = new();
    readonly WaitRealSeconds _realTimeSecond = new(1f);
    TimeMotionEffectData? _timeMotionData;
    Action? _onTimeMotionEffectComplete;

    /// <summary>A live manager is registered; teardown code tests this so as not to create one.</summary>
    public static bool IsExist => IsRegistered;

    public float DefaultTimeScale => _defaultTimeScale;
    public float DefaultFixedDeltaTime => _defaultFixedDeltaTime;

    /// <summary>The data of the running or last effect.</summary>
    public TimeMotionEffectData? TimeMotionData => _timeMotionData;

    static bool IsFrozen => Engine.Time.Scale == 0f;

    protected override void RegisterInstance()
    {
        base.RegisterInstance();
        if (_awakeDestroyObj) return;
        _defaultTimeScale = Engine.Time.Scale;
        _defaultFixedDeltaTime = Engine.Time.PhysicsStep;
        _lastTimeScale = _defaultTimeScale;
        SceneObject.KeepAcrossScenes();
    }

    protected override void WhenStarted() => StartRoutine(RealSecondTick());

    IEnumerator RealSecondTick()
    {
        while (true)
        {
            yield return _realTimeSecond;
            OnRealSecondTick.Raise();
        }
    }

    // ---- freeze and scale -------------------------------------------------------------------

    public void FreezeTime()
    {
        if (IsFrozen) return;
        StopRunningEffect();
        _lastTimeScale = Engine.Time.Scale;
        Engine.Time.Scale = 0f;
        SendFreeze(true);
    }

    public void UnfreezeTime(bool useDefault)
    {
        if (!IsFrozen) return;
        if (useDefault)
        {
            ResetTimeToDefault();
            return;
        }
        Engine.Time.Scale = _lastTimeScale;
        SendFreeze(false);
    }

    /// <summary>0 freezes; 0 while already frozen changes nothing, so the scale to return to is kept.
    /// A negative scale is refused.</summary>
    public void SetTimeScale(float scale)
    {
        if (scale < 0f || float.IsNaN(scale))
        {
            Logger.Warning($"TimeManager: time scale {scale} refused; it must be 0 or more.");
            return;
        }
        if (scale == 0f)
        {
            FreezeTime();
            return;
        }
        StopRunningEffect();
        _lastTimeScale = Engine.Time.Scale;
        Engine.Time.Scale = scale;
        if (_lastTimeScale == 0f) SendFreeze(false);
    }

    public void ResetTimeToDefault()
    {
        _lastTimeScale = Engine.Time.Scale;
        StopRunningEffect();
        Engine.Time.Scale = _defaultTimeScale;
        Engine.Time.PhysicsStep = _defaultFixedDeltaTime;
        if (_lastTimeScale == 0f) SendFreeze(false);
    }

    void SendFreeze(bool frozen)
    {
        _timeEventData.IsFreezed = frozen;
        GlobalEventsManager.ChangeTimeFreeze(_timeEventData);
    }

    // ---- slow motion and speed-up -----------------------------------------------------------

    /// <summary>Eases the time scale and the physics step to the effect's scale and back.</summary>
    public void DoSlowMotion(TimeMotionEffectData data, Action? onEndCallback) => StartEffect(data, onEndCallback, scalePhysicsStep: true);

    /// <summary>Eases the time scale only.</summary>
    public void DoSpeedUpMotion(TimeMotionEffectData data, Action? onEndCallback) => StartEffect(data, onEndCallback, scalePhysicsStep: false);

    /// <summary>Stops the running effect, restoring its start values and calling its end callback.</summary>
    public void StopTimeMotionEffect() => StopRunningEffect();

    void StartEffect(TimeMotionEffectData data, Action? onEndCallback, bool scalePhysicsStep)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsFrozen) return;
        StopRunningEffect();
        _timeMotionData = data;
        _motionRoutine = StartRoutine(MotionEffect(data, onEndCallback, scalePhysicsStep));
    }

    void StopRunningEffect()
    {
        if (_motionRoutine is null) return;
        var routine = _motionRoutine;
        var complete = _onTimeMotionEffectComplete;
        _motionRoutine = null;
        _onTimeMotionEffectComplete = null;
        routine.Stop();
        complete?.Invoke();
    }

    IEnumerator MotionEffect(TimeMotionEffectData data, Action? onEndCallback, bool scalePhysicsStep)
    {
        float startScale = Engine.Time.Scale;
        float startStep = Engine.Time.PhysicsStep;
        _onTimeMotionEffectComplete = () =>
        {
            Engine.Time.Scale = startScale;
            if (scalePhysicsStep) Engine.Time.PhysicsStep = startStep;
            onEndCallback?.Invoke();
        };
        var step = new WaitRealSeconds(_defaultFixedDeltaTime);
        float scaledStep = startStep * data.Scale;

        for (float p = 0f; p < 1f; p += ProgressPerStep(data.TimeIn))
        {
            float c = MathUtil.Clamp01(data.CurveIn.Evaluate(p));
            Engine.Time.Scale = startScale + c * (data.Scale - startScale);
            if (scalePhysicsStep) Engine.Time.PhysicsStep = startStep + c * (scaledStep - startStep);
            yield return step;
        }
        Engine.Time.Scale = data.Scale;
        if (scalePhysicsStep) Engine.Time.PhysicsStep = scaledStep;

        if (data.Duration < 0f)
        {
            // Stay at the new scale for good: a later stop has nothing to restore.
            _onTimeMotionEffectComplete = null;
            _motionRoutine = null;
            onEndCallback?.Invoke();
            yield break;
        }
        yield return new WaitRealSeconds(data.Duration);

        float p2 = 0f;
        do
        {
            float c = MathUtil.Clamp01(data.CurveOut.Evaluate(p2));
            Engine.Time.Scale = data.Scale + c * (startScale - data.Scale);
            if (scalePhysicsStep) Engine.Time.PhysicsStep = scaledStep + c * (startStep - scaledStep);
            yield return step;
            p2 += ProgressPerStep(data.TimeOut);
        } while (p2 < 1f);

        _motionRoutine = null;
        var complete = _onTimeMotionEffectComplete;
        _onTimeMotionEffectComplete = null;
        complete?.Invoke();
    }

    // A phase of zero or negative length takes a single step instead of never ending.
    float ProgressPerStep(float phaseSeconds) => phaseSeconds > 0f ? _defaultFixedDeltaTime / phaseSeconds : 1f;

    // ---- countdowns -------------------------------------------------------------------------

    /// <summary>Ticks the whole seconds left: the fraction first, then once a second down to 0.</summary>
    public Routine? RunTimerInt(float forSeconds, bool unscaled, Action<float> tickCallback) =>
        RunTimerInt(this, forSeconds, unscaled, tickCallback);

    /// <summary>The same countdown on the given component, so it ends with that component.</summary>
    public Routine? RunTimerInt(Component host, float forSeconds, bool unscaled, Action<float> tickCallback)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(tickCallback);
        return host.StartRoutine(Countdown(forSeconds, unscaled, tickCallback));
    }

    /// <summary>Stops a running countdown and nulls the handle; a null handle does nothing.</summary>
    public void StopTimer(ref Routine? timer)
    {
        if (timer is null) return;
        StopRoutine(timer);
        timer = null;
    }

    IEnumerator Countdown(float value, bool unscaled, Action<float> tick)
    {
        float fraction = value % 1f;
        for (float f = fraction; f > 0f; f -= unscaled ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime)
            yield return null;
        if (fraction > 0f) value -= fraction;
        tick(value);
        while (value > 0f)
        {
            yield return unscaled ? _realTimeSecond : _gameTimeSecond;
            value -= 1f;
            tick(value);
        }
    }

    // ---- texts and dates --------------------------------------------------------------------

    /// <summary>"00:ss" below a minute, "mm:ss" below an hour, else "hh:mm".</summary>
    public static string FormatTime00x00(int seconds)
    {
        // Timers show a new text each second: the texts under an hour are made once.
        if ((uint)seconds < (uint)s_underAnHour.Length) return s_underAnHour[seconds] ??= Format00x00(seconds);
        return Format00x00(seconds);
    }

    static readonly string?[] s_underAnHour = new string?[3600];

    static string Format00x00(int seconds)
    {
        var c = CultureInfo.InvariantCulture;
        if (seconds < 60) return string.Format(c, "00:{0:00}", seconds);
        if (seconds < 3600) return string.Format(c, "{0:00}:{1:00}", seconds / 60, seconds % 60);
        return string.Format(c, "{0:00}:{1:00}", seconds / 3600, seconds % 3600 / 60);
    }

    public static DateTime UnixTimeStampMillisecondsToUTCDateTime(double milliseconds) =>
        DateTime.UnixEpoch.AddMilliseconds(Math.Truncate(milliseconds));

    public static DateTime UnixTimeStampSecondsToUTCDateTime(double seconds) =>
        DateTime.UnixEpoch.AddSeconds(Math.Truncate(seconds));
}
