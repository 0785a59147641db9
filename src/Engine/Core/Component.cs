using System.Collections;

namespace Engine;

/// <summary>Behaviour attached to a scene object. Override the moments the component needs;
/// the engine calls only the moments a type overrides.</summary>
public abstract class Component : EngineObject
{
    SceneObject? _object;
    bool _enabled = true;
    bool _destroyed;

    internal bool created;
    internal bool enabledNotified;
    internal bool started;
    internal bool pendingStart;
    internal int registrationToken;
    internal ComponentTypeInfo typeInfo = null!;
    internal List<Routine>? routines;
    CancellationTokenSource? _destroyCancel;

    static readonly CancellationToken s_cancelled = new(canceled: true);

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    public override bool IsAlive => !_destroyed && _object is not null && _object.IsAlive;

    /// <summary>Per-frame moments run only while enabled and the object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object is not null && !_destroyed) Lifecycle.Sync(_object, this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    internal bool ComponentDestroyed => _destroyed;

    internal void Attach(SceneObject obj)
    {
        if (_object is not null) throw new InvalidOperationException("A component belongs to one object.");
        _object = obj;
        typeInfo = ComponentTypeInfo.Of(GetType());
    }

    /// <summary>Destroys this component only; its object stays.</summary>
    public void Destroy()
    {
        if (_destroyed || _object is null) return;
        Lifecycle.MarkComponentDestroyed(this);
    }

    internal void MarkDestroyedFlag() => _destroyed = true;

    // ---- convenience -----------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Fires when this component or its object is destroyed (at once, with the destroy call), so async
    /// work passed it ends with its owner: <c>await Wait.Delay(500, DestroyCancellation)</c>. Already cancelled
    /// once the component is destroyed.</summary>
    public CancellationToken DestroyCancellation
    {
        get
        {
            if (!IsAlive) return s_cancelled;
            return (_destroyCancel ??= new CancellationTokenSource()).Token;
        }
    }

    internal void CancelDestroyWork()
    {
        var source = _destroyCancel;
        if (source is null) return;
        _destroyCancel = null;
        try { source.Cancel(); }
        catch (AggregateException ex) { Diagnostics.Logger.Exception(ex); }
    }

    // ---- routines --------------------------------------------------------------------------

    /// <summary>Runs the first step at once. Returns null (with a warning) when the object is inactive or destroyed.
    /// The routine ends when the object is deactivated or destroyed; disabling this component does not end it.</summary>
    public Routine? StartRoutine(IEnumerator steps) => Routines.Start(this, steps);

    /// <summary>As <see cref="StartRoutine(IEnumerator)"/>, running the steps on <paramref name="reuse"/> instead of a
    /// new routine when it is this component's, has ended and nothing waits on it (so a routine started again and
    /// again allocates nothing); the handle then stands for the new run.</summary>
    public Routine? StartRoutine(IEnumerator steps, Routine? reuse) => Routines.Start(this, steps, reuse);

    /// <summary>An ended routine of this component, made now (with the component's room for routines) to hand to
    /// <see cref="StartRoutine(IEnumerator, Routine?)"/> later, so that even the first start makes nothing.</summary>
    public Routine EndedRoutine() => Routines.MakeEnded(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Routines.StopAll(this);

    // ---- moments ---------------------------------------------------------------------------

    /// <summary>Once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void WhenCreated() { }

    /// <summary>Each time it becomes enabled and active.</summary>
    protected internal virtual void WhenEnabled() { }

    /// <summary>Once, before the first per-frame moment.</summary>
    protected internal virtual void WhenStarted() { }

    protected internal virtual void EveryPhysicsStep() { }

    protected internal virtual void EveryFrame() { }

    protected internal virtual void AfterFrame() { }

    /// <summary>Each time it stops being enabled or active; also before destruction.</summary>
    protected internal virtual void WhenDisabled() { }

    /// <summary>Once, when destroyed or when its scene unloads.</summary>
    protected internal virtual void WhenDestroyed() { }

    protected internal virtual void WhenFocusChanged(bool hasFocus) { }

    protected internal virtual void WhenContactEnter(Physics.Contact contact) { }
    protected internal virtual void WhenContactStay(Physics.Contact contact) { }
    protected internal virtual void WhenContactExit(Physics.Contact contact) { }
    protected internal virtual void WhenTriggerEnter(Physics.Collider other) { }
    protected internal virtual void WhenTriggerStay(Physics.Collider other) { }
    protected internal virtual void WhenTriggerExit(Physics.Collider other) { }

    public override string ToString() => $"{GetType().Name} on {_object?.Name ?? "nothing"}";
}
