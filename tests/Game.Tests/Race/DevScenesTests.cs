/*
 * Loads each development scene and runs it for ten seconds, after checking that it is not
 * registered until RoadDevScenes.Register is called. The road scene must also have six cars, all
 * equipped and more than 50 units along; the prototypes scene only has to load and run.
 */
using Engine;
using Roadforge.Game;
using Roadforge.SceneBuilders;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class DevScenesTests : IDisposable
{
    readonly RaceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(RoadDevScenes.ROAD_DEV)]
    [InlineData(RoadDevScenes.ROAD_PROTOTYPES)]
    public void The_development_scenes_run_without_errors_and_stay_out_of_the_shipped_list(string scene)
    {
        Assert.False(Scenes.IsRegistered(scene));
        RoadDevScenes.Register();
        Scenes.Load(scene);
        _f.Host.Step();
        _f.Run(10f);
        if (scene == RoadDevScenes.ROAD_DEV)
        {
            var cars = Scenes.FindAll<CarController>();
            Assert.Equal(6, cars.Count);
            Assert.All(cars, c => Assert.True(c.DistanceFromRaceStart > 50f, $"{c.Name} is at {c.DistanceFromRaceStart}"));
            Assert.All(cars, c => Assert.NotEmpty(c.EquippedItems));
        }
    }
}
