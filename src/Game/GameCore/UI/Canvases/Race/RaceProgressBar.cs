using Engine;
using Engine.UI;
using Roadforge.Game;

namespace Roadforge.Screens;

/// <summary>The player's way along the road, with a marker per pit stop and the finish at its distance. The fill
/// meets a marker's left edge when the car reaches the stop's centre and jumps over the marker once the car has
/// stopped there.</summary>
public class RaceProgressBar : Component
{
    public Template? _pitStopPointUIPrefab;
    public Template? _finishStopPointUIPrefab;
    public float _updateProgressDelay = 1f;
    public Image? _raceProgress;

    readonly List<RaceStopPointUI> _createdStopPointsUI = new(4);
    int _checkStopPointsFromIndex;
    float _totalRaceLengthBeforeFinish;
    float _updateProgressTimer;
    float _barWidth;
    CarController? _playerCar;
    RaceStopPointUI? _nextStopPoint;
    RaceStopPointUI? _prevStopPoint;

    public IReadOnlyList<RaceStopPointUI> Markers => _createdStopPointsUI;
    public int NextMarkerIndex => _checkStopPointsFromIndex;
    public float Fill => _raceProgress?.FillAmount ?? 0f;

    public void Init(CarController playerCar, LevelEnvironment levelEnvironment)
    {
        _playerCar = playerCar;
        playerCar.OnStopPointReached.Add(OnPlayerCarStopPointReached, this);
        Init(levelEnvironment.SpawnStopPointsInfo, levelEnvironment.RaceTotalLength);
        UpdateProgressFill();
    }

    /// <summary>The markers of a planned road.</summary>
    public void Init(IReadOnlyList<RoadSpawnStopPointInfo> plan, float raceTotalLength)
    {
        _totalRaceLengthBeforeFinish = raceTotalLength;
        _barWidth = ((RectTransform)Transform).Rect.Width;
        foreach (var marker in _createdStopPointsUI)
            if (marker.IsAlive) marker.SceneObject.Destroy();
        _createdStopPointsUI.Clear();
        _checkStopPointsFromIndex = 0;
        _prevStopPoint = null;
        foreach (var point in plan)
        {
            var template = point.StopPointType switch
            {
                RoadStopPointTypes.Pit => _pitStopPointUIPrefab,
                RoadStopPointTypes.Finish => _finishStopPointUIPrefab,
                _ => null,
            };
            if (template?.Instantiate(Transform).GetComponent<RaceStopPointUI>() is not { } marker) continue;
            marker.Init(Fraction(point.DistanceFromRaceStart), _barWidth, point.SegmentIndex);
            _createdStopPointsUI.Add(marker);
        }
        _nextStopPoint = _createdStopPointsUI.Count > 0 ? _createdStopPointsUI[0] : null;
    }

    float Fraction(float distance) => _totalRaceLengthBeforeFinish > 0f ? distance / _totalRaceLengthBeforeFinish : 0f;

    protected override void EveryFrame()
    {
        _updateProgressTimer += Time.DeltaTime;
        if (_updateProgressTimer <= _updateProgressDelay) return;
        _updateProgressTimer = 0f;
        UpdateProgressFill();
    }

    public void UpdateProgressFill()
    {
        if (_nextStopPoint is null || _playerCar is null) return;
        SetFill(ProgressFor(_playerCar.DistanceFromRaceStart));
    }

    public void SetFill(float fill)
    {
        if (_raceProgress is not null) _raceProgress.FillAmount = fill;
    }

    /// <summary>The fill for a distance from the start line, on the current leg. Legs of no length (stops at one
    /// place, a stop on the start line or at the very end) add nothing instead of dividing by zero.</summary>
    public float ProgressFor(float distanceFromRaceStart)
    {
        if (_nextStopPoint is not { } next) return Fill;
        float d = Fraction(distanceFromRaceStart);
        if (_checkStopPointsFromIndex == 0 || _prevStopPoint is not { } prev)
            return Share(next.BarLeftPosition01 * d, next.BarCenterPosition01);
        if (_checkStopPointsFromIndex < _createdStopPointsUI.Count - 1)
            return prev.BarRightPosition01 + Share((next.BarLeftPosition01 - prev.BarRightPosition01) * (d - prev.BarCenterPosition01),
                next.BarCenterPosition01 - prev.BarCenterPosition01);
        return prev.BarRightPosition01 + Share((1f - prev.BarRightPosition01) * (d - prev.BarCenterPosition01), 1f - prev.BarCenterPosition01);
    }

    static float Share(float numerator, float denominator) => denominator > 1e-6f ? numerator / denominator : 0f;

    public void OnPlayerCarStopPointReached(CarStopPoint stopPoint)
    {
        var reached = OnStopReached(stopPoint.RoadSegmentIndex);
        if (reached is not null && _playerCar is not null) reached._carEnterLogic?.OnCarEnter(_playerCar);
    }

    /// <summary>Moves past the first marker from the current one on that stands on the segment; none when no marker does.</summary>
    public RaceStopPointUI? OnStopReached(int roadSegmentIndex)
    {
        for (int i = _checkStopPointsFromIndex; i < _createdStopPointsUI.Count; i++)
        {
            var found = _createdStopPointsUI[i];
            if (found.RoadSegmentIndex != roadSegmentIndex) continue;
            _prevStopPoint = _createdStopPointsUI[_checkStopPointsFromIndex];
            _checkStopPointsFromIndex++;
            _nextStopPoint = _checkStopPointsFromIndex < _createdStopPointsUI.Count ? _createdStopPointsUI[_checkStopPointsFromIndex] : null;
            return found;
        }
        return null;
    }
}
