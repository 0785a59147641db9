/*
 * Checks debug shapes by drawing them in a real window and reading pixels back. Open builds a
 * scene with one camera and a Shapes component that issues the debug calls each frame, and stores
 * the camera in a field. ShowsNear and the tests use that camera to turn world points into pixels,
 * so Open has to come before any of them.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Xunit;
using static Window.Tests.TestWindow;

namespace Window.Tests;

public sealed class DebugDrawingTests
{
    static readonly Color s_red = new(1, 0, 0), s_green = new(0, 1, 0), s_grey = new(0.3f, 0.3f, 0.3f);

    /// <summary>Draws its shapes anew every frame, as development code does.</summary>
    sealed class Shapes : Component
    {
        /// <summary>
        /// Starts as an empty action, so a frame that runs before Open assigns the real one does
        /// nothing.
        /// </summary>
        public Action Draw = () => { };

        protected override void EveryFrame() => Draw();
    }

    Camera _camera = null!;

    TestWindow Open(Action draw, bool debugDraw, Action? build = null) => new(() =>
    {
        Unlit();
        _camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
        new SceneObject("Shapes").AddComponent<Shapes>().Draw = draw;
        build?.Invoke();
    }, new DesktopHostOptions { DebugDraw = debugDraw, FixedFrameTime = 1f / 60f });

    /// <summary>Whether the colour shows within two pixels of the point: a line is one pixel wide.</summary>
    bool ShowsNear(Texture image, Vector3 world, Color color)
    {
        // The cast to int can miss a one-pixel line, hence the search over the 5 × 5 pixels around
        // the point.
        var screen = _camera.WorldToScreenPoint(world);
        for (int dy = -2; dy <= 2; dy++)
        for (int dx = -2; dx <= 2; dx++)
            if (Close(image.GetPixel((int)screen.X + dx, (int)screen.Y + dy), color)) return true;
        return false;
    }

    static void PressDebugDrawKey(TestWindow window, InputInjector keys)
    {
        // The key has to be down while a frame runs for the host to see it. It is released
        // afterwards, so that the next call counts as a new press.
        keys.KeyDown(DesktopHost.DebugDrawKey);
        window.Host.Run(1);
        keys.KeyUp(DesktopHost.DebugDrawKey);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_shapes_show_only_while_debug_drawing_is_on_and_the_key_switches_it(bool startOn)
    {
        using var window = Open(() =>
        {
            // Long-lived, so they are still kept while the key has drawing off.
            DebugDraw.Line(new Vector3(-4, 2, 0), new Vector3(4, 2, 0), s_red, duration: 60f);
            DebugDraw.Sphere(new Vector3(0, -2, 0), 1f, s_green, solid: true, duration: 60f);
        }, startOn);
        var keys = new InputInjector();
        Input.Source = keys;

        // Each pass checks the state and then presses the key for the next one: starting from
        // false, the passes expect false, true, false. The last press has no check after it.
        foreach (bool on in new[] { startOn, !startOn, startOn })
        {
            Assert.Equal(on, DebugDraw.Enabled);
            var image = window.Shoot();
            Assert.Equal(on, ShowsNear(image, new Vector3(0, 2, 0), s_red));
            Assert.Equal(on, ShowsNear(image, new Vector3(0, -2, 0), s_green));
            // Height 1 lies between the line at 2 and the sphere's top at -1, so red here would
            // mean a stray fill.
            Assert.False(ShowsNear(image, new Vector3(0, 1, 0), s_red), "between the shapes");
            PressDebugDrawKey(window, keys);
        }
    }

    [WindowFact]
    public void Shapes_are_depth_tested_against_meshes_and_a_wire_sphere_leaves_its_inside_open()
    {
        var wireCentre = new Vector3(2, 0, 0);
        using var window = Open(() =>
        {
            DebugDraw.Sphere(new Vector3(-2, 0, 0), 1f, s_green, solid: true);
            DebugDraw.Sphere(wireCentre, 1.5f, s_red, solid: false);
            // At z = 2 the line runs behind the box below, whose depth spans -1 to 1, and sticks
            // out on both sides of it.
            DebugDraw.Line(new Vector3(-4, 3, 2), new Vector3(4, 3, 2), s_red);
        }, debugDraw: true, build: () =>
        {
            Shape(MeshFactory.Box(2), new Vector3(0, 3, 0), s_grey);
            // Cuts the solid sphere behind its middle: only the sphere's near side shows in front of it.
            Shape(MeshFactory.Box(1), new Vector3(-2, 0, 0.5f), s_grey);
        });

        var image = window.Shoot();

        AssertPixel(image, _camera.WorldToScreenPoint(new Vector3(-2, 0, 0)), s_green, "the solid sphere's near side");
        Assert.True(ShowsNear(image, new Vector3(-3.5f, 3, 2), s_red), "the line beside the box");
        // The ray from the camera to this point crosses the box's front face at height 3 × 9 / 12
        // = 2.25, inside its span of 2 to 4, so the box must hide the line.
        AssertPixel(image, _camera.WorldToScreenPoint(new Vector3(0, 3, 2)), s_grey, "the box in front of the line");

        var centre = _camera.WorldToScreenPoint(wireCentre);
        // Projects the sphere's 1.5 radius to pixels and keeps 80 % of it, so the crowded outline
        // stays out of the count.
        float radius = (_camera.WorldToScreenPoint(wireCentre + new Vector3(1.5f, 0, 0)).X - centre.X) * 0.8f;
        int inside = 0, wires = 0;
        for (int y = (int)(centre.Y - radius); y <= centre.Y + radius; y++)
        for (int x = (int)(centre.X - radius); x <= centre.X + radius; x++)
        {
            if (Vector2.Distance(new Vector2(x, y), new Vector2(centre.X, centre.Y)) > radius) continue;
            inside++;
            if (Close(image.GetPixel(x, y), s_red)) wires++;
        }
        // Wires must cover between 2 % and 50 % of the disc: of 5000 pixels, 100 to 2500. Fewer
        // means the wires are missing, more means the sphere is filled.
        Assert.InRange(wires, inside / 50, inside / 2);
    }
}
