/*
 * Checks item kits: how the library finds the kit of an item, and how the kit's bonus grows and
 * shrinks as members join and leave a car. Kit builds a configuration in which each member has a
 * list of speed bonuses, and Chain supplies the items. The bonuses land in each CarItemData's
 * KitMainParametersEffect, which the second test reads after each TryAdd and Remove.
 */
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Tests.Race;
using Xunit;
using static Roadforge.Tests.Items.ItemFixtures;

namespace Roadforge.Tests.Items;

public sealed class ItemKitTests : IDisposable
{
    readonly RaceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Members are keyed by their first-level item. The position in speeds is the step of the kit
    /// level, so the first value holds at kit level 1.
    /// </summary>
    static ItemsKitSO Kit(params (EquipmentItemConfigSO Item, float[] Speeds)[] members)
    {
        var kit = new ItemsKitSO();
        foreach (var (item, speeds) in members)
            kit.FirstMergeLevelItems[item] = speeds.Select(v => new ItemKitLevelParams { KitLevelParams = [new ItemKitLevelParameter { Value = v, MainParameterType = MainParameterType.Speed }] }).ToList();
        return kit;
    }

    [Fact]
    public void The_library_finds_a_kit_through_an_items_first_level_and_the_first_kit_wins()
    {
        var a = Chain("a", EquipmentType.Muffler, 4);
        var b = Chain("b", EquipmentType.Spoiler, 2);
        var first = Kit((a, [1f]));
        var second = Kit((a, [2f]), (b, [2f]));
        var library = new ItemsKitLibrary();
        // The list is private, so it is set by name; its order matters, since the first matching
        // kit is returned.
        typeof(ItemsKitLibrary).GetField("_kits", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(library, new List<ItemsKitSO> { first, second });
        // Item a is in both kits and the first one wins, even when asked for through its fourth
        // level. Item b is only in the second kit, and an item in neither gives null.
        Assert.Same(first, library.GetKitInfoWithItem(Level(a, 3)));
        Assert.Same(second, library.GetKitInfoWithItem(b));
        Assert.Null(library.GetKitInfoWithItem(Chain("c", EquipmentType.Bumper, 1)));
    }

    [Fact]
    public void Kit_members_get_the_bonus_of_their_level_on_the_car_the_last_entry_beyond_and_lose_it_when_one_leaves()
    {
        var a = Chain("a", EquipmentType.Muffler, 2);
        var b = Chain("b", EquipmentType.Spoiler, 2);
        var c = Chain("c", EquipmentType.Tires, 2);
        var kit = Kit((a, [3f]), (b, [5f]), (c, [7f]));
        var car = RoadSceneParts.Car(RaceFixture.Model(), _f.Road(), 0);
        var ra = new CarItemData { Config = a };
        var rb = new CarItemData { Config = b };
        var rc = new CarItemData { Config = c };
        var items = new ItemsKit(kit, ra);
        Assert.True(ra.UsedInKit);
        // A lone member makes kit level 0, which carries no bonus.
        Assert.Equal(0, items.Level);

        Assert.True(items.TryAdd(rb, car));
        // Refused because this member is already in. The next line is refused too, as a higher
        // level of a still counts as member a.
        Assert.False(items.TryAdd(rb, car));
        Assert.False(items.TryAdd(new CarItemData { Config = Level(a, 1) }, car));
        Assert.Equal(1, items.Level);
        // With two members the kit is at level 1, and the bonus is applied to the one that was
        // there first as well as to the new one.
        Assert.Equal((3f, 5f), (ra.KitMainParametersEffect[MainParameterType.Speed], rb.KitMainParametersEffect[MainParameterType.Speed]));
        // Level 2 is beyond each member's one-entry list: the last entry holds.
        Assert.True(items.TryAdd(rc, car));
        Assert.Equal(7f, rc.KitMainParametersEffect[MainParameterType.Speed]);
        var parameters = new List<ItemKitLevelParameter>();
        items.FillCurrentParametersTo(parameters);
        // Equal parameter types are added into one entry: 3 + 5 + 7 = 15.
        Assert.Equal(15f, Assert.Single(parameters).Value);

        items.Remove(rc, car);
        Assert.Empty(rc.KitMainParametersEffect);
        Assert.False(rc.UsedInKit);
        // Back to a single member at level 0, so the remaining item loses its bonus although it
        // was not removed itself.
        items.Remove(rb, car);
        Assert.Empty(ra.KitMainParametersEffect);
        Assert.Equal(0f, items.Power, 4);
    }
}
