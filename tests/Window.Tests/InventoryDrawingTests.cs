/*
 * Builds the inventory development scene in a window and checks it both by object state and by the
 * colours in one screenshot. World positions go through the scene's camera to screen points, and
 * Near counts the pixels around such a point that pass a colour test. Counting against a minimum
 * leaves room for shading, edges and badges that an exact pixel comparison would not.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Xunit;

namespace Window.Tests;

public sealed class InventoryDrawingTests
{
    /// <summary>
    /// Looks at a square of twice the radius per side, so radius 20 covers up to 1600 pixels. It is
    /// clipped to the image, and a point far outside gives 0.
    /// </summary>
    static int Near(Texture shot, Vector3 screen, int radius, Func<Color, bool> test)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)screen.Y - radius); y < Math.Min(shot.Height, (int)screen.Y + radius); y++)
            for (int x = Math.Max(0, (int)screen.X - radius); x < Math.Min(shot.Width, (int)screen.X + radius); x++)
                if (test(shot.GetPixel(x, y))) count++;
        return count;
    }

    /// <summary>
    /// Each channel must be within the tolerance on its own; alpha is ignored.
    /// </summary>
    static bool Like(Color a, Color b, float tolerance = 0.09f) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;

    [WindowFact]
    public void The_grid_draws_its_cells_locks_prices_and_pieces_and_a_merge_shows_the_next_level()
    {
        GameContent.Load();
        InventoryDevScene.Parts? parts = null;
        // The scene's builder hands its parts out through the captured variable, so they can be
        // read only after the scene has been built.
        using var window = new TestWindow(() => Scenes.Register(InventoryDevScene.SCENE, _ => parts = InventoryDevScene.Build()), InventoryDevScene.SCENE);
        var shot = window.Shoot(60);
        var saved = Environment.GetEnvironmentVariable("ROADFORGE_SHOT_DIR");
        if (!string.IsNullOrEmpty(saved)) window.Host.SaveScreenshot(Path.Combine(saved, "inventory.png"));

        var p = parts!;
        var camera = p.Camera;
        // Three steps up from steering_0 give the fourth level, which is the item the merged piece
        // must now carry.
        var steering3 = p.Grid._equipmentSettings!.GetItem("steering_0")!.NextLevelItem!.NextLevelItem!.NextLevelItem!;
        Assert.Same(steering3, p.Merged!.ItemConfig);
        Assert.Same(steering3.InventorySprite, p.Merged!.SpriteRenderer.Sprite);

        // The merged piece is drawn in its kind's colour at its cell, with the level-4 badge's white disc.
        var merged = camera.WorldToScreenPoint(p.Merged!.Transform.Position);
        int green = Near(shot, merged, 20, c => c.G > 0.55f && c.R < 0.75f && c.B < 0.5f);
        Assert.True(green > 60, $"only {green} pixels of the steering wheel at {merged}");

        // Open cells are light, locked ones dark with their green price buttons.
        var openCell = camera.WorldToScreenPoint(p.Grid._cells[1 * InventorySceneParts.GRID_COLUMNS + 3].Transform.Position);
        Assert.True(Near(shot, openCell, 12, c => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f) > 60, "the emptied open cell is not light");
        var onSale = p.Grid.CellOnSale!;
        var lockAt = camera.WorldToScreenPoint(onSale.Transform.Position);
        // The wider tolerance of 0.15 accepts shaded parts of the button as well as its plain
        // green.
        int button = Near(shot, lockAt, 30, c => Like(c, Color.FromHex("#3FBF4F"), 0.15f));
        Assert.True(button > 20, $"only {button} pixels of the price button at {lockAt}");

        // The row below the grid holds its four pieces, spread around the middle.
        Assert.Equal(4, p.Row.Items.Count);
        foreach (var piece in p.Row.Items)
        {
            var at = camera.WorldToScreenPoint(piece.Transform.Position);
            Assert.InRange(at.X, 0f, shot.Width);
            // Screen y counts from the bottom, so this keeps each piece in the lowest 35 percent
            // of the view.
            Assert.InRange(at.Y, 0f, shot.Height * 0.35f);
        }
    }
}
