using Engine;
using Engine.Effects;
using Engine.Physics;
using Newtonsoft.Json;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>An oil splash on the road: every car that drives into it while it lasts slides on without steering;
/// the car that spilt it is safe from it for its first 1.5 s.</summary>
public sealed class OilSplash : Component
{
    [JsonProperty] float _selfDisappearDelay = 8f;
    [JsonProperty] ParticleSystem? _collisionFX;
    [JsonProperty] Collider? _trigger;
    float _selfDisappearTimer;
    bool _stopUpdate = true;
    CarController? _ignoreCar;
    readonly Cooldown _ignoreCarDelay = new(Bomb.IGNORE_DROPPER_SECONDS);
    float _lostControlValue;

    public bool IsArmed => !_stopUpdate;

    public void Configure(float selfDisappearDelay, Collider trigger, ParticleSystem? collisionFX)
    {
        _selfDisappearDelay = selfDisappearDelay;
        _trigger = trigger;
        _collisionFX = collisionFX;
        // The sheen lasts as long as the splash.
        if (_collisionFX is not null) _collisionFX.StartLifetime = _selfDisappearDelay;
    }

    public void OnAppear(CarController fromCar, float lostControlDuration)
    {
        _ignoreCar = fromCar;
        _ignoreCarDelay.Reset();
        _lostControlValue = lostControlDuration;
        if (_trigger is not null && !_trigger.Enabled) _trigger.Enabled = true;
        if (Transform.LocalScale.X < 1f) Transform.LocalScale = System.Numerics.Vector3.One;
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
        car.OnOilTrapped(_lostControlValue);
    }

    public void Disappear()
    {
        _stopUpdate = true;
        if (_trigger is not null) _trigger.Enabled = false;
        Hide();
    }

    public void Hide()
    {
        _stopUpdate = true;
        SceneObject.SetActive(false);
        if (_trigger is not null) _trigger.Enabled = false;
    }
}
