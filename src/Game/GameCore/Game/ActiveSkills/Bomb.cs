using Engine;
using Engine.Physics;
using Engine.Tweening;
using Newtonsoft.Json;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>A bomb left on the road. A car that drives into it takes the hit and is slowed, and the bomb explodes.</summary>
public sealed class Bomb : RoadTrap
{
    [JsonProperty] Template? _explodeFX;
    float _damage;
    float _slowDownCoef;
    float _slowDownDuration;

    public Bomb() : base(12f) { }

    /// <summary>Authoring: the lifetime, the trigger that catches cars and the explosion.</summary>
    public void Configure(float selfDisappearDelay, Collider trigger, Template? explodeFX)
    {
        ConfigureTrap(selfDisappearDelay, trigger);
        _explodeFX = explodeFX;
    }

    public void OnAppear(CarController fromCar, float damage, float slowDownCoef, float slowDownDuration)
    {
        _damage = damage;
        _slowDownCoef = slowDownCoef;
        _slowDownDuration = slowDownDuration;
        Arm(fromCar);
    }

    protected override void Trap(CarController car)
    {
        car.OnBombTrapped(_damage, _slowDownCoef, _slowDownDuration);
        Explode();
    }

    public void Explode()
    {
        Disarm();
        if (_explodeFX is not null && PoolManager.instance is { } pool)
        {
            if (!pool.HasPoolOf(_explodeFX)) pool.CreateScenePool(_explodeFX, 3, Transform, true, 2);
            pool.Reuse(_explodeFX, Transform.Position, Transform.Rotation);
        }
        SkillSounds.Play(GameSounds.BOMB, Transform.Position);
        Hide();
    }

    Action? _hide;

    protected override void Vanish() =>
        Transform.TweenLocalScale(0f, 0.2f).WithEase(Ease.BackIn).TiedTo(SceneObject).WhenCompleted(_hide ??= Hide);
}
