using Engine.Content;

namespace Roadforge.Game;

/// <summary>Settings of the race camera.</summary>
public sealed class RaceLevelStageSO : IValidated
{
    public string CameraPOV = "";
    public float EnterTransitonDuration = 0.5f;

    /// <summary>Degrees the camera turns when the car is in an outer lane.</summary>
    public float CameraMinMaxRotationOffsetY = 30f;

    /// <summary>How far ahead along the road the camera looks.</summary>
    public float CameraProjectCenterLineOffsetZ = 7f;

    public float CameraRotateLerp = 5f;
    public float MaxFOVAdd = 15f;
    public float AddFOVWhenCarSpeed = 22f;
    public float AddFOVLinearGlowCoef = 1f;
    public float FOVChangeLerp = 10f;

    public void Validate(ValidationReport report)
    {
        if (string.IsNullOrEmpty(CameraPOV)) report.Error(nameof(CameraPOV), "must name the camera point of view of the race");
        report.AtLeast(nameof(EnterTransitonDuration), EnterTransitonDuration, 0f);
        report.AtLeast(nameof(MaxFOVAdd), MaxFOVAdd, 0f);
    }
}
