using Roadforge.Game;
using Roadforge.Tests.Match;
using Xunit;

namespace Roadforge.Tests.Journey;

/// <summary>Faults the random hands found, each played again on purpose.</summary>
public sealed class FoundFaultTests
{
    [Fact]
    public void The_race_huds_slow_down_button_pressed_often_leaves_the_car_driving_forward_and_the_leg_ends()
    {
        using var kit = new MatchKit(RandomInputTests.PastFirstFlow());
        var match = MatchKit.Match;
        Assert.True(kit.WaitForShop());
        kit.PressGo();
        Assert.True(kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 45f));
        for (int i = 0; i < 12; i++) kit.Click(MatchKit.RaceHud._boostDown!);

        var car = MatchKit.Player.Car;
        Assert.True(car.SpeedCoef > 0f, $"speed factor {car.SpeedCoef}");
        float from = car.DistanceFromRaceStart;
        kit.Run(2f);
        Assert.True(car.DistanceFromRaceStart > from, "the car stands or drives backwards");
        // Slow, but the leg comes to its pit stop; with the factor at zero or below it never did.
        Assert.True(kit.RunUntil(() => match.IsGameOver || match.CurrentStage is PrepareLevelStage, 900f), "the leg never ended");
    }
}
