/*
 * Runs the countdown and hands over to the race. EnterStage moves the camera and starts the timer,
 * whose ticks go to the countdown screen; the tick at zero, or ForceEnd, reaches End, which raises
 * OnStageFullEnd. ExitStage then fades the screen out and tells the race stage how long to hold
 * back its HUD, so it has to run before the race stage is entered. The RaceLevelStage passed to
 * Init must be initialised too, because its rotation is the camera's goal.
 */
using Engine;
using Engine.Tweening;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Screens;

namespace Roadforge.Game;

/// <summary>The countdown before the first race leg: the camera swings to the race view while the lights count
/// down, and at zero the stage ends.</summary>
[Serializable]
public sealed class StartLevelStage : ILevelStage
{
    public event Action? OnStageFullEnd;

    public StartLevelStageSO _config = new();

    RaceLevelStage? _raceStage;
    StartRaceStateUI? _startRaceStateUI;
    LevelManager? _levelManager;
    CameraFollower? _cameraFollower;
    Tween _rotateTween;
    Routine? _countdown;
    bool _ended;

    public LevelStages Type => LevelStages.Start;

    public StartLevelStageSO Config => _config;

    public void Init(CameraFollower cameraFollower, UIManager ui, LevelManager levelManager, RaceLevelStage raceStage)
    {
        _cameraFollower = cameraFollower;
        _levelManager = levelManager;
        _raceStage = raceStage;
        _startRaceStateUI = ui.GetCanvas<StartRaceStateUI>();
    }

    public void EnterStage(bool immediately)
    {
        _ended = false;
        var rig = _cameraFollower;
        if (!rig.Alive() || _raceStage is null)
        {
            OnEntered();
            return;
        }
        var body = _levelManager!.Player.Car.BodyTransform;
        // With nothing followed yet, the rig is placed on the car and aligned with it at once, so
        // the move below starts from behind the car.
        if (rig.FollowTarget is null)
        {
            rig.ChangeTarget(body, 0f, 0f);
            rig.HolderTransform.Rotation = body.Rotation;
        }
        if (immediately)
        {
            rig.ChangePov(_config.CameraPOV, 0f);
            rig.HolderTransform.Rotation = _raceStage.GetCameraTargetRotation(5000f, 5000f);
            OnEntered();
            return;
        }
        // The countdown starts with the camera move: a callback appended to a running view change could be
        // dropped by it, and the countdown would never start.
        float time = _config.SecondsTillRaceStart * 0.7f;
        // The move takes 70 percent of the countdown, 2.1 of the default 3 seconds, so the camera
        // has settled before the race begins.
        rig.ChangePov(_config.CameraPOV, time, _config.PositionToRacePOVChangeCurve, _config.RotationToRacePOVChangeCurve);
        _rotateTween.SafeKill();
        _rotateTween = rig.HolderTransform.TweenRotation(_raceStage.GetCameraTargetRotation(5000f, 5000f), time);
        OnEntered();
    }

    void OnEntered()
    {
        _startRaceStateUI?.EnableCanvas(true, 0.2f);
        StartRaceBeginTimer(_config.SecondsTillRaceStart);
    }

    void StartRaceBeginTimer(float seconds)
    {
        // The timer runs on the countdown screen when there is one, otherwise on the level
        // manager.
        var host = (Component?)_startRaceStateUI ?? _levelManager;
        if (host is null || !TimeManager.IsExist) return;
        _countdown = TimeManager.Instance.RunTimerInt(host, seconds, false, OnRaceBeginTimerSecondTick);
    }

    void OnRaceBeginTimerSecondTick(float left)
    {
        _startRaceStateUI?.OnRaceBeginSecondTick(left);
        // Only a tick of exactly zero ends the stage; earlier ticks just update the screen.
        if (left == 0f) End();
    }

    void End()
    {
        // The race begins exactly once per round.
        if (_ended) return;
        // Set before the event is raised, so a handler that calls ForceEnd can't raise it again.
        _ended = true;
        OnStageFullEnd?.Invoke();
    }

    public void ExitStage()
    {
        if (!_startRaceStateUI.Alive() || !_startRaceStateUI.IsActive) return;
        // By default 0.35 + 0.5 - 0.15 = 0.7 seconds. The fade below starts at 0.5 and ends at
        // 0.85, so the race HUD begins to appear 0.15 seconds before the countdown screen is gone.
        _raceStage?.SetShowUINextDelay(_config.HideUIDelayOnStageExit + 0.5f - 0.15f);
        var ui = _startRaceStateUI;
        float fade = _config.HideUIDelayOnStageExit;
        CoroutineHelper.WaitForAction(_levelManager!, () =>
        {
            // The screen may have been destroyed during the half second of waiting.
            if (ui.IsAlive) ui.EnableCanvas(false, fade);
        }, 0.5f, true);
    }

    public void ForceEnd() => End();

    public void OnUpdate() { }

    public void Dispose() { }
}
