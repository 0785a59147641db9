/*
 * Tests the audio path from volume settings and mixer parameters through the AudioManager to
 * pooled sound players, and the compound, repeating and music sounds built on it. The constructor
 * registers the content, builds a pool of counting players and exposes three volume parameters on
 * a private mixer; StartManager then creates the manager on that mixer. Tests advance time in
 * fixed frames of 0.05 s and judge playback by CountingSound.Reuses, by the players in use and by
 * mixer levels in dB. The reuse counter, the pool events and the random state are static, so a
 * test depends on the constructor or its own first lines to reset what it reads.
 */
using Engine;
using Engine.Audio;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class AudioTests : IDisposable
{
    /// <summary>Counts how often a pooled player is taken out.</summary>
    public sealed class CountingSound : Sound
    {
        /// <summary>
        /// Static because the pool creates the players itself, so a test has no instance to ask;
        /// the constructor sets it back to 0 for each test.
        /// </summary>
        public static int Reuses;

        public override void OnObjectReuse()
        {
            base.OnObjectReuse();
            Reuses++;
        }
    }

    /// <summary>
    /// An empty component that gives compound and repeating sounds an owner in the scene to run on.
    /// </summary>
    sealed class Runner : Component
    {
    }

    /// <summary>
    /// Seconds per frame, so 20 frames make one second; the frame counts in the tests below follow
    /// from it.
    /// </summary>
    const float FRAME = 0.05f;

    readonly GameTestHost _host = new(new Engine.Hosting.HeadlessOptions { FrameTime = FRAME });
    readonly Template _soundPlayer = new("Sound", o =>
    {
        o.AddComponent<AudioSource>();
        o.AddComponent<CountingSound>();
    });
    readonly AudioMixer _mixer = new();
    readonly MixerGroup _sounds;

    public AudioTests()
    {
        GameContent.Register();
        CountingSound.Reuses = 0;
        // The event is static and would otherwise keep listeners from an earlier test's pool.
        PoolObject.OnDeactivateAllPoolObjects.Clear();
        new Template("Systems", o => o.AddComponent<PoolManager>()._soundPool = new PoolManager.PoolSettings
        {
            Prefab = _soundPlayer,
            PoolSize = 2,
            AutoFillPool = true,
        }).Instantiate();
        _sounds = _mixer.AddGroup("Sounds");
        _mixer.ExposeVolume(AudioManager.MasterVolumeRefName, _mixer.Master);
        _mixer.ExposeVolume(AudioManager.SoundsVolumeRefName, _sounds);
        _mixer.ExposeVolume(AudioManager.MusicVolumeRefName, _mixer.AddGroup("Music"));
    }

    public void Dispose() => _host.Dispose();

    static SaveData Save => SaveSystem.Instance.Data;

    /// <summary>A manager on the test mixer, past its first frame.</summary>
    AudioManager StartManager(float masterDb = 0f)
    {
        // The master level is set before the manager exists, because the manager takes it as the
        // upper end of the volume range and as the level to restore when sounds are switched on.
        _mixer.Master.VolumeDb = masterDb;
        var manager = new Template("AudioManager", o => o.AddComponent<AudioManager>()._masterMixer = _mixer).Instantiate<AudioManager>();
        _host.Step();
        return manager;
    }

    /// <summary>
    /// A missing parameter gives NaN, which equals none of the expected levels, so the test fails
    /// instead of passing on a default 0 dB.
    /// </summary>
    float Parameter(string name) => _mixer.TryGetParameter(name, out var db) ? db : float.NaN;

    /// <summary>
    /// The clip holds silent samples; its length in seconds is what the timing tests use.
    /// </summary>
    SoundAudioClip Data(float seconds) => new()
    {
        AudioClip = AudioClip.FromSamples("Beep", new float[(int)(seconds * AudioClip.DefaultSampleRate)]),
        MixerGroup = _sounds,
        Volume = 0.7f,
    };

    /// <summary>
    /// The level moves the parameter in a straight line from -40 dB to the master level: with the
    /// master at -10 dB, 0.5 gives -40 + 0.5 * 30 = -25 dB. Level 0 leaves that line and goes to
    /// -80 dB. Levels outside 0 to 1 are clamped before they are kept, so 1.7 is stored as 1 and
    /// -0.3 as 0.
    /// </summary>
    [Theory]
    [InlineData(AudioManager.SoundsVolumeRefName, 0f, 0.5f, -20f, 0.5f)]
    [InlineData(AudioManager.SoundsVolumeRefName, 0f, 0.25f, -30f, 0.25f)]
    [InlineData(AudioManager.SoundsVolumeRefName, 0f, 1f, 0f, 1f)]
    [InlineData(AudioManager.SoundsVolumeRefName, 0f, 1.7f, 0f, 1f)]
    [InlineData(AudioManager.SoundsVolumeRefName, 0f, 0f, -80f, 0f)]
    [InlineData(AudioManager.SoundsVolumeRefName, 0f, -0.3f, -80f, 0f)]
    [InlineData(AudioManager.SoundsVolumeRefName, -10f, 0.5f, -25f, 0.5f)]
    [InlineData(AudioManager.MusicVolumeRefName, 0f, 0.5f, -20f, 0.5f)]
    [InlineData(AudioManager.MusicVolumeRefName, -10f, 1f, -10f, 1f)]
    [InlineData(AudioManager.MusicVolumeRefName, 0f, 0f, -80f, 0f)]
    public void A_level_runs_its_parameter_from_minus_40_dB_up_to_the_master_level_and_0_is_silent(
        string parameter, float masterDb, float level, float expectedDb, float kept)
    {
        var manager = StartManager(masterDb);
        bool sounds = parameter == AudioManager.SoundsVolumeRefName;
        if (sounds) manager.SoundLevel = level;
        else manager.MusicLevel = level;

        Assert.Equal(expectedDb, Parameter(parameter), 3);
        Assert.Equal(kept, sounds ? manager.SoundLevel : manager.MusicLevel);
        Assert.Equal(kept, sounds ? Save.SoundLevelNormalized : Save.MusicLevelNormalized);
    }

    [Fact]
    public void The_saved_settings_apply_at_start_and_with_sounds_off_the_master_is_silent_and_nothing_plays()
    {
        (Save.SoundsEnabled, Save.SoundLevelNormalized, Save.MusicLevelNormalized) = (false, 0.5f, 0.25f);
        var manager = StartManager(masterDb: -6f);

        // With the master authored at -6 dB the range is 34 dB wide, so 0.5 gives -23 and 0.25
        // gives -31.5. The two group levels are still worked out from -6 although the master
        // parameter itself is at -80.
        Assert.Equal((-80f, -23f, -31.5f), (Parameter(AudioManager.MasterVolumeRefName), Parameter(AudioManager.SoundsVolumeRefName), Parameter(AudioManager.MusicVolumeRefName)));
        Assert.Null(manager.PlaySingleShot(Data(1f)));
        // A refused sound must not take a player from the pool, so the count stays at 0.
        Assert.Equal(0, CountingSound.Reuses);

        manager.SoundsEnabled = true;
        Assert.Equal(-6f, Parameter(AudioManager.MasterVolumeRefName));
        Assert.True(Save.SoundsEnabled);
        Assert.True(manager.PlaySingleShot(Data(1f))!.IsPlaying);

        // A sound level of 0 also refuses playback, and the count stays at 1 from the sound
        // before.
        manager.SoundLevel = 0f;
        Assert.Null(manager.PlaySingleShot(Data(1f)));
        Assert.Equal(1, CountingSound.Reuses);
    }

    [Fact]
    public void Button_click_sounds_play_once_the_manager_started_and_stop_with_it()
    {
        var click = Data(0.1f);
        // No manager listens yet, so this click is lost and is not played later when the manager
        // starts.
        VibroBtn.OnSoundClick.Raise(click);
        Assert.Equal(0, CountingSound.Reuses);

        var manager = StartManager();
        VibroBtn.OnSoundClick.Raise(click);
        Assert.Equal(1, CountingSound.Reuses);

        // The listener must be gone one frame after the destroy; the event is static and would
        // otherwise keep calling a dead manager.
        manager.SceneObject.Destroy();
        _host.Step();
        Assert.False(VibroBtn.OnSoundClick.HasListeners);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_one_shot_calls_back_after_its_length_in_real_time_and_returns_to_the_pool_after_its_length_in_game_time(float timeScale)
    {
        var manager = StartManager();
        Engine.Time.Scale = timeScale;
        int ended = 0;
        // A clip of 2 s at pitch 2 lasts 1 s, which is 20 frames.
        var sound = manager.PlaySingleShot(Data(2f), () => ended++, pitch: 2f)!;
        Assert.Equal((2f, 0.7f), (sound.Pitch, sound.Volume));

        // 0.95 s is 19 frames, so the callback is due in the single step that follows, at either
        // time scale.
        _host.Host.RunFor(0.95f);
        Assert.Equal(0, ended);
        _host.Step();
        Assert.Equal(1, ended);

        // 1 s of the clip at pitch 2, and 0.05 s so that its tail is not cut.
        int returnFrame = (int)MathF.Round(1.05f / timeScale / FRAME);
        // The return is due at frame 21 for scale 1 and at frame 42 for scale 0.5. Twenty frames
        // have passed, so this step stops one frame short, at 20 or 41, and the next one must free
        // the player.
        _host.Step(returnFrame - 21);
        Assert.True(sound.IsPoolObjectUsed);
        _host.Step();
        Assert.False(sound.IsPoolObjectUsed);
        Assert.False(sound.SceneObject.ActiveSelf);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_world_sound_is_placed_before_it_plays_and_a_flat_sound_stays_flat()
    {
        var manager = StartManager();
        var bang = Data(1f);
        bang.Is2D = false;
        var point = new System.Numerics.Vector3(3, 0, 40);

        var placed = manager.PlaySingleShotAt(bang, point)!;
        Assert.Equal((point, false), (placed.Transform.Position, placed.Is2D));
        Assert.True(manager.PlaySingleShot(Data(1f))!.Is2D);
    }

    [Fact]
    public void A_player_taken_again_forgets_the_callbacks_and_looping_of_its_last_use()
    {
        var manager = StartManager();
        int stale = 0;
        var first = manager.PlaySingleShot(Data(1f), () => stale++)!;
        first.Loop = true;
        // Destroy on a pooled player hands it back to the pool; the ReuseSound call below gets the
        // same instance.
        first.Destroy();
        var again = PoolManager.instance!.ReuseSound()!;
        Assert.Same(first, again);
        Assert.False(again.Loop);

        again.Init(Data(0.5f), 1f);
        again.Play();
        // One second covers the new clip's 0.5 s and also the 1 s of the first use, so a callback
        // left over from either the old timer or the old slot would have run.
        _host.Host.RunFor(1f);
        Assert.Equal(0, stale);
    }

    [Fact]
    public void Changing_the_music_fades_the_playing_track_out_and_then_the_new_one_in()
    {
        // This test uses the game's own manager template and mixer in place of the private one, as
        // it checks the authored music group.
        var manager = AudioTemplates.Manager.Instantiate<AudioManager>();
        _host.Step();
        var menu = GameSounds.Sound(GameSounds.MENU_MUSIC);
        var race = GameSounds.Sound(GameSounds.RACE_MUSIC);
        var music = manager._mainMusicSoundObj!;
        // Game time stands still from here on, so the fades must run on real time.
        Engine.Time.Scale = 0f;

        // Nothing was playing, so there is no fade-out first: the menu track rises at once and is
        // at full volume after 1 s.
        manager.ChangeMusic(menu);
        Assert.True(manager.IsMusicPlaying);
        Assert.Equal(GameSounds.Mixer.FindGroup(GameSounds.MUSIC_GROUP), menu.MixerGroup);
        _host.Host.RunFor(0.5f);
        Assert.Same(menu.AudioClip, music.Clip);
        Assert.InRange(music.Volume, 0.01f, menu.Volume - 0.01f);
        _host.Host.RunFor(0.5f);
        Assert.Equal(menu.Volume, music.Volume, 3);

        manager.ChangeMusic(race);
        // The old track fades for 20 frames; after 19 it is still the clip and still audible, and
        // the next step swaps the clip at volume 0. The new track then needs another 20 frames to
        // reach its volume.
        _host.Host.RunFor(0.95f);
        Assert.Same(menu.AudioClip, music.Clip);
        Assert.InRange(music.Volume, 0.0001f, menu.Volume - 0.01f);
        _host.Step();
        Assert.Equal((race.AudioClip, 0f), (music.Clip, music.Volume), Tolerant);
        _host.Host.RunFor(0.95f);
        Assert.InRange(music.Volume, 0.01f, race.Volume - 0.0001f);
        _host.Step();
        Assert.Equal(race.Volume, music.Volume, 3);
        Assert.True(music.IsPlaying && music.Loop && manager.IsMusicPlaying);
    }

    static readonly Tolerance Tolerant = new();

    sealed class Tolerance : IEqualityComparer<(AudioClip?, float)>
    {
        public bool Equals((AudioClip?, float) a, (AudioClip?, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        /// <summary>
        /// Volumes that are merely close count as equal and no hash could follow that, so a
        /// constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode((AudioClip?, float) value) => 0;
    }

    /// <summary>
    /// A range of 3 around pitch 1 would reach from -2 to 4, so the lower part has to be raised to
    /// MinRandomPitch; the test expects that exact value among the draws. With the player kept, one
    /// player is in use after each call and its pitch is read at once. Without it, 200 players stay
    /// in use, since no frame passes, and are read at the end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_random_pitch_stays_above_its_minimum_whatever_the_range_and_leaves_the_games_draws_alone(bool keepPlayers)
    {
        StartManager();
        var compound = new CompoundSound
        {
            _keepSoundObjectsReference = keepPlayers,
            _sounds = { new CompoundSoundData { Clip = Data(0.1f), RandomPitch = 3f } },
        };
        compound.Init(new SceneObject("Car").AddComponent<Runner>());
        Rng.Seed(7);
        // The state of the game's generator is compared before and after, because sounds that drew
        // from it would shift the game's own random results.
        var gameDraws = Rng.Game.State;

        var pitches = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            compound.Play();
            if (keepPlayers) pitches.Add(ActivePlayers().Single().Pitch);
        }
        if (!keepPlayers) pitches.AddRange(ActivePlayers().Select(p => p.Pitch));

        Assert.Equal(200, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, CompoundSound.MinRandomPitch, 4f));
        Assert.Contains(CompoundSound.MinRandomPitch, pitches);
        Assert.Contains(pitches, p => p > 2f);
        Assert.Equal(gameDraws, Rng.Game.State);
    }

    [Fact]
    public void Without_a_random_range_the_pitch_is_1_and_a_delayed_sound_waits_and_can_be_cancelled()
    {
        StartManager();
        var compound = new CompoundSound
        {
            _sounds =
            {
                new CompoundSoundData { Clip = Data(0.1f) },
                new CompoundSoundData { Clip = Data(0.1f), PlayDelay = 0.5f, PlayDelayUnscaled = true },
            },
        };
        compound.Init(new SceneObject("Car").AddComponent<Runner>());
        Engine.Time.Scale = 0f;

        compound.Play();
        // The second entry is still waiting for its delay, so a single player is in use.
        Assert.Equal(1f, ActivePlayers().Single().Pitch);
        _host.Host.RunFor(0.5f);
        Assert.Equal(2, CountingSound.Reuses);

        // The first entry plays at once and makes the count 3; Stop then cancels the delayed one,
        // which would have made it 4.
        compound.Play();
        compound.Stop();
        _host.Host.RunFor(1f);
        Assert.Equal(3, CountingSound.Reuses);
    }

    /// <summary>
    /// The query is lazy and looks the pool up by its scene path, so each use sees the players as
    /// they are at that moment.
    /// </summary>
    IEnumerable<Sound> ActivePlayers() =>
        Scenes.FindObject("Systems/Sound pool")!.Transform.Children.Select(c => c.SceneObject.GetComponent<Sound>()!).Where(s => s.IsPoolObjectUsed);

    /// <summary>
    /// Repeats come on top of the first play, and -1 repeats until Stop. With a delay of 0.5 s the
    /// plays in 2.25 s fall at 0, 0.5, 1, 1.5 and 2 s, which makes 5. With no delay there is one
    /// play per frame: the first plus 45 frames gives 46.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 1)]
    [InlineData(2, 0.5f, 3)]
    [InlineData(2, 0f, 3)]
    [InlineData(-1, 0.5f, 5)]
    [InlineData(-1, 0f, 46)]
    public void A_repeating_sound_plays_its_count_plus_one_times_or_until_stopped(int repeatTimes, float delay, int playsIn2_25s)
    {
        StartManager();
        var repeat = new RepeatSound2D
        {
            _compoundSound = new CompoundSound { _sounds = { new CompoundSoundData { Clip = Data(0.01f) } } },
            _repeatDelay = delay,
            _repeatTimes = repeatTimes,
        };
        repeat.Init(new SceneObject("Siren").AddComponent<Runner>());

        repeat.Play();
        _host.Host.RunFor(2.25f);
        Assert.Equal(playsIn2_25s, CountingSound.Reuses);

        repeat.Stop();
        _host.Host.RunFor(3f);
        Assert.Equal(playsIn2_25s, CountingSound.Reuses);
    }

    [Fact]
    public void Every_named_sound_is_authored_with_its_generated_clip_and_the_music_goes_through_the_music_group()
    {
        var groups = GameSounds.Mixer;
        foreach (var name in GameSounds.Names)
        {
            var sound = GameSounds.Sound(name);
            Assert.Same(GameSounds.Clips[GameSounds.ClipId(name)], sound.AudioClip);
            bool music = name is GameSounds.MENU_MUSIC or GameSounds.RACE_MUSIC;
            Assert.Same(groups.FindGroup(music ? GameSounds.MUSIC_GROUP : GameSounds.SOUNDS_GROUP), sound.MixerGroup);
            Assert.Equal(music, sound.AudioClip!.IsStreamed);
            Assert.True(sound.AudioClip.Length > 0f);
        }
    }
}
