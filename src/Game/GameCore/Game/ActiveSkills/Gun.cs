using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;
using Newtonsoft.Json;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The car's machine gun. A burst spends exactly damage per second × duration: a bullet each time the shot
/// interval has passed, carrying the damage of that time, and the rest in a last bullet.</summary>
public sealed class Gun : Component
{
    float _damagePerSecond;
    float _effectDurationLeft;
    [JsonProperty] ParticleSystem? _muzzleFX;
    [JsonProperty] Template? _bulletPrefab;
    [JsonProperty] Template? _bulletHitFX;
    [JsonProperty] float _delayBetweenShots = 0.5f;
    [JsonProperty] Transform? _bulletSpawnPoint;
    PoolManager? _pool;
    IOwner? _owner;

    public float DelayBetweenShots => _delayBetweenShots;

    /// <summary>Authoring: the shot, the muzzle flash, where bullets appear and the shot interval.</summary>
    public void Configure(Template bulletPrefab, Template? bulletHitFX, ParticleSystem? muzzleFX, Transform? bulletSpawnPoint, float delayBetweenShots)
    {
        _bulletPrefab = bulletPrefab;
        _bulletHitFX = bulletHitFX;
        _muzzleFX = muzzleFX;
        _bulletSpawnPoint = bulletSpawnPoint;
        _delayBetweenShots = delayBetweenShots;
    }

    public void PrepareShots(float damagePerSecond, float duration, IOwner? owner)
    {
        _owner = owner;
        _damagePerSecond = damagePerSecond;
        _effectDurationLeft = duration;
        CreatePools();
        if (_bulletSpawnPoint is null && _muzzleFX is not null) _bulletSpawnPoint = _muzzleFX.Transform;
        EnsureInterpolation();
    }

    /// <summary>The bullets' and their hits' pools, made as a race leg starts, so the first burst of the leg builds
    /// nothing; a gun used without them makes them then.</summary>
    public void CreatePools()
    {
        _pool ??= PoolManager.instance;
        if (_pool is null || _bulletPrefab is null) return;
        if (!_pool.HasPoolOf(_bulletPrefab)) _pool.CreateScenePool(_bulletPrefab, 15, Transform, true, 3);
        if (_bulletHitFX is not null && !_pool.HasPoolOf(_bulletHitFX)) _pool.CreateScenePool(_bulletHitFX, 15, Transform, true, 3);
    }

    /// <summary>Bullets are drawn between physics steps; the scene gets the recorder of their poses when it has none.</summary>
    static void EnsureInterpolation()
    {
        if (s_interpolation.Alive()) return;
        s_interpolation = Scenes.FindFirst<Interpolation_Controller>();
        if (s_interpolation.Alive()) return;
        var obj = new SceneObject("Interpolation");
        obj.AddComponent<InterpolatedTransformUpdater>();
        s_interpolation = obj.AddComponent<Interpolation_Controller>();
    }

    static Interpolation_Controller? s_interpolation;

    /// <summary>The firing routine: one step a frame, starting in the frame it is started.</summary>
    public IEnumerator RunShots()
    {
        BeginShots();
        while (ShotStep()) yield return null;
    }

    float _shotsDamageLeft;
    float _shotTimer;

    /// <summary>Starts the burst <see cref="PrepareShots"/> set up; then <see cref="ShotStep"/> once a frame.</summary>
    internal void BeginShots()
    {
        _shotsDamageLeft = _damagePerSecond * _effectDurationLeft;
        _shotTimer = 0f;
    }

    /// <summary>One frame of the burst; false when it is over (its last bullet is out).</summary>
    internal bool ShotStep()
    {
        if (_effectDurationLeft <= 0f)
        {
            if (_shotsDamageLeft > 0f) FireBullet(_shotsDamageLeft);
            OnFireEnd();
            return false;
        }
        float dt = Engine.Time.DeltaTime;
        _effectDurationLeft -= dt;
        _shotTimer += dt;
        if (_shotTimer > _delayBetweenShots)
        {
            // Never more than what the burst has left, so the burst's total stays exact.
            float damage = MathF.Min(_shotTimer * _damagePerSecond, _shotsDamageLeft);
            if (damage > 0f) FireBullet(damage);
            _shotsDamageLeft -= damage;
            _shotTimer = 0f;
        }
        return true;
    }

    public void FireBullet(float damage)
    {
        _muzzleFX?.Play(true);
        if (_bulletPrefab is null) return;
        _pool ??= PoolManager.instance;
        var spawn = _bulletSpawnPoint ?? Transform;
        if (_pool?.ReusePoolObjectScenePool(_bulletPrefab, spawn.Position, spawn.Rotation) is not Bullet bullet) return;
        bullet.SetOwner(_owner);
        bullet.PrepareToFly(Vector3.Normalize(Transform.Forward), damage, 0f);
        SkillSounds.Play(GameSounds.GUN, spawn.Position);
    }

    public void OnFireEnd() { }
}
