/*
 * Covers the row that holds bought pieces and the loot drops that pay currencies into the wallet.
 * The constructor builds what the tests share: loaded content, the pool, a popup canvas and the
 * LootManager that shows its texts there. Row() makes the row under test, and pieces enter it
 * through AddItem or Spawn. Payments are checked through CashManager and the save, and floating
 * texts through ShownTexts().
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.SceneBuilders;
using Xunit;
using static Roadforge.Tests.Items.InventoryKit;
using UIText = Engine.UI.Text;

namespace Roadforge.Tests.Items;

public sealed class BoughtItemsAndLootTests : IDisposable
{
    const float FRAME = 0.05f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });
    readonly UIPopupCanvas _popups;
    readonly LootManager _loot;

    public BoughtItemsAndLootTests()
    {
        GameContent.Load();
        new SceneObject("PoolManager").AddComponent<PoolManager>();
        var canvasObject = SceneObject.CreateUI("Popups");
        canvasObject.AddComponent<Canvas>();
        // Held inactive so that the layer and the text templates are assigned before
        // InitReferences is called.
        canvasObject.SetActive(false);
        _popups = canvasObject.AddComponent<UIPopupCanvas>();
        _popups._layerFront = (RectTransform)SceneObject.CreateUI("Front", canvasObject.Transform).Transform;
        _popups._tokenTextPopup = Text("Token");
        _popups._cashTextPopup = Text("Cash");
        _popups.InitReferences();
        _loot = InventorySceneParts.Loot(null, _popups);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    static Template Text(string name) => new(name, root =>
    {
        var text = root.AddComponent<UIText>();
        var popup = root.AddComponent<PopupText>();
        popup._text = text;
        popup._canvasGroup = root.AddComponent<CanvasGroup>();
    }, ui: true);

    int ShownTexts()
    {
        int count = 0;
        // ActiveSelf is the child's own flag, so the count does not depend on the canvas above
        // being active, and switched-off texts are left out.
        foreach (var child in _popups._layerFront!.Children)
            if (child.SceneObject.ActiveSelf) count++;
        return count;
    }

    BoughtItemsHolder Row(BoughtItemsHolderSO? config = null)
    {
        var row = InventorySceneParts.BoughtRow(null, new Vector3(0f, -3f, 0f));
        // Swapped in after the row is built, so this has to happen before the first piece is
        // added.
        if (config is not null) row._config = config;
        return row;
    }

    /// <summary>
    /// Pieces stand 2 apart until that would overrun the width, then the gap shrinks. Five pieces
    /// have 4 gaps, 8 in total, which fits in 10; with a width of 6 the gap becomes 6 / 4 = 1.5. A
    /// single piece sits at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 10f, new[] { -4f, -2f, 0f, 2f, 4f })]
    [InlineData(4, 10f, new[] { -3f, -1f, 1f, 3f })]
    [InlineData(1, 10f, new[] { 0f })]
    [InlineData(5, 6f, new[] { -3f, -1.5f, 0f, 1.5f, 3f })]
    public void Pieces_spread_evenly_around_x_0_never_wider_than_the_line(int count, float width, float[] xs)
    {
        var row = Row(new BoughtItemsHolderSO { ReplaceLineWidth = width, BaseInventoryItemPrefab = ItemPieces.Piece(ItemArt.Single), PositionYRandom = 0f });
        // The rising x values matter: a piece is inserted by where it is dropped, so this keeps
        // the row in list order.
        var pieces = Enumerable.Range(0, count).Select(i => { var p = Piece("steering"); p.Position = new Vector3(i, 0f, 0f); return p; }).ToList();
        foreach (var piece in pieces) row.AddItem(piece);
        Assert.Equal(xs, row.TargetPositions.ToArray().Select(p => MathF.Round(p.X, 4)));
        Assert.All(row.TargetPositions.ToArray(), p => Assert.Equal(ItemPieces.OffsetWhileDragging.Z, p.Z));
        // The targets are known at once, but the pieces need time to move there; 20 frames are one
        // second.
        _host.Step(20);
        Assert.Equal(xs, pieces.Select(p => MathF.Round(p.Position.X, 3)));
    }

    [Fact]
    public void A_piece_dropped_back_between_two_goes_between_them_and_its_merge_helper_switches_with_the_row()
    {
        var row = Row();
        var left = Piece("steering");
        var right = Piece("bumper");
        row.AddItem(left);
        row.AddItem(right);
        _host.Step(20);
        var back = Piece("oil");
        // The two settled pieces stand on either side of 0, so a drop at 0.2 falls between them.
        back.Position = new Vector3(0.2f, 0f, 0f);
        row.AddItem(back);
        Assert.Equal(new[] { left, back, right }, row.Items);
        Assert.True(back.MergeHelpCollider!.Enabled);
        Assert.True(row.RemoveItem(back));
        Assert.False(back.MergeHelpCollider.Enabled);
        Assert.False(row.RemoveItem(back));
    }

    [Fact]
    public void The_row_is_full_at_its_limit_and_removing_the_last_piece_returns_true()
    {
        var row = Row();
        for (int i = 0; i < row._config.MaxItemsIn; i++) row.Spawn(new EquipmentItemData(Item("steering")) { Rarity = Rarity.Normal });
        Assert.False(row.HasFreeSpace);
        // Loops over a copy, because RemoveItem changes Items during the loop.
        foreach (var piece in row.Items.ToList()) Assert.True(row.RemoveItem(piece));
        Assert.True(row.HasFreeSpace);
    }

    [Fact]
    public void A_kit_piece_from_the_row_carries_its_kit_look_and_shows_its_backgrounds_when_it_lands()
    {
        var row = Row();
        var piece = row.Spawn(new EquipmentItemData(Item("spoiler")) { Rarity = Rarity.Normal });
        Assert.True(piece.IsFromKit);
        Assert.Equal(ItemPieces.SCALE_IN_BOUGHT_HOLDER, piece.Transform.LocalScale.X);
        // Gives the piece time to land, since the backgrounds appear on landing and not on
        // spawning.
        _host.Step(20);
        Assert.True(piece.KitCellBackgroundsShown);
        var plain = row.Spawn(new EquipmentItemData(Item("oil")) { Rarity = Rarity.Normal });
        Assert.False(plain.IsFromKit);
    }

    [Fact]
    public void Selling_the_row_pays_each_level_price_in_the_item_currency_and_empties_it()
    {
        var wallet = Wallet(0f);
        var row = Row();
        // Selling an empty row must pay nothing, so it is tried before any piece is there.
        row.SellAllItems(Costs);
        Assert.Equal(0f, wallet.GetAmount(Currencies.Token));
        var pieces = new[] { row.Spawn(new EquipmentItemData(Item("steering"))), row.Spawn(new EquipmentItemData(Item("oil"))), row.Spawn(new EquipmentItemData(Item("bumper", 2), 2)) };
        row.SellAllItems(Costs);
        // Two pieces at level 0 and one at level 2, paid by their own level and not at a flat
        // price.
        Assert.Equal(Costs.GetItemSellCost(0) * 2 + Costs.GetItemSellCost(2), wallet.GetAmount(Currencies.Token));
        Assert.Equal(Currencies.Token, Costs.BuyItemCost.Type);
        Assert.Empty(row.Items);
        Assert.All(pieces, p => Assert.False(p.IsAlive));
        // One floating text per sold piece; the empty sale added none.
        Assert.Equal(3, ShownTexts());
    }

    [Fact]
    public void Tokens_reach_the_wallet_for_the_match_only_with_a_floating_text()
    {
        var wallet = Wallet(10f);
        var save = SaveSystem.Instance.Data;
        // Read before the drop: the runtime amount goes from 10 to 15 while this saved one must
        // not move.
        float saved = save.Currencies![Currencies.Token];
        _loot.Drop(Currencies.Token, 5f, new Vector3(100f, 200f, 0f));
        Assert.Equal(15f, wallet.GetAmount(Currencies.Token));
        Assert.Equal(saved, save.Currencies[Currencies.Token]);
        Assert.Equal(1, ShownTexts());
    }

    [Fact]
    public void Cash_is_saved_and_counted_as_a_gain_and_other_currencies_are_saved_silently()
    {
        var wallet = CashManager.Instance;
        var save = SaveSystem.Instance.Data;
        float cash = wallet.GetAmount(Currencies.Cash), gain = save.DeltaCurrencies![Currencies.Cash];
        _loot.Drop(Currencies.Cash, 7f, Vector3.Zero);
        Assert.Equal((cash + 7f, cash + 7f, gain + 7f), (wallet.GetAmount(Currencies.Cash), save.Currencies![Currencies.Cash], save.DeltaCurrencies[Currencies.Cash]));
        float trophies = wallet.GetAmount(Currencies.Trophy), trophyGain = save.DeltaCurrencies[Currencies.Trophy];
        _loot.Drop(Currencies.Trophy, 5f, Vector3.Zero);
        Assert.Equal((trophies + 5f, trophyGain), (save.Currencies[Currencies.Trophy], save.DeltaCurrencies[Currencies.Trophy]));
        // Still 1, because the trophies were paid without a text.
        Assert.Equal(1, ShownTexts());
        // A token drop of 0 shows its text all the same, so the text does not depend on the
        // amount.
        _loot.Drop(Currencies.Token, 0f, Vector3.Zero);
        Assert.Equal(2, ShownTexts());
    }

    [Fact]
    public void A_delayed_drop_pays_after_its_game_time()
    {
        var wallet = Wallet(0f);
        _loot.DropWithDelay(Currencies.Token, 3f, Vector3.Zero, 0.2f);
        // Three frames of 0.05 s are 0.15 s, short of the 0.2 s delay; two more make 0.25 s, by
        // which time the drop has been paid.
        _host.Step(3);
        Assert.Equal(0f, wallet.GetAmount(Currencies.Token));
        _host.Step(2);
        Assert.Equal(3f, wallet.GetAmount(Currencies.Token));
        Assert.Same(_loot, LootManager.instance);
    }
}
