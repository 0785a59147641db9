/*
 * Checks how DebugDraw keeps lines and spheres, when it drops them and what booting a new host
 * does to them. The Drawer component issues shapes from inside the frame loop, Host.Step advances
 * that loop by a fixed frame time, and the tests then read the static DebugDraw.Lines and
 * DebugDraw.Spheres. Enabled has to be set before stepping, because shapes drawn while it is off
 * are not kept.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class DebugDrawTests : EngineTest
{
    // Draws a line in every physics step and once from its first frame.
    sealed class Drawer : Component
    {
        public bool Drawn;

        protected internal override void EveryPhysicsStep() => DebugDraw.Line(Vector3.Zero, Vector3.UnitY, Color.Green);

        protected internal override void EveryFrame()
        {
            if (Drawn) return;
            Drawn = true;
            DebugDraw.Sphere(Vector3.One, 2f, Color.Red, solid: false, duration: 0.5f);
        }
    }

    [Fact]
    public void Nothing_is_kept_while_debug_drawing_is_off()
    {
        Assert.False(DebugDraw.Enabled);
        new SceneObject("drawer").AddComponent<Drawer>();
        Host.Step(3, 0.02f);
        Assert.Empty(DebugDraw.Lines);
        Assert.Empty(DebugDraw.Spheres);
    }

    [Fact]
    public void A_shape_lasts_its_duration_and_one_of_no_duration_lasts_its_frame()
    {
        DebugDraw.Enabled = true;
        new SceneObject("drawer").AddComponent<Drawer>();
        Host.Step(1, 0.02f);
        // The step's line of this frame only; the sphere from the first frame.
        var line = Assert.Single(DebugDraw.Lines);
        Assert.Equal(Color.Green, line.Color);
        Assert.Single(DebugDraw.Spheres);
        Host.Step(10, 0.02f);
        Assert.Single(DebugDraw.Lines);
        Assert.Single(DebugDraw.Spheres);
        // By now 31 frames of 0.02 s have run, 0.62 s in all and past the sphere's 0.5 s; at the
        // previous check only 0.22 s had.
        Host.Step(20, 0.02f);
        Assert.Single(DebugDraw.Lines);
        Assert.Empty(DebugDraw.Spheres);
    }

    [Fact]
    public void A_boot_switches_debug_drawing_off_and_drops_the_shapes()
    {
        DebugDraw.Enabled = true;
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.White, 10f);
        using var next = new HeadlessHost();
        Assert.False(DebugDraw.Enabled);
        Assert.Empty(DebugDraw.Lines);
    }
}
