using Engine.Audio;
using Engine.Content;

namespace Roadforge.GameCore;

/// <summary>How one sound plays: its clip, the mixer group it goes through, its loudness and, for a sound
/// placed in the world, how it carries.</summary>
public sealed class SoundAudioClip : IValidated
{
    public AudioClip? AudioClip;
    public MixerGroup? MixerGroup;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>False places the sound in the world; the fields below apply to such sounds only.</summary>
    public bool Is2D = true;

    /// <summary>0 to 5.</summary>
    public float DopplerLevel = 1f;

    /// <summary>0 to 360 degrees.</summary>
    public float Spread;

    public Rolloff VolumeRolloff = Rolloff.Logarithmic;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;

    public void Validate(ValidationReport report)
    {
        if (AudioClip is null) report.Error(nameof(AudioClip), "must name a clip");
        report.InRange(nameof(Volume), Volume, 0f, 1f);
        report.InRange(nameof(DopplerLevel), DopplerLevel, 0f, 5f);
        report.InRange(nameof(Spread), Spread, 0f, 360f);
        report.AtLeast(nameof(MinDistance), MinDistance, 0f);
        report.AtLeast(nameof(MaxDistance), MaxDistance, MinDistance);
    }
}
