/*
 * Tests how a Body moves its transform: kinematic bodies through MoveTo and TurnTo requests that
 * wait for the next physics step, dynamic ones through velocity, gravity, damping and locks. The
 * tests build objects with the helpers of PhysicsTest, act on the body or transform, advance time
 * with Host.Step and then read the transform back. A step lasts 0.02 s, so 50 steps make one
 * second. Much depends on the order of writes within a step, as a later position write cancels a
 * pending move.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class BodyTests : PhysicsTest
{
    /// <summary>
    /// Each string is a script run in order before a single step: "move" asks for a move, "set"
    /// writes the transform. In "move:1 set:3" the write comes last and drops the request, so the
    /// box stays at 3.
    /// </summary>
    [Theory]
    [InlineData("move:1 move:2", 2f)]
    [InlineData("move:1 set:3", 3f)]
    [InlineData("set:3 move:1", 1f)]
    [InlineData("set:3", 3f)]
    [InlineData("move:1 move:2 move:-4", -4f)]
    public void A_kinematic_body_takes_the_last_move_of_a_step(string moves, float expectedX)
    {
        var box = Box("box", Vector3.Zero, Vector3.One);
        var body = Kinematic(box);
        foreach (var move in moves.Split(' '))
        {
            var parts = move.Split(':');
            var target = new Vector3(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 0, 0);
            if (parts[0] == "move") body.MoveTo(target);
            else box.Transform.Position = target;
        }
        // Moves wait for the step; setting the transform is at once.
        float before = box.Transform.Position.X;
        // Every "set" in the cases writes 3, so 3 is the position before the step whenever a
        // script holds one.
        Assert.Equal(moves.Contains("set", StringComparison.Ordinal) ? 3f : 0f, before);

        Host.Step();
        Assert.Equal(expectedX, box.Transform.Position.X);
        // A move-to gives the body the velocity of the move; setting the transform is a jump.
        bool lastWasMove = moves.Split(' ')[^1].StartsWith("move", StringComparison.Ordinal);
        // For "set:3 move:1" the box goes from 3 to 1 within one step, so the velocity is (1 - 3)
        // / 0.02 = -100.
        Assert.Equal(lastWasMove ? (expectedX - before) / STEP : 0f, body.Velocity.X, 3);

        // A move is used up by its step: with no new request the body stays where it is and its
        // velocity drops to zero.
        Host.Step();
        Assert.Equal(expectedX, box.Transform.Position.X);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>Asks each frame for a move 0.1 forward, then lets something else write the transform.</summary>
    sealed class Driver : Component
    {
        public Action<Transform>? After;
        protected internal override void EveryFrame()
        {
            // The target is relative to the current position, so the box advances only if the
            // previous request was carried out. After runs second, which makes its write later
            // than the request in the same frame.
            GetComponent<Body>()!.MoveTo(Transform.Position + new Vector3(0, 0, 0.1f));
            After?.Invoke(Transform);
        }
    }

    [Theory]
    [InlineData("nothing", 0.9f)]
    [InlineData("rotation write", 0.9f)]
    [InlineData("local rotation tween", 0.9f)]
    [InlineData("parent moved", 0.9f)]
    [InlineData("turn-to", 0.9f)]
    [InlineData("position write", 0f)]
    public void Only_a_later_position_write_overrules_a_pending_move(string write, float expectedZ)
    {
        var rig = Place("rig", Vector3.Zero);
        var box = Place("box", Vector3.Zero, rig.Transform).AddComponent<BoxShape>();
        var body = Kinematic(box);
        var driver = box.SceneObject.AddComponent<Driver>();
        float angle = 0f;
        // Both "nothing" and "local rotation tween" end up with no callback; the tween is started
        // below and writes the rotation by itself.
        driver.After = write switch
        {
            "rotation write" => t => t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle += 0.1f),
            "parent moved" => t => rig.Transform.Position += new Vector3(1, 0, 0),
            "turn-to" => t => body.TurnTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle += 0.1f)),
            "position write" => t => t.LocalPosition = t.LocalPosition,
            _ => null,
        };
        if (write == "local rotation tween")
            Engine.Tweening.TransformTweens.TweenLocalRotation(box.Transform, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f), 10f);

        // The first frame's physics step runs before the first move is asked for.
        Host.Step(10);
        // Ten frames carry out nine moves of 0.1, hence 0.9. Only Z is compared, as the moving
        // parent shifts X.
        Assert.Equal(expectedZ, box.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_kinematic_body_turns_to_the_last_rotation_of_a_step()
    {
        var body = Kinematic(Box("box", Vector3.Zero, Vector3.One));
        body.TurnTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        body.TurnTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f));
        Host.Step();

        // For unit quaternions the dot product is the cosine of half the angle between them. Had
        // the first request won, it would be cos(0.5), about 0.88.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f), body.Transform.Rotation) > 0.9999f);
    }

    public static TheoryData<string, bool, bool, Vector3, float, BodyLocks, Vector3> Motions => new()
    {
        // case, kinematic, gravity, start velocity, damping, locks, position after 1 s (50 steps)
        { "coasts", false, false, new Vector3(1, 0, 2), 0f, BodyLocks.None, new Vector3(1, 0, 2) },
        // Each step adds g * step to the velocity before moving: 9.81 * 0.02^2 * (1 + ... + 50).
        { "falls", false, true, Vector3.Zero, 0f, BodyLocks.None, new Vector3(0, -9.81f * 0.0004f * 1275f, 0) },
        // Velocity shrinks by 1 / (1 + damping * step) each step: 0.02 * 50 * (1 - 1.02^-50).
        { "damped", false, false, Vector3.UnitX, 1f, BodyLocks.None, new Vector3(1f - MathF.Pow(1.02f, -50f), 0, 0) },
        { "height locked", false, true, new Vector3(1, 0, 0), 0f, BodyLocks.PositionY, new Vector3(1, 0, 0) },
        { "all positions locked", false, true, new Vector3(1, 1, 1), 0f, BodyLocks.Position, Vector3.Zero },
        { "kinematic ignores velocity and gravity", true, true, new Vector3(1, 0, 0), 0f, BodyLocks.None, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_body_moves_by_its_velocity_gravity_damping_and_locks(string @case, bool kinematic, bool gravity, Vector3 velocity,
        float damping, BodyLocks locks, Vector3 expected)
    {
        var body = Dynamic(Box("box", Vector3.Zero, Vector3.One), gravity: gravity);
        body.IsKinematic = kinematic;
        // Set after the kinematic flag, because leaving kinematic mode clears the velocities.
        body.Velocity = velocity;
        body.LinearDamping = damping;
        body.Locks = locks;
        Host.Step(50);

        // The tolerance is tight enough to tell the integration order apart: stepping gives a fall
        // of about 5.003, while the continuous formula gives 4.905.
        Assert.True(Vector3.Distance(expected, body.Transform.Position) < 1e-3f, $"{@case}: {body.Transform.Position}");
    }

    /// <summary>
    /// A quarter turn per second about Y for one second takes forward from Z to X. Locking Y leaves
    /// it at Z, and locking the other two axes must not disturb the turn.
    /// </summary>
    [Theory]
    [InlineData(BodyLocks.None, 1f, 0f)]
    [InlineData(BodyLocks.RotationY, 0f, 1f)]
    [InlineData(BodyLocks.RotationX | BodyLocks.RotationZ, 1f, 0f)]
    public void Angular_velocity_turns_a_body_unless_that_axis_is_locked(BodyLocks locks, float forwardX, float forwardZ)
    {
        var body = Dynamic(Box("box", Vector3.Zero, Vector3.One));
        // Any damping would leave the body short of the full quarter turn.
        body.AngularDamping = 0f;
        body.Locks = locks;
        body.ChangeAngularVelocity(new Vector3(0, MathF.PI / 2f, 0));
        Host.Step(50);

        var forward = body.Transform.Forward;
        Assert.Equal(forwardX, forward.X, 3);
        Assert.Equal(forwardZ, forward.Z, 3);
    }

    [Fact]
    public void Turning_kinematic_off_zeroes_both_velocities()
    {
        var body = Dynamic(Box("box", Vector3.Zero, Vector3.One));
        body.Velocity = new Vector3(1, 2, 3);
        body.AngularVelocity = new Vector3(1, 0, 0);
        body.IsKinematic = true;
        body.IsKinematic = false;

        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    /// <summary>
    /// NaN needs its own case: "mass &lt;= 0" is false for it, so a check written that way would
    /// let it in.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_must_be_above_zero(float mass)
    {
        var body = Dynamic(Box("box", Vector3.Zero, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
    }
}
