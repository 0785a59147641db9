namespace Roadforge.Common;

/// <summary>Whether a given time has passed since the last reset, on a clock read by the subclass.</summary>
/// <remarks>The clocks run from the app's start, so the stamp is a double: in float a cooldown's length would be
/// lost in the clock's rounding after a few minutes (a frame's worth after hours), and the same cooldown would
/// end a frame earlier or later depending on how long the app had run.</remarks>
public abstract class CooldownBase
{
    float _time;
    double _lastTimeStamp;

    protected CooldownBase(float time) => _time = time;

    protected abstract double Now { get; }

    public float Time => _time;

    // Frame times are floats, so frames that add up to the cooldown's time read a hair over it; that still counts
    // as exactly its time.
    const double TOLERANCE = 1e-5;

    /// <summary>Strictly more than the cooldown's time has passed.</summary>
    public bool IsElapsed => _time + TOLERANCE < Now - _lastTimeStamp;

    public float ElapsedSeconds => (float)(Now - _lastTimeStamp);

    public void Reset() => _lastTimeStamp = Now;

    public void CompleteCooldown() => _lastTimeStamp = Now - _time - 0.1f;

    public void SetCooldown(float time) => _time = time;

    /// <summary>The added time counts as already passed.</summary>
    public void Increment(float addElapsedTime) => _lastTimeStamp -= addElapsedTime;
}

/// <summary>A cooldown on scaled game time.</summary>
public sealed class Cooldown(float time) : CooldownBase(time)
{
    protected override double Now => Engine.Time.TimeSinceStart;
}

/// <summary>A cooldown on real time.</summary>
public sealed class CooldownUnscaled(float time) : CooldownBase(time)
{
    protected override double Now => Engine.Time.RealTimeSinceStart;
}

/// <summary>A timer advanced by hand.</summary>
public struct ManualTimer
{
    float _delay;
    float _timer;

    public ManualTimer(float delaySeconds)
    {
        _delay = delaySeconds;
        _timer = 0f;
    }

    public ManualTimer(float timerValueSeconds, float delay)
    {
        _timer = timerValueSeconds;
        _delay = delay;
    }

    public float Delay { readonly get => _delay; set => _delay = value; }
    public float Timer { readonly get => _timer; set => _timer = value; }
    public readonly bool IsElapsed => _delay < _timer;

    public void Increment(float seconds) => _timer += seconds;
    public void NullTimer() => _timer = 0f;
    public void Complete() => _timer = _delay + 1f;
}
