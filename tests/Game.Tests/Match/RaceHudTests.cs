/*
 * Drives the start countdown display by hand, without a match: it builds a StartRaceStateUI with
 * three lights on a test canvas, then sends it the ticks 3, 2, 1 and 0 in order. Each check
 * depends on the ticks before it, since lights already red must stay red.
 */
using System.Numerics;
using Engine;

using Engine.Rendering;
using Engine.UI;
using Roadforge.Screens;
using Roadforge.Tests.Screens;
using Xunit;
using UIText = Engine.UI.Text;

namespace Roadforge.Tests.Match;

public sealed class RaceHudTests
{
    [Fact]
    public void The_countdown_turns_lights_red_from_the_last_and_all_green_at_zero()
    {
        using var host = new GameTestHost();
        var canvas = ScreensKit.Canvas();
        // Two separate instances, so Assert.Same can tell which one a light shows.
        var red = new Sprite(new Texture(2, 2), name: "red");
        var green = new Sprite(new Texture(2, 2), name: "green");
        var start = canvas.SceneObject.AddComponent<StartRaceStateUI>();
        start._raceBeginInSecondsText = ScreensKit.Text("Seconds", canvas.Transform);
        start._raceBeginLights = [ScreensKit.Image("L0", canvas.Transform), ScreensKit.Image("L1", canvas.Transform), ScreensKit.Image("L2", canvas.Transform)];
        start._redLight = red;
        start._greenLight = green;
        start._goHolder = new SceneObject("Go", canvas.Transform);
        // Hidden first, so that finding it active at the end proves the zero tick showed it.
        start._goHolder.SetActive(false);

        // Tick 3 lights index 2, the last one, and leaves index 1 without a sprite.
        start.OnRaceBeginSecondTick(3f);
        Assert.Same(red, start._raceBeginLights[2].Sprite);
        Assert.Null(start._raceBeginLights[1].Sprite);
        Assert.Equal("3", start._raceBeginInSecondsText.Content);
        start.OnRaceBeginSecondTick(2f);
        start.OnRaceBeginSecondTick(1f);
        Assert.All(start._raceBeginLights, light => Assert.Same(red, light.Sprite));
        Assert.Equal("1", start._raceBeginInSecondsText.Content);

        // Zero swaps the number for the go sign.
        start.OnRaceBeginSecondTick(0f);
        Assert.All(start._raceBeginLights, light => Assert.Same(green, light.Sprite));
        Assert.True(start._goHolder.ActiveSelf);
        Assert.False(start._raceBeginInSecondsText.SceneObject.ActiveSelf);
    }
}
