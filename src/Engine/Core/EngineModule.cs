namespace Engine;

/// <summary>A part of the engine with its own state that takes part in the frame (physics, UI, tweens, audio).</summary>
internal abstract class EngineModule
{
    /// <summary>Drops all state; called when a host boots.</summary>
    public virtual void Reset() { }

    /// <summary>Moves bodies and reports contacts, after the physics moments of one step.</summary>
    public virtual void PhysicsStep(float step) { }

    /// <summary>Before the every-frame moments: input pumps such as pointer routing.</summary>
    public virtual void BeforeFrameMoments() { }

    /// <summary>Step 6: tweens, delayed calls and awaited tasks.</summary>
    public virtual void Advance() { }

    /// <summary>After the after-frame moments, before removal of destroyed objects (layout, audio).</summary>
    public virtual void LateAdvance() { }
}
