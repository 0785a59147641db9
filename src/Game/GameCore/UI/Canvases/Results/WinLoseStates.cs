using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>A state shown on a win; nothing of its own.</summary>
public class WinState : UICanvasController
{
}

/// <summary>A state shown on a loss, with a way back to the menu and a way to race again.</summary>
public class LoseState : UICanvasController
{
    /// <summary>Back to the menu without a load screen; no more clicks from here.</summary>
    public void OnReturnMenuClick()
    {
        RaycasterEnabled = false;
        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu);
    }

    public void OnRestartClick()
    {
        RaycasterEnabled = false;
        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut);
    }
}
