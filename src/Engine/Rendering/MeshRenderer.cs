namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, for every camera that sees the object's layer.</summary>
public sealed class MeshRenderer : Component
{
    static readonly List<MeshRenderer> s_enabled = new();

    int _index = -1;
    Material? _material;

    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn. Several renderers may hold the same one; after <see cref="Material"/> was
    /// read this is the renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            HasOwnMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first access a copy of the shared one is made (a new material
    /// when there was none), so changes to it touch no other renderer.</summary>
    public Material Material
    {
        get
        {
            if (HasOwnMaterial && _material is not null) return _material;
            var own = _material is null ? new Material() : new Material(_material);
            _material = own;
            HasOwnMaterial = true;
            return own;
        }
        set
        {
            _material = value;
            HasOwnMaterial = true;
        }
    }

    public bool HasOwnMaterial { get; private set; }

    public int Layer => SceneObject.Layer;

    /// <summary>Renderers that are enabled on active objects; the host draws these. The order is not kept.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => s_enabled;

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void WhenEnabled()
    {
        _index = s_enabled.Count;
        s_enabled.Add(this);
    }

    protected internal override void WhenDisabled()
    {
        // Swap with the last one so that removal stays cheap with thousands of renderers.
        int last = s_enabled.Count - 1;
        var moved = s_enabled[last];
        s_enabled[_index] = moved;
        moved._index = _index;
        s_enabled.RemoveAt(last);
        _index = -1;
    }
}
