/*
 * Checks the samples Synth generates, with no host, because clips can be read directly. Tones and
 * sweeps are judged by length, level and zero crossings, and envelopes by their level at chosen
 * times. Streamed music is compared with the same melody made in one piece.
 */
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void A_tone_has_its_length_and_stays_within_its_volume(Waveform waveform)
    {
        var clip = Synth.Tone("tone", waveform, 440f, 0.25f, Envelope.Flat, volume: 0.8f);

        Assert.Equal(11025, clip.SampleCount);
        Assert.Equal(0.25f, clip.Length, 5);
        var samples = clip.Samples!;
        Assert.All(samples, s => Assert.InRange(s, -0.8f, 0.8f));
        // Without a lower limit on the peak, a silent clip would pass the range check above.
        Assert.True(samples.Max(MathF.Abs) > 0.7f);
        // The envelope starts and ends at silence, so the clip does not click.
        Assert.Equal(0f, samples[0]);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f);
    }

    [Fact]
    public void A_sweep_glides_through_the_frequencies_between_its_ends()
    {
        var samples = Synth.Sweep("sweep", Waveform.Sine, 200f, 600f, 1f, Envelope.Flat).Samples!;
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0f != samples[i] < 0f) crossings++;
        // Two crossings per cycle at an average of 400 Hz.
        Assert.InRange(crossings, 795, 805);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1f, 0f)]
    public void An_envelope_rises_decays_holds_and_releases(float time, float level)
    {
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.5f, Release: 0.2f);
        // Decay falls from 1 to 0.5 between 0.1 and 0.2 s, so 0.15 s gives 0.75. Release fills the
        // last 0.2 s of the duration, so 0.9 s is halfway down from 0.5, at 0.25.
        Assert.Equal(level, envelope.LevelAt(time, duration: 1f), 4);
    }

    [Fact]
    public void Streamed_music_repeats_the_melody_sample_for_sample()
    {
        var melody = new Melody([Note.Midi(60, 1), Note.Rest(0.5f), Note.Midi(67, 0.5f)], beatsPerMinute: 240, Waveform.Square, Envelope.Pluck);
        var once = Synth.Melody("once", melody).Samples!;
        var music = Synth.Music("music", melody, repeats: 3);

        Assert.True(music.IsStreamed);
        Assert.Equal(melody.Length * 3, music.Length, 4);
        // The notes and the rest add up to two beats, and at 240 per minute they last 0.5 s.
        Assert.Equal(0.5f, melody.Length, 4);
        var stretch = new float[1000];
        // Starting 400 samples before the end of the second pass makes the read cross into the
        // third, so the seam is compared too.
        long start = 2 * melody.SampleCount - 400;
        music.Read(start, stretch);
        for (int i = 0; i < stretch.Length; i++) Assert.Equal(once[(start + i) % melody.SampleCount], stretch[i]);

        music.Read(music.SampleCount - 10, stretch);
        // The array still holds samples from the read before, so these zeros prove that Read
        // clears what lies past the end.
        Assert.All(stretch.Skip(10), s => Assert.Equal(0f, s));
    }
}
