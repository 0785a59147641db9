/*
 * Checks how items, card levels and upgrades turn into a car's speed, control, armor and health,
 * and how taking them off undoes it. The constructor hands the car the same equipment settings
 * object that Item later fills with card data, so entries added after the car is built still
 * count. Tests make an item with Item, put it on with AddItem and read the result from the car's
 * parameters, its health component or its view. Health follows armor throughout, which is why the
 * two are often compared together.
 */
using Engine;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Tests.Items;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class LoadoutTests : IDisposable
{
    readonly RaceFixture _f = new();
    readonly GlobalEquipmentSettingsSO _equipment = new();
    readonly CarController _car;

    public LoadoutTests()
    {
        var road = _f.Road(r => r._spawnPositionsCar = [false, false, true]);
        _car = RoadSceneParts.Car(RaceFixture.Model("hatch"), road, 2, equipment: _equipment);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Registers three card levels for the new item, and the bonuses add up to the current level:
    /// level 1 gives nothing, level 2 gives 0.1 speed and 0.2 armor, level 3 brings speed to 0.2
    /// and adds 0.5 control. Level 1 is the default and needs no saved card.
    /// </summary>
    EquipmentItemConfigSO Item(string key, EquipmentType type, float value, int cardLevel = 1)
    {
        var first = ItemFixtures.Chain(key, type, 1, baseValue: value);
        _equipment.ItemsCardMetadata[first] = new CardMetaData
        {
            CardLevelsData =
            {
                new CardLevelData(),
                new CardLevelData { Parameters = { new() { Parameter = MainParameterType.Speed, Value = 0.1f }, new() { Parameter = MainParameterType.Armor, Value = 0.2f } } },
                new CardLevelData { Parameters = { new() { Parameter = MainParameterType.Speed, Value = 0.1f }, new() { Parameter = MainParameterType.Control, Value = 0.5f } } },
            },
        };
        if (cardLevel > 1)
        {
            var cards = new Dictionary<string, CardSaveData>();
            // The earlier cards are carried into the new dictionary, so handing it to the car does
            // not drop the levels of items made before.
            foreach (var (k, c) in CurrentCards) cards[k] = c;
            cards[first.UniqueKey] = new CardSaveData { Level = cardLevel };
            CurrentCards = cards;
            _car.SetCardUpgrades(cards);
        }
        return first;
    }

    Dictionary<string, CardSaveData> CurrentCards { get; set; } = new();

    // The hatch: Armor 100, Speed 20, Control 1.
    [Theory]
    [InlineData(EquipmentType.Muffler, 2f, 1, 22f, 1f, 100f)]
    [InlineData(EquipmentType.Engine, 2f, 3, 22.4f, 1f, 100f)]
    [InlineData(EquipmentType.Bumper, 10f, 2, 20f, 1f, 112f)]
    [InlineData(EquipmentType.Tires, 0.5f, 3, 20f, 1.75f, 100f)]
    [InlineData(EquipmentType.Spoiler, 0.5f, 9, 20f, 1.75f, 100f)]
    public void Items_and_their_card_levels_become_speed_control_armor_and_health(EquipmentType type, float value, int level, float speed, float control, float armor)
    {
        // The card bonus scales the item's own value, not the car's: Engine 2 at level 3 adds 2 *
        // 1.2 = 2.4 to 20. Spoiler 0.5 at level 9 gives the same 0.75 as level 3, since levels
        // past the list add nothing more.
        var item = new EquipmentItemData(Item("i", type, value, level));
        _car.AddItem(item, null);
        Assert.Equal((speed, control, armor, armor, armor),
            (R(_car.GetRuntimeParameter(MainParameterType.Speed)), R(_car.GetRuntimeParameter(MainParameterType.Control)), R(_car.GetRuntimeParameter(MainParameterType.Armor)),
             R(_car.HealthComponent.MaxHealth), R(_car.HealthComponent.Health)));
        _car.RemoveItem(item);
        Assert.Equal((20f, 1f, 100f, 100f), (R(_car.GetRuntimeParameter(MainParameterType.Speed)), R(_car.GetRuntimeParameter(MainParameterType.Control)),
            R(_car.GetRuntimeParameter(MainParameterType.Armor)), R(_car.HealthComponent.MaxHealth)));
        Assert.Null(item.CarItemData);
        // Removing an item that is already off must change nothing and must not throw.
        _car.RemoveItem(item);
        Assert.Empty(_car.EquippedItems);
    }

    /// <summary>
    /// Rounds to three decimals so that floats can be compared as exact values inside tuples.
    /// </summary>
    static float R(float v) => MathF.Round(v, 3);

    [Fact]
    public void An_armor_card_between_adding_and_removing_items_returns_the_car_to_its_base_health()
    {
        // Item a gives 10, and b gives 10 * 1.2 = 12 through its level 2 card, for a maximum of
        // 122.
        var a = new EquipmentItemData(Item("a", EquipmentType.Armor, 10f));
        var b = new EquipmentItemData(Item("b", EquipmentType.AirIntake, 10f, cardLevel: 2));
        _car.AddItem(a, null);
        _car.AddItem(b, null);
        Assert.Equal(122f, _car.HealthComponent.MaxHealth, 3);
        _car.ArmorUpgrade(0.5f);
        // 10 + 12 from items grows by half: 11 more.
        Assert.Equal((133f, 133f), (R(_car.HealthComponent.MaxHealth), R(_car.HealthComponent.Health)));
        Assert.Equal(133f, _car.GetRuntimeParameter(MainParameterType.Armor), 3);
        // Removal has to take off the upgraded shares, 15 and 18; taking off only the original 10
        // and 12 would leave the car at 111.
        _car.RemoveItem(a);
        _car.RemoveItem(b);
        Assert.Equal((100f, 100f, 100f), (R(_car.HealthComponent.MaxHealth), R(_car.HealthComponent.Health), R(_car.GetRuntimeParameter(MainParameterType.Armor))));
    }

    /// <summary>
    /// The bonus is asked for ahead of time and is in force once ContinueRace is called: 100.5 *
    /// 1.25 = 125.625. Entering the pit brings back the earlier maximum, compared without
    /// tolerance, refills the health lost to the hit and clears the coefficient, so the next
    /// ContinueRace adds nothing.
    /// </summary>
    [Fact]
    public void A_round_health_bonus_lasts_one_round_and_the_pit_restores_the_exact_earlier_maximum()
    {
        _car.AddItemMainParameter(MainParameterType.Armor, 0.5f);
        Assert.Equal(100.5f, _car.HealthComponent.MaxHealth);
        _car.NextRoundArmorUpgrade(0.25f);
        _car.ContinueRace();
        Assert.Equal(125.625f, _car.HealthComponent.MaxHealth, 3);
        Assert.Equal(125.625f, _car.HealthComponent.Health, 3);
        _car.HealthComponent.Hit(30f);
        _car.OnPrepareEnter();
        Assert.Equal((100.5f, 100.5f, 0f), (_car.HealthComponent.MaxHealth, _car.HealthComponent.Health, _car.TemporaryHealthAddCoefForRound));
        _car.ContinueRace();
        Assert.Equal(100.5f, _car.HealthComponent.MaxHealth);
    }

    /// <summary>
    /// Muffler: 2 * 1.5 for the speed coefficient * 1.2 for its level 3 card = 3.6. Radiator has no
    /// card bonus and gives 1 * 1.5, so the speed group sums to 5.1. Base power ignores the items
    /// and returns the model's own figures, with 0 for None.
    /// </summary>
    [Fact]
    public void Stat_queries_sum_the_group_with_coefficients_and_card_bonus_and_the_base_power_reads_the_model()
    {
        _car.AddItem(new EquipmentItemData(Item("m", EquipmentType.Muffler, 2f, 3)), null);
        _car.AddItem(new EquipmentItemData(Item("r", EquipmentType.Radiator, 1f)), null);
        _car.SpeedCoefAdd(0.5f);
        Assert.Equal(2f * 1.5f * 1.2f + 1.5f, _car.GetPowerWithBoostCoefs(ItemTypes.Speed), 3);
        Assert.Equal(0f, _car.GetPowerWithBoostCoefs(ItemTypes.Skill));
        Assert.Equal((20f, 1f, 100f, 0f), (_car.GetBasePower(ItemTypes.Speed), _car.GetBasePower(ItemTypes.Control), _car.GetBasePower(ItemTypes.Armor), _car.GetBasePower(ItemTypes.None)));
        Assert.True(CarController.IsSpeedType(EquipmentType.Engine) && CarController.IsControlType(EquipmentType.Control) && CarController.IsArmorType(EquipmentType.Health));
        Assert.False(CarController.IsSpeedType(EquipmentType.N2O) || CarController.IsArmorType(EquipmentType.Body));
    }

    /// <summary>
    /// Adding or removing items leaves the visible parts alone until RefreshView is called, so the
    /// spoiler is still hidden after three AddItem calls. Tyres differ from the spoiler: with no
    /// item left they return to the mesh the car started with instead of being hidden.
    /// </summary>
    [Fact]
    public void The_strongest_item_of_each_slot_shows_and_unequipping_the_last_hides_the_part_and_brings_the_first_tyres_back()
    {
        var view = _car.View!;
        var spoilerPart = _car.Transform.Find("Spoiler")!.SceneObject;
        var weak = new EquipmentItemData(Item("s1", EquipmentType.Spoiler, 1f));
        var strong = new EquipmentItemData(Item("s2", EquipmentType.Spoiler, 3f));
        var strongMesh = new Engine.Rendering.Mesh("strong");
        strong.ItemConfig!.CarViewItemData.Mesh = strongMesh;
        var tyreItem = new EquipmentItemData(Item("t", EquipmentType.Tires, 1f));
        var tyreMesh = new Engine.Rendering.Mesh("tyre");
        tyreItem.ItemConfig!.CarViewItemData.Mesh = tyreMesh;
        // Taken before any item is added, as the reference for the mesh that must come back at the
        // end.
        var initialTyres = view._tires.CurrentMesh;

        _car.AddItem(weak, null);
        _car.AddItem(strong, null);
        _car.AddItem(tyreItem, null);
        Assert.False(spoilerPart.ActiveSelf);
        _car.RefreshView();
        Assert.True(spoilerPart.ActiveSelf);
        Assert.Same(strongMesh, spoilerPart.GetComponent<Engine.Rendering.MeshRenderer>()!.Mesh);
        Assert.Same(tyreMesh, view._tires.CurrentMesh);

        _car.RemoveItem(weak);
        _car.RemoveItem(strong);
        _car.RemoveItem(tyreItem);
        _car.RefreshView();
        Assert.False(spoilerPart.ActiveSelf);
        Assert.Same(initialTyres, view._tires.CurrentMesh);
    }

    /// <summary>
    /// ReloadProgress counts down, from 1 after Reload to 0 when ready. The last step shows the
    /// direction: from 0.5, half a second of a 2 s reload takes off 0.25 and leaves 0.25.
    /// </summary>
    [Fact]
    public void Item_records_reload_by_their_reload_time_with_a_coefficient_of_at_least_a_tenth()
    {
        var config = Item("g", EquipmentType.MachineGun, 1f);
        config.MainParameters[MainParameterType.ReloadTime] = 2f;
        var record = _car.AddItem(new EquipmentItemData(config), null);
        record.Reload();
        record.SetReloadTimeCoef(0.05f);
        // 0.05 counts as 0.1: a reload of 0.2 s, half done after 0.1 s.
        record.Update(0.1f);
        Assert.Equal(0.5f, record.ReloadProgress, 3);
        record.Update(0.1f);
        Assert.True(record.IsReloaded());
        record.SetReloadTimeCoef(1f);
        record.SetReloadProgress(0.5f);
        record.Update(0.5f);
        Assert.Equal(0.25f, record.ReloadProgress, 3);
    }
}
