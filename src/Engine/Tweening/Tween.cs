namespace Engine.Tweening;

/// <summary>A handle on a running tween or sequence. Every call on a handle whose tween has finished or was
/// killed does nothing, and so does every call on <c>default</c>: a tween kept in a field can always be
/// stopped with <see cref="Kill"/>. Settings return the handle so they can be chained.
/// Tween objects are pooled; the handle carries the version of the object it was made for, so a stale
/// handle never reaches the tween that reuses the object.</summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenCore? _core;
    readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.version;
    }

    /// <summary>The tween while it is alive, else null.</summary>
    internal TweenCore? Core => _core is not null && _core.version == _version && _core.Live ? _core : null;

    /// <summary>The pooled object behind the handle, alive or not (tests check reuse with it).</summary>
    internal object? Slot => _core;

    /// <summary>Neither finished nor killed. A tween inside a sequence is active while the sequence is.</summary>
    public bool IsActive => Core is not null;

    public bool IsPlaying => Core is { } c && !c.Root.paused;

    /// <summary>Seconds of one pass (a sequence: its whole timeline).</summary>
    public float Duration => Core?.duration ?? 0f;

    /// <summary>Seconds since the delay ended, over all passes.</summary>
    public float Elapsed => (float)(Core?.position ?? 0);

    /// <summary>Share of the whole tween done, in [0, 1]; for an endless tween, of the current pass.</summary>
    public float Progress => Core?.Progress ?? 0f;

    // ---- settings ------------------------------------------------------------------------------

    public Tween WithEase(Ease ease)
    {
        if (Core is { } c)
        {
            c.ease = ease;
            c.customEase = null;
        }
        return this;
    }

    /// <summary>Any shape from progress in [0, 1] to eased progress.</summary>
    public Tween WithEase(Func<float, float> ease)
    {
        ArgumentNullException.ThrowIfNull(ease);
        if (Core is { } c) c.customEase = ease;
        return this;
    }

    /// <summary>Eases by a curve read over [0, 1]: its value at the linear progress.</summary>
    public Tween WithEase(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return WithEase(curve.Evaluate);
    }

    /// <summary>Waits this long before starting; the start values are read when the wait ends.</summary>
    public Tween AfterDelay(float seconds)
    {
        if (Timing() is { } c && !c.Begun) c.delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Plays count passes in all (-1: without end).</summary>
    public Tween Loop(int count, LoopKind kind = LoopKind.Restart)
    {
        if (Timing() is not { } c) return this;
        if (kind == LoopKind.Incremental && c is SequenceTween)
        {
            Tweens.Warn("Tween: a sequence loops by restarting, not incrementally.");
            kind = LoopKind.Restart;
        }
        c.loops = count < 0 ? -1 : Math.Max(1, count);
        c.loopKind = kind;
        return this;
    }

    // A sequence places its tweens by their length, so that is fixed once a tween is inside one.
    TweenCore? Timing()
    {
        if (Core is not { } c) return null;
        if (c.parent is null) return c;
        Tweens.Warn("Tween: set the delay and loops of a tween before adding it to a sequence.");
        return null;
    }

    /// <summary>The end is taken as a change from the start value (for a path: every point).</summary>
    public Tween Relative(bool relative = true)
    {
        if (Core is { } c && !c.Captured) c.relative = relative;
        return this;
    }

    /// <summary>Runs on real time, so pauses and slow motion (the time scale) do not hold it.</summary>
    public Tween InRealTime(bool realTime = true)
    {
        if (Core is { } c) c.realTime = realTime;
        return this;
    }

    /// <summary>Killed (without completing) as soon as the owner is destroyed.</summary>
    public Tween TiedTo(EngineObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Core is { } c) c.owner = owner;
        return this;
    }

    /// <summary>The object <see cref="Tweens.KillAll"/> finds this tween by. Shortcuts set it to what they animate.</summary>
    public Tween WithTarget(object target)
    {
        if (Core is { } c) c.target = target;
        return this;
    }

    /// <summary>Once, when the delay is over, just before the first value is set.</summary>
    public Tween WhenStarted(Action callback)
    {
        if (Core is { } c) c.whenStarted += callback;
        return this;
    }

    /// <summary>Every time the value was set.</summary>
    public Tween WhenUpdated(Action callback)
    {
        if (Core is { } c) c.whenUpdated += callback;
        return this;
    }

    /// <summary>At the end of every pass, the last included.</summary>
    public Tween WhenLoopDone(Action callback)
    {
        if (Core is { } c) c.whenLoopDone += callback;
        return this;
    }

    public Tween WhenCompleted(Action callback)
    {
        if (Core is { } c) c.whenCompleted += callback;
        return this;
    }

    /// <summary>When the tween ends for any reason: completed, killed or its owner destroyed. Inside a
    /// sequence only the sequence's own kill callback runs.</summary>
    public Tween WhenKilled(Action callback)
    {
        if (Core is { } c) c.whenKilled += callback;
        return this;
    }

    // ---- sequences -----------------------------------------------------------------------------

    /// <summary>Adds a tween at the end of this sequence. The tween must be new and in no other sequence;
    /// from then on the sequence controls it: the sequence's time mode, pause and owner apply to it.</summary>
    public Tween Append(Tween tween)
    {
        if (AsSequence() is { } s && Member(tween) is { } c) s.Append(c);
        return this;
    }

    /// <summary>Adds a tween that starts with the one appended last.</summary>
    public Tween Join(Tween tween)
    {
        if (AsSequence() is { } s && Member(tween) is { } c) s.Join(c);
        return this;
    }

    public Tween Insert(float atSeconds, Tween tween)
    {
        if (AsSequence() is { } s && Member(tween) is { } c) s.Insert(atSeconds, c);
        return this;
    }

    public Tween AppendInterval(float seconds)
    {
        AsSequence()?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Moves everything already in the sequence later by the interval.</summary>
    public Tween PrependInterval(float seconds)
    {
        AsSequence()?.PrependInterval(seconds);
        return this;
    }

    public Tween AppendCallback(Action callback)
    {
        AsSequence()?.AppendCallback(callback);
        return this;
    }

    public Tween InsertCallback(float atSeconds, Action callback)
    {
        AsSequence()?.InsertCallback(atSeconds, callback);
        return this;
    }

    SequenceTween? AsSequence()
    {
        if (Core is not { } c) return null;
        if (c is SequenceTween s) return s;
        Tweens.Warn("Tween: only a sequence can hold other tweens.");
        return null;
    }

    static TweenCore? Member(Tween tween)
    {
        if (tween.Core is { } c) return c;
        Tweens.Warn("Tween: a finished or killed tween cannot join a sequence.");
        return null;
    }

    // ---- control -------------------------------------------------------------------------------

    /// <summary>Stops the tween for good; with complete, it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Controllable() is not { } c) return;
        if (complete) c.Finish();
        else c.Kill();
    }

    /// <summary>Jumps to the end, runs the completion and stops. An endless tween ends with its current pass.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause()
    {
        if (Controllable() is { } c) c.paused = true;
    }

    public void Play()
    {
        if (Controllable() is { } c) c.paused = false;
    }

    /// <summary>Back to the start values and the start of the delay, playing.</summary>
    public void Restart() => Controllable()?.Restart();

    TweenCore? Controllable()
    {
        if (Core is not { } c) return null;
        if (c.parent is null) return c;
        Tweens.Warn("Tween: a tween inside a sequence is controlled through the sequence.");
        return null;
    }

    public bool Equals(Tween other) => _core == other._core && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
