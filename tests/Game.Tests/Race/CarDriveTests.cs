/*
 * Drives one car with the development driver over a complete road and checks the whole trip: lane,
 * pit stops, finish and final braking. A callback on the car's stop points records what happened
 * at the moment of each arrival, while the frame loop samples the lane error. The assertions on
 * those records run only after the loop ends, at the finish or at the time limit.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class CarDriveTests : IDisposable
{
    readonly RaceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_car_drives_a_whole_road_keeping_its_lane_stopping_in_each_pit_bay_and_braking_after_the_finish()
    {
        var road = _f.Road(r =>
        {
            // Only index 3 is open to cars, and the same index is passed to the car and to
            // GetLineOffsetX below; the three must change together.
            r._spawnPositionsCar = [false, false, false, true];
            r._spawnStopPointIfStageSumLength = 350f;
            r._totalPitStopPoints = 2;
        });
        var driver = new SceneObject("Driver").AddComponent<RoadDevDriver>();
        var car = RoadSceneParts.Car(RaceFixture.Model(), road, 3, driver);
        driver.Drive(car);
        float lane = road.GetLineOffsetX(3);
        Assert.Equal(lane, car.SplineOffsetTarget.X);

        var arrivals = new List<(Vector3 Car, Vector3 Bay, float Speed)>();
        int finishes = 0;
        // Values are copied at the moment of arrival because the car drives on afterwards. Any
        // stop point that is not a PitStop counts as a finish, hence the expected count of one.
        car.OnStopPointReached.Add(p =>
        {
            if (p is PitStop) arrivals.Add((car.Position, car.PitStopLastZone!.Position, car.CurrentSpeed));
            else finishes++;
        }, car);
        float worstLaneError = 0f;
        bool finished = _f.RunUntil(() =>
        {
            // Until the first pit: leaving a bay the car merges back into its lane.
            if (arrivals.Count == 0 && car.MoveState == MoveState.DefaultSplineFollow && car.EndSpeed > 5f)
                worstLaneError = MathF.Max(worstLaneError, MathF.Abs(car.SplineOffsetCurrent.X - lane));
            return car.FinishedRace;
        }, 240f);

        Assert.True(finished, $"the car stopped at {car.DistanceFromRaceStart:0} of {road.RaceTotalLength:0}");
        Assert.Equal(2, driver.PitStopsVisited);
        Assert.Equal(2, arrivals.Count);
        // The driver takes the car into the prepare round at once: speed exactly 0 in the bay.
        Assert.All(arrivals, a => Assert.Equal(0f, a.Speed));
        foreach (var (at, bay, _) in arrivals)
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(bay.X, bay.Z)) < 1.5f, $"stopped {at} away from its bay {bay}");
        Assert.True(worstLaneError < 0.6f, $"the car strayed {worstLaneError:0.00} from its lane");
        Assert.Equal(1, finishes);
        Assert.NotNull(driver.PassedFinish);
        Assert.Equal(RoadStopPointTypes.Finish, road.SpawnStopPointsInfo[^1].StopPointType);
        // The finish may register up to 3 units before the end of the road or 1 past it, which
        // leaves room for the distance covered in a frame.
        Assert.InRange(car.DistanceFromRaceStart, road.RaceTotalLength - 3f, road.RaceTotalLength + 1f);

        // Passing the finish does not halt the car at once: the speed factor first has to fall to
        // 0, within 3 s, and only then is the resting position taken.
        Assert.True(_f.RunUntil(() => car.StopPointSpeedCoef == 0f, 3f));
        var restAt = car.Position;
        _f.Run(1f);
        Assert.True(Vector3.Distance(restAt, car.Position) < 0.01f, "the car still moves after braking");
        Assert.Empty(_f.Log.Of(LogLevel.Error));
    }
}
