/*
 * Pins down how the equipment factory turns random draws into a drop: level, rarity and item, the
 * pool made from owned cards, the fallbacks when that pool lacks something, and the scripted
 * queue. The Factory helper puts together settings, chances, cards and round, and runs both Init
 * calls. Where the outcome depends on chance, a test seeds the global generator after that set-up
 * and just before the call, because a draw in between would use up the chosen value.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;
using static Roadforge.Tests.Items.ItemFixtures;

namespace Roadforge.Tests.Items;

public sealed class EquipmentFactoryTests
{
    /// <summary>
    /// The chains are static and shared by the tests, so a test that alters a configuration builds
    /// its own. The last argument is the number of levels, which makes 1 the top index of
    /// s_normalB.
    /// </summary>
    static readonly EquipmentItemConfigSO s_normalA = Chain("na", EquipmentType.Muffler, 3);
    static readonly EquipmentItemConfigSO s_normalB = Chain("nb", EquipmentType.Spoiler, 2);
    static readonly EquipmentItemConfigSO s_rare = Chain("ra", EquipmentType.Bumper, 5);
    static readonly EquipmentItemConfigSO s_epic = Chain("ea", EquipmentType.Radiator, 2);

    static EquipmentFactory Factory(GlobalEquipmentSettingsSO? settings = null, EquipmentLevelsSettingsSO? levels = null,
        OrderedDictionary<string, CardSaveData>? cards = null, int round = 1)
    {
        settings ??= Settings((Rarity.Normal, [s_normalA, s_normalB]), (Rarity.Rare, [s_rare]), (Rarity.Epic, [s_epic]));
        settings.Init();
        var factory = new EquipmentFactory
        {
            _globalEquipmentSettings = settings,
            _equipmentLevelsSettings = levels ?? Levels([(Rarity.Normal, 0.6f), (Rarity.Rare, 0.3f), (Rarity.Epic, 0.1f)]),
        };
        factory.Init(cards, new Rounds(round));
        return factory;
    }

    static OrderedDictionary<string, CardSaveData> Cards(params string[] keys)
    {
        var cards = new OrderedDictionary<string, CardSaveData>();
        foreach (var key in keys) cards[key] = new CardSaveData();
        return cards;
    }

    /// <summary>
    /// The default chances of 0.6, 0.3 and 0.1 add up to 0.6, 0.9 and 1. A draw of 0.61 is above
    /// the first sum and within the second, which gives Rare.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 0.6f, Rarity.Normal)]
    [InlineData(0.6f, 0.62f, Rarity.Rare)]
    [InlineData(0.9f, 0.91f, Rarity.Epic)]
    [InlineData(0.93f, 1f, Rarity.Epic)]
    public void The_rarity_walk_takes_the_first_rarity_whose_running_sum_reaches_the_draw(float min, float max, Rarity expected)
    {
        var factory = Factory();
        SeedFirstValueIn(min, max);
        Assert.Equal(expected, factory.GetRarity(0));
    }

    [Fact]
    public void A_lucky_index_beyond_the_rows_uses_the_last_row_and_a_draw_beyond_the_sum_its_last_rarity()
    {
        // Index 5 falls back to the second and last row. Its sums are 0.2 and 0.5, so a draw of
        // 0.15 gives Rare, while one above 0.5 reaches neither sum and ends at Epic.
        var factory = Factory(levels: Levels([(Rarity.Normal, 1f)], [(Rarity.Rare, 0.2f), (Rarity.Epic, 0.3f)]));
        SeedFirstValueIn(0.1f, 0.2f);
        Assert.Equal(Rarity.Rare, factory.GetRarity(5));
        SeedFirstValueIn(0.6f, 1f);
        Assert.Equal(Rarity.Epic, factory.GetRarity(5));
    }

    /// <summary>
    /// With an extra chance of 0.3 a draw of 0.2 rises and one of 0.35 does not. From round 3 on, a
    /// draw below 0.7 would lower the level, but target 0 has nothing below it, and 0.7 to 0.9
    /// means no change.
    /// </summary>
    [Theory]
    // Early rounds: one level up only when the draw is below the extra chance.
    [InlineData(1, 0f, 0f, 1f, 0)]
    [InlineData(1, 0.3f, 0.15f, 0.25f, 1)]
    [InlineData(2, 0.3f, 0.35f, 1f, 0)]
    // From round 3, (0.7, 0.9) with a range of 2 around target 0.
    [InlineData(3, 0f, 0.4f, 0.6f, 0)]
    [InlineData(3, 0f, 0.75f, 0.85f, 0)]
    [InlineData(5, 0f, 0.81f, 0.89f, 0)]
    public void The_level_draw_follows_the_round_and_the_extra_chance(int round, float extra, float min, float max, int level)
    {
        var settings = Settings((Rarity.Normal, [s_normalA]));
        settings.ItemLevelsChances = new(0.7f, 0.9f);
        settings.EquipmentLevelRandomRangeValue = 2;
        var factory = Factory(settings, round: round);
        factory.UpgradeChanceToDrop2TierItem(extra);
        SeedFirstValueIn(min, max);
        Assert.Equal(level, factory.GetLevelIndex(0));
    }

    [Fact]
    public void The_extra_chance_widens_the_rising_band()
    {
        var settings = Settings((Rarity.Normal, [s_normalA]));
        settings.ItemLevelsChances = new(0.7f, 0.9f);
        var factory = Factory(settings, round: 3);
        factory.UpgradeChanceToDrop2TierItem(0.1f);
        // Without the extra chance this draw lies in the no-change band and gives 0. With 0.1
        // added the band ends earlier and the same draw rises to 1.
        SeedFirstValueIn(0.81f, 0.89f);
        Assert.Equal(1, factory.GetLevelIndex(0));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void Above_the_no_change_band_the_level_rises_within_the_range(int target, int low)
    {
        var settings = Settings((Rarity.Normal, [s_normalA]));
        settings.ItemLevelsChances = new(0.7f, 0.9f);
        settings.EquipmentLevelRandomRangeValue = 2;
        var factory = Factory(settings, round: 3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            // The predicate repeats the factory's draws in their order: one value for the band,
            // then a range whose upper end is exclusive. Target 0 can give 1 or 2, target 2 can
            // give 3 or 4. The latter are past the top of the three-level chain, as the level is
            // not limited at this step.
            SeedWhere(r => r.Value > 0.95f && r.Range(low, target + 3) == i % 2 + low);
            seen.Add(factory.GetLevelIndex(target));
        }
        Assert.Equal(new HashSet<int> { low, low + 1 }, seen);
    }

    [Fact]
    public void Below_the_lower_band_a_target_above_0_drops_by_up_to_the_range()
    {
        var settings = Settings((Rarity.Normal, [s_normalA]));
        settings.ItemLevelsChances = new(0.7f, 0.9f);
        settings.EquipmentLevelRandomRangeValue = 2;
        var factory = Factory(settings, round: 3);
        // The second draw picks the new level itself, not the size of the drop: from target 3 with
        // a range of 2 it is 1 or 2, and the 1 drawn here is the result.
        SeedWhere(r => r.Value < 0.7f && r.Range(1, 3) == 1);
        Assert.Equal(1, factory.GetLevelIndex(3));
    }

    [Fact]
    public void A_drawn_level_above_the_top_of_the_chain_gives_the_top_level()
    {
        var factory = Factory(Settings((Rarity.Normal, [s_normalB])));
        int level = 2;
        // The level is passed by reference because it is lowered to the top of the chain, here
        // from 2 to 1, and the caller gets the corrected value back.
        var config = factory.GetItemData(Rarity.Normal, ref level, EquipmentType.None);
        Assert.Same(Level(s_normalB, 1), config);
        Assert.Equal(1, level);
    }

    [Fact]
    public void A_type_missing_from_the_rarity_warns_and_picks_from_the_whole_rarity()
    {
        using var log = new LogScope();
        var factory = Factory();
        int level = 0;
        // Rare holds a single chain, so the random pick has one possible result and no seed is
        // needed.
        var config = factory.GetItemData(Rarity.Rare, ref level, EquipmentType.Tires);
        Assert.Same(s_rare, config);
        Assert.True(log.Capture.Contains("Item type Tires in Rare rarity was not found! Got random of any type", LogLevel.Warning));
    }

    [Fact]
    public void An_owned_pool_without_the_drawn_rarity_logs_the_fallback_and_takes_it()
    {
        using var log = new LogScope();
        var factory = Factory(cards: Cards("na_0"));
        Assert.Equal(new[] { Rarity.Normal }, factory.DropItems.Keys);
        Assert.Equal(Rarity.Normal, factory.ValidateRarity(Rarity.Rare));
        Assert.True(log.Capture.Contains("There was no items with Rare rarity, so take Normal", LogLevel.Plain));
    }

    [Theory]
    // The step (Normal up to Rare) is empty too: the nearest rarity that has items.
    [InlineData(Rarity.Normal, Rarity.Epic)]
    [InlineData(Rarity.None, Rarity.Epic)]
    [InlineData(Rarity.Epic, Rarity.Epic)]
    public void When_the_one_step_fallback_is_empty_the_nearest_rarity_with_items_is_taken(Rarity drawn, Rarity taken)
    {
        var factory = Factory(cards: Cards("ea_0"));
        Assert.Equal(taken, factory.ValidateRarity(drawn));
    }

    [Fact]
    public void Unknown_saved_card_keys_are_skipped_left_in_the_save_and_not_counted()
    {
        var cards = Cards("gone_0", "na_0", "ra_0", "gone_1");
        var factory = Factory(cards: cards);
        Assert.Equal(new[] { Rarity.Normal, Rarity.Rare }, factory.DropItems.Keys);
        Assert.Equal(new[] { s_normalA }, factory.DropItems[Rarity.Normal].Items);
        Assert.Equal(4, cards.Count);
        // Only unknown keys: the full pool.
        Assert.Equal(3, Factory(cards: Cards("gone_0", "gone_1", "gone_2", "gone_3")).DropItems.Count);
    }

    [Fact]
    public void Owning_as_many_cards_as_there_are_card_kinds_gives_the_full_pool_sharing_the_rarity_records()
    {
        var settings = Settings((Rarity.Normal, [s_normalA, s_normalB]), (Rarity.Epic, [s_epic]));
        // Two card kinds are declared while the settings hold three chains. Owning two then counts
        // as owning everything, so s_normalB can drop although no card for it is saved. The pool
        // holds the settings' own records, not copies, so changing one changes the other.
        SetCardKinds(settings, s_normalA, s_epic);
        var factory = Factory(settings, cards: Cards("na_0", "ea_0"));
        Assert.Same(settings.EquipmentRaritiesData[Rarity.Normal], factory.DropItems[Rarity.Normal]);
        Assert.Equal(2, factory.DropItems[Rarity.Normal].Items.Count);
    }

    [Fact]
    public void A_purchase_draws_level_rarity_and_item_in_that_order_from_the_global_generator()
    {
        var factory = Factory();
        Rng.Seed(77);
        var replica = new RandomGenerator(77);
        var item = factory.GetEquipmentItem(0, Rarity.None, EquipmentType.None, null)!;
        // With no extra chance this cannot be true, but the draw has to be taken to keep the
        // replica in step with the factory.
        bool up = replica.Value < 0f;
        float v = replica.Value;
        var rarity = v <= 0.6f ? Rarity.Normal : v <= 0.9f ? Rarity.Rare : Rarity.Epic;
        var pool = rarity switch { Rarity.Normal => new[] { s_normalA, s_normalB }, Rarity.Rare => [s_rare], _ => [s_epic] };
        var first = pool[replica.Range(0, pool.Length)];
        Assert.False(up);
        Assert.Equal((rarity, first, 0), (item.Rarity, item.ItemConfig, item.LevelIndex));
        // Equal next values show that the factory took neither more nor fewer draws than the
        // replica.
        Assert.Equal(replica.Value, Rng.Value);
    }

    [Fact]
    public void A_given_start_configuration_is_used_unchanged_with_its_rarity_and_the_drawn_level()
    {
        var factory = Factory();
        // s_rare sits in the Rare pool, yet the item reports Normal: the rarity comes from the
        // argument, not from the given configuration.
        var item = factory.GetEquipmentItem(0, Rarity.Normal, EquipmentType.None, s_rare)!;
        Assert.Equal((s_rare, Rarity.Normal, 0, 1), (item.ItemConfig, item.Rarity, item.LevelIndex, item.NeedCellsCount));
    }

    [Fact]
    public void The_scripted_queue_hands_out_expanders_and_items_at_their_own_level_and_rarity()
    {
        var factory = Factory();
        var expander = new EquipmentItemConfigSO { Name = "Expander", Shape = ItemPieces.Expander(ItemArt.Tall) };
        var queue = new List<EquipmentItemConfigSO> { expander, Level(s_rare, 2) };
        factory.SetNextDropItems(queue);
        SeedFirstValueIn(0f, 0.5f);

        var first = factory.GetEquipmentItem(0, Rarity.None, EquipmentType.None, null)!;
        // A queued expander comes back as Epic with level index 1 and no needed cells, whatever
        // the seeded draw. The queue is the caller's own list, and a purchase removes the entry it
        // used.
        Assert.Equal((InventoryItemTypes.InventoryExpander, Rarity.Epic, 1, 0), (first.ItemType, first.Rarity, first.LevelIndex, first.NeedCellsCount));
        Assert.Same(expander, first.ItemConfig);
        Assert.Single(queue);

        var second = factory.GetEquipmentItem(0, Rarity.None, EquipmentType.None, null)!;
        Assert.Equal((Rarity.Rare, 2), (second.Rarity, second.LevelIndex));
        Assert.Same(Level(s_rare, 2), second.ItemConfig);
        Assert.Empty(queue);
    }

    [Fact]
    public void An_empty_pool_gives_nothing_and_says_so_before_a_purchase()
    {
        using var log = new LogScope();
        var factory = Factory(Settings());
        Assert.False(factory.HasItemsToDrop);
        Assert.Null(factory.GetEquipmentItem(0, Rarity.None, EquipmentType.None, null));
        // A scripted item is enough to turn the answer to true, although the pool is still empty.
        factory.SetNextDropItems([s_normalA]);
        Assert.True(factory.HasItemsToDrop);
    }

    [Theory]
    [InlineData(0f, 0.01f, InventoryItemTypes.Default)]
    [InlineData(0.5f, 0.5f, InventoryItemTypes.Default)]
    public void The_expander_roll_uses_the_configured_chance(float chance, float drawAbove, InventoryItemTypes expected)
    {
        var settings = Settings((Rarity.Normal, [s_normalA]));
        settings.ChanceToGetInventoryExpandItem = chance;
        var factory = Factory(settings);
        SeedFirstValueIn(drawAbove, 1f);
        Assert.Equal(expected, factory.RandomItemTypeDrop);
        // The chance is read from the settings at the time of the roll, so a change after Init
        // counts. At 1 the draw no longer matters, so no new seed is needed.
        settings.ChanceToGetInventoryExpandItem = 1f;
        Assert.Equal(InventoryItemTypes.InventoryExpander, factory.RandomItemTypeDrop);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void The_level_index_of_a_configuration_is_its_place_on_its_chain(int level, int index)
    {
        Assert.Equal(index, EquipmentFactory.GetItemLevelIndex(Level(s_rare, level)));
        var stray = Chain("stray", EquipmentType.Bumper, 1);
        // The stray item is not on the chain it points to, so the search passes all three levels
        // and the index ends at 3. Without a first level it is 0.
        stray.FirstLevelItem = s_normalA;
        Assert.Equal(3, EquipmentFactory.GetItemLevelIndex(stray));
        stray.FirstLevelItem = null;
        Assert.Equal(0, EquipmentFactory.GetItemLevelIndex(stray));
    }
}

/// <summary>Captures the log for one test.</summary>
internal sealed class LogScope : IDisposable
{
    public LogScope()
    {
        // The property initializer has already run, so Capture exists here. Dispose must remove
        // this same handler, or it would go on collecting log entries after the test.
        Logger.AddHandler(Capture);
    }

    public LogCapture Capture { get; } = new();

    public void Dispose() => Logger.RemoveHandler(Capture);
}
