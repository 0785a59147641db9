using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Roadforge.Game;

namespace Roadforge.GameCore;

/// <summary>The arena a level belongs to.</summary>
public sealed class ArenaData
{
    public string Name = "";
    public Sprite? Icon;

    /// <summary>The trophies from which this arena counts as reached.</summary>
    public int TrophyValue;
}

/// <summary>One level: its road environment, its arena and the objects created when its match starts.</summary>
public sealed class LevelSettingsSO : IValidated
{
    public Template? LevelEnvironmentPrefab;
    public ArenaData ArenaData = new();
    public List<Template> AdditionalSpawnObjects = new();

    /// <summary>The road values the environment template is built from; the checks at load read its start grid and
    /// its pit stops.</summary>
    public LevelEnvironmentSO? Environment;

    /// <summary>Marked start slots of the level's grid: the player and the bots.</summary>
    public int CarsCount
    {
        get
        {
            int cars = 0;
            if (Environment is not null)
                foreach (bool slot in Environment.SpawnPositionsCar) if (slot) cars++;
            return cars;
        }
    }

    public void Validate(ValidationReport report)
    {
        if (LevelEnvironmentPrefab is null) report.Error(nameof(LevelEnvironmentPrefab), "must name the level's environment template");
        if (ArenaData is null) report.Error(nameof(ArenaData), "must not be null");
        else
        {
            if (string.IsNullOrEmpty(ArenaData.Name)) report.Error(nameof(ArenaData) + "." + nameof(ArenaData.Name), "must be set");
            report.AtLeast(nameof(ArenaData) + "." + nameof(ArenaData.TrophyValue), ArenaData.TrophyValue, 0);
        }
        for (int i = 0; i < AdditionalSpawnObjects.Count; i++)
            if (AdditionalSpawnObjects[i] is null) report.Error(string.Create(CultureInfo.InvariantCulture, $"{nameof(AdditionalSpawnObjects)}[{i}]"), "must name a template");
        if (Environment is null) report.Error(nameof(Environment), "must name the road values of the level's environment");
        // Three prepare rounds at least: two pit stops before the finish.
        else if (Environment.TotalPitStopPoints < 2)
            report.Error($"{nameof(Environment)}.{nameof(LevelEnvironmentSO.TotalPitStopPoints)}", $"is {Environment.TotalPitStopPoints}, must be at least 2");
    }
}

/// <summary>The levels (arenas) of the game in order, the tutorial level and the win rule.</summary>
public sealed class GlobalLevelsSettingsSO : IValidated
{
    /// <summary>The arenas in order; the saved arena index indexes it.</summary>
    public LevelSettingsSO[] Levels = [];

    /// <summary>The level of the tutorial match; its asset id is that match's analytics level name.</summary>
    public LevelSettingsSO? TutorialLevel;

    /// <summary>The player's win/loss streak is kept within −value to +value.</summary>
    public int PlayerGamesStreakClampValue = 3;

    /// <summary>Streak change per win (+) or loss (−).</summary>
    public int PlayerStreakWinLoseDelta = 1;

    /// <summary>The player wins when the finishing place number is below this.</summary>
    public int WinIfPlaceNumberLess = 5;

    /// <summary>The car catalogue and the fake users the levels' grids are checked against at load.</summary>
    public GlobalCarsSettingsSO? CarsSettings;
    public UsersConfigSO? UsersConfig;

    /// <summary>Fewest bots on a grid, so that a loss is possible.</summary>
    public const int MIN_BOTS = 4;

    public void Validate(ValidationReport report)
    {
        // The menu takes the number of wins modulo the number of levels.
        report.NotEmpty(nameof(Levels), Levels);
        report.AtLeast(nameof(PlayerGamesStreakClampValue), PlayerGamesStreakClampValue, 0);
        report.AtLeast(nameof(PlayerStreakWinLoseDelta), PlayerStreakWinLoseDelta, 0);
        // Places count from 1; below 2 nobody could win.
        report.AtLeast(nameof(WinIfPlaceNumberLess), WinIfPlaceNumberLess, 2);
        if (CarsSettings is null) report.Error(nameof(CarsSettings), "must name the car catalogue");
        if (UsersConfig is null) report.Error(nameof(UsersConfig), "must name the users configuration");
        for (int i = 0; i < Levels.Length; i++)
        {
            if (Levels[i] is null) report.Error($"{nameof(Levels)}[{i}]", "must name a level");
            else CheckGrid(report, $"{nameof(Levels)}[{i}]", Levels[i]);
        }
        // The arenas window places the player between rows by these thresholds.
        for (int i = 1; i < Levels.Length; i++)
            if (Levels[i]?.ArenaData is { } arena && Levels[i - 1]?.ArenaData is { } previous && arena.TrophyValue <= previous.TrophyValue)
                report.Error($"{nameof(Levels)}[{i}].{nameof(LevelSettingsSO.ArenaData)}.{nameof(ArenaData.TrophyValue)}",
                    $"is {arena.TrophyValue}, not above the {previous.TrophyValue} of the arena before; arena thresholds rise in level order");
        if (TutorialLevel is null) report.Error(nameof(TutorialLevel), "must name the tutorial level");
        else CheckGrid(report, nameof(TutorialLevel), TutorialLevel);
    }

    // A match must be able to seat every bot with its own model and colour and a leaderboard name, and must be losable.
    void CheckGrid(ValidationReport report, string path, LevelSettingsSO level)
    {
        if (level.Environment is null) return;
        int cars = level.CarsCount;
        int bots = cars - 1;
        if (bots < MIN_BOTS) report.Error(path, $"seats {bots} bots, needs at least {MIN_BOTS}");
        if (cars < WinIfPlaceNumberLess) report.Error(path, $"seats {cars} cars, so place {WinIfPlaceNumberLess} (a loss) cannot happen");
        if (CarsSettings is { } catalogue)
        {
            int models = Math.Max(catalogue.Cars.Count - 1, 0);
            if (models < bots) report.Error(path, $"seats {bots} bots but the car catalogue holds {models} models besides the player's");
            int materials = catalogue.GetBodyMaterialsListCopy().Count;
            if (materials < bots) report.Error(path, $"seats {bots} bots but the car catalogue holds {materials} body colours");
        }
        if (UsersConfig is { } users && users.FakeUsers.Count < bots)
            report.Error(path, $"seats {bots} bots but the users configuration holds {users.FakeUsers.Count} fake users");
    }
}
