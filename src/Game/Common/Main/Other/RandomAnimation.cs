using Engine;

namespace Roadforge.Common;

/// <summary>Starts one of several animator states at random, so that copies of an object do not move in step.</summary>
public sealed class RandomAnimation : Component
{
    public string[] _animationNames = [];
    public bool _randomPhase = true;
    public float _normilizedStartPlayTime;

    Animator? _animator;

    protected override void WhenStarted()
    {
        _animator = GetComponent<Animator>();
        if (_animator is null) return;
        _animator.Enabled = true;
        if (_animationNames.Length == 0) return;
        var name = _animationNames[Rng.Range(0, _animationNames.Length)];
        _animator.Play(name, -1, _randomPhase ? Rng.Value : _normilizedStartPlayTime);
    }
}
