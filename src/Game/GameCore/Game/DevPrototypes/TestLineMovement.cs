/*
 * Moves an object along a spline by script, without a body, while touch input shifts it sideways.
 * Each frame turns the pad's travel into a sideways offset, and each physics step aims at a point
 * ahead on the spline, shifted by that offset, and moves towards it. Without a touch control the
 * offset stays zero and the object still follows the spline.
 */
using System.Numerics;
using Engine;
using Engine.Splines;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Screens;

namespace Roadforge.Game;

/// <summary>Touch steering along a spline: the pad's travel moves the object across the road while it follows the
/// spline forward, looping back to its start.</summary>
public sealed class TestLineMovement : Component
{
    public Spline? _splineComputer;
    public LevelEnvironment? _environment;
    public float _targetPointOffsetForward;
    public float _moveSpeed = 10f;
    public float _changeOffsetCoef = 0.5f;
    TouchControlUI? _touchControl;
    public Canvas? _rootCanvas;
    Vector2 _splineOffset;
    float _startOffsetX;
    float _screenCoef = 1f;

    public Vector2 SplineOffset => _splineOffset;

    protected override void WhenCreated()
    {
        _touchControl = Scenes.FindFirst<TouchControlUI>(includeInactive: true);
        if (_touchControl is not null)
        {
            _touchControl.OnDown.Add(() => { }, this);
            // Keeps the reached offset as the base that the next drag adds to.
            _touchControl.OnUp.Add(() => _startOffsetX = _splineOffset.X, this);
        }
        _rootCanvas ??= UIManager.instance?.GetCanvas<UICanvasController>()?.GetComponent<Canvas>()
            ?? _touchControl?.GetComponentInParent<Canvas>()?.RootCanvas;
        // Read once here, so a later change of the canvas scale does not reach the steering.
        if (_rootCanvas is not null) _screenCoef = _rootCanvas.Transform.LocalScale.X;
    }

    protected override void WhenStarted()
    {
        if (CameraFollower.instance is { } rig) rig.FollowTarget = Transform;
    }

    protected override void EveryFrame()
    {
        if (_touchControl is null) return;
        // With a base of 1, a travel of 4, a canvas scale of 0.5 and a coefficient of 0.5, the
        // offset is 2; it is not limited to the road's width.
        _splineOffset.X = _startOffsetX + _touchControl.Movement.X * _screenCoef * _changeOffsetCoef;
    }

    protected override void EveryPhysicsStep()
    {
        if (_splineComputer is null) return;
        var projected = _splineComputer.Project(Transform.Position);
        double percent = _splineComputer.Travel(projected.Percent, 3f, out float travelled);
        // Past the end, the rest of the 3 units is measured from the start: 1.2 travelled leaves
        // 1.8.
        if (percent >= 1.0) percent = _splineComputer.Travel(0.0, 3f - travelled, out _);
        var sample = _splineComputer.Evaluate(percent);
        // Turned by the sample's rotation, so the offset stays sideways to the road in bends.
        var target = sample.Position + Vector3.Transform(new Vector3(_splineOffset.X, _splineOffset.Y, 0f), sample.Rotation);
        var toTarget = target - Transform.Position;
        Transform.Position = MathUtil.MoveTowards(Transform.Position, target, _moveSpeed * Time.PhysicsStep);
        if (toTarget.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(toTarget), projected.Up);
    }
}
