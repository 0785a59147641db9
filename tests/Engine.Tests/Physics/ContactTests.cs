/*
 * Tests contacts between solid colliders: which events each side receives, what they carry, and
 * where bodies end up after the solver has worked on them. Recorder components log the events as
 * text and keep the enter data, while Pusher stands in for game code that overwrites a velocity on
 * each physics step. Objects have to be placed and given bodies before Host.Step advances the
 * simulation. Expected positions follow from half sizes, with about 0.01 of slack for the
 * penetration the solver tolerates.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class ContactTests : PhysicsTest
{
    /// <summary>Sets its body's velocity every physics step, as a car's driving code does.</summary>
    sealed class Pusher : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// Overwrites whatever velocity the solver left after the last contact, so the body keeps
        /// pressing against an obstacle.
        /// </summary>
        protected internal override void EveryPhysicsStep() => GetComponent<Body>()!.Velocity = Velocity;
    }

    [Fact]
    public void Two_dynamic_boxes_meet_with_the_other_collider_point_normal_and_relative_velocity_on_each_side()
    {
        var a = Box("a", new Vector3(-2, 0, 0), Vector3.One);
        var b = Box("b", new Vector3(2, 0, 0), Vector3.One);
        var bodyA = Dynamic(a, new Vector3(5, 0, 0));
        var bodyB = Dynamic(b, new Vector3(-5, 0, 0));
        var logA = a.SceneObject.AddComponent<Recorder>();
        var logB = b.SceneObject.AddComponent<Recorder>();
        Host.Step(30);

        Assert.Equal(new[] { "contact enter b" }, logA.Log);
        Assert.Equal(new[] { "contact enter a" }, logB.Log);
        var seenByA = logA.Entered[0];
        Assert.Same(b, seenByA.Other);
        Assert.Same(bodyB, seenByA.OtherBody);
        Assert.Same(a, seenByA.Self);
        // The normal points from the other collider towards the one receiving the event, so each
        // side sees the opposite sign.
        AssertNear(-Vector3.UnitX, seenByA.Normal);
        // Own velocity minus the other's: 5 - (-5) = 10. Both bodies are at rest after the
        // contact, so this has to be the speed from before the solver acted.
        AssertNear(new Vector3(10, 0, 0), seenByA.RelativeVelocity);
        Assert.Equal(0f, seenByA.Point.X, 2);
        var seenByB = logB.Entered[0];
        AssertNear(Vector3.UnitX, seenByB.Normal);
        AssertNear(new Vector3(-10, 0, 0), seenByB.RelativeVelocity);
        // Equal masses without bounce: both stop where they met, touching.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.98f);
        AssertNear(Vector3.Zero, bodyA.Velocity);
        // The faces start 3 apart and close at 10 per second. Of the 30 steps, 15 go by before
        // they meet and one reports the enter, which leaves 14 stays.
        AssertNear(Vector3.Zero, bodyB.Velocity);
        // They meet after 0.3 s (15 steps) and stay in touch.
        Assert.Equal(14, logA.Stays);
    }

    /// <summary>
    /// The settled place is the near wall face less half the box. For the thin wall that is 10 -
    /// 0.1 - 0.5 = 9.4; at 100 per second the box covers 2 units a step, more than wall and box
    /// together, so it would jump across if only end positions were tested.
    /// </summary>
    public static TheoryData<string, bool, Vector3, Vector3, float, Vector3> Resting => new()
    {
        // case, gravity, pushed at, wall centre, wall thickness, where the box must settle
        { "falls onto a floor", true, Vector3.Zero, new Vector3(0, -2, 0), 1f, new Vector3(0, -1, 0) },
        { "driven into a wall", false, new Vector3(5, 0, 0), new Vector3(3, 0, 0), 1f, new Vector3(2, 0, 0) },
        { "driven fast into a thin wall", false, new Vector3(100, 0, 0), new Vector3(10, 0, 0), 0.2f, new Vector3(9.4f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Resting))]
    public void A_dynamic_body_settles_against_a_static_wall_without_passing_or_jittering(string @case, bool gravity, Vector3 push,
        Vector3 wallCenter, float thickness, Vector3 settled)
    {
        var normal = gravity ? Vector3.UnitY : -Vector3.UnitX;
        // normal * normal is 1 on the normal's axis and 0 on the others, so just that axis
        // shrinks: 20 - (20 - 0.2) = 0.2.
        var wallSize = new Vector3(20) - normal * normal * (20 - thickness);
        var wall = Box("wall", wallCenter, Vector3.Abs(wallSize));
        var box = Box("box", Vector3.Zero, Vector3.One);
        Dynamic(box, gravity: gravity);
        if (push != Vector3.Zero) box.SceneObject.AddComponent<Pusher>().Velocity = push;
        var log = box.SceneObject.AddComponent<Recorder>();
        // Lets the box arrive and settle first; the 50 steps recorded after this must show no
        // movement.
        Host.Step(100);

        var positions = new List<Vector3>();
        for (int i = 0; i < 50; i++)
        {
            Host.Step();
            positions.Add(box.Transform.Position);
        }

        // A box that jittered off the wall and back would log an exit and another enter.
        Assert.Equal(new[] { "contact enter wall" }, log.Log);
        foreach (var p in positions)
        {
            // Settled within the small penetration the solver leaves alone, and never moving off.
            float along = Vector3.Dot(p - settled, normal);
            // Measured outwards from the wall: negative values are penetration, positive ones a
            // gap.
            Assert.InRange(along, -0.01f, 0.001f);
            Assert.True(Vector3.Distance(p, positions[0]) < 1e-4f, $"{@case}: drifted to {p}");
        }
        Assert.NotNull(wall);
    }

    /// <summary>
    /// Height includes the round ends: upright, the centre rests at half of it, 2 / 2 = 1. Lying
    /// along X or Z, it rests one radius above the floor, whose top is at 0.
    /// </summary>
    [Theory]
    [InlineData(CapsuleAxis.Y, 1f)]
    [InlineData(CapsuleAxis.X, 0.5f)]
    [InlineData(CapsuleAxis.Z, 0.5f)]
    public void A_falling_capsule_comes_to_rest_on_its_end_or_its_side(CapsuleAxis axis, float restingHeight)
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var capsule = Place("capsule", new Vector3(0, 3, 0)).AddComponent<CapsuleShape>();
        capsule.Axis = axis;
        capsule.Height = 2f;
        capsule.Radius = 0.5f;
        var body = Dynamic(capsule, gravity: true);
        var log = capsule.SceneObject.AddComponent<Recorder>();
        Host.Step(150);

        Assert.Equal(new[] { "contact enter floor" }, log.Log);
        AssertNear(Vector3.UnitY, log.Entered[0].Normal);
        Assert.Equal(0f, log.Entered[0].Point.Y, 2);
        Assert.InRange(capsule.Transform.Position.Y, restingHeight - 0.01f, restingHeight + 0.001f);
        AssertNear(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_contact_exits_once_on_both_sides_when_the_bodies_part()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.SceneObject.AddComponent<Recorder>();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        Dynamic(box, gravity: true);
        var boxLog = box.SceneObject.AddComponent<Recorder>();
        Host.Step(5);
        // A jump far off the floor ends the contact. In the 5 steps that follow the box falls only
        // about 0.06, so it can't land and log a second enter.
        box.Transform.Position = new Vector3(0, 5, 0);
        Host.Step(5);

        Assert.Equal(new[] { "contact enter box", "contact exit box" }, floorLog.Log);
        Assert.Equal(new[] { "contact enter floor", "contact exit floor" }, boxLog.Log);
    }

    [Fact]
    public void The_same_scene_plays_out_the_same_in_every_run()
    {
        var bodies = new List<Body>();
        // The callback runs on each boot and points bodies at the new list, so the final
        // comparison reads the second run.
        Scenes.Register("Pile-up", _ => bodies = BuildPileUp());
        Host.Boot("Pile-up");
        Host.Step(150);
        // ToList reads the positions now; a lazy query would read the first run's bodies only
        // after the second boot.
        var first = bodies.Select(b => b.Transform.Position).ToList();
        Host.Boot("Pile-up");
        Host.Step(150);

        // Compared without tolerance: the slightest change in the order of the solver's work could
        // show up here.
        Assert.Equal(first, bodies.Select(b => b.Transform.Position));
    }

    /// <summary>Boxes thrown into a walled corner and at each other.</summary>
    static List<Body> BuildPileUp()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("wall", new Vector3(3, 1, 0), new Vector3(1, 2, 20));
        var bodies = new List<Body>();
        for (int i = 0; i < 8; i++)
        {
            // Two rows of four, by remainder and integer division: box 5 is in column 1, row 1, at
            // (-1.9, 1.6, 1.5). Speeds rise with the index, so boxes catch up with those ahead and
            // collide.
            var box = Box($"box {i}", new Vector3(-3 + i % 4 * 1.1f, 0.5f + i / 4 * 1.1f, i * 0.3f), Vector3.One);
            box.Friction = 0.3f;
            bodies.Add(Dynamic(box, new Vector3(4 + i, 0, i % 3 - 1), gravity: true));
        }
        return bodies;
    }

    [Fact]
    public void A_collider_on_a_child_belongs_to_the_body_above_it()
    {
        // The car itself has no collider; its only shape is on the bumper child, one unit ahead.
        var car = Place("car", Vector3.Zero);
        var body = car.AddComponent<Body>();
        body.UsesGravity = false;
        var carLog = car.AddComponent<Recorder>();
        car.AddComponent<Pusher>().Velocity = new Vector3(0, 0, 5);
        var bumper = Place("bumper", new Vector3(0, 0, 1), car.Transform).AddComponent<BoxShape>();
        var bumperLog = bumper.SceneObject.AddComponent<Recorder>();
        var wall = Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        var wallLog = wall.SceneObject.AddComponent<Recorder>();

        // The link to the body holds before any step has run, and the ray below already finds the
        // collider.
        Assert.Same(body, bumper.AttachedBody);
        Assert.True(Physics.CastRay(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Same(bumper, hit.Collider);
        Assert.Same(body, hit.Body);
        Assert.Same(car.GetComponent<Pusher>(), hit.Collider.GetComponentInParent<Pusher>());

        Host.Step(50);
        Assert.Equal(new[] { "contact enter wall" }, carLog.Log);
        // The object with the body gets the event as well as the child, and Self tells it which of
        // its colliders touched.
        Assert.Same(bumper, carLog.Entered[0].Self);
        Assert.Equal(new[] { "contact enter wall" }, bumperLog.Log);
        Assert.Equal(new[] { "contact enter bumper" }, wallLog.Log);
        Assert.Same(body, wallLog.Entered[0].OtherBody);
        // The whole car stopped: the bumper's front face (car + 1.5) rests on the wall's back face at z 4.5.
        Assert.Equal(3f, car.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_out_of_its_way()
    {
        var plough = Box("plough", Vector3.Zero, new Vector3(2, 1, 1));
        Kinematic(plough);
        var crate = Box("crate", new Vector3(0, 0, 2), Vector3.One);
        Dynamic(crate);
        for (int i = 0; i < 20; i++)
        {
            // Each request starts from the current position, so one step must run between requests
            // for the moves to add up.
            plough.GetComponent<Body>()!.MoveTo(plough.Transform.Position + new Vector3(0, 0, 0.1f));
            Host.Step();
        }

        // The crate must not slow the plough, which covers the full 20 * 0.1. Its front face ends
        // at 2.5, so the crate's centre has to be near 3.
        Assert.Equal(2f, plough.Transform.Position.Z, 3);
        Assert.True(crate.Transform.Position.Z >= 2.99f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// The ball drops 2.5 before touching. Keeping 0.8 of the speed keeps 0.64 of the height, about
    /// 1.6, just above the 1.5 asked for.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.8f, 1.5f)]
    public void Bounciness_sends_a_falling_ball_back_up(float bounciness, float minimumRebound)
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Place("ball", new Vector3(0, 3, 0)).AddComponent<SphereShape>();
        ball.Bounciness = bounciness;
        Dynamic(ball, gravity: true);
        float lowest = float.MaxValue, highestAfter = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            float y = ball.Transform.Position.Y;
            // Heights count towards the rebound only once the ball has been near the floor;
            // otherwise the start of the fall would pass for a bounce.
            if (y < lowest) lowest = y;
            else if (lowest < 0.6f) highestAfter = MathF.Max(highestAfter, y);
        }

        Assert.InRange(lowest, 0.48f, 0.6f);
        Assert.True(highestAfter - 0.5f >= minimumRebound, $"rebounded to {highestAfter}");
        // Without bounciness the ball must stay down after landing, not merely rebound less.
        if (minimumRebound == 0f) Assert.True(highestAfter - lowest < 0.01f);
    }

    /// <summary>
    /// If the pair acts as 0.5, the box loses about 4.9 of speed per second and stops after roughly
    /// 1 s, well within the 2 s simulated. Without friction it slides 10 units, far from the end of
    /// the long floor.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.5f, 0f)]
    public void Friction_slows_a_box_sliding_on_a_floor(float friction, float speedAfter)
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 10)).Friction = friction;
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        box.Friction = friction;
        var body = Dynamic(box, new Vector3(5, 0, 0), gravity: true);
        Host.Step(100);

        Assert.Equal(speedAfter, body.Velocity.X, 2);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
