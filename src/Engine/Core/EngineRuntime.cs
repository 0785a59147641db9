using Engine.Diagnostics;

namespace Engine;

/// <summary>The frame loop shared by the desktop and headless hosts.</summary>
public static class EngineRuntime
{
    // Modules in the order they run within a phase.
    static readonly List<EngineModule> s_modules = new();
    static double s_physicsAccumulator;
    static bool s_hasFocus = true;

    internal static void AddModule(EngineModule module) => s_modules.Add(module);

    public static bool HasFocus => s_hasFocus;

    /// <summary>Drops every object, scene and module state, as at process start.</summary>
    public static void Reset()
    {
        Lifecycle.Reset();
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
        foreach (var m in s_modules) m.Reset();
    }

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
        foreach (var m in s_modules) m.BeforeFrameMoments();
        Lifecycle.frame.Invoke(static c => c.EveryFrame());
        // 5. Routines.
        Routines.ResumeFrame();
        // 6. Tweens and delayed calls.
        DelayedActions.Run();
        foreach (var m in s_modules) m.Advance();
        // 7. After-frame moments.
        Lifecycle.afterFrame.Invoke(static c => c.AfterFrame());
        foreach (var m in s_modules) m.LateAdvance();
        // 8. Removal and scene switch.
        Lifecycle.RemoveDestroyed();
        Scenes.EndOfFrame();
        Lifecycle.RemoveDestroyed();
    }

    static void RunPhysics()
    {
        float step = Time.PhysicsStep;
        s_physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        while (s_physicsAccumulator + 1e-7 >= step && steps < Time.MaxPhysicsStepsPerFrame)
        {
            s_physicsAccumulator -= step;
            steps++;
            Routines.PhysicsStepBegins();
            Time.inPhysicsStep = true;
            try
            {
                Lifecycle.physicsStep.Invoke(static c => c.EveryPhysicsStep());
                foreach (var m in s_modules) m.PhysicsStep(step);
            }
            finally
            {
                Time.inPhysicsStep = false;
            }
            Time.PhysicsTime += step;
            Routines.ResumePhysics();
            Lifecycle.RunPendingStarts();
        }
        // Past the cap the backlog is dropped, so a long stall does not snowball.
        if (steps == Time.MaxPhysicsStepsPerFrame && s_physicsAccumulator >= step)
            s_physicsAccumulator %= step;
    }

    /// <summary>Tells components that the app gained or lost focus. Hosts raise a loss before closing.</summary>
    public static void SetFocus(bool hasFocus)
    {
        if (s_hasFocus == hasFocus) return;
        s_hasFocus = hasFocus;
        Lifecycle.RaiseFocus(hasFocus);
    }

    /// <summary>Destroys every scene object (active and persistent scenes) with their closing moments.</summary>
    public static void Shutdown()
    {
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
        {
            if (scene is null) continue;
            foreach (var root in scene.RootObjects.ToArray()) Lifecycle.TearDown(root, detach: true);
        }
        Lifecycle.RemoveDestroyed();
        Logger.Info("Engine: shut down");
    }
}
