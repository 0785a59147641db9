/*
 * Checks how a road is planned, built and recycled while cars drive along it, and how cars behave
 * at pit stops, at the finish and at the road's end. Most tests replace a few road values in the
 * fixture's callback, which runs before Init plans the road, then put a car on it and step until a
 * condition holds. Straight templates with round lengths make the expected distances easy to
 * compute. The last two tests skip the driving and call the segment, finish or pit directly.
 */
using System.Numerics;
using Engine;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class RoadBuildTests : IDisposable
{
    readonly RaceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The list keeps one entry per segment number, and entries given back to the pool become null,
    /// so Count alone would include the released ones.
    /// </summary>
    static int Placed(LevelEnvironment road) => road.CreatedRoadSegments.Count(s => s is not null);

    [Fact]
    public void Segments_are_placed_one_ahead_of_the_leader_joined_end_to_start_and_reused_from_the_pool_behind_the_last_car()
    {
        // A road that never reaches its finish, so that it goes on for the whole test (its plan reports that).
        _f.Host.Host.ExpectErrors();
        var road = _f.Road(r =>
        {
            r._spawnPositionsCar = [false, false, true];
            r._roadSegments = [RaceFixture.Straight("A", 120, 40), RaceFixture.Straight("B", 90, null)];
            // The stage length needed for a stop point is far beyond what this test drives, so no
            // finish comes up.
            r._spawnStopPointIfStageSumLength = 100000f;
            r._totalPitStopPoints = 0;
        });
        // Right after the build there is the starting segment and one ahead of it.
        Assert.Equal(2, road.CreatedRoadSegments.Count);
        var first = road.CreatedRoadSegments[0]!;
        var second = road.CreatedRoadSegments[1]!;
        Assert.True(Vector3.Distance(first.Spline.Evaluate(1.0).Position, second.Spline.Evaluate(0.0).Position) < 0.001f);

        var car = RoadSceneParts.Car(RaceFixture.Model(), road, 2);
        car.ContinueRace();
        // Collects distinct objects over the whole drive. Without reuse it would grow by one per
        // segment.
        var seen = new HashSet<SceneObject>();
        int maxPlaced = 0;
        Assert.True(_f.RunUntil(() =>
        {
            foreach (var s in road.CreatedRoadSegments) if (s is not null) seen.Add(s.SceneObject);
            maxPlaced = Math.Max(maxPlaced, Placed(road));
            // Index 9 is the tenth segment, late enough for early ones to have been released and
            // used again.
            return car.ActiveSegmentIndex >= 9;
        }, 120f));

        // The car's segment, the one before it and the one ahead; older ones went back to their pool and came again.
        Assert.InRange(maxPlaced, 2, 4);
        Assert.True(seen.Count <= 6, $"{seen.Count} segment objects for 10 segments");
        // Released entries are emptied and not removed, so an index still equals the segment's
        // number.
        Assert.Null(road.CreatedRoadSegments[0]);
        Assert.Equal(car.ActiveSegmentIndex - 1, road.FirstActiveRoadIndex);
        var active = car.ActiveRoadSegment!;
        var prev = road.CreatedRoadSegments[car.ActiveSegmentIndex - 1]!;
        // A reused segment's spline follows its new pose.
        Assert.True(Vector3.Distance(prev.Spline.Evaluate(1.0).Position, active.Spline.Evaluate(0.0).Position) < 0.001f);
        // Adds up the lengths behind the car. For index 9 that is five of 120 and four of 90, or
        // 960. Race distance counts from the start's stop point, 40 into the first segment, hence
        // the 40 taken off below.
        float expected = 0f;
        for (int i = 0; i < car.ActiveSegmentIndex; i++) expected += i % 2 == 0 ? 120f : 90f;
        Assert.Equal(expected + car.DistanceFromActiveSegmentStart - 40f, car.DistanceFromRaceStart, 1);
    }

    [Fact]
    public void The_planned_pit_stop_and_finish_are_made_with_the_road_and_placed_mid_race_where_cars_stop_at_them()
    {
        var road = _f.Road(r =>
        {
            r._spawnPositionsCar = [false, false, true];
            r._roadSegments = [RaceFixture.Straight("A", 100, 40), RaceFixture.Straight("B", 100, null), RaceFixture.Straight("P", 100, 50)];
            r._spawnStopPointIfStageSumLength = 150f;
            r._totalPitStopPoints = 1;
        });
        // Made at set-up, waiting unseen under the road: one pit stop and one finish.
        var made = new List<SceneObject>();
        // Snapshots the road's children before any driving, so the pit found here is known to come
        // from set-up.
        for (int i = 0; i < road.Transform.ChildCount; i++) made.Add(road.Transform.GetChild(i).SceneObject);
        Assert.Single(made, o => o.GetComponent<PitStop>() is not null && !o.ActiveSelf);
        Assert.Single(made, o => o.GetComponent<Finish>() is not null && !o.ActiveSelf);
        var pitObject = made.Single(o => o.GetComponent<PitStop>() is not null);

        var car = RoadSceneParts.Car(RaceFixture.Model(), road, 2);
        car.ContinueRace();
        Assert.True(_f.RunUntil(() => car.MoveState == MoveState.PitStopArrive, 60f));
        // With one pit stop planned, the first entry is the pit and the finish follows it.
        var pitNumber = road.SpawnStopPointsInfo[0].SegmentIndex;
        var point = road.CreatedRoadSegments[pitNumber]!.GetRoadStopPoint(0)!;
        // The object waiting since set-up is the one placed, not a new one made in mid-race.
        Assert.Same(pitObject, point.StopPointInstance);
        Assert.True(pitObject.ActiveInHierarchy);
        var pit = pitObject.GetComponent<PitStop>()!;
        Assert.Equal(pitNumber, pit.RoadSegmentIndex);
        // The model keeps the point's place; the trigger lies its lead before it along the road.
        Assert.True(Vector3.Distance(point.SplineSample.Position, pit._view!.Position) < 0.01f);
        Assert.Equal(pit._linePositionOffset, Vector3.Distance(point.SplineSample.Position, pit.Transform.Position), 1);
        // The arriving car was given the first bay.
        Assert.Equal(0, pit.IndexOf(car.PitStopLastZone!));
    }

    [Fact]
    public void At_the_end_of_the_last_segment_the_car_keeps_its_segment_and_distance_and_does_not_turn_round()
    {
        var road = _f.Road(r =>
        {
            r._spawnPositionsCar = [false, false, true];
            r._roadSegments = [RaceFixture.Straight("A", 100, 40), RaceFixture.Straight("F", 100, 30)];
            // A threshold of 50 and no pit stops make the second segment hold the finish, so the
            // road ends there.
            r._spawnStopPointIfStageSumLength = 50f;
            r._totalPitStopPoints = 0;
        });
        var car = RoadSceneParts.Car(RaceFixture.Model(), road, 2);
        car.ContinueRace();
        // Drive past the finish without braking, to the end of the last segment.
        car.OnStopPointReached.Add(_ => car.ChangeMoveState(MoveState.DefaultSplineFollow), car);
        Assert.True(_f.RunUntil(() => car.FinishedRace, 30f));
        // Gives the car time to cover the 70 left between the finish point and the road's end.
        _f.Run(8f);
        Assert.Equal(1, car.ActiveSegmentIndex);
        Assert.Equal(2, road.CreatedRoadSegments.Count);
        // The road is 200 long and distance starts at 40, so its end is at 160. The car must get
        // close to that and not count on past it.
        Assert.InRange(car.DistanceFromRaceStart, 155f, 160.5f);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.99f, "the car turned round");
    }

    [Theory]
    [InlineData(27f, true)]
    [InlineData(34.9f, true)]
    [InlineData(25f, false)]
    [InlineData(35f, false)]
    [InlineData(60f, false)]
    public void No_prop_position_lies_strictly_within_the_radius_of_a_created_stop_point(float offset, bool refused)
    {
        var road = _f.Road(r => r._spawnPositionsCar = [true]);
        var segment = road.CreatedRoadSegments[1]!;
        // Removes the stop points the build made, so the one at 30 is the only one that can refuse
        // a position.
        segment.ClearCreatedStopPoints();
        segment.AddCreatedStopPoint(new RoadStopPoint { DistanceOffsetFromStart = 30f });
        // With a radius of 5 around 30, offsets between 25 and 35 are refused. The two limits
        // themselves are allowed, and a refusal is returned as a default sample.
        var sample = segment.GetSplineSampleOutOfStopPoint(offset, 5f);
        Assert.Equal(refused, sample == default);
        if (!refused) Assert.Equal(offset / segment.GetLength(), sample.Percent, 4);
    }

    [Fact]
    public void Finish_counts_a_car_once_and_a_pit_with_one_bay_takes_only_the_first_car()
    {
        var road = _f.Road(r => r._spawnPositionsCar = [true, true]);
        var a = RoadSceneParts.Car(RaceFixture.Model(), road, 0);
        var b = RoadSceneParts.Car(RaceFixture.Model("coupe"), road, 1);
        int finishes = 0;
        CarController.OnFinishedRace.Add(_ => finishes++, a);
        var finish = new SceneObject("Finish").AddComponent<Finish>();
        finish.OnTriggered(a);
        // A car can touch the trigger again, but it must finish only once.
        finish.OnTriggered(a);
        Assert.Equal(1, finishes);
        Assert.Equal(MoveState.FinishedRaceStopping, a.MoveState);

        var pitObject = new SceneObject("Pit");
        // The bays are assigned while the object is inactive, so the pit wakes up with them
        // already set.
        pitObject.SetActive(false);
        var pit = pitObject.AddComponent<PitStop>();
        pit._pitStopZones = [new SceneObject("Bay").Transform];
        pitObject.SetActive(true);
        pit.OnTriggered(b);
        var other = RoadSceneParts.Car(RaceFixture.Model("van"), road, 0);
        // The only bay is held by b, so this car gets no zone and simply drives on.
        pit.OnTriggered(other);
        Assert.Equal(MoveState.PitStopArrive, b.MoveState);
        Assert.Equal(MoveState.DefaultSplineFollow, other.MoveState);
        Assert.Null(other.PitStopLastZone);
        // A repeated trigger from the car already inside must leave it in its bay.
        pit.OnTriggered(b);
        Assert.Equal(0, pit.IndexOf(b.PitStopLastZone!));
        // Leaving frees the bay for the next car, and b's departure does not count as the
        // player's.
        b.LeaveCarStopPoint();
        Assert.Same(pit._pitStopZones[0], pit.GetFreePitStopZone(false));
        Assert.False(pit.IsPlayerAlreadyLeftZone);
    }
}
