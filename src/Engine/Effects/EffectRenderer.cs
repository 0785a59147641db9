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

    public int Layer => SceneObject.Layer;

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void WhenEnabled() => s_enabled.Add(this);

    protected internal override void WhenDisabled() => s_enabled.Remove(this);
}
