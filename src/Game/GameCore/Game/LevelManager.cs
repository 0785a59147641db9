/*
 * Runs one match from set-up to result. WhenStarted builds the level, cars and stages through
 * SetLevel, after which EveryFrame drives the current stage and then the race info. Stages report
 * their end through OnStageFullEnd and the player's pit and finish events arrive as method calls;
 * both lead to ChangeStage, the one place that swaps stages. Round one goes prepare, start, race,
 * and later rounds go from prepare straight to race. The finish leads to Win or Lose, which update
 * the save and set _isGameOver, after which late events are ignored.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The match of the game scene: builds the level, the road and the racers before the first frame, runs
/// the prepare, start and race stages round by round, and decides win or loss when the player's car finishes.</summary>
public sealed class LevelManager : Component, IRoundNumberSource
{
    public const string FIRST_FLOW_TUTORIAL_ID = "FirstFlow";

    /// <summary>
    /// Claimed in WhenCreated by the first live manager and released in WhenDestroyed by that same
    /// one. Outside code reads it through the property, which also hides a destroyed object.
    /// </summary>
    static LevelManager? s_instance;

    /// <summary>The live match of the scene; absent once its object is destroyed.</summary>
    public static LevelManager? instance => s_instance.Alive() ? s_instance : null;

    public static readonly Signal OnLevelStart = new();
    public static readonly Signal<bool> OnLevelFinished = new();

    /// <summary>(new stage, old stage) at every effective change; the new stage is null at the finish.</summary>
    public static readonly Signal<ILevelStage?, ILevelStage?> OnStageChanged = new();

    public GlobalLevelsSettingsSO _levelsSettings = new();
    public GlobalCarsSettingsSO? _allCars;
    public Player? _player;
    public Template? _botPrefab;
    public Camera? _inventoryCamera;
    public PrepareLevelStage _prepareLevelStage = new();
    public StartLevelStage _startLevelStage = new();
    public RaceLevelStage _raceLevelStage = new();
    public RuntimeRaceInfo _runtimeRaceInfo = new();

    /// <summary>Editor switches; the match does not read them.</summary>
    public LevelSettingsSO? _testLevel;
    public bool _testSkipFirstFlowTutor;

    LevelSettingsSO? _currentLevel;
    LevelEnvironment? _levelEnvironment;
    bool _isGameOver;
    SaveData? _save;
    List<Bot> _bots = new();
    /// <summary>
    /// In grid order while the cars are placed, then with the player moved to the front.
    /// </summary>
    List<ICarOwner> _carOwners = new();
    /// <summary>
    /// Counts from 1 and goes up each time the player comes to rest in a pit, before the next
    /// prepare stage begins.
    /// </summary>
    int _raceStageNumber = 1;
    bool _isTutorialGame;
    ILevelStage? _currentStage;
    bool _levelSet;

    /// <summary>
    /// Null until SetLevel has run; the ! only quiets the compiler. The same goes for
    /// LevelEnvironment.
    /// </summary>
    public LevelSettingsSO CurrentLevel => _currentLevel!;
    public LevelEnvironment LevelEnvironment => _levelEnvironment!;
    public Camera? InventoryCamera => _inventoryCamera;
    public Player Player => _player!;
    public RuntimeRaceInfo RuntimeRaceInfo => _runtimeRaceInfo;
    public IReadOnlyList<Bot> Bots => _bots;
    public IReadOnlyList<ICarOwner> CarOwners => _carOwners;
    public bool IsGameOver => _isGameOver;
    public int RoundNumber => _raceStageNumber;
    public ILevelStage? CurrentStage => _currentStage;
    public bool IsTutorialGame => _isTutorialGame;
    public PrepareLevelStage PrepareStage => _prepareLevelStage;
    public StartLevelStage StartStage => _startLevelStage;
    public RaceLevelStage RaceStage => _raceLevelStage;
    public int PlayerRacePlaceNumber => _runtimeRaceInfo.GetPlaceNumber(Player.Car);
    public int PlayerFinishedRacePlaceNumber => _runtimeRaceInfo.GetFinishedPlaceNumber(Player.Car);
    public GameOverType LastRoundGameOverType => _raceLevelStage.LastRoundGameOverType;

    protected override void WhenCreated()
    {
        if (s_instance.Alive() && s_instance != this)
        {
            // A second manager removes itself and takes no save. WhenStarted then skips it, as
            // s_instance is another object.
            SceneObject.Destroy();
            return;
        }
        s_instance = this;
        _save = SaveSystem.Instance.Data;
    }

    protected override void WhenStarted()
    {
        if (s_instance == this) PrepareLevel();
    }

    /// <summary>Builds the match; runs once, before the first frame.</summary>
    public void PrepareLevel()
    {
        if (_levelSet) return;
        // Also opens the gate for EveryFrame and WhenDestroyed, which must not touch stages in a
        // manager that never set up a level.
        _levelSet = true;
        SetLevel();
    }

    void SetLevel()
    {
        var save = _save!;
        var analytics = save.AnalyticsData ??= new AnalyticsData();
        var tutorials = save.TutorialsCompleted ??= new List<string>();
        // The index below takes the remainder twice because C# keeps the sign: with 5 levels a
        // saved -1 gives -1, then 4, and a saved 7 gives 2.
        var levels = _levelsSettings.Levels;
        // A saved index out of range wraps, as the menu's own count does.
        int arena = levels.Length == 0 ? 0 : ((save.ArenaIndex % levels.Length) + levels.Length) % levels.Length;
        LevelSettingsSO level;
        // Follows the save alone. If no tutorial level is set, an arena is played but the match
        // still counts as a tutorial, so Win leaves GamesWonCount as it is.
        _isTutorialGame = !tutorials.Contains(FIRST_FLOW_TUTORIAL_ID);
        if (_isTutorialGame && _levelsSettings.TutorialLevel is { } tutorialLevel)
        {
            level = tutorialLevel;
            analytics.LevelName = GameContent.Library.IdOf(tutorialLevel) ?? "";
        }
        else
        {
            level = levels[arena];
            // Numbered by wins, not by the arena index: after 4 wins the name is Arena_5,
            // whichever level is loaded.
            analytics.LevelName = "Arena_" + (analytics.GamesWonCount + 1).ToString(CultureInfo.InvariantCulture);
        }
        analytics.IsLevelStarted = true;
        analytics.GamesPlayedCount += 1;
        _currentLevel = level;
        _isGameOver = false;

        foreach (var extra in level.AdditionalSpawnObjects)
            extra?.Instantiate();

        var rig = CameraFollower.instance;
        _levelEnvironment = level.LevelEnvironmentPrefab!.Instantiate<LevelEnvironment>();
        _levelEnvironment.Init(rig?.CameraComponent);

        CashManager.Instance.SetCurrencyStartValue(Currencies.Token, true);

        // Needs the environment, which supplies the slots and the car count.
        CreatePlayersAndBots();
        for (int i = 0; i < _carOwners.Count; i++)
            _carOwners[i].Car.SetRacePosition(_levelEnvironment.GetPositionIndexToSpawnCar(i));
        // Must follow the placing above, which pairs list index with grid position. Owners [bot,
        // bot, player, bot] are placed in that order and then become [player, bot, bot, bot];
        // nobody moves on the track.
        int playerIndex = _carOwners.IndexOf(Player);
        if (playerIndex > 0)
        {
            _carOwners.RemoveAt(playerIndex);
            _carOwners.Insert(0, Player);
        }

        _runtimeRaceInfo.Init(this, save);

        var ui = UIManager.instance!;
        // The stages read Player.Car in Init or later, so the cars must exist by now. The end
        // events are hooked up before the first ChangeStage, so that no end is missed.
        _startLevelStage.Init(rig!, ui, this, _raceLevelStage);
        _prepareLevelStage.Init(rig!, ui, this);
        _raceLevelStage.Init(rig!, ui, this);
        _startLevelStage.OnStageFullEnd += OnStartStageEnd;
        _prepareLevelStage.OnStageFullEnd += OnPlayerPrepareStageEnd;

        // Card levels start empty in every match.
        save.Upgrades = null;
        // Passed by ref, so that Init can replace the emptied field in the save itself.
        if (UpgradesManager.instance is { } upgrades) upgrades.Init(ref save.Upgrades);

        // Comes before OnLevelStart and the bots' start, so both find CurrentStage already set.
        ChangeStage(_prepareLevelStage, true);
        OnLevelStart.Raise();
        foreach (var bot in _bots) bot.StartPrepareAI();
    }

    /// <summary>
    /// Walks the grid slots once and fills each used one with the player or a bot. Owners are added
    /// in slot order, which SetLevel relies on when it places them.
    /// </summary>
    void CreatePlayersAndBots()
    {
        var save = _save!;
        var road = _levelEnvironment!;
        var cars = _allCars!;
        int count = road.GetTargetCarsCount();
        _carOwners = new List<ICarOwner>(count);
        _bots = new List<Bot>(Math.Max(count - 1, 0));

        var playerModel = cars.Get(save.PlayerCarKey ?? "");
        // An unknown or missing key falls back to the default car, and the save is corrected to
        // match.
        if (playerModel is null)
        {
            playerModel = cars.DefaultPlayerCar!;
            save.PlayerCarKey = playerModel.UniqueKey;
        }
        var botModels = cars.GetCars(new[] { playerModel });
        botModels.Shuffle();
        var materials = cars.GetBodyMaterialsListCopy();
        materials.Shuffle();

        int middle = road.RoadLinesCount / 2;
        // The player gets the middle lane when a car belongs there, otherwise the first lane that
        // takes one. With 5 lanes the middle is 2; with 4 it is also 2.
        int playerSlot = road.NeedSpawnCar(middle) ? middle : road.GetFirstLineIndexToSpawnCar();
        var cash = CashManager.Instance;
        // Counts bots, not slots, so skipped slots and the player's slot use up no model or
        // colour.
        int k = 0;
        for (int slot = 0; slot < road.SpawnPositionsCount; slot++)
        {
            if (!road.NeedSpawnCar(slot)) continue;
            if (slot == playerSlot)
            {
                var car = playerModel.CarPrefab.Instantiate<CarController>();
                car.Init(playerModel, road);
                Player.Init(UIManager.instance!, cash, car, save, _inventoryCamera!, this);
                _carOwners.Add(Player);
                continue;
            }
            var bot = _botPrefab!.Instantiate<Bot>();
            _bots.Add(bot);
            // The content check keeps enough models and colours for every bot of a grid; wrap rather than fail.
            var model = botModels[k % botModels.Count];
            var botCar = model.CarPrefab.Instantiate<CarController>();
            // Stacks the new cars at heights 2, 4, 6 and so on, to keep them apart until SetLevel
            // puts them on the grid.
            botCar.Transform.Position = new Vector3(0f, 2f * (k + 1), 0f);
            botCar.Transform.Rotation = Quaternion.Identity;
            botCar.Init(model, road);
            if (materials.Count > 0) botCar.View?.SetBodyNewMaterial(materials[k % materials.Count]);
            var wallet = cash.GetAllCurrenciesDictionaryCleanCopy(0f);
            cash.FillWithStartValues(wallet);
            bot.Init(null, botCar, road, _runtimeRaceInfo, wallet, save);
            _carOwners.Add(bot);
            k++;
        }
        // Done after the loop because bots in slots before the player's are made before the
        // player's car exists.
        foreach (var bot in _bots) bot.SetPlayerCar(Player.Car);
    }

    /// <summary>
    /// The old stage exits first, then CurrentStage changes, then the new stage enters, and
    /// listeners hear last. EnterStage therefore already sees itself as current. Asking for the
    /// current stage does nothing, and null leaves the match without a stage.
    /// </summary>
    public void ChangeStage(ILevelStage? levelStage, bool immediatelyEnter)
    {
        if (levelStage == _currentStage) return;
        var previous = _currentStage;
        previous?.ExitStage();
        _currentStage = levelStage;
        levelStage?.EnterStage(immediatelyEnter);
        OnStageChanged.Raise(_currentStage, previous);
    }

    void OnPlayerPrepareStageEnd()
    {
        if (_isGameOver) return;
        ChangeStage(_raceStageNumber < 2 ? _startLevelStage : _raceLevelStage, false);
    }

    void OnStartStageEnd()
    {
        // Drops an end signal that arrives after the match has moved on, which would otherwise
        // restart the race stage.
        if (_isGameOver || _currentStage != _startLevelStage) return;
        ChangeStage(_raceLevelStage, false);
    }

    public void OnPlayerPitStopArriveStart() => _prepareLevelStage.OnPitArriveStart();

    public void OnPlayerPitStopArriveEnd()
    {
        if (_isGameOver) return;
        // Raised before the change of stage, so code run by EnterStage reads the new RoundNumber.
        _raceStageNumber += 1;
        ChangeStage(_prepareLevelStage, false);
    }

    public void OnPlayerFinished()
    {
        if (_isGameOver) return;
        ChangeStage(null, false);
        int place = PlayerFinishedRacePlaceNumber;
        // The limit is exclusive: with 4, places 1 to 3 win. A place of 0 or below counts as a
        // loss.
        if (place > 0 && place < _levelsSettings.WinIfPlaceNumberLess) Win();
        else Lose();
    }

    void Win()
    {
        if (_isGameOver) return;
        var save = _save!;
        var analytics = save.AnalyticsData ??= new AnalyticsData();
        analytics.IsLevelStarted = false;
        if (!_isTutorialGame) analytics.GamesWonCount += 1;
        // Capped from above: with a step of 1 and a clamp of 3, a streak of 2 becomes 3 and then
        // stays there. Lose mirrors this down to -3.
        save.PlayerGamesStreakValue = Math.Min(save.PlayerGamesStreakValue + _levelsSettings.PlayerStreakWinLoseDelta,
            _levelsSettings.PlayerGamesStreakClampValue);
        // Set before the signals go out, so handlers read IsGameOver as true and a repeated call
        // returns early.
        _isGameOver = true;
        OnLevelFinished.Raise(true);
        GlobalEventsManager.GameOver(new GameOverEvent(GameOverType.Win));
    }

    void Lose()
    {
        if (_isGameOver) return;
        var save = _save!;
        var analytics = save.AnalyticsData ??= new AnalyticsData();
        analytics.IsLevelStarted = false;
        save.PlayerGamesStreakValue = Math.Max(save.PlayerGamesStreakValue - _levelsSettings.PlayerStreakWinLoseDelta,
            -_levelsSettings.PlayerGamesStreakClampValue);
        _isGameOver = true;
        OnLevelFinished.Raise(false);
        // Written after OnLevelFinished but before GameOver, so only listeners of the latter see
        // the new attempt count.
        analytics.GameWithLoseResultWas = true;
        analytics.Attempts += 1;
        GlobalEventsManager.GameOver(new GameOverEvent(GameOverType.Lose));
    }

    public void IncrementArena()
    {
        var save = _save!;
        int count = _levelsSettings.Levels.Length;
        if (count == 0) return;
        // Steps to the next arena and starts over after the last: with 5 levels, 4 goes to 0.
        save.ArenaIndex = (save.ArenaIndex + 1) % count;
    }

    protected override void EveryFrame()
    {
        if (!_levelSet) return;
        _currentStage?.OnUpdate();
        _runtimeRaceInfo.OnUpdate();
    }

    protected override void WhenDestroyed()
    {
        if (s_instance == this) s_instance = null;
        // A duplicate that destroyed itself never hooked up its stages, so it has nothing to undo.
        if (!_levelSet) return;
        _startLevelStage.OnStageFullEnd -= OnStartStageEnd;
        _prepareLevelStage.OnStageFullEnd -= OnPlayerPrepareStageEnd;
        _prepareLevelStage.Dispose();
        _raceLevelStage.Dispose();
        _runtimeRaceInfo.Dispose();
    }
}
