/*
 * Runs the pause between races in two phases on one shared timer: the shop, then the choice of an
 * upgrade card. EnterStage only arms the stage; OnUpdate waits for the player's car to stand still
 * and then calls StartStage, which opens the shop. Go, time-out or ForceEnd leads to OnExitStage,
 * which closes the shop and offers the cards. The popup's result reaches OnUpgradeGot, which
 * raises OnStageFullEnd so the match manager can switch stage. Init must run first, once the
 * player's car exists.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Screens;

namespace Roadforge.Game;

/// <summary>The shop of a round and the upgrade-card choice after it. The shop opens once the player's car stands
/// still, runs on the prepare timer and ends on Go or time-out; the card choice runs the timer again and ends the
/// stage when a card was taken.</summary>
[Serializable]
public sealed class PrepareLevelStage : ILevelStage
{
    public static readonly Signal OnStageEnter = new();
    public static readonly Signal OnStageStart = new();
    public static readonly Signal OnStageExit = new();
    public static readonly Signal OnPlayerReady = new();

    // The Go button stays locked this long, whatever positive lock the settings ask for.
    const float GO_LOCK_SECONDS = 3f;

    public event Action? OnStageFullEnd;

    public PrepareLevelStageSO _config = new();
    public SimpleColoredBarFill? _prepareBarFill;

    CameraFollower? _cameraFollower;
    LevelManager? _levelManager;
    CoroutineHelper.VoidAction? _unlockGoRaceButton;
    PrepareRaceState? _prepareUI;
    UIPopupManager? _uiPopupManager;
    TimerUI? _timerUI;
    CarController? _playerCar;
    /// <summary>
    /// False from EnterStage until the shop opens, and true from then until the next entry, even
    /// after the stage has ended.
    /// </summary>
    bool _stageEnterComplete;
    Tween _rotateTween;
    /// <summary>
    /// Kept as fields so that adding to and removing from the timer use the same delegate object,
    /// with no new one made each round.
    /// </summary>
    readonly Action _onPlayerReadyForBattle;
    readonly Action _onRandomCard;

    public PrepareLevelStage()
    {
        _onPlayerReadyForBattle = OnPlayerReadyForBattle;
        _onRandomCard = PickRandomCard;
    }

    public LevelStages Type => LevelStages.Prepare;

    public PrepareLevelStageSO Config => _config;

    /// <summary>
    /// Worked out afresh on each read from the car's present heading, so it is only a fair target
    /// once the car has stopped. Needs Init to have set the car.
    /// </summary>
    public Quaternion CameraHolderTargetRotation =>
        _playerCar!.BodyTransform.Rotation * MathUtil.AngleAxis(_config.CameraRotationYOffset, Vector3.UnitY);

    public void Init(CameraFollower cameraFollower, UIManager ui, LevelManager levelManager)
    {
        _cameraFollower = cameraFollower;
        _levelManager = levelManager;
        _playerCar = levelManager.Player.Car;
        _prepareUI = ui.GetCanvas<PrepareRaceState>();
        _timerUI = ui.GetCanvas<MainState>()?.TimerUI;
        _uiPopupManager = UIPopupManager.instance;
        if (_prepareUI?.GoBattleButton is { } go) go.Clicked.Add(ProcessPlayerGoBattleClick, levelManager);
    }

    public void EnterStage(bool immediately)
    {
        _stageEnterComplete = false;
        // Only an immediate entry snaps the camera, with zero transition time. Otherwise it is
        // left alone until StartStage moves it smoothly.
        if (immediately && _cameraFollower.Alive())
        {
            if (_cameraFollower.FollowTarget is null) _cameraFollower.ChangeTarget(_playerCar!.BodyTransform, 0f, 0f);
            _cameraFollower.HolderTransform.Rotation = CameraHolderTargetRotation;
            _cameraFollower.ChangePov(_config.CameraPOV, 0f);
        }
        OnStageEnter.Raise();
    }

    /// <summary>
    /// The speed is compared with exact zero, so a car still creeping at 0.01 keeps the shop
    /// closed.
    /// </summary>
    public void OnUpdate()
    {
        // The shop opens in the first frame the car stands still: at once at the start, at a pit once it rests.
        if (_stageEnterComplete || _playerCar is null || _playerCar.SpeedWithCoef != 0f) return;
        _stageEnterComplete = true;
        StartStage();
    }

    void StartStage()
    {
        if (_cameraFollower.Alive())
        {
            _cameraFollower.ChangePov(_config.CameraPOV, _config.EnterTransitonDuration);
            var target = CameraHolderTargetRotation;
            // The dot product is the cosine of half the angle between the two rotations. Cos 37
            // degrees is about 0.8, so for quaternions of like sign only a turn of more than about
            // 74 degrees is tweened.
            if (Quaternion.Dot(_cameraFollower.HolderTransform.Rotation, target) < 0.8f)
            {
                // Stops a turn left over from an earlier round, so that two tweens do not drive
                // the same rotation.
                _rotateTween.SafeKill();
                _rotateTween = _cameraFollower.HolderTransform.TweenRotation(target, _config.EnterTransitonDuration * 0.99f);
            }
        }
        if (_config.LockGoRaceButtonForSeconds > 0f && _prepareUI?.GoBattleButton is { } go)
        {
            go.Interactable = false;
            CoroutineHelper.WaitForAction(_levelManager!, _unlockGoRaceButton ??= UnlockGoRaceButton, GO_LOCK_SECONDS, true);
        }
        _prepareUI?.EnableCanvas(true, 0.35f);
        _prepareBarFill?.SetFill(1f);
        _levelManager!.Player.Inventory?.Show(_config.EnterTransitonDuration);
        if (_timerUI.Alive())
        {
            if (!_timerUI.SceneObject.ActiveSelf) _timerUI.SceneObject.SetActive(true);
            _timerUI.RunTimer(_config.StageDuration, true);
            _timerUI.SetLinkedFiller(_prepareBarFill);
            // Running out of time takes the same path as a click on Go.
            _timerUI.OnComplete.Add(_onPlayerReadyForBattle, _levelManager);
        }
        OnStageStart.Raise();
    }

    void UnlockGoRaceButton()
    {
        // The wait may outlive the button, so it is checked again before it is touched.
        if (_prepareUI?.GoBattleButton is { } go && go.IsAlive) go.Interactable = true;
    }

    /// <summary>
    /// The CurrentStage test matters after the card choice, when _shopClosed is false again while
    /// _stageEnterComplete is still true.
    /// </summary>
    public void ProcessPlayerGoBattleClick()
    {
        // Go counts only while the shop is open.
        if (!_stageEnterComplete || _levelManager is null || _levelManager.CurrentStage != this || _shopClosed) return;
        OnPlayerReadyForBattle();
    }

    public void GoBattleWarningResult(PopupResults result)
    {
        if (result == PopupResults.Accepted) ProcessPlayerGoBattleClick();
    }

    /// <summary>
    /// True from the shop's end until the card result. It makes the end happen once when a click
    /// and the time-out fall close together.
    /// </summary>
    bool _shopClosed;

    void OnPlayerReadyForBattle()
    {
        if (_shopClosed) return;
        OnPlayerReady.Raise();
        OnExitStage();
    }

    void OnExitStage()
    {
        _shopClosed = true;
        _prepareUI?.HideWaitingForOpponentPanel();
        if (_timerUI.Alive())
        {
            _timerUI.StopTimer(false);
            _timerUI.SetLinkedFiller(null);
            // Must go before the timer is started again, or the end of the card choice would call
            // the shop's handler as well.
            _timerUI.OnComplete.Remove(_onPlayerReadyForBattle);
        }
        // The popup needs its ignore list before it is shown below.
        SetupIgnoreBoostCards();
        if (_timerUI.Alive())
        {
            _timerUI.RunTimer(_config.GetUpgradeChooseTime, true);
            _timerUI.OnComplete.Add(_onRandomCard, _levelManager);
        }
        // Without a popup only the timer runs, and its end reaches PickRandomCard, which then
        // finishes the stage.
        if (_uiPopupManager.Alive() && CardPopup is not null)
            _uiPopupManager.ShowCardUpgrades(0.5f, _config.GetUpgradeChooseTime, _config.CardsUpgradeCount, OnUpgradeGot);
        _levelManager!.Player.Inventory?.Hide(1f);
        _prepareUI?.EnableCanvas(false, 0.5f);
        OnStageExit.Raise();
    }

    static CardUpgradePopup? CardPopup => UIManager.instance?.GetCanvas<CardUpgradePopup>() is { IsAlive: true } popup ? popup : null;

    // The choice time ran out: a random card is taken, and its popup's result ends the stage. A scene without the
    // card offer ends it here, so the match goes on.
    void PickRandomCard()
    {
        if (CardPopup is { } popup && _uiPopupManager.Alive()) popup.GetRandomCard();
        else OnUpgradeGot(PopupResults.Closed);
    }

    void SetupIgnoreBoostCards()
    {
        if (CardPopup is not { } popup) return;
        // All four skill cards are barred first, then those of equipped skills are let back in. A
        // player with nitro and a gun can be offered those two upgrades, but not bomb or oil.
        // Doing both steps each round keeps the list in line with skills bought or swapped since.
        foreach (var card in new[] { _config.NitroUpgrade, _config.BombUpgrade, _config.GunUpgrade, _config.OilUpgrade })
            if (card is not null) popup.AddIgnoreCard(card);
        foreach (var skill in _playerCar!.EquippedSkills)
        {
            var card = skill switch
            {
                NitroSkill => _config.NitroUpgrade,
                BombSkill => _config.BombUpgrade,
                GunSkill => _config.GunUpgrade,
                OilSpawnSkill => _config.OilUpgrade,
                _ => null,
            };
            if (card is not null) popup.RemoveIgnoreCard(card);
        }
    }

    /// <summary>
    /// Ends the stage whatever the result says. The timer is emptied and hidden here; StartStage
    /// shows it again next round.
    /// </summary>
    void OnUpgradeGot(PopupResults result)
    {
        if (_timerUI.Alive())
        {
            _timerUI.StopTimer(false);
            _timerUI.OnComplete.Clear();
            _timerUI.SceneObject.SetActive(false);
        }
        // Reset before the event, whose handler switches the stage at once.
        _shopClosed = false;
        OnStageFullEnd?.Invoke();
    }

    /// <summary>
    /// Tidies up when the stage is left while the shop is still open. After a normal end the timer
    /// has already been stopped.
    /// </summary>
    public void ExitStage()
    {
        if (_prepareUI.Alive() && _prepareUI.IsActive)
        {
            _levelManager?.Player.Inventory?.Hide(1f);
            _prepareUI.EnableCanvas(false, 0.2f);
        }
        if (_timerUI.Alive() && _timerUI.IsRunning)
        {
            _timerUI.StopTimer(false);
            _timerUI.OnComplete.Remove(_onPlayerReadyForBattle);
        }
    }

    /// <summary>
    /// Closes the shop without raising OnPlayerReady. The card choice still follows, so
    /// OnStageFullEnd comes only with its result.
    /// </summary>
    public void ForceEnd() => OnExitStage();

    /// <summary>
    /// Called as the player's car starts into the pit, before this stage is entered again, so it
    /// only shows popups and leaves the stage's state alone.
    /// </summary>
    public void OnPitArriveStart()
    {
        if (_uiPopupManager is null || _levelManager is null) return;
        var player = _levelManager.Player;
        _uiPopupManager.ShowAutopilotPitstopPopup("Pit stop", null);
        _uiPopupManager.ShowRoundRewardPopup(player.LastBattleReward, player.LastBattleBonusReward, null);
    }

    public void Dispose() { }
}
