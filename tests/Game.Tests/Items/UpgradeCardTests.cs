/*
 * Tests upgrades from their effect on a car to the card that offers them. Car() places a model car
 * on the fixture's road for the effect tests, while Card() makes a card definition from plain
 * numbers and Slot() the widget that shows it. xUnit creates a new instance of the class for each
 * test case, so _f is new every time and disposed afterwards. The level test reaches its manager
 * through the static CardUpgradePopup.OnUpgrade event, and the last test reads the authored cards
 * from the game's library.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Roadforge.Tests.Race;
using Xunit;

namespace Roadforge.Tests.Items;

/// <summary>Upgrade effects on a real car, the card levels of a match, and the card's texts and stars.</summary>
public sealed class UpgradeCardTests : IDisposable
{
    readonly RaceFixture _f = new();

    public void Dispose() => _f.Dispose();

    CarController Car() => RoadSceneParts.Car(RaceFixture.Model(), _f.Road(), 0);

    /// <summary>
    /// Pairs an upgrade with the property it must raise. The test finds the property by reflection,
    /// so it has to be a public float; nameof turns a rename into a compile error here.
    /// </summary>
    public static TheoryData<Upgrade, string> CarKinds => new()
    {
        { new SpeedUpgrade(), nameof(CarController.SpeedCoef) },
        { new ArmorUpgrade(), nameof(CarController.ArmorUpgradeCoef) },
        { new ControlUpgrade(), nameof(CarController.ControlUpgradeCoef) },
        { new NitroBoostUpgrade(), nameof(CarController.NitroBoostUpgradeCoef) },
        { new GunDamageUpgrade(), nameof(CarController.GunDamageUpgradeCoef) },
        { new OilLostControlUpgrade(), nameof(CarController.OilLostControlUpgradeCoef) },
        { new BombDamageUpgrade(), nameof(CarController.BombDamageUpgradeCoef) },
        { new ActiveSkillsReloadUpgrade(), nameof(CarController.ActiveSkillsReloadCoef) },
        { new NextRoundArmorUpgrade(), nameof(CarController.TemporaryHealthAddCoefForRound) },
    };

    [Theory]
    [MemberData(nameof(CarKinds))]
    public void Each_car_kind_raises_its_coefficient_by_the_value(Upgrade upgrade, string coefficient)
    {
        var car = Car();
        var property = typeof(CarController).GetProperty(coefficient)!;
        // Coefficients start at different values, so the check is relative: SpeedCoef goes from 1
        // to 1.25, TemporaryHealthAddCoefForRound from 0 to 0.25.
        float before = (float)property.GetValue(car)!;
        upgrade.Value = 0.25f;
        Assert.True(UpgradesManager.TryUpgradeCar(car, upgrade));
        Assert.Equal(before + 0.25f, (float)property.GetValue(car)!, 5);
    }

    [Theory]
    [InlineData(typeof(LuckyUpgrade))]
    [InlineData(typeof(Lucky2ndTierBuyUpgrade))]
    [InlineData(typeof(ExpandInventoryUpgrade))]
    [InlineData(typeof(RoundRewardUpgrade))]
    public void Racer_kinds_and_none_leave_the_car_alone(Type kind)
    {
        var car = Car();
        // Attributes can carry a type but not an instance, so each kind needs a parameterless
        // constructor.
        var upgrade = (Upgrade)Activator.CreateInstance(kind)!;
        upgrade.Value = 2f;
        Assert.False(UpgradesManager.TryUpgradeCar(car, upgrade));
        Assert.False(UpgradesManager.TryUpgradeCar(car, null));
        Assert.Equal((1f, 1f, 0f), (car.SpeedCoef, car.ArmorUpgradeCoef, car.TemporaryHealthAddCoefForRound));
    }

    [Fact]
    public void Card_levels_count_per_key_and_start_empty_each_match()
    {
        var manager = new SceneObject("Upgrades").AddComponent<UpgradesManager>();
        // Starts as null: Init must create the dictionary, hand it back through the ref and keep
        // counting in that same one, which the caller reads below.
        OrderedDictionary<string, int>? levels = null;
        manager.Init(ref levels);
        Assert.NotNull(levels);
        CardUpgradePopup.OnUpgrade.Raise(new SpeedUpgrade(), "speed");
        CardUpgradePopup.OnUpgrade.Raise(new SpeedUpgrade(), "speed");
        Assert.Equal((2, 0), (manager.GetUpgradeLevel("speed"), manager.GetUpgradeLevel("armor")));
        Assert.Equal(2, levels!["speed"]);
        OrderedDictionary<string, int>? next = null;
        manager.Init(ref next);
        Assert.Equal(0, manager.GetUpgradeLevel("speed"));
        // One raise must count once even after two Inits; a second subscription left by Init would
        // give 2.
        CardUpgradePopup.OnUpgrade.Raise(new SpeedUpgrade(), "speed");
        Assert.Equal(1, manager.GetUpgradeLevel("speed"));
    }

    // ---- the card --------------------------------------------------------------------------

    static UpgradeCardSO Card(string unit, bool levels, params float[] values)
    {
        var card = new UpgradeCardSO { ValueType = unit, HasLevels = levels, Info = "SPEED UPGRADE" };
        card.SetUpgradeKey("test");
        // Values are the gain of each single level, not running totals.
        foreach (var v in values) card.UpgradeLevels.Add(new PricedUpgrade { Upgrade = new SpeedUpgrade { Value = v } });
        return card;
    }

    UpgradeCard Slot()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        return InventorySceneParts.CardOffer(canvas.Transform)._cards[0];
    }

    /// <summary>
    /// Strips the markup so that "&lt;color=#2E9E44&gt;+25%" compares as "+25%".
    /// </summary>
    static string Plain(string text) => System.Text.RegularExpressions.Regex.Replace(text, "<[^>]+>", "");

    [Theory]
    [InlineData(0, "+25%", 0)]
    [InlineData(1, "+75%", 1)]
    public void A_card_with_levels_shows_the_sum_up_to_the_offered_level_and_its_stars(int taken, string value, int filled)
    {
        var slot = Slot();
        // The taken count is also the index of the offered level: with 1 taken the sum is 0.25 +
        // 0.5, shown as +75%, and only the level already owned has a filled star.
        slot.Setup(Card("%", true, 0.25f, 0.5f), null, taken);
        Assert.Equal(value, Plain(slot._value!.Content));
        Assert.StartsWith("<color=#2E9E44>", slot._value.Content);
        Assert.Equal(2, slot.LevelStars.Count);
        Assert.Equal(filled, slot.LevelStars.Count(s => s.IsFilled));
        Assert.Equal("SPEED UPGRADE", slot._info!.Content);
    }

    [Fact]
    public void A_card_past_its_last_level_repeats_it_and_sums_keep_seven_digits()
    {
        var slot = Slot();
        // Index 1 lies past the only level, so 0.25 counts twice.
        slot.Setup(Card("%", false, 0.25f), null, 1);
        Assert.Equal("+50%", Plain(slot._value!.Content));
        Assert.Empty(slot.LevelStars);
        // Float sums scaled to percent can carry a tiny tail, which must not reach the text.
        slot.Setup(Card("%", false, 0.1f, 0.2f), null, 1);
        Assert.Equal("+30%", Plain(slot._value.Content));
        // Without the % unit the number is not multiplied by 100, and a zero gives empty text.
        slot.Setup(Card("", false, -2f), null, 0);
        Assert.Equal("-2", Plain(slot._value.Content));
        slot.Setup(Card("", false, 0f), null, 0);
        Assert.Equal("", slot._value.Content);
    }

    [Fact]
    public void Taking_a_card_fills_the_gained_star_pulses_and_calls_back()
    {
        var slot = Slot();
        slot.SceneObject.GetComponentInParent<CardUpgradePopup>(true)!.SceneObject.SetActive(true);
        slot.Setup(Card("%", true, 0.1f, 0.1f, 0.1f), null, 1);
        bool done = false;
        slot.GetCard(() => done = true);
        // Checked before any frame runs, so GetCard itself must fill the star: one owned plus one
        // gained. The callback and the pulse's return to scale 1 get a second of frames.
        Assert.Equal(2, slot.LevelStars.Count(s => s.IsFilled));
        _f.Run(1f);
        Assert.True(done);
        Assert.Equal(1f, slot.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_authored_cards_cover_every_kind_with_icons_levels_and_rarity_looks()
    {
        var cards = GameContent.Library.Get<GlobalUpgradeCardsSO>(ItemsContent.GLOBAL_UPGRADE_CARDS);
        // Counts distinct upgrade types over all levels; 13 matches the nine car kinds and four
        // racer kinds tested above, so a new authored kind changes this number.
        var kinds = cards.UpgradeCards.SelectMany(c => c.UpgradeLevels).Select(l => l.Upgrade!.GetType()).ToHashSet();
        Assert.Equal(13, kinds.Count);
        Assert.All(cards.UpgradeCards, c => Assert.NotNull(c.Icon));
        Assert.All(cards.UpgradeCards, c => Assert.NotNull(cards.GetRarityData(c.Rarity)));
        Assert.Equal(Currencies.Token, cards.RerollCost.Type);
        Assert.True(cards.RerollCost.Value > 0f);
    }
}
