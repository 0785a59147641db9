/*
 * Checks that travel on the touch pad becomes sideways movement, first for a race car and then for
 * a TestLineMovement object following a spline. Both tests write the pad's Movement directly
 * instead of sending touches, so they cover the conversion from travel to offset and not the
 * reading of input.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Game;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class TouchSteeringTests
{
    static TouchControlUI Pad()
    {
        // The pad sits under a canvas with a scaler, which is what relates screen pixels to canvas
        // units.
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>().Mode = CanvasMode.Overlay;
        canvas.AddComponent<CanvasScaler>();
        return SceneObject.CreateUI("Pad", canvas.Transform).AddComponent<TouchControlUI>();
    }

    [Theory]
    [InlineData(1080, 1920, 400f)]
    [InlineData(540, 960, 200f)]
    public void The_pads_travel_steers_by_canvas_units_so_every_window_size_steers_alike(int width, int height, float pixels)
    {
        using var f = new RaceFixture(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        var road = f.Road(r => r._spawnPositionsCar = [false, false, true]);
        var car = RoadSceneParts.Car(RaceFixture.Model(), road, 2);
        var pad = Pad();
        // At half the window size 200 pixels are 400 canvas units, and 400 * 0.005 = 2 in both
        // rows. Using raw pixels would give 1 in the small window.
        pad.Movement = new Vector2(pixels, 0f);
        car.UpdateLineOffset(pad, 0.005f);
        // 400 canvas units of travel either way.
        Assert.Equal(2f, car.SplineOffsetTarget.X, 3);
    }

    [Fact]
    public void The_line_movement_prototype_moves_across_its_spline_by_the_pads_travel_and_follows_it_forward()
    {
        using var f = new RaceFixture();
        var pad = Pad();
        var segment = RaceFixture.Straight("Line", 200, null).Template.Instantiate().GetComponent<RoadSegment>()!;
        // The segment comes straight from its template, so the test calls OnReused itself before
        // the mover uses the spline.
        segment.OnReused();
        var obj = new SceneObject("Mover");
        // The object stays inactive until the spline is assigned, so the mover does not start
        // without one.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 0f, 2f);
        var mover = obj.AddComponent<TestLineMovement>();
        mover._splineComputer = segment.Spline;
        obj.SetActive(true);
        pad.Movement = new Vector2(8f, 0f);
        f.Run(2f);
        Assert.Equal(4f, mover.SplineOffset.X, 3);
        Assert.InRange(obj.Transform.Position.X, 3.5f, 4.5f);
        // The mover began at Z 2, so passing 15 shows it travelled along the line as well as
        // across it.
        Assert.True(obj.Transform.Position.Z > 15f);
    }
}
