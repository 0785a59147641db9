/*
 * Buys, drags, merges and sells pieces in the shop of a running match and checks where each one
 * ends. The constructor opens the shop and holds the bots, and xUnit builds a new instance for
 * each case, so each case has its own match. Buy and Placed check their own step, so a broken
 * setup fails there and not in the branch that uses it. The theory plays one branch per row and
 * then compares the car with the grid; the two facts cover refused purchases and the sale when the
 * shop closes.
 */
using System.Numerics;
using Engine;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Match;

/// <summary>The prepare round's item handling, each branch played with the mouse on the real game scene.</summary>
public sealed class ItemHandlingTests : IDisposable
{
    readonly MatchKit _kit = new();

    public ItemHandlingTests()
    {
        Assert.True(_kit.WaitForShop());
        // The bots shop from the same random generator; they are held, so the draws are the player's alone.
        foreach (var bot in MatchKit.Match.Bots) bot.SceneObject.SetActive(false);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// These look the objects up on each use instead of keeping them, so they are only good while
    /// the kit's match is alive.
    /// </summary>
    static Player Player => MatchKit.Player;
    static CellBasedInventory Grid => Player.Inventory!;
    static BoughtItemsHolder Row => Player.BoughtItemsHolder!;
    static IReadOnlyList<CarItemData> CarItems => Player.Car.EquippedItems;

    /// <summary>Single-cell first levels, distinct kinds.</summary>
    static List<EquipmentItemConfigSO> Singles() =>
        GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS).ItemsCardMetadata.Keys
            .Where(item => item.Shape is { CellsCount: 1 } && item.NextLevelItem is not null).ToList();

    /// <summary>
    /// Scripts the next drop so that the purchase gives this config, then finds the new piece by
    /// comparing the row with a copy taken before. The row needs a free place and the wallet the
    /// price, or the count check fails.
    /// </summary>
    InventoryItem Buy(EquipmentItemConfigSO config)
    {
        Player.OverrideNextEquipmentDrop([config]);
        var before = Row.Items.ToList();
        _kit.BuyItem();
        Assert.Equal(before.Count + 1, Row.Items.Count);
        var bought = Row.Items.Single(i => !before.Contains(i));
        Assert.Same(config, bought.ItemConfig);
        return bought;
    }

    InventoryItem Placed(EquipmentItemConfigSO config)
    {
        var item = Buy(config);
        _kit.DragOnto(item, MatchKit.SpotFor(item)!);
        Assert.Contains(item, Grid.Items);
        return item;
    }

    /// <summary>
    /// The count catches equipment left on the car after its piece has gone, which looking up the
    /// grid's items alone would let through.
    /// </summary>
    static void AssertCarMatchesGrid()
    {
        Assert.Equal(Grid.Items.Count, CarItems.Count);
        foreach (var item in Grid.Items) Assert.Contains(CarItems, c => c.EquipmentData == item.EquipmentItemData);
    }

    /// <summary>
    /// Takes the first cell in unlock order whose scene object is active, and throws when there is
    /// none.
    /// </summary>
    static InventoryCell LockedCellNextToOpen() =>
        Grid._unlockCellsOrder.First(cell => cell.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Each string must equal a case label exactly, because the switch has no default and some
    /// branches compare the text again to pick what they expect.
    /// </summary>
    [Theory]
    [InlineData("place")]
    [InlineData("replace")]
    [InlineData("merge on the grid")]
    [InlineData("merge in the row")]
    [InlineData("expander on locked cells")]
    [InlineData("expander on open cells")]
    [InlineData("off the grid back to the row")]
    [InlineData("off the grid back to its cells when the row is full")]
    [InlineData("sell")]
    [InlineData("tap for info")]
    [InlineData("hold to drag")]
    public void A_dropped_piece_ends_where_the_rules_say_and_the_car_keeps_the_grids_items(string branch)
    {
        // Two different kinds, so a second piece dropped on the first replaces it instead of
        // merging with it.
        var singles = Singles();
        var (first, second) = (singles[0], singles[1]);
        switch (branch)
        {
            case "place":
            {
                var item = Buy(first);
                var cell = MatchKit.SpotFor(item)!;
                _kit.DragOnto(item, cell);
                Assert.Same(item, cell.LinkedItem);
                Assert.Empty(Row.Items);
                break;
            }
            case "replace":
            {
                var old = Placed(first);
                // Read before the drag, while the old piece still holds the cell.
                var cell = MatchKit.AnchorCellOf(old);
                var item = Buy(second);
                _kit.DragOnto(item, cell);
                Assert.Same(item, cell.LinkedItem);
                Assert.Equal([old], Row.Items);
                break;
            }
            case "merge on the grid":
            {
                var under = Placed(first);
                var item = Buy(first);
                int merges = 0;
                // Counts the merge results, so the check below also fails if one drop reports two
                // merges.
                Player.OnItemMergeResult.Add(_ => merges++, Player);
                _kit.DragOnto(item, MatchKit.AnchorCellOf(under));
                Assert.False(item.IsAlive);
                Assert.Equal((1, 1), (under.LevelIndex, merges));
                // The piece on the grid survives and goes from level index 0 to 1, while the
                // dragged one is destroyed. The new level must also reach the saved collection and
                // the car's equipment.
                Assert.Same(first.NextLevelItem, under.ItemConfig);
                Assert.Contains(BootedGame.Save.PlayerItemsCollection!, c => c.ItemKey == first.NextLevelItem!.UniqueKey);
                Assert.Equal(1, CarItems.Single().EquipmentData!.LevelIndex);
                break;
            }
            case "merge in the row":
            {
                var a = Buy(first);
                var b = Buy(first);
                // The target is passed as a function, so its position can be read again once the
                // drag is under way and the row may have shifted.
                _kit.DragTo(MatchKit.ScreenOf(a.Position), () => MatchKit.ScreenOf(b.Position));
                Assert.False(a.IsAlive);
                Assert.Equal([b], Row.Items);
                Assert.Equal(1, b.LevelIndex);
                break;
            }
            case "expander on locked cells" or "expander on open cells":
            {
                var shape = Grid._expandInventoryPiecesBySize.Values.First(p => p.CellsCount == 1);
                // Spawned straight into the row, so neither tokens nor a scripted drop are
                // involved.
                var piece = Row.Spawn(shape, EquipmentFactory.GetExpandInventoryData(shape, null));
                _kit.Step(40);
                var target = branch == "expander on locked cells" ? LockedCellNextToOpen() : MatchKit.FreeUnlockedCells()[0];
                _kit.DragOnto(piece, target);
                _kit.Step(60);
                // Locked cells under the whole piece open and the piece is used up; on open cells it goes back to the row.
                Assert.True(target.IsUnlocked);
                Assert.Equal(branch == "expander on locked cells", !piece.IsAlive);
                if (piece.IsAlive) Assert.Contains(piece, Row.Items);
                break;
            }
            case "off the grid back to the row":
            {
                var item = Buy(first);
                // The piece starts in the row and was never on the grid; the drop point lies 4.2
                // units along x from the grid's position, clear of its cells.
                _kit.Drag(MatchKit.ScreenOf(item.Position), MatchKit.ScreenOf(Grid.Transform.Position + new Vector3(4.2f, 0f, 0f)));
                Assert.Equal([item], Row.Items);
                Assert.Empty(Grid.Items);
                break;
            }
            case "off the grid back to its cells when the row is full":
            {
                // Enough tokens for one placed piece and a row full of others. The piece is placed
                // first, and only then is the row filled, which leaves its own cells as the one
                // place it can return to.
                CashManager.Instance.SetCurrencyValue(Currencies.Token, 100f, false);
                var placed = Placed(first);
                var cell = MatchKit.AnchorCellOf(placed);
                while (Row.HasFreeSpace) Buy(second);
                _kit.Drag(MatchKit.ScreenOf(placed.Position), MatchKit.ScreenOf(Grid.Transform.Position + new Vector3(4.2f, 0f, 0f)));
                Assert.Same(placed, cell.LinkedItem);
                Assert.DoesNotContain(placed, Row.Items);
                break;
            }
            case "sell":
            {
                var item = Buy(first);
                // Read after the purchase, so the difference below is the sale alone, at the price
                // for level index 0.
                float tokens = CashManager.Instance.GetAmount(Currencies.Token);
                _kit.Sell(item);
                Assert.False(item.IsAlive);
                Assert.Empty(Row.Items);
                var costs = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
                Assert.Equal(tokens + costs.GetItemSellCost(0), CashManager.Instance.GetAmount(Currencies.Token));
                break;
            }
            case "tap for info" or "hold to drag":
            {
                var placed = Placed(first);
                var at = MatchKit.ScreenOf(placed.Position);
                // Raw input is used because the kit's drag would also move and release. Three
                // frames must count as a tap and thirty as a hold.
                var input = _kit.Host.InputInjector;
                input.MouseMove(at);
                input.MouseDown();
                _kit.Step(branch == "tap for info" ? 3 : 30);
                // Asked while the button is still down, since the release ends the drag.
                Assert.Equal(branch == "hold to drag", Player.IsDragging);
                input.MouseUp();
                _kit.Step(30);
                var tooltip = MatchKit.Popups._itemInfoTooltip!;
                Assert.Equal(branch == "tap for info", tooltip.IsActive);
                Assert.Contains(placed, Grid.Items);
                break;
            }
        }
        AssertCarMatchesGrid();
    }

    [Fact]
    public void A_purchase_without_space_or_tokens_is_refused_before_anything_is_drawn()
    {
        var costs = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        var scripted = Singles()[0];
        // Ten purchases' worth of tokens, so that the row fills up and the next refusal is for
        // space.
        CashManager.Instance.SetCurrencyValue(Currencies.Token, costs.BuyItemCost.Value * 10f, false);
        while (Row.HasFreeSpace) _kit.BuyItem();
        Player.OverrideNextEquipmentDrop([scripted]);
        // Taken after the row is filled, as those purchases draw from the same generator. An
        // unchanged state and balance show that the refusal came before any draw or payment.
        var rng = Rng.Game.State;
        float tokens = CashManager.Instance.GetAmount(Currencies.Token);
        Player.OnBuyItemClick();
        Assert.Equal((rng, tokens), (Rng.Game.State, CashManager.Instance.GetAmount(Currencies.Token)));
        Assert.Equal(costs.BuyItemNoSpaceErrorText, MatchKit.Prepare._bottomButtonsErrorMessage!._text!.Content);

        // Loops over a copy, because each sale removes a piece from the row. The balance is set
        // afterwards, one token short, so the sales cannot pay for the next try.
        foreach (var item in Row.Items.ToArray()) _kit.Sell(item);
        CashManager.Instance.SetCurrencyValue(Currencies.Token, costs.BuyItemCost.Value - 1f, false);
        rng = Rng.Game.State;
        Player.OnBuyItemClick();
        Assert.Equal(rng, Rng.Game.State);
        Assert.Empty(Row.Items);
        Assert.Equal(costs.BuyItemNoMoneyErrorText, MatchKit.Prepare._bottomButtonsErrorMessage!._text!.Content);
        // The scripted drop waits for a purchase that goes through.
        CashManager.Instance.SetCurrencyValue(Currencies.Token, costs.BuyItemCost.Value, false);
        // With exactly the price in the wallet the purchase goes through, gives the piece scripted
        // before both refusals and leaves zero.
        _kit.BuyItem();
        Assert.Same(scripted, Row.Items.Single().ItemConfig);
        Assert.Equal(0f, CashManager.Instance.GetAmount(Currencies.Token));
    }

    [Fact]
    public void Closing_the_shop_sells_what_is_left_in_the_row()
    {
        var costs = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        var a = Buy(Singles()[0]);
        var b = Buy(Singles()[1]);
        // Read after both purchases, so the rise is the two sales alone: both pieces are at level
        // index 0, hence twice that price.
        float tokens = CashManager.Instance.GetAmount(Currencies.Token);
        _kit.PressGo();
        _kit.Step(60);
        Assert.False(a.IsAlive || b.IsAlive);
        Assert.Empty(Row.Items);
        Assert.Equal(tokens + 2 * costs.GetItemSellCost(0), CashManager.Instance.GetAmount(Currencies.Token));
    }
}
