namespace Roadforge.Common;

/// <summary>How the camera rig's root moves to its target.</summary>
public enum CameraFollowMode
{
    AlwaysSnap = 0,
    Lerp = 1,
    SmoothDamp = 2,
}
