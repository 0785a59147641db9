/*
 * Checks how MusicPlayer moves volume between tracks when music is switched, stopped or switched
 * again in the middle of a fade. The player's AudioSource components sit on its own scene object,
 * so a test finds the one that holds a given clip and reads its Volume after running the host for
 * part of a fade. The expected volumes follow straight lines, and Current names the new track as
 * soon as Play returns.
 */
using Engine.Audio;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class MusicPlayerTests : EngineTest
{

    public MusicPlayerTests() : base(new HeadlessOptions { FrameTime = 0.05f }) { }

    /// <summary>
    /// One beat at 120 per minute lasts 0.5 s, so ten repeats make 5 s. That is longer than any
    /// test here runs, so a track does not end by itself.
    /// </summary>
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
        Host.RunFor(0.5f);
        // Single throws unless exactly one source holds the clip, so it also catches a track
        // placed on two decks.
        AudioSource Deck(AudioClip clip) => obj.GetComponents<AudioSource>().Single(s => s.Clip == clip);
        Assert.Equal(0.5f, Deck(first).Volume, 2);
        Assert.Same(first, player.Current);

        Host.RunFor(0.5f);
        // The track is already current and at full volume, so this repeat must leave its deck
        // alone for the halfway volumes below to hold.
        player.Play(first, crossFadeSeconds: 1f);
        player.Play(second, crossFadeSeconds: 1f);
        Assert.Same(second, player.Current);
        Host.RunFor(0.5f);
        Assert.Equal(0.5f, Deck(first).Volume, 3);
        Assert.Equal(0.5f, Deck(second).Volume, 3);
        Host.RunFor(0.5f);
        Assert.False(Deck(first).IsPlaying);
        Assert.Equal(1f, Deck(second).Volume);

        player.Stop(fadeSeconds: 0.5f);
        // The player counts as stopped at once, although its sources still have 0.5 s of fading to
        // do.
        Assert.False(player.IsPlaying);
        Host.RunFor(0.5f);
        Assert.All(obj.GetComponents<AudioSource>(), s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void A_third_switch_lets_the_track_still_fading_out_fade_on_from_where_it_is()
    {
        var obj = new SceneObject("music");
        var player = obj.AddComponent<MusicPlayer>();
        var first = Track("first");
        var second = Track("second");
        var third = Track("third");
        AudioSource Deck(AudioClip clip) => obj.GetComponents<AudioSource>().Single(s => s.Clip == clip);

        player.Play(first, crossFadeSeconds: 0f);
        Host.RunFor(1f);
        player.Play(second, crossFadeSeconds: 1f);
        Host.RunFor(0.5f);
        player.Play(third, crossFadeSeconds: 0.5f);

        Assert.Same(third, player.Current);
        Assert.Equal(0.5f, Deck(first).Volume, 3);
        Host.RunFor(0.25f);
        Assert.Equal(0.25f, Deck(first).Volume, 3);
        // The second track had reached 0.5 and now falls at the new fade's rate, 1 per 0.5 s, so
        // 0.25 s takes it to 0. The first keeps its old rate of 1 per second and goes from 0.5 to
        // 0.25.
        Assert.Equal(0f, Deck(second).Volume, 3);
        Assert.Equal(0.5f, Deck(third).Volume, 3);
        Host.RunFor(0.25f);
        Assert.False(Deck(first).IsPlaying);
        Assert.Equal(1f, Deck(third).Volume, 3);
    }

    [Fact]
    public void Switching_back_to_a_track_still_fading_out_fades_it_in_again_without_restarting_it()
    {
        var obj = new SceneObject("music");
        var player = obj.AddComponent<MusicPlayer>();
        var first = Track("first");
        var second = Track("second");

        player.Play(first, crossFadeSeconds: 0f);
        Host.RunFor(1f);
        player.Play(second, crossFadeSeconds: 1f);
        Host.RunFor(0.5f);
        var deck = obj.GetComponents<AudioSource>().Single(s => s.Clip == first);
        float playedBefore = deck.PlaybackTime;
        player.Play(first, crossFadeSeconds: 1f);
        Host.RunFor(0.25f);

        Assert.Same(first, player.Current);
        Assert.Equal(2, obj.GetComponents<AudioSource>().Count(s => s.IsPlaying));
        // The volume had dropped to 0.5 when the track was called back, and a quarter of a
        // one-second fade adds 0.25.
        Assert.Equal(0.75f, deck.Volume, 3);
        // Playback runs on from where it was; a restart would put it at 0.25 s.
        Assert.Equal(playedBefore + 0.25f, deck.PlaybackTime, 3);
    }
}
