using Engine.Audio;
using Engine.Content;

namespace Roadforge.GameCore;

/// <summary>The game's generated sounds and its one mixer, made once per process. Content files name the clips
/// "Clip.Click", ... and the mixer groups "Mixer.Sounds", ...; the authored sounds are the assets "Sound.Click", ...</summary>
public static class GameSounds
{
    public const string CLICK = "Click";
    public const string HIT = "Hit";
    public const string BOMB = "Bomb";
    public const string GUN = "Gun";
    public const string NITRO = "Nitro";
    public const string OIL = "Oil";
    public const string PICKUP = "Pickup";
    public const string MENU_MUSIC = "MenuMusic";
    public const string RACE_MUSIC = "RaceMusic";

    public const string SOUNDS_GROUP = "Sounds";
    public const string MUSIC_GROUP = "Music";

    public static readonly IReadOnlyList<string> Names = new[] { CLICK, HIT, BOMB, GUN, NITRO, OIL, PICKUP, MENU_MUSIC, RACE_MUSIC };

    static readonly Lazy<AudioMixer> s_mixer = new(MakeMixer);
    static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> s_clips = new(MakeClips);

    /// <summary>Master, with the sounds and music groups under it.</summary>
    public static AudioMixer Mixer => s_mixer.Value;

    /// <summary>The clips by clip id.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips => s_clips.Value;

    public static string ClipId(string name) => "Clip." + name;

    // Made once per name: sounds are looked up by id each time one plays.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_soundIds = new();

    public static string SoundId(string name) => s_soundIds.GetOrAdd(name, static n => "Sound." + n);

    public static string GroupId(string groupName) => "Mixer." + groupName;

    /// <summary>The authored sound of that name.</summary>
    public static SoundAudioClip Sound(string name) => GameContent.Library.Get<SoundAudioClip>(SoundId(name));

    /// <summary>Makes every clip and mixer group nameable by the content files; call before loading them.</summary>
    public static void RegisterForContent()
    {
        foreach (var (id, clip) in Clips) ContentObjects.Register(id, clip);
        foreach (var group in Mixer.Groups) ContentObjects.Register(GroupId(group.Name), group);
    }

    static AudioMixer MakeMixer()
    {
        var mixer = new AudioMixer("GameMixer");
        mixer.AddGroup(SOUNDS_GROUP);
        mixer.AddGroup(MUSIC_GROUP);
        return mixer;
    }

    // Each clip is made when it is first played, not while the content registers it.
    static Dictionary<string, AudioClip> MakeClips()
    {
        var clips = new (string Name, Func<AudioClip> Make)[]
        {
            (CLICK, () => Synth.Tone(CLICK, Waveform.Square, 1320f, 0.04f, new Envelope(0.001f, 0.02f, 0.3f, 0.01f), 0.3f)),
            (HIT, () => Mix(HIT,
                Synth.Noise(HIT, 0.16f, new Envelope(0.001f, 0.05f, 0.25f, 0.08f), 0.6f),
                Synth.Sweep(HIT, Waveform.Sine, 160f, 60f, 0.16f, Envelope.Pluck, 0.6f))),
            (BOMB, () => Mix(BOMB,
                Synth.Noise(BOMB, 0.8f, new Envelope(0.002f, 0.25f, 0.3f, 0.4f), 0.7f),
                Synth.Sweep(BOMB, Waveform.Sine, 110f, 35f, 0.7f, new Envelope(0.002f, 0.3f, 0.4f, 0.3f), 0.8f))),
            (GUN, () => Mix(GUN,
                Synth.Noise(GUN, 0.07f, new Envelope(0.001f, 0.03f, 0.2f, 0.02f), 0.6f),
                Synth.Tone(GUN, Waveform.Square, 180f, 0.05f, Envelope.Pluck, 0.25f))),
            (NITRO, () => Synth.Sweep(NITRO, Waveform.Saw, 150f, 800f, 0.7f, new Envelope(0.03f, 0.3f, 0.6f, 0.2f), 0.35f)),
            (OIL, () => Synth.Sweep(OIL, Waveform.Sine, 520f, 110f, 0.35f, new Envelope(0.005f, 0.1f, 0.7f, 0.1f), 0.6f)),
            (PICKUP, () => Synth.Melody(PICKUP, new Melody(new[] { Note.Midi(84, 0.5f), Note.Midi(91, 1.5f) }, 600f, Waveform.Square, Envelope.Pluck, 0.3f))),
            (MENU_MUSIC, () => Synth.Music(MENU_MUSIC, MenuTune(), repeats: 6)),
            (RACE_MUSIC, () => Synth.Music(RACE_MUSIC, RaceTune(), repeats: 8)),
        };
        return clips.ToDictionary(clip => ClipId(clip.Name), clip => AudioClip.Deferred(clip.Name, clip.Make), StringComparer.Ordinal);
    }

    /// <summary>An easy arpeggio over C, Am, F and G.</summary>
    static Melody MenuTune()
    {
        int[] notes = { 72, 76, 79, 76, 69, 72, 76, 72, 65, 69, 72, 69, 67, 71, 74, 71 };
        return new Melody(notes.Select(n => Note.Midi(n, 1f)), 96f, Waveform.Triangle, Envelope.Pluck, 0.35f);
    }

    /// <summary>A driving bass line in A minor.</summary>
    static Melody RaceTune()
    {
        int[] notes = { 57, 57, 60, 57, 64, 57, 62, 60, 53, 53, 57, 53, 60, 53, 55, 56 };
        return new Melody(notes.Select(n => Note.Midi(n, 0.5f)), 150f, Waveform.Square, Envelope.Pluck, 0.2f);
    }

    /// <summary>The layers sounding together, as long as the longest.</summary>
    static AudioClip Mix(string name, params AudioClip[] layers)
    {
        var sum = new float[layers.Max(layer => layer.SampleCount)];
        var layerSamples = new float[sum.Length];
        foreach (var layer in layers)
        {
            layer.Read(0, layerSamples);
            for (int i = 0; i < sum.Length; i++) sum[i] += layerSamples[i];
        }
        for (int i = 0; i < sum.Length; i++) sum[i] = Math.Clamp(sum[i], -1f, 1f);
        return AudioClip.FromSamples(name, sum);
    }
}
