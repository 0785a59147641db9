using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>How a 3D sound fades with distance beyond <see cref="AudioSource.MinDistance"/>.</summary>
public enum Rolloff
{
    /// <summary>Gain min ÷ distance, held from the maximum distance on.</summary>
    Logarithmic,

    /// <summary>Full at the minimum distance down to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>Plays clips from its object. Playback runs on real time, so pausing the game (time scale 0)
/// does not stop sounds. Disabling or destroying the source stops it.</summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.01f;

    float _volume = 1f;
    float _pitch = 1f;
    float _spatialBlend;
    float _minDistance = 1f;
    float _maxDistance = 500f;
    float _dopplerLevel = 1f;
    float _spread;
    Voice? _main;
    int _oneShots;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp(value, 0f, 1f, _volume);
    }

    /// <summary>Playback speed: 2 plays an octave up in half the time. At least <see cref="MinPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Clamp(value, MinPitch, float.MaxValue, _pitch);
    }

    /// <summary>Read at every clip end: a looping source starts the clip over.</summary>
    public bool Loop { get; set; }

    /// <summary>The mixer group the sound goes through; null plays straight to the output.</summary>
    public MixerGroup? Output { get; set; }

    /// <summary>0 is a flat 2D sound; 1 is fully placed in the world relative to the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp(value, 0f, 1f, _spatialBlend);
    }

    public Rolloff Rolloff { get; set; } = Rolloff.Logarithmic;

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Clamp(value, 0f, float.MaxValue, _minDistance);
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Clamp(value, 0f, float.MaxValue, _maxDistance);
    }

    /// <summary>0 to 5: how much moving towards or away from the listener shifts the pitch of a 3D sound.</summary>
    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = Clamp(value, 0f, 5f, _dopplerLevel);
    }

    /// <summary>0 to 360 degrees: 0 is a point that pans fully, 180 fills both sides evenly.</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = Clamp(value, 0f, 360f, _spread);
    }

    /// <summary>True while the clip or any one-shot still sounds.</summary>
    public bool IsPlaying => _main is not null || _oneShots > 0;

    /// <summary>Seconds into the clip (restarting at each loop); 0 when the clip is not playing.</summary>
    public float PlaybackTime => _main is null ? 0f : (float)_main.Time;

    /// <summary>Starts <see cref="Clip"/> from its beginning, cutting off an earlier play of it.</summary>
    public void Play()
    {
        if (!CanPlay(Clip)) return;
        _main = AudioModule.Instance.Start(this, Clip!, oneShot: false, volumeScale: 1f, reuse: _main);
    }

    /// <summary>Plays a clip once on top of whatever this source plays; several may sound at once.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip)) return;
        AudioModule.Instance.Start(this, clip, oneShot: true, volumeScale: Math.Max(0f, volumeScale), reuse: null);
        _oneShots++;
    }

    /// <summary>Stops the clip and every one-shot at once.</summary>
    public void Stop()
    {
        if (IsPlaying) AudioModule.Instance.StopAll(this);
    }

    internal void VoiceEnded(Voice voice)
    {
        if (voice == _main) _main = null;
        else _oneShots--;
    }

    protected internal override void WhenDisabled() => Stop();

    bool CanPlay(AudioClip? clip)
    {
        if (clip is null)
        {
            Logger.Warning($"Audio source on '{Name}' has no clip to play.");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Logger.Warning($"Audio source on '{Name}' is inactive; '{clip.Name}' not played.");
            return false;
        }
        return true;
    }

    static float Clamp(float value, float min, float max, float previous) => float.IsNaN(value) ? previous : Math.Clamp(value, min, max);
}
