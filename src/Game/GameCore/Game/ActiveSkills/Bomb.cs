using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;
using Newtonsoft.Json;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>A bomb left on the road. A car that drives into it takes the hit and is slowed, and the bomb explodes;
/// the car that dropped it is safe from it for its first 1.5 s.</summary>
public sealed class Bomb : Component
{
    public const float IGNORE_DROPPER_SECONDS = 1.5f;

    [JsonProperty] float _selfDisappearDelay = 12f;
    [JsonProperty] Collider? _trigger;
    [JsonProperty] Template? _explodeFX;
    float _selfDisappearTimer;
    bool _stopUpdate = true;
    CarController? _ignoreCar;
    readonly Cooldown _ignoreCarDelay = new(IGNORE_DROPPER_SECONDS);
    float _damage;
    float _slowDownCoef;
    float _slowDownDuration;

    public bool IsArmed => !_stopUpdate;

    /// <summary>Authoring: the lifetime, the trigger that catches cars and the explosion.</summary>
    public void Configure(float selfDisappearDelay, Collider trigger, Template? explodeFX)
    {
        _selfDisappearDelay = selfDisappearDelay;
        _trigger = trigger;
        _explodeFX = explodeFX;
    }

    public void OnAppear(CarController fromCar, float damage, float slowDownCoef, float slowDownDuration)
    {
        _ignoreCar = fromCar;
        _ignoreCarDelay.Reset();
        _damage = damage;
        _slowDownCoef = slowDownCoef;
        _slowDownDuration = slowDownDuration;
        if (_trigger is not null && !_trigger.Enabled) _trigger.Enabled = true;
        if (Transform.LocalScale.X < 1f) Transform.LocalScale = Vector3.One;
        _selfDisappearTimer = 0f;
        _stopUpdate = false;
    }

    protected override void EveryPhysicsStep()
    {
        if (_stopUpdate) return;
        _selfDisappearTimer += Engine.Time.PhysicsStep;
        if (_selfDisappearTimer > _selfDisappearDelay) Disappear();
    }

    protected override void WhenTriggerEnter(Collider other)
    {
        if (_stopUpdate) return;
        var car = CarController.Of(other);
        if (car is null || (car == _ignoreCar && !_ignoreCarDelay.IsElapsed)) return;
        car.OnBombTrapped(_damage, _slowDownCoef, _slowDownDuration);
        Explode();
    }

    public void Explode()
    {
        _stopUpdate = true;
        if (_explodeFX is not null && PoolManager.instance is { } pool)
        {
            if (!pool.HasPoolOf(_explodeFX)) pool.CreateScenePool(_explodeFX, 3, Transform, true, 2);
            pool.Reuse(_explodeFX, Transform.Position, Transform.Rotation);
        }
        SkillSounds.Play(GameSounds.BOMB, Transform.Position);
        Hide();
    }

    public void Disappear()
    {
        _stopUpdate = true;
        if (_trigger is not null) _trigger.Enabled = false;
        Transform.TweenLocalScale(0f, 0.2f).WithEase(Ease.BackIn).TiedTo(SceneObject).WhenCompleted(Hide);
    }

    public void Hide()
    {
        _stopUpdate = true;
        SceneObject.SetActive(false);
        if (_trigger is not null) _trigger.Enabled = false;
    }
}
