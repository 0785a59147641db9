namespace Engine.Effects;

/// <summary>Marks its object for the outline glow: the host draws the sprite and mesh renderers of this object
/// in <see cref="Color"/> times <see cref="Intensity"/> into a glow image, blurs it and adds the blurred halo
/// around them over the main camera's picture. A colour with no alpha (or intensity 0) shows no glow.</summary>
public sealed class Glowable : Component
{
    static readonly EnabledSet<Glowable> s_enabled = new();

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Enabled glowables on active objects, in no particular order.</summary>
    public static IReadOnlyList<Glowable> AllEnabled => s_enabled.Items;

    /// <summary>The colour drawn into the glow image, alpha included.</summary>
    public Color GlowColor => Color * MathF.Max(Intensity, 0f);

    /// <summary>Whether the host has anything to draw for it.</summary>
    public bool Shows => GlowColor.A > 0f;

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void WhenEnabled() => s_enabled.Add(this);

    protected internal override void WhenDisabled() => s_enabled.Remove(this);
}
