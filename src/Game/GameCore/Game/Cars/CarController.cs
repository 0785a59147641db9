/*
 * Drives one car along the road splines, through its pit stops and to the finish. Init prepares
 * the car and asks for a first road segment; the road answers by calling UpdateActiveRoadSegment
 * during the signal. EveryFrame turns parameters and coefficients into _endSpeed, and
 * EveryPhysicsStep measures the car's place on the road and moves it as _moveState demands; in
 * state None it stands still. A pit visit runs from SetCarStopPoint through PitStopArrive to
 * OnStopPointReached, then OnPrepareEnter and ContinueRace. The steering methods write a sideways
 * target that the spline following aims at.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Splines;
using Engine.Tweening;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>The car of every racer. It follows the road's segments at a lateral offset, computes its speed from
/// its parameters and a stack of coefficients, runs its movement states (following, sliding on oil, entering a
/// pit bay, braking after the finish), turns its wheels and reports segment ends, pit arrival and the finish.</summary>
public sealed partial class CarController : Component, IDamagable
{
    /// <summary>A car has reached the finish line.</summary>
    public static readonly Signal<CarController> OnFinishedRace = new();

    /// <summary>A car needs a road segment; the road answers at once with <see cref="UpdateActiveRoadSegment"/>.</summary>
    public static readonly Signal<CarController> OnActiveSegmentReachedEnd = new();

    /// <summary>
    /// Raised with the new state first and the old one second.
    /// </summary>
    public readonly Signal<MoveState, MoveState> OnMoveStateChanged = new();
    public readonly Signal OnPitStopArriveStart = new();
    public readonly Signal<bool> OnNitroStateChanged = new();
    public readonly Signal<CarStopPoint> OnStopPointReached = new();

    public const string CarTag = "Car";
    public const string WallTag = "Wall";
    public const string PropsTag = "Props";

    /// <summary>
    /// Distance along the spline from the car to the point it aims at. A larger value smooths the
    /// path but cuts bends more.
    /// </summary>
    const float LOOK_AHEAD = 3f;
    /// <summary>
    /// The farthest that the player's steering target may be ahead of the car's real sideways
    /// offset.
    /// </summary>
    const float MAX_TARGET_LEAD = 2f;
    const float MAX_TARGET_OFFSET = 5f;

    /// <summary>
    /// Rate at which _currentSpeed falls to a lower target. The rate of speeding up comes from the
    /// AccelerationUp parameter instead.
    /// </summary>
    public float _accelerationDown = 10f;
    public float _finishLineAccelerationDownSpeed = 1f;
    public float _pitStopLineAccelerationDownSpeed = 1f;
    public float _speedCoefOffRoad = 0.3f;
    public Curve _stopPointRotateCurve = Curve.EaseInOut();
    public Curve _stopPointMoveCurve = Curve.EaseInOut();
    public float _wheelRotateCoef = 1.5f;
    public float _wheelTurnRotateCoef = 7f;
    public float _wheelTurnLerp = 25f;
    public Transform[] _wheels = [];
    /// <summary>
    /// World positions at the last wheel update, from which the distance rolled is measured.
    /// </summary>
    Vector3[] _wheelsOldPosition = [];
    public Transform[] _rotateWheels = [];
    Quaternion[] _oldRotateWheelsRotation = [];
    ICarOwner? _owner;
    public CarView? _view;
    CarSO? _carInfo;
    Body? _rigidbody;
    LevelEnvironment? _environment;
    Spline? _activeSpline;
    RoadSegment? _activeSegment;
    int _activeSegmentIndex = -1;
    readonly Cooldown _ignoreCollisionBoostDelay = new(0.2f);
    readonly Cooldown _ignoreCollisionOffsetChangeDelay = new(0.1f);
    readonly Cooldown _checkForCollisionFXDelay = new(0.05f);
    /// <summary>
    /// The speed asked for, before coefficients. _currentSpeed moves towards it, and _endSpeed is
    /// what remains after all coefficients and is what moves the car.
    /// </summary>
    float _targetSpeed;
    float _currentSpeed;
    float _oldSpeed;
    MoveState _moveState;
    bool _playerFeedbackActive;
    /// <summary>
    /// The sideways offset that steering movement is added to. It shifts when a limit is hit, so
    /// that turning back takes effect at once.
    /// </summary>
    float _linePivotOffsetX;
    /// <summary>
    /// Sideways offset in the frame of the road spline, with X across the road. Steering writes the
    /// target; the physics step measures the current one from the car's position.
    /// </summary>
    Vector3 _splineOffsetTarget;
    Vector3 _splineOffsetCurrent;
    Quaternion _initialWheelLocalRotation = Quaternion.Identity;
    readonly HashSet<Transform> _rotateWheelsSet = new();
    float[] _wheelMovementRotations = [];
    Vector3 _oldCarForward = Vector3.UnitZ;
    float _wheelTurnRotationDegrees;
    float _currentWheelTurnRotateCoef;
    /// <summary>
    /// The boost asked for. _currentSpeedBoostCoef eases towards it, so a sudden change here does
    /// not make the speed jump.
    /// </summary>
    float _speedBoostCoef = 1f;
    float _currentSpeedBoostCoef = 1f;
    float _hpSpeedCoef = 1f;
    float _cheatSpeedToAdd;
    /// <summary>
    /// Extra brake factor for the pit approach and the run-out after the finish; SetCarStopPoint
    /// puts it back to 1.
    /// </summary>
    float _stopPointSpeedCoef = 1f;
    bool _isMovingOffRoad;
    bool _finishedRace;
    float _endSpeed;
    float _distanceToMiddleLine;
    float _startRaceLineOffsetInSegment;
    float _distanceFromSegmentStart;
    float _distanceCompletedSegmentsSum;
    float _splineXOffsetDelta;
    Vector2 _middleLineLocalOffset;
    float _oilLostControlLeftSeconds;
    Vector3 _lastRigidbodyPosition;
    CarStopPoint? _currentCarStopPoint;
    Transform? _pitStopZone;
    /// <summary>
    /// The bay distance in the last approach step. A larger distance in the next step means that
    /// the car has passed its nearest point.
    /// </summary>
    float _stopPointLeftDistanceXZ;
    Vector3 _splineOffsetStopZoneTarget;
    Vector3 _splineOffsetStopZoneCurrent;

    /// <summary>
    /// Keeps the delegate for LeftPit, so leaving a pit again creates no new one.
    /// </summary>
    CoroutineHelper.VoidAction? _leavePitDone;
    Routine? _leavePitRoutine;

    // ---- read-only state -----------------------------------------------------------------------

    public ICarOwner? Owner => _owner;
    public CarSO? CarInfo => _carInfo;
    public CarView? View => _view;
    public Body? Rigidbody => _rigidbody;
    public LevelEnvironment? Environment => _environment;
    public Vector3 Position => Transform.Position;
    public Spline? ActiveSpline => _activeSpline;
    public RoadSegment? ActiveRoadSegment => _activeSegment;
    public int ActiveSegmentIndex => _activeSegmentIndex;
    public Transform? PitStopLastZone => _pitStopZone;
    public CarStopPoint? CurrentCarStopPoint => _currentCarStopPoint;
    public MoveState MoveState => _moveState;
    public bool LostControl => _moveState == MoveState.OilTrapNoControl;
    public bool CanUseSkill => _moveState == MoveState.DefaultSplineFollow;
    public bool FinishedRace => _finishedRace;
    public bool IsMovingOffRoad => _isMovingOffRoad;
    public float CurrentSpeed => _currentSpeed;
    public float TargetSpeed => _targetSpeed;
    public float EndSpeed => _endSpeed;
    public float TargetBoostCoef => _speedBoostCoef;
    public float HPSpeedCoef => _hpSpeedCoef;
    public float StopPointSpeedCoef => _stopPointSpeedCoef;
    /// <summary>
    /// Leaves out the cheat speed, the off-road factor and the floor at zero, so it can differ from
    /// EndSpeed.
    /// </summary>
    public float SpeedWithCoef => _currentSpeed * _currentSpeedBoostCoef * _speedCoef * _hpSpeedCoef;
    public float SpeedWithoutBoostCoef => _currentSpeed * _speedCoef * _hpSpeedCoef;
    public float BoostSpeedCoef => _currentSpeedBoostCoef;
    public float DistanceFromActiveSegmentStart => _distanceFromSegmentStart;
    public float DistanceFromRaceStart => _distanceCompletedSegmentsSum + _distanceFromSegmentStart - _startRaceLineOffsetInSegment;
    public float LinePivotOffsetX => _linePivotOffsetX;
    public Vector3 SplineOffsetTarget => _splineOffsetTarget;
    public Vector3 SplineOffsetCurrent => _splineOffsetCurrent;
    public float SplineXOffsetDelta => _splineXOffsetDelta;
    public float DistanceToMiddleLine => _distanceToMiddleLine;
    public float WheelTurnRotationDegrees => _wheelTurnRotationDegrees;

    /// <summary>The player's car: the player turns its haptic feedback on.</summary>
    public bool IsPlayerCar => _playerFeedbackActive;

    /// <summary>
    /// Maps the steering target to a line number with fractions. With a half width of 3.5 and 5
    /// lines, an offset of -3.5 gives 0, 0 gives 2 and 1.75 gives 3; offsets beyond the edges are
    /// held at the first or last line.
    /// </summary>
    public float LineIndexInterpolated
    {
        get
        {
            float l = _environment?.LeftToCenterLineDistance ?? 3.5f;
            int lines = _environment?.RoadLinesCount ?? 5;
            return MathUtil.Clamp01((_splineOffsetTarget.X + l) / (2f * l)) * (lines - 1);
        }
    }

    public Vector2 TargetAndCurrentOffsetDif => new(_splineOffsetTarget.X - _splineOffsetCurrent.X, _splineOffsetTarget.Y - _splineOffsetCurrent.Y);

    public Transform BodyTransform => Transform;

    /// <summary>The car whose body carries the collider (colliders may sit on child objects).</summary>
    public static CarController? Of(Collider collider) =>
        collider.AttachedBody?.GetComponent<CarController>() ?? collider.GetComponentInParent<CarController>();

    public void SetOwner(ICarOwner? owner) => _owner = owner;

    /// <summary>A bot's body colour.</summary>
    public void SetBodyMaterial(Engine.Rendering.Material sharedMaterial) => _view?.SetBodyNewMaterial(sharedMaterial);

    // ---- set-up --------------------------------------------------------------------------------

    public void Init(CarSO? carInfo, LevelEnvironment? environment)
    {
        _rigidbody = GetComponent<Body>();
        _wheelsOldPosition = new Vector3[_wheels.Length];
        _wheelMovementRotations = new float[_wheels.Length];
        // Starting from the real positions keeps the first wheel update from counting the way from
        // the world origin as distance rolled.
        for (int i = 0; i < _wheels.Length; i++) _wheelsOldPosition[i] = _wheels[i].Position;
        _oldRotateWheelsRotation = new Quaternion[_rotateWheels.Length];
        for (int i = 0; i < _rotateWheels.Length; i++)
        {
            _oldRotateWheelsRotation[i] = _rotateWheels[i].Rotation;
            _rotateWheelsSet.Add(_rotateWheels[i]);
        }

        InitItemsPool();

        _environment = environment;
        _carInfo = carInfo;
        InitParameters();
        // The armor value is the car's health, so this has to come after InitParameters has filled
        // it in.
        _healthComponent.Set(GetRuntimeParameter(MainParameterType.Armor), GetRuntimeParameter(MainParameterType.Armor));
        _healthComponent.OnHealthEmpty.Add(OnDeath, this);

        BuildViewPartTypes();
        // A view that was assigned beforehand is kept; otherwise it is looked up on the car.
        _view ??= GetComponent<CarView>();
        _view?.Init(this);
        InitDevices();

        // Moves each car's first check by a random share of the interval, so that cars set up
        // together do not all check in the same physics step.
        _checkForCollisionFXDelay.Increment(_checkForCollisionFXDelay.Time * Rng.Value);

        // Comes last because the road answers within this call, and the answer should find a car
        // that is fully set up.
        OnActiveSegmentReachedEnd.Raise(this);
    }

    public void UpdateActiveRoadSegment(RoadSegment? segment, int segmentIndex)
    {
        // Adds the length of the segment being left, so this must be called once per change; a
        // repeated call for the same segment would count its length twice. With segments of 50 and
        // 60, entering index 2 gives 110. Index 0 or below starts the count again.
        if (segmentIndex <= 0) _distanceCompletedSegmentsSum = 0f;
        else if (_activeSegment is { } finished) _distanceCompletedSegmentsSum += finished.GetLength();
        _activeSegment = segment;
        _activeSegmentIndex = segmentIndex;
        _activeSpline = segment?.Spline;
        if (_activeSpline is null || segment is null) return;
        // The car is seldom exactly at the segment's start when it changes over, so its place on
        // the new spline is measured and not taken as 0.
        var projected = _activeSpline.Project(Transform.Position);
        _distanceFromSegmentStart = segment.GetPassedDistance(projected.Percent);
    }

    public void SetRacePosition(int positionIndex) => _environment?.ReplaceCarAtRacePosition(this, positionIndex);

    public void SetRacePosition(Vector3 startPoint, Vector2 offsetXY, float pointOffsetZ, float startLinePointSegmentOffset)
    {
        Transform.SetParent(null);
        _startRaceLineOffsetInSegment = startLinePointSegmentOffset;
        // Target and current offset start equal, so the car does not swerve sideways when it sets
        // off.
        _splineOffsetCurrent = new Vector3(offsetXY.X, offsetXY.Y, 0f);
        _splineOffsetTarget = _splineOffsetCurrent;
        // Rebuilt before the snap, which projects onto this spline.
        _activeSpline?.Rebuild();
        SnapToSplineAt(startPoint, pointOffsetZ, offsetXY);
        // Without this the jump to the grid would look like a turn, and the front wheels would
        // swing out.
        _oldCarForward = Transform.Forward;
        _wheelTurnRotationDegrees = 0f;
        // The coefficient is 0 until this point, so the steered wheels do not turn before the car
        // has been placed.
        _currentWheelTurnRotateCoef = _wheelTurnRotateCoef;
        if (_activeSpline is not null && _activeSegment is not null)
            _distanceFromSegmentStart = _activeSegment.GetPassedDistance(_activeSpline.Project(Transform.Position).Percent);
    }

    public void SnapToSplineAt(Vector3 projectPosition, float splineTravelBackwardOffset, Vector2 offsetXY)
    {
        if (_activeSpline is null) return;
        var projected = _activeSpline.Project(projectPosition);
        // The minus sign makes a positive offset lie behind the projected point: 4 puts the car 4
        // back along the road.
        var sample = _activeSpline.Evaluate(_activeSpline.Travel(projected.Percent, -splineTravelBackwardOffset, out _));
        SnapWithOffset(sample, offsetXY);
    }

    public void SnapToSplineAt(Vector3 projectPosition, Vector2 offsetXY)
    {
        if (_activeSpline is null) return;
        SnapWithOffset(_activeSpline.Project(projectPosition), offsetXY);
    }

    /// <summary>
    /// The offset is given in the road's frame and is turned by the sample's rotation, so X stays
    /// across the road in a bend.
    /// </summary>
    void SnapWithOffset(SplineSample sample, Vector2 offsetXY)
    {
        if (offsetXY.X != 0f)
            sample = sample with { Position = sample.Position + Vector3.Transform(new Vector3(offsetXY.X, offsetXY.Y, 0f), sample.Rotation) };
        SnapToSampleImmediately(sample);
    }

    public void SnapToSampleImmediately(SplineSample sample)
    {
        Transform.SetPositionAndRotation(sample.Position, sample.Rotation);
        // Recorded anew after the jump, or the wheels would spin by the distance of the teleport.
        for (int i = 0; i < _wheels.Length; i++) _wheelsOldPosition[i] = _wheels[i].Position;
    }

    // ---- steering ------------------------------------------------------------------------------

    /// <summary>The player's steering from the race HUD's touch pad: its movement since the finger went down, taken
    /// from screen pixels into canvas units of the reference resolution, so the feel does not depend on the window's size.</summary>
    public void UpdateLineOffset(Roadforge.Screens.TouchControlUI touchControlUI, float sensityCoef)
    {
        // A movement of 300 pixels at a scale of 1.5 becomes 200 canvas units. Without a canvas,
        // or with a scale of 0 or less, pixels are used as they are.
        float pixelsPerUnit = touchControlUI.GetComponentInParent<Engine.UI.Canvas>()?.ScaleFactor ?? 1f;
        UpdateLineOffset(touchControlUI.Movement.X / (pixelsPerUnit > 0f ? pixelsPerUnit : 1f), sensityCoef);
    }

    /// <summary>The player's steering from a movement already in canvas units of the reference resolution.</summary>
    public void UpdateLineOffset(float touchMovementX, float sensityCoef)
    {
        // With pivot and car at 0, a scaled movement of 3 is one too far ahead: the pivot goes to
        // -1 and the target to 2. When the finger then returns to 2.5, the target drops to 1.5 at
        // once instead of first using up the excess.
        float a = _linePivotOffsetX + touchMovementX * sensityCoef;
        float lead = a - _splineOffsetCurrent.X;
        if (MathF.Abs(lead) > MAX_TARGET_LEAD)
        {
            // The pivot follows by the excess, so the target stays exactly the allowed lead ahead of the car.
            _linePivotOffsetX -= MathF.Sign(lead) * (MathF.Abs(lead) - MAX_TARGET_LEAD);
            a = _linePivotOffsetX + touchMovementX * sensityCoef;
        }
        ApplyTargetOffset(a);
    }

    /// <summary>The bots' steering.</summary>
    public void UpdateLineOffset(float movementX) => ApplyTargetOffset(_linePivotOffsetX + movementX);

    /// <summary>
    /// Holds the target within 5 on either side and moves the pivot by the excess. With a pivot of
    /// 1 and a wish for 6, the pivot becomes 0 and the target 5, so steering back works without a
    /// dead stretch.
    /// </summary>
    void ApplyTargetOffset(float a)
    {
        if (MathF.Abs(a) > MAX_TARGET_OFFSET)
        {
            _linePivotOffsetX -= MathF.Sign(a) * (MathF.Abs(a) - MAX_TARGET_OFFSET);
            a = MathF.Sign(a) * MAX_TARGET_OFFSET;
        }
        _splineOffsetTarget.X = a;
    }

    /// <summary>
    /// Takes the target as the new base, so a steering movement that starts again from zero
    /// continues where the last one aimed.
    /// </summary>
    public void UpdateSplinePivotOffsetX() => _linePivotOffsetX = _splineOffsetTarget.X;

    public void AddLinePivotOffsetX(float addDelta) => _linePivotOffsetX += addDelta;

    /// <summary>
    /// Takes the car's measured position as the base instead, which drops any lead the steering
    /// target still had.
    /// </summary>
    public void RecalculateLinePivotOffsetX() => _linePivotOffsetX = _splineOffsetCurrent.X;

    // ---- speed ---------------------------------------------------------------------------------

    public void SpeedBoostAdd(float addCoef) => _speedBoostCoef += addCoef;

    /// <summary>Adds now and takes the same amount back after <paramref name="duration"/> seconds of real time.</summary>
    public void SpeedBoostAdd(float addCoef, float duration)
    {
        _speedBoostCoef += addCoef;
        // Kept on the car (a removal dies with it), in a reused list: hits and props allocate nothing.
        _timedBoosts.Add((Time.RealTimeSinceStart + duration, addCoef));
    }

    readonly List<(double Until, float Amount)> _timedBoosts = new(16);

    /// <summary>
    /// Walks backwards because RemoveAt shifts the entries behind the removed one, which this
    /// direction has already visited.
    /// </summary>
    void UndoTimedBoosts()
    {
        double now = Time.RealTimeSinceStart;
        for (int i = _timedBoosts.Count - 1; i >= 0; i--)
        {
            if (_timedBoosts[i].Until > now) continue;
            _speedBoostCoef -= _timedBoosts[i].Amount;
            _timedBoosts.RemoveAt(i);
        }
    }

    /// <summary>
    /// Turned into an addition so that it can be taken back exactly: 1.2 times 1.5 is stored as
    /// plus 0.6, and that amount comes off later even if other boosts changed the total meanwhile.
    /// </summary>
    public void SpeedBoostMultiply(float mulCoef, float duration) => SpeedBoostAdd(_speedBoostCoef * mulCoef - _speedBoostCoef, duration);

    /// <summary>
    /// Skips the easing that UpdateSpeed does otherwise.
    /// </summary>
    public void SpeedBoostApplyImmediately() => _currentSpeedBoostCoef = _speedBoostCoef;

    public void SetSpeed(float speed) => _targetSpeed = speed;

    /// <summary>
    /// Sets target and current together, so there is no ramp; SetSpeed changes the target alone.
    /// </summary>
    public void SetSpeedImmediately(float speed)
    {
        _targetSpeed = speed;
        _currentSpeed = speed;
        _oldSpeed = speed;
    }

    public void TestSpeedAdd(float value) => _speedCoef += value;

    public void TestBoostAdd(float coef)
    {
        // The limits are tested on the eased boost and not on the target, so several quick calls
        // can carry the target beyond them.
        if ((coef > 0f && _currentSpeedBoostCoef < 3f) || (coef < 0f && _currentSpeedBoostCoef > 0.55f)) _speedBoostCoef += coef;
    }

    /// <summary>Adds <paramref name="value"/> to the target boost spread evenly over <paramref name="duration"/>
    /// seconds of game time, whatever its size.</summary>
    public Routine? SmoothBoostAdd(float value, float duration)
    {
        // A duration this short, zero or negative is applied at once. That also keeps the division
        // by the duration in SmoothBoost away from zero.
        if (duration < 0.05f)
        {
            _speedBoostCoef += value;
            return null;
        }
        return StartRoutine(SmoothBoost(value, duration));
    }

    IEnumerator SmoothBoost(float value, float duration)
    {
        // For -0.6 over 2 seconds the rate is 0.3 a second with a negative sign. The last step is
        // cut to what is left, so a long frame cannot overshoot; a value of 0 ends the routine at
        // once.
        float left = MathF.Abs(value);
        float sign = MathF.Sign(value);
        float rate = left / duration;
        while (left > 0f)
        {
            yield return null;
            float step = MathF.Min(rate * Time.DeltaTime, left);
            _speedBoostCoef += sign * step;
            left -= step;
        }
    }

    public void SetCheatSpeedToAdd(float speed) => _cheatSpeedToAdd = speed;

    public void UpdateHPSpeedCoef(float newCoef) => _hpSpeedCoef = newCoef;

    protected override void EveryFrame()
    {
        // Placed before the state check, so timed boosts also run out while the car stands in a
        // pit.
        if (_timedBoosts.Count > 0) UndoTimedBoosts();
        if (_moveState == MoveState.None) return;
        UpdateSpeed(Time.DeltaTime);
    }

    void UpdateSpeed(float dt)
    {
        // Both branches stop at the target, so the speed does not swing around it.
        if (_currentSpeed < _targetSpeed)
            _currentSpeed = MathF.Min(_currentSpeed + GetRuntimeParameter(MainParameterType.AccelerationUp) * dt, _targetSpeed);
        else if (_currentSpeed > _targetSpeed)
            _currentSpeed = MathF.Max(_currentSpeed - _accelerationDown * dt, _targetSpeed);
        // Eases by at most 5 a second: a boost from 1 to 1.5 takes a tenth of a second.
        _currentSpeedBoostCoef = MathUtil.MoveTowards(_currentSpeedBoostCoef, _speedBoostCoef, 5f * dt);
        // A speed of 20 with a boost of 1.5 and a health coefficient of 0.8 gives 24, and 7.2 with
        // the off-road factor of 0.3. The cheat speed is added before that factor and so is
        // reduced with the rest.
        float end = _cheatSpeedToAdd + _hpSpeedCoef * _speedCoef * _currentSpeed * _currentSpeedBoostCoef;
        if (_isMovingOffRoad) end *= _speedCoefOffRoad;
        // Slow-downs stack: the car may stop, never drive backwards.
        _endSpeed = MathF.Max(end, 0f);
        _oldSpeed = _endSpeed;
    }

    // ---- physics step --------------------------------------------------------------------------

    protected override void EveryPhysicsStep()
    {
        if (_moveState == MoveState.None || _rigidbody is null) return;
        // The order counts: the position is measured before the state logic uses it, and the
        // wheels compare with the heading of the previous step before HandleMoveState overwrites
        // it.
        CalculateCurrentLinePositionInfo();
        RotateWheels();
        HandleMoveState();
        if (_checkForCollisionFXDelay.IsElapsed) OnCollisionFXCheck();
    }

    void CalculateCurrentLinePositionInfo()
    {
        if (_activeSpline is null || _activeSegment is null) return;
        var sample = _activeSpline.Project(Transform.Position);
        // The inverse rotation takes the car's offset into the road's frame, so X is the distance
        // across the road whichever way the road points.
        var local = Vector3.Transform(Transform.Position - sample.Position, Quaternion.Inverse(sample.Rotation));
        // Needs the previous offset, so it comes before that is overwritten.
        _splineXOffsetDelta = local.X - _middleLineLocalOffset.X;
        _middleLineLocalOffset = new Vector2(local.X, local.Y);
        _splineOffsetCurrent = new Vector3(local.X, local.Y, 0f);
        _distanceToMiddleLine = Vector3.Distance(sample.Position, Transform.Position);
        // With the default half width the car counts as off the road when it is more than 7 from
        // the middle line.
        _isMovingOffRoad = _distanceToMiddleLine > (_environment?.LeftToCenterLineDistance ?? 3.5f) + 3.5f;
        _distanceFromSegmentStart = _activeSegment.GetLength() * (float)sample.Percent;
    }

    void HandleMoveState()
    {
        float step = Time.PhysicsStep;
        switch (_moveState)
        {
            case MoveState.DefaultSplineFollow:
            {
                DefaultSplineFollow(_endSpeed, _splineOffsetTarget, out var moveDirection);
                var shared = _sharedSettings;
                // A dot product near 1 means that the car goes straight on, and it falls as the
                // aim turns away from the last heading; 30 degrees gives about 0.87. Marks need
                // both the speed and a sharp enough turn.
                bool hardTurn = SpeedWithCoef > shared.TireControlTrailsActiveFromSpeed
                    && Vector3.Dot(moveDirection, _oldCarForward) < shared.TireControlTrailsDotValueToActivate;
                _view?.SetStopTireTrails(hardTurn);
                break;
            }
            case MoveState.OilTrapNoControl:
                MoveAhead(_endSpeed);
                // The car has slid in this step already, so steering returns in the next one. Even
                // a slide time of 0 lasts one step.
                if (_oilLostControlLeftSeconds > 0f) _oilLostControlLeftSeconds -= step;
                if (_oilLostControlLeftSeconds <= 0f) ChangeMoveState(MoveState.DefaultSplineFollow);
                break;
            case MoveState.PitStopArrive:
                PitStopArrive(step);
                break;
            case MoveState.FinishedRaceStopping:
                // Falls steadily from 1 to 0 and scales the speed, so the car rolls out along the
                // road. The state does not change when it has stopped.
                _stopPointSpeedCoef = MathUtil.MoveTowards(_stopPointSpeedCoef, 0f, _finishLineAccelerationDownSpeed * step);
                DefaultSplineFollow(_endSpeed * _stopPointSpeedCoef, _splineOffsetTarget, out _);
                break;
        }
        _oldCarForward = Transform.Forward;
        _lastRigidbodyPosition = Transform.Position;
    }

    void PitStopArrive(float step)
    {
        if (MathF.Abs(_splineOffsetStopZoneCurrent.X - _splineOffsetStopZoneTarget.X) > 0.01f)
        {
            // Moves the car's sideways offset over to that of the bay, 10 units a second, instead
            // of turning straight at it.
            _splineOffsetStopZoneCurrent.X = MathUtil.MoveTowards(_splineOffsetStopZoneCurrent.X, _splineOffsetStopZoneTarget.X, 10f * step);
            DefaultSplineFollow(_endSpeed, _splineOffsetStopZoneCurrent, out _);
        }
        // Without a bay the distance is 0, which counts as arrived.
        float d = _pitStopZone is null ? 0f : HorizontalDistance(_pitStopZone.Position, Transform.Position);
        // The approach goes on while the car is more than 0.2 away and is not getting farther off.
        // The second test ends it when a fast car has passed the bay without coming within 0.2.
        if (d > 0.2f && d <= _stopPointLeftDistanceXZ)
        {
            // Chosen so that the product with _endSpeed is 5: at 20 the factor heads for 0.25. The
            // check avoids a division by zero for a car at rest.
            float wanted = _endSpeed > 0f ? 5f / _endSpeed : 0f;
            _stopPointSpeedCoef = MathUtil.MoveTowards(_stopPointSpeedCoef, wanted, _pitStopLineAccelerationDownSpeed * step);
            DefaultSplineFollow(_endSpeed * _stopPointSpeedCoef, _splineOffsetStopZoneCurrent, out _);
            _stopPointLeftDistanceXZ = d;
        }
        else
        {
            // The state is left before the signal, so a listener can set a new state without
            // having it overwritten here.
            ChangeMoveState(MoveState.None);
            if (_currentCarStopPoint is { } stopPoint) OnStopPointReached.Raise(stopPoint);
        }
    }

    /// <summary>
    /// Leaves out height, because the car's origin and the bay's may lie at different levels.
    /// </summary>
    static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X, z = a.Z - b.Z;
        return MathF.Sqrt(x * x + z * z);
    }

    void DefaultSplineFollow(float speed, Vector3 targetOffset, out Vector3 moveDirection)
    {
        moveDirection = Transform.Forward;
        if (_activeSpline is null || _rigidbody is null) return;
        var projected = _activeSpline.Project(Transform.Position);
        // Also reports the distance really covered, which is shorter than asked near the end of
        // the spline. With 1 of the 3 units left here, the aim point lies 2 units into the next
        // segment.
        double percent = _activeSpline.Travel(projected.Percent, LOOK_AHEAD, out float travelled);
        if (percent >= 1.0)
        {
            // Remembered because the road replaces _activeSegment and _activeSpline during the
            // signal; comparing afterwards shows whether a new segment came.
            var before = _activeSegment;
            OnActiveSegmentReachedEnd.Raise(this);
            if (_activeSpline is null || _activeSegment is null)
            {
                // No road left: hold still this step.
                HoldStill();
                return;
            }
            // A new segment continues the look-ahead from its start; without one the car aims at its own end.
            percent = _activeSegment != before ? _activeSpline.Travel(0.0, MathF.Abs(LOOK_AHEAD - travelled), out _) : 1.0;
        }
        var sample = _activeSpline.Evaluate(percent);
        // The sideways offset is added at the aim point, so the car drifts towards its line while
        // moving on and does not jump across.
        var target = sample.Position + Vector3.Transform(targetOffset, sample.Rotation);
        var toTarget = target - Transform.Position;
        // Normalizing a vector of length zero would give NaN, so a car that is on its target keeps
        // its rotation.
        moveDirection = toTarget.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(toTarget);
        var wanted = moveDirection == Vector3.Zero ? Transform.Rotation : MathUtil.LookRotation(moveDirection, projected.Up);
        float stepTime = Time.PhysicsStep;
        // The step ends at the target at most, and a negative speed counts as 0.
        var newPosition = MathUtil.MoveTowards(Transform.Position, target, MathF.Max(speed, 0f) * stepTime);
        // Turns a share of the way in each step: with steps of 0.02 seconds that is a fifth of the
        // remaining angle.
        var newRotation = MathUtil.Slerp(Transform.Rotation, wanted, 10f * stepTime);
        MoveBody(newPosition, newRotation, stepTime);
    }

    void MoveBody(Vector3 newPosition, Quaternion newRotation, float stepTime)
    {
        // Callers have made sure that there is a body.
        var body = _rigidbody!;
        if (body.IsKinematic)
        {
            // A kinematic body does not follow velocities and is moved to the pose directly. A
            // dynamic one gets a velocity below, so it still reacts to collisions.
            body.MoveTo(newPosition);
            body.TurnTo(newRotation);
            return;
        }
        // The velocity that covers the way in exactly one physics step.
        var velocity = (newPosition - Transform.Position) / stepTime;
        // Damps vertical movement so that the car does not hop: with steps of 0.02 seconds a fifth
        // of it is removed.
        velocity.Y = MathUtil.Lerp(velocity.Y, 0f, MathUtil.Clamp01(10f * stepTime));
        body.Velocity = velocity;
        RotateRigidbodyWithTorque(newRotation);
    }

    void HoldStill()
    {
        if (_rigidbody is null) return;
        // A kinematic body stays put when it is not moved, so only a dynamic one has speed to take
        // away.
        if (!_rigidbody.IsKinematic)
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    void RotateRigidbodyWithTorque(Quaternion targetRotation)
    {
        var body = _rigidbody!;
        var delta = Quaternion.Normalize(targetRotation * Quaternion.Inverse(Transform.Rotation));
        // A quaternion and its negative describe the same rotation. Making W positive picks the
        // shorter way round, so the car turns 10 degrees and not 350.
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        // W is the cosine of half the angle: 0.966 stands for about 30 degrees. The clamp guards
        // against rounding just beyond 1, for which Acos gives NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f)) * MathUtil.Rad2Deg;
        if (angle > 180f) angle -= 360f;
        if (MathUtil.Approximately(angle, 0f))
        {
            body.AngularVelocity = Vector3.Zero;
            return;
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        // For a tiny turn the axis has almost no length and cannot be normalized, so the vertical
        // axis takes its place.
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        // Passes on the difference between the spin needed to finish the turn in one step and the
        // spin the body has. A turn of 3 degrees in 0.02 seconds needs about 2.6 radians a second.
        body.ChangeAngularVelocity(axis * (angle * MathUtil.Deg2Rad) / Time.PhysicsStep - body.AngularVelocity);
    }

    void MoveAhead(float speed)
    {
        var body = _rigidbody!;
        float stepTime = Time.PhysicsStep;
        // Aims along the car's own heading and ignores the road, which is what makes an oiled car
        // leave a bend.
        var target = Transform.Position + Vector3.Transform(new Vector3(0f, 0f, 5f), Transform.Rotation);
        var newPosition = MathUtil.MoveTowards(Transform.Position, target, MathF.Max(speed, 0f) * stepTime);
        if (body.IsKinematic)
        {
            body.MoveTo(newPosition);
            return;
        }
        var velocity = (newPosition - Transform.Position) / stepTime;
        velocity.Y = MathUtil.Lerp(velocity.Y, 0f, MathUtil.Clamp01(10f * stepTime));
        body.Velocity = velocity;
        // Lets the spin die away over several steps, so a hit on the oil can still turn the car
        // for a moment.
        body.AngularVelocity = Vector3.Lerp(body.AngularVelocity, Vector3.Zero, MathUtil.Clamp01(10f * stepTime));
    }

    // ---- states --------------------------------------------------------------------------------

    public void ChangeMoveState(MoveState newState)
    {
        var old = _moveState;
        _moveState = newState;
        // Leaving the oil is handled before entering the new state, so changing from oil to oil
        // leaves the trails on.
        if (old == MoveState.OilTrapNoControl) _view?.SetOilTireTrails(false);
        switch (newState)
        {
            case MoveState.OilTrapNoControl:
                // Steering afterwards starts from where the car really is and not from where it
                // was aimed before.
                RecalculateLinePivotOffsetX();
                _view?.SetOilTireTrails(true);
                break;
            case MoveState.FinishedRaceStopping:
                RecalculateLinePivotOffsetX();
                _view?.SetStopTireTrails(true);
                break;
            case MoveState.DefaultSplineFollow:
            case MoveState.PitStopArrive:
                RecalculateLinePivotOffsetX();
                break;
        }
        // Raised after the new state is stored, so listeners that read MoveState see it. Setting
        // the same state again also raises it.
        OnMoveStateChanged.Raise(newState, old);
    }

    /// <summary>An oil splash: the car slides straight on for a while (a control of 0 or less gives no slide).</summary>
    public void OnOilTrapped(float lostControlValue)
    {
        // A car that is already sliding, entering a pit or braking ignores the splash, so a second
        // one does not lengthen the slide.
        if (_moveState != MoveState.DefaultSplineFollow) return;
        float control = ControlParameter;
        if (!(control > 0f)) return;
        // Better control shortens the slide: a value of 1.5 lasts 1.5 seconds at a control of 1
        // and 1.2 seconds at 1.25.
        _oilLostControlLeftSeconds = lostControlValue / control;
        ChangeMoveState(MoveState.OilTrapNoControl);
    }

    // ---- wheels --------------------------------------------------------------------------------

    void RotateWheels()
    {
        float step = Time.PhysicsStep;
        // The heading change since the last step, enlarged so that it can be seen: 1 degree times
        // 7 gives 7 degrees of steering.
        float target = MathUtil.SignedAngle(_oldCarForward, Transform.Forward, Vector3.UnitY) * _currentWheelTurnRotateCoef;
        // Closes part of the gap in each step, half of it with steps of 0.02 seconds, so the
        // wheels do not jitter.
        _wheelTurnRotationDegrees += (target - _wheelTurnRotationDegrees) * MathUtil.Clamp01(_wheelTurnLerp * step);
        if (_currentSpeed > 0f) UpdateWheels(addSpin: true);
    }

    void UpdateWheels(bool addSpin)
    {
        for (int i = 0; i < _wheels.Length; i++)
        {
            var wheel = _wheels[i];
            // Adds degrees of spin by distance rolled: 10 units times 1.5 turn the wheel by 15
            // degrees.
            if (addSpin) _wheelMovementRotations[i] += Vector3.Distance(wheel.Position, _wheelsOldPosition[i]) * _wheelRotateCoef;
            // Sets the rotation from the summed angle instead of turning further, which also
            // clears the steering of the last step. The steering below therefore has to be put on
            // again each time.
            wheel.LocalRotation = MathUtil.AngleAxis(_wheelMovementRotations[i], Vector3.UnitX);
            if (_rotateWheelsSet.Contains(wheel))
                wheel.Rotation = MathUtil.AngleAxis(_wheelTurnRotationDegrees, Vector3.UnitY) * wheel.Rotation;
            _wheelsOldPosition[i] = wheel.Position;
        }
    }

    /// <summary>
    /// Straightens the steered wheels but keeps their spin angle.
    /// </summary>
    public void ResetWheelsRotation()
    {
        _wheelTurnRotationDegrees = 0f;
        UpdateWheels(addSpin: false);
    }

    // ---- stop points and rounds ----------------------------------------------------------------

    public void SetCarStopPoint(CarStopPoint? stopPoint)
    {
        // The brake factor is reset before the null check, so passing null also releases a car
        // from braking.
        _stopPointSpeedCoef = 1f;
        _stopPointLeftDistanceXZ = 0f;
        if (stopPoint is null) return;
        if (stopPoint is PitStop pit)
        {
            var bay = pit.GetFreePitStopZone(true);
            // A running nitro is ended even when no bay is free; in that case the car goes on in
            // its present state.
            ForceStopAndReloadNitro();
            if (bay is null) return;
            _pitStopZone = bay;
            // Measured now so that the first approach step has a distance to compare with. Left at
            // 0, it would make the car count as arrived at once.
            _stopPointLeftDistanceXZ = HorizontalDistance(bay.Position, Transform.Position);
            _currentCarStopPoint = pit;
            if (_activeSpline is not null)
            {
                var sample = _activeSpline.Project(bay.Position);
                var local = Vector3.Transform(bay.Position - sample.Position, Quaternion.Inverse(sample.Rotation));
                // The bay's place across the road, in the same frame as the steering offset, so
                // PitStopArrive can follow the spline with it.
                _splineOffsetStopZoneTarget = new Vector3(local.X, 0f, 0f);
            }
            _splineOffsetStopZoneCurrent = _splineOffsetCurrent;
            SetKinematic(true);
            _view?.SetTransparent(true);
            ChangeMoveState(MoveState.PitStopArrive);
            OnPitStopArriveStart.Raise();
        }
        else if (stopPoint is Finish finish)
        {
            // A car that finished already is not counted again.
            if (_finishedRace) return;
            // Set before the signals, so a handler that sends the car to the finish again meets
            // the check above.
            _finishedRace = true;
            ForceStopAndReloadNitro();
            ChangeMoveState(MoveState.FinishedRaceStopping);
            OnFinishedRace.Raise(this);
            OnStopPointReached.Raise(finish);
            _owner?.OnFinishLinePassed(finish);
        }
    }

    /// <summary>The car has stopped in its bay: it stands still until the race goes on.</summary>
    public void OnPrepareEnter()
    {
        SetKinematic(true);
        ChangeMoveState(MoveState.None);
        // The car has to accelerate from rest when the race goes on. _targetSpeed is not touched
        // here, and ContinueRace sets it.
        _currentSpeed = 0f;
        _view?.SetTransparent(false);
        // Ends the bonus of the round just driven. One bought between this call and ContinueRace
        // counts for the next round.
        RestoreHealth();
    }

    public void ContinueRace()
    {
        // Has to come before LeaveCarStopPoint, which makes the car kinematic again while it
        // leaves a pit.
        MakeCarInvulnerable(false);
        ApplyRoundHealthBonus();
        LeaveCarStopPoint();
        ChangeMoveState(MoveState.DefaultSplineFollow);
        // Read at this point, so speed items that were bought or removed during the stop count
        // from here on.
        _targetSpeed = GetRuntimeParameter(MainParameterType.Speed);
    }

    public void LeaveCarStopPoint()
    {
        if (_currentCarStopPoint is { } stopPoint)
        {
            stopPoint.OnCarStartLeave(this);
            if (stopPoint is PitStop)
            {
                SetKinematic(true);
                _view?.SetTransparent(true);
                // Ends a wait still running from an earlier stop, which would otherwise make the
                // car solid too soon.
                CoroutineHelper.Stop(this, ref _leavePitRoutine);
                _leavePitRoutine = CoroutineHelper.WaitForAction(this, _leavePitDone ??= LeftPit, 1.35f, true);
            }
        }
        // Cleared for each kind of stop point, so a second call has no stop point to leave.
        _currentCarStopPoint = null;
    }

    void LeftPit()
    {
        _leavePitRoutine = null;
        MakeCarInvulnerable(false);
        _view?.SetTransparent(false);
    }

    /// <summary>
    /// Works through the kinematic flag. Switching it off also clears both velocities, so the car
    /// does not shoot off with old motion; SetKinematic changes the flag alone.
    /// </summary>
    public void MakeCarInvulnerable(bool active)
    {
        if (_rigidbody is null) return;
        _rigidbody.IsKinematic = active;
        if (!active)
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    public void SetKinematic(bool active)
    {
        if (_rigidbody is not null) _rigidbody.IsKinematic = active;
    }

    /// <summary>Cancels a running nitro (the nitro skill takes its boost back and reloads).</summary>
    public void ForceStopAndReloadNitro() => StopNitroSkill();

    partial void StopNitroSkill();

    partial void OnCollisionFXCheck();

    // ---- other helpers -------------------------------------------------------------------------

    public void TeleportTo(Transform point, Quaternion localRotation, bool resetWheelRotation)
    {
        var rotation = point.Rotation * localRotation;
        Transform.SetPositionAndRotation(point.Position, rotation);
        // The body is moved along with the transform, so the physics does not go on from the old
        // place.
        _rigidbody?.MoveTo(point.Position);
        _rigidbody?.TurnTo(rotation);
        if (resetWheelRotation) ResetWheelsRotation();
    }

    /// <summary>
    /// Takes the rotation from the point but leaves the car where it is.
    /// </summary>
    public void RotateCarUnder(Transform point, Quaternion deltaRotation)
    {
        Transform.Rotation = point.Rotation * deltaRotation;
        _rigidbody?.TurnTo(Transform.Rotation);
    }

    public void Hide() => SceneObject.SetActive(false);
}
