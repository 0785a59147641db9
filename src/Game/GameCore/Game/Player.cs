/*
 * Connects the player's car, the race touch pad, the camera and the level stages. Init must run
 * first, since it stores these objects and subscribes the handlers through which most later work
 * arrives. In the race stage EveryFrame feeds pad movement to the car; in other stages it runs
 * PrepareEveryFrame instead. A pit stop comes as two car events: the start of the arrival pays the
 * round reward, and reaching the stop point moves the car into preparation. Upgrade cards arrive
 * through OnUpgrade, which tries the car first and then the player's own counters, inventory and
 * equipment factory.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Roadforge.Game;

/// <summary>The human racer. Its race half: steering with the touch pad, the hold-to-speed-up boost, the round and
/// prop rewards, the hand-over of pit stops and the finish to the match, and the upgrade cards that belong to the
/// player rather than to the car.</summary>
public partial class Player : Component, ICarOwner
{
    public UpgradeCardSO? _expandInventoryUpgradeCard;
    public CameraEffectsSO? _cameraEffects;
    public ParticleSystem? _nitroCameraFX;

    CarController? _car;
    RaceStateUI? _raceStateUI;

    public float _controlTouchCoef = 0.02f;
    /// <summary>
    /// Passed to SpeedCoefAdd on press and negated on removal, so 0.1 is followed by -0.1 and the
    /// two cancel. Both calls read the field afresh, so changing it while a finger is down would
    /// leave the difference on the car.
    /// </summary>
    public float _whileTouchDownCarBoostCoef = 0.1f;

    CameraFollower? _cameraFollower;
    Camera? _mainCamera;
    readonly Cost _lastRoundReward = new();
    // Shown as the round popup's bonus; nothing assigns it.
    float _lastRoundRewardBonus = 0f;
    /// <summary>
    /// One-off floor for the round reward. It is cleared only when it actually raises a payment, so
    /// it stays pending through rounds that already pay enough.
    /// </summary>
    float _nextRoundMinRewardValue;
    /// <summary>
    /// An amount of currency rather than a number of rewards: each RoundRewardUpgrade adds its
    /// value, and every later round payment includes the total.
    /// </summary>
    float _roundAdditionalRewardCount = 0f;
    CashManager? _cashManager;
    LevelManager? _levelManager;

    // The touch boost is applied once per press: added on the first finger down, removed on its lift or when the
    // race stage ends, so extra fingers or a lift outside the race never leave the coefficient changed.
    bool _touchBoostApplied;

    /// <summary>
    /// Null until Init has run; the null-forgiving operator performs no check.
    /// </summary>
    public CarController Car => _car!;
    /// <summary>
    /// Returns the one Cost instance that each pit stop overwrites, so a caller that needs the
    /// figures later must copy them.
    /// </summary>
    public Cost LastBattleReward => _lastRoundReward;
    public float LastBattleBonusReward => _lastRoundRewardBonus;
    public int LuckyLevelIndex => _luckyLevelIndex;
    public float RoundAdditionalRewardCount => _roundAdditionalRewardCount;
    public CellBasedInventory? Inventory => _inventory;
    public BoughtItemsHolder? BoughtItemsHolder => _boughtItemsHolder;
    public EquipmentFactory? EquipmentFactory => _equipmentFactory;

    public void Init(UIManager UI, CashManager cashManager, CarController car, SaveData save, Camera inventoryCamera, LevelManager levelManager)
    {
        _car = car;
        car.SetOwner(this);
        car.TurnFeedbackVibrations(true);
        car.View?.SetPlayerMarkerVisible(true);

        _raceStateUI = UI.GetCanvas<RaceStateUI>();
        if (_raceStateUI?.TouchControlUI is { } pad)
        {
            pad.OnDown.Add(OnRaceTouchDown, this);
            pad.OnUp.Add(OnRaceTouchUp, this);
        }
        _levelManager = levelManager;

        car.OnPitStopArriveStart.Add(OnPitStopArriveStart, this);
        car.OnStopPointReached.Add(OnCarStopPointReached, this);
        car.OnMoveStateChanged.Add(OnCarMoveStateChanged, this);
        car.OnNitroStateChanged.Add(OnCarNitroStateChanged, this);

        LevelManager.OnStageChanged.Add(OnLevelStageChanged, this);
        RaceLevelStage.OnRaceStart.Add(OnRaceStart, this);
        RaceStateUI.OnBoostSpeed.Add(OnBoostSpeed, this);

        _draggingItemTouchedCellsCached = new InventoryCell?[MaxTouchedCellsPerItem];

        _equipmentFactory?.Init(save.Cards, levelManager);
        // The car gets its own dictionary, so entries added to or removed from one do not show up
        // in the other. A save without cards passes null.
        car.SetCardUpgrades(save.Cards is { } cards ? new Dictionary<string, CardSaveData>(cards) : null);

        GlobalEventsManager.OnGameOver.Add(HandleGameOver, this);

        _cameraFollower = CameraFollower.instance;
        _mainCamera = _cameraFollower?.CameraComponent;
        _inventoryCamera = inventoryCamera;
        _cashManager = cashManager;
        _screenCoef = UI.UserAndRefAspectRatioCoef * UI.RefAndUserWidthHightCoefs.X;

        _prepareBattleState = UI.GetCanvas<PrepareRaceState>();
        if (_prepareBattleState?.BuyItemButton is { } buy)
        {
            buy.SetCost(_costsShared!.BuyItemCost);
            buy.OnClick.Add(OnBuyItemClick, this);
        }

        if (_inventory is not null)
        {
            // A missing collection is created in the save itself, so the inventory is handed the
            // list the save holds and not a temporary one.
            _inventory.Init(inventoryCamera, save.PlayerItemsCollection ??= new List<EquipmentItemCollectionInfo>());
            _inventory.RefreshParamsSumValues(car);
            // With every cell already bought there is no further unlock to wait for, so the expand
            // card is excluded at once; otherwise the check repeats after each unlock.
            if (_inventory.IsAllCellsBought) CheckForExpandInventoryUpgradeIgnore();
            else _inventory.OnNewCellUnlocked.Add(OnNewCellUnlocked, this);
        }

        PrepareLevelStage.OnStageEnter.Add(OnPrepareEnter, this);
        PrepareLevelStage.OnStageStart.Add(OnPrepareBegin, this);
        PrepareLevelStage.OnStageExit.Add(OnPrepareEnd, this);
        PrepareLevelStage.OnPlayerReady.Add(OnPrepareReady, this);

        CardUpgradePopup.OnUpgrade.Add(OnUpgrade, this);
    }

    void OnBoostSpeed(float value) => _car?.TestSpeedAdd(value);

    public void SetNextRoundMinRewardValue(float value) => _nextRoundMinRewardValue = value;

    protected override void EveryFrame()
    {
        if (_currentLevelStage == LevelStages.Race)
        {
            if (_car is not null && _raceStateUI?.TouchControlUI is { } pad) _car.UpdateLineOffset(pad.Movement.X, _controlTouchCoef);
            return;
        }
        PrepareEveryFrame();
    }

    void OnRaceTouchDown()
    {
        if (_touchBoostApplied || _car is null) return;
        _touchBoostApplied = true;
        _car.SpeedCoefAdd(_whileTouchDownCarBoostCoef);
    }

    void OnRaceTouchUp()
    {
        // The pad raises its up for every finger; only the lift of the pressing one ends the boost.
        if (_raceStateUI?.TouchControlUI is { IsLocked: true }) return;
        RemoveTouchBoost();
        // Also runs when the boost was already taken off, because RemoveTouchBoost simply returns
        // in that case.
        _car?.UpdateSplinePivotOffsetX();
    }

    void RemoveTouchBoost()
    {
        if (!_touchBoostApplied || _car is null) return;
        _touchBoostApplied = false;
        _car.SpeedCoefAdd(-_whileTouchDownCarBoostCoef);
    }

    /// <summary>
    /// Both states are ignored: any change resets the pad, so a drag made before it does not keep
    /// steering afterwards.
    /// </summary>
    void OnCarMoveStateChanged(MoveState newState, MoveState oldState) => _raceStateUI?.TouchControlUI?.ResetMovement();

    void OnCarNitroStateChanged(bool active)
    {
        if (!_nitroCameraFX.Alive()) return;
        // On deactivation only emission stops, which lets particles already on screen finish.
        if (active) _nitroCameraFX.Play(true);
        else _nitroCameraFX.Stop(true, ParticleStop.StopEmitting);
    }

    public void OnCarBombTrapped()
    {
        if (_cameraFollower?.ShakeEffect is { } shake && _cameraEffects?.BombTrappedShake is { } snapshot)
            shake.DoShake(snapshot, -1);
    }

    void OnRaceStart()
    {
        if (_car is null) return;
        _raceStateUI?.ShowCarSkills(_car.EquippedSkills);
        _car.ContinueRace();
    }

    void OnPitStopArriveStart()
    {
        // Paid before the level manager is told, so anything that call triggers can already read
        // this round's LastBattleReward.
        AddRaceStageReward();
        _levelManager?.OnPlayerPitStopArriveStart();
    }

    void AddRaceStageReward()
    {
        var costs = _costsShared!;
        _lastRoundReward.Value = costs.RoundEndReward + _roundAdditionalRewardCount;
        _lastRoundReward.Type = costs.RoundEndCurrencyReward;
        // With a sum of 100 + 20 = 120, a floor of 150 pays 150 and resets to 0, while a floor of
        // 110 pays 120 and remains for a later round.
        if (_nextRoundMinRewardValue > 0f && _lastRoundReward.Value < _nextRoundMinRewardValue)
        {
            _lastRoundReward.Value = _nextRoundMinRewardValue;
            _nextRoundMinRewardValue = 0f;
        }
        _cashManager?.Add(_lastRoundReward);
    }

    void OnCarStopPointReached(CarStopPoint stopPoint)
    {
        // Other kinds of stop point are ignored here; the finish is reported through
        // OnFinishLinePassed.
        if (stopPoint is not PitStop) return;
        _levelManager?.OnPlayerPitStopArriveEnd();
        _car?.OnPrepareEnter();
    }

    public void OnFinishLinePassed(Finish finish)
    {
        if (_cameraFollower is not null) finish.ChangeCameraPOVToFinish(_cameraFollower);
        _levelManager?.OnPlayerFinished();
    }

    public void OnPropDestroyedGainReward(Reward reward)
    {
        if (reward.ValueCurrency <= 0f || _car is null || _mainCamera is null) return;
        // The loot starts from the car's position on screen, not from the destroyed prop.
        var screen = _mainCamera.WorldToScreenPoint(_car.BodyTransform.Position);
        LootManager.instance?.Drop(reward.Currency, reward.ValueCurrency, screen);
    }

    void OnUpgrade(Upgrade? upgrade, string key)
    {
        if (_car is null) return;
        // Car upgrades end here, after the inventory sums are refreshed against the changed car.
        // Only what TryUpgradeCar declines reaches the switch, where an unlisted type has no
        // effect.
        if (UpgradesManager.TryUpgradeCar(_car, upgrade))
        {
            _inventory?.RefreshParamsSumValues(_car);
            return;
        }
        switch (upgrade)
        {
            case null:
                return;
            case LuckyUpgrade lucky:
                // Rounding comes before the cast, so 1.9 counts as 2 instead of being cut to 1.
                // Halves go to the even neighbour: 0.5 adds 0, 1.5 adds 2 and 2.5 adds 2.
                _luckyLevelIndex += (int)MathF.Round(lucky.Value, MidpointRounding.ToEven);
                break;
            case Lucky2ndTierBuyUpgrade tier:
                _equipmentFactory?.UpgradeChanceToDrop2TierItem(tier.Value);
                break;
            case ExpandInventoryUpgrade:
                _inventory?.TryUnlockNextCellForFree();
                break;
            case RoundRewardUpgrade reward:
                _roundAdditionalRewardCount += reward.Value;
                break;
        }
    }

    void OnNewCellUnlocked()
    {
        if (_inventory is not null && _inventory.IsAllCellsBought) CheckForExpandInventoryUpgradeIgnore();
    }

    void CheckForExpandInventoryUpgradeIgnore()
    {
        // Reached from Init before any subscription, or from the handler itself after the last
        // unlock, when there is nothing left to listen for.
        _inventory?.OnNewCellUnlocked.Remove(OnNewCellUnlocked);
        var popup = UIManager.instance?.GetCanvas<CardUpgradePopup>();
        if (popup.Alive() && _expandInventoryUpgradeCard is not null) popup.AddIgnoreCard(_expandInventoryUpgradeCard);
    }

    protected override void WhenDestroyed()
    {
        _equipmentFactory?.Dispose();
        // Static events drop this player's listeners with it; the owner-keyed adds make that automatic.
    }
}
