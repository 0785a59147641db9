using Engine;
using Roadforge.Common.UI;

namespace Roadforge.GameCore;

/// <summary>Prepares a freshly loaded scene when it wakes: pooled copies still out go back, the UI manager drops
/// the old scene's canvases and the scene's UI container among the direct children hands over the new ones.</summary>
public class SceneSetupper : Component
{
    protected sealed override void WhenCreated()
    {
        PoolManager.instance?.DeactivateActivePoolObjects();
        UIManager.instance?.OnSceneChanged();
        OnSceneSetup();
    }

    protected virtual void OnSceneSetup() => FindComponent<SceneUIContainer>()?.Setup();

    /// <summary>The T of the first direct child that has one, in child order; deeper objects are not looked at.</summary>
    protected T? FindComponent<T>() where T : class
    {
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.IsAlive && child.GetComponent<T>() is { } found) return found;
        }
        return null;
    }
}
