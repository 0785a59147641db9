using Engine.Hosting;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Match;

/// <summary>The real game booted headless into "GameScene", played by the <see cref="MatchHand"/> through the
/// headless host's mouse.</summary>
internal sealed class MatchKit : MatchHand, IDisposable
{
    /// <param name="firstFlow">A first match runs the scripted lesson; without it the tutorial level plays as an
    /// ordinary match, which the match's own tests drive freely.</param>
    /// <param name="beforeFirstFrame">Runs once the game is booted, before its first frame.</param>
    public MatchKit(SaveData? save = null, bool firstFlow = false, string? folder = null, Action? beforeFirstFrame = null)
    {
        Game = new BootedGame(folder: folder, save: save, beforeFirstFrame: () =>
        {
            CountShops();
            if (!firstFlow) BootedGame.WithoutFirstFlow();
            beforeFirstFrame?.Invoke();
        });
        Hand = new HeadlessHand(Game.Host);
        if (!Game.RunUntilSettled(SceneSystem.GAME_SCENE))
        {
            // A returning player starts in the menu; the match is one scene switch away, as from the battle tab.
            Assert.True(Game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
            NextMatch();
        }
    }

    /// <summary>A returning player's record: the first-match tutorial done and a match played, so start-up goes to the menu.</summary>
    public static SaveData ReturningPlayer(Action<SaveData>? change = null)
    {
        var save = new SaveData
        {
            GameVersion = "0.1.0",
            PlayerData = new UserData { Nickname = "Player 1234567" },
            Cards = new(),
            TutorialsCompleted = [AppStart.FIRST_FLOW_TUTORIAL_ID],
        };
        save.AnalyticsData!.GamesPlayedCount = 1;
        change?.Invoke(save);
        return save;
    }

    /// <summary>Loads the game scene again for another match.</summary>
    public void NextMatch()
    {
        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut);
        Assert.True(Game.RunUntilSettled(SceneSystem.GAME_SCENE));
    }

    public BootedGame Game { get; }
    public HeadlessHost Host => Game.Host;

    public void Dispose()
    {
        StopCountingShops();
        Game.Dispose();
    }
}
