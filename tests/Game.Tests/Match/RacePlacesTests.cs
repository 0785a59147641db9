using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Match;

public sealed class RacePlacesTests
{
    static void Set(CarController car, string field, object value) =>
        typeof(CarController).GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(car, value);

    /// <summary>Plays every round with Go and lets the player's car run faster, so it finishes first.</summary>
    static void RaceToTheFinish(MatchKit kit, bool boost)
    {
        var match = MatchKit.Match;
        bool boosted = false;
        while (!match.IsGameOver)
        {
            Assert.True(kit.WaitForShop());
            kit.PressGo();
            Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 45f));
            if (boost && !boosted)
            {
                for (int i = 0; i < 5; i++) kit.Click(MatchKit.RaceHud._boostUp!);
                boosted = true;
            }
            Assert.True(kit.RunUntil(() => match.IsGameOver || match.CurrentStage is PrepareLevelStage, 240f));
        }
    }

    [Fact]
    public void Places_start_in_grid_order_with_ties_kept_and_the_finishing_order_holds_to_the_last_car()
    {
        using var kit = new MatchKit();
        var match = MatchKit.Match;
        var info = match.RuntimeRaceInfo;
        var changes = new List<(CarController, int)>();
        RuntimeRaceInfo.OnCarPlaceChanged.Add((car, place) => changes.Add((car, place)), match);

        // Every car has its place from the first computation, half a second in, while the shop is open.
        var front = match.CarOwners.Select(o => o.Car).ToList();
        kit.Run(0.6f);
        Assert.Equal(Enumerable.Range(1, front.Count), front.Select(info.GetPlaceNumber).Order());
        Assert.Same(info.GetCar(front.Count), info.GetCar(front.Count + 3));
        Assert.All(front, car => Assert.Equal(0, info.GetFinishedPlaceNumber(car)));

        // Two cars held at exactly the same point of the road keep the order they had.
        var (a, b) = (match.Bots[0].Car, match.Bots[1].Car);
        if (info.GetPlaceNumber(a) > info.GetPlaceNumber(b)) (a, b) = (b, a);
        foreach (var car in new[] { a, b })
        {
            car.Enabled = false;
            Set(car, "_activeSegmentIndex", 0);
            Set(car, "_distanceFromSegmentStart", 500f);
        }
        kit.Run(1.2f);
        Assert.Equal((1, 2), (info.GetPlaceNumber(a), info.GetPlaceNumber(b)));
        a.Enabled = b.Enabled = true;

        RaceToTheFinish(kit, boost: true);
        var player = match.Player.Car;
        Assert.Equal((1, 1), (match.PlayerFinishedRacePlaceNumber, info.GetPlaceNumber(player)));

        // A car that reaches the line again keeps its first finish.
        CarController.OnFinishedRace.Raise(player);
        Assert.Equal(1, match.PlayerFinishedRacePlaceNumber);

        // One bot is held on the road, so the last place stays open however close the others come in.
        var held = match.Bots[^1];
        held.Enabled = false;
        held.Car.SetCheatSpeedToAdd(0f);
        held.Car.SetSpeedImmediately(0f);

        // The winner slows down behind the line and stays first while the others come in.
        Assert.True(kit.RunUntil(() => front.Count(c => info.GetFinishedPlaceNumber(c) > 0) >= front.Count - 1, 240f));
        var finishOrder = front.Where(c => info.GetFinishedPlaceNumber(c) > 0).OrderBy(info.GetFinishedPlaceNumber).ToList();
        Assert.Equal(Enumerable.Range(1, front.Count - 1), finishOrder.Select(info.GetFinishedPlaceNumber));
        for (int i = 0; i < finishOrder.Count; i++) Assert.Equal(i + 1, info.GetPlaceNumber(finishOrder[i]));
        Assert.Same(player, info.GetCar(1));
        var last = front.Single(c => info.GetFinishedPlaceNumber(c) == 0);
        Assert.Equal(front.Count, info.GetPlaceNumber(last));

        // Once all but one are in, the places no longer change.
        changes.Clear();
        kit.Run(5f);
        Assert.Empty(changes);
    }

    [Fact]
    public void With_fewer_leaderboard_users_than_bots_the_users_repeat_and_the_player_keeps_their_own_record()
    {
        var save = new SaveData
        {
            GameVersion = "0.1.0",
            PlayerData = new UserData { Nickname = "Player 7654321" },
            UsersData = [new UserData { Nickname = "Ace" }, new UserData { Nickname = "Bob" }],
            Cards = new(),
        };
        using var kit = new MatchKit(save);
        var match = MatchKit.Match;
        var info = match.RuntimeRaceInfo;
        Assert.Equal("Player 7654321", info.GetUser(match.Player.Car).Nickname);
        var botUsers = match.Bots.Select(b => info.GetUser(b.Car).Nickname).ToList();
        Assert.Equal(match.Bots.Count, botUsers.Count);
        Assert.All(botUsers, name => Assert.Contains(name, new[] { "Ace", "Bob" }));
        // The distinct ones come first.
        Assert.Equal(2, botUsers.Take(2).Distinct().Count());
    }
}
