using Engine;

namespace Roadforge.Common;

/// <summary>The one-per-run rule of the long-lived systems that are not <see cref="MonoSingleton{T}"/>.</summary>
public static class SingleInstance
{
    /// <summary>Registers the component in the slot unless another live instance holds it; a later one
    /// destroys its own object and gets false. A registered one is kept across scene loads when asked.</summary>
    public static bool Claim<T>(ref T? slot, T self, bool keepAcrossScenes = true) where T : Component
    {
        if (slot.Alive() && slot != self)
        {
            self.SceneObject.Destroy();
            return false;
        }
        slot = self;
        if (keepAcrossScenes) self.SceneObject.KeepAcrossScenes();
        return true;
    }

    /// <summary>The live instance in the slot; else the first one found in the loaded scenes, registered;
    /// else a new object of the given name with the component, whose creation claims the slot.</summary>
    public static T FindOrCreate<T>(ref T? slot, string objectName, bool includeInactive = false) where T : Component, new()
    {
        if (slot.Alive()) return slot;
        var found = Scenes.FindFirst<T>(includeInactive);
        if (found is not null)
        {
            slot = found;
            return found;
        }
        var created = new SceneObject(objectName).AddComponent<T>();
        if (!slot.Alive()) slot = created;
        return slot;
    }
}
