/*
 * Builds the inventory development scene, runs it for 30 frames and checks the state it settles
 * in: the merged piece, the pieces left on grid and row, the merge highlight and the shown speed
 * change.
 */
using Engine;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Xunit;

namespace Roadforge.Tests.Items;

public sealed class InventoryDevSceneTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_development_scene_places_pieces_on_grid_and_row_and_merges_two_equal_ones()
    {
        GameContent.Load();
        var parts = InventoryDevScene.Build();
        _host.Step(30);
        Assert.Equal("steering_3", parts.Merged!.Id);
        Assert.Equal(3, parts.Grid.Items.Count);
        // Cells are stored row by row, so this is column 3 of row 1, which must end up empty.
        Assert.Null(parts.Grid._cells[1 * InventorySceneParts.GRID_COLUMNS + 3].LinkedItem);
        Assert.Equal(4, parts.Row.Items.Count);
        Assert.True(parts.Grid.Items[0].IsHighlightedForMerge);
        Assert.Equal(40f, parts.Grid.GetShownDelta(ItemTypes.Speed));
    }
}
