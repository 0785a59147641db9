using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common;

/// <summary>Base of components of which one instance serves the whole run: the first to be created
/// registers itself, a later one removes its own object.</summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    static T? _instance;

    /// <summary>Set when this instance found another one registered and removed its own object.</summary>
    protected bool _awakeDestroyObj;

    /// <summary>The registered instance; else one found in the scenes (not registered); else a new one.</summary>
    public static T Instance
    {
        get
        {
            if (_instance.Alive()) return _instance;
            var found = Scenes.FindFirst<T>(includeInactive: true);
            if (found is not null) return found;
            var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
            _instance = obj.AddComponent<T>();
            if (_instance.Alive()) return _instance;
            Logger.Error($"Can't return instance of {typeof(T)}. Something went wrong!");
            return null!;
        }
    }

    /// <summary>True when a live instance is registered; creates nothing.</summary>
    public static bool IsRegistered => _instance.Alive();

    protected sealed override void WhenCreated() => RegisterInstance();

    /// <summary>The creation step. Overrides call the base first and stop when <see cref="_awakeDestroyObj"/> is set.</summary>
    protected virtual void RegisterInstance()
    {
        if (!_instance.Alive())
        {
            _instance = GetComponent<T>();
        }
        else if (_instance != this)
        {
            SceneObject.Destroy();
            _awakeDestroyObj = true;
        }
    }

    public static void DeleteInstance()
    {
        if (_instance.Alive()) _instance.SceneObject.Destroy();
        _instance = null;
    }
}
