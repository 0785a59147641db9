using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>A named object in a scene: a transform, components and an active flag.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    internal bool awaitingBuild;
    internal Scene? rootOf;
    bool _activeSelf = true;
    bool _destroyed;

    /// <summary>Creates an object at the root of the active scene, or under a parent.</summary>
    public SceneObject(string name = "Object", Transform? parent = null) : this(name, parent, new Transform()) { }

    internal SceneObject(string name, Transform? parent, Transform transform)
    {
        Name = name;
        Transform = transform;
        transform.SceneObject = this;
        if (parent is not null)
        {
            Layer = parent.SceneObject.Layer;
            Scene = parent.SceneObject.Scene;
            transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            Scene = Scenes.Active;
            Scene?.AddRoot(this);
            Lifecycle.Sync(this);
        }
    }

    /// <summary>Creates an object whose transform is a UI rect.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => new(name, parent, new UI.RectTransform());

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }

    // An object made before the engine's last reset belongs to a run that is over, even if nothing destroyed it
    // (one made after the close, or outside any scene): whoever still holds it must see it as gone.
    readonly int _run = EngineRuntime.Run;

    public override bool IsAlive => !_destroyed && _run == EngineRuntime.Run;

    /// <summary>True once the creation moments of its components have run.</summary>
    public bool IsCreated { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf || t.SceneObject._destroyed) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || _destroyed) return;
        _activeSelf = active;
        Transform.OnActiveChanged();
        Lifecycle.Sync(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        components.Add(component);
        Lifecycle.Sync(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) into.Add(t);
        return into;
    }

    /// <summary>Depth first in hierarchy order, this object included. Without inactive objects, an
    /// inactive object hides its whole subtree.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy)) return null;
        return FirstInSubtree<T>(this, includeInactive);
    }

    static T? FirstInSubtree<T>(SceneObject obj, bool includeInactive) where T : class
    {
        var own = obj.GetComponent<T>();
        if (own is not null) return own;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.IsAlive || (!includeInactive && !child._activeSelf)) continue;
            var found = FirstInSubtree<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (IsAlive && (includeInactive || ActiveInHierarchy)) CollectInSubtree(this, includeInactive, into);
        return into;
    }

    static void CollectInSubtree<T>(SceneObject obj, bool includeInactive, List<T> into) where T : class
    {
        obj.GetComponents(into);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.IsAlive || (!includeInactive && !child._activeSelf)) continue;
            CollectInSubtree(child, includeInactive, into);
        }
    }

    /// <summary>This object first, then its ancestors; without inactive objects, those inactive in the
    /// hierarchy are passed over.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy) continue;
            var found = obj.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- lifetime --------------------------------------------------------------------------

    /// <summary>Marks the object and its subtree destroyed at once; removal happens at the end of the frame.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        Lifecycle.MarkDestroyed(this);
        Transform.OnActiveChanged();
    }

    internal void MarkDestroyedFlag() => _destroyed = true;

    /// <summary>Moves this object (as a root) to the persistent scene, where it survives scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (_destroyed) return;
        if (Transform.Parent is not null) Transform.SetParent(null);
        if (Scene == Scenes.Persistent) return;
        Scene?.RemoveRoot(this);
        SetSceneRecursive(Scenes.Persistent);
        Scenes.Persistent.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(scene);
    }

    public override string ToString() => Name;
}
