using System.Collections;
using Engine;

namespace Roadforge.Game;

/// <summary>A stand-in racer for the road's development scene: starts the race, keeps its lane, waits a moment
/// in each pit bay, goes on and counts the rewards of the props it breaks.</summary>
public sealed class RoadDevDriver : Component, ICarOwner
{
    public float StartDelay = 0.5f;
    public float PitStopSeconds = 1.5f;

    CarController? _car;
    Action<CarStopPoint>? _onStopPointReached;

    public CarController Car => _car ?? throw new InvalidOperationException("The driver has no car yet.");

    public float RewardsCollected { get; private set; }
    public int PitStopsVisited { get; private set; }
    public Finish? PassedFinish { get; private set; }

    public void Drive(CarController car)
    {
        _car = car;
        car.SetOwner(this);
        car.OnStopPointReached.Add(_onStopPointReached ??= OnStopPointReached, this);
        StartRoutine(StartLater());
    }

    IEnumerator StartLater()
    {
        yield return new WaitSeconds(StartDelay);
        _car?.ContinueRace();
    }

    void OnStopPointReached(CarStopPoint stopPoint)
    {
        if (stopPoint is not PitStop) return;
        PitStopsVisited++;
        _car!.OnPrepareEnter();
        StartRoutine(LeavePit());
    }

    IEnumerator LeavePit()
    {
        yield return new WaitSeconds(PitStopSeconds);
        _car?.ContinueRace();
    }

    public void OnFinishLinePassed(Finish finish) => PassedFinish = finish;

    public void OnPropDestroyedGainReward(Reward reward) => RewardsCollected += reward.ValueCurrency;
}
