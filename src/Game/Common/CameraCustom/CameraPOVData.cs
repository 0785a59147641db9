using System.Numerics;

namespace Roadforge.Common;

/// <summary>A named point of view of the camera rig: the camera holder's local pose and the lens.</summary>
public sealed class CameraPOVData
{
    public string Name = "";
    public Vector3 CameraLocalPosition;
    public Quaternion CameraLocalRotation = Quaternion.Identity;

    /// <summary>Field of view in degrees for a perspective camera, orthographic size for an orthographic one.</summary>
    public float FovOrOrhograpicSize = 60f;
}
