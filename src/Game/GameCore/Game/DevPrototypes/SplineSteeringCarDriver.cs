using System.Numerics;
using Engine;
using Engine.Splines;

namespace Roadforge.Game;

/// <summary>Our small stand-in for a vehicle-physics car: a body that drives forward by its motor input and turns
/// by its steering input through front wheels with a maximum steering angle.</summary>
public sealed class DevVehicle : Component
{
    public Transform? _body;
    public DevVehicleWheel[] _wheels = [];
    public float MaxSpeed = 20f;
    public float WheelBase = 2.2f;

    /// <summary>−1 (full left) to 1 (full right).</summary>
    public float SteeringInput;

    /// <summary>Share of the top speed, 0 to 2.</summary>
    public float MotorInput;

    public Transform Body => _body ?? Transform;
    public IReadOnlyList<DevVehicleWheel> Wheels => _wheels;

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected override void EveryPhysicsStep()
    {
        float step = Time.PhysicsStep;
        float speed = MotorInput * MaxSpeed;
        float maxSteer = _wheels.Length > 0 ? _wheels[0].MaxSteerAngle : 30f;
        float steer = Math.Clamp(SteeringInput, -1f, 1f) * maxSteer;
        foreach (var wheel in _wheels)
            if (wheel.Steers) wheel.Transform.LocalRotation = MathUtil.AngleAxis(steer, Vector3.UnitY);
        // A bicycle model: the yaw rate follows speed and steering angle.
        float yawRate = speed / WheelBase * MathF.Tan(steer * MathUtil.Deg2Rad) * MathUtil.Rad2Deg;
        Transform.Rotation = MathUtil.AngleAxis(yawRate * step, Vector3.UnitY) * Transform.Rotation;
        Transform.Position += Transform.Forward * (speed * step);
    }
}

/// <summary>A wheel of the stand-in vehicle.</summary>
public sealed class DevVehicleWheel : Component
{
    public float MaxSteerAngle = 30f;
    public bool Steers;
}

/// <summary>Projects its target object onto a spline every physics step and keeps the result.</summary>
public sealed class SplineProjector : Component
{
    public Spline? Spline;
    public Transform? ProjectTarget;
    SplineSample _result;

    public SplineSample Result => _result;

    public void Project()
    {
        if (Spline is not null && ProjectTarget is not null) _result = Spline.Project(ProjectTarget.Position);
    }

    protected override void EveryPhysicsStep() => Project();
}

/// <summary>Steers the stand-in vehicle toward a point ahead on the road's spline; W and S change its speed.</summary>
public sealed class SplineSteeringCarDriver : Component
{
    public Vector3 _followOffset;
    public float _baseSpeed = 0.5f;
    public SplineProjector? _projector;
    public float _minSpeed = 0.3f;
    public float _maxSpeed = 1f;
    public float _steerlingLerp = 20f;
    float _steerlingTarget;
    DevVehicle? _carDriver;
    Transform? _bodyTransform;
    Transform? _projectorTransform;
    DevVehicleWheel? _frontWheel;
    Vector3 _roadProjectedPoint;
    Vector3 _rotateWheelsMiddlePointLocal;
    double _lastProjectorPercent;
    Vector3 _lastProjectorResultPosition;

    public Transform? BodyTransform => _bodyTransform;
    public Vector3 Position => _bodyTransform?.Position ?? Transform.Position;
    public float SteeringTarget => _steerlingTarget;
    public float BaseSpeed => _baseSpeed;
    public Vector3 RoadProjectedPoint => _roadProjectedPoint;

    protected override void WhenCreated()
    {
        _carDriver = GetComponent<DevVehicle>() ?? GetComponentInChildren<DevVehicle>();
        _projectorTransform = _projector?.ProjectTarget;
    }

    public void Setup(Spline road, Transform spawnPoint)
    {
        Transform.SetParent(null);
        _carDriver ??= GetComponent<DevVehicle>() ?? GetComponentInChildren<DevVehicle>();
        if (_carDriver is null || _projector is null) return;
        _bodyTransform = _carDriver.Body;
        _projectorTransform = _projector.ProjectTarget;
        _projector.Spline = road;
        _carDriver.SetPosition(spawnPoint.Position);
        _carDriver.SetRotation(spawnPoint.Rotation);
        _frontWheel = _carDriver.Wheels.Count > 0 ? _carDriver.Wheels[0] : null;
        _rotateWheelsMiddlePointLocal = new Vector3(0f, 0f, _frontWheel?.Transform.LocalPosition.Z ?? 0f);
        _projector.Project();
        _lastProjectorPercent = _projector.Result.Percent;
        _lastProjectorResultPosition = _projector.Result.Position;
    }

    public void SetSpeed(float speed)
    {
        _baseSpeed = speed;
        if (_projectorTransform is not null)
            _projectorTransform.LocalPosition = new Vector3(0f, 0f, MathF.Max(3f, 3f + 7f * (speed - _minSpeed) / (_maxSpeed - _minSpeed)));
    }

    public void StartRace(float startSpeed, float xFollowOffset)
    {
        _followOffset.X = xFollowOffset;
        SetSpeed(startSpeed);
    }

    protected override void EveryFrame()
    {
        if (Input.GetKeyDown(Key.S)) SetSpeed(MathF.Max(_baseSpeed - 0.5f, 0f));
        if (Input.GetKeyDown(Key.W)) SetSpeed(MathF.Min(_baseSpeed + 0.5f, 2f));
    }

    // With debug drawing on (F3): the point the driver steers to.
    protected override void AfterFrame()
    {
        if (Engine.Rendering.DebugDraw.Enabled) Engine.Rendering.DebugDraw.Sphere(_lastProjectorResultPosition, 0.2f, Color.Green, solid: false);
    }

    protected override void EveryPhysicsStep()
    {
        if (_carDriver is null || _projector is null || _bodyTransform is null) return;
        if (_lastProjectorPercent > 0.95) _lastProjectorPercent = 0;
        var result = _projector.Result;
        _roadProjectedPoint = result.Position;
        if (result.Percent > _lastProjectorPercent)
        {
            _lastProjectorResultPosition = result.Position + Vector3.Transform(_followOffset, result.Rotation);
            _lastProjectorPercent = result.Percent;
        }
        var middle = _bodyTransform.TransformPoint(_rotateWheelsMiddlePointLocal);
        float maxSteer = _frontWheel?.MaxSteerAngle ?? 30f;
        // The signed angle about world down, from the aim to the body's forward: positive steers right.
        float angle = MathUtil.SignedAngle(_lastProjectorResultPosition - middle, _bodyTransform.Forward, -Vector3.UnitY);
        _steerlingTarget = Math.Clamp(angle / maxSteer, -1f, 1f);
        _carDriver.SteeringInput += (_steerlingTarget - _carDriver.SteeringInput) * Time.PhysicsStep * _steerlingLerp;
        _carDriver.MotorInput = _baseSpeed;
    }
}
