using Engine;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;

namespace Roadforge;

/// <summary>The game's entry point for the engine: the three scenes by name.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        Scenes.Register(SceneSystem.LOADER_SCENE, LoaderScene.Build);
        Scenes.Register(SceneSystem.MAIN_MENU_SCENE, MainMenuScene.Build);
        Scenes.Register(SceneSystem.GAME_SCENE, RaceScene.Build);
    }
}
