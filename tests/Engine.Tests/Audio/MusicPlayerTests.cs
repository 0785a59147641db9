using Engine.Audio;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class MusicPlayerTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessOptions { FrameTime = 0.05f });

    public MusicPlayerTests()
    {
        Scenes.Register("Empty", _ => { });
        _host.Boot("Empty");
    }

    public void Dispose() => _host.Dispose();

    static AudioClip Track(string name) =>
        Synth.Music(name, new Melody([Note.Midi(60, 1)], beatsPerMinute: 120, Waveform.Triangle, Envelope.Flat), repeats: 10);

    [Fact]
    public void A_new_track_fades_in_while_the_old_one_fades_out()
    {
        var obj = new SceneObject("music");
        var player = obj.AddComponent<MusicPlayer>();
        var first = Track("first");
        var second = Track("second");

        player.Play(first, crossFadeSeconds: 1f);
        _host.RunFor(0.5f);
        AudioSource Deck(AudioClip clip) => obj.GetComponents<AudioSource>().Single(s => s.Clip == clip);
        Assert.Equal(0.5f, Deck(first).Volume, 2);
        Assert.Same(first, player.Current);

        _host.RunFor(0.5f);
        player.Play(first, crossFadeSeconds: 1f);
        player.Play(second, crossFadeSeconds: 1f);
        Assert.Same(second, player.Current);
        _host.RunFor(0.5f);
        Assert.Equal(0.5f, Deck(first).Volume, 3);
        Assert.Equal(0.5f, Deck(second).Volume, 3);
        _host.RunFor(0.5f);
        Assert.False(Deck(first).IsPlaying);
        Assert.Equal(1f, Deck(second).Volume);

        player.Stop(fadeSeconds: 0.5f);
        Assert.False(player.IsPlaying);
        _host.RunFor(0.5f);
        Assert.All(obj.GetComponents<AudioSource>(), s => Assert.False(s.IsPlaying));
    }
}
