using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Bots;

public sealed class RubberBandTests
{
    static readonly BotSettingsSO s_defaults = new();

    [Theory]
    // gap = player ahead of the bot (+) or behind (-); dv = player's speed minus the bot's.
    [InlineData(15f, 0f, 13f)]        // |15 + 7| beyond the full radius: 10 × 1.3 × 1
    [InlineData(5f, 0f, 2.6f)]        // |5 + 7| = 12: 10 × 1.3 × 0.2
    [InlineData(2f, 0f, 0f)]          // within the no-effect radius once offset
    [InlineData(15f, 12f, 15.6f)]     // the player much faster: base is dv
    [InlineData(15f, -4f, 0f)]        // the bot already much faster
    [InlineData(30f, 0f, 22.1f)]      // beyond the full radius: (10 + 10 × 0.7) × 1.3
    [InlineData(-15f, 0f, -1.65f)]    // the bot ahead at equal speed: 3 × 1.1 × 0.5
    [InlineData(-25f, -2f, -2.2f)]    // the bot ahead and faster: dv × 1.1 × 1
    [InlineData(-25f, 1f, 0f)]        // the bot ahead but the player faster
    [InlineData(-5f, 0f, 0f)]         // close ahead: no effect
    public void The_bot_gets_extra_speed_behind_the_player_and_loses_some_ahead(float gap, float dv, float expected)
    {
        Assert.Equal(expected, Bot.CheatSpeedFor(s_defaults, gap, dv), 3);
    }
}
