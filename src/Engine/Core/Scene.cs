namespace Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    // Removed roots stay in the list, marked by their object no longer naming this scene, until the list is next
    // read or added to: removing many roots (a scene's teardown, a frame's destroyed objects) costs one pass.
    readonly List<SceneObject> _roots = new();
    bool _stale;

    internal List<SceneObject> roots
    {
        get
        {
            if (_stale) Compact();
            return _roots;
        }
    }

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> RootObjects => roots;

    // The object remembers the scene it is a root of, so adding a root need not look through the others.
    internal void AddRoot(SceneObject obj)
    {
        if (obj.rootOf == this) return;
        obj.rootOf?.RemoveRoot(obj);
        if (_stale) Compact();
        _roots.Add(obj);
        obj.rootOf = this;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.rootOf != this) return;
        obj.rootOf = null;
        if (_roots.Count > 0 && _roots[^1] == obj) _roots.RemoveAt(_roots.Count - 1);
        else _stale = true;
    }

    void Compact()
    {
        _stale = false;
        int kept = 0;
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].rootOf == this) _roots[kept++] = _roots[i];
        _roots.RemoveRange(kept, _roots.Count - kept);
    }

    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (obj.rootOf != this || !roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    public override string ToString() => Name;
}
