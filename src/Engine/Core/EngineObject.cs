using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    static int s_nextId;

    // Signals this object owns listeners in; they forget it when it is removed.
    List<IOwnedListeners>? _listenedTo;

    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>False from the moment the object was destroyed.</summary>
    public abstract bool IsAlive { get; }

    internal void TrackListeners(IOwnedListeners signal)
    {
        _listenedTo ??= new List<IOwnedListeners>();
        if (!_listenedTo.Contains(signal)) _listenedTo.Add(signal);
    }

    internal bool ListensTo(IOwnedListeners signal) => _listenedTo is not null && _listenedTo.Contains(signal);

    /// <summary>Drops this object's listeners from every signal, so static signals hold no dead objects.</summary>
    internal void ReleaseListeners()
    {
        if (_listenedTo is null) return;
        for (int i = 0; i < _listenedTo.Count; i++) _listenedTo[i].DropOwner(this);
        _listenedTo = null;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>The liveness test: not null and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>The liveness test of a transform: not null and its object not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this Transform? transform) => transform is not null && transform.SceneObject.IsAlive;
}
