/*
 * Checks when a bot may use its skills: by its race place, by its gap to the player, and by what
 * is still reloading. The rule tests take a bot with four equipped items from ArmedBot, call
 * TryUseSkills by hand with a chosen place, and read the skill flags on the bot's car. The random
 * test builds a bot with two items itself and calls UseRandomSkill. Both classes own a SkillRig
 * that makes the cars and advances time, and dispose it after the test.
 */
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Roadforge.Tests.Skills;
using Xunit;

namespace Roadforge.Tests.Bots;

public sealed class BotSkillRulesTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    Bot ArmedBot(float z = 0f)
    {
        var bot = RaceScene.BotTemplate.Instantiate<Bot>();
        var car = _rig.Car("Bot car", z: z, race: false);
        bot.Init(null, car, null!, null!, new Dictionary<Currencies, float>(), null);
        foreach (var id in new[] { "Item.bomb.0", "Item.oil.0", "Item.gun.0", "Item.nitro.0" })
            bot.AddStartEquipItem(GameContent.Library.Get<EquipmentItemConfigSO>(id));
        // Past the waits between bomb or oil uses and after the start.
        _rig.RunFor(4f);
        return bot;
    }

    [Fact]
    public void A_bot_in_last_place_drops_neither_bombs_nor_oil()
    {
        var bot = ArmedBot();
        // Bomb and oil are both equipped and past their waits here, so only the last place, 4 of
        // 4, holds them back.
        bot.TryUseSkills(place: 4, total: 4);
        Assert.False(bot.Car.BombSkill!.IsReloading);
        Assert.False(bot.Car.OilSkill!.IsReloading);
    }

    [Fact]
    public void A_bot_in_first_place_never_fires_and_a_bomb_holds_the_oil_back_for_the_wait_between_them()
    {
        var bot = ArmedBot();
        bot.TryUseSkills(place: 1, total: 4);
        Assert.True(bot.Car.BombSkill!.IsReloading);
        Assert.False(bot.Car.OilSkill!.IsReloading);
        Assert.False(bot.Car.GunSkill!.IsInProgress);
        _rig.RunFor(bot._config!.UseBombAndOilDelayBetween + 0.1f);
        bot.TryUseSkills(place: 1, total: 4);
        Assert.True(bot.Car.OilSkill.IsReloading);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(-30f, false)]
    public void A_bot_uses_its_nitro_only_behind_the_player(float playerAhead, bool uses)
    {
        var bot = ArmedBot(z: 40f);
        // Both cases use place 2 of 4, so only the gap differs: the player is at z 70 or z 10
        // against the bot's 40. The x offset of 3 keeps the cars out of the same lane.
        var player = _rig.Car("Player", x: 3f, z: 40f + playerAhead, race: false);
        bot.SetPlayerCar(player);
        _rig.Step();
        bot.TryUseSkills(place: 2, total: 4);
        Assert.Equal(uses, bot.Car.NitroSkill!.IsInProgress);
    }
}

public sealed class BotRandomSkillTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_random_skill_is_used_when_ready_else_the_first_ready_one_and_nothing_when_none_is()
    {
        var bot = RaceScene.BotTemplate.Instantiate<Bot>();
        bot.Init(null, _rig.Car("Bot car", race: false), null!, null!, new Dictionary<Currencies, float>(), null);
        bot.AddStartEquipItem(GameContent.Library.Get<EquipmentItemConfigSO>("Item.bomb.0"));
        bot.AddStartEquipItem(GameContent.Library.Get<EquipmentItemConfigSO>("Item.oil.0"));
        var skills = bot.Car.EquippedSkills;

        bot.UseRandomSkill();
        Assert.Single(skills, s => s.IsReloading);
        // No time passes between the calls, so the first skill is still reloading. If the random
        // pick lands on it again, the bot has to fall back to the other one.
        bot.UseRandomSkill();
        Assert.All(skills, s => Assert.True(s.IsReloading));
        bot.UseRandomSkill();
        Assert.All(skills, s => Assert.True(s.IsReloading));
    }
}
