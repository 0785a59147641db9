using Engine;
using Engine.Effects;

namespace Roadforge.GameCore;

/// <summary>On the main camera: how strongly the blurred glow is added over the picture, 0 to 10; disabled, no
/// glow is added.</summary>
public sealed class GlowComposite : Component
{
    float _intensity = 2f;

    public float Intensity
    {
        get => _intensity;
        set
        {
            if (float.IsNaN(value)) return;
            _intensity = Math.Clamp(value, 0f, GlowSettings.MaxIntensity);
            if (IsActiveAndEnabled) GlowSettings.Intensity = _intensity;
        }
    }

    protected override void WhenEnabled() => GlowSettings.Intensity = _intensity;

    protected override void WhenDisabled() => GlowSettings.Intensity = 0f;
}
