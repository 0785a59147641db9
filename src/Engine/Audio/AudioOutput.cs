namespace Engine.Audio;

/// <summary>A sound device. The engine calls <see cref="Update"/> at the end of every frame, after the sounds
/// of the frame have started and their volumes are set; the device then takes as much of the mix from
/// <see cref="AudioOutput.Render"/> as it needs.</summary>
public interface IAudioBackend
{
    void Update();
}

/// <summary>The engine's sound output. Without a backend (headless, or no device) nothing is heard, but
/// sources keep playing for their clips' lengths.</summary>
public static class AudioOutput
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    /// <summary>Set by the desktop host when a sound device opened; kept across boots.</summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>The listener 3D sounds are heard from, if any.</summary>
    public static AudioListener? Listener => AudioModule.Instance.Listener;

    /// <summary>Mixes the next stretch of every sounding voice into <paramref name="stereo"/>: interleaved
    /// left and right samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
    public static void Render(Span<float> stereo) => AudioModule.Instance.Render(stereo);
}
