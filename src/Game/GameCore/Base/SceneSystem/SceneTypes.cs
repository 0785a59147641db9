namespace Roadforge.GameCore;

/// <summary>What kind of scene a switch goes to; stored by the scene system as the current kind.</summary>
public enum SceneTypes
{
    Undefined = 0,
    SplashScreen = 1,
    MainMenu = 2,
    LevelScene = 3,
}
