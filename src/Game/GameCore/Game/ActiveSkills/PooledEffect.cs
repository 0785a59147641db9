using Engine;
using Engine.Effects;
using Newtonsoft.Json;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>A pooled one-shot effect (an explosion, a spark burst): plays its particles when taken from the pool
/// and goes back after its lifetime.</summary>
public sealed class PooledEffect : PoolObject
{
    [JsonProperty] float _lifeTime = 1f;
    ParticleSystem[] _systems = Array.Empty<ParticleSystem>();
    float _timeLeft;
    bool _counting;

    public float LifeTime
    {
        get => _lifeTime;
        set => _lifeTime = value;
    }

    protected override void WhenCreated()
    {
        var found = new List<ParticleSystem>();
        Collect(Transform, found);
        _systems = found.ToArray();
    }

    static void Collect(Transform t, List<ParticleSystem> into)
    {
        if (t.SceneObject.GetComponent<ParticleSystem>() is { } ps) into.Add(ps);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    public override void OnObjectReuse()
    {
        base.OnObjectReuse();
        foreach (var ps in _systems)
        {
            ps.Clear(false);
            ps.Play(false);
        }
        // Counted down here rather than by a delayed return, which would make a routine at every use.
        _timeLeft = _lifeTime;
        _counting = true;
    }

    protected override void EveryFrame()
    {
        if (!_counting) return;
        _timeLeft -= Engine.Time.DeltaTime;
        if (_timeLeft > 0f) return;
        _counting = false;
        Destroy();
    }
}
