/*
 * Registers the match's settings types and environment templates with the content system and holds
 * the names of its assets. Register has to run before content that uses these types or
 * environments is loaded.
 */
using Engine.Content;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>Makes the match's asset types nameable in content files.</summary>
public static class MatchContent
{
    public const string START_LEVEL_STAGE = "StartLevelStage";
    public const string RACE_LEVEL_STAGE = "RaceLevelStage";
    public const string GAME_SCENE = "GameScene";
    public const string PREPARE_LEVEL_STAGE = "PrepareLevelStage";
    public const string GAIN_TEXT = "GainText";
    public const string GLOBAL_LEVELS_SETTINGS = "GlobalLevelsSettings";

    /// <summary>The arena and tutorial environments the match adds to the road's own.</summary>
    public static readonly string[] Environments = ["Canyon", "Tutorial"];

    /// <summary>
    /// Looked up in the library on each read, so the library must hold this asset by then.
    /// </summary>
    public static GlobalLevelsSettingsSO LevelsSettings => GameContent.Library.Get<GlobalLevelsSettingsSO>(GLOBAL_LEVELS_SETTINGS);

    public static void Register()
    {
        // Content files refer to types by these strings, so they must stay the same even if a
        // class is renamed.
        ContentTypes.Register<StartLevelStageSO>("StartLevelStageSO");
        ContentTypes.Register<RaceLevelStageSO>("RaceLevelStageSO");
        ContentTypes.Register<GameSceneSO>("GameSceneSO");
        ContentTypes.Register<PrepareLevelStageSO>("PrepareLevelStageSO");
        ArenaArt.RegisterForContent();
        // A name added to Environments is registered here without further code.
        foreach (var name in Environments)
            ContentObjects.Register(RoadContent.EnvironmentTemplateId(name), RoadContent.EnvironmentTemplate(name));
    }
}
