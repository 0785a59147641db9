using System.Collections;
using Engine.Diagnostics;

namespace Engine;

/// <summary>Wait for seconds of scaled time. May be reused.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait for seconds of real time. May be reused.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait for the end of the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
}

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal Component host;
    internal IEnumerator steps;
    internal object? wait;
    internal int waitFrame;
    internal double waitElapsed;
    internal long waitStep;

    internal Routine(Component host, IEnumerator steps)
    {
        this.host = host;
        this.steps = steps;
    }

    public bool IsRunning { get; internal set; } = true;

    public Component Host => host;

    public void Stop() => IsRunning = false;
}

/// <summary>Steps routines once per frame. A wait of t seconds ends in the first frame in which the summed
/// frame times reach t; the frame the wait began in is not counted.</summary>
internal static class Routines
{
    // Sums of float frame times drift; a wait that is within this of its length is done.
    const double EPSILON = 1e-5;
    static readonly List<Routine> s_running = new();
    static bool s_dirty;
    static long s_physicsStepsBegun;

    internal static void PhysicsStepBegins() => s_physicsStepsBegun++;

    internal static void Reset() => s_running.Clear();

    public static int Count => s_running.Count;

    public static Routine? Start(Component host, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!host.IsAlive || !host.SceneObject.ActiveInHierarchy)
        {
            Logger.Warning($"Routine refused: '{host.SceneObject.Name}' is inactive.");
            return null;
        }
        var r = new Routine(host, steps);
        s_running.Add(r);
        Step(r);
        return r;
    }

    public static void StopAll(Component host)
    {
        foreach (var r in s_running)
            if (r.host == host) End(r);
    }

    public static void StopAllOn(SceneObject obj)
    {
        foreach (var r in s_running)
            if (r.host.SceneObject == obj) End(r);
    }

    static void End(Routine r)
    {
        r.IsRunning = false;
        s_dirty = true;
    }

    static void Step(Routine r)
    {
        bool more;
        try { more = r.steps.MoveNext(); }
        catch (Exception ex)
        {
            Logger.Exception(ex);
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            End(r);
            return;
        }
        r.wait = r.steps.Current;
        r.waitFrame = Time.FrameCount;
        r.waitElapsed = 0;
        r.waitStep = s_physicsStepsBegun;
    }

    static bool HostLost(Routine r) => !r.host.IsAlive || !r.host.SceneObject.ActiveInHierarchy;

    /// <summary>Resumes every routine whose wait is over.</summary>
    public static void ResumeFrame()
    {
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = s_running[i];
            if (!r.IsRunning) { s_dirty = true; continue; }
            if (HostLost(r)) { End(r); continue; }
            if (r.waitFrame >= Time.FrameCount) continue;
            if (IsWaitOver(r)) Step(r);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for the end of a physics step.</summary>
    public static void ResumePhysics()
    {
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = s_running[i];
            if (!r.IsRunning || r.wait is not WaitPhysicsStep) continue;
            if (HostLost(r)) { End(r); continue; }
            if (r.waitStep >= s_physicsStepsBegun) continue;
            Step(r);
        }
    }

    static bool IsWaitOver(Routine r)
    {
        switch (r.wait)
        {
            case null:
                return true;
            case WaitSeconds w:
                r.waitElapsed += Time.DeltaTime;
                return r.waitElapsed + EPSILON >= w.Seconds;
            case WaitRealSeconds w:
                r.waitElapsed += Time.UnscaledDeltaTime;
                return r.waitElapsed + EPSILON >= w.Seconds;
            case WaitUntil w:
                try { return w.Condition(); }
                catch (Exception ex) { Logger.Exception(ex); End(r); return false; }
            case Routine other:
                return !other.IsRunning;
            case WaitPhysicsStep:
                return false;
            default:
                return true;
        }
    }

    static void Compact()
    {
        if (!s_dirty) return;
        s_dirty = false;
        s_running.RemoveAll(static r => !r.IsRunning);
    }
}
