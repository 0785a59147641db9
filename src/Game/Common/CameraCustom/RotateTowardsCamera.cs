using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>A billboard: turns its front (+z) towards the main camera every frame, upright.</summary>
public sealed class RotateTowardsCamera : Component
{
    const float MIN_DISTANCE = 0.00001f;

    Transform _t = null!;
    Transform? _cameraTransform;

    protected override void WhenStarted()
    {
        _t = Transform;
        _cameraTransform = Camera.Main?.Transform;
    }

    protected override void EveryFrame()
    {
        if (!MainCamera.Find(ref _cameraTransform)) return;
        Vector3 d = _cameraTransform.Position - _t.Position;
        // On top of the camera there is no direction: the look rotation of zero is the identity.
        Vector3 direction = d.Length() <= MIN_DISTANCE ? Vector3.Zero : Vector3.Normalize(d);
        _t.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }
}
