using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;
using Roadforge.Common;

namespace Roadforge.Game;

/// <summary>A trigger on the road that hands a car to the car's own stop-point logic: a pit stop or the finish.</summary>
public abstract class CarStopPoint : Component
{
    protected int _roadSegmentIndex;

    public int RoadSegmentIndex => _roadSegmentIndex;

    public virtual void Init(RoadSegment segment, int roadSegmentIndex) => _roadSegmentIndex = roadSegmentIndex;

    public abstract void OnTriggered(CarController car);

    public abstract void OnCarStartLeave(CarController car);

    protected override void WhenTriggerEnter(Collider other)
    {
        // Car colliders may sit on children: the car is the component on the owning body.
        if (CarController.Of(other) is { } car) OnTriggered(car);
    }
}

/// <summary>Bays where the cars stop for the prepare round. The trigger lies a set distance before the bays.</summary>
public sealed class PitStop : CarStopPoint
{
    public readonly Signal<CarController> OnPlayerCarExit = new();

    public Transform[] _pitStopZones = [];
    public Transform? _view;
    public float _linePositionOffset = 20f;
    bool[] _pitStopZonesIsFree = [];
    HashSet<CarController>? _visitedCars;
    // Game time since the app's start: a double, so the wait measured from it does not round to the clock's size.
    double _playerLeftZoneTimeStamp;
    CarController? _visitedPlayerCar;
    SceneObject? _root;

    public bool IsPlayerAlreadyLeftZone => _playerLeftZoneTimeStamp > 0f;
    public float PlayerLeftZoneSeconds => (float)(Time.TimeSinceStart - _playerLeftZoneTimeStamp);
    public CarController? VisitedPlayerCar => _visitedPlayerCar;

    protected override void WhenCreated() => EnsureState();

    protected override void WhenStarted() => EnsureState();

    void EnsureState()
    {
        if (_pitStopZonesIsFree.Length != _pitStopZones.Length)
        {
            _pitStopZonesIsFree = new bool[_pitStopZones.Length];
            Array.Fill(_pitStopZonesIsFree, true);
        }
        _visitedCars ??= new HashSet<CarController>(10);
        // A bot in a bay listens for the player's leaving: room for one per bay, made with the pit stop.
        OnPlayerCarExit.Reserve(_pitStopZones.Length);
    }

    /// <summary>Makes the root that <see cref="Init"/> moves the model and the trigger under, ahead of the race.</summary>
    internal void PrepareRoot()
    {
        _root ??= new SceneObject("PitStopRoot");
        // The model and the trigger move under it in the race.
        _root.Transform.ReserveChildren(2);
    }

    public override void Init(RoadSegment segment, int roadSegmentIndex)
    {
        base.Init(segment, roadSegmentIndex);
        var spline = segment.Spline;
        var projected = spline.Project(Transform.Position);
        var back = spline.Evaluate(spline.Travel(projected.Percent, -_linePositionOffset, out _));
        var root = _root ?? new SceneObject("PitStopRoot");
        _root = null;
        root.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        _view?.SetParent(root.Transform, keepWorldPose: true);
        Transform.SetParent(root.Transform, keepWorldPose: true);
        // The model keeps its place; the trigger (this object) moves back along the road.
        Transform.SetPositionAndRotation(back.Position, back.Rotation);
    }

    public override void OnTriggered(CarController car)
    {
        EnsureState();
        if (!_visitedCars!.Add(car)) return;
        car.SetCarStopPoint(this);
    }

    /// <summary>The first free bay in bay order, marked busy when asked; none when every bay is taken.</summary>
    public Transform? GetFreePitStopZone(bool setBusy)
    {
        EnsureState();
        for (int i = 0; i < _pitStopZones.Length; i++)
        {
            if (!_pitStopZonesIsFree[i]) continue;
            if (setBusy) _pitStopZonesIsFree[i] = false;
            return _pitStopZones[i];
        }
        return null;
    }

    public void FreePitStopZone(Transform zone)
    {
        int i = IndexOf(zone);
        if (i >= 0) _pitStopZonesIsFree[i] = true;
    }

    public int IndexOf(Transform zone)
    {
        EnsureState();
        return Array.IndexOf(_pitStopZones, zone);
    }

    public override void OnCarStartLeave(CarController car)
    {
        if (car.PitStopLastZone is not { } zone || IndexOf(zone) < 0) return;
        if (car.IsPlayerCar)
        {
            _visitedPlayerCar = car;
            _playerLeftZoneTimeStamp = Time.TimeSinceStart;
            OnPlayerCarExit.Raise(car);
        }
        FreePitStopZone(zone);
    }
}

/// <summary>The finish line: every car that enters is told, and it brakes to a stop behind the line.</summary>
public sealed class Finish : CarStopPoint
{
    public string _cameraPOV = "finish_line";
    public float _cameraPOVChangeTime = 0.5f;

    public override void OnTriggered(CarController car) => car.SetCarStopPoint(this);

    public override void OnCarStartLeave(CarController car) { }

    public void ChangeCameraPOVToFinish(CameraFollower? cameraFollower)
    {
        var rig = cameraFollower ?? CameraFollower.instance;
        if (rig is null) return;
        rig.FollowTarget = Transform;
        rig.ChangePov(_cameraPOV, _cameraPOVChangeTime);
        rig.Transform.TweenRotation(Transform.Rotation, _cameraPOVChangeTime).TiedTo(SceneObject);
    }
}
