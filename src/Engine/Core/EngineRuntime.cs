using Engine.Diagnostics;

namespace Engine;

/// <summary>The frame loop shared by the desktop and headless hosts.</summary>
public static class EngineRuntime
{
    // Modules in the order they run within a phase.
    static readonly List<EngineModule> s_modules = new();
    static double s_physicsAccumulator;
    static bool s_hasFocus = true;
    // Kept across resets: they are what a reset runs.
    static readonly List<Action> s_resetSteps = new();

    internal static void AddModule(EngineModule module) => s_modules.Add(module);

    public static bool HasFocus => s_hasFocus;

    /// <summary>Counts the resets; objects made before the last one are no longer alive.</summary>
    internal static int Run { get; private set; }

    /// <summary>Registers a step that <see cref="Reset"/> runs after the engine's own state is dropped: the one
    /// reset point of the process, so a game's statics (flags, plain singletons, static signals) start each run
    /// afresh too. A step registered again is not added twice; steps run in the order registered.</summary>
    public static void AddResetStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (!s_resetSteps.Contains(step)) s_resetSteps.Add(step);
    }

    public static bool RemoveResetStep(Action step) => s_resetSteps.Remove(step);

    /// <summary>Drops every object, scene and module state, as at process start, then runs the registered reset
    /// steps (a failing one is logged and the rest still run). Every host calls it when it starts.</summary>
    public static void Reset()
    {
        Run++;
        Lifecycle.Reset();
        SignalSweep.Reset();
        Routines.Reset();
        DelayedActions.Reset();
        Scenes.Reset();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Platform.Reset();
        Rng.Reset();
        s_physicsAccumulator = 0;
        s_hasFocus = true;
        EngineModules.EnsureRegistered();
        RunModules(static m => m.Reset());
        foreach (var step in s_resetSteps.ToArray())
        {
            try { step(); }
            catch (Exception ex) { Logger.Exception(ex); }
        }
    }

    /// <summary>Loads the first scene at once: the one boot entry of every host, after <see cref="Reset"/> and
    /// the host's own set-up.</summary>
    public static void Boot(string firstScene) => Scenes.LoadNow(firstScene);

    /// <summary>Drops the part of a physics step left over from the frames before: a scene's steps then fall on
    /// the same frames, counted from its load, whatever the scenes before it left behind.</summary>
    internal static void RestartPhysicsSteps() => s_physicsAccumulator = 0;

    /// <summary>Runs one frame of the given real duration.</summary>
    public static void Tick(float realDeltaSeconds)
    {
        // 1. Time.
        Time.Advance(realDeltaSeconds);
        // 2. Input.
        Input.Read();
        // 3. Physics steps.
        Lifecycle.RunPendingStarts();
        RunPhysics();
        // 4. Every-frame moments (input pumps first).
        Lifecycle.RunPendingStarts();
        RunModules(static m => m.BeforeFrameMoments());
        Lifecycle.frame.Invoke(static c => c.EveryFrame());
        // 5. Routines.
        Routines.ResumeFrame();
        // 6. Tweens and delayed calls.
        DelayedActions.Run();
        RunModules(static m => m.Advance());
        // 7. After-frame moments.
        Lifecycle.afterFrame.Invoke(static c => c.AfterFrame());
        RunModules(static m => m.LateAdvance());
        // 8. Removal and scene switch.
        Lifecycle.RemoveDestroyed();
        Scenes.EndOfFrame();
    }

    static void RunPhysics()
    {
        float step = Time.PhysicsStep;
        s_physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        // The tolerance keeps sums of float frame times from losing a step to rounding.
        while (s_physicsAccumulator + 1e-7 >= step && steps < Time.MaxPhysicsStepsPerFrame)
        {
            s_physicsAccumulator -= step;
            steps++;
            Routines.PhysicsStepBegins();
            Time.inPhysicsStep = true;
            try
            {
                Lifecycle.physicsStep.Invoke(static c => c.EveryPhysicsStep());
                RunModules(static (m, s) => m.PhysicsStep(s), step);
                Routines.ResumePhysics();
            }
            finally
            {
                Time.inPhysicsStep = false;
            }
            Time.PhysicsTime += step;
            Lifecycle.RunPendingStarts();
        }
        // Past the cap the backlog is dropped, so a long stall does not snowball.
        if (s_physicsAccumulator >= step) s_physicsAccumulator %= step;
    }

    // A failing module is logged; the frame goes on.
    static void RunModules(Action<EngineModule> phase)
    {
        foreach (var m in s_modules)
        {
            try { phase(m); }
            catch (Exception ex) { Logger.Exception(ex); }
        }
    }

    static void RunModules(Action<EngineModule, float> phase, float value)
    {
        foreach (var m in s_modules)
        {
            try { phase(m, value); }
            catch (Exception ex) { Logger.Exception(ex); }
        }
    }

    /// <summary>Tells components that the app gained or lost focus.</summary>
    public static void SetFocus(bool hasFocus)
    {
        if (s_hasFocus == hasFocus) return;
        s_hasFocus = hasFocus;
        Lifecycle.RaiseFocus(hasFocus);
    }

    /// <summary>Raises focus lost, also when focus was already lost (so whatever saves on focus loss saves
    /// on close, with what changed while unfocused), then destroys every scene object (active and persistent
    /// scenes) with its closing moments.</summary>
    public static void Shutdown()
    {
        Logger.Info("Engine: closing");
        s_hasFocus = false;
        Lifecycle.RaiseFocus(false);
        if (Scenes.Active is { } active) Lifecycle.TearDownScene(active);
        Lifecycle.TearDownScene(Scenes.Persistent);
        Lifecycle.RemoveDestroyed();
        Logger.Info("Engine: shut down");
    }
}
