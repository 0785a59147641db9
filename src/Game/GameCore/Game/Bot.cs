/*
 * Drives one opponent car through race legs and pit stops and keeps its money, stage and pit
 * progress. Init comes first: it stores the car and race objects and subscribes to the race start
 * and the car's stop points. After that signals move the cycle on. The race start and each pit
 * departure end in OnContinueRace, which sets the stage to Race, while reaching a pit pays the
 * round reward and arranges the departure by when the player's car left. Each departure moves the
 * pit index on by one, so a leg looks only at the pit ahead.
 */
using Engine;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>One opponent. Its race half: set-up with its own wallet and card levels, the race start, pit arrival and
/// a departure timed on the player's, and the finish.</summary>
public sealed partial class Bot : Component, ICarOwner
{
    /// <summary>A bot ended its prepare phase; nothing listens.</summary>
    public static readonly Signal OnPrepareReady = new();

    // A bot that reaches a pit after the player left waits out the rest of this.
    const float PIT_LEAVE_AFTER_PLAYER_SECONDS = 3f;

    public BotSettingsSO? _config;
    public CostsSharedSO? _costsShared;
    public EquipmentFactory? _equipmentFactory;
    /// <summary>
    /// When set, the bot does no shopping or card upgrade of its own and takes the player's items
    /// at the race start instead.
    /// </summary>
    public bool _manualDecisions;

    CarController? _car;
    float _changeSplineXOffsetDelay = 3f;
    Cooldown _useBombOrOilDelay = new(1.5f);
    Cooldown _useOilAfterStopPointDelay = new(3.5f);
    LevelStages _currentStage = LevelStages.Start;
    float _roundAdditionalRewardCount = 0f;
    IDictionary<Currencies, float> _cash = new Dictionary<Currencies, float>();
    float _lineOffsetX;
    CarController? _playerCar;
    LevelEnvironment? _levelEnvironment;
    RuntimeRaceInfo? _runtimeRaceInfo;
    PitStop? _activePitStop;
    int _nextPitStopIndex;
    RoadSpawnStopPointInfo? _nextPitstopInfo;
    Routine? _leaveRoutine;

    public CarController Car => _car!;
    public LevelStages CurrentStage => _currentStage;
    public IDictionary<Currencies, float> Cash => _cash;
    public PitStop? ActivePitStop => _activePitStop;
    public float LineOffsetX => _lineOffsetX;
    public RoadSpawnStopPointInfo? NextPitstopInfo => _nextPitstopInfo;

    /// <summary>
    /// An override replaces the config only when it is given. The start cash is kept as the same
    /// dictionary, so what the bot earns or spends shows in the caller's one too.
    /// </summary>
    public void Init(BotSettingsSO? overrideSettings, CarController car, LevelEnvironment levelEnvironment, RuntimeRaceInfo runtimeRaceInfo,
        IDictionary<Currencies, float> startCash, SaveData? save)
    {
        if (overrideSettings is not null) _config = overrideSettings;
        _cash = startCash;
        _levelEnvironment = levelEnvironment;
        _runtimeRaceInfo = runtimeRaceInfo;
        _car = car;
        car.SetOwner(this);
        if (_config is not null) _totalInventoryCellsUnlockedCount = _freeCellsCount = _config.InventoryStartCellsCount;

        Dictionary<string, CardSaveData>? cards = null;
        if (save is not null)
        {
            // A winning streak makes the bots' cards stronger, a losing one weaker.
            cards = new Dictionary<string, CardSaveData>();
            // A player card of level 5 becomes level 7 on a streak of 2 and level 3 on a streak of
            // -2. Fresh objects are made so the player's own cards stay as they are.
            if (save.Cards is { } playerCards)
                foreach (var (key, card) in playerCards)
                    cards[key] = new CardSaveData { Level = card.Level + save.PlayerGamesStreakValue, PartsAmount = card.PartsAmount };
        }
        car.SetCardUpgrades(cards);
        _equipmentFactory?.Init(cards is null ? null : new OrderedDictionary<string, CardSaveData>(cards), LevelManager.instance);

        car.OnStopPointReached.Add(OnCarStopPointReached, this);
        // The field starts at 3, so the first lane change comes after 1 to 4 seconds and bots
        // started together spread out.
        _changeSplineXOffsetDelay += Rng.Range(-2f, 1f);
        _useBombOrOilDelay = new Cooldown(_config?.UseBombAndOilDelayBetween ?? 1.5f);
        RaceLevelStage.OnRaceStart.Add(OnGlobalRaceStart, this);
    }

    /// <summary>
    /// Until this is called the player car is null, which switches off the bot's nitro rule and the
    /// rubber band.
    /// </summary>
    public void SetPlayerCar(CarController playerCar) => _playerCar = playerCar;

    public void SetConfig(BotSettingsSO config) => _config = config;

    void OnGlobalRaceStart()
    {
        _nextPitstopInfo = _levelEnvironment?.GetRaceStopPointInfo(RoadStopPointTypes.Pit, _nextPitStopIndex);
        RaceLevelStage.OnRaceStart.Remove(OnGlobalRaceStart);
        if (_manualDecisions && _playerCar is not null) _car?.TestSetSameItemsFrom(_playerCar);
        OnContinueRace();
    }

    /// <summary>
    /// Shared by the first start and every pit departure. The oil cooldown restarts with a random
    /// shift of up to 2, and the shop is stopped before the car moves.
    /// </summary>
    public void OnContinueRace()
    {
        _useOilAfterStopPointDelay.Reset();
        _useOilAfterStopPointDelay.Increment(-Rng.Range(0f, 2f));
        StopPrepare();
        _car?.ContinueRace();
        _currentStage = LevelStages.Race;
    }

    void OnCarStopPointReached(CarStopPoint stopPoint)
    {
        if (stopPoint is not PitStop pit) return;
        _car?.OnPrepareEnter();
        _lineOffsetX = 0f;
        OnPitStopArrived(pit);
    }

    /// <summary>
    /// With a limit of 3 seconds: if the player left 4 seconds ago, the bot shops within one frame
    /// and goes at once; if 1 second ago, it shops for the remaining 2. If the player is still
    /// there, it shops until the exit signal.
    /// </summary>
    void OnPitStopArrived(PitStop pit)
    {
        var costs = _costsShared;
        if (costs is not null) AddCurrency(costs.RoundEndCurrencyReward, costs.RoundEndReward + _roundAdditionalRewardCount);
        _activePitStop = pit;
        if (pit.IsPlayerAlreadyLeftZone)
        {
            float t = pit.PlayerLeftZoneSeconds;
            if (t > PIT_LEAVE_AFTER_PLAYER_SECONDS)
            {
                if (!_manualDecisions) SingleFramePrepare();
                LeavePitStop();
                return;
            }
            if (!_manualDecisions) StartPrepareAI();
            LeaveAfter(PIT_LEAVE_AFTER_PLAYER_SECONDS - t);
            return;
        }
        if (!_manualDecisions) StartPrepareAI();
        pit.OnPlayerCarExit.Add(_onPlayerCarLeftPit ??= OnPlayerCarLeftPit, this);
    }

    Action<CarController>? _onPlayerCarLeftPit;

    public Bot() => _onPlayerCarLeftPit = OnPlayerCarLeftPit;

    void OnPlayerCarLeftPit(CarController playerCar)
    {
        _activePitStop?.OnPlayerCarExit.Remove(_onPlayerCarLeftPit);
        LeaveAfter(Rng.Range(0f, 0.5f));
    }

    // Made once: every pit stop waits with it.
    CoroutineHelper.VoidAction? _leavePitStop;

    /// <summary>
    /// Stops a pending departure first, because two of them would each advance the pit index and
    /// skip a pit.
    /// </summary>
    void LeaveAfter(float seconds)
    {
        CoroutineHelper.Stop(this, ref _leaveRoutine);
        _leaveRoutine = CoroutineHelper.WaitForAction(this, _leavePitStop ??= LeavePitStop, seconds, true);
    }

    /// <summary>
    /// The index must grow before the lookup, or the pit just left would still count as the next
    /// one. A null result makes TryUseSkills treat no pit as close.
    /// </summary>
    void LeavePitStop()
    {
        _leaveRoutine = null;
        _activePitStop = null;
        _nextPitStopIndex += 1;
        _nextPitstopInfo = _levelEnvironment?.GetRaceStopPointInfo(RoadStopPointTypes.Pit, _nextPitStopIndex);
        OnContinueRace();
    }

    /// <summary>The shop stops; unless the bot copies the player, it takes its upgrade card (at every race start).</summary>
    void StopPrepare()
    {
        if (_prepareBehaviour is not null) StopRoutine(_prepareBehaviour);
        _prepareBehaviour = null;
        if (!_manualDecisions) SimulateGetCardUpgradePopup();
        OnPrepareReady.Raise();
    }

    partial void SimulateGetCardUpgradePopup();

    /// <summary>
    /// Any stage but Race makes EveryFrame return early, so lane changes, skills and the rubber
    /// band end here.
    /// </summary>
    public void OnFinishLinePassed(Finish finish) => _currentStage = LevelStages.None;

    public void OnPropDestroyedGainReward(Reward reward)
    {
        if (reward.ValueCurrency > 0f) AddCurrency(reward.Currency, reward.ValueCurrency);
    }

    public bool IsEnoughCurrency(Cost cost) => cost.Value <= (_cash.TryGetValue(cost.Type, out var have) ? have : 0f);

    /// <summary>
    /// Does not check the balance, so ask IsEnoughCurrency first: spending 10 from 4 leaves -6. A
    /// currency with no entry counts as 0.
    /// </summary>
    public void SpendCurrency(Cost cost) => _cash[cost.Type] = (_cash.TryGetValue(cost.Type, out var have) ? have : 0f) - cost.Value;

    public void AddCurrency(Currencies currency, float amount) =>
        _cash[currency] = (_cash.TryGetValue(currency, out var have) ? have : 0f) + amount;

    public void Log(string message) => Engine.Diagnostics.Logger.Info("[bot] " + message);
}
