using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    static int s_nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>False from the moment the object was destroyed.</summary>
    public abstract bool IsAlive { get; }
}

public static class EngineObjectExtensions
{
    /// <summary>The liveness test: not null and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAlive;
}
