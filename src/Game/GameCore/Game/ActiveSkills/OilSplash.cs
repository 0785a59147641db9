using Engine;
using Engine.Effects;
using Engine.Physics;
using Newtonsoft.Json;

namespace Roadforge.Game;

/// <summary>An oil splash on the road: every car that drives into it while it lasts slides on without steering.</summary>
public sealed class OilSplash : RoadTrap
{
    [JsonProperty] ParticleSystem? _collisionFX;
    float _lostControlValue;

    public OilSplash() : base(8f) { }

    public void Configure(float selfDisappearDelay, Collider trigger, ParticleSystem? collisionFX)
    {
        ConfigureTrap(selfDisappearDelay, trigger);
        _collisionFX = collisionFX;
        // The sheen lasts as long as the splash.
        if (_collisionFX is not null) _collisionFX.StartLifetime = SelfDisappearDelay;
    }

    public void OnAppear(CarController fromCar, float lostControlDuration)
    {
        _lostControlValue = lostControlDuration;
        Arm(fromCar);
    }

    protected override void Trap(CarController car) => car.OnOilTrapped(_lostControlValue);
}
