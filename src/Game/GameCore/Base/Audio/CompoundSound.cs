using Engine;
using Engine.Diagnostics;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>One sound of a <see cref="CompoundSound"/>.</summary>
public sealed class CompoundSoundData
{
    public SoundAudioClip? Clip;

    /// <summary>The pitch is drawn from 1 − this to 1 + this; 0 keeps pitch 1.</summary>
    public float RandomPitch;

    /// <summary>Seconds after the play call; 0 plays at once.</summary>
    public float PlayDelay;

    /// <summary>The delay runs on real time.</summary>
    public bool PlayDelayUnscaled;
}

/// <summary>A set of sounds played together, each with its own delay and random pitch.</summary>
public sealed class CompoundSound
{
    /// <summary>A drawn pitch never goes below this, whatever the authored range.</summary>
    public const float MinRandomPitch = 0.05f;

    /// <summary>Takes one player per sound from the pool once and keeps it.</summary>
    public bool _keepSoundObjectsReference;

    /// <summary>A new play cancels the delayed sounds of the previous one.</summary>
    public bool _stopPreviousPlayCallOnPlay;

    public List<CompoundSoundData> _sounds = new();

    readonly List<Sound?> _reuseSounds = new();
    Component? _linkedMono;
    Routine?[] _soundsInvokeDelays = Array.Empty<Routine?>();

    /// <summary>The delays run on <paramref name="component"/>.</summary>
    public void Init(Component component)
    {
        _linkedMono = component;
        _reuseSounds.Clear();
        if (_keepSoundObjectsReference)
        {
            foreach (var entry in _sounds)
            {
                var sound = PoolManager.instance?.ReuseSound();
                if (sound is not null && entry.Clip is not null) sound.Init(entry.Clip, 1f);
                _reuseSounds.Add(sound);
            }
        }
        _soundsInvokeDelays = new Routine?[_sounds.Count];
    }

    public void Play()
    {
        if (_linkedMono is null)
        {
            Logger.Error("A compound sound was played before Init.");
            return;
        }
        if (_stopPreviousPlayCallOnPlay) Stop();
        for (int i = 0; i < _sounds.Count; i++)
        {
            var entry = _sounds[i];
            if (entry.PlayDelay > 0f) _soundsInvokeDelays[i] = PlayLater(_linkedMono, i, entry);
            else PlayEntry(i);
        }
    }

    // Apart from Play, so only a delayed sound makes its closure.
    Routine? PlayLater(Component host, int index, CompoundSoundData entry) =>
        CoroutineHelper.WaitForAction(host, () => PlayEntry(index), entry.PlayDelay, entry.PlayDelayUnscaled);

    /// <summary>Cancels the sounds still waiting for their delay; those playing go on.</summary>
    public void Stop()
    {
        if (_linkedMono is null) return;
        for (int i = 0; i < _soundsInvokeDelays.Length; i++) CoroutineHelper.Stop(_linkedMono, ref _soundsInvokeDelays[i]);
    }

    void PlayEntry(int index)
    {
        var entry = _sounds[index];
        bool drawn = entry.RandomPitch > 0f;
        // A cosmetic draw: taken from the engine's generator so the game's seeded one is not moved.
        float pitch = drawn ? Math.Max(MinRandomPitch, Rng.Engine.Range(1f - entry.RandomPitch, 1f + entry.RandomPitch)) : 1f;
        if (_keepSoundObjectsReference && index < _reuseSounds.Count && _reuseSounds[index] is { } kept)
        {
            if (drawn) kept.Pitch = pitch;
            AudioManager.Instance.PlaySingleShot(kept);
        }
        else if (entry.Clip is not null)
        {
            AudioManager.Instance.PlaySingleShot(entry.Clip, pitch);
        }
    }
}
