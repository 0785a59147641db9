/*
 * Checks the mixer's decibel arithmetic and its group tree. One test converts single values to
 * gain and back; the other builds a three-level tree, changes volumes by exposed name or directly
 * on a group, and reads back the linear gain. Refused names and parents are checked on the same
 * mixer.
 */
using Engine.Audio;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests : EngineTest
{
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(20f, 10f)]
    public void Decibels_become_gain_and_minus_80_is_silent(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 1e-5f);
        // Zero gain is left out of the way back, because −80 and −120 dB both map to it and no
        // single answer exists.
        if (gain > 0f) Assert.Equal(db, AudioMixer.GainToDecibels(gain), 1e-3f);
    }

    [Fact]
    public void Groups_multiply_down_the_tree_and_parameters_are_set_by_name()
    {
        var mixer = new AudioMixer();
        var sounds = mixer.AddGroup("Sounds");
        var clicks = mixer.AddGroup("Clicks", sounds);
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        mixer.ExposeVolume("SoundsVolume", sounds);

        Assert.True(mixer.SetParameter("MasterVolume", -6.0206f));
        Assert.True(mixer.SetParameter("SoundsVolume", -6.0206f));
        clicks.VolumeDb = -6.0206f;
        // Each of the three groups sits at a gain of 0.5, so Clicks gets 0.5 × 0.5 × 0.5 = 0.125.
        Assert.Equal(0.125f, clicks.Gain, 1e-5f);
        Assert.Equal(0.5f, mixer.Master.Gain, 1e-5f);

        // Off is −80 dB, however far below it is asked for.
        Assert.True(mixer.SetParameter("MasterVolume", -200f));
        Assert.True(mixer.TryGetParameter("MasterVolume", out var master));
        Assert.Equal(-80f, master);
        Assert.Equal(0f, clicks.Gain);

        Assert.False(mixer.SetParameter("MusicVolume", 0f));
        Assert.False(mixer.TryGetParameter("MusicVolume", out _));
        Assert.True(Host.Log.Contains("no parameter 'MusicVolume'"));
        Assert.Same(sounds, mixer.FindGroup("Sounds"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Sounds"));
        // A parent has to belong to the same mixer, so another mixer's Master is refused like a
        // repeated name.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Other", new AudioMixer().Master));
    }
}
