/*
 * Records the local rotation after each physics step, shows a blend of the last two every frame,
 * and restores the newest before the next step, leaving position and scale alone.
 */
using System.Numerics;
using Engine;

namespace Roadforge.Common;

/// <summary>Interpolates the local rotation only.</summary>
public sealed class InterpolatedRotation : InterpolatedTransform
{
    /// <summary>
    /// Starts as identity because a default quaternion is all zeros, which is no rotation.
    /// </summary>
    readonly Quaternion[] _lastTransforms = [Quaternion.Identity, Quaternion.Identity];
    int _newTransformIndex;
    Transform _t = null!;

    /// <summary>
    /// Must be set before the base's WhenEnabled runs, which calls ForgetPreviousTransforms.
    /// </summary>
    protected override void WhenCreated() => _t = Transform;

    int OldTransformIndex() => _newTransformIndex == 0 ? 1 : 0;

    public override void ForgetPreviousTransforms()
    {
        _lastTransforms[0] = _t.LocalRotation;
        _lastTransforms[1] = _t.LocalRotation;
        _newTransformIndex = 0;
    }

    public override void LateFixedUpdate()
    {
        _newTransformIndex = OldTransformIndex();
        _lastTransforms[_newTransformIndex] = _t.LocalRotation;
    }

    protected override void EveryPhysicsStep() => _t.LocalRotation = _lastTransforms[_newTransformIndex];

    protected override void EveryFrame() =>
        _t.LocalRotation = MathUtil.Slerp(_lastTransforms[OldTransformIndex()], _lastTransforms[_newTransformIndex], Interpolation_Controller.InterpolationFactor);
}
