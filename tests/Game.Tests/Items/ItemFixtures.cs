/*
 * Builds item chains, rarity pools, card tables and drop rows in memory, so that tests can work
 * with a few known items in place of the authored content. Chain makes the linked items, Level
 * picks one of them, and Settings puts chains in rarity pools and gives them cards through
 * SetCardKinds. SeedWhere and SeedFirstValueIn change the global random generator, so they must
 * run right before the code whose draws they steer.
 */
using Engine;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.Tests.Items;

/// <summary>Small item chains and settings built in code, and seeds that make the global generator draw a wanted value.</summary>
internal static class ItemFixtures
{
    /// <summary>A chain of <paramref name="levels"/> levels with the group parameter rising by level.</summary>
    public static EquipmentItemConfigSO Chain(string key, EquipmentType type, int levels, InventoryItemTemplate? shape = null, float baseValue = 1f)
    {
        // Created once before the loop, so the levels share one piece, as the levels of a real
        // chain do.
        shape ??= ItemPieces.Piece(ItemArt.Single);
        EquipmentItemConfigSO? first = null, previous = null;
        for (int i = 0; i < levels; i++)
        {
            var level = new EquipmentItemConfigSO { Name = $"{key} {i}", Type = type, Shape = shape };
            level.SetUniqueKey($"{key}_{i}");
            // Types outside the three stat groups get Damage, and that includes Body.
            var parameter = type switch
            {
                EquipmentType.Muffler or EquipmentType.Radiator or EquipmentType.Engine => MainParameterType.Speed,
                EquipmentType.Spoiler or EquipmentType.Control or EquipmentType.Tires => MainParameterType.Control,
                EquipmentType.AirIntake or EquipmentType.Bumper or EquipmentType.Armor or EquipmentType.Health => MainParameterType.Armor,
                _ => MainParameterType.Damage,
            };
            // Values rise in equal steps: a base of 5 gives 5, 10, 15. Level i has the key suffix
            // _i, counted from 0.
            level.MainParameters[parameter] = baseValue * (i + 1);
            first ??= level;
            level.FirstLevelItem = first;
            // The last level keeps no next item, and that is what marks it as the top.
            if (previous is not null) previous.NextLevelItem = level;
            previous = level;
        }
        return first!;
    }

    public static EquipmentItemConfigSO Level(EquipmentItemConfigSO first, int index)
    {
        var level = first;
        for (int i = 0; i < index; i++) level = level.NextLevelItem!;
        return level;
    }

    public static GlobalEquipmentSettingsSO Settings(params (Rarity Rarity, EquipmentItemConfigSO[] Items)[] pools)
    {
        var settings = new GlobalEquipmentSettingsSO();
        foreach (var (rarity, items) in pools)
            settings.EquipmentRaritiesData[rarity] = new EquipmentRarityData { Items = items.ToList() };
        // An item listed in two pools is passed twice here.
        SetCardKinds(settings, pools.SelectMany(p => p.Items).ToArray());
        return settings;
    }

    /// <summary>The item kinds that have card tables (one level each).</summary>
    public static void SetCardKinds(GlobalEquipmentSettingsSO settings, params EquipmentItemConfigSO[] items)
    {
        var entries = items.Select(item => new ItemCardMetadataEntry { Item = item, Card = new CardMetaData { CardLevelsData = [new CardLevelData()] } }).ToList();
        // Both fields are private, so they are set by name, and renaming either one makes this
        // helper throw. The map is cleared along with the list so that no lookup built from
        // earlier entries stays in use.
        typeof(GlobalEquipmentSettingsSO).GetField("_itemsCardMetadata", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(settings, entries);
        typeof(GlobalEquipmentSettingsSO).GetField("_itemsCardMetadataMap", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(settings, null);
    }

    public static EquipmentLevelsSettingsSO Levels(params (Rarity, float)[][] rows)
    {
        var levels = new EquipmentLevelsSettingsSO();
        foreach (var row in rows)
        {
            var data = new EquipmentLevelData();
            // A rarity given twice in one row keeps its last chance.
            foreach (var (rarity, chance) in row) data.RarityDropChances[rarity] = chance;
            levels.Levels.Add(data);
        }
        return levels;
    }

    /// <summary>Seeds the global generator with the first seed whose draws pass the test on a copy.</summary>
    public static void SeedWhere(Func<RandomGenerator, bool> draws)
    {
        for (int seed = 1; seed < 200_000; seed++)
            if (draws(new RandomGenerator(seed)))
            {
                Rng.Seed(seed);
                return;
            }
        throw new InvalidOperationException("No seed gives those draws.");
    }

    /// <summary>
    /// The lower bound is excluded and the upper one included. Value is read once into v, so both
    /// bounds judge the same draw.
    /// </summary>
    public static void SeedFirstValueIn(float min, float max) => SeedWhere(r => r.Value is var v && v > min && v <= max);

    public sealed class Rounds(int round) : IRoundNumberSource
    {
        public int RoundNumber { get; set; } = round;
    }
}
