/*
 * Small experiments in moving things by physics and along splines: a smoothed camera, bodies
 * steered by velocity, torque or direct moves, and an endless road. In the road pair, followers
 * raise one static signal when they run out of spline, and a connector answers by handing them a
 * segment through UpdateActiveRoadSegment and placing the next one. Followers pick their segment
 * up during that raise, so the connector must be subscribed before it. The other components work
 * alone and read their public fields as settings.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Splines;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>A follow camera smoothed with a critically damped spring.</summary>
public sealed class TestCamera : Component
{
    public Transform? _target;
    public float _lerp = 35f;
    /// <summary>
    /// Carried from frame to frame by SmoothDamp; clearing it would restart the smoothing from
    /// rest.
    /// </summary>
    Vector3 _velocity;

    protected override void AfterFrame()
    {
        if (_target is null) return;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, _target.Position, ref _velocity, _lerp, float.PositiveInfinity, Time.DeltaTime);
    }
}

/// <summary>A body driven to a point by velocity, turning either by torque or kinematically.</summary>
public sealed class TestRidigbody : Component
{
    Body? _rb;
    public float _speed, _rotateLerp;
    public float _toqueCatchUp = 1f;
    public Vector3 _targetPos;
    public float _rotateDirectionSpeed;
    public bool _useNewMethod;
    Vector3 _oldPos;
    Vector3 _testDirection = Vector3.UnitZ;

    public Vector3 OldPosition => _oldPos;

    protected override void WhenCreated() => _rb = GetComponent<Body>();

    protected override void EveryPhysicsStep()
    {
        if (_rb is null) return;
        _oldPos = Transform.Position;
        // Asks for the whole remaining way within one DeltaTime: 1 unit left at 0.02 s gives 50
        // units per second.
        _rb.Velocity = (_targetPos - Transform.Position) / Time.DeltaTime;
        // The aim starts from the body's present forward, so it keeps running ahead and the body
        // goes on turning; the angle is degrees per physics step, not per second.
        _testDirection = Vector3.Transform(Transform.Forward, MathUtil.AngleAxis(_rotateDirectionSpeed, Vector3.UnitY));
        var wanted = MathUtil.LookRotation(_testDirection, Vector3.UnitY);
        if (_useNewMethod) RotateMethod(wanted);
        else RotateDefault(wanted);
    }

    void RotateMethod(Quaternion wanted)
    {
        var delta = Quaternion.Normalize(wanted * Quaternion.Inverse(Transform.Rotation));
        // A quaternion and its negative are the same rotation; a non-negative W picks the shorter
        // way round, at most 180 degrees.
        if (delta.W < 0f) delta = -delta;
        // The clamp keeps rounding from pushing W past 1, where Acos returns NaN. A W of 0.7071
        // gives 2 * 45 = 90 degrees.
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f)) * MathUtil.Rad2Deg;
        if (angle > 180f) angle -= 360f;
        // Without a turn the axis below has no length, and normalizing it would put NaN into the
        // body.
        if (MathUtil.Approximately(angle, 0f))
        {
            _rb!.AngularVelocity = Vector3.Zero;
            return;
        }
        var axis = Vector3.Normalize(new Vector3(delta.X, delta.Y, delta.Z));
        // The speed that closes the angle in one step, less the present spin, so only the
        // difference is passed on. With 90 degrees, a 0.02 s step and a catch-up of 1, the wanted
        // speed is 1.571 / 0.02, about 78.5 radians per second.
        _rb!.ChangeAngularVelocity(axis * (angle * MathUtil.Deg2Rad) / Time.PhysicsStep * _toqueCatchUp - _rb.AngularVelocity);
    }

    void RotateDefault(Quaternion wanted) => _rb!.TurnTo(wanted);
}

/// <summary>A body moved at a constant velocity.</summary>
public sealed class TestRidigbodyVelocity : Component
{
    Body? _rb;
    public float _speed;
    public float _rotateLerp;
    public Vector3 _moveDirection;

    protected override void WhenCreated() => _rb = GetComponent<Body>();

    protected override void EveryPhysicsStep()
    {
        if (_rb is not null) _rb.Velocity = _moveDirection * _speed / Time.DeltaTime;
    }
}

/// <summary>Follows an endless chain of road segments by velocity, asking for the next one at each end.</summary>
public sealed class SplineFollowCustom : Component
{
    /// <summary>
    /// Static, so a listener hears the followers of every connector and has to tell them apart by
    /// the argument.
    /// </summary>
    public static readonly Signal<SplineFollowCustom> OnActiveSegmentReachedEnd = new();

    public float _moveSpeed = 10f;
    public Vector3 _offset;
    Body? _rb;
    RoadSegment? _activeSegment;
    Spline? _activeSpline;
    public float _newSplineStartTravelDistance;

    public RoadSegment? ActiveRoadSegment => _activeSegment;

    protected override void WhenStarted() => StartRoutine(Begin());

    /// <summary>
    /// The one-frame wait lets connectors that start in the same frame subscribe first. This
    /// request is made once: without an answer the follower has no spline and stays idle.
    /// </summary>
    IEnumerator Begin()
    {
        _rb = GetComponent<Body>();
        yield return null;
        OnActiveSegmentReachedEnd.Raise(this);
    }

    public void UpdateActiveRoadSegment(RoadSegment? segment)
    {
        _activeSegment = segment;
        _activeSpline = segment?.Spline;
    }

    protected override void EveryPhysicsStep()
    {
        if (_activeSpline is null || _rb is null) return;
        var projected = _activeSpline.Project(Transform.Position);
        // Aims 3 units ahead of the nearest point on the spline; near the end, travelled comes
        // back shorter than that.
        double percent = _activeSpline.Travel(projected.Percent, 3f, out float travelled);
        if (percent >= 1.0)
        {
            OnActiveSegmentReachedEnd.Raise(this);
            // The raise may have swapped the spline or cleared it, so it is checked again before
            // use.
            if (_activeSpline is null) return;
            // Spends the rest of the look-ahead on the new segment: with 1.2 units travelled on
            // the old one, the aim lies 1.8 units into the new one.
            percent = _activeSpline.Travel(0.0, MathF.Abs(3f - travelled), out _);
        }
        MoveToTargetPercent(percent, projected.Up);
    }

    void MoveToTargetPercent(double percent, Vector3 up)
    {
        float step = Time.PhysicsStep;
        var sample = _activeSpline!.Evaluate(percent);
        var target = sample.Position + Vector3.Transform(_offset, sample.Rotation);
        var toTarget = target - Transform.Position;
        // At the target there is no direction to normalize, so the body keeps its earlier
        // velocity.
        if (toTarget.LengthSquared() < 1e-10f) return;
        var direction = Vector3.Normalize(toTarget);
        var velocity = direction * _moveSpeed;
        // Damps climbing and falling: at a 0.02 s step the factor is 0.2, so 80 percent of the
        // vertical speed remains.
        velocity.Y = MathUtil.Lerp(velocity.Y, 0f, MathUtil.Clamp01(10f * step));
        _rb!.Velocity = velocity;
        _rb.TurnTo(MathUtil.Slerp(Transform.Rotation, MathUtil.LookRotation(direction, up), 10f * step));
    }
}

/// <summary>Places segments one after another for <see cref="SplineFollowCustom"/> followers and drops the old ones.</summary>
public sealed class SplinesConnector : Component
{
    public RoadSegmentSO? _segmentPrefab;
    public RoadSegment? _curRoad, _prevRoad, _nextRoad;
    /// <summary>
    /// Kept in driving order, since trailing followers find their next segment by index; hidden
    /// segments stay listed.
    /// </summary>
    readonly List<RoadSegment> _roadSegments = new();
    Action<SplineFollowCustom>? _onEndReached;

    public IReadOnlyList<RoadSegment> RoadSegments => _roadSegments;

    protected override void WhenStarted()
    {
        if (_curRoad is null && _segmentPrefab is not null) _curRoad = Place(Vector3.Zero, Quaternion.Identity);
        if (_curRoad is not null) _roadSegments.Add(_curRoad);
        // The signal outlives this component, so the delegate is kept for WhenDestroyed to remove.
        SplineFollowCustom.OnActiveSegmentReachedEnd.Add(_onEndReached ??= OnEndReached, this);
        if (_nextRoad is null) CreateNextRoadSegment();
    }

    protected override void WhenDestroyed() => SplineFollowCustom.OnActiveSegmentReachedEnd.Remove(_onEndReached);

    /// <summary>
    /// Needs _segmentPrefab set; callers check it first.
    /// </summary>
    RoadSegment Place(Vector3 position, Quaternion rotation)
    {
        var segment = _segmentPrefab!.Template.Instantiate(position, rotation).GetComponent<RoadSegment>()!;
        segment.OnReused();
        return segment;
    }

    public void CreateNextRoadSegment()
    {
        if (_curRoad is null || _segmentPrefab is null) return;
        // The end pose of the current spline becomes the pose of the next segment, which joins the
        // two.
        var end = _curRoad.Spline.Evaluate(1.0);
        _nextRoad = Place(end.Position, end.Rotation);
        _roadSegments.Add(_nextRoad);
    }

    void OnEndReached(SplineFollowCustom follower)
    {
        // Only a follower leaving the current segment moves the window on. With A, B and C as
        // previous, current and next, it goes to C, A is hidden, B and C move down a place and D
        // is laid after C.
        if (follower.ActiveRoadSegment == _curRoad && _curRoad is not null)
        {
            follower.UpdateActiveRoadSegment(_nextRoad);
            _prevRoad?.SceneObject.SetActive(false);
            _prevRoad = _curRoad;
            _curRoad = _nextRoad;
            CreateNextRoadSegment();
            return;
        }
        // Followers behind the leader, and those without a segment yet, only look theirs up;
        // nothing is placed or hidden.
        follower.UpdateActiveRoadSegment(GetNextRoadSegment(follower.ActiveRoadSegment));
    }

    RoadSegment? GetNextRoadSegment(RoadSegment? road)
    {
        // A follower without a segment starts on the first one; null, for an unlisted road or the
        // last one, leaves it without a spline.
        if (road is null) return _roadSegments.Count > 0 ? _roadSegments[0] : null;
        int i = _roadSegments.IndexOf(road);
        return i >= 0 && i + 1 < _roadSegments.Count ? _roadSegments[i + 1] : null;
    }
}

/// <summary>Places segments of a template from a pool by key: Space adds one, Left Shift moves the last one aside.</summary>
public sealed class SplineTest : Component
{
    public RoadSegmentSO? _segment;
    public Vector3 _offset = new(0f, 0f, 220f);
    int _lastSegmentIndex = -1;
    readonly List<SceneObject> _activeSegments = new();

    public IReadOnlyList<SceneObject> ActiveSegments => _activeSegments;
    public int LastSegmentIndex => _lastSegmentIndex;

    protected override void WhenStarted()
    {
        if (_segment is null) return;
        var pools = PoolManager.instance ?? new SceneObject("PoolManager").AddComponent<PoolManager>();
        pools.CreateScenePool(_segment.Template, 3, Transform, true, 1);
    }

    protected override void EveryFrame()
    {
        if (_segment is null) return;
        // The count before adding sets the place: with the default offset the segments land at Z
        // 0, 220, 440.
        if (Input.GetKeyDown(Key.Space) && PoolManager.instance?.ReuseGameObjectScenePool(_segment.Template, _offset * _activeSegments.Count, Quaternion.Identity) is { } segment)
        {
            _activeSegments.Add(segment);
            _lastSegmentIndex = _activeSegments.Count - 1;
        }
        if (Input.GetKeyDown(Key.LeftShift) && _activeSegments.Count > 0)
            _activeSegments[^1].Transform.Position += new Vector3(-30f, 0f, 0f);
    }
}

/// <summary>A body that slides to a point and back; a pair reports its meeting once.</summary>
public sealed class TriggerTest : Component
{
    public float _speed = 5f;
    public Vector3 _moveOffset;
    /// <summary>
    /// Set by the partner that reported first; it swallows this side's next trigger call, so the
    /// pair logs once.
    /// </summary>
    public bool _ignoreTrigger;
    Body? _rigidbody;
    Vector3 _start, _end;

    protected override void WhenCreated()
    {
        _rigidbody = GetComponent<Body>();
        _start = Transform.Position;
        _end = _start + _moveOffset;
    }

    protected override void EveryPhysicsStep()
    {
        if (_rigidbody is null) return;
        var next = MathUtil.MoveTowards(Transform.Position, _end, _speed * Time.PhysicsStep);
        // MoveTowards lands exactly on _end, so the tiny tolerance is met. The way back is one
        // move straight to _start, not limited by _speed.
        _rigidbody.MoveTo(Vector3.DistanceSquared(Transform.Position, _end) < 0.00001f * 0.00001f ? _start : next);
    }

    protected override void WhenTriggerEnter(Collider other)
    {
        if (_ignoreTrigger)
        {
            _ignoreTrigger = false;
            return;
        }
        var test = other.AttachedBody?.GetComponent<TriggerTest>() ?? other.GetComponent<TriggerTest>();
        if (test is null) return;
        Logger.Info(SceneObject.Name + " enter");
        test._ignoreTrigger = true;
    }
}
