using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.SceneBuilders;
using Roadforge.Screens;
using Xunit;
using UIText = Engine.UI.Text;

namespace Roadforge.Tests.Match;

/// <summary>The shop as a returning player sees it at the 1080 × 1920 reference size: the grid, the bought-items row
/// and the car each in their own part of the screen, and the shop's texts inside their boxes.</summary>
public sealed class ShopViewTests : IDisposable
{
    const float MIN_TAP = 120f, SAFE_EDGE = 40f;

    readonly MatchKit _kit = new(MatchKit.ReturningPlayer());

    public ShopViewTests()
    {
        Assert.True(_kit.WaitForShop());
        _kit.Step(60);
    }

    public void Dispose() => _kit.Dispose();

    static InventoryCell Cell(int x, int y) => MatchKit.Player.Inventory!._cells[y * InventorySceneParts.GRID_COLUMNS + x];

    [Fact]
    public void The_grid_is_large_the_row_lies_between_it_and_the_buttons_and_the_car_shows_above_it()
    {
        // The full grid, cells still hidden included: most of the screen's width, every cell a good tap target.
        var lowLeft = MatchKit.ScreenOf(Cell(0, 0).Transform.Position);
        var upRight = MatchKit.ScreenOf(Cell(InventorySceneParts.GRID_COLUMNS - 1, InventorySceneParts.GRID_ROWS - 1).Transform.Position);
        float cell = (upRight.X - lowLeft.X) / (InventorySceneParts.GRID_COLUMNS - 1);
        Assert.InRange(cell, MIN_TAP, float.MaxValue);
        Assert.InRange(cell * InventorySceneParts.GRID_COLUMNS / Screen.Width, 0.8f, 0.9f);
        float gridLeft = lowLeft.X - cell / 2f, gridRight = upRight.X + cell / 2f;
        float gridBottom = lowLeft.Y - cell / 2f, gridTop = upRight.Y + cell / 2f;
        Assert.InRange(gridLeft, SAFE_EDGE, Screen.Width / 2f);
        Assert.InRange(gridRight, Screen.Width / 2f, Screen.Width - SAFE_EDGE);

        var buy = UIGeometry.GetScreenRect((RectTransform)MatchKit.Prepare.BuyItemButton!.Transform, null);
        Assert.True(gridBottom > buy.YMax, $"the grid ({gridBottom}) reaches down into the buttons ({buy.YMax})");

        // A full row of pieces, a tall one among them, fits between the grid and the buttons, on the screen.
        var row = MatchKit.Player._boughtItemsHolder!;
        row.RecalculateItemsTargetPositions(row._config.MaxItemsIn);
        float piece = cell * ItemPieces.SCALE_IN_BOUGHT_HOLDER;
        foreach (var target in row.TargetPositions)
        {
            var at = MatchKit.ScreenOf(target);
            Assert.InRange(at.X - piece / 2f, 0f, Screen.Width);
            Assert.InRange(at.X + piece / 2f, 0f, Screen.Width);
            Assert.InRange(at.Y, buy.YMax + piece / 2f, gridBottom - piece / 2f);
        }

        // The car stands above the grid, in the middle, on the screen.
        var car = CameraFollower.instance!.CameraComponent.WorldToScreenPoint(MatchKit.Player.Car.BodyTransform.Position);
        Assert.InRange(car.X, Screen.Width * 0.35f, Screen.Width * 0.65f);
        Assert.InRange(car.Y, gridTop + cell, Screen.Height - SAFE_EDGE);
        Assert.InRange(car.Z, 0f, float.MaxValue);

        // All of the car shows in the gap between the round timer above and the stat sums over the grid.
        var timer = UIGeometry.GetScreenRect((RectTransform)MatchKit.Main.TimerUI!.Transform, null);
        var sums = UIGeometry.GetScreenRect((RectTransform)MatchKit.Player.Inventory!._damagePerSecondSum._text!.Transform.Parent!, MatchKit.InventoryCamera);
        var (carBottom, carTop) = ScreenSpanOf(MatchKit.Player.Car.BodyTransform, CameraFollower.instance!.CameraComponent);
        Assert.True(carBottom >= sums.YMax && carTop <= timer.YMin,
            $"the car ({carBottom}..{carTop}) is not clear of the stat sums (top {sums.YMax}) and the timer (bottom {timer.YMin})");
    }

    [Fact]
    public void In_the_race_the_grid_takes_its_pieces_out_of_sight()
    {
        var grid = MatchKit.Player.Inventory!;
        var row = MatchKit.Player._boughtItemsHolder!;
        // A buy may bring a grid expander instead of a piece for the car; buy on until a piece is there.
        for (int i = 0; i < 6 && !row.Items.Any(item => item.ItemType == InventoryItemTypes.Default); i++) _kit.BuyItem();
        foreach (var item in row.Items.ToArray())
            if (item.ItemType == InventoryItemTypes.Default && MatchKit.SpotFor(item) is { } free)
            {
                _kit.DragOnto(item, free);
                break;
            }
        Assert.NotEmpty(grid.Items);
        float cell = MatchKit.ScreenOf(Cell(1, 0).Transform.Position).X - MatchKit.ScreenOf(Cell(0, 0).Transform.Position).X;
        _kit.PressGo();
        Assert.True(_kit.RunUntil(() => MatchKit.Match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 45f));
        _kit.Run(1.5f);
        foreach (var item in grid.Items)
        {
            float top = MatchKit.ScreenOf(item.Transform.Position).Y + cell;
            Assert.True(top < 0f, $"{item.SceneObject.Name} still reaches {top} px up the screen in the race");
        }
    }

    /// <summary>The lowest and highest screen rows the meshes under the root reach.</summary>
    static (float Min, float Max) ScreenSpanOf(Transform root, Camera camera)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var renderer in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (renderer.Mesh is not { } mesh) continue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                float y = camera.WorldToScreenPoint(Vector3.Transform(corner, renderer.Transform.LocalToWorld)).Y;
                min = MathF.Min(min, y);
                max = MathF.Max(max, y);
            }
        }
        return (min, max);
    }

    [Fact]
    public void Prices_fit_their_buttons_and_the_cell_prices_are_tall_enough_to_tap()
    {
        var prices = new List<CostButton> { MatchKit.Prepare.BuyItemButton! };
        foreach (var cell in MatchKit.Player.Inventory!._cells)
            if (cell._lockUI?.CostButton is { } button) prices.Add(button);
        Assert.True(prices.Count > 1);
        foreach (var button in prices)
        {
            button._costText!.Content = "999";
            AssertFits(button._costText);
        }
        var lockPrice = UIGeometry.GetScreenRect((RectTransform)Cell(0, 0)._lockUI!.CostButton!.Transform, MatchKit.InventoryCamera);
        Assert.InRange(lockPrice.Height, MIN_TAP, float.MaxValue);
    }

    /// <summary>The text's laid-out lines lie inside its box.</summary>
    internal static void AssertFits(UIText text)
    {
        var layout = text.Layout;
        var box = text.RectTransform.Rect.Size;
        Assert.True(layout.PreferredWidth <= box.X + 0.5f && layout.PreferredHeight <= box.Y + 0.5f,
            $"'{text.Content}' in {text.SceneObject.Name} at {layout.UsedSize} in {layout.LineCount} lines takes {layout.PreferredWidth} × {layout.PreferredHeight} of {box.X} × {box.Y}");
    }
}
