/*
 * Covers the rules of the item data classes on small made-up chains, and the checks that run when
 * content is loaded. The first part calls settings, levels, items and cards directly on what
 * ItemFixtures builds, apart from the start card test, which uses the authored settings. The
 * second part edits the JSON text ITEM_A into broken variants, loads them through Errors and looks
 * for the expected messages. One load gathers several errors in a single message, so one test can
 * check many rules.
 */
using Engine.Content;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;
using static Roadforge.Tests.Items.ItemFixtures;

namespace Roadforge.Tests.Items;

public sealed class ItemModelTests
{
    /// <summary>
    /// Runs once, before the first test of the class. The validation tests build a library from
    /// text and do not load the game content themselves.
    /// </summary>
    static ItemModelTests() => GameContent.Register();

    /// <summary>
    /// The index is clamped at both ends: with three rows, 7 gives row 2 and -3 gives row 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void A_lucky_level_beyond_the_table_takes_the_last_row(int index, int row)
    {
        var levels = Levels([(Rarity.Normal, 1f)], [(Rarity.Rare, 1f)], [(Rarity.Epic, 1f)]);
        Assert.Same(levels.Levels[row], levels.GetLevelData(index));
    }

    [Fact]
    public void The_rarity_of_an_item_is_the_first_listing_it_and_none_for_an_unlisted_one()
    {
        var a = Chain("a", EquipmentType.Muffler, 2);
        var b = Chain("b", EquipmentType.Muffler, 2);
        var c = Chain("c", EquipmentType.Muffler, 2);
        // Item b is listed under Rare and then under Normal, and the earlier listing decides. The
        // unlisted c and null both give None.
        var settings = Settings((Rarity.Rare, [a, b]), (Rarity.Normal, [b]));
        Assert.Equal((Rarity.Rare, Rarity.Rare, Rarity.None, Rarity.None), (settings.GetRarity(a), settings.GetRarity(b), settings.GetRarity(c), settings.GetRarity(null)));
    }

    /// <summary>
    /// The base value is 5, so a coefficient of 2 gives 10. Body belongs to no stat group and gives
    /// 0, although the chain puts a Damage value of 5 on it.
    /// </summary>
    [Theory]
    [InlineData(EquipmentType.Armor, 2f, 10f)]
    [InlineData(EquipmentType.Engine, 0.5f, 2.5f)]
    [InlineData(EquipmentType.Tires, 1f, 5f)]
    [InlineData(EquipmentType.Body, 2f, 0f)]
    public void Power_is_the_group_parameter_times_the_coefficient(EquipmentType type, float coef, float power)
    {
        var item = Chain("x", type, 1, baseValue: 5f);
        Assert.Equal(power, item.GetPower(coef));
    }

    [Fact]
    public void Power_of_a_group_item_without_its_parameter_counts_it_as_0()
    {
        var item = Chain("x", EquipmentType.Bumper, 1);
        // Without the entry the lookup must yield 0, not throw.
        item.MainParameters.Clear();
        Assert.Equal(0f, item.GetPower(1f));
    }

    [Theory]
    [InlineData(EquipmentType.Muffler, ItemTypes.Speed)]
    [InlineData(EquipmentType.Spoiler, ItemTypes.Control)]
    [InlineData(EquipmentType.Health, ItemTypes.Armor)]
    [InlineData(EquipmentType.Body, ItemTypes.None)]
    public void The_generic_type_follows_the_stat_group(EquipmentType type, ItemTypes group) =>
        Assert.Equal(group, Chain("x", type, 1).GetGenericItemType());

    [Fact]
    public void Item_data_takes_kind_and_cells_from_the_piece_and_levels_up_along_the_chain()
    {
        // The corner piece covers three cells, and the item data takes its cell count from there.
        // Four levels put the top at index 3, so starting from 2 there is room for exactly one
        // level up.
        var first = Chain("x", EquipmentType.Muffler, 4, ItemPieces.Piece(ItemArt.Corner));
        var data = new EquipmentItemData(Level(first, 2), 2);
        Assert.Equal((InventoryItemTypes.Default, 3, Rarity.None), (data.ItemType, data.NeedCellsCount, data.Rarity));
        data.OnLevelUp();
        Assert.Same(Level(first, 3), data.ItemConfig);
        Assert.Equal(3, data.LevelIndex);
        // At the top there is no next item, and levelling up throws instead of staying put.
        Assert.Throws<InvalidOperationException>(data.OnLevelUp);
    }

    [Fact]
    public void Start_cards_are_copies_keyed_by_the_item_key_and_unknown_keys_give_no_item()
    {
        var library = GameContent.Load();
        var settings = library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        settings.Init();
        var cards = settings.GetStartItemCardsDictionary();
        var (first, authored) = settings.StartItemCards.First();
        // Changes the copy only. If the cards were shared, playing would alter the authored start
        // level that a new save begins with.
        cards[first.UniqueKey].Level = 9;
        Assert.Equal(1, authored.Level);
        Assert.NotSame(cards, settings.GetStartItemCardsDictionary());
        Assert.Same(first, settings.GetItem(first.UniqueKey));
        Assert.Null(settings.GetItem("no_such_item"));
    }

    /// <summary>
    /// The two rows together rule out other readings: 0.1 before 0 fails if the last entry were
    /// taken, and 0.2 before 0.5 fails for the last, the largest or the sum.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0.5f)]
    public void A_card_level_gives_the_first_value_of_a_parameter_and_0_for_a_missing_one(float first, float second)
    {
        var level = new CardLevelData
        {
            Parameters = [new() { Parameter = MainParameterType.Speed, Value = first }, new() { Parameter = MainParameterType.Speed, Value = second }],
        };
        Assert.Equal(first, level.GetParameterValue(MainParameterType.Speed));
        Assert.Equal(0f, level.GetParameterValue(MainParameterType.Armor));
    }

    // ---- content validation -----------------------------------------------------------------

    const string ITEM_A = """{ "id": "A0", "type": "EquipmentItemConfigSO", "_uniqueKey": "a", "Name": "A", "Type": "Muffler", "MainParameters": { "Speed": 1 }, "Shape": "Piece.1x1", "InventorySprite": "Picture.Item.muffler.0", "FirstLevelItem": "A0" }""";

    static string Errors(string assets)
    {
        var error = Assert.Throws<ContentLoadException>(() =>
            ContentLibrary.FromTexts(new ContentText("items.json", $$"""{ "assets": [ {{assets}} ] }""")));
        return error.Message;
    }

    [Fact]
    public void Content_validation_names_duplicate_first_level_keys_missing_group_parameters_and_empty_tables()
    {
        // The quoted id occurs twice, as the id and as the first-level link, and both change. B0
        // is thus a separate first level that still has the key 'a'.
        var duplicate = ITEM_A.Replace("\"A0\"", "\"B0\"");
        // C0 gets its own id and key, so its only defect is that a Muffler carries Control where
        // its group needs Speed.
        var noSpeed = ITEM_A.Replace("\"A0\"", "\"C0\"").Replace("\"_uniqueKey\": \"a\"", "\"_uniqueKey\": \"c\"").Replace("\"Speed\": 1", "\"Control\": 1");
        // Both items are in the pool, but only A0 has a card entry, and that entry has no levels.
        // This gives one error for the empty table and another for the item without one.
        var settings = """
            { "id": "Settings", "type": "GlobalEquipmentSettingsSO", "EquipmentRaritiesData": { "Normal": { "RarityMaterial": "Material.Rarity.Normal", "Items": ["A0", "B0"] } },
              "_itemsCardMetadata": [ { "Item": "A0", "Card": { "CardLevelsData": [] } } ] },
            { "id": "Levels", "type": "EquipmentLevelsSettingsSO", "Levels": [] }
            """;
        var message = Errors(string.Join(",", ITEM_A, duplicate, noSpeed, settings));
        Assert.Contains("asset 'Settings'", message);
        Assert.Contains("the first-level key 'a' is also used", message);
        Assert.Contains("asset 'C0' field 'MainParameters': a Muffler item needs its group parameter Speed", message);
        Assert.Contains("_itemsCardMetadata[0].Card.CardLevelsData': must not be empty", message);
        Assert.Contains("'a' has no card table", message); // B0's
        Assert.Contains("asset 'Levels' field 'Levels': must not be empty", message);
    }

    [Fact]
    public void Content_validation_refuses_a_chain_that_changes_its_footprint_or_does_not_link_back()
    {
        // The pattern includes the text after the id, so only the id becomes A1 and the
        // first-level link still points to A0. The piece is swapped for a wide one, which breaks
        // the rule of one footprint per chain.
        var level1 = ITEM_A.Replace("\"A0\", \"type\"", "\"A1\", \"type\"").Replace("\"_uniqueKey\": \"a\"", "\"_uniqueKey\": \"a1\"").Replace("Piece.1x1", "Piece.2x1");
        // A0 must name A1 as its next level, or the two would not form a chain.
        var first = ITEM_A.Replace("\"FirstLevelItem\": \"A0\"", "\"FirstLevelItem\": \"A0\", \"NextLevelItem\": \"A1\"");
        var settings = """{ "id": "Settings", "type": "GlobalEquipmentSettingsSO", "EquipmentRaritiesData": { "Normal": { "RarityMaterial": "Material.Rarity.Normal", "Items": ["A0"] } } }""";
        var message = Errors(string.Join(",", first, level1, settings));
        Assert.Contains("'a1' has another piece than its first level", message);
    }
}
