using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common;

/// <summary>The registry of the start-up processes of the current scene. With none registered it counts as
/// done, so a scene switch that waits on it goes on at once.</summary>
public sealed class Initialization : Component
{
    static Initialization? s_current;

    readonly List<IInitializable> _initProcesses = new();

    /// <summary>The registry in use; null until one is created, and once its object is gone.</summary>
    public static Initialization? current => s_current.Alive() ? s_current : null;

    public bool IsDone => _initProcesses.Count == 0;

    public static Initialization CreateOrGetCurrent() =>
        current ?? new SceneObject("InitializationObject").AddComponent<Initialization>();

    protected override void WhenCreated()
    {
        if (current is { } other && other != this)
        {
            SceneObject.Destroy();
            return;
        }
        s_current = this;
    }

    public void AddInitProc(IInitializable script)
    {
        if (_initProcesses.Contains(script))
        {
            Logger.Error("script is already added to initialization current!");
            return;
        }
        _initProcesses.Add(script);
    }

    public void RemoveInitProc(IInitializable script)
    {
        if (!_initProcesses.Remove(script)) Logger.Error("script isn't added to initialization current!");
    }

    /// <summary>The mean progress of the registered processes; 1 with none.</summary>
    public float GetInitProgress()
    {
        if (_initProcesses.Count == 0) return 1f;
        float sum = 0f;
        foreach (var process in _initProcesses) sum += Math.Clamp(process.GetInitProgress(), 0f, 1f);
        return sum / _initProcesses.Count;
    }
}
