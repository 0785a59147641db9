using System.Collections;
using Engine.Diagnostics;

namespace Engine;

/// <summary>Wait for seconds of scaled time. May be reused, also by several routines at once.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait for seconds of real time. May be reused, also by several routines at once.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait until the condition holds (checked once per frame, from the next frame on).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait for the end of the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
}

/// <summary>Steps for a routine that calls a method once per frame, from the frame it starts in, for as long as the
/// method returns true. Made once and started again and again (with <see cref="Component.StartRoutine(IEnumerator, Routine?)"/>),
/// it allocates nothing per run; the method keeps its state in its owner's fields.</summary>
public sealed class FrameSteps(Func<bool> step) : IEnumerator
{
    public object? Current => null;

    public bool MoveNext() => step();

    public void Reset() { }
}

/// <summary>A running routine. Yield it from another routine to wait until it ends. Yielding an
/// <see cref="IEnumerator"/> runs it inside this routine and goes on when it is done.</summary>
public sealed class Routine
{
    internal readonly Component host;
    // The routine's own enumerator, and the yielded ones nested in it, innermost last (made at the first nesting,
    // so a routine that nests nothing costs one object).
    IEnumerator? _root;
    List<IEnumerator>? _nested;
    internal object? wait;
    internal int waitFrame;
    internal double waitElapsed;
    internal long waitStep;
    // Routines waiting for this one; they resume as soon as it finishes its steps.
    internal List<Routine>? waiters;

    // In the running list (it leaves it at the end of the frame it ended in).
    internal bool listed;

    internal Routine(Component host, IEnumerator? steps)
    {
        this.host = host;
        _root = steps;
    }

    /// <summary>An ended routine of this host that nothing waits on may run new steps as itself.</summary>
    internal bool CanRestart(Component on) => !IsRunning && host == on && waiters is not { Count: > 0 };

    internal void Restart(IEnumerator steps)
    {
        _root = steps;
        _nested?.Clear();
        wait = null;
        waiters = null;
        IsRunning = true;
    }

    public bool IsRunning { get; internal set; } = true;

    public Component Host => host;

    /// <summary>Ends the routine without further steps; does nothing once it has ended.</summary>
    public void Stop() => Routines.End(this);

    internal IEnumerator Current => _nested is { Count: > 0 } n ? n[^1] : _root ?? throw new InvalidOperationException("The routine has ended.");
    internal bool IsNested => _nested is { Count: > 0 };
    internal void Push(IEnumerator nested) => (_nested ??= new List<IEnumerator>(2)).Add(nested);
    internal void Pop() => _nested!.RemoveAt(_nested.Count - 1);

    internal void ClearSteps()
    {
        _root = null;
        _nested?.Clear();
    }
}

/// <summary>Steps routines. A wait of t seconds ends in the first frame in which the summed frame times
/// reach t; the frame the wait began in is not counted.</summary>
internal static class Routines
{
    // Sums of float frame times drift; a wait that is within this of its length is done.
    const double EPSILON = 1e-5;
    static readonly List<Routine> s_running = new();
    static bool s_hasEnded;
    static long s_physicsStepsBegun;

    internal static void Reset()
    {
        foreach (var r in s_running) r.listed = false;
        s_running.Clear();
        s_hasEnded = false;
        s_physicsStepsBegun = 0;
    }

    internal static void PhysicsStepBegins() => s_physicsStepsBegun++;

    public static Routine? Start(Component host, IEnumerator steps, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!host.IsAlive || !host.SceneObject.ActiveInHierarchy)
        {
            Logger.Warning($"Routine refused: the host {host} is {(host.IsAlive ? "inactive" : "destroyed")}.");
            return null;
        }
        Routine r;
        if (reuse is not null && reuse.CanRestart(host))
        {
            r = reuse;
            r.Restart(steps);
        }
        else r = new Routine(host, steps);
        (host.routines ??= new List<Routine>()).Add(r);
        if (!r.listed)
        {
            r.listed = true;
            s_running.Add(r);
        }
        Step(r);
        return r;
    }

    internal static Routine MakeEnded(Component host)
    {
        // The list a first start would make, with the room a first add would give it.
        host.routines ??= new List<Routine>(4);
        return new Routine(host, null) { IsRunning = false };
    }

    public static void End(Routine r)
    {
        if (!r.IsRunning) return;
        r.host.routines?.Remove(r);
        Finish(r);
    }

    /// <summary>Ends every routine of a host (its object was deactivated or destroyed).</summary>
    public static void StopAll(Component host)
    {
        var list = host.routines;
        if (list is null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--) Finish(list[i]);
        list.Clear();
    }

    static void Finish(Routine r)
    {
        r.IsRunning = false;
        r.wait = null;
        r.ClearSteps();
        s_hasEnded = true;
    }

    /// <summary>Runs steps until the routine waits for something that is not over yet, or ends.</summary>
    static void Step(Routine r)
    {
        while (true)
        {
            bool more;
            try { more = r.Current.MoveNext(); }
            catch (Exception ex)
            {
                Logger.Exception(ex);
                End(r);
                return;
            }
            // It may have stopped itself, or deactivated its own host.
            if (!r.IsRunning) return;
            if (!more)
            {
                if (r.IsNested)
                {
                    r.Pop();
                    continue;
                }
                End(r);
                ResumeWaiters(r);
                return;
            }
            var yielded = r.Current.Current;
            if (yielded is IEnumerator nested)
            {
                r.Push(nested);
                continue;
            }
            if (yielded is Routine other)
            {
                if (!other.IsRunning) continue;
                (other.waiters ??= new List<Routine>()).Add(r);
            }
            r.wait = yielded;
            r.waitFrame = Time.FrameCount;
            r.waitElapsed = 0;
            r.waitStep = s_physicsStepsBegun;
            return;
        }
    }

    static void ResumeWaiters(Routine ended)
    {
        var waiters = ended.waiters;
        if (waiters is null) return;
        ended.waiters = null;
        foreach (var w in waiters)
            if (w.IsRunning && w.wait == ended) Step(w);
    }

    /// <summary>Resumes every routine whose wait is over (step 5 of the frame).</summary>
    public static void ResumeFrame()
    {
        // Routines started during the walk began this frame and wait at least until the next.
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = s_running[i];
            if (!r.IsRunning || r.waitFrame >= Time.FrameCount) continue;
            if (IsWaitOver(r)) Step(r);
        }
        if (s_hasEnded)
        {
            s_hasEnded = false;
            s_running.RemoveAll(static r =>
            {
                if (r.IsRunning) return false;
                r.listed = false;
                return true;
            });
        }
    }

    /// <summary>Resumes routines waiting for the end of a physics step.</summary>
    public static void ResumePhysics()
    {
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = s_running[i];
            if (r.IsRunning && r.wait is WaitPhysicsStep && r.waitStep < s_physicsStepsBegun) Step(r);
        }
    }

    static bool IsWaitOver(Routine r)
    {
        switch (r.wait)
        {
            case WaitSeconds w:
                r.waitElapsed += Time.DeltaTime;
                return r.waitElapsed + EPSILON >= w.Seconds;
            case WaitRealSeconds w:
                r.waitElapsed += Time.UnscaledDeltaTime;
                return r.waitElapsed + EPSILON >= w.Seconds;
            case WaitUntil w:
                try { return w.Condition(); }
                catch (Exception ex)
                {
                    Logger.Exception(ex);
                    End(r);
                    return false;
                }
            case Routine other:
                // Ended by a stop rather than by its own steps; the waiter goes on now.
                return !other.IsRunning;
            case WaitPhysicsStep:
                return false;
            default:
                // Next frame: null, or anything else yielded.
                return true;
        }
    }
}
