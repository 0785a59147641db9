/*
 * Checks when routines start, resume and end, by the frame numbers they write to TestTrace.
 * StartRoutine runs the body at once up to its first yield; later resumptions happen inside
 * Host.Step, with frames of 0.1 s. Record is the usual body: it notes its start and each return
 * from a given wait, so an entry such as resumed@3 names the frame in which the wait ended. The
 * later tests cover passing an ended Routine back to StartRoutine, which then runs the new steps
 * as that same object if the conditions for reuse hold.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    const float FRAME = 0.1f;

    sealed class RoutineHost : Component { }

    readonly RoutineHost _host;

    public RoutineTests() : base(new HeadlessOptions { FrameTime = FRAME })
    {
        _host = new SceneObject("host").AddComponent<RoutineHost>();
    }

    /// <summary>
    /// Yields the same wait object each time round, so with a count above 1 it also shows that a
    /// wait can be used again.
    /// </summary>
    IEnumerator Record(object? wait, int count = 1)
    {
        TestTrace.Add($"began@{Time.FrameCount}");
        for (int i = 0; i < count; i++)
        {
            yield return wait;
            TestTrace.Add($"resumed@{Time.FrameCount}");
        }
    }

    public enum WaitKind { NextFrame, Scaled, Real }

    // Frames of 0.1 s; the frame the wait starts in is not counted.
    [Theory]
    [InlineData(WaitKind.NextFrame, 1f, 1)]
    [InlineData(WaitKind.Scaled, 1f, 3)]
    [InlineData(WaitKind.Scaled, 0.5f, 6)]
    [InlineData(WaitKind.Scaled, 0f, -1)]
    [InlineData(WaitKind.Real, 0.5f, 3)]
    [InlineData(WaitKind.Real, 0f, 3)]
    public void A_wait_ends_in_the_first_frame_its_time_is_reached(WaitKind kind, float scale, int frames)
    {
        // Scaled waits add up scaled time: at 0.5 a frame brings 0.05 s, so 0.3 s takes 6 frames,
        // and at 0 the wait never ends. Real waits ignore the scale and take 3 frames either way.
        Time.Scale = scale;
        object? wait = kind switch
        {
            WaitKind.Scaled => new WaitSeconds(0.3f),
            WaitKind.Real => new WaitRealSeconds(0.3f),
            _ => null,
        };
        Host.Step(2);
        // Started between frames, so frame 2 is its start frame.
        Assert.NotNull(_host.StartRoutine(Record(wait)));
        Assert.Equal("began@2", TestTrace.Take());

        Host.Step(10);
        // A negative count stands for a wait that is still running after ten frames. Otherwise the
        // count is added to start frame 2, so 3 frames means resumed@5.
        Assert.Equal(frames < 0 ? "" : $"resumed@{2 + frames}", TestTrace.Take());
    }

    sealed class StartsInFrame : Component
    {
        /// <summary>
        /// Set after AddComponent, which is early enough because it is first read in a frame
        /// moment.
        /// </summary>
        public Func<IEnumerator> Steps = null!;
        bool _started;

        protected internal override void EveryFrame()
        {
            if (_started) return;
            _started = true;
            StartRoutine(Steps());
        }
    }

    [Fact]
    public void A_routine_started_in_an_every_frame_moment_does_not_count_that_frame()
    {
        // Begun in frame 1, the 0.2 s are made up by frames 2 and 3. Counting the start frame as
        // well would give resumed@2.
        new SceneObject("s").AddComponent<StartsInFrame>().Steps = () => Record(new WaitSeconds(0.2f));
        Host.Step(4);
        Assert.Equal("began@1 resumed@3", TestTrace.Take());
    }

    [Fact]
    public void One_wait_object_serves_several_routines_at_once()
    {
        // The first routine waits from frame 0 and resumes at 2, 4 and 6; the second waits from
        // frame 1 and resumes at 3. If the wait object kept the elapsed time itself, they would
        // disturb each other.
        var wait = new WaitSeconds(0.2f);
        _host.StartRoutine(Record(wait, count: 3));
        Host.Step();
        _host.StartRoutine(Record(wait, count: 1));
        Host.Step(6);
        Assert.Equal("began@0 began@1 resumed@2 resumed@3 resumed@4 resumed@6", TestTrace.Take());
    }

    [Fact]
    public void Waiting_for_a_condition_checks_from_the_next_frame()
    {
        // The condition holds when the wait is yielded and is closed again before the first step.
        // A check at the time of yielding would have let the routine through in frame 0.
        bool open = true;
        _host.StartRoutine(Record(new WaitUntil(() => open)));
        open = false;
        Host.Step(2);
        open = true;
        Host.Step();
        Assert.Equal("began@0 resumed@3", TestTrace.Take());
    }

    IEnumerator Outer()
    {
        TestTrace.Add("outer");
        // Yields the enumerator itself, so Inner runs as part of this routine and not as one of
        // its own.
        yield return Inner();
        TestTrace.Add($"outer-again@{Time.FrameCount}");
    }

    IEnumerator Inner()
    {
        TestTrace.Add($"inner@{Time.FrameCount}");
        yield return null;
        TestTrace.Add($"inner-done@{Time.FrameCount}");
    }

    IEnumerator AwaitRoutine()
    {
        // Here Inner is started as a separate routine and only waited for, in contrast to Outer.
        yield return _host.StartRoutine(Inner());
        TestTrace.Add($"waiter@{Time.FrameCount}");
    }

    [Fact]
    public void A_yielded_enumerator_runs_inside_the_routine_and_it_goes_on_in_the_same_frame()
    {
        var routine = _host.StartRoutine(Outer())!;
        // The start runs through the nested enumerator too, up to its first yield, without a step.
        Assert.Equal("outer inner@0", TestTrace.Take());
        Host.Step();
        Assert.Equal("inner-done@1 outer-again@1", TestTrace.Take());
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_in_the_frame_it_ends()
    {
        _host.StartRoutine(AwaitRoutine());
        Host.Step(2);
        Assert.Equal("inner@0 inner-done@1 waiter@1", TestTrace.Take());
    }

    [Fact]
    public void A_routine_waiting_for_a_stopped_one_resumes_on_the_next_frame()
    {
        // The condition is never true, so the inner routine can end only by being stopped.
        var inner = _host.StartRoutine(Record(new WaitUntil(() => false)))!;
        _host.StartRoutine(Record(inner));
        TestTrace.Clear();
        inner.Stop();
        // Stopping an ended routine does nothing. Nor does Stop resume the waiter itself; that
        // comes with the next step.
        inner.Stop();
        Host.Step();
        Assert.Equal("resumed@1", TestTrace.Take());
    }

    public enum HostChange { DeactivateObject, DeactivateParent, DestroyObject, DestroyComponent, DisableComponent }

    [Theory]
    [InlineData(HostChange.DeactivateObject, false)]
    [InlineData(HostChange.DeactivateParent, false)]
    [InlineData(HostChange.DestroyObject, false)]
    [InlineData(HostChange.DestroyComponent, false)]
    [InlineData(HostChange.DisableComponent, true)]
    public void A_routine_ends_with_its_host_object_but_not_when_its_component_is_disabled(HostChange change, bool survives)
    {
        var parent = new SceneObject("parent");
        var host = new SceneObject("child", parent.Transform).AddComponent<RoutineHost>();
        // Ten rounds are more than the test steps through, so if the routine ends, the change to
        // its host ended it.
        var routine = host.StartRoutine(Record(null, count: 10))!;
        Host.Step();
        TestTrace.Clear();

        switch (change)
        {
            case HostChange.DeactivateObject: host.SceneObject.SetActive(false); break;
            case HostChange.DeactivateParent: parent.SetActive(false); break;
            case HostChange.DestroyObject: host.SceneObject.Destroy(); break;
            case HostChange.DestroyComponent: host.Destroy(); break;
            case HostChange.DisableComponent: host.Enabled = false; break;
        }
        // Checked before any step: the routine ends with the change itself, not at the end of the
        // frame.
        Assert.Equal(survives, routine.IsRunning);
        // Reactivating in the same frame does not bring an ended routine back.
        host.SceneObject.SetActive(true);
        parent.SetActive(true);
        Host.Step();
        Assert.Equal(survives ? "resumed@2" : "", TestTrace.Take());
    }

    [Fact]
    public void Starting_on_an_inactive_host_is_refused_with_a_warning()
    {
        _host.SceneObject.SetActive(false);
        // The refused start returns null and does not enter the body, as the missing "began"
        // shows.
        Assert.Null(_host.StartRoutine(Record(null)));
        Assert.Equal("", TestTrace.Take());
        Assert.True(Host.Log.Contains("Routine refused", LogLevel.Warning));
    }

    IEnumerator Failing()
    {
        // Waits a frame first, so that the exception is thrown inside a step and not inside
        // StartRoutine.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_while_the_others_go_on()
    {
        // Started ahead of the other routine, so that its failure could cut the other one off if
        // it were not contained.
        var failing = _host.StartRoutine(Failing())!;
        _host.StartRoutine(Record(null, count: 2));
        Host.Step(2);
        Assert.False(failing.IsRunning);
        Assert.True(Host.Log.Contains("routine broke", LogLevel.Exception));
        Assert.Equal("began@0 resumed@1 resumed@2", TestTrace.Take());
    }

    IEnumerator CountPhysicsSteps()
    {
        while (true)
        {
            yield return WaitPhysicsStep.Instance;
            // Formatted with the invariant culture, so the decimal point does not depend on the
            // machine's settings.
            TestTrace.Add(FormattableString.Invariant($"step@{Time.FrameCount}:{Time.DeltaTime}"));
        }
    }

    [Fact]
    public void Waiting_for_a_physics_step_resumes_after_each_step_with_the_step_as_frame_time()
    {
        // Frame 1 brings 0.1 s, enough for two steps of 0.04 with 0.02 left over. Frame 2 makes
        // that 0.12, enough for three.
        Time.PhysicsStep = 0.04f;
        _host.StartRoutine(CountPhysicsSteps());
        Host.Step(2);
        Assert.Equal("step@1:0.04 step@1:0.04 step@2:0.04 step@2:0.04 step@2:0.04", TestTrace.Take());
    }

    [Fact]
    public void An_ended_routine_runs_new_steps_as_itself_once_per_frame()
    {
        int calls = 0;
        var steps = new FrameSteps(() =>
        {
            TestTrace.Add($"step@{Time.FrameCount}");
            // Returning true asks for another call in the next frame. The first call comes from
            // StartRoutine, so the third, in frame 2, ends the routine.
            return ++calls < 3;
        });
        var first = _host.StartRoutine(steps)!;
        Host.Step(3);
        Assert.False(first.IsRunning);
        Assert.Equal("step@0 step@1 step@2", TestTrace.Take());

        calls = 0;
        // The second argument offers an ended routine for reuse, and getting the same object back
        // shows that it was taken.
        Assert.Same(first, _host.StartRoutine(steps, first));
        Host.Step();
        // Stopped and started again before the frame drops ended routines from its list: it runs on, one step a frame.
        first.Stop();
        calls = 0;
        Assert.Same(first, _host.StartRoutine(steps, first));
        Host.Step(3);
        Assert.False(first.IsRunning);
        // The second step@4 comes from the restart itself. Had the restarted routine been listed
        // twice, steps 5 and 6 would fall together in one frame.
        Assert.Equal("step@3 step@4 step@4 step@5 step@6", TestTrace.Take());
    }

    IEnumerator WaitOn(Routine other)
    {
        yield return other;
        TestTrace.Add("waiter resumed");
    }

    [Fact]
    public void A_routine_is_reused_only_when_it_has_ended_is_the_hosts_and_nothing_waits_on_it()
    {
        var other = new SceneObject("other").AddComponent<RoutineHost>();
        var running = _host.StartRoutine(Record(null, count: 5))!;
        // Still running, so it is not reused and the start makes a new routine.
        Assert.NotSame(running, _host.StartRoutine(Record(null), running));
        running.Stop();
        // Ended by now, but it belongs to _host and not to the host that starts.
        Assert.NotSame(running, other.StartRoutine(Record(null), running));

        var waitedOn = _host.StartRoutine(Record(null, count: 5))!;
        _host.StartRoutine(WaitOn(waitedOn));
        waitedOn.Stop();
        // Ended and of the right host, but a waiter has yet to be resumed. Reusing the object
        // would make it run again under that waiter, which the step below shows being resumed.
        Assert.NotSame(waitedOn, _host.StartRoutine(Record(null), waitedOn));
        TestTrace.Take();
        Host.Step();
        Assert.Contains("waiter resumed", TestTrace.Take());
    }

    // A routine made ended waits for nothing, stops as a no-op and carries its host's first run itself; another
    // host's start makes its own.
    [Fact]
    public void An_ended_routine_made_ahead_carries_its_hosts_first_run()
    {
        var ended = _host.EndedRoutine();
        Assert.False(ended.IsRunning);
        Assert.Same(_host, ended.Host);
        ended.Stop();
        // Waiting on a routine that has already ended goes on within StartRoutine, whereas a
        // waiter whose routine is stopped during the wait resumes only in the next step.
        _host.StartRoutine(WaitOn(ended));
        Assert.Equal("waiter resumed", TestTrace.Take());

        var other = new SceneObject("other").AddComponent<RoutineHost>();
        // The refused reuse leaves the ended routine untouched, so its own host can still take it
        // afterwards.
        var others = other.StartRoutine(Record(null), ended)!;
        Assert.NotSame(ended, others);
        others.Stop();
        TestTrace.Take();
        Assert.Same(ended, _host.StartRoutine(Record(null), ended));
        Assert.True(ended.IsRunning);
        int frame = Time.FrameCount;
        Host.Step();
        Assert.Equal($"began@{frame} resumed@{frame + 1}", TestTrace.Take());
        Assert.False(ended.IsRunning);
    }
}
