/*
 * Plays a match on to its second shop and measures when each bot leaves the pit relative to the
 * player. Handlers and a polling loop stamp the times per bot, and the last loop holds each bot to
 * one of three rules, chosen by when it arrived.
 */
using Engine;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Match;

public sealed class BotPitTests
{
    [Theory]
    [InlineData(0, 20f, true)]
    [InlineData(5, 0f, false)]
    public void Bots_leave_a_pit_stop_on_the_players_departure_or_three_seconds_after_it(int boosts, float shopSeconds, bool botsWaitForThePlayer)
    {
        using var kit = new MatchKit();
        var match = MatchKit.Match;
        Assert.True(kit.WaitForShop());
        kit.PressGo();
        Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 45f));
        // A player of the bots' speed meets them in the pit; a fast one that leaves at once is gone before they come.
        for (int i = 0; i < boosts; i++) kit.Click(MatchKit.RaceHud._boostUp!);
        Assert.True(kit.RunUntil(() => match.RoundNumber == 2, 120f));
        var pit = (PitStop)match.Player.Car.CurrentCarStopPoint!;
        // Zero also means that the player has not left yet, which the wait below relies on.
        double playerLeft = 0;
        pit.OnPlayerCarExit.Add(_ => playerLeft = Time.TimeSinceStart, match);

        var arrived = new Dictionary<Bot, double>();
        var left = new Dictionary<Bot, double>();
        foreach (var bot in match.Bots)
        {
            var b = bot;
            // A bot already in the pit would be missed by a handler added only now, so it is
            // stamped here.
            if (b.ActivePitStop == pit) arrived[b] = Time.TimeSinceStart;
            b.Car.OnStopPointReached.Add(point => { if (point == pit) arrived[b] = Time.TimeSinceStart; }, b);
        }
        Assert.True(kit.WaitForShop());
        kit.Run(shopSeconds);
        kit.PressGo();
        var cards = MatchKit.Popups._cardUpgradePopup!;
        Assert.True(kit.RunUntil(() => cards.IsOpen, 3f));
        kit.Step(30);
        kit.Click(cards._cards.First(c => c.SceneObject.ActiveInHierarchy)._getBtn!);
        Assert.True(kit.RunUntil(() =>
        {
            foreach (var bot in match.Bots)
            {
                // Departure is polled from the bot's stage, hence the two-frame tolerances below.
                if (arrived.ContainsKey(bot) && !left.ContainsKey(bot) && bot.CurrentStage == LevelStages.Race) left[bot] = Time.TimeSinceStart;
            }
            return playerLeft > 0 && left.Count == match.Bots.Count;
        }, 200f));

        // Bots that shared the shop with the player are there in the first case; in the second the rule holds for
        // whoever comes, early or late.
        if (botsWaitForThePlayer) Assert.Contains(match.Bots, b => arrived[b] <= playerLeft);
        const double frame = 1.0 / 60.0 + 1e-6;
        foreach (var bot in match.Bots)
        {
            double wait = left[bot] - playerLeft;
            // If the player leaves at 100 s, a bot already there goes by 100.5, one arriving at
            // 101 goes at 103, and one arriving at 104 goes at once.
            if (arrived[bot] <= playerLeft) Assert.InRange(wait, 0.0, 0.5 + 2 * frame);
            else if (arrived[bot] - playerLeft > 3.0) Assert.InRange(left[bot] - arrived[bot], 0.0, 2 * frame);
            else Assert.InRange(wait, 3.0 - 2 * frame, 3.0 + 2 * frame);
        }
    }
}
