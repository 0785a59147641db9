using System.Numerics;
using Engine;
using Engine.Tweening;
using Newtonsoft.Json;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The oil barrel on a car: punches its scale and spills a splash half way through.</summary>
public sealed class OilBarrel : Component
{
    [JsonProperty] Transform? _barrel;
    [JsonProperty] Template? _oilSplashPrefab;
    [JsonProperty] Transform? _oilSplashSpawnPoint;
    [JsonProperty] Vector3 _useBarrelPunchScale = new(0.15f, 0.15f, 0.15f);
    [JsonProperty] float _useBarrelPunchScaleDuration = 0.35f;
    [JsonProperty] int _useBarrelPunchVibrato = 2;
    Tween _useSeq;
    PoolManager? _pool;
    CarController? _car;
    float _lostControlDuration;

    public void Configure(Transform barrel, Template oilSplashPrefab, Transform spawnPoint)
    {
        _barrel = barrel;
        _oilSplashPrefab = oilSplashPrefab;
        _oilSplashSpawnPoint = spawnPoint;
    }

    public void Init(CarController car) => _car = car;

    public void Use(float lostControlDuration)
    {
        _lostControlDuration = lostControlDuration;
        // A punch still running from the last use is left to finish.
        if (_barrel is not null)
            _useSeq = _barrel.TweenLocalScalePunch(_useBarrelPunchScale, _useBarrelPunchScaleDuration, _useBarrelPunchVibrato, 1f).TiedTo(SceneObject);
        Tweens.CallAfter(_useBarrelPunchScaleDuration * 0.5f, _spawnOil ??= SpawnOil, realTime: true).TiedTo(SceneObject);
    }

    /// <summary>Splashes on the road at once in a race where every racer spills (one pool serves them all): the
    /// pool starts this full so that it does not grow mid-race.</summary>
    public const int SPLASH_POOL_SIZE = 12;

    /// <summary>The splashes' pool, made as a race leg starts, so the first spill builds nothing.</summary>
    public void CreatePools()
    {
        _pool ??= PoolManager.instance;
        if (_pool is not null && _oilSplashPrefab is not null && !_pool.HasPoolOf(_oilSplashPrefab))
            _pool.CreateScenePool(_oilSplashPrefab, SPLASH_POOL_SIZE, Transform, true, 3);
    }

    Action? _spawnOil;

    public void SpawnOil()
    {
        _pool ??= PoolManager.instance;
        if (_pool is null || _oilSplashPrefab is null || _car is null || !_car.IsAlive) return;
        if (!_pool.HasPoolOf(_oilSplashPrefab)) _pool.CreateScenePool(_oilSplashPrefab, SPLASH_POOL_SIZE, Transform, true, 3);
        var spawn = _oilSplashSpawnPoint ?? Transform;
        _pool.Reuse<OilSplash>(_oilSplashPrefab, spawn.Position, spawn.Rotation)?.OnAppear(_car, _lostControlDuration);
        SkillSounds.Play(GameSounds.OIL, spawn.Position);
    }

    protected override void WhenDestroyed() => _useSeq.SafeKill();
}
