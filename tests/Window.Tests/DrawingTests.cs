/*
 * Draws small scenes with the desktop host and compares single pixels with the colours the scene
 * should give there, covering cameras, layers, light, fog, textures, mesh uploads and window
 * shape. Each test hands TestWindow a build callback, takes a picture with Shoot and looks up
 * points found with the camera's own conversions. Variables assigned in the callback can be used
 * once the constructor has returned, because the callback has run by then. Screen points count
 * from the bottom left of a 540 × 960 view, so its centre is (270, 480).
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Xunit;
using static Window.Tests.TestWindow;

namespace Window.Tests;

public sealed class DrawingTests
{
    static readonly Color s_red = new(1, 0, 0), s_green = new(0, 1, 0), s_blue = new(0, 0, 1);

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_a_camera_looks_at_is_drawn_where_its_conversions_say(bool orthographic)
    {
        Camera camera = null!;
        var target = new Vector3(0.5f, 1, 4);
        // Left of the centre (130 < 270) and above it (700 > 480), 8 units from the camera. Being
        // off centre on both axes lets the test notice a flipped picture.
        var offCentre = new Vector3(130, 700, 8);
        using var window = new TestWindow(() =>
        {
            Unlit();
            camera = Camera(new Vector3(1, 2, -6), target, Color.Black, orthographic);
            Shape(MeshFactory.Box(0.6f), target, s_green);
            // Placed by the inverse conversion and looked up at the same screen point below, so
            // ScreenToWorldPoint has to agree with what is really drawn.
            Shape(MeshFactory.Box(0.6f), camera.ScreenToWorldPoint(offCentre), s_red);
        });

        var image = window.Shoot();

        AssertPixel(image, camera.WorldToScreenPoint(target), s_green, "the point looked at");
        AssertPixel(image, new Vector3(270, 480, 0), s_green, "the view's centre");
        AssertPixel(image, offCentre, s_red, "the point up and to the left");
        // The mirror images of the point, (410, 700) here and (130, 260) below, must be empty; a
        // picture flipped on one axis would show red in one of them.
        AssertPixel(image, new Vector3(540 - offCentre.X, offCentre.Y, 0), Color.Black, "mirrored left to right");
        AssertPixel(image, new Vector3(offCentre.X, 960 - offCentre.Y, 0), Color.Black, "mirrored top to bottom");
    }

    [WindowFact]
    public void A_window_prepared_hidden_is_shown_and_drawn_by_the_host_that_takes_it_and_a_discarded_one_is_closed()
    {
        DesktopHost.PrepareWindow();
        Assert.True(Raylib_cs.Raylib.IsWindowReady());
        Assert.True(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.HiddenWindow));
        // Discarding has to close the window for good, or the second PrepareWindow would start
        // with one already open.
        DesktopHost.DiscardPreparedWindow();
        Assert.False(Raylib_cs.Raylib.IsWindowReady());

        // The window is prepared with the same options as the host that takes it over.
        DesktopHost.PrepareWindow(new DesktopHostOptions { Resizable = false });
        using var window = new TestWindow(() =>
        {
            Unlit();
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            Shape(MeshFactory.Box(4), Vector3.Zero, new Color(0, 1, 0));
        }, new DesktopHostOptions { Resizable = false });

        // Checked before the first shot, so taking the window over is itself enough to show it.
        Assert.False(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.HiddenWindow));
        AssertPixel(window.Shoot(), new Vector2(270, 480), new Color(0, 1, 0), "the box in the middle");
    }

    [WindowFact]
    public void Cameras_draw_their_layers_in_depth_order_and_a_depth_only_clear_keeps_the_picture()
    {
        // Filled in during the build, because the cameras are local to the callback.
        Vector3 redCentre = default, redEdge = default, greenCentre = default;
        using var window = new TestWindow(() =>
        {
            Unlit();
            var eye = new Vector3(0, 0, -10);
            // Created first but drawn last: it sees only layer 5 and clears depth only.
            var over = Camera(eye, Vector3.Zero, Color.White);
            over.Depth = 1;
            // The mask holds one bit per layer, so 1 << 5 admits layer 5 alone, and 1 << 0 below
            // admits layer 0.
            over.CullingMask = 1 << 5;
            over.Clear = CameraClear.DepthOnly;
            var under = Camera(eye, Vector3.Zero, Color.Black);
            under.CullingMask = 1 << 0;

            var red = new Vector3(-2, 0, 0);
            Shape(MeshFactory.Box(1.5f), red, s_red, layer: 0);
            Shape(MeshFactory.Box(1), new Vector3(2, 0, 0), s_green, layer: 5);
            // Behind the red box, yet drawn over it because the later camera cleared the depth.
            Shape(MeshFactory.Box(0.4f), eye + (red - eye) * 1.6f, s_blue, layer: 5);
            // The blue box sits at eye + (-2, 0, 10) × 1.6 = (-3.2, 0, 6), on the ray from the eye
            // through the red box's centre, so both cover this pixel.
            redCentre = under.WorldToScreenPoint(red);
            // A point on the red box's front face: 0.75 is half its size, and 0.6 stays inside the
            // face while lying clear of the small blue box.
            redEdge = under.WorldToScreenPoint(red + new Vector3(0.6f, 0.6f, -0.75f));
            greenCentre = under.WorldToScreenPoint(new Vector3(2, 0, 0));
        });

        var image = window.Shoot();

        AssertPixel(image, redCentre, s_blue, "the far box of the later camera");
        AssertPixel(image, redEdge, s_red, "the near box of the earlier camera");
        AssertPixel(image, greenCentre, s_green, "the box on the later camera's layer");
        // No box reaches this high. White here would mean the later camera had cleared the colour
        // as well as the depth.
        AssertPixel(image, new Vector3(270, 900, 0), Color.Black, "the earlier camera's clear colour");
    }

    [WindowFact]
    public void A_light_from_above_lights_tops_and_leaves_upright_faces_to_the_ambient()
    {
        Vector3 top = default, front = default;
        using var window = new TestWindow(() =>
        {
            RenderSettings.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
            var camera = Camera(new Vector3(0, 4, -6), Vector3.Zero, Color.Black);
            var sun = new SceneObject("Sun");
            // A quarter turn about X points the light straight down, square to the top face and
            // edge-on to the upright ones.
            sun.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
            sun.AddComponent<Light>().Intensity = 0.8f;
            Shape(MeshFactory.Box(2), Vector3.Zero, Color.White);
            top = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
            front = camera.WorldToScreenPoint(new Vector3(0, 0, -1));
        });

        var image = window.Shoot();

        // Ambient 0.2 plus the light's 0.8 gives exactly 1 on the white top, so a loss in either
        // term shows.
        AssertPixel(image, top, Color.White, "the top, lit straight on");
        AssertPixel(image, front, new Color(0.2f, 0.2f, 0.2f), "the front, in ambient light only");
    }

    [WindowTheory]
    [InlineData(false, 1f, 1f, 1f)]
    [InlineData(true, 0f, 0f, 1f)]
    public void Linear_fog_turns_far_surfaces_into_the_fog_colour(bool fog, float r, float g, float b)
    {
        using var window = new TestWindow(() =>
        {
            Unlit();
            RenderSettings.Fog = fog;
            RenderSettings.FogColor = s_blue;
            RenderSettings.FogStart = 1;
            // The box's front face is 9 units from the camera, past the fog's end at 5, so with
            // fog on none of its white may remain.
            RenderSettings.FogEnd = 5;
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            Shape(MeshFactory.Box(2), Vector3.Zero, Color.White);
        });

        var image = window.Shoot();

        AssertPixel(image, new Vector3(270, 480, 0), new Color(r, g, b), fog ? "fogged" : "clear");
    }

    /// <summary>A far box wholly in the fog draws nothing but the fog colour: left out when the camera clears to that
    /// colour, drawn when it does not. The renderer counts the mesh draws, and one batch run per UI texture.</summary>
    [WindowTheory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Meshes_wholly_in_the_fog_are_left_out_only_over_the_fog_colour_and_draws_are_counted(bool clearToFog, int meshDraws)
    {
        var texture = new Texture(4, 4);
        using var window = new TestWindow(() =>
        {
            Unlit();
            RenderSettings.Fog = true;
            RenderSettings.FogColor = s_blue;
            RenderSettings.FogStart = 1;
            RenderSettings.FogEnd = 12;
            Camera(new Vector3(0, 0, -10), Vector3.Zero, clearToFog ? s_blue : Color.Black);
            // This box is about 4 units away, well before the fog's end at 12, so it has to be
            // drawn in both cases.
            Shape(MeshFactory.Box(1), new Vector3(-2, -2, -6), Color.White);
            // Its nearest face is at z = 17, 27 units from the camera and past the fog's end. Over
            // a blue clear it may be skipped, giving one mesh draw; over black it must be drawn,
            // giving two.
            Shape(MeshFactory.Box(6), new Vector3(0, 0, 20), Color.White);
            var canvas = SceneObject.CreateUI("HUD");
            canvas.AddComponent<Engine.UI.Canvas>().Mode = Engine.UI.CanvasMode.Overlay;
            // One image has a texture and the other has no sprite, so their textures differ and
            // they cannot share a batch run: two runs.
            foreach (var (sprite, x) in new[] { (new Sprite(texture), -200f), (null, -140f) })
            {
                var image = SceneObject.CreateUI("Image", canvas.Transform);
                var rect = (Engine.UI.RectTransform)image.Transform;
                rect.SizeDelta = new Vector2(40, 40);
                // Far below the middle, so the images stay off the pixel checked at the view's
                // centre.
                rect.AnchoredPosition = new Vector2(x, -400);
                image.AddComponent<Engine.UI.Image>().Sprite = sprite;
            }
        });

        var image = window.Shoot();

        // Blue in both cases, either from the clear or from the fogged box. The counts below are
        // what tell the two apart.
        AssertPixel(image, new Vector3(270, 480, 0), s_blue, "the far box's place");
        Assert.Equal(new Engine.Raylib.Drawing.DrawStats(meshDraws, 2), window.Host.Renderer.LastFrameStats);
    }

    [WindowFact]
    public void A_texture_shows_its_bottom_left_texel_at_the_bottom_left_of_a_face()
    {
        Camera camera = null!;
        // Point filtering keeps the four texels from blending, so each quarter of the face has one
        // flat colour.
        var texture = new Texture(2, 2) { Filter = TextureFilter.Point };
        texture.SetPixel(0, 0, s_red);
        texture.SetPixel(1, 0, s_green);
        texture.SetPixel(0, 1, s_blue);
        texture.SetPixel(1, 1, Color.White);
        using var window = new TestWindow(() =>
        {
            Unlit();
            camera = Camera(new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
            // A white material leaves the texture's colours unchanged.
            Shape(MeshFactory.Box(2), Vector3.Zero, Color.White).SharedMaterial!.MainTexture = texture;
        });

        var image = window.Shoot();

        // The front face lies at z = -1 and spans -1 to 1, so each texel covers one unit and its
        // middle is at ±0.5.
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(-0.5f, -0.5f, -1)), s_red, "bottom left");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(0.5f, -0.5f, -1)), s_green, "bottom right");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(-0.5f, 0.5f, -1)), s_blue, "top left");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(0.5f, 0.5f, -1)), Color.White, "top right");
    }

    [WindowFact]
    public void A_changed_mesh_is_uploaded_again_and_an_unused_one_is_released()
    {
        Camera camera = null!;
        MeshRenderer renderer = null!;
        using var window = new TestWindow(() =>
        {
            Unlit();
            camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            renderer = Shape(MeshFactory.Box(1), new Vector3(-2, 0, 0), s_red);
        });
        var left = camera.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var right = camera.WorldToScreenPoint(new Vector3(2, 0, 0));

        AssertPixel(window.Shoot(), left, s_red, "before the change");
        var mesh = renderer.Mesh!;
        // The vertices move while the transform stays at x = -2, so the box must show up at -2 + 4
        // = 2. If the renderer kept its first upload, the box would still be on the left.
        mesh.Vertices = mesh.Vertices.Select(v => v + new Vector3(4, 0, 0)).ToArray();
        var moved = window.Shoot();
        AssertPixel(moved, left, Color.Black, "where the mesh was");
        AssertPixel(moved, right, s_red, "where the mesh is now");
        // The new upload has to replace the old one; a count of 2 would mean the first was leaked.
        Assert.Equal(1, window.Host.Renderer.Resources.MeshCount);

        renderer.Enabled = false;
        // Release may lag behind the last draw, so the count is read after 800 frames without one.
        window.Host.Run(800);
        Assert.Equal(0, window.Host.Renderer.Resources.MeshCount);
    }

    [WindowFact]
    public void A_wide_window_shows_the_view_in_its_aspect_between_bars()
    {
        using var window = new TestWindow(() =>
        {
            Unlit();
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            Shape(MeshFactory.Box(1), Vector3.Zero, s_red);
        }, new DesktopHostOptions { WindowWidth = 800, WindowHeight = 960, FixedFrameTime = 1f / 60f });

        var image = window.Shoot();

        // The view keeps 540 × 960 inside the 800 wide window, which leaves (800 - 540) / 2 = 130
        // pixels of bar on each side.
        Assert.Equal(new ViewRect(130, 0, 540, 960), window.Host.View);
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        // The picture holds the view without its bars, so its pixels count from the view's corner
        // and the centre is still (270, 480).
        Assert.Equal((540, 960), (image.Width, image.Height));
        AssertPixel(image, new Vector3(270, 480, 0), s_red, "the view's centre");
    }
}
