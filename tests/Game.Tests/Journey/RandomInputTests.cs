using Engine;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.Tests.Match;
using Xunit;

namespace Roadforge.Tests.Journey;

/// <summary>A fact that runs only when the environment variable is set, for runs too long for every test pass.</summary>
public sealed class FactWhenSetAttribute : FactAttribute
{
    public FactWhenSetAttribute(string variable)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable))) Skip = $"set {variable}=1 to run it";
    }
}

/// <summary>Random hands over every screen of the game, from a save past the first match and the menu's guided
/// steps (those wait for their own taps by design). A logged error fails the run (the fixture's rule); every match
/// must reach its results and every screen must let the player out once the player heads for the way out.</summary>
public sealed class RandomInputTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static SaveData PastFirstFlow() => MatchKit.ReturningPlayer(s =>
    {
        s.TutorialsCompleted!.Add("UpgradeCard");
        s.TutorialsCompleted.Add("StartGame");
        s.PlayerItemCollectionsUnlocked = true;
    });

    // Wild input for a while on each screen, then the way out must work within the grace time.
    const double MENU_WILD = 40, RESULTS_WILD = 8, GRACE = 90;
    // A match of three rounds takes about four minutes of game time, with a hand that may never press Go.
    const double MATCH_LIMIT = 600;

    sealed record Seen(HashSet<string> Screens, int Matches, string Moves);

    static Seen Wander(int seed, double gameSeconds)
    {
        using var game = new BootedGame(save: PastFirstFlow(), beforeFirstFrame: () => Platform.Clock = new GameTimeClock());
        Assert.True(game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        var hand = new RandomPlayer(game.Host, seed);
        var screens = new HashSet<string>();
        int matches = 0;
        string scene = "";
        double sceneSince = 0, resultsSince = -1;
        double end = Time.TimeSinceStart + gameSeconds;
        while (Time.TimeSinceStart < end)
        {
            double now = Time.TimeSinceStart;
            if (Scenes.ActiveName != scene)
            {
                if (scene == SceneSystem.GAME_SCENE) matches++;
                scene = Scenes.ActiveName;
                sceneSince = now;
                resultsSince = -1;
            }
            double inScene = now - sceneSince;
            var games = UIManager.instance?.GetCanvas<GameCanvas>();
            bool results = scene == SceneSystem.GAME_SCENE && games is { } g && g.ActiveState == g.GameOverState;
            if (results && resultsSince < 0) resultsSince = now;
            if (scene == SceneSystem.MAIN_MENU_SCENE)
            {
                hand.Wildness = inScene < MENU_WILD ? 0.5 : 0.05;
                hand.Leaving = inScene >= MENU_WILD;
                Assert.True(inScene < MENU_WILD + GRACE, $"the menu was not left in {GRACE} s of heading for Play ({Describe()})");
            }
            else if (results)
            {
                double shown = now - resultsSince;
                hand.Wildness = shown < RESULTS_WILD ? 0.5 : 0.05;
                hand.Leaving = shown >= RESULTS_WILD;
                Assert.True(shown < RESULTS_WILD + GRACE, $"the results were not left in {GRACE} s ({Describe()})");
            }
            else
            {
                hand.Wildness = 0.35;
                hand.Leaving = false;
                Assert.True(scene != SceneSystem.GAME_SCENE || inScene < MATCH_LIMIT,
                    $"the match did not reach its results in {MATCH_LIMIT} s ({Describe()})");
            }
            Note(screens);
            hand.Act();
        }
        return new Seen(screens, matches, hand.Summary());
    }

    static string Describe()
    {
        var shown = new List<string>();
        foreach (var popup in Scenes.FindAll<UIPopup>())
            if (popup.IsActive) shown.Add(popup.GetType().Name);
        string cars = "";
        if (LevelManager.instance is { } match)
            foreach (var owner in match.CarOwners)
                if (owner.Car is { } car)
                    cars += $" [{car.MoveState} speed {car.SpeedWithCoef:0.0} (factor {car.SpeedCoef:0.00}) at {car.DistanceFromRaceStart:0} finished {car.FinishedRace}]";
        return $"{Scenes.ActiveName}, stage {LevelManager.instance?.CurrentStage?.GetType().Name ?? "none"}, popups [{string.Join(", ", shown)}], " +
            $"time scale {Time.Scale}, cars{cars}";
    }

    static void Note(HashSet<string> screens)
    {
        if (UIManager.instance is not { } ui) return;
        if (ui.GetCanvas<MainMenuCanvas>() is { } menu)
        {
            if (menu._battleState is { IsActive: true }) screens.Add("battle tab");
            if (ui.GetCanvas<CollectionState>() is { IsActive: true }) screens.Add("cards tab");
        }
        if (ui.GetCanvas<PrepareRaceState>() is { IsActive: true }) screens.Add("prepare");
        if (ui.GetCanvas<RaceStateUI>() is { IsActive: true }) screens.Add("race");
        if (ui.GetCanvas<GameCanvas>() is { } game && game.ActiveState == game.GameOverState) screens.Add("results");
        foreach (var popup in Scenes.FindAll<UIPopup>())
            if (popup.IsActive) screens.Add(popup.GetType().Name);
    }

    [Fact]
    public void Random_hands_over_every_screen_log_no_error_and_always_find_the_way_on()
    {
        // About two matches with the menu between them.
        var seen = Wander(seed: 7, gameSeconds: 540);
        output.WriteLine($"{seen.Matches} matches; screens [{string.Join(", ", seen.Screens)}]; {seen.Moves}");

        Assert.True(seen.Matches >= 1, $"no match reached the menu again ({seen.Moves})");
        foreach (var screen in new[] { "battle tab", "prepare", "CardUpgradePopup", "race", "results" })
            Assert.True(seen.Screens.Contains(screen), $"never saw the {screen}: [{string.Join(", ", seen.Screens)}] ({seen.Moves})");
    }

    [FactWhenSet("ROADFORGE_LONG_SOAK")]
    public void Thirty_minutes_of_random_hands_log_no_error_and_always_find_the_way_on()
    {
        // The variable's value, when a number, is the seed: other runs, other hands.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("ROADFORGE_LONG_SOAK"), out var s) && s > 1 ? s : 11;
        var seen = Wander(seed, gameSeconds: 30 * 60);
        output.WriteLine($"{seen.Matches} matches; screens [{string.Join(", ", seen.Screens)}]; {seen.Moves}");
        // The race HUD's slow-down button, pressed often, makes a match last up to eight minutes.
        Assert.True(seen.Matches >= 3, $"only {seen.Matches} matches in thirty minutes ({seen.Moves})");
    }
}
