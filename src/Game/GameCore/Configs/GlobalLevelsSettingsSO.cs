using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;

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

    public void Validate(ValidationReport report)
    {
        if (LevelEnvironmentPrefab is null) report.Error(nameof(LevelEnvironmentPrefab), "must name the level's environment template");
        if (ArenaData is null) report.Error(nameof(ArenaData), "must not be null");
        else
        {
            if (ArenaData.Name is null) report.Error(nameof(ArenaData) + "." + nameof(ArenaData.Name), "must be a text");
            report.AtLeast(nameof(ArenaData) + "." + nameof(ArenaData.TrophyValue), ArenaData.TrophyValue, 0);
        }
        for (int i = 0; i < AdditionalSpawnObjects.Count; i++)
            if (AdditionalSpawnObjects[i] is null) report.Error(string.Create(CultureInfo.InvariantCulture, $"{nameof(AdditionalSpawnObjects)}[{i}]"), "must name a template");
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

    public void Validate(ValidationReport report)
    {
        // The menu takes the number of wins modulo the number of levels.
        report.NotEmpty(nameof(Levels), Levels);
        for (int i = 0; i < Levels.Length; i++)
            if (Levels[i] is null) report.Error($"{nameof(Levels)}[{i}]", "must name a level");
        // The arenas window places the player between rows by these thresholds.
        for (int i = 1; i < Levels.Length; i++)
            if (Levels[i]?.ArenaData is { } arena && Levels[i - 1]?.ArenaData is { } previous && arena.TrophyValue <= previous.TrophyValue)
                report.Error($"{nameof(Levels)}[{i}].{nameof(LevelSettingsSO.ArenaData)}.{nameof(ArenaData.TrophyValue)}",
                    $"is {arena.TrophyValue}, not above the {previous.TrophyValue} of the arena before; arena thresholds rise in level order");
        if (TutorialLevel is null) report.Error(nameof(TutorialLevel), "must name the tutorial level");
        report.AtLeast(nameof(PlayerGamesStreakClampValue), PlayerGamesStreakClampValue, 0);
        report.AtLeast(nameof(PlayerStreakWinLoseDelta), PlayerStreakWinLoseDelta, 0);
        // Places count from 1; below 2 nobody could win.
        report.AtLeast(nameof(WinIfPlaceNumberLess), WinIfPlaceNumberLess, 2);
    }
}
