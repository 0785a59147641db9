namespace Engine.Audio;

/// <summary>The ears for 3D sounds: distance and left-right pan are taken from its object's position and
/// facing. When several are enabled, the one enabled last listens; with none, 3D sounds play as 2D.</summary>
public sealed class AudioListener : Component
{
    protected internal override void WhenEnabled() => AudioModule.Instance.AddListener(this);

    protected internal override void WhenDisabled() => AudioModule.Instance.RemoveListener(this);
}
