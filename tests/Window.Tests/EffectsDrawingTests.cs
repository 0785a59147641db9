/*
 * Draws sprites, lines, particles and glow halos in a real window and checks single pixels of the
 * result. Each test builds its scene through Open, shoots a picture and finds the pixels to
 * compare with the camera's conversions. The glow tests also fetch the renderer's GlowPass and
 * watch when its images exist and how large they are. The cameras stand at z = -10 looking along
 * +Z, so a larger z is farther away.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Effects;
using Engine.Raylib.Effects;
using Engine.Rendering;
using Xunit;
using static Window.Tests.TestWindow;

namespace Window.Tests;

public sealed class EffectsDrawingTests
{
    static readonly Color s_red = new(1, 0, 0), s_green = new(0, 1, 0);
    static readonly Vector3 s_centre = new(270, 480, 0);

    // The desktop host installs the effects drawing itself.
    static TestWindow Open(Action build) => new(build);

    /// <summary>
    /// Makes a white 8 × 8 pixel sprite at 4 pixels per unit, which is a 2 × 2 unit quad centred on
    /// the position. The texture is white so that the given colour appears unchanged.
    /// </summary>
    static SpriteRenderer Sprite(Vector3 position, Color color, int order = 0)
    {
        var obj = new SceneObject("Sprite");
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteArt.Whole(TextureArt.Solid(8, 8, Color.White), pixelsPerUnit: 4f);
        renderer.Color = color;
        renderer.SortingOrder = order;
        return renderer;
    }

    [WindowFact]
    public void A_sprite_draws_its_tinted_quad_at_its_size_and_sorting_order_beats_distance()
    {
        Camera camera = null!;
        using var window = Open(() =>
        {
            camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            Sprite(new Vector3(-2, 2, 0), s_red);
            // Farther away but later in its layer: drawn over the near one where they overlap.
            Sprite(new Vector3(0, 0, 0), s_red);
            // By distance alone this sprite would be drawn first and the red one would cover it;
            // order 1 has to win over that.
            Sprite(new Vector3(0.5f, 0, 3), s_green, order: 1);
        });

        var image = window.Shoot();

        // The quad around (-2, 2) reaches from -3 to -1 and from 1 to 3, so -2.9 lies just inside
        // it and the -3.1 checked next lies just outside.
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(-2.9f, 2.9f, 0)), s_red, "inside the 2 × 2 quad's corner");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(-3.1f, 2, 0)), Color.Black, "beyond its edge");
        // The ray through this point meets the green sprite's plane at x = 0.2 × 13 / 10 = 0.26,
        // inside its span of -0.5 to 1.5, so both sprites cover the pixel.
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(0.2f, 0, 0)), s_green, "where the later sprite covers the nearer one");
    }

    [WindowFact]
    public void A_sprite_is_hidden_behind_a_nearer_mesh_and_covers_a_farther_one()
    {
        Camera camera = null!;
        var grey = new Color(0.2f, 0.2f, 0.2f);
        using var window = Open(() =>
        {
            Unlit();
            camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            // Spans z from -2.5 to -1.5, in front of the sprite at 0. The box on the right spans
            // 1.5 to 2.5, behind its sprite.
            Shape(MeshFactory.Box(1), new Vector3(-1.5f, 0, -2), grey);
            Sprite(new Vector3(-1.5f, 0, 0), s_red);
            Shape(MeshFactory.Box(1), new Vector3(1.5f, 0, 2), grey);
            Sprite(new Vector3(1.5f, 0, 0), s_red);
        });

        var image = window.Shoot();

        // Fails if sprites ignore the depth that the meshes have written.
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(-1.5f, 0, -2.5f)), grey, "the box in front of the sprite");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(1.5f, 0, 0)), s_red, "the sprite in front of the box");
    }

    [WindowFact]
    public void A_sprite_with_its_own_material_draws_its_own_shader_values_and_leaves_the_shared_one_alone()
    {
        Camera camera = null!;
        using var window = Open(() =>
        {
            camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            // The second name has to match the one the shader is added under below.
            var shared = new Material("Paint", "Paint");
            shared.SetColor("paint", s_green);
            shared.SetFloat("strength", 1f);
            Sprite(new Vector3(-2, 0, 0), Color.White).SharedMaterial = shared;
            var own = Sprite(new Vector3(2, 0, 0), Color.White);
            own.SharedMaterial = shared;
            // Material gives this renderer its own copy, while SharedMaterial would change the
            // object that both sprites use. The left sprite staying green proves the copy.
            own.Material.SetColor("paint", s_red);
            own.Material.SetFloat("strength", 0.5f);
        });
        // The renderer exists once the window is built, and the shader has to be added before the
        // first shot needs it.
        window.Host.Renderer.Shaders.Add("Paint", MaterialDrawingTests.PAINT_VERTEX, MaterialDrawingTests.PAINT_FRAGMENT);

        var image = window.Shoot();

        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(-2, 0, 0)), s_green, "the sprite on the shared material");
        // Red at strength 0.5 gives (0.5, 0, 0); full red would mean the strength had stayed at
        // the shared value of 1.
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(2, 0, 0)), new Color(0.5f, 0, 0), "the sprite on its own copy");
    }

    [WindowFact]
    public void Sprites_drawn_together_keep_their_own_textures_materials_order_and_fog()
    {
        Camera camera = null!;
        var blue = new Color(0, 0, 1);
        using var window = Open(() =>
        {
            Unlit();
            RenderSettings.Fog = true;
            RenderSettings.FogColor = blue;
            // The row of sprites is 10 units from the camera, short of the fog's start, so fog on
            // any of them must come from another object's placement.
            RenderSettings.FogStart = 20;
            RenderSettings.FogEnd = 30;
            camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            // A mesh far away is drawn just before the sprites: its placement must not fog them.
            Shape(MeshFactory.Box(1), new Vector3(-4, -4, 40), Color.White);
            // Half grey times the white sprite gives half grey, which none of the other sprites
            // shows.
            var half = new Material("Half") { Color = new Color(0.5f, 0.5f, 0.5f) };
            var red = Sprite(new Vector3(-2, 0, 0), Color.White);
            // The colour comes from the texture here and the tint stays white, so a batch that
            // mixed up textures would show the wrong colour.
            red.Sprite = SpriteArt.Whole(TextureArt.Solid(8, 8, s_red), pixelsPerUnit: 4f);
            var green = Sprite(new Vector3(0, 0, 0), Color.White);
            green.Sprite = SpriteArt.Whole(TextureArt.Solid(8, 8, s_green), pixelsPerUnit: 4f);
            Sprite(new Vector3(2, 0, 0), Color.White).SharedMaterial = half;
            // Over the green one in the middle: later in order, its own colour.
            Sprite(new Vector3(0.5f, 0, 0), s_red, order: 1).Transform.LocalScale = new Vector3(0.25f);
            // Past the fog's end: all fog colour.
            Sprite(new Vector3(0, 4, 25), Color.White).Transform.LocalScale = new Vector3(3f);
        });

        var image = window.Shoot();

        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(-2, 0, 0)), s_red, "the sprite with the red texture");
        // Read left of the middle, because the small sprite is 2 × 0.25 = 0.5 wide and covers 0.25
        // to 0.75.
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(-0.5f, 0, 0)), s_green, "the sprite with the green texture");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(0.5f, 0, 0)), s_red, "the small sprite drawn over it");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(2, 0, 0)), new Color(0.5f, 0.5f, 0.5f), "the sprite on the half-grey material");
        // The sprite is 35 units away, past the fog's end at 30.
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(0, 4, 25)), blue, "the sprite beyond the fog");
    }

    [WindowFact]
    public void Lines_trails_and_particles_draw_in_their_colours()
    {
        Camera camera = null!;
        using var window = Open(() =>
        {
            camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            var line = new SceneObject("Line").AddComponent<LineRenderer>();
            line.SetPositions([new Vector3(-4, 2, 0), new Vector3(4, 2, 0)]);
            // Half a unit wide at y = 2, the line covers 1.75 to 2.25, so the point at 2.5 must
            // stay black.
            line.StartWidth = line.EndWidth = 0.5f;
            line.StartColor = s_red;
            line.EndColor = new Color(0, 0, 1);

            var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
            sparks.Transform.Position = new Vector3(0, -2, 0);
            // With no steady rate, the burst is the sole source of particles. Zero speed and a
            // point shape then keep it at the emitter, where the pixel is read.
            sparks.RateOverTime = 0;
            sparks.Bursts.Add(new Burst(0, 1));
            sparks.StartSpeed = 0;
            sparks.Shape = EmitterShape.Point;
            sparks.StartSize = 2;
            sparks.StartColor = new Color(0.2f, 0.4f, 0.8f);
            // Adding onto black leaves the particle's own colour, so the exact value can be
            // checked; a second particle on top would make it brighter.
            sparks.Blend = BlendMode.Additive;
        });

        var image = window.Shoot();

        // Halfway between red and blue the blend is (0.5, 0, 0.5).
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(0, 2, 0)), new Color(0.5f, 0, 0.5f), "the middle of the line");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(0, 2.5f, 0)), Color.Black, "beside the line");
        AssertPixel(image, camera.WorldToScreenPoint(new Vector3(0, -2, 0)), new Color(0.2f, 0.4f, 0.8f), "the particle's middle");
    }

    [WindowFact]
    public void A_glowing_object_gets_a_halo_around_it_and_none_over_it()
    {
        Camera camera = null!;
        Glowable glow = null!;
        var grey = new Color(0.2f, 0.2f, 0.2f);
        using var window = Open(() =>
        {
            Unlit();
            camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            var box = Shape(MeshFactory.Box(2), Vector3.Zero, grey);
            glow = box.SceneObject.AddComponent<Glowable>();
            glow.Color = s_red;
        });

        var image = window.Shoot();

        AssertPixel(image, camera.WorldToScreenPoint(Vector3.Zero), grey, "the object itself");
        // The middle of the front face's right edge. The halo is measured in pixels to the right
        // of it.
        var edge = camera.WorldToScreenPoint(new Vector3(1, 0, -1));
        Color Outside(int pixels) => image.GetPixel((int)edge.X + pixels, (int)edge.Y);
        var near = Outside(3);
        // The box is grey with equal channels, so strong red with almost no green or blue can only
        // be halo.
        Assert.True(near.R > 0.3f && near.G < 0.05f && near.B < 0.05f, $"just outside the edge: {near}");
        Assert.True(Outside(12).R < near.R, "the halo fades outwards");
        // The halo has to end: 100 pixels out the background is untouched.
        Assert.Equal(Color.Black, Outside(100));

        // Single also checks that the host installed exactly one glow pass.
        var pass = window.Host.Renderer.OverlayPasses.OfType<GlowPass>().Single();
        Assert.True(pass.HasImages);
        // Switched off, the images go at once; back on, they are made again.
        GlowSettings.Enabled = false;
        window.Host.Run(1);
        Assert.False(pass.HasImages);
        // The setting is static and outlives this window, so it has to be on again for other tests
        // as well.
        GlowSettings.Enabled = true;
        window.Host.Run(1);
        Assert.True(pass.HasImages);
        glow.Enabled = false;
        // With glow still on but nothing left glowing, the images may linger, so they are checked
        // after 130 frames.
        window.Host.Run(130);
        Assert.False(pass.HasImages);
    }

    [WindowFact]
    public void The_glow_images_are_made_again_at_the_new_size_when_the_window_changes_size()
    {
        Camera camera = null!;
        using var window = Open(() =>
        {
            Unlit();
            camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            Shape(MeshFactory.Box(2), Vector3.Zero, new Color(0.2f, 0.2f, 0.2f)).SceneObject.AddComponent<Glowable>().Color = s_red;
        });
        var pass = window.Host.Renderer.OverlayPasses.OfType<GlowPass>().Single();
        window.Shoot();
        Assert.Equal((540, 960), pass.ImageSize);

        // Half of 540 × 960 keeps the aspect, so the view fills the window without bars.
        Raylib_cs.Raylib.SetWindowSize(270, 480);
        // The extra frames give the new size time to reach the view and the glow images before the
        // picture is taken.
        var image = window.Shoot(frames: 4);

        Assert.Equal((270, 480), (window.Host.View.Width, window.Host.View.Height));
        Assert.Equal((270, 480), pass.ImageSize);
        // Converted after the resize, so the edge is given in pixels of the smaller view.
        var edge = camera.WorldToScreenPoint(new Vector3(1, 0, -1));
        var near = image.GetPixel((int)edge.X + 2, (int)edge.Y);
        Assert.True(near.R > 0.3f && near.G < 0.05f, $"just outside the edge: {near}");
    }
}
