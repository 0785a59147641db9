/*
 * Plays the menu lessons in a booted game, starting from a save in which the first flow is already
 * done. The test waits for the menu to start the cards lesson on its own, clicks through it step
 * by step with ClickStep, and then follows the hand-over to the start-game lesson into the game
 * scene. The _game field is set by the test, used by the helpers and closed by Dispose.
 */
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Addons.Tutorials;

/// <summary>The menu's authored lessons in the real menu, played by clicks.</summary>
public sealed class MenuTutorialTests : IDisposable
{
    BootedGame? _game;

    /// <summary>
    /// xUnit calls this after the test. A logged exception fails the test even when its own checks
    /// passed; with no game booted there is nothing to check.
    /// </summary>
    public void Dispose()
    {
        if (_game is null) return;
        Assert.Empty(_game.Host.Log.Of(LogLevel.Exception));
        _game.Dispose();
    }

    /// <summary>
    /// Builds the save of a player past the first flow; the ids passed in are added to the
    /// completed list, so those lessons count as done too.
    /// </summary>
    static SaveData Returning(params string[] completed)
    {
        var save = new SaveData
        {
            GameVersion = "0.1.0",
            Currencies = new() { [Currencies.Cash] = 0, [Currencies.Hard] = 0, [Currencies.Trophy] = 0, [Currencies.Exp] = 0 },
            DeltaCurrencies = new() { [Currencies.Cash] = 0, [Currencies.Trophy] = 0, [Currencies.Exp] = 0 },
            PlayerData = new UserData { Nickname = "Player 7654321" },
            TutorialsCompleted = new List<string> { AppStart.FIRST_FLOW_TUTORIAL_ID },
            PlayerItemCollectionsUnlocked = true,
        };
        save.TutorialsCompleted.AddRange(completed);
        save.AnalyticsData!.GamesPlayedCount = 2;
        return save;
    }

    /// <summary>
    /// Turns seconds into a frame limit at 60 frames a second, so the default of 10 s allows 600
    /// frames. Set _game before calling it.
    /// </summary>
    void RunUntil(Func<bool> condition, float maxSeconds = 10f) =>
        Assert.True(_game!.Host.RunUntil(condition, maxFrames: (int)(maxSeconds * 60)), "condition not reached in time");

    /// <summary>Waits for the step's invisible button to cover its target, then clicks it there.</summary>
    void ClickStep(TutorialManager manager, Tutorial tutorial, int step)
    {
        // Checks the step index as well as the button, because the same invisible button serves
        // the steps in turn and could still be standing on the previous target.
        RunUntil(() => tutorial.InProgress && tutorial.StepIndex == step && manager.GetInvisibleButton().SceneObject.ActiveInHierarchy);
        _game!.Host.Step(20);
        _game.Host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)manager.GetInvisibleButton().Transform));
    }

    [Fact]
    public void The_cards_lesson_opens_the_tab_upgrades_the_first_card_returns_to_battle_and_hands_over_to_the_start_game_lesson()
    {
        _game = new BootedGame(save: Returning());
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        var manager = TutorialManager.instance!;
        var cards = GameContent.Library.Get<CollectionsTutorial>(TutorialsContent.UPGRADE_CARD_TUTORIAL);
        RunUntil(() => manager.RunningTutorial == cards);

        var tab = UIManager.instance!.GetCanvas<CollectionState>()!;
        var item = tab.GetTutorialUpgradeCardItem()!;
        // The level is remembered before the lesson, so the upgrade is checked as exactly one more
        // and not against a fixed number.
        int level = SaveSystem.Instance.Data.Cards![item.UniqueKey].Level;
        Assert.Equal(1, manager.GetActiveMasksCount());

        ClickStep(manager, cards, 0);
        // The tab must be open before step 1, whose target is inside it.
        RunUntil(() => tab.IsActive);
        ClickStep(manager, cards, 1);
        ClickStep(manager, cards, 2);
        RunUntil(() => SaveSystem.Instance.Data.Cards![item.UniqueKey].Level == level + 1);
        ClickStep(manager, cards, 3);
        var start = GameContent.Library.Get<Tutorial>(TutorialsContent.START_GAME_TUTORIAL);
        // The test does not enqueue this lesson; finishing the cards lesson has to start it.
        RunUntil(() => manager.RunningTutorial == start);
        Assert.Contains(cards.Id, SaveSystem.Instance.Data.TutorialsCompleted!);
        Assert.False(tab.IsActive);

        ClickStep(manager, start, 0);
        RunUntil(() => Scenes.ActiveName == SceneSystem.GAME_SCENE, 10f);
        Assert.Contains(start.Id, SaveSystem.Instance.Data.TutorialsCompleted!);
    }
}
