using Engine;
using Engine.Content;

namespace Roadforge.Game;

/// <summary>Settings of the countdown before the first race leg.</summary>
public sealed class StartLevelStageSO : IValidated
{
    public string CameraPOV = "";
    public float SecondsTillRaceStart = 3f;

    /// <summary>Kept for authoring; the stage moves the camera over part of the countdown instead.</summary>
    public float CameraTransitionToRaceStage;

    public Curve PositionToRacePOVChangeCurve = Curve.EaseInOut();
    public Curve RotationToRacePOVChangeCurve = Curve.EaseInOut();
    public float HideUIDelayOnStageExit = 0.35f;

    public void Validate(ValidationReport report)
    {
        if (string.IsNullOrEmpty(CameraPOV)) report.Error(nameof(CameraPOV), "must name the camera point of view of the start");
        // A countdown of zero would never tick down to the race.
        if (!(SecondsTillRaceStart > 0f)) report.Error(nameof(SecondsTillRaceStart), "must be above 0");
        report.AtLeast(nameof(HideUIDelayOnStageExit), HideUIDelayOnStageExit, 0f);
    }
}
