using System.Diagnostics;
using Engine;
using Engine.Fakes;
using Engine.Raylib.Drawing;
using Engine.Rendering;
using Roadforge;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.Tests;
using Roadforge.Tests.Addons.Tutorials;
using Roadforge.Tests.Journey;
using Roadforge.Tests.Match;
using Xunit;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>The first-time player's journey in the real window, played with the window's mouse by the headless
/// journey's own steps: the first start, the guided first match, its results, the menu with its loot and the cards
/// tab's unlock, the guided card upgrade, a match in the arena to its results, and the menu. Each screen reached is
/// kept as a screenshot in artifacts/journey/ at the repository's root.</summary>
public sealed class JourneyWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-journey-window-" + Guid.NewGuid().ToString("N"));
    readonly Stopwatch _wall = Stopwatch.StartNew();
    int _shots;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // The two matches are some 27,000 frames; Mesa's software drawing of each would take most of the run. The game
    // is the same whichever frames are drawn, and every screenshot is drawn afresh.
    static readonly Engine.Raylib.DesktopHostOptions Options = new() { FixedFrameTime = 1f / 60f, DrawEvery = 4 };

    /// <summary>artifacts/journey/ beside the solution file above the test's output folder.</summary>
    static string ShotsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Roadforge.slnx"))) dir = dir.Parent;
        Assert.True(dir is not null, "no Roadforge.slnx above " + AppContext.BaseDirectory);
        return Path.Combine(dir!.FullName, "artifacts", "journey");
    }

    [WindowFact]
    public void A_first_time_player_goes_from_the_first_start_through_the_first_match_the_cards_and_an_arena_match_by_the_windows_mouse()
    {
        var shots = ShotsFolder();
        Directory.CreateDirectory(shots);
        foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);

        GameContent.Load();
        var analytics = new FakeAnalyticsSdk();
        using var window = new TestWindow(() =>
        {
            // No save at all: the first start. The clock runs with the game's time, so the matches are the same in every run.
            Platform.PersistentDataPath = Path.Combine(_folder, "data", "Roadforge");
            Platform.Analytics = analytics;
            Platform.Clock = new GameTimeClock();
            GameScenes.RegisterAll();
        }, SceneSystem.LOADER_SCENE, Options);
        using var hand = new WindowHand(window.Host);
        // The window's own input, not a test injector: the mouse comes in the way the pointer does.
        Assert.IsType<Engine.Raylib.WindowInput>(Input.Source);
        var kit = new MatchHand(hand);
        kit.CountShops();
        try
        {
            void Shot(string name, int settle = 30)
            {
                // The screen's own animations (popups growing, fades) come to rest first.
                hand.Step(settle);
                var path = Path.Combine(shots, $"{++_shots:00}-{name}.png");
                window.Host.SaveScreenshot(path);
                AssertNotBlank(ImageFiles.LoadPng(path), name);
                output.WriteLine($"{_shots:00}-{name}: frame {hand.Frames}, {_wall.Elapsed.TotalSeconds:0.0} s");
            }
            var steps = new JourneySteps(hand, name => Shot(name));

            // The first start: the loader, then straight into the guided first match.
            Shot("loader", settle: 2);
            Assert.Equal(SceneSystem.LOADER_SCENE, Scenes.ActiveName);
            steps.RunUntil(() => JourneySteps.Settled(SceneSystem.GAME_SCENE), 60f, "the first match");
            Assert.Same(MatchContent.LevelsSettings.TutorialLevel, LevelManager.instance!.CurrentLevel);
            FirstFlowSteps.PlayFirstMatch(kit, name => Shot(name));
            Assert.Equal(FirstFlowSteps.LessonOrder, FirstFlowSteps.TutorialEvents(analytics));
            Assert.Contains(AppStart.FIRST_FLOW_TUTORIAL_ID, SaveSystem.Instance.Data.TutorialsCompleted!);
            ResultsShown(steps);
            Shot("first-match-results");

            // The results, the menu with the first match's loot, the cards tab's unlock and its guided upgrade.
            JourneySteps.Play(new RandomPlayer(hand, seed: 2), () => JourneySteps.Settled(SceneSystem.MAIN_MENU_SCENE), 120f, "the way from the first results to the menu");
            // At once, while the first match's loot flies in.
            Shot("menu", settle: 2);
            var unlock = steps.WaitForCardsUnlock(UIManager.instance!.GetCanvas<MainMenuCanvas>()!);
            Shot("cards-unlock");
            steps.UpgradeCardThroughLesson(unlock);

            // The start-game lesson's Play, into a match in the arena, played to its results and back to the menu.
            steps.StartMatchThroughLesson();
            var match = LevelManager.instance!;
            Assert.NotSame(MatchContent.LevelsSettings.TutorialLevel, match.CurrentLevel);
            steps.RunUntil(() => match.CurrentStage is PrepareLevelStage && MatchHand.Prepare.IsActive, 20f, "the arena's shop");
            Shot("arena-prepare");
            var player = new RandomPlayer(hand, seed: 3);
            JourneySteps.Play(player, () => match.CurrentStage is RaceLevelStage && MatchHand.RaceHud.IsActive && match.Player.Car.SpeedWithCoef > 5f, 200f, "the arena's race");
            Shot("arena-race");
            JourneySteps.Play(player, () => match.IsGameOver, 600f, "the arena match's end");
            ResultsShown(steps);
            Shot("arena-results");
            JourneySteps.Play(player, () => JourneySteps.Settled(SceneSystem.MAIN_MENU_SCENE), 120f, "the way back to the menu");
            var menu = UIManager.instance!.GetCanvas<MainMenuCanvas>()!;
            JourneySteps.Play(player, () => !menu.IsStepPending && menu._battleState!.LevelRewardLootAnimationShown, 60f, "the menu's loot");
            Shot("menu-after-arena");
            Assert.Equal(2, SaveSystem.Instance.Data.AnalyticsData!.GamesPlayedCount);
        }
        finally
        {
            kit.StopCountingShops();
        }
    }

    static void ResultsShown(JourneySteps steps) =>
        steps.RunUntil(() => UIManager.instance!.GetCanvas<GameCanvas>() is { } game && game.ActiveState == game.GameOverState
            && game.GameOverState is { ContinueShown: true }, 60f, "the results");

    /// <summary>A drawn screen, not a flat fill: many colours over the whole view and in its middle.</summary>
    static void AssertNotBlank(Texture image, string name)
    {
        Assert.Equal((540, 960), (image.Width, image.Height));
        var all = new HashSet<Color>();
        var middle = new HashSet<Color>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = image.GetPixel(x, y);
                all.Add(c);
                if (x > image.Width / 4 && x < image.Width * 3 / 4 && y > image.Height / 4 && y < image.Height * 3 / 4) middle.Add(c);
            }
        Assert.True(all.Count > 50, $"the {name} shot has only {all.Count} colours");
        Assert.True(middle.Count > 10, $"the middle of the {name} shot has only {middle.Count} colours");
    }
}
