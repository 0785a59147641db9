/*
 * Tests DropLootPanel without a scene: the constructor builds the panel on a bare canvas, gives it
 * the real tile prefabs and empties the saved cards, so each test owns exactly the cards it adds.
 * DropCash and DropCards pay at once and then show tiles over time, while GrantRandomCards picks
 * and saves cards without waiting. Frames last 0.1 seconds and the tile delay is 0.3, so three
 * steps of the host bring one more tile or, after the last, the callback.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Screens;

/// <summary>
/// Works on the shared save and wallet, so tests compare with amounts read beforehand or set their
/// own starting values.
/// </summary>
public sealed class RewardDropTests : IDisposable
{
    const float FRAME = 0.1f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });
    readonly DropLootPanel _panel;

    public RewardDropTests()
    {
        var canvas = ScreensKit.Canvas();
        _panel = ScreensKit.Rect("Drops", canvas.Transform, Vector2.Zero, new Vector2(1000f, 1000f)).SceneObject.AddComponent<DropLootPanel>();
        _panel._cashDropTransformParent = ScreensKit.Rect("Cash", _panel.Transform, Vector2.Zero, new Vector2(1000f, 250f));
        _panel._cardsDropTransformParent = ScreensKit.Rect("Cards", _panel.Transform, Vector2.Zero, new Vector2(1000f, 450f));
        _panel._cashDropPrefab = ResultsUI.CashTile;
        _panel._cardDropPrefab = ResultsUI.CardTile;
        // Three frames of 0.1 seconds. The step counts in the tests follow from this value and
        // must change with it.
        _panel._dropCardDelay = 0.3f;
        Cards.Clear();
    }

    public void Dispose() => _host.Dispose();

    static SaveData Save => SaveSystem.Instance.Data;
    static OrderedDictionary<string, CardSaveData> Cards => Save.Cards ??= new OrderedDictionary<string, CardSaveData>(StringComparer.Ordinal);
    static EquipmentItemConfigSO Item(string id) => GameContent.Library.Get<EquipmentItemConfigSO>(id);

    /// <summary>
    /// These are the keys used in the save; the content library knows the same items by ids such as
    /// Item.muffler.0.
    /// </summary>
    static readonly string[] s_keys = ["muffler_0", "spoiler_0", "steering_0"];

    void Own(params string[] keys)
    {
        foreach (var key in keys) Cards[key] = new CardSaveData { Level = 1, PartsAmount = 0 };
    }

    [Fact]
    public void Currencies_are_paid_at_once_as_gains_and_shown_one_tile_after_another_skipping_hidden_ones()
    {
        var wallet = ScreensKit.Wallet(10f);
        float cash = wallet.GetAmount(Currencies.Cash);
        float trophies = wallet.GetAmount(Currencies.Trophy);
        Save.DeltaCurrencies![Currencies.Cash] = 0f;
        int calls = 0;
        // The token is paid, from 10 to 15, but gets no tile. The trophy loss does get one, so two
        // tiles are expected for three entries.
        _panel.DropCash([new Cost(Currencies.Cash, 120f), new Cost(Currencies.Token, 5f), new Cost(Currencies.Trophy, -10f)], () => calls++);

        Assert.Equal(cash + 120f, wallet.GetAmount(Currencies.Cash));
        Assert.Equal(cash + 120f, Save.Currencies![Currencies.Cash]);
        Assert.Equal(120f, Save.DeltaCurrencies[Currencies.Cash]);
        Assert.Equal(15f, wallet.GetAmount(Currencies.Token));
        Assert.Equal(trophies - 10f, wallet.GetAmount(Currencies.Trophy));
        Assert.Equal(["120"], _panel.CashTiles.Select(t => t.ValueText));

        // The first tile is there before any frame has run, the second comes after three. The
        // callback waits another three, so that the last tile has its time too.
        _host.Step(3);
        Assert.Equal(["120", "-10"], _panel.CashTiles.Select(t => t.ValueText));
        Assert.Equal(0, calls);
        _host.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(2, _panel.CashTiles.Count);
        Assert.Equal(_panel.CashTiles[1]._decrementedTextColor, _panel.CashTiles[1]._value!.Color);
    }

    /// <summary>
    /// A drawn count of 0 is raised to 1, and a range of 5 to 9 is cut down to the 3 owned kinds.
    /// In between, the range holds as given.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 1)]
    [InlineData(1, 1, 3, 1)]
    [InlineData(5, 9, 3, 3)]
    [InlineData(2, 2, 3, 2)]
    public void The_kinds_range_includes_its_ends_and_is_clamped_to_the_owned_kinds(int min, int max, int owned, int dropped)
    {
        Own(s_keys[..owned]);
        var granted = _panel.GrantRandomCards(new Vector2Int(min, max), new Vector2Int(2, 2), null);
        Assert.Equal(dropped, granted.Count);
        Assert.Equal(dropped, granted.Select(g => g.Item).Distinct().Count());
        // Cards start with no parts and the parts range is fixed at 2, so exactly 2 also shows
        // that no card was granted twice.
        Assert.All(granted, g => Assert.Equal(2, Cards[g.Item.UniqueKey].PartsAmount));
        Assert.All(granted, g => Assert.False(g.IsNew));
    }

    [Fact]
    public void Both_ends_of_the_parts_range_are_drawn()
    {
        Own("muffler_0");
        var seen = new HashSet<int>();
        // A single draw proves nothing about the ends of a range; 200 draws over three values make
        // it very unlikely that one is missed.
        for (int i = 0; i < 200; i++) seen.Add(_panel.GrantRandomCards(new Vector2Int(1, 1), new Vector2Int(1, 3), null)[0].Parts);
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(1, 0)]
    public void A_new_card_takes_one_place_of_the_drawn_kinds_and_starts_at_level_one(int kinds, int owned)
    {
        Own(s_keys[..owned]);
        var newCard = Item("Item.tires.0");
        var granted = _panel.GrantRandomCards(new Vector2Int(kinds, kinds), new Vector2Int(4, 4), newCard);
        // The new card replaces an owned one: three kinds with three owned gives the new card plus
        // two others. With nothing owned it is still granted alone.
        Assert.Equal(Math.Max(1, Math.Min(kinds, owned)), granted.Count);
        var drop = Assert.Single(granted, g => g.Item == newCard);
        Assert.True(drop.IsNew);
        Assert.Equal((1, 4), (Cards["tires_0"].Level, Cards["tires_0"].PartsAmount));
        Assert.Equal(owned + 1, Cards.Count);
    }

    [Fact]
    public void Saved_keys_of_unknown_items_take_no_part()
    {
        Own("muffler_0", "removed_item");
        // The pick is random, so one lucky draw could hide a wrong choice; 20 rounds make that
        // unlikely. Two kinds are asked for, but only the known item can be granted.
        for (int i = 0; i < 20; i++)
        {
            var granted = _panel.GrantRandomCards(new Vector2Int(2, 2), new Vector2Int(1, 1), null);
            Assert.Equal("muffler_0", Assert.Single(granted).Item.UniqueKey);
        }
        Assert.Equal(0, Cards["removed_item"].PartsAmount);
    }

    [Fact]
    public void Card_tiles_show_progress_to_the_next_level_the_ready_arrow_and_max()
    {
        Cards["muffler_0"] = new CardSaveData { Level = 1, PartsAmount = 0 };
        Cards["spoiler_0"] = new CardSaveData { Level = 1, PartsAmount = 1 };
        Cards["bumper_0"] = new CardSaveData { Level = 99, PartsAmount = 3 };
        int calls = 0;
        _panel.DropCards(new Dictionary<EquipmentItemConfigSO, int>
        {
            [Item("Item.muffler.0")] = 1,
            [Item("Item.spoiler.0")] = 1,
            [Item("Item.bumper.0")] = 5,
            [Item("Item.tires.0")] = 3,
        }, () => calls++);
        // Parts are saved before any tile shows. A card past its last level keeps collecting, 3
        // plus 5, and an unowned one is created at level 1 with its 3 parts.
        Assert.Equal(8, Cards["bumper_0"].PartsAmount);
        Assert.Equal((1, 3), (Cards["tires_0"].Level, Cards["tires_0"].PartsAmount));
        // Four tiles at three frames each, after which the callback has run once.
        _host.Step(12);
        Assert.Equal(1, calls);
        var tiles = _panel.CardTiles;
        // Parts are counted after the drop: 0 plus 1 gives 1/2, and 1 plus 1 gives 2/2, which
        // turns the arrow on. At level 99 there is no next level, so the bar is full and has no
        // arrow.
        Assert.Equal(["1/2", "2/2", CardDrop.MAX_TEXT], tiles.Take(3).Select(t => t.FillText));
        Assert.Equal(0.5f, tiles[0]._fillImage!.FillAmount);
        Assert.Equal([false, true, false], tiles.Take(3).Select(t => t._arrow!.ActiveSelf));
        Assert.Equal(1f, tiles[2]._fillImage!.FillAmount);
        Assert.Equal([false, false, false, true], tiles.Select(t => t._newCardLabel!.ActiveSelf));
        Assert.Equal("x5", tiles[2]._cardsCounter!.Content);
    }

    [Fact]
    public void A_fixed_drop_without_cards_calls_back_at_once()
    {
        int calls = 0;
        // A null set counts as an empty drop, and the callback comes inside the call, so a caller
        // waiting for it cannot hang.
        _panel.DropCards(null, () => calls++);
        Assert.Equal(1, calls);
        Assert.Empty(_panel.CardTiles);
    }
}
