namespace Roadforge.Game;

/// <summary>A skill worked by a car: it is usable while that car may use skills.</summary>
public abstract class CarSkill : ActiveSkill, ICarSkill
{
    protected CarController? _car;

    public override bool CanActivate => _car is not null && _car.CanUseSkill;

    public virtual void Link(CarController car) => _car = car;
}
