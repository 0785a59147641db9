using Engine;
using Engine.Rendering;
using Engine.Splines;

namespace Roadforge.Game;

/// <summary>One piece of road: its spline, its authored stop points, the stop points and props created on its
/// current placement, and its length.</summary>
public sealed class RoadSegment : Component
{
    internal RoadSegmentSO? _settings;
    RoadStopPoint[] _roadStopPoints = [];
    readonly List<RoadStopPoint> _createdStopPoints = new(3);
    // Room for the props of a busy placement, so that the sets do not grow mid-race.
    readonly HashSet<SceneObject> _connectedProps = new(32);
    readonly List<SceneObject> _propsBuffer = new(32);
    SplinePath? _spline;
    float _segmentLength;
    bool _subscribedToPropsDisappear;
    Action<SceneObject>? _onPropDisappeared;

    /// <summary>The ground beside the road and the scenery, tinted and filled per environment.</summary>
    internal MeshRenderer? GroundRenderer, SceneryRenderer;

    public Spline Spline => (_spline ??= SceneObject.GetOrAddComponent<SplinePath>()).Spline;

    public RoadSegmentSO? Settings => _settings;

    public int CreatedStopPointsCount => _createdStopPoints.Count;

    public IReadOnlyCollection<SceneObject> ConnectedProps => _connectedProps;

    /// <summary>Sets the authored stop points (copies, so the placements of one template never share records).</summary>
    internal void Setup(RoadSegmentSO settings)
    {
        _settings = settings;
        Spline.SetPoints(settings.Points);
        Spline.Resolution = settings.Resolution;
        _roadStopPoints = new RoadStopPoint[settings.StopPoints.Count];
        for (int i = 0; i < _roadStopPoints.Length; i++) _roadStopPoints[i] = settings.StopPoints[i].Copy();
    }

    protected override void WhenCreated()
    {
        _segmentLength = Spline.Length;
        // Listening from the start, for the whole life of the copy: a copy that started listening when the race
        // gave it its first props would make its listener records then. An idle copy has no props to drop.
        Prop.OnDisappeared.Add(_onPropDisappeared = OnPropDisappeared, this);
        _subscribedToPropsDisappear = true;
        // Room for a stop point placed on the copy in the race.
        Transform.ReserveChildren(Transform.ChildCount + 1);
    }

    protected override void WhenDestroyed()
    {
        if (_subscribedToPropsDisappear) Prop.OnDisappeared.Remove(_onPropDisappeared);
    }

    public float GetLength() => _segmentLength > 0f ? _segmentLength : Spline.Length;

    public RoadStopPoint? GetRoadStopPoint(int index) => index >= 0 && index < _roadStopPoints.Length ? _roadStopPoints[index] : null;

    public RoadStopPoint? TryGetFirstStopPoint() => _roadStopPoints.Length > 0 ? _roadStopPoints[0] : null;

    public float GetPassedDistance(double percent) => (float)(GetLength() * percent);

    /// <summary>Called each time the segment is placed: the authored stop points take their samples on the new pose.</summary>
    public void OnReused()
    {
        var spline = Spline;
        spline.Rebuild();
        if (_segmentLength <= 0f) _segmentLength = spline.Length;
        foreach (var point in _roadStopPoints)
            point.SplineSample = spline.Evaluate(spline.Travel(0.0, point.DistanceOffsetFromStart, out _));
    }

    public void AddCreatedStopPoint(RoadStopPoint stopPoint) => _createdStopPoints.Add(stopPoint);

    public void ConnectProp(SceneObject prop)
    {
        _connectedProps.Add(prop);
        if (_subscribedToPropsDisappear) return;
        Prop.OnDisappeared.Add(_onPropDisappeared ??= OnPropDisappeared, this);
        _subscribedToPropsDisappear = true;
    }

    void OnPropDisappeared(SceneObject prop)
    {
        if (SceneObject.ActiveInHierarchy) _connectedProps.Remove(prop);
    }

    /// <summary>The sample at a distance from the start, or the empty sample when a created stop point lies
    /// strictly within the radius of it.</summary>
    public SplineSample GetSplineSampleOutOfStopPoint(float offsetFromStart, float stopPointIgnoreRadius)
    {
        foreach (var point in _createdStopPoints)
        {
            float o = point.DistanceOffsetFromStart;
            if (offsetFromStart - stopPointIgnoreRadius < o && o < offsetFromStart + stopPointIgnoreRadius) return default;
        }
        return Spline.Evaluate(offsetFromStart / GetLength());
    }

    public void ClearCreatedStopPoints()
    {
        foreach (var point in _createdStopPoints)
        {
            if (point.StopPointInstance is { IsAlive: true } instance) instance.Destroy();
            point.StopPointInstance = null;
        }
        _createdStopPoints.Clear();
    }

    public void ReturnConnectedPropsToPool()
    {
        _propsBuffer.Clear();
        foreach (var prop in _connectedProps) _propsBuffer.Add(prop);
        foreach (var prop in _propsBuffer)
            if (prop.IsAlive) prop.SetActive(false);
        _connectedProps.Clear();
    }

    /// <summary>Back to the pool: stop points destroyed, props returned.</summary>
    public void OnDeactivate()
    {
        ClearCreatedStopPoints();
        ReturnConnectedPropsToPool();
        SceneObject.SetActive(false);
    }
}
