using Roadforge.Common;
using System.Numerics;
using Engine;
using Engine.Diagnostics;

namespace Roadforge.GameCore;

/// <summary>Pools of ready copies of templates, keyed by the template's identity: persistent pools for the whole
/// run and scene pools that are forgotten when the next scene starts loading.</summary>
public sealed class PoolManager : Component
{
    /// <summary>The growth step of a pool whose fill count is 0.</summary>
    public const int AUTO_FILL_UP_ARRAY_ELEMENTS_COUNT = 10;

    /// <summary>One authored pool.</summary>
    public struct PoolSettings
    {
        public Template? Prefab;

        /// <summary>Copies created at once.</summary>
        public int PoolSize;

        /// <summary>The pool may grow when every copy is out.</summary>
        public bool AutoFillPool;

        /// <summary>Copies added per growth; 0 means <see cref="AUTO_FILL_UP_ARRAY_ELEMENTS_COUNT"/>.</summary>
        public int AutoFillCount;
    }

    /// <summary>One pooled copy.</summary>
    public sealed class ObjectInstance
    {
        SceneObject _gameObject;
        PoolObject? _poolObjectScript;

        internal ObjectInstance(Template prefab, Transform holder) => _gameObject = Build(prefab, holder, out _poolObjectScript);

        public SceneObject GameObject => _gameObject;
        public Transform Transform => _gameObject.Transform;
        public PoolObject? PoolObjectScript => _poolObjectScript;

        /// <summary>Out of the pool: its <see cref="PoolObject"/> is in use, or, without one, the copy is active.
        /// A copy destroyed by someone else is not busy; taking it builds it again.</summary>
        public bool IsBusy => _gameObject.IsAlive && (_poolObjectScript is { } p ? p.IsPoolObjectUsed : _gameObject.ActiveSelf);

        internal void RebuildWhenDestroyed(Template prefab, Transform holder)
        {
            if (!_gameObject.IsAlive) _gameObject = Build(prefab, holder, out _poolObjectScript);
        }

        static SceneObject Build(Template prefab, Transform holder, out PoolObject? poolObject)
        {
            var copy = prefab.Instantiate(holder);
            copy.SetActive(false);
            poolObject = copy.GetComponent<PoolObject>();
            poolObject?.PrepareListening();
            return copy;
        }
    }

    static PoolManager? s_instance;

    /// <summary>Persistent pools created at start, in order.</summary>
    public List<PoolSettings> _dontDestroyOnLoadPools = new();

    /// <summary>The persistent pool of sound players.</summary>
    public PoolSettings _soundPool;

    Template? _soundKeyPool;

    readonly Dictionary<Template, PoolArrayBuffer<ObjectInstance>> _dontDestroyPoolsDictionary = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Template, PoolArrayBuffer<ObjectInstance>> _scenePoolsDictionary = new(ReferenceEqualityComparer.Instance);

    /// <summary>The registered manager; null while none lives.</summary>
    public static PoolManager? instance => s_instance.Alive() ? s_instance : null;

    protected override void WhenCreated()
    {
        if (!SingleInstance.Claim(ref s_instance, this)) return;
        foreach (var settings in _dontDestroyOnLoadPools) CreateDontDestroyPool(settings);
        if (_soundPool.Prefab is not null) CreateSoundPool(_soundPool);
        SceneSystem.OnSceneStartLoading.Add(ForgetScenePools);
    }

    protected override void WhenDestroyed() => SceneSystem.OnSceneStartLoading.Remove(ForgetScenePools);

    // ---- creating pools --------------------------------------------------------------------

    public void CreateDontDestroyPool(PoolSettings poolSettings)
    {
        if (NamesPrefab(poolSettings))
            CreateDontDestroyPool(poolSettings.Prefab!, poolSettings.PoolSize, poolSettings.AutoFillPool, poolSettings.AutoFillCount);
    }

    public void CreateDontDestroyPool(Template prefab, int initialPoolSize, bool autoFill, int autoFillCount)
    {
        if (_dontDestroyPoolsDictionary.ContainsKey(prefab)) return;
        var holder = new SceneObject(prefab.Name + " pool", Transform);
        _dontDestroyPoolsDictionary.Add(prefab, CreatePool(prefab, holder.Transform, initialPoolSize, autoFill, autoFillCount));
    }

    public void CreateScenePool(PoolSettings poolSettings, Transform sceneTransform)
    {
        if (NamesPrefab(poolSettings))
            CreateScenePool(poolSettings.Prefab!, poolSettings.PoolSize, sceneTransform, poolSettings.AutoFillPool, poolSettings.AutoFillCount);
    }

    public void CreateScenePool(Template prefab, int initialPoolSize, Transform sceneTransform, bool autoFill, int autoFillCount)
    {
        if (TryGetLivePool(_scenePoolsDictionary, prefab, out _)) return;
        // The holder lies at the root of the caller's scene, so it goes with that scene.
        var holder = new SceneObject(prefab.Name + " scene_pool");
        if (sceneTransform.SceneObject.Scene is { IsPersistent: true }) holder.KeepAcrossScenes();
        _scenePoolsDictionary.Add(prefab, CreatePool(prefab, holder.Transform, initialPoolSize, autoFill, autoFillCount));
    }

    internal void CreateSoundPool(PoolSettings poolSettings)
    {
        _soundKeyPool = poolSettings.Prefab;
        CreateDontDestroyPool(poolSettings);
    }

    public bool HasPoolOf(Template targetPrefab) =>
        TryGetLivePool(_scenePoolsDictionary, targetPrefab, out _) || _dontDestroyPoolsDictionary.ContainsKey(targetPrefab);

    /// <summary>Destroys every copy of the template's pool and its holder, and forgets the pool.</summary>
    public void DestroyPool(Template prefab)
    {
        var map = _scenePoolsDictionary.ContainsKey(prefab) ? _scenePoolsDictionary
            : _dontDestroyPoolsDictionary.ContainsKey(prefab) ? _dontDestroyPoolsDictionary
            : null;
        if (map is null) return;
        var pool = map[prefab];
        foreach (var copy in pool) copy.GameObject.Destroy();
        pool.HolderTransform.SceneObject.Destroy();
        map.Remove(prefab);
    }

    static bool NamesPrefab(PoolSettings settings)
    {
        if (settings.Prefab is not null) return true;
        Logger.Error("An authored pool names no template; it is skipped.");
        return false;
    }

    static PoolArrayBuffer<ObjectInstance> CreatePool(Template prefab, Transform holder, int size, bool autoFill, int autoFillCount)
    {
        if (autoFillCount <= 0) autoFillCount = AUTO_FILL_UP_ARRAY_ELEMENTS_COUNT;
        if (size <= 0 && !autoFill) Logger.Error($"The pool of {prefab.Name} holds no copy and may not grow; it hands out nothing.");
        return new PoolArrayBuffer<ObjectInstance>(CreateCopies(prefab, holder, Math.Max(0, size)), prefab, holder, size, autoFill, autoFillCount);
    }

    static ObjectInstance[] CreateCopies(Template prefab, Transform holder, int count)
    {
        var copies = new ObjectInstance[count];
        for (int i = 0; i < count; i++) copies[i] = new ObjectInstance(prefab, holder);
        return copies;
    }

    // ---- taking copies ---------------------------------------------------------------------

    /// <summary>From the template's scene pool when there is one, else from its persistent pool.</summary>
    public SceneObject? Reuse(Template prefab) => Take(AnyPool(prefab), prefab, null)?.GameObject;

    public SceneObject? Reuse(Template prefab, Vector3 position, Quaternion rotation) =>
        Take(AnyPool(prefab), prefab, (position, rotation))?.GameObject;

    /// <summary>As <see cref="Reuse(Template)"/>; the copy's component of type T.</summary>
    public T? Reuse<T>(Template prefab) where T : class => Reuse(prefab)?.GetComponent<T>();

    public T? Reuse<T>(Template prefab, Vector3 position, Quaternion rotation) where T : class =>
        Reuse(prefab, position, rotation)?.GetComponent<T>();

    public T? ReusePoolObject<T>(Template prefab) where T : PoolObject =>
        Take(AnyPool(prefab), prefab, null)?.PoolObjectScript as T;

    public T? ReusePoolObject<T>(Template prefab, Vector3 position, Quaternion rotation) where T : PoolObject =>
        Take(AnyPool(prefab), prefab, (position, rotation))?.PoolObjectScript as T;

    public SceneObject? ReuseGameObjectScenePool(Template prefab) => Take(ScenePool(prefab), prefab, null)?.GameObject;

    public SceneObject? ReuseGameObjectScenePool(Template prefab, Vector3 position, Quaternion rotation) =>
        Take(ScenePool(prefab), prefab, (position, rotation))?.GameObject;

    public SceneObject? ReuseGameObjectDontDestroyPool(Template prefab) => Take(PersistentPool(prefab), prefab, null)?.GameObject;

    public SceneObject? ReuseGameObjectDontDestroyPool(Template prefab, Vector3 position, Quaternion rotation) =>
        Take(PersistentPool(prefab), prefab, (position, rotation))?.GameObject;

    public PoolObject? ReusePoolObjectScenePool(Template prefab) => Take(ScenePool(prefab), prefab, null)?.PoolObjectScript;

    public PoolObject? ReusePoolObjectScenePool(Template prefab, Vector3 position, Quaternion rotation) =>
        Take(ScenePool(prefab), prefab, (position, rotation))?.PoolObjectScript;

    public PoolObject? ReusePoolObjectDontDestroyPool(Template prefab) => Take(PersistentPool(prefab), prefab, null)?.PoolObjectScript;

    public PoolObject? ReusePoolObjectDontDestroyPool(Template prefab, Vector3 position, Quaternion rotation) =>
        Take(PersistentPool(prefab), prefab, (position, rotation))?.PoolObjectScript;

    /// <summary>A player from the sound pool.</summary>
    public Sound? ReuseSound()
    {
        if (_soundKeyPool is null)
        {
            Logger.Warning("There is no sound pool!");
            return null;
        }
        return Take(PersistentPool(_soundKeyPool), _soundKeyPool, null)?.PoolObjectScript as Sound;
    }

    PoolArrayBuffer<ObjectInstance>? AnyPool(Template prefab) => ScenePool(prefab) ?? PersistentPool(prefab);

    PoolArrayBuffer<ObjectInstance>? ScenePool(Template prefab) =>
        TryGetLivePool(_scenePoolsDictionary, prefab, out var pool) ? pool : null;

    PoolArrayBuffer<ObjectInstance>? PersistentPool(Template prefab) => _dontDestroyPoolsDictionary.GetValueOrDefault(prefab);

    /// <summary>A scene pool whose scene went away without a switch through the scene system is dropped here.</summary>
    static bool TryGetLivePool(Dictionary<Template, PoolArrayBuffer<ObjectInstance>> map, Template prefab, out PoolArrayBuffer<ObjectInstance>? pool)
    {
        if (!map.TryGetValue(prefab, out pool)) return false;
        if (pool.HolderTransform.SceneObject.IsAlive) return true;
        map.Remove(prefab);
        pool = null;
        return false;
    }

    static ObjectInstance? Take(PoolArrayBuffer<ObjectInstance>? pool, Template prefab, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (pool is null)
        {
            Logger.Warning("There is no " + prefab.Name + " pool!");
            return null;
        }
        if (pool.AutoFillBuffer) MoveToFreeCopyGrowing(pool);
        else if (pool.Length == 0) return null;
        // A pool that may not grow recycles the copy that has been out longest, in turn.
        else pool.SkipCurrent();

        var instance = pool.Peak();
        instance.RebuildWhenDestroyed(pool.PrefabIn, pool.HolderTransform);
        if (pose is { } p) instance.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        instance.GameObject.SetActive(true);
        instance.PoolObjectScript?.OnObjectReuse();
        return instance;
    }

    static void MoveToFreeCopyGrowing(PoolArrayBuffer<ObjectInstance> pool)
    {
        for (int looked = 0; looked < pool.Length; looked++)
        {
            if (!pool.Peak().IsBusy) return;
            pool.SkipCurrent();
        }
        // Every copy is out: the cursor is back where it began, and the new copies follow the old ones.
        pool.Add(CreateCopies(pool.PrefabIn, pool.HolderTransform, pool.AutoFillCount));
        while (pool.Peak().IsBusy) pool.SkipCurrent();
    }

    // ---- returning copies ------------------------------------------------------------------

    /// <summary>Every copy that is out returns to its pool at once.</summary>
    public void DeactivateActivePoolObjects() => PoolObject.OnDeactivateAllPoolObjects.Raise();

    public void OnSceneChanged() => DeactivateActivePoolObjects();

    void ForgetScenePools() => _scenePoolsDictionary.Clear();
}
