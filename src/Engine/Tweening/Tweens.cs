using System.Numerics;

namespace Engine.Tweening;

/// <summary>Creating tweens, and the running list. Tweens advance once per frame after the routines;
/// a tween counts time from the frame after it was created, wherever it was created (also inside
/// another tween's callback), so its first step always covers a whole frame.</summary>
public static class Tweens
{
    static readonly List<TweenCore> s_running = new();

    /// <summary>The ease a new tween gets (sequences, punches and shakes start linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.QuadOut;

    /// <summary>Whether misused tween calls (changing a running sequence, looping inside one, ...) are logged as
    /// warnings; a callback or setter that throws is always logged.</summary>
    public static bool ReportWarnings { get; set; } = true;

    /// <summary>Tweens and sequences running on their own (not counting those inside sequences).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in s_running)
                if (c.active && c.parent is null) n++;
            return n;
        }
    }

    public static Tween To(Func<float> get, Action<float> set, float to, float duration) => Start(ValueTween<float, FloatMath>.Create(get, set, null, to, duration));
    public static Tween To(Func<int> get, Action<int> set, int to, float duration) => Start(ValueTween<int, IntMath>.Create(get, set, null, to, duration));
    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) => Start(ValueTween<Vector2, Vector2Math>.Create(get, set, null, to, duration));
    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) => Start(ValueTween<Vector3, Vector3Math>.Create(get, set, null, to, duration));
    public static Tween To(Func<Vector4> get, Action<Vector4> set, Vector4 to, float duration) => Start(ValueTween<Vector4, Vector4Math>.Create(get, set, null, to, duration));
    public static Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration) => Start(ValueTween<Quaternion, QuaternionMath>.Create(get, set, null, to, duration));
    public static Tween To(Func<Color> get, Action<Color> set, Color to, float duration) => Start(ValueTween<Color, ColorMath>.Create(get, set, null, to, duration));

    // The same, with accessors that take the animated object: static lambdas, so a tween of a transform or a UI
    // element allocates nothing (the tweens themselves are pooled).
    internal static Tween On(object on, Func<object, float> get, Action<object, float> set, float to, float duration) => Start(ValueTween<float, FloatMath>.Create(new Accessor<float>(on, get, set), null, to, duration));
    internal static Tween On(object on, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 to, float duration) => Start(ValueTween<Vector2, Vector2Math>.Create(new Accessor<Vector2>(on, get, set), null, to, duration));
    internal static Tween On(object on, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 to, float duration) => Start(ValueTween<Vector3, Vector3Math>.Create(new Accessor<Vector3>(on, get, set), null, to, duration));
    internal static Tween On(object on, Func<object, Quaternion> get, Action<object, Quaternion> set, Quaternion to, float duration) => Start(ValueTween<Quaternion, QuaternionMath>.Create(new Accessor<Quaternion>(on, get, set), null, to, duration));
    internal static Tween On(object on, Func<object, Color> get, Action<object, Color> set, Color to, float duration) => Start(ValueTween<Color, ColorMath>.Create(new Accessor<Color>(on, get, set), null, to, duration));

    // From a given value: it is set at once, so nothing shows the old value while the tween waits to start.
    // With only a setter this is also the tween of a value that lives nowhere else.
    public static Tween FromTo(float from, float to, float duration, Action<float> set) => StartFrom(ValueTween<float, FloatMath>.Create(null, set, from, to, duration), set, from);
    public static Tween FromTo(int from, int to, float duration, Action<int> set) => StartFrom(ValueTween<int, IntMath>.Create(null, set, from, to, duration), set, from);
    public static Tween FromTo(Vector2 from, Vector2 to, float duration, Action<Vector2> set) => StartFrom(ValueTween<Vector2, Vector2Math>.Create(null, set, from, to, duration), set, from);
    public static Tween FromTo(Vector3 from, Vector3 to, float duration, Action<Vector3> set) => StartFrom(ValueTween<Vector3, Vector3Math>.Create(null, set, from, to, duration), set, from);
    public static Tween FromTo(Vector4 from, Vector4 to, float duration, Action<Vector4> set) => StartFrom(ValueTween<Vector4, Vector4Math>.Create(null, set, from, to, duration), set, from);
    public static Tween FromTo(Quaternion from, Quaternion to, float duration, Action<Quaternion> set) => StartFrom(ValueTween<Quaternion, QuaternionMath>.Create(null, set, from, to, duration), set, from);
    public static Tween FromTo(Color from, Color to, float duration, Action<Color> set) => StartFrom(ValueTween<Color, ColorMath>.Create(null, set, from, to, duration), set, from);

    /// <summary>An empty sequence, linear, to fill with Append, Join, Insert and the rest.</summary>
    public static Tween Sequence() => Start(SequenceTween.Create());

    /// <summary>Calls back after the given seconds of scaled (or real) time.</summary>
    public static Tween CallAfter(float seconds, Action callback, bool realTime = false) =>
        Start(CallTween.Create(callback)).AfterDelay(seconds).InRealTime(realTime);

    /// <summary>Kills every running tween with this target (see <see cref="Tween.WithTarget"/>); returns how many.</summary>
    public static int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = s_running[i];
            if (!c.active || c.parent is not null || !ReferenceEquals(c.target, target)) continue;
            if (complete) c.Finish();
            else c.Kill();
            killed++;
        }
        return killed;
    }

    internal static Tween Start(TweenCore core)
    {
        s_running.Add(core);
        return new Tween(core);
    }

    static Tween StartFrom<T>(TweenCore core, Action<T> set, T from)
    {
        set(from);
        return Start(core);
    }

    internal static void Advance()
    {
        int frame = Time.FrameCount;
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = s_running[i];
            if (!c.active || c.parent is not null) continue;
            if (c.owner is not null && !c.owner.IsAlive)
            {
                c.Kill();
                continue;
            }
            if (c.paused || c.createdFrame >= frame) continue;
            c.Tick(c.realTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
        Compact();
    }

    // Killed tweens go back to their pools; tweens taken into a sequence leave the list (the sequence runs them).
    static void Compact()
    {
        int kept = 0;
        for (int i = 0; i < s_running.Count; i++)
        {
            var c = s_running[i];
            if (c.parent is not null) continue;
            if (c.active)
            {
                s_running[kept++] = c;
                continue;
            }
            c.Recycle();
        }
        s_running.RemoveRange(kept, s_running.Count - kept);
    }

    internal static void Reset()
    {
        foreach (var c in s_running) c.active = false;
        Compact();
        DefaultEase = Ease.QuadOut;
        ReportWarnings = true;
    }

    internal static void Warn(string message)
    {
        if (ReportWarnings) Engine.Diagnostics.Logger.Warning(message);
    }
}

internal sealed class TweenModule : EngineModule
{
    public override void Reset() => Tweens.Reset();

    public override void Advance() => Tweens.Advance();
}
