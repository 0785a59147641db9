using System.Collections;
using Engine;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>Plays a compound sound again and again, a set number of times or until stopped.</summary>
public sealed class RepeatSound2D
{
    public CompoundSound _compoundSound = new();

    /// <summary>Seconds between two plays.</summary>
    public float _repeatDelay;

    /// <summary>A random 0 to this is added to each delay.</summary>
    public float _repeatDelayRandom;

    /// <summary>−1 repeats until stopped; 0 plays once, 1 twice, and so on.</summary>
    public int _repeatTimes = -1;

    public bool _repeatDelayUnscaled;

    Component? _linkedMono;
    Routine? _repeatSoundCoroutine;
    int _repeatCounter = -1;

    public void Init(Component component)
    {
        _linkedMono = component;
        _compoundSound.Init(component);
    }

    /// <summary>Starts over, ending a run that is still going.</summary>
    public void Play()
    {
        if (_linkedMono is null) return;
        CoroutineHelper.Stop(_linkedMono, ref _repeatSoundCoroutine);
        _repeatCounter = -1;
        _repeatSoundCoroutine = CoroutineHelper.Run(Repeat(), _linkedMono);
    }

    public void Stop()
    {
        if (_linkedMono is not null) CoroutineHelper.Stop(_linkedMono, ref _repeatSoundCoroutine);
        _compoundSound.Stop();
    }

    IEnumerator Repeat()
    {
        while (true)
        {
            if (_repeatTimes != -1)
            {
                if (_repeatCounter >= _repeatTimes) break;
                _repeatCounter++;
            }
            _compoundSound.Play();
            float delay = _repeatDelay + (_repeatDelayRandom > 0f ? Rng.Engine.Range(0f, _repeatDelayRandom) : 0f);
            // Without a delay the next play waits a frame, so an endless repeat cannot lock the frame.
            if (delay <= 0f) yield return null;
            else if (_repeatDelayUnscaled) yield return new WaitRealSeconds(delay);
            else yield return new WaitSeconds(delay);
        }
        _repeatSoundCoroutine = null;
    }
}
