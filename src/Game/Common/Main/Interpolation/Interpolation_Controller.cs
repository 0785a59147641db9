using Engine;

namespace Roadforge.Common;

/// <summary>Keeps the game times of the last two physics steps and, every frame, the fraction of a step
/// elapsed since the newest one. Needs an <see cref="InterpolatedTransformUpdater"/> on its object.</summary>
[ExecutionOrder(ORDER)]
public sealed class Interpolation_Controller : Component
{
    // Before every other physics-step and per-frame moment: the interpolated objects come right after.
    internal const int ORDER = -3000;

    static float _interpolationFactor = 1f;

    // Doubles: float seconds lose the fraction of a step within a few hours of play.
    readonly double[] _lastFixedUpdateTimes = new double[2];
    int _newTimeIndex;

    /// <summary>The factor computed in the latest frame.</summary>
    public static float InterpolationFactor => _interpolationFactor;

    protected override void WhenCreated()
    {
        var updater = GetComponent<InterpolatedTransformUpdater>();
        if (updater is null)
        {
            Engine.Diagnostics.Logger.Error($"{nameof(Interpolation_Controller)} on '{Name}' needs an {nameof(InterpolatedTransformUpdater)} on the same object.");
            return;
        }
        updater.SubscribeToEvents();
    }

    protected override void WhenStarted()
    {
        _lastFixedUpdateTimes[0] = 0;
        _lastFixedUpdateTimes[1] = 0;
        _newTimeIndex = 0;
        _interpolationFactor = 1f;
    }

    protected override void EveryPhysicsStep()
    {
        _newTimeIndex = OldTimeIndex();
        // The pose this step produces stands for the time at its end.
        _lastFixedUpdateTimes[_newTimeIndex] = Engine.Time.PhysicsTime + Engine.Time.DeltaTime;
    }

    protected override void EveryFrame()
    {
        double newer = _lastFixedUpdateTimes[_newTimeIndex];
        double older = _lastFixedUpdateTimes[OldTimeIndex()];
        _interpolationFactor = newer == older ? 1f : (float)((Engine.Time.TimeSinceStart - newer) / (newer - older));
    }

    int OldTimeIndex() => _newTimeIndex == 0 ? 1 : 0;
}
