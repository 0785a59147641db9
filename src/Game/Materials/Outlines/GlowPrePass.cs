using Engine;
using Engine.Effects;

namespace Roadforge.GameCore;

/// <summary>Switches the host's glow images on the glow camera: while enabled the host draws the glowing objects
/// into a screen-sized image and a half-sized blurred copy, made again when the window size changes; disabled,
/// the images are released.</summary>
public sealed class GlowPrePass : Component
{
    protected override void WhenEnabled() => GlowSettings.Enabled = true;

    protected override void WhenDisabled() => GlowSettings.Enabled = false;
}
