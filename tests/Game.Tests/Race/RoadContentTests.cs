/*
 * Checks which road, car and skill data the content loader refuses, and how skill records behave
 * once loaded. Content is written as JSON text inside the tests, so each mistake stands beside the
 * error it should cause. Loading gathers errors into one ContentLoadException, and the tests look
 * them up by field path. The last test covers a mistake that depends on the built road and so
 * appears in the log instead of as an exception.
 */
using Engine;
using Engine.Content;
using Engine.Diagnostics;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class RoadContentTests
{
    /// <summary>
    /// Runs once before the first test of the class, because the loader has to know the asset types
    /// named in the JSON.
    /// </summary>
    static RoadContentTests() => GameContent.Register();

    /// <summary>
    /// Wraps the fields in a library with one asset, "A", and returns the exception that loading
    /// must throw. In this kind of string, doubled braces insert a value and single ones are plain
    /// JSON.
    /// </summary>
    static ContentLoadException Fails(string type, string fields) =>
        Assert.Throws<ContentLoadException>(() =>
            ContentLibrary.FromTexts(new ContentText("road.json", $$"""{ "assets": [ { "id": "A", "type": "{{type}}", {{fields}} } ] }""")));

    [Theory]
    [InlineData("RoadSegmentSO", """ "Points": [[0,0,0],[0,0,100]], "StopPoints": [ { "DistanceOffsetFromStart": 10 } ] """, "StopPoints[0].DistanceOffsetFromStart", "must be from 25 to 60")]
    [InlineData("RoadSegmentSO", """ "Points": [[0,0,0],[0,0,100]], "StopPoints": [ { "DistanceOffsetFromStart": 70 } ] """, "StopPoints[0].DistanceOffsetFromStart", "must be from 25 to 60")]
    [InlineData("RoadSegmentSO", """ "Points": [[0,0,5],[0,0,100]] """, "Points", "must start at the origin")]
    [InlineData("LevelEnvironmentSO", """ "RoadLinesCount": 4 """, "RoadLinesCount", "must be odd and at least 3")]
    [InlineData("LevelEnvironmentSO", """ "SpawnPositionsCar": [false] """, "SpawnPositionsCar", "must mark at least one start slot")]
    [InlineData("CarSO", """ "_uniqueKey": "x", "BaseParameters": { "Armor": 100, "Speed": 0, "Control": 1 } """, "BaseParameters.Speed", "must be above 0")]
    [InlineData("CarSO", """ "_uniqueKey": "x", "BaseParameters": { "Armor": 100, "Speed": 10, "Control": 1 } """, "BaseParameters.AccelerationUp", "is missing")]
    [InlineData("ActiveSkillSO", """ "Type": "Bomb" """, "Config", "must hold the skill's numbers")]
    [InlineData("ActiveSkillSO", """ "Config": { "type": "GunSkillData", "ReloadDuration": -1 } """, "Config.ReloadDuration", "must be at least 0")]
    public void Road_and_car_authoring_mistakes_are_reported_at_load_naming_the_field(string type, string fields, string field, string message)
    {
        var failure = Fails(type, fields);
        // One asset can have several errors, so the wanted one is picked by its path. If that
        // field was not reported, First throws and the test fails.
        var error = failure.Errors.First(e => e.FieldPath == field);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_road_whose_templates_never_reach_a_finish_is_refused_at_load()
    {
        // The only stop point is of type "Pit", and the other segment has none, so there is
        // nowhere to put a finish.
        var failure = Assert.Throws<ContentLoadException>(() => ContentLibrary.FromTexts(new ContentText("road.json", """
            { "assets": [
              { "id": "S", "type": "RoadSegmentSO", "Points": [[0,0,0],[0,0,100]], "StopPoints": [ { "DistanceOffsetFromStart": 30, "Type": "Pit" } ] },
              { "id": "N", "type": "RoadSegmentSO", "Points": [[0,0,0],[0,0,100]] },
              { "id": "Shared", "type": "LevelEnvironmentSharedSO" },
              { "id": "A", "type": "LevelEnvironmentSO", "Shared": "Shared", "RoadSegments": ["S", "N"], "TotalPitStopPoints": 1 }
            ] }
            """)));
        Assert.Contains(failure.Errors, e => e.AssetId == "A" && e.FieldPath == "RoadSegments" && e.Message.Contains("cannot be planned"));
        // Stop points decided by position make the same road plannable.
        var road = new List<RoadSpawnStopPointInfo>();
        var s = new RoadSegmentSO { Points = { System.Numerics.Vector3.Zero, new(0, 0, 100) }, StopPoints = { new RoadStopPoint { DistanceOffsetFromStart = 30 } } };
        // Here the stop point carries no explicit type, so the same point can serve as start, pit
        // stop or finish depending on when it comes up.
        Assert.True(LevelEnvironment.PlanRace([s, new RoadSegmentSO { Points = { System.Numerics.Vector3.Zero, new(0, 0, 100) } }], 150f, 0f, 1, road, out float length));
        // One entry for the pit stop and one for the finish. The length checked next, 800, equals
        // eight segments of 100.
        Assert.Equal(2, road.Count);
        Assert.Equal(800f, length, 1);
    }

    [Fact]
    public void Skill_records_keep_their_kind_give_their_power_and_copy_member_wise()
    {
        GameContent.Load();
        var bomb = GameContent.Library.All<ActiveSkillSO>().First(s => s.Config is BombSkillData);
        Assert.Equal(bomb.Config!.Cast<BombSkillData>().Damage, bomb.GetPower());
        var copy = bomb.Config!.Clone().Cast<BombSkillData>();
        float damage = copy.Damage;
        // Changing the clone must not reach the record in the library, which other tests and cars
        // read too.
        copy.Damage = damage + 30f;
        Assert.Equal(damage, bomb.Config.Cast<BombSkillData>().Damage);
        // Asking for the wrong kind throws instead of returning null, so callers must know the
        // kind or check it first.
        Assert.Throws<InvalidCastException>(() => bomb.Config.Cast<NitroSkillData>());
        // Without any content, a nitro record gives 1.5, while oil and gun records report no
        // power.
        Assert.Equal((1.5f, 0f, 0f), (new NitroSkillData().GetPower(), new OilSpawnSkillData().GetPower(), new GunSkillData().GetPower()));
        Assert.Equal(ActiveSkillTypes.Nitro, new ActiveSkillSO().Type);
    }

    [Fact]
    public void A_pit_stop_with_fewer_bays_than_cars_is_reported_when_the_road_is_built()
    {
        using var f = new RaceFixture();
        // The build is meant to log an error here, so the host is told before the road is made.
        f.Host.Host.ExpectErrors();
        var few = new StopPointSO { Name = "Tiny pit", Kind = StopPointKinds.PitStop, Bays = { System.Numerics.Vector3.Zero } };
        f.Road(r =>
        {
            // One bay against two marked start slots is the smallest mismatch that triggers the
            // report.
            r._pitStopPrefab = few;
            r._spawnPositionsCar = [true, true];
        });
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("has 1 bays for 2 cars"));
        // Drops the expected error before the fixture is disposed at the end of the method.
        f.Log.Clear();
    }
}
