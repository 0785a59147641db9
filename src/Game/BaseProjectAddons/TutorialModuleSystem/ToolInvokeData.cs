namespace Roadforge.Addons;

/// <summary>One overlay tool of a tutorial step, activated when the step starts (after its delay) and deactivated
/// when it ends. Records live in the tutorial asset, so they keep what they used between runs.</summary>
public abstract class ToolInvokeData
{
    /// <summary>Seconds of real time after the step's start; 0 or less activates at once.</summary>
    public float InvokeDelay;

    public abstract void Activate(TutorialManager manager);

    /// <summary>Must also be safe when the activation never happened in this run.</summary>
    public abstract void Deactivate(TutorialManager manager);

    /// <summary>Forgets the objects of the last run.</summary>
    public virtual void ResetRuntimeState() { }
}

/// <summary>A tool object under the tools root with its drawing priority: higher draws later, on top.</summary>
public interface ITransformSiblingOrderPriority
{
    byte LastSiblingIndexPriority { get; }
    Engine.Transform transform { get; }
}

/// <summary>Called by the tutorial manager after every frame.</summary>
public interface ILateUpdateTarget
{
    void OnLateUpdate();
}
