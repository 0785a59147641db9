/*
 * Exercises pieces, cells and merging on live scene objects, stepping the host wherever a movement
 * needs time to run. Pieces come from the authored content through InventoryKit, which is why the
 * constructor loads it before each test. Tests on cells build a grid, place a piece with AddItem
 * and read the cell's colour, glow and lock, while merge tests pass pairs of pieces or
 * configurations to MergeSystem. Frames have a fixed length, so a number of steps stands for a
 * known time.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;
using static Roadforge.Tests.Items.InventoryKit;

namespace Roadforge.Tests.Items;

/// <summary>Item pieces, grid cells and the merge rule.</summary>
public sealed class ItemPieceTests : IDisposable
{
    /// <summary>
    /// Twenty frames make one second, so the waits below are read as steps times 0.05.
    /// </summary>
    const float FRAME = 0.05f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });

    public ItemPieceTests() => GameContent.Load();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_piece_reports_its_footprint_and_an_expander_has_no_id_and_never_levels()
    {
        var piece = Piece("tires");
        Assert.Equal((2, "tires_0", false), (piece.CellsCount, piece.Id, piece.IsMaxLevel));
        // An expander has no item configuration, so its id is empty, and it reports itself as
        // being at the top level, which keeps it out of merging.
        var expander = ItemPieces.Expander(ItemArt.Wide).Instantiate();
        expander.Setup(EquipmentFactory.GetExpandInventoryData(ItemPieces.Expander(ItemArt.Wide), null));
        Assert.Equal(("", true, InventoryItemTypes.InventoryExpander, 1), (expander.Id, expander.IsMaxLevel, expander.ItemType, expander.LevelIndex));
        Assert.NotNull(expander.SpriteRenderer.Sprite);
    }

    /// <summary>
    /// The material is handed over for Normal too, so it is the rarity that decides whether the
    /// glow shows.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Normal, false)]
    [InlineData(Rarity.Rare, true)]
    [InlineData(Rarity.Epic, true)]
    public void The_rarity_glow_shows_for_rare_and_epic_items_with_the_rarity_material(Rarity rarity, bool shown)
    {
        var material = Equipment.EquipmentRaritiesData[rarity].RarityMaterial;
        var config = Item("bumper");
        var piece = config.Shape!.Instantiate();
        piece.Setup(new EquipmentItemData(config) { Rarity = rarity }, material);
        Assert.Equal(shown, piece.RarityEffect!.SceneObject.ActiveSelf);
        if (shown) Assert.Same(material, piece.RarityEffect.SharedMaterial);
    }

    [Fact]
    public void Level_up_shows_the_next_picture_and_name_and_keeps_the_rarity_glow()
    {
        var config = Item("bumper");
        var piece = config.Shape!.Instantiate();
        var material = Equipment.EquipmentRaritiesData[Rarity.Epic].RarityMaterial;
        piece.Setup(new EquipmentItemData(config) { Rarity = Rarity.Epic }, material);
        // No material is passed here, so the piece has to keep the glow and material it got from
        // Setup.
        piece.LevelUp();
        Assert.Same(config.NextLevelItem!.InventorySprite, piece.SpriteRenderer.Sprite);
        Assert.Equal(config.NextLevelItem.Name, piece.SceneObject.Name);
        Assert.Equal(1, piece.LevelIndex);
        Assert.True(piece.RarityEffect!.SceneObject.ActiveSelf);
        Assert.Same(material, piece.RarityEffect.SharedMaterial);
    }

    [Fact]
    public void Starting_a_drag_scales_a_row_piece_back_to_1_and_lifts_its_sorting_order()
    {
        var piece = Piece("steering");
        piece.SetInBoughtHolderScale();
        Assert.Equal(ItemPieces.SCALE_IN_BOUGHT_HOLDER, piece.Transform.LocalScale.X);
        piece.OnStartDragging();
        // The collider is off for the length of the drag and comes back in OnStopDragging.
        Assert.False(piece.Colliders[0].Enabled);
        Assert.Equal(piece.InitialSortingOrder + 2, piece.SpriteRenderer.SortingOrder);
        // After 0.15 seconds the scale must be strictly between its start and 1, which shows that
        // it grows over time and does not jump. After 0.35 seconds in total it has arrived.
        _host.Step(3);
        Assert.InRange(piece.Transform.LocalScale.X, ItemPieces.SCALE_IN_BOUGHT_HOLDER + 0.01f, 0.999f);
        _host.Step(4);
        Assert.Equal(1f, piece.Transform.LocalScale.X, 4);
        piece.OnStopDragging();
        Assert.True(piece.Colliders[0].Enabled);
    }

    [Fact]
    public void A_second_shake_start_is_ignored_and_a_stop_without_a_shake_leaves_a_move_running()
    {
        var piece = Piece("steering");
        piece.StartShake();
        _host.Step(4);
        // Read in the middle of the shake and compared with zero below; without that, the return
        // to zero would prove nothing.
        var shaken = piece.SpriteHolder.LocalPosition;
        piece.StartShake();
        Assert.True(piece.IsShakeActive);
        // One stop has to end the shake even though it was started twice, and 0.3 seconds later
        // the picture is back in its place.
        piece.StopShake();
        _host.Step(6);
        Assert.Equal(Vector3.Zero, piece.SpriteHolder.LocalPosition);
        Assert.NotEqual(Vector3.Zero, shaken);

        piece.SnapTo(new Vector3(3f, 0f, 0f), 0.5f);
        // No shake is running, so this must not cancel the move. The move takes 0.5 seconds and 12
        // frames give 0.6, enough to reach x = 3.
        piece.StopShake();
        _host.Step(12);
        Assert.Equal(3f, piece.Transform.Position.X, 3);
    }

    // ---- cells -----------------------------------------------------------------------------

    [Fact]
    public void The_same_indicator_twice_starts_one_shake_and_none_returns_a_kit_cell_to_its_kit_colour()
    {
        var grid = Grid(collection: new());
        var cell = Cell(grid, 1, 0);
        var piece = Piece("muffler");
        var kit = GameContent.Library.Get<ItemsKitLibrary>(ItemsContent.ITEMS_KIT_LIBRARY).GetKitInfoWithItem(piece.ItemConfig)!;
        // The visuals are linked before the piece is placed, so the cells can take the kit's
        // colours from it.
        piece.LinkKitVisuals(kit.VisualsConfig!);
        grid.AddItem(piece, [cell, Cell(grid, 2, 0)]);
        var settings = cell._settings;

        cell.SetReplaceIndicator(InventoryCell.ReplaceIndicators.Good);
        Assert.Equal(settings.GoodColor, cell._spriteRenderer!.Color);
        Assert.True(piece.IsShakeActive);
        // Stopping the shake by hand makes the next call telling: if the same indicator were
        // applied again, the shake would be running once more.
        piece.StopShake();
        cell.SetReplaceIndicator(InventoryCell.ReplaceIndicators.Good);
        Assert.False(piece.IsShakeActive);

        cell.SetReplaceIndicator(InventoryCell.ReplaceIndicators.Bad);
        Assert.Equal(settings.ErrorColor, cell._spriteRenderer.Color);
        cell.SetReplaceIndicator(InventoryCell.ReplaceIndicators.None);
        // Clearing the indicator returns to the kit's background and not to the default colour,
        // because the piece in the cell belongs to a kit.
        Assert.Equal(kit.VisualsConfig!.CellBackgroundColor, cell._spriteRenderer.Color);
        var plain = Cell(grid, 3, 0);
        // An explicit colour takes the place of the one from the settings, and a cell without a
        // piece falls back to the default.
        plain.SetReplaceIndicator(InventoryCell.ReplaceIndicators.Good, Color.Red);
        Assert.Equal(Color.Red, plain._spriteRenderer!.Color);
        plain.SetReplaceIndicator(InventoryCell.ReplaceIndicators.None);
        Assert.Equal(settings.DefaultColor, plain._spriteRenderer.Color);
    }

    [Fact]
    public void Two_cells_of_one_kit_piece_close_their_glow_gap_and_open_it_again_when_it_leaves()
    {
        var grid = Grid(collection: new());
        var left = Cell(grid, 1, 0);
        var right = Cell(grid, 2, 0);
        var piece = Piece("muffler");
        piece.LinkKitVisuals(GameContent.Library.Get<ItemsKitLibrary>(ItemsContent.ITEMS_KIT_LIBRARY).GetKitInfoWithItem(piece.ItemConfig)!.VisualsConfig!);
        // Taken before the piece is placed, as the baseline for both cells.
        var initial = left._glowObject!.Transform.LocalScale;
        float offset = left.GlowEdgeAddOffset;
        Assert.True(offset > 0f);

        grid.AddItem(piece, [left, right]);
        var leftGlow = left._glowObject.Transform;
        var rightGlow = right._glowObject!.Transform;
        // The glow widens by the offset and its centre moves half of that towards the neighbour,
        // so the outer edge stays put. With a width of 1 and an offset of 0.2, the left glow runs
        // from -0.5 to 0.7 where it ran to 0.5.
        Assert.Equal(initial.X + offset, leftGlow.LocalScale.X, 5);
        Assert.Equal(offset / 2f, leftGlow.LocalPosition.X, 5);
        Assert.Equal(initial.X + offset, rightGlow.LocalScale.X, 5);
        Assert.Equal(-offset / 2f, rightGlow.LocalPosition.X, 5);
        Assert.Equal(initial.Y, leftGlow.LocalScale.Y, 5);
        Assert.True(left._glowObject.IsGlowing);

        grid.RemoveItem(piece);
        // The reset sets the Z scale to 0, so the expected value is not simply the initial scale.
        Assert.Equal(new Vector3(initial.X, initial.Y, 0f), leftGlow.LocalScale);
        Assert.Equal(Vector3.Zero, leftGlow.LocalPosition);
        Assert.Equal(new Vector3(initial.X, initial.Y, 0f), rightGlow.LocalScale);
        Assert.Equal(Vector3.Zero, rightGlow.LocalPosition);
        Assert.False(left._glowObject.IsGlowing);
    }

    [Fact]
    public void A_cell_without_a_lock_ignores_prices_and_locking_twice_listens_once()
    {
        var grid = Grid(allCellsUnlocked: true);
        var open = Cell(grid, 2, 0);
        // These three calls touch the lock's display and must do nothing, without throwing, on a
        // cell that has none.
        open.SetCanBuy(true);
        open.SetCost(5f, Currencies.Token);
        open.ParentUITo(grid.Transform);
        Assert.False(open.HasLockUI);

        var locked = Cell(grid, 0, 0);
        locked.Lock();
        locked.Lock();
        // A second listener would handle one click on the price button twice.
        Assert.Equal(1, locked.LockUI!.CostButton!.OnClick.Count);
        locked.Unlock();
        Assert.Equal(0, locked.LockUI.CostButton.OnClick.Count);
        Assert.False(locked.LockUI.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Up is the row with the higher index, so row 0 is the bottom one. A side without a cell gives
    /// null, as the corner shows.
    /// </summary>
    [Fact]
    public void Cells_find_their_four_neighbours_one_unit_apart()
    {
        var grid = Grid();
        var cell = Cell(grid, 1, 1);
        Assert.Equal((Cell(grid, 1, 2), Cell(grid, 1, 0), Cell(grid, 2, 1), Cell(grid, 0, 1)), (cell.UpCell!, cell.DownCell!, cell.RightCell!, cell.LeftCell!));
        var corner = Cell(grid, 0, 0);
        Assert.Null(corner.DownCell);
        Assert.Null(corner.LeftCell);
    }

    // ---- merge rule ------------------------------------------------------------------------

    [Fact]
    public void Two_equal_pieces_merge_into_the_next_level_and_the_dragged_one_goes()
    {
        var dragged = Piece("bumper", 1);
        var target = Piece("bumper", 1);
        // The order of the arguments matters: the second piece levels up in place and is returned,
        // and the first is destroyed. Two pieces at index 1 give one at index 2.
        var merged = MergeSystem.TryMergeItems(dragged, target);
        Assert.Same(target, merged);
        Assert.False(dragged.IsAlive);
        Assert.Equal((2, "bumper_2"), (target.LevelIndex, target.Id));
        Assert.Same(Item("bumper", 2).InventorySprite, target.SpriteRenderer.Sprite);
    }

    [Fact]
    public void Unequal_top_level_expander_and_self_pairs_do_not_merge()
    {
        var muffler = Piece("muffler");
        Assert.False(MergeSystem.CanMerge(muffler, Piece("spoiler"), false));
        Assert.False(MergeSystem.CanMerge(muffler, Piece("muffler", 1), false));
        Assert.False(MergeSystem.CanMerge(muffler, muffler, false));
        Assert.False(MergeSystem.CanMerge(muffler, null, false));
        // Level indexes start at 0, so this is the last level, which has no next one to merge
        // into.
        int top = ItemArt.LEVELS - 1;
        Assert.False(MergeSystem.CanMerge(Piece("muffler", top), Piece("muffler", top), false));
        var a = ItemPieces.Expander(ItemArt.Single).Instantiate();
        var b = ItemPieces.Expander(ItemArt.Single).Instantiate();
        Assert.False(MergeSystem.CanMerge(a, b, true));
        // A refused merge returns null and leaves the dragged piece alive, so it can still be put
        // back.
        Assert.Null(MergeSystem.TryMergeItems(muffler, Piece("spoiler")));
        Assert.True(muffler.IsAlive);
        // The cast selects the overload for merge objects, which answers with a bool and not with
        // the resulting configuration.
        Assert.True(MergeSystem.TryMerge((IMergeObject)Piece("tires"), Piece("tires")));
    }

    [Fact]
    public void Configurations_merge_when_they_are_the_same_asset_below_the_top()
    {
        // Here the same object on both sides is the valid case, unlike with pieces, where a piece
        // cannot merge with itself. Nothing is changed; the next level's asset is simply returned.
        var level = Item("gun", 2);
        Assert.Same(level.NextLevelItem, MergeSystem.TryMerge(level, level));
        Assert.Null(MergeSystem.TryMerge(level, Item("gun", 3)));
        Assert.Null(MergeSystem.TryMerge(Item("gun", ItemArt.LEVELS - 1), Item("gun", ItemArt.LEVELS - 1)));
        // The cast is needed to choose the configuration overload, since a bare null would not
        // tell the overloads apart.
        Assert.Null(MergeSystem.TryMerge((EquipmentItemConfigSO?)null, null));
    }
}
