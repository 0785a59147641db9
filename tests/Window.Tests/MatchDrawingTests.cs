/*
 * Starts the game from its loader scene, plays one prepare round with injected mouse input, and
 * then judges the race by sampling pixels of a screenshot. The nested Mouse ties the input
 * injector to the window: it changes the pointer and then runs frames, so the game can react to
 * each change. The round goes in a fixed order of buy, drag, Go and card, with waits on game state
 * before the steps that depend on it. The data folder variable is redirected by the constructor
 * and restored by Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Roadforge;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Window.Tests;

/// <summary>The real game in a window: start-up into the first match, one prepare round played with the mouse
/// (buy, drag onto the grid, Go, a card), then the race as drawn.</summary>
public sealed class MatchDrawingTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-match-window-" + Guid.NewGuid().ToString("N"));
    readonly string? _dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public MatchDrawingTests() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_folder, "data"));

    public void Dispose()
    {
        // Setting a variable to null removes it, so one that was unset before the test is unset
        // again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    sealed class Mouse(TestWindow window, InputInjector input)
    {
        /// <summary>
        /// Returns the outcome instead of asserting, so callers choose how to fail. The condition
        /// is read before each frame and once more after the last.
        /// </summary>
        public bool RunUntil(Func<bool> condition, int frames = 1200)
        {
            for (int i = 0; i < frames; i++)
            {
                if (condition()) return true;
                window.Host.Run(1);
            }
            return condition();
        }

        public void Click(Vector2 at)
        {
            // The pointer gets a frame at the target before the press, and press and release are
            // kept frames apart; sent together, they could both fall between two updates.
            input.MouseMove(at);
            window.Host.Run(1);
            input.MouseDown();
            window.Host.Run(2);
            input.MouseUp();
            window.Host.Run(2);
        }

        public void Drag(Vector2 from, Vector2 to)
        {
            input.MouseMove(from);
            window.Host.Run(1);
            input.MouseDown();
            window.Host.Run(2);
            // Moves in 15 equal steps, one per frame: the first covers 1/15 of the way and the
            // last lands exactly on the end point. A single jump would give the game no movement
            // in between.
            for (int i = 1; i <= 15; i++)
            {
                input.MouseMove(Vector2.Lerp(from, to, i / 15f));
                window.Host.Run(1);
            }
            // Holds the button at the end point, giving a piece that trails the pointer time to
            // arrive before it is dropped.
            window.Host.Run(30);
            input.MouseUp();
            window.Host.Run(3);
        }
    }

    /// <summary>
    /// The component must sit on a RectTransform, or the cast throws.
    /// </summary>
    static Vector2 Centre(Component ui) => UIGeometry.GetScreenCenter((RectTransform)ui.Transform);

    /// <summary>
    /// Drops the depth that the camera returns, since the mouse needs only x and y.
    /// </summary>
    static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [WindowFact]
    public void One_prepare_round_played_with_the_mouse_leads_to_the_race_being_drawn()
    {
        GameContent.Load();
        // An ordinary round on the first-match level: the scripted lesson would lock the grid.
        MatchContent.LevelsSettings.TutorialLevel!.AdditionalSpawnObjects.Remove(Roadforge.Addons.FirstFlowTemplates.FirstFlow);
        using var window = new TestWindow(GameScenes.RegisterAll, SceneSystem.LOADER_SCENE);
        var input = new InputInjector();
        // Set after the window exists, because the window host brings its own input source, which
        // this one replaces.
        Input.Source = input;
        var mouse = new Mouse(window, input);

        // The null checks matter here: during loading neither manager needs to exist yet.
        Assert.True(mouse.RunUntil(() => LevelManager.instance is not null && UIManager.instance?.GetCanvas<PrepareRaceState>() is { IsActive: true }
            && !LoadScreenManager.IsActive && LoadScreenManager.GetActiveScreen() is null));
        var match = LevelManager.instance!;
        var prepare = UIManager.instance!.GetCanvas<PrepareRaceState>()!;
        var row = match.Player.BoughtItemsHolder!;
        var grid = match.Player.Inventory!;

        mouse.Click(Centre(prepare.BuyItemButton!));
        Assert.True(mouse.RunUntil(() => row.Items.Count == 1, 120));
        var piece = row.Items[0];
        window.Host.Run(40);
        // Takes the first cell that is open and empty, so the drop neither hits a lock nor another
        // piece.
        var cell = grid._cells.First(c => c.IsUnlocked && c.LinkedItem is null);
        var camera = match.InventoryCamera!;
        // The offsets are subtracted so that the piece's first raycast point, not the pointer,
        // ends on the cell. If the two offsets add up to 1 unit upwards, the pointer stops 1 unit
        // below the cell's centre.
        mouse.Drag(Screen(camera, piece.Position), Screen(camera, cell.Transform.Position - piece.CellRaycastPointOffsets[0] - piece.OffsetWhileDragging));
        bool placed = grid.Items.Contains(piece) || piece.ItemType == InventoryItemTypes.InventoryExpander;
        // Fails only when a piece that is not an expander is still in the row and not on the grid.
        Assert.True(placed || !row.Items.Contains(piece), "the bought piece neither reached the grid nor left the row");

        Assert.True(mouse.RunUntil(() => prepare.GoBattleButton!.Interactable));
        mouse.Click(Centre(prepare.GoBattleButton!));
        var cards = UIPopupManager.instance!._cardUpgradePopup!;
        Assert.True(mouse.RunUntil(() => cards.IsOpen, 300));
        window.Host.Run(60);
        // The popup may hold inactive cards, so the click goes to the first one that is shown.
        mouse.Click(Centre(cards._cards.First(c => c.SceneObject.ActiveInHierarchy)._getBtn!));

        var hud = UIManager.instance.GetCanvas<RaceStateUI>()!;
        // The stage and HUD alone could pass at a standstill; the speed check makes sure the car
        // is already driving.
        Assert.True(mouse.RunUntil(() => match.CurrentStage is RaceLevelStage && hud.IsActive && match.Player.Car.SpeedWithCoef > 5f, 1500));
        var shot = window.Shoot(60);
        var saved = Environment.GetEnvironmentVariable("ROADFORGE_SHOT_DIR");
        if (!string.IsNullOrEmpty(saved)) window.Host.SaveScreenshot(Path.Combine(saved, "race.png"));

        // The road ahead: grey asphalt below the middle of the view, where the prepare screen's buttons were.
        int asphalt = 0, orange = 0;
        // Samples every fourth pixel of the middle half, from a tenth of the height up to the
        // middle. In a 540 by 960 shot that is 96 rows of 68 samples, 6528 in all, of which more
        // than 200 must be asphalt.
        for (int y = shot.Height / 10; y < shot.Height / 2; y += 4)
            for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x += 4)
            {
                var c = shot.GetPixel(x, y);
                // Nearly equal channels mean grey, and the limits on red leave out near-black and
                // near-white.
                if (MathF.Abs(c.R - c.G) < 0.06f && MathF.Abs(c.G - c.B) < 0.08f && c.R is > 0.25f and < 0.7f) asphalt++;
                if (c.R > 0.85f && c.G is > 0.5f and < 0.75f && c.B < 0.3f) orange++;
            }
        Assert.True(asphalt > 200, $"only {asphalt} asphalt samples in the lower half");
        // The place panel of the race HUD sits in the top left.
        var panel = shot.GetPixel(shot.Width * 110 / 1080, shot.Height - shot.Height * 140 / 1920);
        Assert.True(panel.R < 0.35f && panel.G < 0.35f && panel.B < 0.4f, $"no dark place panel in the top left ({panel})");
        Assert.False(prepare.IsActive);
    }
}
