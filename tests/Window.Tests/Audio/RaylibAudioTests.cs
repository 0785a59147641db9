/*
 * Plays a short tone through the real audio backend and accepts either outcome, since a test
 * machine may have no sound device.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Raylib.Audio;
using Xunit;

namespace Window.Tests.Audio;

public sealed class RaylibAudioTests
{
    [Fact]
    public void Sound_plays_on_a_device_or_silently_without_one()
    {
        using var host = new HeadlessHost();
        Scenes.Register("Empty", _ => { });
        host.Boot("Empty");
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = Synth.Tone("beep", Waveform.Sine, 660f, 0.2f, Envelope.Pluck, volume: 0.2f);

        using (var audio = new RaylibAudio())
        {
            // An open device registers itself as the shared backend; otherwise the log must say
            // that sound is silent.
            if (audio.IsOpen) Assert.Same(audio, AudioOutput.Backend);
            else Assert.True(host.Log.Contains("plays silently"));
            source.Play();
            // Real frames, so the device drains its buffers while the clip plays.
            for (int i = 0; i < 12 && source.IsPlaying; i++)
            {
                // Twelve sleeps of 20 ms make at least 240 ms, more than the 0.2 s clip.
                Thread.Sleep(20);
                host.Step();
            }
            Assert.False(source.IsPlaying);
        }
        // Disposing the backend must also clear the shared reference.
        Assert.Null(AudioOutput.Backend);
    }
}
