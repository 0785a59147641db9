namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, for every camera that sees the object's layer.</summary>
public sealed class MeshRenderer : Component
{
    static readonly EnabledSet<MeshRenderer> s_enabled = new();

    MaterialSlot _material;

    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn. Several renderers may hold the same one; after <see cref="Material"/> was
    /// read this is the renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _material.Shared;
        set => _material.Shared = value;
    }

    /// <summary>This renderer's own material: on first access a copy of the shared one is made (a new material
    /// when there was none), so changes to it touch no other renderer.</summary>
    public Material Material
    {
        get => _material.OwnFor(this);
        set => _material.SetOwn(value);
    }

    public bool HasOwnMaterial => _material.IsOwn;

    public int Layer => SceneObject.Layer;

    /// <summary>Renderers that are enabled on active objects; the host draws these. The order is not kept.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => s_enabled.Items;

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void WhenEnabled() => s_enabled.Add(this);

    protected internal override void WhenDisabled() => s_enabled.Remove(this);
}
