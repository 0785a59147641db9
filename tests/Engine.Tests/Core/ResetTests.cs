/*
 * Checks that constructing a HeadlessHost clears what an earlier run left in static state: it runs
 * the registered reset steps, empties the signals and ends leftover objects. Each test starts two
 * hosts one after the other, disposing the first before the second is made.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

public sealed class ResetTests
{
    /// <summary>
    /// Counts reset steps by 1, while the listener in TwoRuns adds 100, so the total tells which of
    /// them ran.
    /// </summary>
    static int s_runs;
    static readonly Signal<int> s_static = new();

    static void Counting() => s_runs++;
    static void Failing() => throw new InvalidOperationException("reset step broke");

    [Fact]
    public void Every_host_start_runs_the_registered_reset_steps_once_each_and_empties_every_signal()
    {
        EngineRuntime.AddResetStep(Counting);
        EngineRuntime.AddResetStep(Failing);
        // Registering Counting again must not make it run twice. The throwing step stands between
        // the two, and its exception is only logged by the host.
        EngineRuntime.AddResetStep(Counting);
        s_runs = 0;
        try { TwoRuns(); }
        finally
        {
            // The registrations are static and would otherwise run at the start of hosts made by
            // other tests.
            EngineRuntime.RemoveResetStep(Counting);
            EngineRuntime.RemoveResetStep(Failing);
        }
    }

    static void TwoRuns()
    {
        using (var first = new HeadlessHost())
        {
            Assert.Equal(1, s_runs);
            Assert.True(first.Log.Contains("reset step broke", LogLevel.Exception));
            Scenes.Register("Empty", _ => { });
            first.Boot("Empty");
            var instanceSignal = new Signal();
            s_static.Add(n => s_runs += 100);
            instanceSignal.Add(() => { });
            Assert.Equal((1, 1), (s_static.Count, instanceSignal.Count));
        }
        using var second = new HeadlessHost();
        // The listener of the first run is gone although nothing removed it.
        Assert.Equal(2, s_runs);
        Assert.Equal(0, s_static.Count);
        // A listener that had survived would bring the count to 102.
        s_static.Raise(1);
        Assert.Equal(2, s_runs);
    }

    [Fact]
    public void Objects_of_a_run_that_is_over_are_gone_for_whoever_still_holds_them()
    {
        SceneObject kept, madeAfterClose, madeOutsideAScene;
        Component component;
        using (var first = new HeadlessHost())
        {
            Scenes.Register("Empty", _ => { });
            first.Boot("Empty");
            kept = new SceneObject("Kept");
            kept.KeepAcrossScenes();
            component = kept.AddComponent<Transformless>();
        }
        // Made after the close, into the closed scene, as a static singleton's getter would.
        madeAfterClose = new SceneObject("Late");
        // Closing a host does not kill what is made afterwards; the start of the next host does.
        Assert.True(madeAfterClose.IsAlive);
        using var second = new HeadlessHost();
        // The second host has booted no scene, yet this object lives, because it was made after
        // that host's reset.
        madeOutsideAScene = new SceneObject("Sceneless");

        Assert.False(kept.IsAlive);
        Assert.False(component.IsAlive);
        Assert.False(madeAfterClose.IsAlive);
        Assert.False(madeAfterClose.Alive());
        Assert.True(madeOutsideAScene.IsAlive);
    }

    sealed class Transformless : Component { }
}
