/*
 * Checks how a bot spends its tokens, places and merges items on its car, and times its stay in a
 * pit. The shopping tests build a bot with NewBot or ScriptedBot, run the whole preparation in one
 * call with SingleFramePrepare, and compare inventory, wallet and car. One test runs the same work
 * as a routine spread over frames. The pit tests put the player in the pit with PlayerInPit and
 * the bot with BotInPit, then step the shared rig and measure when the bot is racing again.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Roadforge.Tests.Skills;
using Xunit;

namespace Roadforge.Tests.Bots;

public sealed class BotTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static EquipmentItemConfigSO Item(string id) => GameContent.Library.Get<EquipmentItemConfigSO>(id);

    /// <summary>
    /// Read from the shared costs, so the wallets follow the configured price: 2 * Price pays for
    /// exactly two items.
    /// </summary>
    static float Price => GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED).BuyItemCost.Value;

    Bot NewBot(float tokens, bool race = false)
    {
        var bot = RaceScene.BotTemplate.Instantiate<Bot>();
        var car = _rig.Car("Bot car", race: race);
        var wallet = new Dictionary<Currencies, float> { [Currencies.Token] = tokens };
        bot.Init(null, car, null!, null!, wallet, null);
        return bot;
    }

    /// <summary>A bot that buys only the scripted items (no free cells instead of a purchase).</summary>
    Bot ScriptedBot(float tokens, params string[] items)
    {
        var bot = NewBot(tokens);
        bot.CanBuyExpandInventoryItem = false;
        bot.OverrideNextEquipmentDrop(items.Select(Item).ToList());
        return bot;
    }

    [Fact]
    public void A_bot_that_can_pay_for_two_equal_items_places_the_first_and_merges_the_second_into_it()
    {
        var bot = ScriptedBot(2 * Price, "Item.nitro.0", "Item.nitro.0");

        bot.SingleFramePrepare();

        // Two nitros of level 0 become one of level 1, so after two purchases a single item is
        // left, no bought item waits for a place, and both prices are gone from the wallet.
        var onCar = Assert.Single(bot.InventoryItems);
        Assert.Same(Item("Item.nitro.1"), onCar.ItemConfig);
        Assert.Equal(1, onCar.LevelIndex);
        Assert.Empty(bot.BoughtItems);
        Assert.Equal(0f, bot.GetCurrency(Currencies.Token));
        Assert.Equal(bot.TotalInventoryCellsUnlockedCount - onCar.NeedCellsCount, bot.FreeCellsCount);
        Assert.Same(onCar.CarItemData, Assert.Single(bot.Car.EquippedItems));
        Assert.True(bot.Car.NitroSkill is { IsValid: true });
    }

    [Fact]
    public void A_bot_that_cannot_afford_an_item_still_places_what_it_has()
    {
        // The wallet holds one price exactly, so the gun empties it and a further purchase is
        // impossible. Placing must not depend on being able to buy again.
        var bot = ScriptedBot(Price, "Item.gun.0");
        bot.SingleFramePrepare();
        Assert.Equal("gun_0", Assert.Single(bot.InventoryItems).ItemConfig!.UniqueKey);
        Assert.Equal(0f, bot.GetCurrency(Currencies.Token));
        Assert.True(bot.Car.GunSkill is { IsValid: true });
    }

    [Fact]
    public void The_same_seed_gives_the_same_shopping_and_the_books_balance()
    {
        string Shop()
        {
            // Seeding comes before the bot is made, so its creation and its shopping draw the same
            // random numbers in both runs.
            Rng.Seed(7);
            var bot = NewBot(120f);
            bot.SingleFramePrepare();
            int cells = 0;
            foreach (var item in bot.InventoryItems) cells += item.NeedCellsCount;
            // Cells are conserved: what the placed items occupy and what is free must add up to
            // the unlocked total.
            Assert.Equal(bot.TotalInventoryCellsUnlockedCount - cells, bot.FreeCellsCount);
            Assert.InRange(bot.FreeCellsCount, 0, bot.TotalInventoryCellsUnlockedCount);
            Assert.True(bot.BoughtItems.Count <= bot._config!.BoughtItemsMaxCount);
            // Shopping may end for two reasons only: too few tokens for one more item, or as many
            // bought items waiting as the config allows.
            Assert.True(bot.GetCurrency(Currencies.Token) < Price || bot.BoughtItems.Count == bot._config.BoughtItemsMaxCount);
            Assert.Equal(bot.InventoryItems.Count, bot.Car.EquippedItems.Count);
            var text = string.Join(",", bot.InventoryItems) + "|" + string.Join(",", bot.BoughtItems) + "|" + bot.GetCurrency(Currencies.Token);
            // The first bot and its car go before the second run, so that run does not share the
            // scene with them.
            bot.Car.SceneObject.Destroy();
            bot.SceneObject.Destroy();
            return text;
        }

        var first = Shop();
        Assert.Equal(first, Shop());
        // A bot that did nothing would report two empty lists and its full 120 tokens in both runs
        // and pass the equality check, so that result is ruled out here.
        Assert.NotEqual("||120", first);
    }

    [Fact]
    public void The_prepare_routine_waits_the_first_delay_on_real_time_then_decides_until_nothing_is_left_to_do()
    {
        var bot = ScriptedBot(2 * Price, "Item.oil.0", "Item.oil.0");
        Time.Scale = 0.25f;
        bot.StartPrepareAI();
        Assert.Equal(LevelStages.Prepare, bot.CurrentStage);
        _rig.RunFor(bot._config!.FirstDecisionDelay - 0.1f);
        Assert.Empty(bot.InventoryItems);
        // The frame cap makes a routine that never finishes fail the test instead of hanging it.
        Assert.True(_rig.RunUntil(() => !bot.IsPreparing, maxFrames: 1000));
        Assert.Equal("oil_1", Assert.Single(bot.InventoryItems).ItemConfig!.UniqueKey);
    }

    // ---- pit stops ----------------------------------------------------------------------------

    PitStop Pit()
    {
        var obj = new SceneObject("Pit");
        obj.Transform.Position = new Vector3(0f, 0f, 200f);
        var pit = obj.AddComponent<PitStop>();
        var zones = new Transform[2];
        for (int i = 0; i < zones.Length; i++)
        {
            zones[i] = new SceneObject("Bay " + i).Transform;
            // The bays lie at z 220 and 228, beyond the pit's own position at z 200.
            zones[i].Position = new Vector3(4f, 0f, 220f + 8f * i);
        }
        pit._pitStopZones = zones;
        return pit;
    }

    /// <summary>The player's car has stopped in a bay of the pit.</summary>
    CarController PlayerInPit(PitStop pit)
    {
        var player = _rig.Car("Player", race: false);
        player.TurnFeedbackVibrations(true);
        player.SetCarStopPoint(pit);
        player.OnPrepareEnter();
        return player;
    }

    Bot BotInPit(PitStop pit)
    {
        // An empty wallet leaves the bot nothing to pay with, so the length of its stay comes from
        // the waiting rule and not from purchases.
        var bot = NewBot(0f);
        bot.OnContinueRace();
        bot.Car.SetCarStopPoint(pit);
        // Raising the event by hand stands for the arrival, so the tests don't have to simulate
        // the drive to the pit.
        bot.Car.OnStopPointReached.Raise(pit);
        return bot;
    }

    float SecondsUntilRacing(Bot bot)
    {
        // The result is 0 for a bot that is already racing. The cap of 1000 frames ends the loop
        // for one that never leaves.
        int frames = 0;
        while (bot.CurrentStage != LevelStages.Race && frames < 1000)
        {
            _rig.Step();
            frames++;
        }
        return frames * SkillRig.FRAME;
    }

    /// <summary>
    /// The expected wait is three seconds less the time since the player left, but not below zero:
    /// 3 - 1 = 2, 3 - 2.5 = 0.5, and 4 seconds leave 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(4f, 0f)]
    public void A_bot_arriving_after_the_player_left_leaves_three_seconds_after_the_player(float playerLeftBefore, float wait)
    {
        var pit = Pit();
        var player = PlayerInPit(pit);
        player.ContinueRace();
        Assert.True(pit.IsPlayerAlreadyLeftZone);
        _rig.Step((int)MathF.Round(playerLeftBefore / SkillRig.FRAME));

        var bot = BotInPit(pit);
        if (wait == 0f)
        {
            // Its shop is done in the same frame.
            Assert.Equal(LevelStages.Race, bot.CurrentStage);
            Assert.False(bot.IsPreparing);
        }
        else Assert.Equal(LevelStages.Prepare, bot.CurrentStage);
        Assert.InRange(SecondsUntilRacing(bot), wait - 0.05f, wait + 0.05f);
        Assert.Equal(MoveState.DefaultSplineFollow, bot.Car.MoveState);
    }

    [Fact]
    public void A_bot_in_the_pit_before_the_player_leaves_at_most_half_a_second_after_the_player()
    {
        var pit = Pit();
        var player = PlayerInPit(pit);
        var bot = BotInPit(pit);
        _rig.RunFor(2f);
        Assert.Equal(LevelStages.Prepare, bot.CurrentStage);

        player.ContinueRace();

        // The extra 0.02 over half a second is slack for counting in whole frames.
        Assert.InRange(SecondsUntilRacing(bot), 0f, 0.52f);
    }

    [Fact]
    public void A_bot_takes_the_round_reward_at_a_pit_and_a_destroyed_prop_reward()
    {
        var pit = Pit();
        PlayerInPit(pit);
        var costs = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        var bot = BotInPit(pit);
        Assert.Equal(costs.RoundEndReward, bot.GetCurrency(costs.RoundEndCurrencyReward));
        // Read after the pit reward, which may be paid in this same currency. The reward of -5
        // must change nothing, so the difference at the end is 5 and not 0.
        float before = bot.GetCurrency(Currencies.Cash);
        bot.OnPropDestroyedGainReward(new Reward { Currency = Currencies.Cash, ValueCurrency = 5f });
        bot.OnPropDestroyedGainReward(new Reward { Currency = Currencies.Cash, ValueCurrency = -5f });
        Assert.Equal(before + 5f, bot.GetCurrency(Currencies.Cash));
    }
}
