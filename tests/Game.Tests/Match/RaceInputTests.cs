/*
 * Drives the player's car in a running race through injected touches and mouse input, and checks
 * what a press does to its speed and steering. ToTheRace goes first in each test, since the
 * baseline speed is read only once the race HUD is active. Injected input is checked after the kit
 * has stepped, so every assertion sits behind a Step or RunUntil.
 */
using System.Numerics;
using Engine;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Match;

public sealed class RaceInputTests : IDisposable
{
    readonly MatchKit _kit = new();

    public void Dispose() => _kit.Dispose();

    void ToTheRace()
    {
        var match = MatchKit.Match;
        Assert.True(_kit.WaitForShop());
        _kit.PressGo();
        Assert.True(_kit.RunUntil(() => match.CurrentStage is RaceLevelStage && MatchKit.RaceHud.IsActive, 45f));
    }

    [Fact]
    public void Holding_the_pad_speeds_the_car_once_per_press_and_a_second_finger_changes_nothing()
    {
        ToTheRace();
        var car = MatchKit.Player.Car;
        var input = _kit.Host.InputInjector;
        var pad = MatchKit.Centre(MatchKit.RaceHud.TouchControlUI!);
        float start = car.SpeedCoef;

        input.Touch(0, pad, TouchPhase.Began);
        _kit.Step();
        Assert.Equal(start + 0.1f, car.SpeedCoef, 4);
        // Finger 0 is reported again on each step while finger 1 comes and goes. The speed must
        // stay at start + 0.1: a second boost would read start + 0.2, and a release taken from the
        // wrong finger would read start.
        input.Touch(0, pad, TouchPhase.Stationary);
        input.Touch(1, pad + new Vector2(200f, 0f), TouchPhase.Began);
        _kit.Step();
        input.Touch(0, pad, TouchPhase.Stationary);
        input.Touch(1, pad + new Vector2(200f, 0f), TouchPhase.Ended);
        _kit.Step();
        Assert.Equal(start + 0.1f, car.SpeedCoef, 4);

        // Steering follows the owning finger.
        input.Touch(0, pad + new Vector2(150f, 0f), TouchPhase.Moved, new Vector2(150f, 0f));
        _kit.Step(5);
        Assert.True(car.SplineOffsetTarget.X > 1f);
        input.Touch(0, pad + new Vector2(150f, 0f), TouchPhase.Ended);
        _kit.Step();
        Assert.Equal(start, car.SpeedCoef, 4);
    }

    [Fact]
    public void A_press_held_into_the_pit_stop_gives_its_boost_back_when_the_race_leg_ends()
    {
        ToTheRace();
        var match = MatchKit.Match;
        var car = MatchKit.Player.Car;
        float start = car.SpeedCoef;
        var input = _kit.Host.InputInjector;
        var pad = MatchKit.Centre(MatchKit.RaceHud.TouchControlUI!);
        input.MouseMove(pad);
        input.MouseDown();
        _kit.Step();
        Assert.Equal(start + 0.1f, car.SpeedCoef, 4);
        // The button is still down when the stage changes, so the boost has to go with the race
        // leg and not with the release. The later MouseUp must not take it off twice, which would
        // leave start - 0.1.
        Assert.True(_kit.RunUntil(() => match.CurrentStage is PrepareLevelStage, 120f));
        Assert.Equal(start, car.SpeedCoef, 4);
        input.MouseUp();
        _kit.Step(3);
        Assert.Equal(start, car.SpeedCoef, 4);
    }
}
