/*
 * Checks the inventory grid made of cells: unlocking by purchase, expander piece or free unlock,
 * placing and removing items, stat sums with preview deltas, and the show, hide and highlight
 * animations. Each test builds its own grid and acts on it directly, stepping the headless host
 * where an animation has to run. The three ways of unlocking share one count of bought cells, and
 * that count is the index of the next price, so a change to one way shows in the prices after the
 * others.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Xunit;
using static Roadforge.Tests.Items.InventoryKit;

namespace Roadforge.Tests.Items;

public sealed class CellInventoryTests : IDisposable
{
    const float FRAME = 0.05f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Usable only for a cell that has a lock with a cost button; for another cell it throws.
    /// </summary>
    static float PriceOf(InventoryCell cell) => cell.LockUI!.CostButton!.Cost.Value;

    [Fact]
    public void With_every_cell_unlocked_nothing_is_for_sale()
    {
        var grid = Grid(allCellsUnlocked: true);
        Assert.True(grid.IsAllCellsBought);
        Assert.All(grid._cells, cell => Assert.True(cell.IsUnlocked));
        Assert.All(grid._cells, cell => Assert.False(cell.LockUI?.SceneObject.ActiveSelf ?? false));
        Assert.Null(grid.GetRandomExpandInventoryPiece());
        Assert.False(grid.TryUnlockNextCellForFree());
        // No assertion follows: the test only requires that this call does not throw when no cell
        // is on sale.
        grid.SetCellBuyVisible(true);
    }

    [Fact]
    public void The_authored_grid_sells_its_locked_cells_in_order_and_every_one_has_a_lock()
    {
        var grid = Grid();
        Assert.Equal(InventorySceneParts.UnlockOrder.Length, grid._unlockCellsOrder.Count);
        Assert.All(grid._unlockCellsOrder, cell => Assert.True(cell.HasLockUI && !cell.IsUnlocked));
        Assert.Equal(InventorySceneParts.StartCells.Length, grid._cells.Count(c => c.IsUnlocked));
        var onSale = grid.CellOnSale!;
        Assert.Same(Cell(grid, 0, 0), onSale);
        Assert.True(onSale.LockUI!.CostButton!.SceneObject.ActiveSelf);
        // The start cells are unlocked but not counted as bought, so the first price is the one
        // for index 0.
        Assert.Equal(Costs.GetInventoryExpandCellCost(0), PriceOf(onSale));
        Assert.Equal(Costs.ExpandInventoryCellCostCurrency, onSale.LockUI.CostButton.Cost.Type);
        Assert.All(grid._unlockCellsOrder.Skip(1), cell => Assert.False(cell.LockUI!.CostButton!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Buying_the_cell_on_sale_twice_charges_the_prices_of_index_0_and_1_and_raises_one_event_each()
    {
        var grid = Grid();
        var wallet = Wallet(100f);
        int events = 0;
        grid.OnNewCellUnlocked.Add(() => events++);
        var first = grid.CellOnSale!;
        first.OnBuyClick();
        Assert.Equal((100f - Costs.GetInventoryExpandCellCost(0), 1), (wallet.GetAmount(Currencies.Token), events));
        Assert.True(first.IsUnlocked);
        Assert.Same(InventoryArt.Sprites[InventoryArt.UNLOCKED_CELL_ID], first._spriteRenderer!.Sprite);
        var second = grid.CellOnSale!;
        Assert.NotSame(first, second);
        Assert.Equal(Costs.GetInventoryExpandCellCost(1), PriceOf(second));
        second.OnBuyClick();
        Assert.Equal(100f - Costs.GetInventoryExpandCellCost(0) - Costs.GetInventoryExpandCellCost(1), wallet.GetAmount(Currencies.Token));
        Assert.Equal((2, 2), (events, grid.BoughtCellsCount));
    }

    [Fact]
    public void Without_the_money_a_purchase_changes_nothing()
    {
        var grid = Grid();
        var wallet = Wallet(1f);
        var onSale = grid.CellOnSale!;
        onSale.OnBuyClick();
        Assert.False(onSale.IsUnlocked);
        Assert.Same(onSale, grid.CellOnSale);
        Assert.Equal((1f, 0), (wallet.GetAmount(Currencies.Token), grid.BoughtCellsCount));
    }

    [Fact]
    public void An_expander_on_two_locked_cells_reprices_the_cell_on_sale_and_the_next_purchase_goes_on_from_there()
    {
        var grid = Grid();
        var wallet = Wallet(500f);
        int events = 0;
        grid.OnNewCellUnlocked.Add(() => events++);
        var onSale = grid.CellOnSale!;
        // Only the first two entries unlock; the null and the cell at (4, 3) add nothing. The
        // event is raised once for the call while the count grows by two, which moves the price on
        // the unchanged sale cell from index 0 to index 2.
        grid.UnlockCells([Cell(grid, 0, 1), Cell(grid, 0, 2), null, Cell(grid, 4, 3)]);
        Assert.Equal((1, 2), (events, grid.BoughtCellsCount));
        Assert.False(Cell(grid, 4, 3).IsUnlocked);
        Assert.Same(onSale, grid.CellOnSale);
        Assert.Equal(Costs.GetInventoryExpandCellCost(2), PriceOf(onSale));

        onSale.OnBuyClick();
        Assert.Equal(2, events);
        Assert.Equal(500f - Costs.GetInventoryExpandCellCost(2), wallet.GetAmount(Currencies.Token));
        Assert.Equal(Costs.GetInventoryExpandCellCost(3), PriceOf(grid.CellOnSale!));
    }

    [Fact]
    public void Cells_already_unlocked_under_an_expander_are_not_counted_again()
    {
        var grid = Grid();
        int events = 0;
        grid.OnNewCellUnlocked.Add(() => events++);
        Assert.True(grid.TryUnlockNextCellForFree());
        // The piece snapped onto the cell just unlocked and onto one still locked.
        grid.UnlockCells([Cell(grid, 0, 0), Cell(grid, 4, 0)]);
        Assert.Equal((2, 2), (grid.BoughtCellsCount, events));
        // A call that unlocks nothing new raises no event, so listeners hear only about real
        // changes.
        grid.UnlockCells([Cell(grid, 0, 0)]);
        Assert.Equal((2, 2), (grid.BoughtCellsCount, events));
    }

    [Fact]
    public void A_free_unlock_takes_the_cell_on_sale_and_puts_the_next_one_on_sale_at_the_new_count()
    {
        var grid = Grid();
        var onSale = grid.CellOnSale!;
        Assert.True(grid.TryUnlockNextCellForFree());
        Assert.True(onSale.IsUnlocked);
        Assert.False(onSale.LockUI!.SceneObject.ActiveSelf);
        // A free unlock raises the bought count like a paid one, so the next cell costs the price
        // of index 1 although nothing was paid.
        Assert.Equal(Costs.GetInventoryExpandCellCost(1), PriceOf(grid.CellOnSale!));
    }

    [Fact]
    public void A_locked_cell_without_an_unlocked_neighbour_stays_hidden_until_one_unlocks()
    {
        var grid = Grid();
        var far = Cell(grid, 0, 3);
        Assert.False(far.SceneObject.ActiveSelf);
        Assert.True(Cell(grid, 2, 2).SceneObject.ActiveSelf);
        // (0, 1) is two cells away from (0, 3) and does not reveal it; (0, 2) is next to it and
        // does.
        grid.UnlockCells([Cell(grid, 0, 1)]);
        Assert.False(far.SceneObject.ActiveSelf);
        grid.UnlockCells([Cell(grid, 0, 2)]);
        Assert.True(far.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Locked_cells_in_one_row_give_only_one_cell_or_wide_expanders()
    {
        var grid = Grid();
        // Leaves the top row locked.
        for (int i = 0; i < InventorySceneParts.UnlockOrder.Length - InventorySceneParts.GRID_COLUMNS; i++) grid.TryUnlockNextCellForFree();
        var seen = new HashSet<string>();
        // The 299 fixed seeds make the sample repeatable. Comparing whole sets requires both names
        // to turn up and rules out a piece two cells high, which does not fit in one row.
        for (int seed = 1; seed < 300; seed++)
        {
            Rng.Seed(seed);
            seen.Add(grid.GetRandomExpandInventoryPiece()!.Name);
        }
        Assert.Equal(new HashSet<string> { "Expander.1x1", "Expander.2x1" }, seen);
    }

    [Fact]
    public void With_both_two_cell_sizes_possible_the_second_draw_picks_between_them()
    {
        var grid = Grid();
        var seen = new Dictionary<string, int>();
        for (int seed = 1; seed < 400; seed++)
        {
            Rng.Seed(seed);
            var name = grid.GetRandomExpandInventoryPiece()!.Name;
            seen[name] = seen.GetValueOrDefault(name) + 1;
        }
        // The single cell and both two-cell shapes must turn up. The bounds below allow 260 to 339
        // single cells in 399 draws, around the expected 299.
        Assert.Equal(3, seen.Count);
        // Three in four draws stay at one cell.
        Assert.InRange(seen["Expander.1x1"] / 399f, 0.65f, 0.85f);
    }

    [Fact]
    public void Placing_an_item_collects_the_missing_levels_of_its_chain_in_order()
    {
        var collection = new List<EquipmentItemCollectionInfo>
        {
            new() { ItemKey = "muffler_0", IsNew = false },
            new() { ItemKey = "muffler_2", IsNew = false },
        };
        var grid = Grid(collection: collection);
        // Levels 0 and 2 are already owned, so 1 and 3 are appended in chain order and marked new;
        // the existing entries keep their place and their flag.
        grid.TryAddItemToPlayerCollection(Item("muffler", 3));
        Assert.Equal(new[] { "muffler_0", "muffler_2", "muffler_1", "muffler_3" }, collection.Select(e => e.ItemKey));
        Assert.Equal(new[] { false, false, true, true }, collection.Select(e => e.IsNew));
        grid.TryAddItemToPlayerCollection(Item("muffler", 1));
        Assert.Equal(4, collection.Count);
    }

    [Fact]
    public void A_placed_piece_links_its_cells_snaps_onto_its_anchor_and_comes_off_as_the_last_removal()
    {
        var grid = Grid(collection: new List<EquipmentItemCollectionInfo>());
        var piece = Piece("muffler");
        var cells = new InventoryCell?[] { Cell(grid, 1, 0), Cell(grid, 2, 0), null };
        // The null cell is dropped, which leaves two linked cells. Adding the same piece again is
        // ignored, so (3, 1) gets no link.
        grid.AddItem(piece, cells);
        grid.AddItem(piece, [Cell(grid, 3, 1)]);
        Assert.Single(grid.Items);
        Assert.Equal(2, grid.ItemCells[piece].Length);
        Assert.Same(piece, Cell(grid, 1, 0).LinkedItem);
        Assert.Null(Cell(grid, 3, 1).LinkedItem);
        _host.Step(10);
        var anchor = Cell(grid, 1, 0).Transform.Position;
        var pointWorld = piece.Transform.TransformPoint(piece.CellRaycastPointOffsets[0]);
        // After half a second of movement, the piece's first raycast point must lie on the first
        // cell plus the dragging offset. The next check leaves the offset out and compares only x
        // and y, so the offset may have no noticeable part along those axes.
        Assert.True(Vector3.Distance(anchor + piece.OffsetWhileDragging, pointWorld) < 1e-3f, $"{pointWorld} is not on {anchor}");
        // Seen by the camera along z, the piece lies right over its cells.
        Assert.True(Vector2.Distance(new Vector2(anchor.X, anchor.Y), new Vector2(pointWorld.X, pointWorld.Y)) < 1e-3f, $"{pointWorld} is beside {anchor}");
        Assert.Same(grid.Transform, piece.Transform.Parent);

        grid.RemoveItem(piece);
        Assert.Empty(grid.Items);
        Assert.True(grid.IsLastRemovedItem(piece));
        Assert.True(grid.IsAllLastRemovedItemCellsFree());
        Assert.Equal(2, grid.LastRemovedItemCells.Length);
        Assert.Null(piece.Transform.Parent);
        // Removing a piece that is no longer placed must leave the record of the last removal as
        // it is.
        grid.RemoveItem(piece);
        Assert.True(grid.IsLastRemovedItem(piece));
    }

    [Fact]
    public void Sums_show_the_car_and_its_items_in_display_units_with_short_forms()
    {
        var grid = Grid();
        var car = new Car();
        // Speed is shown times 10: 100 + 50 gives 1500, written as 1.5k. The other two sums are
        // unscaled and round halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        car.Base[ItemTypes.Speed] = 100f;
        car.Equipped[ItemTypes.Speed] = 50f;
        car.Base[ItemTypes.Control] = 2.5f;
        car.Base[ItemTypes.Armor] = 3.5f;
        grid.RefreshParamsSumValues(car);
        Assert.Equal(("1.5k", "2", "4"), (grid._damagePerSecondSum.text, grid._healPerSecondSum.text, grid._armorPerSecondSum.text));
    }

    /// <summary>
    /// Speed deltas are scaled by 10 before rounding: -0.04 gives -0.4 and rounds to 0, which hides
    /// the text, 0.25 gives 2.5 and rounds to 2, and 0.35 gives 3.5 and rounds to 4.
    /// </summary>
    [Theory]
    [InlineData(-0.04f, 0f, false)]
    [InlineData(0.25f, 2f, true)]
    [InlineData(0.35f, 4f, true)]
    public void The_preview_delta_is_scaled_rounded_half_to_even_and_hidden_at_0(float power, float shown, bool visible)
    {
        var grid = Grid();
        var car = new Car();
        var muffler = Item("muffler");
        car.Power[muffler] = power;
        grid.RefreshDeltaPerSecondSumValues(car, muffler, null);
        Assert.Equal(shown, grid.GetShownDelta(ItemTypes.Speed));
        var indicator = grid._perSecondDeltaUIPairs[ItemTypes.Speed];
        Assert.Equal(visible, indicator._text!.SceneObject.ActiveSelf);
        grid.HideDeltaPerSecondValues();
        Assert.False(indicator._text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_replacement_preview_subtracts_the_removed_pieces_and_points_down()
    {
        var grid = Grid();
        var car = new Car();
        var small = Item("bumper");
        var big = Item("bumper", 2);
        var removed = new List<InventoryItem> { Piece("bumper", 2) };
        grid.RefreshDeltaPerSecondSumValues(car, small, removed);
        // The delta is the new item's power minus that of the piece it replaces. Armor is not
        // scaled by 10 as Speed is, so the plain difference is rounded.
        float expected = small.GetPower(1f) - big.GetPower(1f);
        Assert.Equal(MathF.Round(expected, MidpointRounding.ToEven), grid.GetShownDelta(ItemTypes.Armor));
        var indicator = grid._perSecondDeltaUIPairs[ItemTypes.Armor];
        Assert.Same(InventoryArt.Sprites[InventoryArt.ARROW_DOWN_ID], indicator._arrow!.Sprite);
        Assert.Equal(grid._deltaDownColor, indicator._text!.Color);
        // The indicator itself cuts off the fraction, so -3.7 shows as -3; rounding is done
        // earlier, by the grid.
        indicator.SetDeltaValue(-3.7f);
        Assert.Equal("-3", indicator._text.Content);
        indicator.SetDeltaValue(12f);
        Assert.Same(InventoryArt.Sprites[InventoryArt.ARROW_UP_ID], indicator._arrow.Sprite);
        Assert.Equal("12", indicator._text.Content);
    }

    [Fact]
    public void Show_during_a_hide_keeps_the_grid_on_and_a_hide_ends_with_it_off()
    {
        var grid = Grid();
        var start = grid.Transform.LocalPosition;
        grid.Hide(0.5f);
        _host.Step(2);
        // The hide is interrupted after 0.1 s of its 0.5 s. The following second outlasts both
        // animations, so a leftover end of the hide would have switched the root off by then.
        grid.Show(0.5f);
        _host.Step(20);
        Assert.True(grid._rootHolder!.ActiveSelf);
        Assert.True(Vector3.Distance(start, grid.Transform.LocalPosition) < 1e-4f);
        grid.Show(0.5f);
        // Here the hide comes last and wins: after 0.5 s the root is off and the grid rests one
        // hide offset from its start, so the interrupted moves have not added up.
        grid.Hide(0.2f);
        _host.Step(10);
        Assert.False(grid._rootHolder.ActiveSelf);
        Assert.True(Vector3.Distance(start + grid._hideDeltaMove, grid.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void The_locked_cell_pulse_rises_and_fades_back_to_0_also_with_no_power()
    {
        var grid = Grid();
        grid.HighlightLockedCells();
        _host.Step(6);
        Assert.True(grid.LockedCellsHighlight > 0f);
        grid.StopHighlightLockedCells();
        _host.Step(20);
        Assert.Equal(0f, grid.LockedCellsHighlight);
        Assert.Equal(0f, grid._lockedCellMaterial!.GetFloat(CellBasedInventory.HighlightShaderProperty));
        // With zero power the pulse must still end at the number 0; a NaN would fail the
        // comparison.
        grid._highlightLockedCellPower = 0f;
        grid.HighlightLockedCells();
        grid.StopHighlightLockedCells();
        _host.Step(2);
        Assert.Equal(0f, grid.LockedCellsHighlight);
    }

    [Fact]
    public void Mergeable_placed_pieces_pulse_and_stop()
    {
        var grid = Grid(collection: new());
        var a = Piece("steering");
        var b = Piece("air_intake");
        grid.AddItem(a, [Cell(grid, 1, 0)]);
        grid.AddItem(b, [Cell(grid, 2, 0)]);
        var dragged = Piece("steering");
        grid.HighlightMergableItemsWith(dragged);
        Assert.True(a.IsHighlightedForMerge);
        Assert.False(b.IsHighlightedForMerge);
        _host.Step(3);
        Assert.True(a.HitValue > 0f);
        grid.StopItemsHighlightForMerge();
        // Read with no step after the stop, so the pulse is cleared at once rather than faded out.
        Assert.Equal(0f, a.HitValue);
    }
}
