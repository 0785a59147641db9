/*
 * Holds the authored item content to the rules that the rest of the game builds on. Each test
 * loads a fresh library through Library, takes the equipment settings from it and walks from the
 * first-level items along NextLevelItem, or from the start cards to the drop table. The checks run
 * over whatever is authored, so new items are covered without a change here, and the messages name
 * the item that breaks a rule.
 */
using Engine.Content;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Items;

/// <summary>The authored items, pools, cards and pieces, as the game loads them.</summary>
public sealed class ItemContentTests
{
    static ContentLibrary Library()
    {
        // The reset comes first so that a test does not see objects another test has changed.
        GameContent.Reset();
        return GameContent.Load();
    }

    static GlobalEquipmentSettingsSO Settings(ContentLibrary library) =>
        library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);

    [Fact]
    public void Every_chain_links_level_by_level_back_to_its_first_level_with_rising_stats_one_footprint_and_pictures()
    {
        var library = Library();
        var settings = Settings(library);
        var firsts = settings.GetAllFirstLevelItems();
        // First-level keys identify a kind, so two chains may not share one.
        Assert.Equal(firsts.Count, firsts.Select(i => i.UniqueKey).Distinct().Count());
        // Lives outside the loop, as a key must be unique over the levels of the different chains
        // too. The picture set is made anew per chain, so two chains may share a picture.
        var allKeys = new HashSet<string>();
        foreach (var first in firsts)
        {
            int levels = 0;
            // The lowest float lets the first level pass with any value, and only later levels are
            // compared with the one below.
            float lastPower = float.MinValue;
            var pictures = new HashSet<object>();
            for (var level = first; level is not null; level = level.NextLevelItem)
            {
                // A level must point straight to the first level, not to the one below it, and the
                // first level points to itself.
                Assert.Same(first, level.FirstLevelItem);
                Assert.Equal(levels, EquipmentFactory.GetItemLevelIndex(level));
                // One shared piece along the chain means that a merged item still fits the cells
                // it occupies.
                Assert.Same(first.Shape, level.Shape);
                Assert.NotNull(level.InventorySprite);
                Assert.True(pictures.Add(level.InventorySprite!), $"{level.UniqueKey} repeats a picture");
                Assert.False(string.IsNullOrWhiteSpace(level.Name));
                Assert.False(string.IsNullOrWhiteSpace(level.Description));
                Assert.True(allKeys.Add(level.UniqueKey), $"{level.UniqueKey} is used twice");
                // Each level is stronger than the one below in its first parameter.
                float power = level.MainParameters.Values.First();
                Assert.True(power > lastPower, $"{level.UniqueKey} is not stronger than its lower level");
                lastPower = power;
                levels++;
            }
            Assert.True(levels >= 5, $"{first.UniqueKey} has only {levels} levels");
            // These types draw their power from a skill, so the chain is walked again to compare
            // GetPower. Starting from 0 also demands that the first level's skill power is
            // positive.
            if (first.Type is EquipmentType.N2O or EquipmentType.OilSpawner or EquipmentType.BombSpawner or EquipmentType.MachineGun)
            {
                Assert.Equal(ItemTypes.Skill, first.GetGenericItemType());
                float last = 0f;
                for (var level = first; level is not null; level = level.NextLevelItem)
                {
                    Assert.NotNull(level.Skill);
                    Assert.True(level.GetPower(1f) > last, $"{level.UniqueKey}'s skill is not stronger than the level below");
                    last = level.GetPower(1f);
                }
            }
            Assert.True(settings.ItemsCardMetadata.ContainsKey(first), $"{first.UniqueKey} has no card table");
        }
    }

    [Fact]
    public void Every_equipment_type_but_body_and_none_has_a_kind_and_the_pieces_cover_the_authored_footprints()
    {
        var settings = Settings(Library());
        var types = settings.GetAllFirstLevelItems().Select(i => i.Type).ToHashSet();
        // Runs over the enum itself, so a newly added equipment type fails here until it has an
        // item.
        foreach (var type in Enum.GetValues<EquipmentType>().Where(t => t is not EquipmentType.Body and not EquipmentType.None))
            Assert.Contains(type, types);
        var sizes = settings.GetAllFirstLevelItems().Select(i => i.Shape!.Name).ToHashSet();
        // The first set is the required minimum; the content may use further footprints.
        Assert.Superset(new HashSet<string> { "Piece.1x1", "Piece.1x2", "Piece.2x1", "Piece.2x2", "Piece.L" }, sizes);
        foreach (var footprint in new[] { ItemArt.Single, ItemArt.Tall, ItemArt.Wide })
            Assert.Equal(InventoryItemTypes.InventoryExpander, ItemPieces.Expander(footprint).ItemType);
    }

    /// <summary>
    /// Guards against a draw that picks a rarity for which a new player owns no item. For each row
    /// of the levels table, a rarity with a chance above 0 must occur among the start cards.
    /// </summary>
    [Fact]
    public void A_new_save_draws_from_a_pool_that_has_items_for_every_rarity_its_rows_can_draw()
    {
        var library = Library();
        var settings = Settings(library);
        var levels = library.Get<EquipmentLevelsSettingsSO>(ItemsContent.EQUIPMENT_LEVELS_SETTINGS);
        var cards = settings.GetStartItemCardsDictionary();
        Assert.NotEmpty(cards);
        Assert.True(cards.Count < settings.ItemsCardMetadata.Count, "a new save owns only some kinds");
        // Start cards are keyed by item key, so each key is turned back into its item before its
        // rarity is looked up.
        var ownedRarities = cards.Keys.Select(k => settings.GetRarity(settings.GetItem(k))).ToHashSet();
        foreach (var row in levels.Levels)
            foreach (var (rarity, chance) in row.RarityDropChances)
                if (chance > 0) Assert.Contains(rarity, ownedRarities);
        Assert.True(settings.ChanceToGetInventoryExpandItem is > 0f and < 0.5f);
        Assert.NotEqual(System.Numerics.Vector2.Zero, settings.ItemLevelsChances);
        // An item that is still to be unlocked must not already be among the start cards.
        Assert.All(settings.UnlockItemsOrder, item => Assert.DoesNotContain(item.UniqueKey, cards.Keys));
    }
}
