/*
 * Runs a match's road as a moving window of pooled segments. Apply copies the level's values; Init
 * then sets the camera colour and fog, plans the stop points through PlanRace, fills the pools and
 * places segments 0 and 1. From then on OnEndReached drives it: when a car leaves _curRoadSegment,
 * CreateNextRoadSegment appends another segment, with its planned stop point first and its props
 * after. Segment numbers are indexes into _createdRoadSegments and are shared with the cars, so a
 * retired entry becomes null instead of being removed. The remaining methods answer questions
 * about grid slots, lanes, the plan and placed splines.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Splines;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The road of one match: plans the whole race from its segment templates, then places segments lazily
/// ahead of the leading car and returns them to their pools behind the last one, with the stop points, props and
/// start grid on them.</summary>
public sealed class LevelEnvironment : Component
{
    /// <summary>The plan gives up after this many segments per template: a template set that never reaches the
    /// finish is an authoring error, not an endless loop.</summary>
    public const int PLAN_SEGMENTS_PER_TEMPLATE = 100;

    public int RoadLinesCount = 5;
    /// <summary>
    /// Sideways distance from the road's centre to an outermost lane; GetLineOffsetX spreads the
    /// lanes evenly between minus and plus this value.
    /// </summary>
    public float LeftToCenterLineDistance = 3.5f;
    public LevelEnvironmentSharedSO _shared = new();
    public CostsSharedSO _costsShared = new();
    public RoadSegmentSO[] _roadSegments = [];
    public Color _backgroundColor = new(0.7f, 0.86f, 0.97f);
    public StopPointSO? _startLinePrefab;
    public StopPointSO? _pitStopPrefab;
    public StopPointSO? _finishPrefab;
    /// <summary>
    /// Target length of a stage between two stop points. PlanRace accepts a stop point once the
    /// stage, plus the shared slack, exceeds it, so stages can come out somewhat shorter.
    /// </summary>
    public float _spawnStopPointIfStageSumLength = 1080f;
    public int _totalPitStopPoints = 3;
    /// <summary>
    /// Share of the lane half-width that reward props may use: 3.5 * 0.7 lets them lie up to 2.45
    /// to either side of the centre.
    /// </summary>
    public float _spawnRewardPropsXOffsetRoadCoef = 0.7f;
    public float _spawnRewardPropsDistanceBetween = 300f;
    public PropsPlacementSO[] _defaultPropsPlacements = [];
    /// <summary>
    /// Indexed as row * RoadLinesCount + lane; ReplaceCarAtRacePosition splits the index back the
    /// same way.
    /// </summary>
    public bool[] _spawnPositionsCar = [];

    // The environment's look.
    public Color _groundColor = new(0.45f, 0.75f, 0.35f);
    public SceneryKinds _scenery = SceneryKinds.Trees;
    public Color _sceneryTint = new(0.3f, 0.65f, 0.3f);
    public float _fogStart = 60f;
    public float _fogEnd = 160f;

    /// <summary>
    /// The furthest segment that a car has entered. Only a car finishing this one extends the road.
    /// </summary>
    RoadSegment? _curRoadSegment;
    /// <summary>
    /// The segment already placed after the current one; null once the current one carries the
    /// finish.
    /// </summary>
    RoadSegment? _nextRoadSegment;
    /// <summary>
    /// Number of the segment to place next. It starts at 1 because Init places segment 0 itself.
    /// </summary>
    int _roadSegmentNextIndex = 1;
    int _firstActiveRoadIndex;
    /// <summary>
    /// Segment number to the count of cars that have driven past its end; it decides when the
    /// oldest segment can be retired.
    /// </summary>
    readonly Dictionary<int, int> _roadSegmentIndexesCarPassed = new();
    Vector3 _startLinePosition;
    float _startLineSegmentOffset;
    /// <summary>
    /// Counts down as pit stops are placed; at 0 a stop point without a fixed kind becomes the
    /// finish.
    /// </summary>
    int _pitStopPointsLeft;
    bool _finishCreated;
    float _lastCreatedSegmentLength;
    readonly List<RoadSegment?> _createdRoadSegments = new();
    readonly List<RoadSpawnStopPointInfo> _roadSpawnStopPoints = new(3);
    /// <summary>
    /// Next entry of the plan that still has to be placed on the road.
    /// </summary>
    int _roadSpawnStopPointIndex;
    /// <summary>
    /// Road length not yet paid for with props. It can go negative, which delays the props of later
    /// segments.
    /// </summary>
    float _spawnRewardPropsDistanceSum;
    float _raceTotalLength;
    PoolManager? _poolManager;
    int _carsCount;
    bool _planComplete;
    Action<CarController>? _onEndReached;

    public float RaceTotalLength => _raceTotalLength;
    /// <summary>
    /// Holds the pit stops and the finish in driving order; the start line is not an entry.
    /// </summary>
    public IReadOnlyList<RoadSpawnStopPointInfo> SpawnStopPointsInfo => _roadSpawnStopPoints;
    public Vector3 StartLinePosition => _startLinePosition;
    /// <summary>
    /// Counts all grid slots, empty ones included; GetTargetCarsCount gives the number of slots
    /// that get a car.
    /// </summary>
    public int SpawnPositionsCount => _spawnPositionsCar.Length;

    /// <summary>The plan reached its finish (false for a template set that cannot end).</summary>
    public bool IsPlanComplete => _planComplete;

    /// <summary>The segments by number; recycled ones are null.</summary>
    public IReadOnlyList<RoadSegment?> CreatedRoadSegments => _createdRoadSegments;

    public int FirstActiveRoadIndex => _firstActiveRoadIndex;

    /// <summary>Copies a level's authored values.</summary>
    public void Apply(LevelEnvironmentSO settings)
    {
        // Init reads these fields for the plan, the pools and the fog, so values applied after it
        // do not reach what it has already built.
        RoadLinesCount = settings.RoadLinesCount;
        LeftToCenterLineDistance = settings.LeftToCenterLineDistance;
        _shared = settings.Shared ?? new LevelEnvironmentSharedSO();
        _costsShared = settings.CostsShared ?? new CostsSharedSO();
        // The arrays are separate from the settings' lists, so adding or removing entries there
        // later leaves this road alone. The elements themselves are still shared.
        _roadSegments = settings.RoadSegments.ToArray();
        _backgroundColor = settings.BackgroundColor;
        _startLinePrefab = settings.StartLine;
        _pitStopPrefab = settings.PitStop;
        _finishPrefab = settings.Finish;
        _spawnStopPointIfStageSumLength = settings.SpawnStopPointIfStageSumLength;
        _totalPitStopPoints = settings.TotalPitStopPoints;
        _spawnRewardPropsXOffsetRoadCoef = settings.SpawnRewardPropsXOffsetRoadCoef;
        _spawnRewardPropsDistanceBetween = settings.SpawnRewardPropsDistanceBetween;
        _defaultPropsPlacements = settings.DefaultPropsPlacements.ToArray();
        _spawnPositionsCar = (bool[])settings.SpawnPositionsCar.Clone();
        _groundColor = settings.GroundColor;
        _scenery = settings.Scenery;
        _sceneryTint = settings.SceneryTint;
        _fogStart = settings.FogStart;
        _fogEnd = settings.FogEnd;
    }

    bool _fogSet;
    (bool On, Color Color, float Start, float End) _fogBefore;

    protected override void WhenDestroyed()
    {
        // Uses the delegate kept in the field, the same instance that Init registered.
        CarController.OnActiveSegmentReachedEnd.Remove(_onEndReached);
        // The fog belongs to this road: the next scene gets the settings it found.
        if (_fogSet) (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd) = _fogBefore;
    }

    // ---- set-up --------------------------------------------------------------------------------

    /// <summary>Plans the race and places the first two segments. The match calls it once, before the cars.</summary>
    public void Init(Camera? camera)
    {
        if (camera is not null) camera.ClearColor = _backgroundColor;
        // Saved only on the first call; a repeated Init would otherwise record this road's own fog
        // as the state to restore.
        if (!_fogSet) _fogBefore = (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd);
        _fogSet = true;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = _backgroundColor;
        RenderSettings.FogStart = _fogStart;
        RenderSettings.FogEnd = _fogEnd;
        // Has to come before any call to CreateNextRoadSegment, which reads the plan to know which
        // segments carry a stop point.
        InitRaceInfo();

        _poolManager = PoolManager.instance ?? new SceneObject("PoolManager").AddComponent<PoolManager>();
        CreatePools();

        var first = TakeSegment(_roadSegments[0], Vector3.Zero, Quaternion.Identity);
        _createdRoadSegments.Add(first);
        _curRoadSegment = first;
        // Runs while _pitStopPointsLeft is still unset. That does not matter for segment 0, whose
        // number alone makes an open stop point the start line.
        CreateSegmentFirstStopPoint(first);

        CarController.OnActiveSegmentReachedEnd.Add(_onEndReached ??= OnEndReached, this);

        // Without a stop point the start line falls back to the segment's own origin, at offset 0.
        _startLineSegmentOffset = first.GetRoadStopPoint(0)?.DistanceOffsetFromStart ?? 0f;
        _startLinePosition = first.GetRoadStopPoint(0)?.SplineSample.Position ?? first.Transform.Position;
        _lastCreatedSegmentLength = first.GetLength();
        _pitStopPointsLeft = _totalPitStopPoints;
        _carsCount = GetTargetCarsCount();
        if (_pitStopPrefab is { } pit && pit.Bays.Count < _carsCount)
            Logger.Error($"The pit stop '{pit.Name}' has {pit.Bays.Count} bays for {_carsCount} cars.");

        // Needs the segment in the list, its length stored and its stop point created, since all
        // three enter the prop count. It must also precede CreateNextRoadSegment, which overwrites
        // the stored length.
        TryCreatePropsOnLastSegment();
        if (_nextRoadSegment is null) CreateNextRoadSegment();
    }

    void CreatePools()
    {
        var pools = _poolManager!;
        foreach (var template in _roadSegments) pools.CreateScenePool(template.Template, 2, Transform, true, 1);
        // The scenery and the stop points' models are built now rather than when the race places them.
        foreach (var template in _roadSegments) RoadArt.Scenery(template, _scenery, _sceneryTint);
        _ = _startLinePrefab?.Mesh;
        _ = _pitStopPrefab?.Mesh;
        _ = _finishPrefab?.Mesh;
        foreach (var placement in _defaultPropsPlacements)
            foreach (var prop in placement.Props)
                CreatePropPool(prop, pools);
        if (_shared.TokenPropPrefab is { } token) CreatePropPool(token, pools);
        if (_shared.CoinPropPrefab is { } coin) CreatePropPool(coin, pools);
    }

    void CreatePropPool(PropSO prop, PoolManager pools)
    {
        pools.CreateScenePool(prop.Template, 5, Transform, true, 2);
        DisappearOnCollisionProp.CreateTargetPools(prop, pools, Transform);
    }

    /// <summary>The race plan: where the start, each pit stop and the finish lie, and the race length.</summary>
    internal void InitRaceInfo()
    {
        _planComplete = PlanRace(_roadSegments, _spawnStopPointIfStageSumLength, _shared.DistanceOffsetForCarStopPointError, _totalPitStopPoints,
            _roadSpawnStopPoints, out _raceTotalLength);
        if (!_planComplete)
            Logger.Error($"The road of '{SceneObject.Name}' cannot be planned: no finish within {_roadSegments.Length * PLAN_SEGMENTS_PER_TEMPLATE} segments; its templates need stop points that may become the finish.");
    }

    /// <summary>Plans a race from templates (segment n uses template n modulo their count) into the list; false when
    /// no finish comes within <see cref="PLAN_SEGMENTS_PER_TEMPLATE"/> segments per template, or the plan ends on
    /// another kind of stop point.</summary>
    public static bool PlanRace(IReadOnlyList<RoadSegmentSO> templates, float stageLength, float slack, int pitStops,
        List<RoadSpawnStopPointInfo> plan, out float raceTotalLength)
    {
        plan.Clear();
        var t0 = templates[0];
        // The race is measured from the start line, so the part of segment 0 before its stop point
        // is left out.
        float s = t0.StopPoints.Count > 0 ? t0.StopPoints[0].DistanceOffsetFromStart : 0f;
        raceTotalLength = t0.Length - s;
        // Running stage length, compared with the target below and restarted at each accepted stop
        // point.
        float d = t0.Length - s;
        int p = pitStops;
        int cap = templates.Count * PLAN_SEGMENTS_PER_TEMPLATE;
        // Starts at 1 because segment 0 holds the start line. The pass with p == 0 places the last
        // stop point and returns, so 3 pit stops give a plan of 4 entries.
        for (int n = 1; p >= 0 && n <= cap; n++)
        {
            var template = templates[n % templates.Count];
            float length = template.Length;
            if (template.StopPoints.Count > 0)
            {
                var point = template.StopPoints[0];
                float o = point.DistanceOffsetFromStart;
                // Example with one template of length 400, its stop point at 20, a target of 1080
                // and a slack of 100: d starts at 380 and segment 1 gives 500, segment 2 gives
                // 900, both too short. Segment 3 gives 1180 + 20 + 100 = 1300, so the stop goes
                // there.
                if (stageLength < d + o + slack)
                {
                    // The new stage begins with what is left of this segment behind the stop
                    // point, 380 in the example.
                    d = length - o;
                    // Only an open stop point is decided by the pit stops left; a template with a
                    // fixed kind keeps it.
                    var type = point.Type == RoadStopPointTypes.StartPitOrFinish
                        ? p <= 0 ? RoadStopPointTypes.Finish : RoadStopPointTypes.Pit
                        : point.Type;
                    // raceTotalLength does not include this segment yet, so adding the offset
                    // gives the distance from the start line: 1180 + 20 = 1200 in the example.
                    plan.Add(new RoadSpawnStopPointInfo { SegmentIndex = n, StopPointType = type, DistanceFromRaceStart = raceTotalLength + o });
                    if (p == 0)
                    {
                        raceTotalLength += o;
                        // A template that forces its kind may end the plan on a pit stop: no finish, no race.
                        return type == RoadStopPointTypes.Finish;
                    }
                    p -= 1;
                }
                else d += length;
            }
            raceTotalLength += length;
        }
        return false;
    }

    // ---- placing segments ----------------------------------------------------------------------

    RoadSegment TakeSegment(RoadSegmentSO template, Vector3 position, Quaternion rotation)
    {
        // An empty-handed pool is no failure: a fresh instance is made instead. Both kinds go
        // through OnReused and get this level's ground and scenery.
        var obj = _poolManager!.ReuseGameObjectScenePool(template.Template, position, rotation) ?? template.Template.Instantiate(position, rotation);
        var segment = obj.GetComponent<RoadSegment>()!;
        segment.OnReused();
        if (segment.GroundRenderer is { } ground) ground.SharedMaterial = RoadArt.GroundMaterialOf(_groundColor);
        if (segment.SceneryRenderer is { } scenery) scenery.Mesh = RoadArt.Scenery(template, _scenery, _sceneryTint);
        return segment;
    }

    void CreateNextRoadSegment()
    {
        // The segment with the finish is the last one. The null left here is what makes
        // OnEndReached stop extending the road.
        if (_finishCreated)
        {
            _nextRoadSegment = null;
            return;
        }
        // The new segment starts at the position and rotation where the current spline ends, which
        // keeps the road continuous.
        var end = _curRoadSegment!.Spline.Evaluate(1.0);
        var template = _roadSegments[_roadSegmentNextIndex % _roadSegments.Length];
        var segment = TakeSegment(template, end.Position, end.Rotation);
        _createdRoadSegments.Add(segment);
        _nextRoadSegment = segment;
        _lastCreatedSegmentLength = segment.GetLength();
        // The plan is sorted by segment number, so comparing with its next entry is enough; the
        // index moves on once that entry is served.
        if (_roadSpawnStopPointIndex < _roadSpawnStopPoints.Count && _roadSegmentNextIndex >= _roadSpawnStopPoints[_roadSpawnStopPointIndex].SegmentIndex)
        {
            CreateSegmentFirstStopPoint(segment);
            _roadSpawnStopPointIndex++;
        }
        _roadSegmentNextIndex++;
        // Comes after the stop point, because the prop count leaves room for the stop points
        // already created on the segment.
        TryCreatePropsOnLastSegment();
    }

    void CreateSegmentFirstStopPoint(RoadSegment segment)
    {
        var point = segment.GetRoadStopPoint(0);
        if (point is null) return;
        // A retired entry is nulled in the list, so a segment instance taken again from its pool
        // is found under its new number.
        int number = _createdRoadSegments.IndexOf(segment);
        // A fixed kind picks its prefab directly. An open one becomes the start line on segment 0,
        // then a pit stop while any are left, then the finish.
        var template = point.Type switch
        {
            RoadStopPointTypes.Start => _startLinePrefab,
            RoadStopPointTypes.Pit => _pitStopPrefab,
            RoadStopPointTypes.Finish => _finishPrefab,
            _ => number == 0 ? _startLinePrefab : _pitStopPointsLeft <= 0 ? _finishPrefab : _pitStopPrefab,
        };
        if (template is not null) CreateRaceStopPoint(template, segment, point, number);
    }

    void CreateRaceStopPoint(StopPointSO template, RoadSegment segment, RoadStopPoint point, int number)
    {
        var obj = template.Template.Instantiate(point.SplineSample.Position, point.SplineSample.Rotation, segment.Transform);
        var stopPoint = obj.GetComponent<CarStopPoint>();
        stopPoint?.Init(segment, number);
        // The component found on the instance, not the stop point's type, moves the race on: a
        // PitStop uses up one pit, a Finish ends the placing of segments.
        if (stopPoint is PitStop) _pitStopPointsLeft--;
        else if (stopPoint is Finish) _finishCreated = true;
        point.StopPointInstance = obj;
        segment.AddCreatedStopPoint(point);
    }

    void OnEndReached(CarController car)
    {
        // Read before the car is moved on, because the pass below is counted for the segment it
        // has just left.
        int k = car.ActiveSegmentIndex;
        if (car.ActiveRoadSegment is { } active && active == _curRoadSegment)
        {
            // The last segment has no successor: keep everything as it is, the car drives out its own spline.
            if (_nextRoadSegment is null) return;
            car.UpdateActiveRoadSegment(_nextRoadSegment, k + 1);
            _curRoadSegment = _nextRoadSegment;
            CreateNextRoadSegment();
        }
        else
        {
            // A car behind the leader only steps to a segment that is already placed. If there is
            // none under that number, it returns and the pass is not counted.
            int next = k + 1;
            if (next < 0 || next >= _createdRoadSegments.Count || _createdRoadSegments[next] is not { } segment) return;
            car.UpdateActiveRoadSegment(segment, next);
        }

        _roadSegmentIndexesCarPassed[k] = _roadSegmentIndexesCarPassed.GetValueOrDefault(k) + 1;
        // The oldest segment goes only when all cars have left the one after it, which keeps a
        // segment of road behind the last car. With 3 cars, segment 0 is retired when the third
        // one reaches the end of segment 1.
        if (k == _firstActiveRoadIndex + 1 && _roadSegmentIndexesCarPassed[k] >= _carsCount)
        {
            if (_createdRoadSegments[_firstActiveRoadIndex] is { } old) old.OnDeactivate();
            _createdRoadSegments[_firstActiveRoadIndex] = null;
            _roadSegmentIndexesCarPassed.Remove(_firstActiveRoadIndex);
            _roadSegmentIndexesCarPassed.Remove(_firstActiveRoadIndex - 1);
            _firstActiveRoadIndex++;
        }
    }

    // ---- props ---------------------------------------------------------------------------------

    void TryCreatePropsOnLastSegment()
    {
        // Example with a spacing of 300, segments of 400, a margin of 5 and one stop point: the
        // sum 400 passes, ceil((400 - 10) / 300) = 2 props are tried, and the sum drops to -200.
        // The next segment brings it to 200, so it gets none.
        _spawnRewardPropsDistanceSum += _lastCreatedSegmentLength;
        if (_spawnRewardPropsDistanceSum <= _spawnRewardPropsDistanceBetween) return;
        var segment = _createdRoadSegments[^1]!;
        int count = (int)MathF.Ceiling((_lastCreatedSegmentLength - _shared.DontSpawnPropsNearStopPointOffset * 2f * segment.CreatedStopPointsCount) / _spawnRewardPropsDistanceBetween);
        for (int i = 0; i < count; i++)
        {
            var sample = segment.GetSplineSampleOutOfStopPoint(_shared.SpawnPropsSegmentStartOffset + _spawnRewardPropsDistanceBetween * i, _shared.DontSpawnPropsNearStopPointOffset);
            if (sample == default) continue;
            // The test above 0 makes a chance of 0 mean no currency at all; a roll of exactly 0
            // would otherwise pass the comparison.
            if (_costsShared.PropsChanceToGiveCurrencyReward > 0f && Rng.Value <= _costsShared.PropsChanceToGiveCurrencyReward)
            {
                float v = Rng.Value;
                // The chance is the share of coins: at 0.7 a roll of 0.5 gives coins and 0.8 gives
                // tokens. At 0 it is tokens whatever the roll.
                bool tokens = _costsShared.PropsChanceToGiveCoinsOrTokens == 0f || v > _costsShared.PropsChanceToGiveCoinsOrTokens;
                var template = tokens ? _shared.TokenPropPrefab : _shared.CoinPropPrefab;
                if (template is null) continue;
                var prop = CreateProp(template.Template, segment, sample, Rng.Range(-1f, 1f));
                if (prop?.DisappearLogic is PropRewardDrop drop)
                    drop.SetRewardCurrency(tokens ? Currencies.Token : Currencies.Cash, tokens ? _costsShared.PropsTokensReward : _costsShared.PropsCoinsReward);
            }
            else if (_defaultPropsPlacements.Length > 0)
                _defaultPropsPlacements[Rng.Range(0, _defaultPropsPlacements.Length)].CreateProps(this, segment, sample);
        }
        // Charges every position tried, including those skipped for lack of a sample or prefab, so
        // a skipped prop is not made up for later.
        _spawnRewardPropsDistanceSum -= _spawnRewardPropsDistanceBetween * count;
    }

    public DisappearOnCollisionProp? CreateProp(Template template, RoadSegment segment, SplineSample sample, float offsetDirectionCoef)
    {
        // The offset runs along the sample's own X axis, so the prop stays across the road in
        // bends and on slopes. A coefficient of -1 or 1 gives the widest placement.
        var position = sample.Position + Vector3.Transform(new Vector3(LeftToCenterLineDistance * _spawnRewardPropsXOffsetRoadCoef * offsetDirectionCoef, 0f, 0f), sample.Rotation);
        var obj = (_poolManager ?? PoolManager.instance)?.ReuseGameObjectScenePool(template, position, sample.Rotation);
        // Unlike segments, props are not instantiated when the pool has none to give; callers must
        // accept null.
        if (obj is null) return null;
        segment.ConnectProp(obj);
        var prop = obj.GetComponent<DisappearOnCollisionProp>();
        prop?.OnReused();
        return prop;
    }

    // ---- start grid and lanes ------------------------------------------------------------------

    public int GetTargetCarsCount()
    {
        int count = 0;
        foreach (bool slot in _spawnPositionsCar) if (slot) count++;
        return count;
    }

    public bool NeedSpawnCar(int posIndex) => posIndex >= 0 && posIndex < _spawnPositionsCar.Length && _spawnPositionsCar[posIndex];

    public int GetFirstLineIndexToSpawnCar()
    {
        for (int i = 0; i < _spawnPositionsCar.Length; i++) if (_spawnPositionsCar[i]) return i;
        return 0;
    }

    /// <summary>
    /// Maps the n-th car to the n-th marked slot: with slots false, true, false, true, owner 0 gets
    /// 1 and owner 1 gets 3. An owner beyond the marked slots gets 0.
    /// </summary>
    public int GetPositionIndexToSpawnCar(int ownerIndex)
    {
        int seen = 0;
        for (int i = 0; i < _spawnPositionsCar.Length; i++)
        {
            if (!_spawnPositionsCar[i]) continue;
            if (seen == ownerIndex) return i;
            seen++;
        }
        return 0;
    }

    public void ReplaceCarAtRacePosition(CarController car, int positionIndex)
    {
        // With 5 lanes, position 7 is lane 2 of row 1: the middle of the road, and with offsets of
        // 1 and 1.5 a distance of 2.5 behind the start line.
        int lane = positionIndex % RoadLinesCount;
        int row = positionIndex / RoadLinesCount;
        float x = GetLineOffsetX(lane);
        float behind = _shared.StartLineOffsetZ + _shared.BetweenCarsLineOffsetZ * row;
        car.SetRacePosition(_startLinePosition, new Vector2(x, 0f), behind, _startLineSegmentOffset);
    }

    /// <summary>
    /// With 5 lanes and a distance of 3.5, lanes 0 to 4 lie at -3.5, -1.75, 0, 1.75 and 3.5. The
    /// clamp keeps a lane index outside the road on its outermost lane.
    /// </summary>
    public float GetLineOffsetX(int lineIndex) =>
        LeftToCenterLineDistance * 2f * Math.Clamp(lineIndex / (float)(RoadLinesCount - 1), 0f, 1f) - LeftToCenterLineDistance;

    /// <summary>The index-th plan entry (from 0) of that type, in plan order; null when there is none.</summary>
    public RoadSpawnStopPointInfo? GetRaceStopPointInfo(RoadStopPointTypes type, int index)
    {
        int seen = 0;
        foreach (var info in _roadSpawnStopPoints)
        {
            if (info.StopPointType != type) continue;
            if (seen == index) return info;
            seen++;
        }
        return null;
    }

    // ---- segments ------------------------------------------------------------------------------

    /// <summary>The next placed segment, or the same one when it is the newest.</summary>
    public RoadSegment GetRoadSegmentAfter(RoadSegment segment)
    {
        // An unknown segment also gets itself back, so the result is never null.
        int i = _createdRoadSegments.IndexOf(segment);
        return i >= 0 && i + 1 < _createdRoadSegments.Count && _createdRoadSegments[i + 1] is { } next ? next : segment;
    }

    /// <summary>The segment numbered one higher; the first segment for none.</summary>
    public RoadSegment? GetNextRoadSegment(RoadSegment? old)
    {
        // Once segment 0 has been retired its entry is null, and so is the answer. Below, null
        // likewise stands for the newest segment or one not in the list.
        if (old is null) return _createdRoadSegments.Count > 0 ? _createdRoadSegments[0] : null;
        int i = _createdRoadSegments.IndexOf(old);
        return i >= 0 && i + 1 < _createdRoadSegments.Count ? _createdRoadSegments[i + 1] : null;
    }

    /// <summary>
    /// Null for a number out of range as well as for a retired segment, so callers need no range
    /// check.
    /// </summary>
    public Spline? GetRoadSegment(int segmentIndex) =>
        segmentIndex >= 0 && segmentIndex < _createdRoadSegments.Count ? _createdRoadSegments[segmentIndex]?.Spline : null;

    /// <summary>
    /// Follows _curRoadSegment, so it is the start segment's spline only until the first car leaves
    /// that segment; null before Init.
    /// </summary>
    public Spline? GetStartSpline() => _curRoadSegment?.Spline;
}
