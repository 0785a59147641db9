/*
 * Builds the road development scene, lets it run for 90 frames and checks one screenshot in two
 * ways: enough distinct colours overall, and red pixels where the camera projects the first car.
 * The builder's car list is captured when the scene is built, so it is read only after the window
 * has run.
 */
using Engine;
using Engine.Rendering;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Xunit;

namespace Window.Tests;

public sealed class RoadDrawingTests
{
    [WindowFact]
    public void The_road_development_scene_draws_the_road_from_the_race_camera_with_the_car_in_the_lower_half()
    {
        GameContent.Load();
        List<CarController> cars = new();
        using var window = new TestWindow(() => Scenes.Register("RoadDev", _ => cars = RoadDevScenes.BuildRoadDev("Meadow")), "RoadDev");
        var shot = window.Shoot(90);

        var colours = new HashSet<Color>();
        for (int y = 0; y < shot.Height; y += 4)
            for (int x = 0; x < shot.Width; x += 4)
                colours.Add(shot.GetPixel(x, y));
        Assert.True(colours.Count > 60, $"the view has only {colours.Count} colours");

        Assert.NotEmpty(cars);
        var camera = Camera.Main!;
        var car = cars[0];
        // Raised 0.8 above the car's position so the search below centres on the body, not on the
        // ground under it.
        var onScreen = camera.WorldToScreenPoint(car.Position + new System.Numerics.Vector3(0f, 0.8f, 0f));
        Assert.InRange(onScreen.Y, 0f, shot.Height * 0.5f);
        Assert.InRange(onScreen.X, shot.Width * 0.2f, shot.Width * 0.8f);

        // The car's body colour shows where the car is drawn (texture rows run up like the screen).
        var body = car.CarInfo!.BodyColor;
        // The search box is at most 120 × 80 = 9600 pixels. The colour filter is fixed to red,
        // which is why the assertion also requires a red body colour.
        int near = 0;
        int cx = (int)onScreen.X, cy = (int)onScreen.Y;
        for (int y = Math.Max(0, cy - 40); y < Math.Min(shot.Height, cy + 40); y++)
            for (int x = Math.Max(0, cx - 60); x < Math.Min(shot.Width, cx + 60); x++)
            {
                var p = shot.GetPixel(x, y);
                if (p.R > 0.55f && p.G < 0.45f && p.B < 0.4f) near++;
            }
        Assert.True(body.R > 0.8f && near > 200, $"only {near} pixels of the red car where it should be");
    }
}
