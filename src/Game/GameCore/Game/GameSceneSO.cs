using System.Numerics;
using Engine;
using Engine.Content;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>One named point of view of the game scene's camera rig, as authored: the camera holder's local pose
/// (rotation as Euler angles in degrees) and the field of view.</summary>
public sealed class CameraPOVSettings
{
    public string Name = "";
    public Vector3 Position;
    public Vector3 EulerAngles;
    public float FieldOfView = 60f;

    public CameraPOVData ToData() => new()
    {
        Name = Name,
        CameraLocalPosition = Position,
        CameraLocalRotation = MathUtil.FromEuler(EulerAngles),
        FovOrOrhograpicSize = FieldOfView,
    };
}

/// <summary>The authored values of the game scene: the camera rig's points of view, the inventory camera and the
/// player's touch and race tuning.</summary>
public sealed class GameSceneSO : IValidated
{
    public List<CameraPOVSettings> CameraPOVs = new();

    /// <summary>The camera that looks at the inventory grid and the bought-items row.</summary>
    public Vector3 InventoryCameraPosition = new(0f, 0f, -10f);
    public float InventoryCameraOrthographicSize = 9.6f;

    /// <summary>Where the grid's centre and the bought-items row sit in front of the inventory camera.</summary>
    public Vector3 InventoryGridPosition = new(0f, -1.9f, 0f);
    public Vector3 BoughtItemsRowPosition = new(0f, 1.3f, 0f);

    public float ControlTouchCoef = 0.02f;
    public float WhileTouchDownCarBoostCoef = 0.1f;

    /// <summary>A touch held longer than this is a long press that starts a drag; a shorter one may be a tap.</summary>
    public float TapTime = 0.25f;
    public float DragDistance = 20f;
    public float DraggingFollowLerp = 15f;

    public void Validate(ValidationReport report)
    {
        report.NotEmpty(nameof(CameraPOVs), CameraPOVs);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < CameraPOVs.Count; i++)
        {
            var pov = CameraPOVs[i];
            if (pov is null || string.IsNullOrEmpty(pov.Name))
            {
                report.Error($"{nameof(CameraPOVs)}[{i}].{nameof(CameraPOVSettings.Name)}", "must be set");
                continue;
            }
            if (!seen.Add(pov.Name)) report.Error($"{nameof(CameraPOVs)}[{i}].{nameof(CameraPOVSettings.Name)}", $"'{pov.Name}' is used twice");
            report.InRange($"{nameof(CameraPOVs)}[{i}].{nameof(CameraPOVSettings.FieldOfView)}", pov.FieldOfView, 10f, 120f);
        }
        if (!(InventoryCameraOrthographicSize > 0f)) report.Error(nameof(InventoryCameraOrthographicSize), "must be above 0");
        report.AtLeast(nameof(TapTime), TapTime, 0f);
        report.AtLeast(nameof(DragDistance), DragDistance, 0f);
        if (!(DraggingFollowLerp > 0f)) report.Error(nameof(DraggingFollowLerp), "must be above 0");
    }

    /// <summary>Whether a point of view of that name is authored.</summary>
    public bool HasPOV(string name)
    {
        foreach (var pov in CameraPOVs)
            if (pov?.Name == name) return true;
        return false;
    }
}
