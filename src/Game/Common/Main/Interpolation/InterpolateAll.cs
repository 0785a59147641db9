/*
 * Keeps the local poses of the last two physics steps in two slots that swap roles.
 * LateFixedUpdate records a pose once a step is over, EveryFrame shows a blend of both, and
 * EveryPhysicsStep puts the newest back before the next step's work.
 */
using System.Numerics;
using Engine;

namespace Roadforge.Common;

/// <summary>Interpolates the local position, rotation and scale.</summary>
public sealed class InterpolateAll : InterpolatedTransform
{
    public struct TransformData
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
    }

    readonly TransformData[] _lastTransforms = new TransformData[2];
    int _newTransformIndex;

    int OldTransformIndex() => _newTransformIndex == 0 ? 1 : 0;

    public override void ForgetPreviousTransforms()
    {
        var now = Current();
        _lastTransforms[0] = now;
        _lastTransforms[1] = now;
        _newTransformIndex = 0;
    }

    public override void LateFixedUpdate()
    {
        // Flipping first makes the write land on the older pose: with index 0, slot 1 is
        // overwritten and slot 0 becomes the older one.
        _newTransformIndex = OldTransformIndex();
        _lastTransforms[_newTransformIndex] = Current();
    }

    protected override void EveryPhysicsStep()
    {
        // The transform still holds the last frame's blend, and a step moving on from that would
        // lose distance.
        ref var last = ref _lastTransforms[_newTransformIndex];
        Transform.SetLocalPositionAndRotation(last.Position, last.Rotation);
        Transform.LocalScale = last.Scale;
    }

    protected override void EveryFrame()
    {
        // Clamped so that a late frame holds the newest pose instead of overshooting it.
        float f = MathUtil.Clamp01(Interpolation_Controller.InterpolationFactor);
        ref var older = ref _lastTransforms[OldTransformIndex()];
        ref var newer = ref _lastTransforms[_newTransformIndex];
        Transform.SetLocalPositionAndRotation(Vector3.Lerp(older.Position, newer.Position, f), MathUtil.Slerp(older.Rotation, newer.Rotation, f));
        Transform.LocalScale = Vector3.Lerp(older.Scale, newer.Scale, f);
    }

    TransformData Current() => new()
    {
        Position = Transform.LocalPosition,
        Rotation = Transform.LocalRotation,
        Scale = Transform.LocalScale,
    };
}
