using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Diagnostics;

namespace Roadforge.GameCore;

/// <summary>The game's sound layer: the master, sounds and music volumes of the mixer with their saved
/// settings, one-shot sounds on pooled players, and one music track that fades from one to the next.</summary>
public sealed class AudioManager : Component
{
    public const string MasterVolumeRefName = "MasterVolume";
    public const string SoundsVolumeRefName = "SoundsVolume";
    public const string MusicVolumeRefName = "MusicVolume";

    /// <summary>The mixer level of the quietest audible setting, in dB.</summary>
    public const float LowestOnVolumeLevel = -40f;

    /// <summary>The mixer level when switched off or at level 0, in dB.</summary>
    public const float OffVolumeLevel = AudioMixer.SilentDb;

    static AudioManager? _instance;

    public AudioMixer? _masterMixer;
    public Sound? _mainMusicSoundObj;

    /// <summary>The fade of <see cref="ChangeMusic"/> when it is given a negative duration.</summary>
    public float _mainMusicFadeInOutDuration = 1f;

    bool _soundsEnabled;
    float _musicLevel;
    float _soundsLevel;
    float _defaultMasterVolume;

    /// <summary>The registered instance; else an active one in the scenes; else a new one.</summary>
    public static AudioManager Instance
    {
        get
        {
            if (_instance.Alive()) return _instance;
            return Scenes.FindFirst<AudioManager>() ?? new SceneObject("AudioManager").AddComponent<AudioManager>();
        }
    }

    public static bool IsCreated => _instance.Alive();

    /// <summary>Off silences everything, music included.</summary>
    public bool SoundsEnabled
    {
        get => _soundsEnabled;
        set
        {
            SaveSystem.Instance.Data.SoundsEnabled = value;
            SetMixerLevel(MasterVolumeRefName, value ? _defaultMasterVolume : OffVolumeLevel);
            _soundsEnabled = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float SoundLevel
    {
        get => _soundsLevel;
        set
        {
            _soundsLevel = ApplyLevel(SoundsVolumeRefName, value);
            SaveSystem.Instance.Data.SoundLevelNormalized = _soundsLevel;
        }
    }

    /// <summary>0 to 1.</summary>
    public float MusicLevel
    {
        get => _musicLevel;
        set
        {
            _musicLevel = ApplyLevel(MusicVolumeRefName, value);
            SaveSystem.Instance.Data.MusicLevelNormalized = _musicLevel;
        }
    }

    public bool IsMusicPlaying => _mainMusicSoundObj.Alive() && _mainMusicSoundObj.IsPlaying;

    protected override void WhenCreated()
    {
        if (_instance.Alive() && _instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        _instance = this;
        if (_masterMixer is null) Logger.Warning("The audio manager has no mixer; volume settings are not heard.");
        else _masterMixer.TryGetParameter(MasterVolumeRefName, out _defaultMasterVolume);
        SceneObject.KeepAcrossScenes();
    }

    protected override void WhenStarted()
    {
        var save = SaveSystem.Instance.Data;
        MusicLevel = save.MusicLevelNormalized;
        SoundLevel = save.SoundLevelNormalized;
        SoundsEnabled = save.SoundsEnabled;
        VibroBtn.OnSoundClick.Add(PlayClickSound);
    }

    protected override void WhenDestroyed() => VibroBtn.OnSoundClick.Remove(PlayClickSound);

    void PlayClickSound(SoundAudioClip clip) => PlaySingleShot(clip, 1f);

    // ---- one-shots -------------------------------------------------------------------------

    /// <summary>Plays the sound once on a pooled player; nothing when sounds are off or at level 0.</summary>
    /// <returns>The player, or null when nothing plays.</returns>
    public Sound? PlaySingleShot(SoundAudioClip audioData, float pitch = 1f) => PlayOnPooledPlayer(audioData, null, null, pitch);

    public Sound? PlaySingleShot(SoundAudioClip audioData, Action onPlayed, float pitch = 1f) => PlayOnPooledPlayer(audioData, null, onPlayed, pitch);

    public Sound? PlaySingleShotAt(SoundAudioClip audioData, Vector3 worldPoint, float pitch = 1f) => PlayOnPooledPlayer(audioData, worldPoint, null, pitch);

    public Sound? PlaySingleShotAt(SoundAudioClip audioData, Vector3 worldPoint, Action onPlayed, float pitch = 1f) =>
        PlayOnPooledPlayer(audioData, worldPoint, onPlayed, pitch);

    /// <summary>Plays a given player, under the same condition as the pooled one-shots.</summary>
    public void PlaySingleShot(Sound soundObj)
    {
        if (CanPlaySounds) soundObj.Play();
    }

    public void PlaySingleShot(Sound soundObj, float fadeInDuration)
    {
        if (CanPlaySounds) soundObj.Play(fadeInDuration);
    }

    bool CanPlaySounds => _soundsEnabled && _soundsLevel != 0f;

    Sound? PlayOnPooledPlayer(SoundAudioClip audioData, Vector3? worldPoint, Action? onPlayed, float pitch)
    {
        if (!CanPlaySounds) return null;
        if (PoolManager.instance is not { } pools)
        {
            Logger.Warning("No pool manager lives; the sound is not played.");
            return null;
        }
        var sound = pools.ReuseSound();
        if (sound is null) return null;
        if (worldPoint is { } point) sound.SetPosition(point);
        sound.Init(audioData, pitch);
        if (onPlayed is not null) sound.AppendNonPersistantSoundEndCallback(onPlayed);
        sound.PlayAndDestroy();
        return sound;
    }

    // ---- music -----------------------------------------------------------------------------

    /// <summary>Fades the playing track out, then the new one in, each over the duration; a negative duration
    /// uses <see cref="_mainMusicFadeInOutDuration"/>.</summary>
    public void ChangeMusic(SoundAudioClip toMusic, float fadeInOutDuration = -1f, Action? onPlayedCallback = null)
    {
        if (!_mainMusicSoundObj.Alive())
        {
            Logger.Warning("The audio manager has no music player; the music is not changed.");
            return;
        }
        var music = _mainMusicSoundObj;
        float duration = fadeInOutDuration < 0f ? _mainMusicFadeInOutDuration : fadeInOutDuration;
        if (!music.IsPlaying) StartMusic(music, toMusic, duration, onPlayedCallback);
        else music.Stop(duration, () => StartMusic(music, toMusic, duration, onPlayedCallback), stopSourceOnFadeEnd: false);
    }

    static void StartMusic(Sound music, SoundAudioClip track, float fadeIn, Action? onPlayed)
    {
        music.Init(track, 1f);
        if (onPlayed is not null) music.AppendNonPersistantSoundEndCallback(onPlayed);
        music.Play(fadeIn);
    }

    // ---- mixer -----------------------------------------------------------------------------

    /// <summary>Sets a volume parameter from a 0..1 level: 0 is off, above it the level runs from
    /// <see cref="LowestOnVolumeLevel"/> up to the master's own level. Returns the level kept.</summary>
    float ApplyLevel(string parameter, float value)
    {
        float level = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        SetMixerLevel(parameter, level > 0f ? LowestOnVolumeLevel + level * (_defaultMasterVolume - LowestOnVolumeLevel) : OffVolumeLevel);
        return level;
    }

    void SetMixerLevel(string parameter, float db) => _masterMixer?.SetParameter(parameter, db);
}
