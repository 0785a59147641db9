using System.Collections;
using Engine;

namespace Roadforge.Common;

/// <summary>A persistent runner of routines for code without a component of its own, and delayed actions.</summary>
public sealed class CoroutineHelper : Component
{
    public delegate void VoidAction();

    static CoroutineHelper? _instance;

    public static CoroutineHelper Instance => SingleInstance.FindOrCreate(ref _instance, "CoroutineHelper");

    public static bool IsInstanceExist => _instance.Alive();

    protected override void WhenCreated() => SingleInstance.Claim(ref _instance, this);

    public static Routine? Run(IEnumerator routine) => Instance.StartRoutine(routine);

    /// <summary>As <see cref="Run(IEnumerator)"/> on an ended routine of the runner's, which then runs again.</summary>
    public static Routine? Run(IEnumerator routine, Routine? reuse) => Instance.StartRoutine(routine, reuse);

    public static Routine? Run(IEnumerator routine, Component host) => host.StartRoutine(routine);

    /// <summary>Stops the routine and nulls the caller's handle; a null handle does nothing.</summary>
    public static void Stop(ref Routine? handle)
    {
        if (handle is null) return;
        Instance.StopRoutine(handle);
        handle = null;
    }

    public static void Stop(Component host, ref Routine? handle)
    {
        if (handle is null) return;
        host.StopRoutine(handle);
        handle = null;
    }

    /// <summary>Runs the action once the summed frame times from the next frame on reach the delay;
    /// a delay of 0 or less runs it inside the call.</summary>
    public static Routine? WaitForAction(VoidAction? action, float delay, bool unscaledTime) =>
        Instance.StartRoutine(WaitForActionRoutine(delay, action, unscaledTime));

    public static Routine? WaitForAction(Component host, VoidAction? action, float delay, bool unscaledTime) =>
        host.StartRoutine(WaitForActionRoutine(delay, action, unscaledTime));

    static IEnumerator WaitForActionRoutine(float delay, VoidAction? action, bool unscaledTime)
    {
        if (delay <= 0f)
        {
            action?.Invoke();
            yield break;
        }
        float progress = 0f;
        yield return null;
        while (true)
        {
            progress += (unscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime) / delay;
            if (progress >= 1f) break;
            yield return null;
        }
        action?.Invoke();
    }
}
