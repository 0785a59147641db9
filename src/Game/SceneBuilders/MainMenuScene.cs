using System.Numerics;
using Engine;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.SceneBuilders;

/// <summary>"MainMenu" until the menu screens exist: a title and a button that starts a race.</summary>
internal static class MainMenuScene
{
    public const string SCREEN_NAME = "MainMenuCanvas";
    public const string PLAY_LABEL = "Play";

    public static void Build(Scene scene)
    {
        SceneParts.MainCamera(new Vector3(0, 4, -8), new Vector3(0, 0.5f, 0), new Color(0.2f, 0.3f, 0.45f));
        SceneParts.Sun();
        SceneParts.SetupWithScreen(SCREEN_NAME, "Main menu", PLAY_LABEL, () =>
            SceneSystem.Instance.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut));
    }
}
