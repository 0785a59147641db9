/*
 * Drives scene switches in a booted game and counts the events they raise. The constructor first
 * lets the game settle in its game scene and only then subscribes, so the counters start at zero
 * with that first load left out. A test asks SceneSystem for a switch, steps frames until the new
 * scene is ready, and compares the counters, the current scene type and the load screens.
 * PendingWork can hold a switch in its start-up phase for as long as a test needs.
 */
using Engine;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class SceneSwitchTests : IDisposable
{
    /// <summary>
    /// Its progress stays at 0.5, so start-up does not count as done until the test removes this
    /// entry.
    /// </summary>
    sealed class PendingWork : IInitializable
    {
        public float GetInitProgress() => 0.5f;
    }

    readonly BootedGame _game = new();
    int _menuReturns, _levelLoads, _fullReady, _sceneLoads;

    public SceneSwitchTests()
    {
        Assert.True(_game.RunUntilSettled(SceneSystem.GAME_SCENE));
        GlobalEventsManager.OnMainMenuReturn.Add(CountMenuReturn);
        GlobalEventsManager.OnLevelSceneStartLoading.Add(CountLevelLoad);
        SceneSystem.OnSceneFullReady.Add(CountFullReady);
        Scenes.Loaded.Add(CountSceneLoad);
    }

    public void Dispose()
    {
        // These events are static and would keep the handlers, and this test object with them,
        // after the test.
        GlobalEventsManager.OnMainMenuReturn.Remove(CountMenuReturn);
        GlobalEventsManager.OnLevelSceneStartLoading.Remove(CountLevelLoad);
        SceneSystem.OnSceneFullReady.Remove(CountFullReady);
        _game.Dispose();
    }

    void CountMenuReturn() => _menuReturns++;
    void CountLevelLoad() => _levelLoads++;
    void CountFullReady() => _fullReady++;
    void CountSceneLoad(Scene _) => _sceneLoads++;

    /// <summary>
    /// Hides the System namespace inside this class, so types from there need their short names or
    /// global::System.
    /// </summary>
    static SceneSystem System => SceneSystem.Instance;

    /// <summary>Leaves the match the way its results screen does, and returns the screen that went up for the switch.</summary>
    static LoadScreen? LeaveMatch()
    {
        System.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu, LoadScreens.CutoutCube);
        return LoadScreenManager.GetActiveScreen();
    }

    /// <summary>Presses the screen's button and returns the screen that went up for the switch. The press goes to the
    /// button itself: after a match the menu opens with its popups over the play button.</summary>
    static LoadScreen? Click(string label)
    {
        var button = Scenes.FindAll<Button>().Single(b => b.Name == "Button " + label);
        button.Clicked.Raise();
        return LoadScreenManager.GetActiveScreen();
    }

    static void AssertNoScreenLeft()
    {
        var manager = LoadScreenManager.instance!;
        Assert.False(manager.SceneObject.ActiveSelf);
        // Inactive children count too, so a screen that was hidden but not destroyed is found.
        Assert.Empty(manager.SceneObject.GetComponentsInChildren<LoadScreen>(includeInactive: true));
    }

    [Fact]
    public void Menu_and_game_switch_back_and_forth_behind_their_screens_and_only_leaving_a_match_counts_as_a_menu_return()
    {
        Assert.Equal(SceneTypes.LevelScene, System.CurrentSceneType);
        // The second round shows that a switch leaves nothing behind that changes the next one;
        // after round n there have been n menu returns and n level loads.
        for (int round = 1; round <= 2; round++)
        {
            Assert.IsType<CutoutLoadScreen>(LeaveMatch());
            Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
            Assert.Equal(SceneTypes.MainMenu, System.CurrentSceneType);
            Assert.Equal(round, _menuReturns);
            Assert.Equal(MainMenuScene.SCREEN_NAME, UIManager.instance!.ActiveCanvas?.Name);
            Assert.NotNull(InputUpdater.instance);
            AssertNoScreenLeft();

            Assert.IsType<FadeInOutLoadScreen>(Click(MainMenuScene.PLAY_LABEL));
            Assert.True(_game.RunUntilSettled(SceneSystem.GAME_SCENE));
            Assert.Equal(SceneTypes.LevelScene, System.CurrentSceneType);
            Assert.Equal(round, _levelLoads);
            AssertNoScreenLeft();
        }
        // Two rounds of two switches give four loads and four ready reports.
        Assert.Equal((4, 4), (_fullReady, _sceneLoads));
        Assert.Equal(SceneSystem.MAIN_MENU_SCENE, SceneSystem.PreviousScene?.Name);

        // Menu to menu is no return from a match.
        System.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu);
        // Without a screen the scene's name is the same all along: the switch's end is its ready report.
        Assert.True(_game.Host.RunUntil(() => _fullReady == 5, maxFrames: 30));
        System.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu, LoadScreens.ImageFillInOut);
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        // The fifth switch left the game scene and raised the returns from 2 to 3; the sixth began
        // in the menu and added none.
        Assert.Equal((3, 6), (_menuReturns, _fullReady));
    }

    [Fact]
    public void A_switch_asked_for_while_another_covers_loads_or_starts_up_is_dropped_with_its_own_screens()
    {
        // Kept so that the check further down can tell this screen from one brought in by a
        // refused switch.
        var running = LeaveMatch();
        // While the first screen is still covering: a second screen kind for the end, made at the call.
        System.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut, LoadScreens.ImageFillInOut);
        // A given screen instance while the first one still covers.
        System.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreenManager.CreateLoadScreen(LoadScreens.FadeInOut)!, null);

        // The new scene's start-up holds the switch in its last phase.
        var work = new PendingWork();
        Scenes.Loaded.Add(_ => Initialization.CreateOrGetCurrent().AddInitProc(work));
        Assert.True(_game.Host.RunUntil(() => Scenes.ActiveName == SceneSystem.MAIN_MENU_SCENE));
        _game.Host.Step(30);
        // Thirty frames after the scene change the first screen still covers, because the pending
        // work keeps start-up from ending.
        Assert.Same(running, LoadScreenManager.GetActiveScreen());
        Assert.Equal(LoadScreenState.Active, running!.CurrentState);
        // Three forms of the call, with a screen, asynchronous and without a screen, each made
        // while the first switch is still in start-up.
        System.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.ImageFillInOut);
        System.AsyncLoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut, LoadScreens.CutoutCube);
        System.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene);
        _game.Host.Step(30);
        Assert.Equal(0, _fullReady);

        Initialization.current!.RemoveInitProc(work);
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        // Extra frames give a switch that was queued instead of dropped the time to show itself.
        _game.Host.Step(120);
        Assert.Equal(SceneSystem.MAIN_MENU_SCENE, Scenes.ActiveName);
        // Just the first switch ran: one load, one ready report and no level load.
        Assert.Equal((1, 1, 0), (_sceneLoads, _fullReady, _levelLoads));
        AssertNoScreenLeft();
    }

    [Fact]
    public void A_switch_without_a_screen_still_waits_for_the_new_scenes_start_up_work_before_it_is_ready()
    {
        var work = new PendingWork();
        // A named local function, so the finally block can remove the same handler even when an
        // assertion fails.
        void HoldStartUp(Scene _) => Initialization.CreateOrGetCurrent().AddInitProc(work);
        Scenes.Loaded.Add(HoldStartUp);
        try
        {
            System.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu);
            _game.Host.Step(30);
            // The scene and its type have already changed, while the ready report still waits for
            // the work.
            Assert.Equal((SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu, 0), (Scenes.ActiveName, System.CurrentSceneType, _fullReady));
            // Still starting up: another switch is refused.
            System.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene);
            _game.Host.Step(2);
            Assert.Equal((SceneSystem.MAIN_MENU_SCENE, 1), (Scenes.ActiveName, _sceneLoads));

            Initialization.current!.RemoveInitProc(work);
            Assert.True(_game.Host.RunUntil(() => _fullReady == 1, maxFrames: 5));
        }
        finally
        {
            Scenes.Loaded.Remove(HoldStartUp);
        }
    }

    [Fact]
    public void A_switch_to_a_scene_that_does_not_exist_uncovers_again_and_leaves_the_scene_as_it_was()
    {
        _game.Host.ExpectErrors();
        System.LoadSceneSwitch("Nowhere", SceneTypes.MainMenu, LoadScreens.FadeInOut, LoadScreens.CutoutCube);
        // The failed switch still has to take its screen down; 600 frames are the limit for that.
        Assert.True(_game.Host.RunUntil(() => !LoadScreenManager.IsActive, maxFrames: 600));
        Assert.True(_game.Host.Log.Contains("There is no scene named 'Nowhere'", Engine.Diagnostics.LogLevel.Error));
        Assert.Equal((SceneSystem.GAME_SCENE, SceneTypes.LevelScene, 0), (Scenes.ActiveName, System.CurrentSceneType, _sceneLoads));
        AssertNoScreenLeft();

        // A further switch must work, which shows that the failed one no longer counts as running
        // and blocks others.
        LeaveMatch();
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
    }

    [Fact]
    public void An_asynchronous_reload_reports_the_scene_and_ends_without_a_screen()
    {
        System.ReloadActiveScene(async: true);
        // Reloading keeps the scene's name, so the name cannot tell when the reload ends; the
        // ready count does.
        Assert.Equal(SceneSystem.GAME_SCENE, Scenes.ActiveName);
        Assert.True(_game.Host.RunUntil(() => _fullReady == 1, maxFrames: 30));
        // Reloading the level counts as a level load, like a switch into it from the menu.
        Assert.Equal((1, 1), (_sceneLoads, _levelLoads));
        Assert.Equal(SceneTypes.LevelScene, System.CurrentSceneType);
        AssertNoScreenLeft();
    }

    [Fact]
    public void A_scene_set_up_finds_its_ui_container_only_among_the_direct_children()
    {
        SceneUIContainer nested = null!;
        Scenes.Register("Nested", _ =>
        {
            var setup = new SceneObject("SceneSetupper");
            setup.AddComponent<SceneSetupper>();
            // The extra object makes the container a grandchild of the set-up object, where a
            // search of direct children does not reach.
            var holder = new SceneObject("Holder", setup.Transform);
            var container = new SceneObject("SceneUIContainer", holder.Transform).AddComponent<SceneUIContainer>();
            var canvas = SceneObject.CreateUI("Deep canvas", container.Transform);
            canvas.AddComponent<Canvas>();
            container._canvasToActivate = canvas.AddComponent<UICanvasController>();
            nested = container;
        });
        System.LoadSceneSwitch("Nested", SceneTypes.MainMenu);
        Assert.True(_game.RunUntilSettled("Nested"));

        // The race screen went with its scene; the deep container was never set up: it would have shown its
        // start canvas and removed its own object.
        Assert.Null(UIManager.instance!.ActiveCanvas);
        Assert.Null(UIManager.instance.GetCanvas<UICanvasController>(RaceScene.SCREEN_NAME));
        Assert.True(nested.IsAlive);
    }
}
