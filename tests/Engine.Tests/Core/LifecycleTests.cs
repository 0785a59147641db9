/*
 * Drives a headless host through frames and scene switches and compares the words that components
 * add to TestTrace with the expected order. Spawn, from the base class, makes objects whose Probe
 * writes a word per moment; small nested components cover what a Probe does not trace, such as
 * physics steps or a throwing moment. Take also empties the trace, so a comparison covers only
 * what happened since the last Take or Clear. Creation and enabling act at once on active objects,
 * while the moments of destruction and a switch asked for with Scenes.Load wait for a Host.Step.
 */
using Engine.Diagnostics;
using Xunit;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Moments_run_in_order_through_a_life()
    {
        var obj = Spawn("a");
        Assert.Equal("a:created a:enabled", TestTrace.Take());

        Host.Step(2);
        Assert.Equal("a:start a:frame a:after a:frame a:after", TestTrace.Take());

        // Destroy makes the object, its component and its transform dead at once, but the closing
        // moments and the removal from RootObjects come with the next step.
        obj.Destroy();
        Assert.False(obj.IsAlive);
        Assert.False(obj.GetComponent<Probe>().Alive());
        Assert.False(obj.Transform.Alive());
        Assert.Equal("", TestTrace.Take());
        Assert.Contains(obj, Scenes.Active!.RootObjects);

        Host.Step();
        Assert.Equal("a:disabled a:destroyed", TestTrace.Take());
        Assert.DoesNotContain(obj, Scenes.Active!.RootObjects);
    }

    [Fact]
    public void A_transform_is_alive_while_its_object_is()
    {
        var parent = Spawn("p");
        var child = Spawn("c", parent.Transform);
        // Alive can be called on a null reference and answers false, so callers need no null check
        // of their own.
        Transform? none = null;
        Assert.False(none.Alive());
        Assert.True(child.Transform.Alive());
        parent.Destroy();
        Assert.False(child.Transform.Alive());
    }

    public enum Activation { SetActive, ActivateParent, ReparentOutOfInactive, ReparentIntoInactive }

    [Theory]
    [InlineData(Activation.SetActive, "p:created p:enabled", "a:created a:enabled")]
    [InlineData(Activation.ActivateParent, "", "p:created p:enabled a:created a:enabled")]
    [InlineData(Activation.ReparentOutOfInactive, "", "a:created a:enabled")]
    [InlineData(Activation.ReparentIntoInactive, "p:created p:enabled a:created a:enabled", "a:disabled")]
    public void Creation_waits_for_the_first_activation_and_runs_parents_first(Activation how, string before, string after)
    {
        // The parent starts active only where its own creation belongs in the "before" words; in
        // the other two cases it keeps its child inactive.
        var parent = Spawn("p", active: how is Activation.SetActive or Activation.ReparentIntoInactive);
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        // For SetActive the object is a root that is inactive itself. Otherwise it is active
        // itself and depends on p, which is why ActivateParent expects p's moments before a's.
        var a = how == Activation.SetActive ? Spawn("a", active: false) : Spawn("a", parent.Transform);
        Assert.Equal(before, TestTrace.Take());

        switch (how)
        {
            case Activation.SetActive: a.SetActive(true); break;
            case Activation.ActivateParent: parent.SetActive(true); break;
            // Moving to the root takes a out from under the inactive p, so a is created while p
            // still is not.
            case Activation.ReparentOutOfInactive: a.Transform.SetParent(null); break;
            case Activation.ReparentIntoInactive: a.Transform.SetParent(inactive.Transform); break;
        }
        Assert.Equal(after, TestTrace.Take());
    }

    /// <summary>
    /// Writes one bare word per phase of a frame, so a single string shows how the phases
    /// interleave.
    /// </summary>
    sealed class FramePhases : Component
    {
        protected internal override void WhenStarted() => StartRoutine(Resumes());

        System.Collections.IEnumerator Resumes()
        {
            while (true)
            {
                yield return null;
                TestTrace.Add("routine");
                DelayedActions.NextFrame(() => TestTrace.Add("delayed"));
            }
        }

        protected internal override void EveryPhysicsStep() => TestTrace.Add("physics");
        protected internal override void EveryFrame() => TestTrace.Add("frame");
        protected internal override void AfterFrame() => TestTrace.Add("after");
        protected internal override void WhenDestroyed() => TestTrace.Add($"destroyed in {Scenes.ActiveName}");
    }

    [Fact]
    public void A_frame_runs_physics_moments_routines_delayed_calls_after_moments_then_removal_and_the_switch()
    {
        Scenes.Register("Next", _ => TestTrace.Add("next built"));
        new SceneObject("phases").AddComponent<FramePhases>();
        var victim = Spawn("v");
        // Two frames get the start over and the routine going before the trace is cleared. A frame
        // time of one physics step yields exactly one "physics" word in the measured frame.
        Host.Step(2, Time.PhysicsStep);
        TestTrace.Clear();

        victim.Destroy();
        // Load only asks for the switch. The victim is removed first, then the old scene closes
        // while ActiveName is still Empty, and only then is Next built.
        Scenes.Load("Next");
        Host.Step(1, Time.PhysicsStep);
        Assert.Equal("physics frame routine delayed after v:disabled v:destroyed destroyed in Empty next built", TestTrace.Take());
    }

    [Fact]
    public void Enabled_and_active_gate_the_per_frame_moments_and_creation_runs_once()
    {
        var obj = Spawn("a");
        var probe = obj.GetComponent<Probe>()!;
        Host.Step();
        TestTrace.Clear();

        // Both switches act at once: turning the component or its object off writes a:disabled and
        // the step after it adds nothing. Neither a second a:created nor a second a:start follows
        // when it is turned on again.
        probe.Enabled = false;
        Host.Step();
        probe.Enabled = true;
        Host.Step();
        obj.SetActive(false);
        Host.Step();
        obj.SetActive(true);
        Assert.Equal("a:disabled a:enabled a:frame a:after a:disabled a:enabled", TestTrace.Take());
    }

    [Fact]
    public void Start_runs_before_the_first_frame_only_for_enabled_components_that_live_to_it()
    {
        var late = Spawn("late");
        late.GetComponent<Probe>()!.Enabled = false;
        var doomed = Spawn("doomed");
        // Destroyed before its first frame, doomed still gets its disabled and destroyed moments,
        // since it had been enabled, but no start.
        doomed.Destroy();
        TestTrace.Clear();

        Host.Step();
        Assert.Equal("doomed:disabled doomed:destroyed", TestTrace.Take());

        // The start held back while the component was disabled runs in the first frame after
        // enabling, directly before the frame moment.
        late.GetComponent<Probe>()!.Enabled = true;
        Host.Step();
        Assert.Equal("late:enabled late:start late:frame late:after", TestTrace.Take());
    }

    sealed class Destroyer : Component
    {
        public SceneObject? Victim;
        protected internal override void EveryFrame() => Victim?.Destroy();
    }

    /// <summary>
    /// Order 10 puts this probe's frame moment after that of Destroyer, which has no order of its
    /// own. Without it the victim, enabled first, would have had its turn before being destroyed.
    /// </summary>
    [ExecutionOrder(10)]
    sealed class LateProbe : Probe
    {
        /// <summary>
        /// Replaces the note of the base class, so traces of this probe begin with v:enabled and
        /// have no created word.
        /// </summary>
        protected internal override void WhenCreated() => StartRoutine(Ticks());

        System.Collections.IEnumerator Ticks()
        {
            while (true)
            {
                yield return null;
                Note("routine");
            }
        }
    }

    [Fact]
    public void An_object_destroyed_mid_frame_gets_no_further_moments_that_frame()
    {
        var victim = new SceneObject("v");
        victim.AddComponent<LateProbe>();
        new SceneObject("killer").AddComponent<Destroyer>();
        // Victim is still null here, so this step shows the complete frame that the next one is
        // cut down from.
        Host.Step();
        Assert.Equal("v:enabled v:start v:frame v:routine v:after", TestTrace.Take());

        Scenes.FindFirst<Destroyer>()!.Victim = victim;
        // The destruction happens in the middle of this step. The frame, routine and after words
        // are all missing, and the removal at the end of the same step still runs the closing
        // moments.
        Host.Step();
        Assert.Equal("v:disabled v:destroyed", TestTrace.Take());
    }

    [Fact]
    public void Destroying_a_component_alone_keeps_its_object()
    {
        var obj = Spawn("a");
        var probe = obj.GetComponent<Probe>()!;
        Host.Step();
        TestTrace.Clear();

        probe.Destroy();
        Assert.True(obj.IsAlive);
        // GetComponent stops returning the probe as soon as it is destroyed, before the step that
        // runs its closing moments.
        Assert.Null(obj.GetComponent<Probe>());
        Host.Step();
        Assert.Equal("a:disabled a:destroyed", TestTrace.Take());
        Assert.Empty(obj.Components);
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_whose_moments_wait_for_the_whole_build()
    {
        // The word "built" is added last in the builder and yet comes first in the trace: moments
        // of components added during a build are held until the builder returns, then run parent
        // first.
        var template = new Template("t", root =>
        {
            root.AddComponent<Probe>();
            Spawn("child", root.Transform);
            TestTrace.Add("built");
        });

        var first = template.Instantiate();
        Assert.Equal("built t:created t:enabled child:created child:enabled", TestTrace.Take());
        var second = template.Instantiate();
        Assert.NotSame(first, second);
        Assert.NotSame(first.Transform.GetChild(0), second.Transform.GetChild(0));
    }

    [Fact]
    public void A_template_whose_builder_deactivates_the_root_delays_creation()
    {
        var template = new Template("t", root =>
        {
            root.AddComponent<Probe>();
            // The root is inactive when the build ends, so the held creation does not run then but
            // waits for the first activation, as for an object made without a template.
            root.SetActive(false);
        });
        var obj = template.Instantiate();
        Assert.Equal("", TestTrace.Take());

        obj.SetActive(true);
        Assert.Equal("t:created t:enabled", TestTrace.Take());
    }

    /// <summary>
    /// Starts a template build from inside a creation moment, so one build runs while the held
    /// moments of another are being worked through.
    /// </summary>
    sealed class Spawner : Component
    {
        public static readonly Template Spawned = new("spawned", root => root.AddComponent<Probe>());
        protected internal override void WhenCreated() => Spawned.Instantiate();
    }

    [Fact]
    public void A_template_instantiated_in_a_creation_moment_of_a_build_leaves_the_rest_of_that_build_intact()
    {
        Scenes.Register("Nested", _ =>
        {
            new SceneObject("spawner").AddComponent<Spawner>();
            Spawn("after");
        });
        // LoadNow builds the scene without a step. The nested build finishes its own moments
        // inside the spawner's creation, and "after", still waiting in the outer build, must get
        // its moments once and afterwards.
        Scenes.LoadNow("Nested");
        Assert.Equal("spawned:created spawned:enabled after:created after:enabled", TestTrace.Take());
    }

    sealed class Thrower : Component
    {
        protected internal override void EveryFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_moment_is_logged_and_the_others_run()
    {
        // The thrower is enabled before the probe, so its exception comes first in the frame and
        // a:frame proves that the loop went on.
        new SceneObject("t").AddComponent<Thrower>();
        Spawn("a");
        Host.Step();
        Assert.Contains("a:frame", TestTrace.Take());
        Assert.True(Host.Log.Contains("boom", LogLevel.Exception));
    }

    [ExecutionOrder(-5)] sealed class Early : Probe { }
    [ExecutionOrder(5)] sealed class Late : Probe { }

    [Fact]
    public void Per_frame_moments_follow_the_execution_order_then_the_order_of_enabling()
    {
        // The objects are made in an order that differs from the expected one: -5 runs first, 5
        // last, and the two probes without an order keep the sequence in which they were enabled.
        // The frame moments of all four finish before the first after moment.
        new SceneObject("late").AddComponent<Late>();
        new SceneObject("default1").AddComponent<Probe>();
        new SceneObject("early").AddComponent<Early>();
        new SceneObject("default2").AddComponent<Probe>();
        Host.Step();
        TestTrace.Clear();

        Host.Step();
        Assert.Equal(
            "early:frame default1:frame default2:frame late:frame early:after default1:after default2:after late:after",
            TestTrace.Take());
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_switch_while_the_others_close()
    {
        var kept = Spawn("kept");
        kept.KeepAcrossScenes();
        Spawn("left");
        var loaded = new List<string>();
        var unloaded = new List<string>();
        // The listeners are added after the boot, so the loading of Empty itself is not in the
        // lists.
        Scenes.Loaded.Add(s => loaded.Add(s.Name));
        Scenes.Unloaded.Add(s => unloaded.Add(s.Name));
        Scenes.Register("Next", _ => Spawn("fresh"));
        Host.Step();
        TestTrace.Clear();

        Scenes.Load("Next");
        Assert.Equal("Empty", Scenes.ActiveName);
        Host.Step();
        Assert.Equal("Next", Scenes.ActiveName);
        var trace = TestTrace.Take();
        // Only the end is compared, because the frame moments of kept and left come earlier in the
        // same step.
        Assert.EndsWith("left:disabled left:destroyed fresh:created fresh:enabled", trace);
        Assert.DoesNotContain("kept:disabled", trace);
        Assert.Equal(new[] { "Empty" }, unloaded);
        Assert.Equal(new[] { "Next" }, loaded);
        Assert.True(kept.IsAlive);
        Assert.Same(kept, Scenes.FindObject("kept"));
    }

    [Fact]
    public void An_asynchronous_load_reports_growing_progress_then_switches()
    {
        Scenes.Register("Next", _ => { });
        var op = Scenes.LoadAsync("Next");
        bool completed = false;
        op.Completed.Add(_ => completed = true);

        var seen = new List<float>();
        // The cap of 100 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        while (!op.IsDone && seen.Count < 100)
        {
            Assert.Equal("Empty", Scenes.ActiveName);
            Host.Step();
            seen.Add(op.Progress);
        }

        Assert.True(seen.Count >= 3, "the load should take several frames");
        // Equal to its own sorted copy means that progress never falls, though it may stay level
        // between frames.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // The frame before the last must still be below 1, so full progress is reported together
        // with the switch and not ahead of it.
        Assert.True(seen[^2] < 1f);
        Assert.Equal(1f, seen[^1]);
        Assert.True(completed);
        Assert.Equal("Next", Scenes.ActiveName);
    }

    [Fact]
    public void An_object_made_when_a_scene_has_unloaded_belongs_to_the_incoming_scene()
    {
        Scenes.Register("Next", _ => Spawn("built"));
        Scenes.Register("Third", _ => { });
        Scenes.Unloaded.Add(s =>
        {
            // The name check keeps the listener from spawning again when Next unloads, which would
            // add another object to the last trace.
            if (s.Name == "Empty") Spawn("made on unload");
        });
        Scenes.Load("Next");
        Host.Step();
        // Unloaded is raised after the old scene has closed and before the new one is built, hence
        // the object made there stands ahead of "built" in the new scene's roots.
        Assert.Equal(new[] { "made on unload", "built" }, Scenes.Active!.RootObjects.Select(o => o.Name));

        Scenes.Load("Third");
        Host.Step();
        Assert.EndsWith("made on unload:disabled made on unload:destroyed built:disabled built:destroyed", TestTrace.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switch_requested_while_a_scene_loads_waits_for_the_end_of_the_next_frame(bool loadAsync)
    {
        Scenes.Register("Third", _ => { });
        Scenes.Register("Next", _ =>
        {
            Spawn("n");
            // Asks for a further switch from inside the builder. Carried out at once, it would
            // close Next before n had lived a frame; the trace below shows n getting one whole
            // frame first.
            Scenes.Load("Third");
        });
        if (loadAsync) Scenes.LoadAsync("Next");
        else Scenes.Load("Next");

        // The asynchronous load needs several frames, so this runs until the scene changes instead
        // of stepping once.
        Assert.True(Host.RunUntil(() => Scenes.ActiveName != "Empty", maxFrames: 10));
        Assert.Equal("Next", Scenes.ActiveName);
        Host.Step();
        Assert.Equal("Third", Scenes.ActiveName);
        Assert.EndsWith("n:created n:enabled n:start n:frame n:after n:disabled n:destroyed", TestTrace.Take());
    }
}
