using System.Numerics;

namespace Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis. The host lights with the first enabled one.</summary>
public sealed class Light : Component
{
    static readonly List<Light> s_enabled = new();

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first light enabled among those still on, or none.</summary>
    public static Light? Main => s_enabled.Count > 0 ? s_enabled[0] : null;

    internal static void ResetRegistry() => s_enabled.Clear();

    protected internal override void WhenEnabled() => s_enabled.Add(this);
    protected internal override void WhenDisabled() => s_enabled.Remove(this);
}
