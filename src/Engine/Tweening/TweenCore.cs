using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>The pooled state behind a <see cref="Tween"/> handle: timing, passes, callbacks. Subclasses
/// say what a moment of the tween looks like (<see cref="Render"/>).</summary>
internal abstract class TweenCore
{
    // Sums of float frame times drift; a time within this of a boundary has reached it.
    internal const double EPSILON = 1e-5;

    /// <summary>Grows each time the object goes back to its pool; a handle only works while its copy matches.</summary>
    internal int version;

    /// <summary>In use and not killed. Tweens inside a sequence stay active until the sequence dies.</summary>
    internal bool active;

    internal SequenceTween? parent;
    internal int createdFrame;
    bool _inPool;

    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopKind loopKind;
    internal Ease ease;
    internal Func<float, float>? customEase;
    internal bool realTime;
    internal bool paused;
    internal bool relative;
    internal EngineObject? owner;
    internal object? target;
    internal Action? whenStarted, whenUpdated, whenLoopDone, whenCompleted, whenKilled;

    /// <summary>Time since the tween began to run, delay included.</summary>
    internal double clock;

    /// <summary>Time since the delay ended, over all passes.</summary>
    internal double position;

    bool _captured;   // start values read and the start callback run (once per use)
    bool _begun;      // past the delay since the last rewind
    bool _completed;  // the complete callback ran since the last rewind
    int _passesDone;

    /// <summary>Endless only with a length; an endless zero-length tween would never end and never move.</summary>
    internal bool IsEndless => loops < 0 && duration > 0;

    internal int FinitePasses => loops < 0 ? 1 : loops;

    internal double TotalLength => IsEndless ? double.PositiveInfinity : (double)duration * FinitePasses;

    /// <summary>The time a tween takes inside a sequence.</summary>
    internal double Span => delay + TotalLength;

    internal bool Begun => _begun;

    internal bool Captured => _captured;

    internal bool Completed => _completed;

    internal TweenCore Root
    {
        get
        {
            TweenCore c = this;
            while (c.parent is not null) c = c.parent;
            return c;
        }
    }

    /// <summary>Alive as a whole: a tween inside a sequence lives as long as the sequence.</summary>
    internal bool Live => parent is null ? active : parent.Live;

    internal float Progress
    {
        get
        {
            if (IsEndless) return Locate(position).u;
            double total = TotalLength;
            return total <= 0 ? (_completed ? 1f : 0f) : (float)Math.Clamp(position / total, 0, 1);
        }
    }

    internal void Begin(float length, bool inRealTime)
    {
        _inPool = false;
        active = true;
        duration = float.IsFinite(length) ? Math.Max(0f, length) : (float.IsPositiveInfinity(length) ? float.MaxValue : 0f);
        realTime = inRealTime;
        ease = Tweens.DefaultEase;
        createdFrame = Time.FrameCount;
    }

    /// <summary>Back to the pool, once, with every setting and reference dropped.</summary>
    internal void Recycle()
    {
        if (_inPool) return;
        _inPool = true;
        Clear();
        ReturnToPool();
    }

    protected virtual void Clear()
    {
        version++;
        active = false;
        parent = null;
        duration = delay = 0;
        loops = 1;
        loopKind = LoopKind.Restart;
        customEase = null;
        realTime = paused = relative = false;
        owner = null;
        target = null;
        whenStarted = whenUpdated = whenLoopDone = whenCompleted = whenKilled = null;
        clock = position = 0;
        _captured = _begun = _completed = false;
        _passesDone = 0;
    }

    protected abstract void ReturnToPool();

    /// <summary>Reads the start values, once, when the tween first gets past its delay.</summary>
    protected abstract void Capture();

    /// <summary>Shows the tween at a new position, coming from the old one.</summary>
    protected abstract void Render(double oldPosition, double newPosition);

    /// <summary>Puts the values back to where the tween started.</summary>
    protected abstract void ShowStart();

    // ---- timing --------------------------------------------------------------------------------

    /// <summary>The pass a position falls in and the linear progress within it.</summary>
    internal (int pass, float u) Locate(double pos)
    {
        if (duration <= 0 || (!IsEndless && pos + EPSILON >= TotalLength)) return (FinitePasses - 1, 1f);
        double pass = Math.Floor((pos + EPSILON) / duration);
        if (!IsEndless) pass = Math.Min(pass, FinitePasses - 1);
        pass = Math.Min(pass, int.MaxValue);
        double u = (pos - pass * duration) / duration;
        return ((int)pass, (float)Math.Clamp(u, 0, 1));
    }

    /// <summary>Eased progress in a pass; backward passes of a yoyo mirror the forward ones.</summary>
    internal float EasedAt(int pass, float u)
    {
        float t = loopKind == LoopKind.Yoyo && (pass & 1) == 1 ? 1f - u : u;
        return customEase is not null ? customEase(t) : Easing.Evaluate(ease, t);
    }

    int PassesDoneAt(double pos)
    {
        if (!IsEndless && pos + EPSILON >= TotalLength) return FinitePasses;
        return (int)Math.Min(Math.Floor((pos + EPSILON) / duration), int.MaxValue);
    }

    /// <summary>Sets the time, delay included. Inside its delay a tween that had begun goes back to its start.</summary>
    internal void SetTime(double t)
    {
        if (t + EPSILON < delay)
        {
            Rewind(t);
            return;
        }
        clock = t;
        Goto(Math.Max(0, t - delay));
    }

    /// <summary>Back to before the start: values at their start values, no callbacks.</summary>
    internal void Rewind(double t)
    {
        clock = t;
        if (!_begun) return;
        _begun = _completed = false;
        _passesDone = 0;
        position = 0;
        try { ShowStart(); }
        catch (Exception ex) { Fail(ex); }
    }

    void Goto(double pos)
    {
        if (!IsEndless) pos = Math.Min(pos, TotalLength);
        if (!_captured)
        {
            _captured = true;
            try { Capture(); }
            catch (Exception ex) { Fail(ex); return; }
            Fire(whenStarted);
            if (!Live) return;
        }
        _begun = true;
        double old = position;
        position = pos;
        try { Render(old, pos); }
        catch (Exception ex) { Fail(ex); return; }
        if (!Live) return;
        Fire(whenUpdated);
        int passes = PassesDoneAt(pos);
        if (pos < old) _passesDone = passes;
        while (_passesDone < passes && Live)
        {
            _passesDone++;
            Fire(whenLoopDone);
        }
        bool atEnd = !IsEndless && pos + EPSILON >= TotalLength;
        if (!atEnd) _completed = false;
        else if (!_completed && Live)
        {
            _completed = true;
            Fire(whenCompleted);
        }
    }

    /// <summary>One frame of a tween that is not inside a sequence.</summary>
    internal void Tick(float dt)
    {
        SetTime(clock + dt);
        if (_completed) Kill();
    }

    /// <summary>Jumps to the end with every callback on the way. An endless tween ends with its current pass.</summary>
    internal void Finish()
    {
        if (!Live) return;
        if (IsEndless) loops = (_begun ? PassesDoneAt(position) : 0) + 1;
        SetTime(delay + TotalLength);
        Kill();
    }

    internal void Kill()
    {
        if (!active) return;
        active = false;
        Fire(whenKilled);
    }

    internal void Restart()
    {
        Rewind(0);
        paused = false;
    }

    // A failing getter or setter would fail again every frame: log it once and kill the whole tween.
    void Fail(Exception ex)
    {
        Logger.Exception(ex);
        Root.Kill();
    }

    internal static void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Logger.Exception(ex); }
    }
}
