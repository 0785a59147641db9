/*
 * Drives tutorials through the manager of a headless TutorialTestScene, where frames pass only
 * when a test calls Step or RunFor. A tutorial is started through EnqueueTutorial or
 * TryStartTutorial, or by its own Start, which goes past the manager, and its tap steps end when
 * PlayerInput.OnTouchBegan is raised. InProgress and StepIndex live on the tutorial, while the
 * queue, the running tutorial and the after-frame targets live on the manager, and the tests check
 * that the two sides agree. SceneReferenceTests uses the same scene to check who may hold an id.
 */
using Engine;
using Roadforge.Addons;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Addons.Tutorials;

/// <summary>The manager's and the assets' run state at its edges: starts that do not happen, indices out of range,
/// after-frame targets that change the list, and listeners of assets that outlive their scene.</summary>
public sealed class TutorialRunStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host and
    /// manager, and disposing the scene also fails a test that logged exceptions.
    /// </summary>
    readonly TutorialTestScene _scene = new();
    TutorialManager Manager => _scene.Manager;

    public void Dispose() => _scene.Dispose();

    /// <summary>A step that is over as soon as it starts.</summary>
    sealed class InstantStep : TutorialStep
    {
        /// <summary>
        /// Starts, stops and reports completion within one call, so a tutorial made of this step
        /// completes while its own start is still on the stack.
        /// </summary>
        public override void Start(Action onComplete)
        {
            base.Start(onComplete);
            ForceStop();
            onComplete();
        }
    }

    /// <summary>
    /// Writes its name before running the optional action, so the log keeps the order of visits
    /// even when the action changes the list being walked.
    /// </summary>
    sealed class Target(string name, List<string> log, Action? during = null) : ILateUpdateTarget
    {
        public void OnLateUpdate()
        {
            log.Add(name);
            during?.Invoke();
        }
    }

    /// <summary>
    /// Step ids count from one: Taps("Skip", 3) holds Skip1, Skip2 and Skip3, each waiting for a
    /// touch.
    /// </summary>
    static Tutorial Taps(string id, int steps = 1) =>
        new(id, Enumerable.Range(1, steps).Select(i => new TapOnScreen(id + i)), showOnlyOnce: true);

    [Fact]
    public void An_asset_already_running_elsewhere_is_not_recorded_as_running_and_waits_in_the_queue()
    {
        var busy = Taps("Busy");
        // Started past the manager, which therefore has no record of this run and has to learn
        // from the asset itself that it is busy.
        busy.Start();
        Assert.False(Manager.TryStartTutorial(busy));
        Assert.Null(Manager.RunningTutorial);
        Manager.EnqueueTutorial(busy);
        Assert.Equal(new[] { busy }, Manager.Queue);
        // The queue is not blocked: another tutorial starts.
        Assert.True(Manager.TryStartTutorial(Taps("Other")));
    }

    [Fact]
    public void A_tutorial_that_completes_inside_its_own_start_counts_as_started_and_leaves_nothing_running()
    {
        var instant = new Tutorial("Instant", [new InstantStep()]);
        var next = Taps("Next");
        Manager.EnqueueTutorial(Taps("First"));
        Manager.EnqueueTutorial(next);
        // "First" started as soon as it was queued and "Next" waits behind it. Stopping "First"
        // leaves "Next" waiting, so the manager is free while its queue is not empty.
        Manager.StopRunningTutorial();
        Assert.True(Manager.TryStartTutorial(instant));
        Assert.Contains("Instant", SaveSystemData.Completed);
        // Its completion walked the queue and started the waiting one.
        Assert.Same(next, Manager.RunningTutorial);
    }

    /// <summary>
    /// Three steps have the indices 0 to 2: a skip of -5 is held at 0, a skip of 1 lands on the
    /// second step, and a skip of 10 is held at 2.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(1, 1)]
    [InlineData(10, 2)]
    public void A_resting_tutorial_keeps_its_step_index_on_a_step(int skip, int expected)
    {
        var tutorial = Taps("Skip", steps: 3);
        tutorial.SkipSteps(skip);
        Assert.Equal(expected, tutorial.StepIndex);
        // The start goes on from the skipped index and not from zero, so that index must name a
        // real step.
        Assert.True(Manager.TryStartTutorial(tutorial));
        Assert.True(tutorial.Steps[expected].InProgress);
    }

    [Fact]
    public void A_stray_step_completion_after_the_run_ended_changes_nothing()
    {
        var tutorial = Taps("Stray", steps: 2);
        int completions = 0;
        Tutorial.OnComplete.Add(_ => completions++, Manager);
        // No run is in progress here, so this call must neither advance the index nor raise the
        // completion event.
        tutorial.OnStepCompleted();
        Assert.Equal(0, tutorial.StepIndex);
        Assert.Equal(0, completions);
        Manager.EnqueueTutorial(tutorial);
        // The same lower bound holds during a run: the index stays at 0 and the first step is
        // still in progress afterwards.
        tutorial.SkipSteps(-4);
        Assert.Equal(0, tutorial.StepIndex);
        Assert.True(tutorial.Steps[0].InProgress);
    }

    [Fact]
    public void Delayed_tools_and_the_gate_count_real_time_so_a_frozen_game_does_not_hold_them()
    {
        _scene.AddRect("T", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 100f));
        var arrow = new ArrowUIInvokeData { ShowOnObjectId = "T", InvokeDelay = 1f };
        var tutorial = new Tutorial("Frozen", [new TapOnScreen("s", completeIgnoreTime: 1.5f, tools: [arrow])]);
        Engine.Time.Scale = 0f;
        try
        {
            Manager.EnqueueTutorial(tutorial);
            // The arrow is due at 1 second and the step accepts touches from 1.5. At 0.9 there is
            // no arrow, at 1.1 it is shown but a touch is ignored, and at 1.6 a touch ends the
            // tutorial.
            _scene.Host.Host.RunFor(0.9f);
            Assert.Null(arrow.UsedArrowUI);
            _scene.Host.Host.RunFor(0.2f);
            Assert.True(arrow.UsedArrowUI!.IsBusy);
            PlayerInput.OnTouchBegan.Raise();
            Assert.True(tutorial.InProgress);
            _scene.Host.Host.RunFor(0.5f);
            PlayerInput.OnTouchBegan.Raise();
            Assert.False(tutorial.InProgress);
        }
        finally
        {
            // The scale is static, so leaving it at zero after a failed assertion would carry over
            // into later tests.
            Engine.Time.Scale = 1f;
        }
    }

    [Fact]
    public void The_after_frame_walk_skips_targets_removed_during_it_and_runs_added_ones_from_the_next_frame()
    {
        var log = new List<string>();
        // Declared ahead of the action that captures it and assigned afterwards; the action reads
        // the variable only when the walk runs, so by then it finds the target.
        Target? b = null;
        var c = new Target("c", log);
        var a = new Target("a", log, () =>
        {
            if (b is not null) Manager.RemoveLateUpdateTarget(b);
            Manager.AddLateUpdateTarget(c);
        });
        b = new Target("b", log);
        Manager.AddLateUpdateTarget(a);
        Manager.AddLateUpdateTarget(b);
        // In the first frame a removes b before its turn and adds c, which has to wait. In the
        // second frame a and then c run, and a's repeated removal and addition do not disturb the
        // walk.
        _scene.Host.Step();
        Assert.Equal(new[] { "a" }, log);
        _scene.Host.Step();
        Assert.Equal(new[] { "a", "a", "c" }, log);
    }

    [Fact]
    public void A_step_listener_belongs_to_the_manager_and_goes_with_it()
    {
        // The event is static and may already have listeners, so the test compares against this
        // count and not against zero.
        int before = PlayerInput.OnTouchBegan.Count;
        var tutorial = Taps("Owned");
        Manager.EnqueueTutorial(tutorial);
        Assert.Equal(before + 1, PlayerInput.OnTouchBegan.Count);
        // Reset as between tests: the asset forgets its run without taking its listener back.
        tutorial.ResetRuntimeState();
        Assert.False(tutorial.InProgress);
        Manager.SceneObject.Destroy();
        _scene.Host.Step();
        // The count is read only after a frame and a raise, so the listener need not vanish at the
        // very moment its manager is destroyed.
        PlayerInput.OnTouchBegan.Raise();
        Assert.Equal(before, PlayerInput.OnTouchBegan.Count);
    }

    [Fact]
    public void Resetting_the_run_state_lets_a_tutorial_left_running_start_again_from_its_first_step()
    {
        var tutorial = Taps("Left", steps: 2);
        tutorial.Start();
        _scene.Host.Step();
        PlayerInput.OnTouchBegan.Raise();
        Assert.Equal(1, tutorial.StepIndex);
        tutorial.ResetRuntimeState();
        Assert.Equal((false, 0), (tutorial.InProgress, tutorial.StepIndex));
        // The second step was the active one at the reset, so clearing the tutorial's own flag and
        // index is not enough; its steps must be cleared too.
        Assert.False(tutorial.Steps[1].InProgress);
        Assert.True(Manager.TryStartTutorial(tutorial));
        Assert.True(tutorial.Steps[0].InProgress);
    }

    static class SaveSystemData
    {
        /// <summary>
        /// The list is never null here because the constructor of TutorialTestScene assigns a new
        /// one.
        /// </summary>
        public static List<string> Completed => Roadforge.GameCore.SaveSystem.Instance.Data.TutorialsCompleted!;
    }
}

public sealed class SceneReferenceTests : IDisposable
{
    readonly TutorialTestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void An_id_whose_object_was_destroyed_takes_a_new_object_while_a_live_one_is_kept()
    {
        var manager = _scene.Manager;
        var old = new SceneObject("old");
        Assert.True(manager.AddSceneReference(old, "card"));
        Assert.False(manager.AddSceneReference(new SceneObject("other"), "card"));
        old.Destroy();
        var fresh = new SceneObject("fresh");
        // No frame passes between the destruction and this call, so a destroyed object must give
        // up its id at once.
        Assert.True(manager.AddSceneReference(fresh, "card"));
        Assert.Same(fresh, manager.GetGameObjectById("card"));
    }
}
