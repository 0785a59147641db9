using Engine;
using Engine.Diagnostics;

namespace Roadforge.GameCore;

/// <summary>Declares the pools of its scene: creates them when the scene wakes, then switches itself off.</summary>
public sealed class PoolsScene : Component
{
    public List<PoolManager.PoolSettings> _pools = new();

    protected override void WhenCreated()
    {
        if (PoolManager.instance is not { } manager)
            Logger.Error($"'{SceneObject.Name}' declares scene pools, but no PoolManager lives; the pools are not created.");
        else
            foreach (var settings in _pools) manager.CreateScenePool(settings, Transform);
        SceneObject.SetActive(false);
    }
}
