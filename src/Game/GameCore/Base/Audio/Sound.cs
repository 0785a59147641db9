using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>A pooled sound player over the audio source of its object: plays with fade-in and fade-out and
/// calls back when the playback ends. Fades and end calls run on real time, like the sound itself.</summary>
public class Sound : PoolObject
{
    /// <summary>Added to a one-shot's length before its player goes back to the pool, so the tail is not cut.</summary>
    public const float CLIPPING_AVOID_ADD_DELAY = 0.05f;

    AudioSource? _source;
    float _soundInitVolume = 1f;
    Tween _volumeChangeTween;
    Tween _playbackEndCheckTween;
    readonly List<Action> _onSoundPlaybackEnd = new();

    /// <summary>The source it drives: the object's own, added when missing.</summary>
    AudioSource Source => _source ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();

    public bool IsPlaying => Source.IsPlaying;

    public bool Loop
    {
        get => Source.Loop;
        set => Source.Loop = value;
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => Source.Volume;
        set => Source.Volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => Source.Pitch;
        set => Source.Pitch = value;
    }

    public bool Is2D
    {
        get => Source.SpatialBlend < 0.01f;
        set => Source.SpatialBlend = value ? 0f : 1f;
    }

    public AudioClip? Clip => Source.Clip;

    public void SetPosition(Vector3 worldPosition) => Transform.Position = worldPosition;

    public void Init(SoundAudioClip soundData, float pitch)
    {
        var source = Source;
        source.Clip = soundData.AudioClip;
        _soundInitVolume = soundData.Volume;
        Is2D = soundData.Is2D;
        if (!soundData.Is2D)
        {
            source.DopplerLevel = soundData.DopplerLevel;
            source.Spread = soundData.Spread;
            source.MinDistance = soundData.MinDistance;
            source.MaxDistance = soundData.MaxDistance;
            source.Rolloff = soundData.VolumeRolloff;
        }
        source.Volume = soundData.Volume;
        source.Pitch = pitch;
        source.Output = soundData.MixerGroup;
    }

    public void Play()
    {
        StopVolumeFade();
        if (Source.Volume != _soundInitVolume) Source.Volume = _soundInitVolume;
        StartSource();
    }

    public void Play(float fadeInDurationSeconds)
    {
        StopVolumeFade();
        Source.Volume = 0f;
        StartSource();
        FadeVolume(_soundInitVolume, fadeInDurationSeconds, null);
    }

    /// <summary>Plays, then goes back to the pool when the clip is over, counted in game time.</summary>
    public void PlayAndDestroy()
    {
        Play();
        Destroy(PlaybackSeconds + CLIPPING_AVOID_ADD_DELAY);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        StopVolumeFade();
        StopEndCall();
        Source.Stop();
    }

    /// <summary>Fades out and then calls <paramref name="callback"/>; a silent player calls it at once.</summary>
    public void Stop(float fadeOutDurationSeconds, Action? callback = null, bool stopSourceOnFadeEnd = true)
    {
        StopVolumeFade();
        StopEndCall();
        if (!IsPlaying)
        {
            callback?.Invoke();
            return;
        }
        FadeVolume(0f, fadeOutDurationSeconds, () =>
        {
            if (stopSourceOnFadeEnd) Source.Stop();
            callback?.Invoke();
        });
    }

    /// <summary>Runs once at the end of the next playback that does not loop.</summary>
    public void AppendNonPersistantSoundEndCallback(Action callback) => _onSoundPlaybackEnd.Add(callback);

    public void ClearAllSoundEndCallbacks() => _onSoundPlaybackEnd.Clear();

    public override void OnObjectReuse()
    {
        base.OnObjectReuse();
        StopVolumeFade();
        StopEndCall();
        // Callbacks that a cut-off playback left behind belong to the previous user.
        _onSoundPlaybackEnd.Clear();
        if (IsPlaying) Source.Stop();
        Source.Loop = false;
    }

    /// <summary>Seconds the clip sounds at the current pitch.</summary>
    float PlaybackSeconds => (Source.Clip?.Length ?? 0f) / Source.Pitch;

    void StartSource()
    {
        Source.Play();
        StopEndCall();
        if (_onSoundPlaybackEnd.Count > 0 && !Source.Loop)
            _playbackEndCheckTween = Tweens.CallAfter(PlaybackSeconds, RunEndCallbacks, realTime: true).TiedTo(this);
    }

    void RunEndCallbacks()
    {
        var callbacks = _onSoundPlaybackEnd.ToArray();
        _onSoundPlaybackEnd.Clear();
        foreach (var callback in callbacks) callback();
    }

    void FadeVolume(float target, float seconds, Action? whenDone)
    {
        if (seconds <= 0f)
        {
            Source.Volume = target;
            whenDone?.Invoke();
            return;
        }
        _volumeChangeTween = Tweens.To(() => Source.Volume, volume => Source.Volume = volume, target, seconds).InRealTime().TiedTo(this);
        if (whenDone is not null) _volumeChangeTween.WhenCompleted(whenDone);
    }

    void StopVolumeFade() => _volumeChangeTween.SafeKill();

    void StopEndCall() => _playbackEndCheckTween.SafeKill();
}
