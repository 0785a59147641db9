/*
 * Checks when trigger pairs enter, stay and exit. The constructor places one static trigger zone
 * with a Recorder, and each test adds a kinematic car with the zone's log as the main evidence.
 * One test drives the car through step by step, one ends the overlap in six different ways, and
 * one switches the zone off and on around a resting car.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTest
{
    /// <summary>Drives its kinematic body forward by a fixed move every physics step.</summary>
    sealed class Driver : Component
    {
        public Vector3 MovePerStep;

        /// <summary>
        /// Needs a Body on the same object by the first physics step. The target is absolute, so
        /// the move is added to the current position each time.
        /// </summary>
        protected internal override void EveryPhysicsStep() => GetComponent<Body>()!.MoveTo(Transform.Position + MovePerStep);
    }

    readonly BoxShape _zone;
    readonly Recorder _zoneLog;

    public TriggerTests()
    {
        _zone = Box("zone", new Vector3(0, 0, 10), new Vector3(4, 2, 2), trigger: true);
        _zoneLog = _zone.SceneObject.AddComponent<Recorder>();
    }

    [Fact]
    public void A_kinematic_car_crossing_a_trigger_enters_and_exits_once_in_the_steps_it_starts_and_stops_overlapping()
    {
        var car = Box("car", Vector3.Zero, new Vector3(1, 1, 2));
        Kinematic(car);
        var carLog = car.SceneObject.AddComponent<Recorder>();
        // A quarter is exact in binary, so the positions add up without rounding and can be
        // compared exactly below.
        car.SceneObject.AddComponent<Driver>().MovePerStep = new Vector3(0, 0, 0.25f);

        var changes = new List<float>();
        for (int i = 0; i < 80; i++)
        {
            // The log grows only on an enter or exit, so a changed count marks the step in which
            // one happened.
            int before = _zoneLog.Log.Count;
            Host.Step();
            if (_zoneLog.Log.Count != before) changes.Add(car.Transform.Position.Z);
        }

        Assert.Equal(new[] { "trigger enter car", "trigger exit car" }, _zoneLog.Log);
        Assert.Equal(new[] { "trigger enter zone", "trigger exit zone" }, carLog.Log);
        // The car (2 long) overlaps the zone (2 long, at 10) while its centre is between 8 and 12.
        Assert.Equal(new[] { 8.25f, 12f }, changes);
        // The car overlaps at 8.25, 8.5 and so on up to 11.75, which is 15 steps. The first
        // reports the enter and the other 14 are stays. At 8 and 12 the faces only touch, which is
        // no overlap.
        Assert.Equal(14, _zoneLog.Stays);
    }

    public enum Ending
    {
        DestroyCar,
        DestroyCarCollider,
        DeactivateCar,
        DisableZoneCollider,
        DestroyZone,
        MoveCarAway,
    }

    /// <summary>
    /// The side that remains hears the exit. An object that is destroyed or deactivated does not,
    /// so its log ends with the enter; losing only a collider leaves the Recorder active, and both
    /// sides hear it.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyCar, "trigger enter car|trigger exit car", "trigger enter zone")]
    [InlineData(Ending.DestroyCarCollider, "trigger enter car|trigger exit car", "trigger enter zone|trigger exit zone")]
    [InlineData(Ending.DeactivateCar, "trigger enter car|trigger exit car", "trigger enter zone")]
    [InlineData(Ending.DisableZoneCollider, "trigger enter car|trigger exit car", "trigger enter zone|trigger exit zone")]
    [InlineData(Ending.DestroyZone, "trigger enter car", "trigger enter zone|trigger exit zone")]
    [InlineData(Ending.MoveCarAway, "trigger enter car|trigger exit car", "trigger enter zone|trigger exit zone")]
    public void A_trigger_pair_exits_once_when_either_side_goes(Ending ending, string zoneExpected, string carExpected)
    {
        var car = Box("car", new Vector3(0, 0, 10), Vector3.One);
        Kinematic(car);
        var carLog = car.SceneObject.AddComponent<Recorder>();
        // Lets the enter arrive first, as there is no exit to report for a pair that never met.
        Host.Step(2);

        switch (ending)
        {
            case Ending.DestroyCar: car.SceneObject.Destroy(); break;
            case Ending.DestroyCarCollider: car.Destroy(); break;
            case Ending.DeactivateCar: car.SceneObject.SetActive(false); break;
            case Ending.DisableZoneCollider: _zone.Enabled = false; break;
            case Ending.DestroyZone: _zone.SceneObject.Destroy(); break;
            case Ending.MoveCarAway: car.Transform.Position = new Vector3(0, 0, 30); break;
        }
        // Runs past the first step after the change, so that a repeated exit would show up in the
        // logs.
        Host.Step(3);

        Assert.Equal(zoneExpected, string.Join("|", _zoneLog.Log));
        Assert.Equal(carExpected, string.Join("|", carLog.Log));
    }

    [Fact]
    public void A_trigger_switched_off_and_on_again_reports_a_new_crossing()
    {
        var car = Box("car", new Vector3(0, 0, 10), Vector3.One);
        Kinematic(car);
        Host.Step(2);
        // The car does not move in this test, so the exit and the second enter come from the
        // switch alone.
        _zone.Enabled = false;
        Host.Step(2);
        _zone.Enabled = true;
        Host.Step(2);

        Assert.Equal(new[] { "trigger enter car", "trigger exit car", "trigger enter car" }, _zoneLog.Log);
    }
}
