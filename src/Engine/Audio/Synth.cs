namespace Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>Loudness over a note: rises over <see cref="Attack"/> seconds, falls over <see cref="Decay"/> to
/// <see cref="Sustain"/> (0 to 1), and fades out over the last <see cref="Release"/> seconds.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level with short ramps at both ends, so the note starts and stops without a click.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.005f);

    /// <summary>A struck note: quick rise, fall to a low level.</summary>
    public static Envelope Pluck => new(0.005f, 0.12f, 0.35f, 0.05f);

    public float LevelAt(float time, float duration)
    {
        if (time < 0 || time >= duration) return 0;
        float level = time < Attack ? time / Attack
            : time < Attack + Decay ? 1 - (1 - Sustain) * (time - Attack) / Decay
            : Sustain;
        float left = duration - time;
        return left < Release ? level * left / Release : level;
    }
}

/// <summary>Makes sound effects from basic waveforms.</summary>
public static class Synth
{
    /// <summary>One waveform at <paramref name="phase"/> cycles, in [-1, 1]. Noise depends only on the sample
    /// index, so any stretch of a clip can be made again alike and the game's random draws are not touched.</summary>
    public static float Wave(Waveform waveform, double phase, long sampleIndex)
    {
        double cycle = phase - Math.Floor(phase);
        return waveform switch
        {
            Waveform.Sine => (float)Math.Sin(cycle * 2 * Math.PI),
            Waveform.Square => cycle < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(4 * Math.Abs(cycle - 0.5) - 1),
            Waveform.Saw => (float)(2 * cycle - 1),
            _ => Noise(sampleIndex),
        };
    }

    public static AudioClip Tone(string name, Waveform waveform, float hz, float seconds, Envelope envelope, float volume = 1f) =>
        Sweep(name, waveform, hz, hz, seconds, envelope, volume);

    /// <summary>A tone whose pitch glides linearly from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static AudioClip Sweep(string name, Waveform waveform, float fromHz, float toHz, float seconds, Envelope envelope, float volume = 1f)
    {
        int rate = AudioClip.DefaultSampleRate;
        var samples = new float[(int)Math.Round(Math.Max(0, seconds) * rate)];
        double slope = seconds > 0 ? (toHz - fromHz) / (double)seconds : 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / rate;
            // The phase is the integral of the frequency, so the glide has no jumps.
            double phase = fromHz * t + 0.5 * slope * t * t;
            samples[i] = Wave(waveform, phase, i) * envelope.LevelAt((float)t, seconds) * volume;
        }
        return AudioClip.FromSamples(name, samples, rate);
    }

    /// <summary>A burst of white noise.</summary>
    public static AudioClip Noise(string name, float seconds, Envelope envelope, float volume = 1f) =>
        Tone(name, Waveform.Noise, 0f, seconds, envelope, volume);

    /// <summary>The melody once, in memory.</summary>
    public static AudioClip Melody(string name, Melody melody)
    {
        var samples = new float[melody.SampleCount];
        melody.Write(0, samples);
        return AudioClip.FromSamples(name, samples, AudioOutput.SampleRate);
    }

    /// <summary>The melody played <paramref name="repeats"/> times as a streamed clip: a music track.</summary>
    public static AudioClip Music(string name, Melody melody, int repeats) =>
        AudioClip.Streamed(name, (double)melody.SampleCount * Math.Max(1, repeats) / AudioOutput.SampleRate, melody.Write, AudioOutput.SampleRate);

    static float Noise(long index)
    {
        ulong h = (ulong)index * 0x9E3779B97F4A7C15ul;
        h ^= h >> 31;
        h *= 0xBF58476D1CE4E5B9ul;
        h ^= h >> 29;
        return (h >> 40) / (float)(1 << 23) - 1f;
    }
}
