using Engine;
using Engine.Splines;

namespace Roadforge.Game;

public enum RoadStopPointTypes
{
    /// <summary>Decided by where the plan puts it: the start on the first segment, a pit stop or the finish later.</summary>
    StartPitOrFinish = 0,
    Start = 1,
    Pit = 2,
    Finish = 3,
}

/// <summary>A stop point authored on a segment template.</summary>
[Serializable]
public sealed class RoadStopPoint
{
    /// <summary>Distance along the segment.</summary>
    public float DistanceOffsetFromStart;
    public RoadStopPointTypes Type;

    /// <summary>Filled when the segment is placed.</summary>
    [Newtonsoft.Json.JsonIgnore] public SplineSample SplineSample;

    /// <summary>The stop point created on this placement, or none.</summary>
    [Newtonsoft.Json.JsonIgnore] public SceneObject? StopPointInstance;

    public RoadStopPoint Copy() => new() { DistanceOffsetFromStart = DistanceOffsetFromStart, Type = Type };
}

/// <summary>One planned stop point of the race.</summary>
public sealed class RoadSpawnStopPointInfo
{
    /// <summary>The number of the segment, 0 for the first.</summary>
    public int SegmentIndex;

    /// <summary>Never <see cref="RoadStopPointTypes.StartPitOrFinish"/>.</summary>
    public RoadStopPointTypes StopPointType;

    /// <summary>From the start line to this stop point along the road.</summary>
    public float DistanceFromRaceStart;
}
