using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>A billboard parallel to the screen: every frame its +z points along the main camera's forward axis
/// times <see cref="_forwardCoef"/> (flipped once at creation when <see cref="_inverseForward"/> is set), upright.</summary>
public sealed class RotateTowardsCameraJustForward : Component
{
    public bool _inverseForward = true;
    public float _forwardCoef = -1f;

    Transform _t = null!;
    Transform? _cameraTransform;

    protected override void WhenCreated()
    {
        if (_inverseForward) _forwardCoef = -_forwardCoef;
    }

    protected override void WhenStarted()
    {
        _t = Transform;
        _cameraTransform = Camera.Main?.Transform;
    }

    protected override void EveryFrame()
    {
        if (!MainCamera.Find(ref _cameraTransform)) return;
        _t.Rotation = MathUtil.LookRotation(_forwardCoef * _cameraTransform.Forward, Vector3.UnitY);
    }
}
