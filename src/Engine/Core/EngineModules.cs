namespace Engine;

/// <summary>The list of engine modules, registered once in a fixed order.</summary>
internal static class EngineModules
{
    static bool s_registered;

    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        // Modules add themselves here, one line each, in frame order.
        EngineRuntime.AddModule(Physics.PhysicsWorld.Instance);
        EngineRuntime.AddModule(new Tweening.TweenModule());
        EngineRuntime.AddModule(new Tasks.TaskModule());
        EngineRuntime.AddModule(new Rendering.RenderingModule());
        EngineRuntime.AddModule(Audio.AudioModule.Instance);
        EngineRuntime.AddModule(new UI.UIModule());
        EngineRuntime.AddModule(Effects.EffectsModule.Instance);
        EngineRuntime.AddModule(new Rendering.DebugDrawModule());
    }
}
