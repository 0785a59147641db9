using System.Numerics;

namespace Engine;

/// <summary>A factory for object trees with a stable identity (pools key on it).
/// The builder receives a fresh root and fills it; moments run once the whole tree is built.</summary>
public sealed class Template
{
    readonly Action<SceneObject> _build;
    readonly bool _ui;

    public Template(string name, Action<SceneObject> build, bool ui = false)
    {
        Name = name;
        _build = build;
        _ui = ui;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(parent, position, rotation);

    SceneObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        Lifecycle.BeginBuild();
        SceneObject root;
        try
        {
            root = _ui ? SceneObject.CreateUI(Name, parent) : new SceneObject(Name, parent);
            _build(root);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            Lifecycle.EndBuild();
        }
        return root;
    }

    /// <summary>Instantiates and returns the first component of type T on the root.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");

    public override string ToString() => $"Template {Name}";
}
