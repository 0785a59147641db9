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
    static TouchControlUI Pad()
    {
        var canvas = ScreensKit.Canvas();
        var rect = ScreensKit.Rect("Pad", canvas.Transform, Vector2.Zero, new Vector2(1080f, 1920f));
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<TouchControlUI>();
    }

    [Fact]
    public void The_first_finger_owns_the_pad_and_a_second_one_neither_moves_nor_releases_it()
    {
        using var host = new GameTestHost();
        var pad = Pad();
        int downs = 0, ups = 0;
        pad.OnDown.Add(() => downs++, pad);
        pad.OnUp.Add(() => ups++, pad);
        var input = host.Host.InputInjector;

        input.Touch(0, new Vector2(500, 900), TouchPhase.Began);
        host.Step();
        input.Touch(0, new Vector2(560, 900), TouchPhase.Moved, new Vector2(60, 0));
        input.Touch(1, new Vector2(300, 500), TouchPhase.Began);
        host.Step();
        input.Touch(0, new Vector2(600, 900), TouchPhase.Moved, new Vector2(40, 0));
        input.Touch(1, new Vector2(100, 500), TouchPhase.Moved, new Vector2(-200, 0));
        host.Step();
        Assert.Equal(1, downs);
        Assert.Equal(100f, pad.Movement.X, 3);

        input.Touch(0, new Vector2(600, 900), TouchPhase.Stationary);
        input.Touch(1, new Vector2(100, 500), TouchPhase.Ended);
        host.Step();
        Assert.Equal(1, ups);
        Assert.True(pad.IsHeld);
        Assert.Equal(100f, pad.Movement.X, 3);

        pad.ResetMovement();
        Assert.Equal(Vector2.Zero, pad.Movement);
        input.Touch(0, new Vector2(620, 900), TouchPhase.Moved, new Vector2(20, 0));
        host.Step();
        Assert.Equal(20f, pad.Movement.X, 3);

        input.Touch(0, new Vector2(620, 900), TouchPhase.Ended);
        host.Step();
        Assert.Equal(2, ups);
        Assert.False(pad.IsHeld);
        Assert.Equal(Vector2.Zero, pad.Movement);
    }

    [Fact]
    public void The_countdown_turns_lights_red_from_the_last_and_all_green_at_zero()
    {
        using var host = new GameTestHost();
        var canvas = ScreensKit.Canvas();
        var red = new Sprite(new Texture(2, 2), name: "red");
        var green = new Sprite(new Texture(2, 2), name: "green");
        var start = canvas.SceneObject.AddComponent<StartRaceStateUI>();
        start._raceBeginInSecondsText = ScreensKit.Text("Seconds", canvas.Transform);
        start._raceBeginLights = [ScreensKit.Image("L0", canvas.Transform), ScreensKit.Image("L1", canvas.Transform), ScreensKit.Image("L2", canvas.Transform)];
        start._redLight = red;
        start._greenLight = green;
        start._goHolder = new SceneObject("Go", canvas.Transform);
        start._goHolder.SetActive(false);

        start.OnRaceBeginSecondTick(3f);
        Assert.Same(red, start._raceBeginLights[2].Sprite);
        Assert.Null(start._raceBeginLights[1].Sprite);
        Assert.Equal("3", start._raceBeginInSecondsText.Content);
        start.OnRaceBeginSecondTick(2f);
        start.OnRaceBeginSecondTick(1f);
        Assert.All(start._raceBeginLights, light => Assert.Same(red, light.Sprite));
        Assert.Equal("1", start._raceBeginInSecondsText.Content);

        start.OnRaceBeginSecondTick(0f);
        Assert.All(start._raceBeginLights, light => Assert.Same(green, light.Sprite));
        Assert.True(start._goHolder.ActiveSelf);
        Assert.False(start._raceBeginInSecondsText.SceneObject.ActiveSelf);
    }
}
