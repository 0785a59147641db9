using Engine.Rendering;

namespace Engine.Effects;

/// <summary>How a renderer's colour combines with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>See-through by alpha.</summary>
    Alpha,

    /// <summary>Adds light: sparks, glows and fire.</summary>
    Additive,
}

/// <summary>The common part of sprites, lines, trails and particles: the sorting layer and order that decide
/// which of them draws over which, and the blending. They draw after the opaque meshes of a camera, sorted by
/// layer, then order, then from far to near.</summary>
public abstract class EffectRenderer : Component
{
    static readonly EnabledSet<EffectRenderer> s_enabled = new();

    string _sortingLayer = SortingLayers.Default;
    MaterialSlot _material;

    /// <summary>Renderers enabled on active objects, in no particular order.</summary>
    public static IReadOnlyList<EffectRenderer> AllEnabled => s_enabled.Items;

    /// <summary>The name of a layer from <see cref="SortingLayers"/>; an unknown name is kept but draws on the default layer.</summary>
    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            SortingLayers.WarnIfUnknown(value, this);
        }
    }

    /// <summary>Higher draws later within its sorting layer.</summary>
    public int SortingOrder { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>The material drawn, possibly shared with other renderers; none draws plainly in the renderer's
    /// colours. Its colour multiplies the renderer's; a lit shader name draws unlit, as effects carry no shading.</summary>
    public Material? SharedMaterial
    {
        get => _material.Shared;
        set => _material.Shared = value;
    }

    /// <summary>This renderer's own material, copied from the shared one on first access, for per-renderer values
    /// such as a fill amount or a highlight.</summary>
    public Material Material
    {
        get => _material.OwnFor(this);
        set => _material.SetOwn(value);
    }

    public bool HasOwnMaterial => _material.IsOwn;

    public int Layer => SceneObject.Layer;

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void WhenEnabled() => s_enabled.Add(this);

    protected internal override void WhenDisabled() => s_enabled.Remove(this);
}
