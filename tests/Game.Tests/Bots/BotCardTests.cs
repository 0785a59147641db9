/*
 * Tests where the effect of an upgrade card lands, on the bot or on its car, and that the manual
 * decisions mode keeps a bot passive. Bots are instantiated from the race scene's template and
 * must go through Init with a car from the SkillRig before they are used. Cards then reach them in
 * two ways: OnContinueRace makes a bot take the temporary armor card by itself, and ApplyUpgrade
 * hands it an upgrade directly.
 */
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Roadforge.Tests.Skills;
using Xunit;

namespace Roadforge.Tests.Bots;

public sealed class BotCardTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    Bot NewBot()
    {
        var bot = RaceScene.BotTemplate.Instantiate<Bot>();
        // The purse starts empty, so these tests see the effect of cards alone and not of
        // purchases.
        bot.Init(null, _rig.Car("Bot car", race: false), null!, null!, new Dictionary<Currencies, float>(), null);
        return bot;
    }

    [Fact]
    public void A_bot_takes_the_temporary_armor_card_at_every_race_start_for_one_round()
    {
        var bot = NewBot();
        float max = bot.Car.HealthComponent.MaxHealth;
        var card = GameContent.Library.Get<UpgradeCardSO>(Bot.TEMP_ARMOR_CARD_ID);
        Assert.IsType<NextRoundArmorUpgrade>(card.UpgradeLevels[0].Upgrade);
        // Read from the content and not written into the test, so rebalancing the card does not
        // break it.
        float bonus = card.UpgradeLevels[0].Upgrade!.Value;

        bot.OnContinueRace();

        // The bonus is a fraction of the maximum: with 100 health and a bonus of 0.5, for example,
        // the car would have 150.
        Assert.Equal(max * (1f + bonus), bot.Car.HealthComponent.MaxHealth, 3);
        Assert.Equal(LevelStages.Race, bot.CurrentStage);
        // Entering the prepare stage ends the round, and the maximum must return to its earlier
        // value.
        bot.Car.OnPrepareEnter();
        Assert.Equal(max, bot.Car.HealthComponent.MaxHealth, 3);
    }

    [Fact]
    public void Without_the_card_in_the_list_a_bot_takes_none_and_it_is_said_once()
    {
        var first = NewBot();
        var second = NewBot();
        var empty = new GlobalUpgradeCardsSO();
        // Both bots share a settings object without cards, so the lookup by id fails for each of
        // them.
        first._upgradesSettings = second._upgradesSettings = empty;
        float max = first.Car.HealthComponent.MaxHealth;

        first.OnContinueRace();
        second.OnContinueRace();
        first.OnContinueRace();

        Assert.Equal(max, first.Car.HealthComponent.MaxHealth);
        // Three race starts by two bots leave a single entry, so the message is limited across
        // bots and not for each bot.
        Assert.Single(_rig.Host.Host.Log.Entries, e => e.Message.Contains("[bot] no card \"TempArmorUpgrade\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both 1.5 and 2.5 become 2, because a half goes to the even neighbour, and 0.4 becomes 0,
    /// which leaves the level unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(0.4f, 0)]
    public void A_lucky_card_raises_the_lucky_level_by_its_value_rounded_half_to_even(float value, int levels)
    {
        var bot = NewBot();
        bot.ApplyUpgrade(new LuckyUpgrade { Value = value });
        Assert.Equal(levels, bot.LuckyLevelIndex);
    }

    /// <summary>
    /// A bot begins with 9 unlocked cells: 9 + 3 gives 12, while 9 + 40 would give 49 and is held
    /// at the limit of 25.
    /// </summary>
    [Theory]
    [InlineData(3f, 12)]
    [InlineData(40f, 25)]
    public void An_expand_card_adds_free_cells_once_up_to_the_limit(float value, int cells)
    {
        var bot = NewBot();
        int free = bot.FreeCellsCount;
        bot.ApplyUpgrade(new ExpandInventoryUpgrade { Value = value });
        Assert.Equal(cells, bot.TotalInventoryCellsUnlockedCount);
        // The free cells grow by the cells really unlocked, 3 or 16, and not by the value on the
        // card.
        Assert.Equal(free + cells - 9, bot.FreeCellsCount);
        // In the second row the bot already stands at 25, so another card must not push it over
        // the limit.
        bot.ApplyUpgrade(new ExpandInventoryUpgrade { Value = value });
        Assert.True(bot.TotalInventoryCellsUnlockedCount <= bot._config!.InventoryMaxCellsCount);
    }

    [Fact]
    public void Round_reward_and_second_tier_cards_go_to_the_bot_and_car_cards_to_its_car()
    {
        var bot = NewBot();
        bot.ApplyUpgrade(new RoundRewardUpgrade { Value = 4f });
        bot.ApplyUpgrade(new Lucky2ndTierBuyUpgrade { Value = 0.3f });
        bot.ApplyUpgrade(new SpeedUpgrade { Value = 0.2f });
        // A missing upgrade is accepted without an exception and leaves the three values below as
        // they are.
        bot.ApplyUpgrade(null);
        Assert.Equal(4f, bot.RoundAdditionalRewardCount);
        Assert.Equal(0.3f, bot._equipmentFactory!.UpgradedChanceToGet2TierItem, 5);
        // The speed card adds to a coefficient of 1, so 0.2 gives 1.2.
        Assert.Equal(1.2f, bot.Car.SpeedCoef, 5);
    }
}

public sealed class ManualBotTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_bot_in_the_manual_decisions_mode_neither_shops_nor_takes_a_card()
    {
        var bot = RaceScene.BotTemplate.Instantiate<Bot>();
        // Set before Init and StartPrepareAI, so the mode is in force from the bot's first
        // decision.
        bot._manualDecisions = true;
        // With 100 tokens in hand, an empty inventory later on cannot be put down to a lack of
        // money.
        bot.Init(null, _rig.Car("Bot car", race: false), null!, null!, new Dictionary<Currencies, float> { [Currencies.Token] = 100f }, null);
        float max = bot.Car.HealthComponent.MaxHealth;
        bot.StartPrepareAI();
        // Leaves time for purchases spread over several frames, which a check straight after the
        // start would miss.
        _rig.RunFor(5f);
        Assert.False(bot.IsPreparing);
        Assert.Empty(bot.InventoryItems);
        Assert.Equal(100f, bot.GetCurrency(Currencies.Token));
        bot.OnContinueRace();
        // An unchanged maximum shows that the armor card, which a bot otherwise takes at this
        // call, was left alone.
        Assert.Equal(max, bot.Car.HealthComponent.MaxHealth);
    }
}
