using Engine;

namespace Roadforge.Common;

/// <summary>A world object that a touch raycaster can start an interaction with.</summary>
public abstract class InteractObject : Component
{
    Action? _onInteractionStop;
    bool _inProgress;

    public bool IsInProgress => _inProgress;

    public abstract bool CanInteract();

    /// <summary>Starts the interaction; the callback runs once when it stops. Overrides call the base.</summary>
    public virtual void DoInteract(Action? onInteractionStop)
    {
        AppendOnStopCallback(onInteractionStop);
        _inProgress = true;
    }

    /// <summary>Runs the stop callbacks once and forgets them. Overrides call the base.</summary>
    public virtual void StopInteract()
    {
        var callbacks = _onInteractionStop;
        _onInteractionStop = null;
        _inProgress = false;
        callbacks?.Invoke();
    }

    public void AppendOnStopCallback(Action? callback)
    {
        if (callback is not null) _onInteractionStop += callback;
    }
}
