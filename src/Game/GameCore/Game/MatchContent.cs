using Engine.Content;

namespace Roadforge.Game;

/// <summary>Makes the match's asset types nameable in content files.</summary>
public static class MatchContent
{
    public const string START_LEVEL_STAGE = "StartLevelStage";
    public const string RACE_LEVEL_STAGE = "RaceLevelStage";
    public const string GAME_SCENE = "GameScene";

    public static void Register()
    {
        ContentTypes.Register<StartLevelStageSO>("StartLevelStageSO");
        ContentTypes.Register<RaceLevelStageSO>("RaceLevelStageSO");
        ContentTypes.Register<GameSceneSO>("GameSceneSO");
    }
}
