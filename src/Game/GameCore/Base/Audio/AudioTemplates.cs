using Engine;
using Engine.Audio;

namespace Roadforge.GameCore;

/// <summary>The authored audio objects: the pooled sound player and the persistent audio manager with its
/// music player and the game's mixer.</summary>
public static class AudioTemplates
{
    /// <summary>Copies made at start; the pool grows when a burst of sounds needs more.</summary>
    public const int SOUND_POOL_SIZE = 16;

    public static readonly Template SoundPlayer = new("Sound", root =>
    {
        root.AddComponent<AudioSource>();
        root.AddComponent<Sound>();
    });

    public static readonly Template Manager = new("AudioManager", root =>
    {
        var music = new SceneObject("MainMusic", root.Transform);
        music.AddComponent<AudioSource>().Loop = true;
        var manager = root.AddComponent<AudioManager>();
        manager._mainMusicSoundObj = music.AddComponent<Sound>();
        GameContent.AudioMixerSettings.Apply();
        manager._masterMixer = GameSounds.Mixer;
    });

    /// <summary>The sound pool of <see cref="PoolManager._soundPool"/>.</summary>
    public static PoolManager.PoolSettings SoundPool => new()
    {
        Prefab = SoundPlayer,
        PoolSize = SOUND_POOL_SIZE,
        AutoFillPool = true,
        AutoFillCount = SOUND_POOL_SIZE / 2,
    };
}
