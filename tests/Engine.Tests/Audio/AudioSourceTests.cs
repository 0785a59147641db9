/*
 * Plays sounds on a headless host and checks when they end, what playback time they report and
 * which samples reach the output. Each test puts a source on its own scene object, starts it and
 * advances the host in fixed frames, either for a set time or through PlayingSeconds until the
 * source stops. Voices are counted on the shared AudioModule.Instance. Tests of the mix step the
 * host before they pull interleaved stereo samples from AudioOutput.Render.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    // Sums of 0.02 s frames fall a hair short of whole seconds in floats; sounds must still end on time.
    const float FRAME = 0.02f;

    /// <summary>
    /// The host must step by the same FRAME that PlayingSeconds multiplies by, or the measured
    /// lengths would be wrong.
    /// </summary>
    public AudioSourceTests() : base(new HeadlessOptions { FrameTime = FRAME }) { }

    /// <summary>
    /// With a constant level, each rendered sample is that level times the gains applied, so a
    /// single sample is enough to check the mix.
    /// </summary>
    static AudioClip Constant(float seconds, float value = 1f) =>
        AudioClip.FromSamples("constant", Enumerable.Repeat(value, (int)(seconds * AudioClip.DefaultSampleRate)).ToArray());

    static AudioSource NewSource(Vector3 position = default)
    {
        var obj = new SceneObject("speaker");
        obj.Transform.Position = position;
        return obj.AddComponent<AudioSource>();
    }

    /// <summary>Frames stepped until the source stops, in seconds.</summary>
    float PlayingSeconds(AudioSource source, int maxFrames = 1000)
    {
        int frames = 0;
        // The cap turns a sound that does not end into a wrong length of 1000 × 0.02 = 20 s
        // instead of a hang.
        while (source.IsPlaying && frames < maxFrames)
        {
            Host.Step();
            frames++;
        }
        return frames * FRAME;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void Pitch_scales_the_playing_length(float pitch, float seconds)
    {
        var source = NewSource();
        source.Clip = Constant(1f);
        source.Pitch = pitch;
        source.Play();
        // One second of clip at pitch 2 takes 0.5 s, or 25 frames; at pitch 0.5 it takes 2 s, or
        // 100 frames. Three decimals are finer than a frame, so ending one frame early or late
        // fails.
        Assert.Equal(seconds, PlayingSeconds(source), 3);
    }

    [Fact]
    public void A_pitch_change_while_playing_changes_the_remaining_length()
    {
        var source = NewSource();
        source.Clip = Constant(1f);
        source.Play();
        Host.RunFor(0.5f);
        source.Pitch = 0.5f;
        // The other half of the clip at half speed.
        Assert.Equal(1f, PlayingSeconds(source), 3);
    }

    [Fact]
    public void One_shots_sound_together_and_each_frees_its_voice_at_its_end()
    {
        var source = NewSource();
        source.PlayOneShot(Constant(0.4f));
        Host.RunFor(0.2f);
        source.PlayOneShot(Constant(0.4f));
        // The first shot ends at 0.4 s and the second, started at 0.2 s, at 0.6 s. The voice
        // counts 2, 1 and 0 are read at 0.2, 0.4 and 0.6 s.
        Assert.Equal(2, AudioModule.Instance.VoiceCount);

        Host.RunFor(0.2f);
        Assert.Equal(1, AudioModule.Instance.VoiceCount);
        // The source has no Clip here, so IsPlaying has to take one-shot voices into account.
        Assert.True(source.IsPlaying);
        Host.RunFor(0.2f);
        Assert.Equal(0, AudioModule.Instance.VoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looped_source_plays_until_stopped_or_until_looping_is_turned_off()
    {
        var source = NewSource();
        source.Clip = Constant(0.5f);
        source.Loop = true;
        source.Play();
        Host.RunFor(1.6f);
        Assert.True(source.IsPlaying);
        // Three passes of 0.5 s take 1.5 of the 1.6 s, which leaves the fourth pass at 0.1 s.
        Assert.Equal(0.1f, source.PlaybackTime, 3);

        source.Loop = false;
        // Turning looping off lets the current pass finish: 0.5 − 0.1 = 0.4 s remain.
        Assert.Equal(0.4f, PlayingSeconds(source), 3);

        source.Play();
        Host.Step();
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stop gives the voice back at once, with no step in between.
        Assert.Equal(0, AudioModule.Instance.VoiceCount);
    }

    [Fact]
    public void Headless_sound_keeps_real_time_from_the_frame_after_it_started()
    {
        var source = NewSource();
        source.Clip = Constant(0.1f);
        Time.Scale = 0f;
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        // A paused game still hears its sounds: they run on real time.
        Assert.Equal(0.1f, PlayingSeconds(source), 3);

        source.Play();
        // Deactivating the object ends its sound, and Play on an inactive object starts nothing
        // and writes to the log instead of throwing.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(Host.Log.Contains("is inactive"));
    }

    /// <summary>
    /// Volume 0.5 times mixer gain 0.5 gives 0.25 before distance. Logarithmic rolloff divides by
    /// the distance, held between 1 and 500: 0.25 / 2 = 0.125, and at 1000 it is 0.25 / 500 =
    /// 0.0005. Linear rolloff falls from 1 at the minimum to 0 at the maximum, so 250.5, the
    /// midpoint, halves the level. A blend of 0.5 at distance 2 averages 1 and 0.5, and 0.75 × 0.25
    /// = 0.1875.
    /// </summary>
    public static TheoryData<Vector3, float, Rolloff, float, float> Placements => new()
    {
        // position, spatial blend, rolloff, left, right: min distance 1, max 500, listener at the origin facing +z.
        { new Vector3(2, 0, 0), 0f, Rolloff.Logarithmic, 0.25f, 0.25f },
        { new Vector3(2, 0, 0), 1f, Rolloff.Logarithmic, 0f, 0.125f },
        { new Vector3(-4, 0, 0), 1f, Rolloff.Logarithmic, 0.0625f, 0f },
        { new Vector3(0, 0, 0.5f), 1f, Rolloff.Logarithmic, 0.25f, 0.25f },
        { new Vector3(0, 0, 2), 0.5f, Rolloff.Logarithmic, 0.1875f, 0.1875f },
        { new Vector3(0, 0, 1000), 1f, Rolloff.Logarithmic, 0.0005f, 0.0005f },
        { new Vector3(0, 0, 250.5f), 1f, Rolloff.Linear, 0.125f, 0.125f },
        { new Vector3(0, 0, 1000), 1f, Rolloff.Linear, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_mix_applies_volume_mixer_distance_and_pan(Vector3 position, float blend, Rolloff rolloff, float left, float right)
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        var mixer = new AudioMixer();
        mixer.Master.VolumeDb = AudioMixer.GainToDecibels(0.5f);
        var source = NewSource(position);
        source.Clip = Constant(1f);
        source.Volume = 0.5f;
        source.Output = mixer.Master;
        source.SpatialBlend = blend;
        source.Rolloff = rolloff;
        source.Play();
        Host.Step();

        var mix = new float[64];
        AudioOutput.Render(mix);
        // Left and right alternate in the buffer, so indexes 10 and 11 are the two channels of one
        // frame.
        Assert.Equal(left, mix[10], 4);
        Assert.Equal(right, mix[11], 4);

        mixer.Master.VolumeDb = AudioMixer.SilentDb;
        Host.Step();
        AudioOutput.Render(mix);
        // This overwrites the first buffer after the change, so silence is demanded from the
        // second buffer on.
        AudioOutput.Render(mix);
        Assert.All(mix, sample => Assert.Equal(0f, sample));
    }

    [Fact]
    public void A_deferred_clip_is_made_once_when_first_played_and_plays_as_the_clip_it_makes()
    {
        int made = 0;
        var clip = AudioClip.Deferred("later", () =>
        {
            // The atomic increment keeps the count right even if the factory is called from more
            // than one thread.
            Interlocked.Increment(ref made);
            return Constant(0.5f, 0.25f);
        });
        // Creating the clip and asking for its name and state must not run the factory.
        Assert.Equal(("later", false, 0), (clip.Name, clip.IsMade, made));

        var source = NewSource();
        source.Clip = clip;
        source.Play();
        Assert.Equal(0.5f, PlayingSeconds(source), 2);
        Assert.Equal((true, 1), (clip.IsMade, made));
        Assert.Equal((0.5f, AudioClip.DefaultSampleRate, false), (clip.Length, clip.SampleRate, clip.IsStreamed));
        var read = new float[4];
        // The read starts two samples before the end: it gets those two, then zeros, and does not
        // throw.
        clip.Read(clip.SampleCount - 2, read);
        Assert.Equal([0.25f, 0.25f, 0f, 0f], read);
    }

    [Fact]
    public void A_streamed_clip_is_heard_as_it_is_written()
    {
        var melody = new Melody([Note.Midi(64, 1), Note.Midi(71, 1)], beatsPerMinute: 300, Waveform.Saw, Envelope.Pluck);
        var source = NewSource();
        source.Clip = Synth.Music("music", melody, repeats: 4);
        source.Play();
        Host.Step();

        // Two device buffers that cross the edges of the clip's read-ahead blocks.
        var heard = new float[2 * 6000];
        // Each buffer of 6000 floats holds 3000 stereo frames, so the two together match the 6000
        // mono samples read below.
        AudioOutput.Render(heard.AsSpan(0, 6000));
        AudioOutput.Render(heard.AsSpan(6000));
        var written = new float[6000];
        source.Clip.Read(0, written);
        // With default volume, pitch and placement, each mono sample must arrive unchanged on both
        // channels, hence the exact comparison.
        for (int i = 0; i < written.Length; i++) Assert.Equal((written[i], written[i]), (heard[2 * i], heard[2 * i + 1]));
    }

    [Fact]
    public void A_source_coming_closer_plays_faster()
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        // The source covers about 32 m while the clip plays, so from 100 m away it is still
        // approaching at the end.
        var source = NewSource(new Vector3(0, 0, 100));
        source.Clip = Constant(1f);
        source.SpatialBlend = 1f;
        source.Play();
        Host.Step();
        int frames = 0;
        while (source.IsPlaying)
        {
            // 34.3 m/s towards the listener: a tenth of the speed of sound.
            source.Transform.Position -= new Vector3(0, 0, 34.3f * FRAME);
            Host.Step();
            frames++;
        }
        // Approaching at a tenth of the speed of sound raises the pitch by roughly a tenth, so one
        // second of clip lasts a little over 0.9 s. Without the effect the time would be near 1 s,
        // outside this range.
        Assert.InRange(frames * FRAME, 0.9f, 0.93f);
    }
}
