/*
 * Checks how LevelEnvironment plans a race from road segment templates and how it lays out the
 * start grid. The planning tests set the plan fields by hand through Plan, run InitRaceInfo, and
 * compare the stop points as one line of text from Describe. Another test feeds in the
 * environments listed in RoadContent, so a content change can fail here without any code change.
 * xUnit builds a new instance for each case, so every case gets its own RaceFixture, which Dispose
 * releases.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class RoadPlanTests : IDisposable
{
    readonly RaceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The fields must be set before InitRaceInfo, because that call builds the plan from them.
    /// </summary>
    LevelEnvironment Plan(RoadSegmentSO[] templates, float stage, int pits)
    {
        var road = new SceneObject("Road").AddComponent<LevelEnvironment>();
        road._roadSegments = templates;
        road._spawnStopPointIfStageSumLength = stage;
        road._totalPitStopPoints = pits;
        road.InitRaceInfo();
        return road;
    }

    /// <summary>
    /// Gives each stop as type@segment:distance with distances rounded to whole units, then the
    /// total race length after the bar.
    /// </summary>
    static string Describe(LevelEnvironment road) =>
        string.Join(" ", road.SpawnStopPointsInfo.Select(i => $"{i.StopPointType}@{i.SegmentIndex}:{i.DistanceFromRaceStart:0}")) + $" | {road.RaceTotalLength:0}";

    /// <summary>
    /// Columns are template lengths, stop offsets, stage length, pit count and the expected text.
    /// In the last row one pass of the templates is 300 + 200 + 400 = 900 long, so segment 3 starts
    /// the second pass at 900 and segment 6 the third at 1800.
    /// </summary>
    public static TheoryData<float[], float[], float, int, string> Plans => new()
    {
        // Templates of 500 with a stop point at 250: the first pit on segment 2 at 1000 from the start line.
        { [500, 500], [250, 250], 1080, 3, "Pit@2:1000 Pit@4:2000 Pit@6:3000 Finish@8:4000 | 4000" },
        { [500, 500], [250, 250], 1080, 0, "Finish@2:1000 | 1000" },
        // A template without a stop point adds its length and changes nothing else.
        { [300, 200, 400], [50, -1, 100], 500, 1, "Pit@3:900 Finish@6:1800 | 1800" },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void The_plan_places_each_stop_point_at_the_first_segment_far_enough_from_the_last(float[] lengths, float[] stops, float stage, int pits, string expected)
    {
        // A float array cannot hold null, so a negative offset stands for a template without a
        // stop point.
        var templates = lengths.Select((l, i) => RaceFixture.Straight("T" + i, l, stops[i] < 0 ? null : stops[i])).ToArray();
        var road = Plan(templates, stage, pits);
        Assert.True(road.IsPlanComplete);
        Assert.Equal(expected, Describe(road));
        // Pit indices start at zero, so index pits is one past the last; null there proves no
        // extra pit was planned, also when pits is 0.
        Assert.Null(road.GetRaceStopPointInfo(RoadStopPointTypes.Pit, pits));
        Assert.Equal(RoadStopPointTypes.Finish, road.GetRaceStopPointInfo(RoadStopPointTypes.Finish, 0)!.StopPointType);
    }

    [Fact]
    public void Templates_without_stop_points_end_the_plan_as_an_error_after_the_cap_instead_of_hanging()
    {
        _f.Host.Host.ExpectErrors();
        // No template offers a stop point, so no pit or finish can ever be placed; returning at
        // all is part of what is tested.
        var road = Plan([RaceFixture.Straight("A", 200, null), RaceFixture.Straight("B", 200, null)], 300, 3);
        Assert.False(road.IsPlanComplete);
        Assert.Contains(_f.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be planned"));
        _f.Log.Clear();
    }

    [Fact]
    public void Every_authored_environment_plans_a_whole_race_with_bays_for_its_whole_grid()
    {
        foreach (var name in RoadContent.Environments)
        {
            var settings = Engine.Content.ContentLibrary.Current.Get<LevelEnvironmentSO>(RoadContent.EnvironmentAssetId(name));
            var road = new SceneObject("Road").AddComponent<LevelEnvironment>();
            road.Apply(settings);
            road.InitRaceInfo();
            Assert.True(road.IsPlanComplete, name);
            Assert.Equal(settings.TotalPitStopPoints, road.SpawnStopPointsInfo.Count(i => i.StopPointType == RoadStopPointTypes.Pit));
            // Every car on the grid needs a bay of its own, so adding a start slot to an
            // environment may require another bay too.
            Assert.True(settings.PitStop!.Bays.Count >= road.GetTargetCarsCount(), name);
            // An odd count gives the road a middle lane, with equally many lanes on each side.
            Assert.True(settings.RoadLinesCount >= 3 && settings.RoadLinesCount % 2 == 1);
            foreach (var segment in settings.RoadSegments)
                foreach (var stop in segment.StopPoints)
                {
                    // Both bounds are inclusive and keep a stop point away from either end of its
                    // segment.
                    Assert.InRange(stop.DistanceOffsetFromStart, RoadSegmentSO.STOP_POINT_MIN_OFFSET, segment.Length - RoadSegmentSO.STOP_POINT_END_CLEARANCE);
                    Assert.Equal(RoadStopPointTypes.StartPitOrFinish, stop.Type);
                }
        }
    }

    [Fact]
    public void The_start_grid_puts_slots_in_lanes_row_by_row_behind_the_line()
    {
        // Three of eight slots are filled: 0, 2 and 7. With five lanes a row, slot 7 is 7 - 5 = 2,
        // the middle lane of the second row.
        var road = _f.Road(r => r._spawnPositionsCar = [true, false, true, false, false, false, false, true]);
        Assert.Equal([-3.5f, -1.75f, 0f, 1.75f, 3.5f], Enumerable.Range(0, 5).Select(road.GetLineOffsetX));
        Assert.Equal(3, road.GetTargetCarsCount());
        // Car numbers map to the filled slots in order; car 3 does not exist and falls back to
        // slot 0.
        Assert.Equal((0, 2, 7, 0), (road.GetPositionIndexToSpawnCar(0), road.GetPositionIndexToSpawnCar(1), road.GetPositionIndexToSpawnCar(2), road.GetPositionIndexToSpawnCar(3)));
        Assert.True(road.NeedSpawnCar(7));
        // Slot 8 lies past the end of the array and counts as empty instead of throwing.
        Assert.False(road.NeedSpawnCar(8));

        var car = RoadSceneParts.Car(RaceFixture.Model(), road, 7);
        // Slot 7: middle lane of the second row, 1 + 1.5 behind the line.
        Assert.Equal(0f, car.SplineOffsetCurrent.X, 3);
        Assert.Equal(-2.5f, car.DistanceFromRaceStart, 1);
    }
}
