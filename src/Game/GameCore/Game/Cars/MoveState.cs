namespace Roadforge.Game;

/// <summary>The car's movement state; skills act only in <see cref="DefaultSplineFollow"/>.</summary>
public enum MoveState
{
    DefaultSplineFollow = 0,
    OilTrapNoControl = 1,
    PitStopArrive = 2,
    FinishedRaceStopping = 3,
    None = 90,
}
