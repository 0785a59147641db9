using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Splines;
using Newtonsoft.Json;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>A destructible road object.</summary>
public abstract class Prop : Component, IDamagable
{
    /// <summary>A prop's object was deactivated after it disappeared.</summary>
    public static readonly Signal<SceneObject> OnDisappeared = new();

    public float _health = 1f;
    protected bool _isDestroyed;

    public float Health => _health;
    public bool IsDestroyed => _isDestroyed;

    public abstract bool IgnoreBullets { get; }

    public abstract void Hit(float damage, IOwner? from);

    protected void OnDisappear()
    {
        SceneObject.SetActive(false);
        OnDisappeared.Raise(SceneObject);
    }
}

/// <summary>What happens when a prop disappears, besides its effect.</summary>
public abstract class PropDisappearCallback
{
    public virtual void OnDisappear(IOwner? from) { }
}

/// <summary>A reward for whoever destroyed the prop.</summary>
public sealed class PropRewardDrop : PropDisappearCallback
{
    public Reward _reward = new();

    public Reward Reward => _reward;

    public override void OnDisappear(IOwner? from)
    {
        if (from is ICarOwner owner) owner.OnPropDestroyedGainReward(_reward);
    }

    public void SetRewardCurrency(Currencies currency, float value)
    {
        _reward.Currency = currency;
        _reward.ValueCurrency = value;
    }

    public void SetRewardItem(string id, float value)
    {
        _reward.ItemId = id;
        _reward.ValueItem = value;
    }
}

/// <summary>A currency part and an item part of a reward.</summary>
[Serializable]
public sealed class Reward
{
    public Currencies Currency;
    public float ValueCurrency;
    public string ItemId = "";
    public float ValueItem;

    public override string ToString() => JsonConvert.SerializeObject(this, Formatting.Indented);
}

/// <summary>A prop that breaks when a car drives into it, or when shots empty its health.</summary>
public sealed class DisappearOnCollisionProp : Prop
{
    public string _collisionTagForceDestroy = CarController.CarTag;
    public Template? _destroyFX;
    public Vector3 _destroyFXSpawnPoint;
    public float _speedDownCoef = 0.2f;
    public float _speedDownDuration = 0.2f;
    public PropDisappearCallback? _disappearCallback;
    float _initHealth;

    public PropDisappearCallback? DisappearLogic => _disappearCallback;

    public override bool IgnoreBullets => _health <= 0f;

    /// <summary>Destroy effects of one prop kind alive at once in a busy race (an effect lives a second): the pool
    /// starts this full so that it does not grow mid-race.</summary>
    public const int DESTROY_FX_POOL_SIZE = 8;

    /// <summary>The destroy effect's scene pool (<see cref="DESTROY_FX_POOL_SIZE"/> copies, refilled one at a time)
    /// when the prop has an effect.</summary>
    public static void CreateTargetPools(PropSO prop, PoolManager pool, Transform sceneTransform)
    {
        if (prop.DestroyEffect is { } fx) pool.CreateScenePool(fx, DESTROY_FX_POOL_SIZE, sceneTransform, true, 1);
    }

    public override void Hit(float damage, IOwner? from)
    {
        if (_isDestroyed) return;
        _health -= damage;
        if (_health > 0f) return;
        _health = 0f;
        OnHealthEmpty(from);
    }

    void OnHealthEmpty(IOwner? from)
    {
        _isDestroyed = true;
        if (_destroyFX is { } fx)
        {
            var at = Transform.Position + Vector3.Transform(_destroyFXSpawnPoint, Transform.Rotation);
            var effect = PoolManager.instance?.ReuseGameObjectScenePool(fx, at, Quaternion.Identity);
            effect?.GetComponent<PropDestroyEffect>()?.Play();
        }
        _disappearCallback?.OnDisappear(from);
        OnDisappear();
    }

    protected override void WhenTriggerEnter(Collider other)
    {
        if (other.Tag != _collisionTagForceDestroy || CarController.Of(other) is not { } car) return;
        Hit(_health, car.Owner);
        if (_speedDownCoef > 0f) car.SpeedBoostAdd(-_speedDownCoef, _speedDownDuration);
        car.OnPropHit();
    }

    // With debug drawing on (F3): where the destroy effect appears.
    protected override void AfterFrame()
    {
        if (!Engine.Rendering.DebugDraw.Enabled) return;
        Engine.Rendering.DebugDraw.Sphere(Transform.Position + Vector3.Transform(_destroyFXSpawnPoint, Transform.Rotation), 0.1f, Color.Yellow, solid: false);
    }

    public void OnReused()
    {
        if (_initHealth == 0f) _initHealth = _health;
        _health = _initHealth;
        _isDestroyed = false;
    }
}

/// <summary>A row of props placed along the road.</summary>
public class PropsPlacementSO : IValidated
{
    public List<PropSO> Props = new();
    public float DistanceBetween = 1f;

    public virtual void CreateProps(LevelEnvironment levelEnvironment, RoadSegment segment, SplineSample sample)
    {
        float factor = Rng.Range(-1f, 1f);
        var spline = segment.Spline;
        foreach (var template in Props)
        {
            levelEnvironment.CreateProp(template.Template, segment, sample, factor);
            double previous = sample.Percent;
            double percent = spline.Travel(previous, DistanceBetween, out float travelled);
            // The row ends at the segment's end: no wrap, and no shorter step than asked either.
            if (percent < previous - 0.5 || travelled < DistanceBetween - 0.0001f) break;
            sample = spline.Evaluate(percent);
        }
    }

    public void Validate(ValidationReport report)
    {
        report.NotEmpty(nameof(Props), Props);
        report.AtLeast(nameof(DistanceBetween), DistanceBetween, 0.1f);
    }
}
