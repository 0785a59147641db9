/*
 * Exercises the smaller spline and trigger components in a running scene, without the full level
 * environment or car controller. Each test assembles its objects by hand, steps the fixture for a
 * fixed time and then checks positions, segment state or log entries. The expected ranges follow
 * from speed multiplied by time, so changing a speed, length or duration means working them out
 * again.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class PrototypeTests : IDisposable
{
    readonly RaceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_follower_walks_an_endless_chain_of_segments_and_the_connector_drops_the_old_ones()
    {
        // A null stop distance gives a segment without stop points.
        var template = RaceFixture.Straight("Chain", 60, null);
        var connector = new SceneObject("Connector").AddComponent<SplinesConnector>();
        connector._segmentPrefab = template;
        var follower = new SceneObject("Follower");
        follower.Transform.Position = new Vector3(0f, 0f, 1f);
        follower.AddComponent<Body>().UsesGravity = false;
        var follow = follower.AddComponent<SplineFollowCustom>();
        // At 20 a second, 12 seconds cover at most about 240. Passing 200 puts the follower in the
        // fourth segment of 60.
        follow._moveSpeed = 20f;
        _f.Run(12f);
        Assert.True(follower.Transform.Position.Z > 200f, $"the follower got to {follower.Transform.Position.Z}");
        Assert.InRange(follower.Transform.Position.X, -0.5f, 0.5f);
        // Dropped segments stay in the list and are only deactivated, so the count keeps growing
        // and index 0 is still readable.
        Assert.True(connector.RoadSegments.Count >= 5);
        Assert.False(connector.RoadSegments[0].SceneObject.ActiveSelf);
        Assert.Same(connector._curRoad, follow.ActiveRoadSegment);
    }

    [Fact]
    public void Two_sliding_triggers_report_their_meeting_once_and_the_stand_in_vehicle_is_steered_along_its_road()
    {
        // Each box ends where the other began: A goes from -6 to 2 and B from 2 to -6, so they
        // cross halfway.
        foreach (var (name, x, dx) in new[] { ("A", -6f, 8f), ("B", 2f, -8f) })
        {
            var obj = new SceneObject(name);
            // Kept inactive until the body, shape and offset are in place, so TriggerTest does not
            // start with half its set-up.
            obj.SetActive(false);
            obj.Transform.Position = new Vector3(x, 0f, 50f);
            obj.AddComponent<Body>().IsKinematic = true;
            var box = obj.AddComponent<BoxShape>();
            box.IsTrigger = true;
            box.Size = Vector3.One;
            obj.AddComponent<TriggerTest>()._moveOffset = new Vector3(dx, 0f, 0f);
            obj.SetActive(true);
        }

        var segment = RaceFixture.Straight("Drive", 300, null).Template.Instantiate().GetComponent<RoadSegment>()!;
        // The segment is instantiated directly and not taken from a pool, so this call is made by
        // hand before its spline is used.
        segment.OnReused();
        var vehicle = new SceneObject("Vehicle");
        var dev = vehicle.AddComponent<DevVehicle>();
        var wheel = new SceneObject("Wheel", vehicle.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var front = wheel.AddComponent<DevVehicleWheel>();
        front.Steers = true;
        dev._wheels = [front];
        var projector = vehicle.AddComponent<SplineProjector>();
        projector.ProjectTarget = new SceneObject("Aim", vehicle.Transform).Transform;
        var driver = vehicle.AddComponent<SplineSteeringCarDriver>();
        driver._projector = projector;
        var spawn = new SceneObject("Spawn");
        // Starts 2 to the side of the road's centre line. Ending within 1 of it shows that the
        // vehicle was steered back.
        spawn.Transform.Position = new Vector3(2f, 0f, 5f);
        driver.Setup(segment.Spline, spawn.Transform);
        driver.StartRace(0.6f, 0f);
        // The aim point's distance grows from 3 to 10 as the first StartRace value goes from 0.3
        // to 1. For 0.6 that is 3 + 7 * 0.3 / 0.7 = 6.
        Assert.Equal(3f + 7f * (0.6f - 0.3f) / 0.7f, projector.ProjectTarget.LocalPosition.Z, 3);

        _f.Run(6f);
        // They meet once a pass (8 units at 5 a second, then back at once): each meeting is told by one side only.
        var meetings = _f.Log.Entries.Where(e => e.Message is "A enter" or "B enter").Select(e => e.Message).ToList();
        // A pass takes 8 / 5 = 1.6 seconds, so 6 seconds hold three full passes and part of a
        // fourth.
        Assert.InRange(meetings.Count, 3, 4);
        Assert.Single(meetings.Distinct());
        Assert.True(vehicle.Transform.Position.Z > 40f);
        Assert.InRange(vehicle.Transform.Position.X, -1f, 1f);
    }
}
