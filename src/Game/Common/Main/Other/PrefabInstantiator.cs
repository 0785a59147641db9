using Engine;

namespace Roadforge.Common;

/// <summary>Base of spawners that, when created, build their template as a new root object when allowed,
/// then remove their own object unless told to stay.</summary>
public abstract class PrefabInstantiator : Component
{
    public Template? Prefab;
    public bool DestroyEmptyObj = true;

    protected abstract bool CanCreate();

    protected abstract void OnPrefabInstantiated(SceneObject instance);

    protected override void WhenCreated()
    {
        if (CanCreate())
        {
            if (Prefab is null) Engine.Diagnostics.Logger.Error($"{GetType().Name} on '{Name}' has no template to build.");
            else OnPrefabInstantiated(Prefab.Instantiate());
        }
        if (DestroyEmptyObj) SceneObject.Destroy();
    }
}
