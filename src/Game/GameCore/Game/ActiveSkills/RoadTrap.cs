using Engine;
using Engine.Physics;
using Newtonsoft.Json;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>Something a car leaves on the road (a bomb, an oil splash): it lies armed until a car drives into it or
/// its lifetime runs out; the car that left it is safe from it for its first 1.5 s.</summary>
public abstract class RoadTrap : Component
{
    public const float IGNORE_DROPPER_SECONDS = 1.5f;

    [JsonProperty] float _selfDisappearDelay;
    [JsonProperty] Collider? _trigger;
    float _selfDisappearTimer;
    bool _stopUpdate = true;
    CarController? _ignoreCar;
    readonly Cooldown _ignoreCarDelay = new(IGNORE_DROPPER_SECONDS);

    protected RoadTrap(float selfDisappearDelay) => _selfDisappearDelay = selfDisappearDelay;

    public bool IsArmed => !_stopUpdate;

    protected float SelfDisappearDelay => _selfDisappearDelay;

    protected void ConfigureTrap(float selfDisappearDelay, Collider trigger)
    {
        _selfDisappearDelay = selfDisappearDelay;
        _trigger = trigger;
    }

    /// <summary>Arms the trap where the pool put it, as dropped by fromCar.</summary>
    protected void Arm(CarController fromCar)
    {
        _ignoreCar = fromCar;
        _ignoreCarDelay.Reset();
        if (_trigger is not null && !_trigger.Enabled) _trigger.Enabled = true;
        if (Transform.LocalScale.X < 1f) Transform.LocalScale = System.Numerics.Vector3.One;
        _selfDisappearTimer = 0f;
        _stopUpdate = false;
    }

    /// <summary>A car caught by the armed trap.</summary>
    protected abstract void Trap(CarController car);

    /// <summary>How the trap leaves the road once its lifetime is over; hides at once unless told otherwise.</summary>
    protected virtual void Vanish() => Hide();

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
        Trap(car);
    }

    /// <summary>Stops catching cars at once; the trap then vanishes.</summary>
    protected void Disarm() => _stopUpdate = true;

    public void Disappear()
    {
        _stopUpdate = true;
        if (_trigger is not null) _trigger.Enabled = false;
        Vanish();
    }

    public void Hide()
    {
        _stopUpdate = true;
        SceneObject.SetActive(false);
        if (_trigger is not null) _trigger.Enabled = false;
    }
}
