/*
 * Points the camera along the road and shows the race HUD during a leg. Init must run first,
 * because it caches the car, the road, the HUD and the base field of view that the later calls
 * read. EnterStage switches the view, turns the camera holder if needed and raises OnRaceStart;
 * OnUpdate then eases rotation and field of view toward their targets. GetCameraTargetRotation
 * also serves StartLevelStage, which calls it before this stage is entered. A delay given to
 * SetShowUINextDelay is used up by the next entry.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Screens;

namespace Roadforge.Game;

/// <summary>The race leg: the camera rides behind the player's car, turns with its lane and widens with its speed;
/// the race HUD shows. The leg ends through the car reaching a pit stop or the finish, not through this stage.</summary>
[Serializable]
public sealed class RaceLevelStage : ILevelStage
{
    public static readonly Signal OnRaceStart = new();
    public static readonly Signal OnRaceUIShown = new();

    // The race ends through the player's car; nothing raises this.
#pragma warning disable CS0067
    public event Action? OnStageFullEnd;
#pragma warning restore CS0067

    public RaceLevelStageSO _config = new();

    LevelManager? _levelManager;
    CameraFollower? _cameraFollower;
    RaceStateUI? _raceStateUI;
    LevelEnvironment? _levelEnvironment;
    CarController? _playerCar;
    TimerUI? _timerUI;
    int _centerLineIndex;
    Quaternion _lineRotationOffset = Quaternion.Identity;
    // Nothing assigns it, so it reads Win.
    GameOverType _lastRoundGameOverType = GameOverType.Win;
    bool _isRunning;
    float _minCameraFOV = 60f;
    Camera? _camera;
    float _showUINextDelay;
    bool _disposed;
    Tween _rotateTween;

    public LevelStages Type => LevelStages.Race;

    public RaceLevelStageSO Config => _config;

    public GameOverType LastRoundGameOverType => _lastRoundGameOverType;

    public bool IsRunning => _isRunning;

    public void Init(CameraFollower cameraFollower, UIManager ui, LevelManager levelManager)
    {
        _cameraFollower = cameraFollower;
        _levelManager = levelManager;
        _camera = cameraFollower.Alive() ? cameraFollower.CameraComponent : null;
        // The field of view of the race view is the floor that OnUpdate widens from; without such
        // a view the floor stays at 60.
        if (cameraFollower.Alive() && cameraFollower.GetPOV(_config.CameraPOV) is { } pov) _minCameraFOV = pov.FovOrOrhograpicSize;
        _levelEnvironment = levelManager.LevelEnvironment;
        _playerCar = levelManager.Player.Car;
        _raceStateUI = ui.GetCanvas<RaceStateUI>();
        _raceStateUI?.Init(levelManager);
        _timerUI = ui.GetCanvas<MainState>()?.TimerUI;
        // Integer division gives the middle lane: 5 lanes give index 2, 3 lanes give 1, and a
        // single lane gives 0.
        _centerLineIndex = (_levelEnvironment.RoadLinesCount - 1) / 2;
    }

    public void EnterStage(bool immediately)
    {
        if (_timerUI.Alive() && _timerUI.SceneObject.ActiveSelf) _timerUI.SceneObject.SetActive(false);
        if (_cameraFollower.Alive())
        {
            if (immediately) _cameraFollower.ChangePov(_config.CameraPOV, 0f);
            else
            {
                _cameraFollower.ChangePov(_config.CameraPOV, _config.EnterTransitonDuration);
                // A factor of 5000 makes the clamped blend reach 1 on a normal frame (5000 * 0.016
                // = 80), so this is the final rotation and not a step toward it.
                var target = GetCameraTargetRotation(5000f, 5000f);
                // The dot product is the cosine of half the angle between the rotations, so below
                // 0.8 means more than about 74 degrees apart. Smaller turns are left to the easing
                // in OnUpdate.
                if (Quaternion.Dot(target, _cameraFollower.HolderTransform.Rotation) < 0.8f)
                {
                    _rotateTween.SafeKill();
                    _rotateTween = _cameraFollower.HolderTransform.TweenRotation(target, _config.EnterTransitonDuration);
                }
            }
        }
        OnStartStage();
    }

    void OnStartStage()
    {
        _isRunning = true;
        OnRaceStart.Raise();
        if (_showUINextDelay <= 0f) ShowUI();
        else
        {
            CoroutineHelper.WaitForAction(_levelManager!, ShowUI, _showUINextDelay, true);
            // Cleared once used, so a later leg doesn't inherit the wait.
            _showUINextDelay = 0f;
        }
    }

    void ShowUI()
    {
        // The call may arrive through a delayed action, after the stage was disposed or the HUD
        // destroyed.
        if (_disposed || !_raceStateUI.Alive()) return;
        _raceStateUI.EnableCanvas(true, 0.35f);
        OnRaceUIShown.Raise();
    }

    /// <summary>
    /// Delays add up until the next entry, so this must be called before EnterStage to affect that
    /// leg.
    /// </summary>
    public void SetShowUINextDelay(float delay) => _showUINextDelay += delay;

    public Quaternion GetCameraTargetRotation(float lineRotationLerp, float endRotateLerp)
    {
        var rig = _cameraFollower;
        var car = _playerCar;
        // Without a car on a spline the present rotation is returned, so callers that assign the
        // result leave the camera as it is.
        if (!rig.Alive() || car is null || car.ActiveSpline is not { } spline) return rig.Alive() ? rig.HolderTransform.Rotation : Quaternion.Identity;
        var followPosition = rig.FollowTarget?.Position ?? car.Position;
        var projected = spline.Project(followPosition);
        float ahead = _config.CameraProjectCenterLineOffsetZ;
        double percent = spline.Travel(projected.Percent, ahead, out float travelled);
        // When the spline ends before the look-ahead distance, the rest is measured from the start
        // of the next segment: with 7 ahead and 4 travelled, the sample lies 3 into it.
        if (travelled < ahead && _levelEnvironment is not null && car.ActiveRoadSegment is { } segment)
        {
            var nextSegment = _levelEnvironment.GetRoadSegmentAfter(segment);
            if (nextSegment is not null && nextSegment != segment)
            {
                spline = nextSegment.Spline;
                percent = spline.Travel(0.0, ahead - travelled, out _);
            }
        }
        var sample = spline.Evaluate(percent);
        float dt = Time.DeltaTime;
        // With centre index 2 and the default 30 degrees, lane 0 gives +30, lane 2 gives 0 and
        // lane 4 gives -30. Index 0 is handled apart because it would divide by zero.
        float angle = _centerLineIndex == 0 ? 0f
            : _config.CameraMinMaxRotationOffsetY * ((_centerLineIndex - car.LineIndexInterpolated) / _centerLineIndex);
        var yaw = MathUtil.AngleAxis(angle, Vector3.UnitY);
        _lineRotationOffset = MathUtil.Slerp(_lineRotationOffset, yaw, Math.Clamp(dt * lineRotationLerp, 0f, 1f));
        return MathUtil.Slerp(rig.HolderTransform.Rotation, _lineRotationOffset * sample.Rotation, Math.Clamp(dt * endRotateLerp, 0f, 1f));
    }

    public void OnUpdate()
    {
        if (!_isRunning || !_cameraFollower.Alive() || _playerCar is null) return;
        // While the entry tween turns the holder, this write is skipped so the two don't fight
        // over the rotation.
        if (!_rotateTween.IsActive) _cameraFollower.HolderTransform.Rotation = GetCameraTargetRotation(10f, _config.CameraRotateLerp);
        if (_camera is null) return;
        // With a floor of 60 and the default settings, speed 30 gives 60 + (30 - 22) = 68; speeds
        // up to 22 stay at 60, and speeds from 37 stop at 75.
        float target = Math.Clamp(_minCameraFOV + (_playerCar.SpeedWithCoef - _config.AddFOVWhenCarSpeed) * _config.AddFOVLinearGlowCoef,
            _minCameraFOV, _minCameraFOV + _config.MaxFOVAdd);
        _camera.FieldOfView += (target - _camera.FieldOfView) * Math.Clamp(Time.DeltaTime * _config.FOVChangeLerp, 0f, 1f);
    }

    public void ExitStage()
    {
        if (_raceStateUI.Alive() && _raceStateUI.IsActive) _raceStateUI.EnableCanvas(false, 0.2f);
    }

    public void ForceEnd() => ExitStage();

    public void Dispose() => _disposed = true;
}
