/*
 * Checks which pairs of colliders may meet, judged by the messages their objects receive and by
 * where bodies end up. The theory puts two unit boxes in the same place, varies body kind, trigger
 * flag and layers, runs three steps and compares both Recorder logs. The facts cover falling
 * through a floor on a separated layer, layer range checks and two colliders under one body.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class PairRuleTests : PhysicsTest
{
    public enum Kind
    {
        Static,
        Kinematic,
        Dynamic,
    }

    [Theory]
    [InlineData(Kind.Dynamic, false, Kind.Static, false, false, "contact")]
    [InlineData(Kind.Dynamic, false, Kind.Kinematic, false, false, "contact")]
    [InlineData(Kind.Dynamic, false, Kind.Dynamic, false, false, "contact")]
    [InlineData(Kind.Kinematic, false, Kind.Static, false, false, "")]
    [InlineData(Kind.Kinematic, false, Kind.Kinematic, false, false, "")]
    [InlineData(Kind.Static, true, Kind.Static, false, false, "")]
    [InlineData(Kind.Static, true, Kind.Kinematic, false, false, "trigger")]
    [InlineData(Kind.Static, true, Kind.Dynamic, false, false, "trigger")]
    [InlineData(Kind.Kinematic, true, Kind.Static, false, false, "trigger")]
    [InlineData(Kind.Kinematic, true, Kind.Kinematic, true, false, "trigger")]
    [InlineData(Kind.Dynamic, false, Kind.Static, false, true, "")]
    [InlineData(Kind.Static, true, Kind.Kinematic, false, true, "")]
    public void Which_overlapping_pairs_report(Kind kindA, bool triggerA, Kind kindB, bool triggerB, bool layersApart, string reported)
    {
        var a = Make("a", kindA, triggerA, layer: 1);
        var b = Make("b", kindB, triggerB, layer: 2);
        // Has to come before the first step, or the pair would already have logged its enter.
        if (layersApart) Physics.SetLayerCollision(1, 2, false);
        var logA = a.SceneObject.AddComponent<Recorder>();
        var logB = b.SceneObject.AddComponent<Recorder>();
        // One step would be enough for the enter; the other two show that a lasting overlap does
        // not log it again.
        Host.Step(3);

        string expectedA = reported == "" ? "" : $"{reported} enter b";
        string expectedB = reported == "" ? "" : $"{reported} enter a";
        Assert.Equal(expectedA, string.Join("|", logA.Log));
        Assert.Equal(expectedB, string.Join("|", logB.Log));
    }

    [Fact]
    public void Layers_apart_let_a_dynamic_body_fall_through_a_floor()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 1);
        // Starts with its underside at 0.5, above the floor's top at 0, so a working collision
        // would hold its centre near 0.5. Fifty steps are 1 s of falling.
        var box = Box("box", new Vector3(0, 1, 0), Vector3.One, layer: 2);
        Dynamic(box, gravity: true);
        // Set as (2, 1) and read back as (1, 2), because the rule holds for the pair in either
        // order.
        Physics.SetLayerCollision(2, 1, false);
        Assert.False(Physics.LayersCollide(1, 2));
        Host.Step(50);

        Assert.True(box.Transform.Position.Y < -3f);
    }

    [Fact]
    public void Layers_outside_0_to_31_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SetLayerCollision(32, 0, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SetLayerCollision(0, -1, false));
    }

    [Fact]
    public void Two_colliders_of_one_body_never_meet()
    {
        var root = Place("car", Vector3.Zero);
        var body = root.AddComponent<Body>();
        body.UsesGravity = false;
        var log = root.AddComponent<Recorder>();
        root.AddComponent<BoxShape>();
        // The bumper has no Body of its own and overlaps the root's box from z 0 to 0.5. If the
        // two were paired, a contact would be logged or the body pushed away from zero.
        Place("bumper", new Vector3(0, 0, 0.5f), root.Transform).AddComponent<BoxShape>();
        Host.Step(3);

        Assert.Empty(log.Log);
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }

    /// <summary>
    /// Static means no Body at all, so that kind passes both checks below and stays a bare
    /// collider.
    /// </summary>
    static BoxShape Make(string name, Kind kind, bool trigger, int layer)
    {
        var box = Box(name, Vector3.Zero, Vector3.One, trigger, layer);
        if (kind == Kind.Dynamic) Dynamic(box);
        if (kind == Kind.Kinematic) Kinematic(box);
        return box;
    }
}
