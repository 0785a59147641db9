using Engine;
using Engine.Tweening;

namespace Roadforge.GameCore;

/// <summary>Base of pooled behaviours: marks the copy as in use while it is out and returns it to its pool now,
/// after a delay of game time, or when every copy is called back.</summary>
public class PoolObject : Component
{
    /// <summary>Asks every copy that is out to return to its pool.</summary>
    public static readonly Signal OnDeactivateAllPoolObjects = new();

    bool _isPoolObjectUsed;
    // The pending delayed return: a pooled call, so returning a copy after a delay allocates nothing.
    Tween _destroyDelay;
    Action? _returnHandler;
    Action? _delayedReturn;
    bool _listensForReturnAll;

    public bool IsPoolObjectUsed => _isPoolObjectUsed;

    // Made with the copy (in its pool's set-up), not at its first use in a race.
    public PoolObject()
    {
        _returnHandler = Destroy;
        _delayedReturn = DelayedReturn;
    }

    /// <summary>Runs each time the copy is taken out. Overrides call the base first.</summary>
    public virtual void OnObjectReuse()
    {
        // A copy taken from under its previous user must not be returned by that user's pending delay.
        StopDelayedReturn();
        if (!_listensForReturnAll)
        {
            OnDeactivateAllPoolObjects.Add(_returnHandler ??= Destroy, this);
            _listensForReturnAll = true;
        }
        _isPoolObjectUsed = true;
    }

    /// <summary>Returns the copy to its pool now. (Not the engine's destruction: the copy stays for reuse.)</summary>
    public new void Destroy()
    {
        StopListening();
        StopDelayedReturn();
        SceneObject.SetActive(false);
        _isPoolObjectUsed = false;
    }

    /// <summary>Returns the copy after <paramref name="delay"/> seconds of game time; while one such return is
    /// pending, later calls are ignored (the first delay wins).</summary>
    public void Destroy(float delay)
    {
        // An inactive copy cannot run the wait, and nobody sees it: it goes back at once.
        if (!SceneObject.ActiveInHierarchy)
        {
            Destroy();
            return;
        }
        if (_destroyDelay.IsActive) return;
        _destroyDelay = Tweens.CallAfter(delay, _delayedReturn ??= DelayedReturn).TiedTo(SceneObject);
    }

    void DelayedReturn()
    {
        _destroyDelay = default;
        // Like a wait of the copy's own, it lapses when the copy was put away meanwhile.
        if (SceneObject.ActiveInHierarchy) Destroy();
    }

    /// <summary>Overrides call the base.</summary>
    protected override void WhenDestroyed() => StopListening();

    /// <summary>As the pool makes the copy: listens once and stops, so that the records a first listen makes (the
    /// copy's list of signals, room in the signal) are made now and not at the copy's first use in a race.</summary>
    internal void PrepareListening()
    {
        if (_listensForReturnAll || _returnHandler is null) return;
        OnDeactivateAllPoolObjects.Add(_returnHandler, this);
        OnDeactivateAllPoolObjects.Remove(_returnHandler);
    }

    void StopDelayedReturn()
    {
        if (_destroyDelay.IsActive) _destroyDelay.Kill();
        _destroyDelay = default;
    }

    void StopListening()
    {
        if (!_listensForReturnAll) return;
        OnDeactivateAllPoolObjects.Remove(_returnHandler);
        _listensForReturnAll = false;
    }
}
