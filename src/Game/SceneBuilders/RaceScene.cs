using System.Numerics;
using Engine;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.SceneBuilders;

/// <summary>"GameScene" until the match exists: a title and a button back to the menu. Its camera carries the
/// outline glow the inventory cells will use.</summary>
internal static class RaceScene
{
    public const string SCREEN_NAME = "RaceCanvas";
    public const string MENU_LABEL = "Menu";

    public static void Build(Scene scene)
    {
        var camera = SceneParts.MainCamera(new Vector3(0, 6, -9), new Vector3(0, 0.5f, 2), new Color(0.55f, 0.75f, 0.95f));
        camera.SceneObject.AddComponent<GlowPrePass>();
        camera.SceneObject.AddComponent<GlowComposite>();
        SceneParts.Sun();
        SceneParts.SetupWithScreen(SCREEN_NAME, "Race", MENU_LABEL, () =>
            SceneSystem.Instance.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu, LoadScreens.CutoutCube));
    }
}
