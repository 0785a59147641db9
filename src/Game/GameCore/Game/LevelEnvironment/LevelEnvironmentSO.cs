using Engine;
using Engine.Content;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>Settings shared by the levels' roads.</summary>
public sealed class LevelEnvironmentSharedSO : IValidated
{
    /// <summary>Grid: distance of the front row behind the start line.</summary>
    public float StartLineOffsetZ = 1f;

    /// <summary>Grid: distance between rows.</summary>
    public float BetweenCarsLineOffsetZ = 1.5f;

    /// <summary>Slack of the stop-point spacing rule.</summary>
    public float DistanceOffsetForCarStopPointError = 100f;

    /// <summary>No prop within this distance of a stop point.</summary>
    public float DontSpawnPropsNearStopPointOffset = 5f;

    /// <summary>Distance of the first prop position from a segment's start.</summary>
    public float SpawnPropsSegmentStartOffset = 5f;

    public PropSO? TokenPropPrefab;
    public PropSO? CoinPropPrefab;

    public void Validate(ValidationReport report)
    {
        report.AtLeast(nameof(StartLineOffsetZ), StartLineOffsetZ, 0f);
        report.AtLeast(nameof(BetweenCarsLineOffsetZ), BetweenCarsLineOffsetZ, 0f);
        report.AtLeast(nameof(DistanceOffsetForCarStopPointError), DistanceOffsetForCarStopPointError, 0f);
        report.AtLeast(nameof(DontSpawnPropsNearStopPointOffset), DontSpawnPropsNearStopPointOffset, 0f);
        report.AtLeast(nameof(SpawnPropsSegmentStartOffset), SpawnPropsSegmentStartOffset, 0f);
        if (TokenPropPrefab is null) report.Error(nameof(TokenPropPrefab), "must name the token prop");
        if (CoinPropPrefab is null) report.Error(nameof(CoinPropPrefab), "must name the coin prop");
    }
}

/// <summary>The authored values of one level's road (copied into its <see cref="LevelEnvironment"/>), with the
/// environment's look: colours, fog and scenery.</summary>
public sealed class LevelEnvironmentSO : IValidated
{
    public int RoadLinesCount = 5;
    public float LeftToCenterLineDistance = 3.5f;
    public LevelEnvironmentSharedSO? Shared;
    public CostsSharedSO? CostsShared;

    /// <summary>Element 0 is the start segment.</summary>
    public List<RoadSegmentSO> RoadSegments = new();

    /// <summary>Colour of the camera background and of the fog.</summary>
    public Color BackgroundColor = new(0.7f, 0.86f, 0.97f);

    public StopPointSO? StartLine;
    public StopPointSO? PitStop;
    public StopPointSO? Finish;

    public float SpawnStopPointIfStageSumLength = 1080f;
    public int TotalPitStopPoints = 3;
    public float SpawnRewardPropsXOffsetRoadCoef = 0.7f;
    public float SpawnRewardPropsDistanceBetween = 300f;
    public List<PropsPlacementSO> DefaultPropsPlacements = new();

    /// <summary>Start slots row by row of <see cref="RoadLinesCount"/> lanes; true marks a slot that gets a car.</summary>
    public bool[] SpawnPositionsCar = [];

    public Color GroundColor = new(0.45f, 0.75f, 0.35f);
    public SceneryKinds Scenery = SceneryKinds.Trees;
    public Color SceneryTint = new(0.3f, 0.65f, 0.3f);

    /// <summary>Fog from this distance to the end distance, in the background colour.</summary>
    public float FogStart = 60f;
    public float FogEnd = 160f;

    public void Validate(ValidationReport report)
    {
        if (RoadLinesCount < 3 || RoadLinesCount % 2 == 0) report.Error(nameof(RoadLinesCount), $"is {RoadLinesCount}, must be odd and at least 3");
        report.AtLeast(nameof(LeftToCenterLineDistance), LeftToCenterLineDistance, 0.5f);
        if (Shared is null) report.Error(nameof(Shared), "must name the shared road settings");
        if (CostsShared is null) report.Error(nameof(CostsShared), "must name the shared costs");
        report.NotEmpty(nameof(RoadSegments), RoadSegments);
        for (int i = 0; i < RoadSegments.Count; i++)
            if (RoadSegments[i] is null) report.Error($"{nameof(RoadSegments)}[{i}]", "must name a segment");
        if (StartLine is null) report.Error(nameof(StartLine), "must name the start line");
        if (PitStop is null) report.Error(nameof(PitStop), "must name the pit stop");
        if (Finish is null) report.Error(nameof(Finish), "must name the finish");
        report.AtLeast(nameof(SpawnStopPointIfStageSumLength), SpawnStopPointIfStageSumLength, 0f);
        report.AtLeast(nameof(TotalPitStopPoints), TotalPitStopPoints, 0);
        report.InRange(nameof(SpawnRewardPropsXOffsetRoadCoef), SpawnRewardPropsXOffsetRoadCoef, 0f, 1f);
        report.AtLeast(nameof(SpawnRewardPropsDistanceBetween), SpawnRewardPropsDistanceBetween, 1f);
        report.NotEmpty(nameof(DefaultPropsPlacements), DefaultPropsPlacements);
        int cars = 0;
        foreach (bool slot in SpawnPositionsCar) if (slot) cars++;
        if (cars == 0) report.Error(nameof(SpawnPositionsCar), "must mark at least one start slot");
        if (PitStop is { } pit && pit.Bays.Count < cars)
            report.Error(nameof(PitStop), $"has {pit.Bays.Count} bays for {cars} cars");
        report.AtLeast(nameof(FogEnd), FogEnd, FogStart);
        if (RoadSegments.Count > 0 && RoadSegments[0] is { } first && first.StopPoints.Count == 0)
            report.Error($"{nameof(RoadSegments)}[0]", "the start segment needs a stop point for the start line");
        else if (RoadSegments.Count > 0 && !RoadSegments.Contains(null!) && Shared is { } shared
            && !LevelEnvironment.PlanRace(RoadSegments, SpawnStopPointIfStageSumLength, shared.DistanceOffsetForCarStopPointError, TotalPitStopPoints, new List<RoadSpawnStopPointInfo>(), out _))
            report.Error(nameof(RoadSegments), $"cannot be planned: no finish after {TotalPitStopPoints} pit stops within {RoadSegments.Count * LevelEnvironment.PLAN_SEGMENTS_PER_TEMPLATE} segments (stop points that may become the finish are needed)");
    }
}
