namespace Roadforge.Game;

/// <summary>Whoever owns a car, a shot or a trap; passed as the attacker of hits and to prop callbacks.</summary>
public interface IOwner
{
}

/// <summary>The racer driving a car: the player or a bot.</summary>
public interface ICarOwner : IOwner
{
    CarController Car { get; }

    /// <summary>The car crossed the finish line.</summary>
    void OnFinishLinePassed(Finish finish);

    /// <summary>A prop this owner destroyed pays a reward.</summary>
    void OnPropDestroyedGainReward(Reward reward);
}
