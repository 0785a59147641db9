using Engine;

namespace Roadforge.Common;

/// <summary>One stop of the camera rig's focus tour.</summary>
public sealed class CameraFocusPoint
{
    public Transform? Point;
    public bool CopyPointRotation;

    /// <summary>Seconds to move there.</summary>
    public float MoveDuration = 1f;

    /// <summary>Seconds of game time to stay once there.</summary>
    public float OnReachedPointFocusDuration = 0.5f;

    /// <summary>The point of view to switch to on the way; empty keeps the current one.</summary>
    public string POV_Name = "";
}
