/*
 * Builds small UI scenes in a callback handed to TestWindow, takes a picture with Shoot and
 * compares chosen pixels with colours worked out from the layout. Screen points count y upwards
 * from the bottom, so a positive canvas y lands above pixel row 480. Objects a test needs later
 * are captured from the callback into locals and read once the window exists. The text tests go
 * further: they take the glyph quads from the layout, turn them into screen boxes and scan the
 * picture, and one compares the layout with that of a headless host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Xunit;
using static Window.Tests.TestWindow;
using Text = Engine.UI.Text;

namespace Window.Tests;

/// <summary>Canvases drawn in a real window. The view is 540 × 960 and the canvases use the reference resolution,
/// so one canvas unit is half a pixel and the canvas centre is the pixel (270, 480).</summary>
public sealed class UIDrawingTests
{
    /// <summary>
    /// Pure primaries differ from one another and from the black background by a whole channel, so
    /// a wrong layer or texel cannot pass as the expected one.
    /// </summary>
    static readonly Color s_red = new(1, 0, 0), s_green = new(0, 1, 0), s_blue = new(0, 0, 1);

    [WindowTheory]
    [InlineData(CanvasMode.Overlay)]
    [InlineData(CanvasMode.Camera)]
    [InlineData(CanvasMode.World)]
    public void An_image_covers_the_screen_rect_its_geometry_gives(CanvasMode mode)
    {
        Image image = null!;
        using var window = new TestWindow(() =>
        {
            // An overlay canvas gets no camera; the other two modes are seen from ten units in
            // front of the origin, against black.
            var camera = mode == CanvasMode.Overlay ? null : Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            var canvas = Canvas(mode, camera);
            canvas.PlaneDistance = 5;
            // A world canvas is sized in world units: four of them across, seen from ten units away.
            var size = mode == CanvasMode.World ? new Vector2(1.5f, 1) : new Vector2(300, 200);
            // Off centre on both axes, so a flipped or ignored axis would move the image away from
            // the probes. In overlay mode (150, -300) puts the centre at pixel (345, 330), and 300
            // × 200 units cover 150 × 100 pixels.
            var position = mode == CanvasMode.World ? new Vector2(1, -0.5f) : new Vector2(150, -300);
            if (mode == CanvasMode.World) canvas.RectTransform.SizeDelta = new Vector2(4, 4);
            image = Panel("Image", canvas.Transform, position, size, s_green);
        });

        var shot = window.Shoot();

        // The expected rectangle comes from UIGeometry and not from fixed numbers, because the
        // modes project differently; the test holds drawing and geometry to the same answer.
        var rect = UIGeometry.GetScreenRect(image.RectTransform, UIGeometry.CameraOf(image.RectTransform));
        // The probes below sit two pixels either side of an edge, so a tiny or collapsed rectangle
        // would make them meaningless.
        Assert.True(rect.Width > 20 && rect.Height > 20, $"the image is too small to test: {rect}");
        var centre = rect.Center;
        AssertPixel(shot, centre, s_green, "the centre");
        // Probing two pixels from the edge, not on it, leaves room for rounding while still
        // catching a shift of a few pixels.
        foreach (var (inside, outside, side) in new[]
        {
            (new Vector2(rect.XMin + 2, centre.Y), new Vector2(rect.XMin - 2, centre.Y), "left"),
            (new Vector2(rect.XMax - 2, centre.Y), new Vector2(rect.XMax + 2, centre.Y), "right"),
            (new Vector2(centre.X, rect.YMin + 2), new Vector2(centre.X, rect.YMin - 2), "bottom"),
            (new Vector2(centre.X, rect.YMax - 2), new Vector2(centre.X, rect.YMax + 2), "top"),
        })
        {
            AssertPixel(shot, inside, s_green, $"just inside the {side} edge");
            AssertPixel(shot, outside, Color.Black, $"just outside the {side} edge");
        }
    }

    [WindowFact]
    public void A_canvas_seen_through_a_switched_off_camera_is_not_drawn()
    {
        using var window = new TestWindow(() =>
        {
            var camera = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            Panel("Image", Canvas(CanvasMode.Camera, camera).Transform, Vector2.Zero, new Vector2(300, 300), s_green);
            // The canvas keeps its reference to the camera; only the camera is disabled, after the
            // image has been built.
            camera.Enabled = false;
        });

        AssertPixel(window.Shoot(), new Vector2(270, 480), Color.Black, "where the image would be");
    }

    [WindowFact]
    public void A_sprite_shows_its_bottom_left_texel_at_the_bottom_left_and_is_uploaded_again_when_it_changes()
    {
        // Point filtering keeps each texel a solid block. The 400-unit image covers pixels
        // 170..370 across and 380..580 up, so a texel is 100 pixels wide and (220, 430) is the
        // middle of texel (0, 0).
        var texture = new Texture(2, 2) { Filter = TextureFilter.Point };
        texture.SetPixel(0, 0, s_red);
        texture.SetPixel(1, 0, s_green);
        texture.SetPixel(0, 1, s_blue);
        texture.SetPixel(1, 1, Color.White);
        using var window = new TestWindow(() =>
            Panel("Image", Canvas().Transform, Vector2.Zero, new Vector2(400, 400), Color.White).Sprite = new Sprite(texture));

        var shot = window.Shoot();
        AssertPixel(shot, new Vector2(220, 430), s_red, "bottom left");
        AssertPixel(shot, new Vector2(320, 430), s_green, "bottom right");
        AssertPixel(shot, new Vector2(220, 530), s_blue, "top left");
        AssertPixel(shot, new Vector2(320, 530), Color.White, "top right");

        texture.SetPixel(0, 0, Color.Black);
        // Touch must follow the SetPixel calls: it is what announces the new contents, and the
        // second shot of the same window has to show them.
        texture.Touch();
        AssertPixel(window.Shoot(), new Vector2(220, 430), Color.Black, "bottom left after the change");
    }

    [WindowFact]
    public void Masks_clip_their_children_and_nested_masks_show_only_where_both_overlap()
    {
        using var window = new TestWindow(() =>
        {
            // Outer mask: pixels 170..370 both ways. Its red bar runs from 70 to 470 across, 455..505 high.
            var outer = Element("Outer", Canvas().Transform, Vector2.Zero, new Vector2(400, 400));
            outer.SceneObject.AddComponent<RectMask>();
            Panel("Bar", outer, Vector2.Zero, new Vector2(800, 100), s_red);
            // Inner mask: 320..420 across, 530..630 high, half outside the outer one; its green square is larger.
            var inner = Element("Inner", outer, new Vector2(200, 200), new Vector2(200, 200));
            inner.SceneObject.AddComponent<RectMask>();
            // The square spans 270..470 across and 480..680 up, so it reaches all three probes at
            // row 555. The masks overlap in 320..370 by 530..580, whose middle is (345, 555); 395
            // lies beyond the outer mask and 300 before the inner one.
            Panel("Square", inner, Vector2.Zero, new Vector2(400, 400), s_green);
        });

        var shot = window.Shoot();

        AssertPixel(shot, new Vector2(200, 480), s_red, "the bar inside its mask");
        AssertPixel(shot, new Vector2(120, 480), Color.Black, "the bar outside its mask");
        AssertPixel(shot, new Vector2(345, 555), s_green, "the square inside both masks");
        AssertPixel(shot, new Vector2(395, 555), Color.Black, "the square inside the inner mask only");
        AssertPixel(shot, new Vector2(300, 555), Color.Black, "the square inside the outer mask only");
    }

    [WindowFact]
    public void An_inverted_mask_covers_everything_but_its_shown_holes()
    {
        using var window = new TestWindow(() =>
        {
            var canvas = Canvas();
            // Stretch makes the panel fill the canvas, hence the zero size. The red scene is
            // created before the blue cover, so red shows only where the cover is cut open.
            Panel("Scene", canvas.Transform, Vector2.Zero, Vector2.Zero, s_red).RectTransform.Stretch();
            var cover = Panel("Cover", canvas.Transform, Vector2.Zero, Vector2.Zero, s_blue);
            cover.RectTransform.Stretch();
            var mask = cover.SceneObject.AddComponent<InvertedMask>();
            // Centred on the pixel (170, 680), 100 pixels square.
            mask.Holes.Add(Element("Square Hole", canvas.Transform, new Vector2(-200, 400), new Vector2(200, 200)));
            // Centred on (345, 330): a diamond reaching 70.7 pixels from its centre along the axes.
            var diamond = Element("Diamond Hole", canvas.Transform, new Vector2(150, -300), new Vector2(200, 200));
            diamond.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
            mask.Holes.Add(diamond);
            var hidden = Element("Hidden Hole", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
            // The hole stays in the list while inactive, and the cover must remain whole at (270,
            // 480).
            hidden.SceneObject.SetActive(false);
            mask.Holes.Add(hidden);
            mask.Holes.Add(Element("Empty Hole", canvas.Transform, new Vector2(0, -700), Vector2.Zero));
        });

        var shot = window.Shoot();

        AssertPixel(shot, new Vector2(170, 680), s_red, "inside the square hole");
        AssertPixel(shot, new Vector2(215, 725), s_red, "the square hole's corner");
        AssertPixel(shot, new Vector2(345, 330), s_red, "inside the diamond");
        // This point is 60 pixels from the centre: inside the diamond's 70.7, but outside the 50
        // an unrotated square would reach, so it proves the rotation is used.
        AssertPixel(shot, new Vector2(405, 330), s_red, "near the diamond's right tip");
        // The offset is 45 pixels on both axes; 45 + 45 = 90 exceeds 70.7, so the point is outside
        // the diamond although its bounding box contains it.
        AssertPixel(shot, new Vector2(390, 375), s_blue, "the corner of the diamond's box, outside it");
        AssertPixel(shot, new Vector2(270, 480), s_blue, "where the hidden hole is");
        AssertPixel(shot, new Vector2(270, 130), s_blue, "where the hole without size is");
        AssertPixel(shot, new Vector2(500, 900), s_blue, "far from any hole");
    }

    /// <summary>
    /// The image is pure red over black, so the red channel equals the combined alpha. Two groups
    /// at 0.5 give 0.25; a group ignoring its parents gives its own 0.8; a disabled group counts
    /// for nothing, leaving the outer 0.5.
    /// </summary>
    [WindowTheory]
    [InlineData(0.5f, 1f, false, true, 0.5f)]
    [InlineData(0.5f, 0.5f, false, true, 0.25f)]
    [InlineData(0.5f, 0.8f, true, true, 0.8f)]
    [InlineData(0.5f, 0.1f, false, false, 0.5f)]
    [InlineData(0f, 1f, false, true, 0f)]
    public void Canvas_groups_multiply_alpha_down_the_hierarchy(float outerAlpha, float innerAlpha, bool innerIgnoresParents, bool innerEnabled, float red)
    {
        using var window = new TestWindow(() =>
        {
            var outer = Element("Outer", Canvas().Transform, Vector2.Zero, new Vector2(400, 400));
            outer.SceneObject.AddComponent<CanvasGroup>().Alpha = outerAlpha;
            var inner = Element("Inner", outer, Vector2.Zero, new Vector2(400, 400));
            var group = inner.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = innerAlpha;
            group.IgnoreParentGroups = innerIgnoresParents;
            group.Enabled = innerEnabled;
            Panel("Image", inner, Vector2.Zero, new Vector2(400, 400), s_red);
        });

        AssertPixel(window.Shoot(), new Vector2(270, 480), new Color(red, 0, 0), "red over black");
    }

    [WindowFact]
    public void Text_draws_its_glyphs_in_their_layout_quads_in_their_colours_at_the_views_pixel_size()
    {
        Text text = null!;
        using var window = new TestWindow(() =>
        {
            text = Element("Label", Canvas().Transform, new Vector2(40, 100), new Vector2(900, 200)).SceneObject.AddComponent<Text>();
            text.Content = "<color=#FF0000>Road</color>forge 42";
            text.FontSize = 80;
            text.Alignment = TextAlign.MiddleCenter;
        });

        var shot = window.Shoot();

        var quads = text.Layout.Quads;
        // 80 units are 40 pixels in this view, and the glyph page must be of the band for that
        // size. The layout is read after the shot, once the window has drawn the text.
        Assert.Equal(GlyphAtlas.BandFor(80 * 0.5f), quads[0].Page.Band);
        var boxes = quads.Select(q => ScreenBox(text.RectTransform, q.Rect)).ToList();
        for (int i = 0; i < quads.Count; i++)
        {
            // Glyph edges blend with the black background, so only the brightest pixel in a box is
            // expected to come near the glyph's full colour.
            var brightest = Brightest(shot, boxes[i]);
            var expected = quads[i].Color;
            Assert.True(Math.Abs(brightest.R - expected.R) < 0.1f && Math.Abs(brightest.G - expected.G) < 0.1f && Math.Abs(brightest.B - expected.B) < 0.1f,
                $"glyph {i} in {boxes[i]}: brightest pixel {brightest}, expected {expected}");
        }
        // Counts lit pixels lying outside every glyph box, with one pixel of slack for soft edges.
        // Pixel centres are tested, hence the added 0.5.
        int stray = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (Lightness(shot.GetPixel(x, y)) > 0.02f && !boxes.Any(b => Grown(b, 1).Contains(p))) stray++;
            }
        Assert.Equal(0, stray);
    }

    [WindowFact]
    public void A_text_measures_and_lays_out_the_same_headless_and_in_a_window()
    {
        TextSample headless;
        using (var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 }))
        {
            Text headlessText = null!;
            Scenes.Register("Test", _ => headlessText = Label());
            host.Boot("Test");
            host.Step(2);
            // Sampled before the host is disposed; Sample copies the quads into an array, so the
            // values outlive the host.
            headless = Sample(headlessText);
        }

        Text text = null!;
        using var window = new TestWindow(() => text = Label());
        // Read before the first shot, so that measuring is shown not to depend on a drawn frame.
        float widthBeforeDrawing = text.PreferredWidth;
        window.Shoot();
        var drawn = Sample(text);

        Assert.Equal(headless.PreferredWidth, widthBeforeDrawing);
        Assert.Equal(headless.PreferredWidth, drawn.PreferredWidth);
        Assert.Equal(headless.PreferredHeight, drawn.PreferredHeight);
        Assert.Equal(headless.Quads, drawn.Quads);
        // The window rasterises at its own pixel size, which must not move a single glyph.
        Assert.Equal(GlyphAtlas.BandFor(60 * 0.5f), drawn.Band);
        // Without different bands the equal quads would prove nothing about independence from the
        // raster size.
        Assert.NotEqual(headless.Band, drawn.Band);

        static Text Label()
        {
            var label = Element("Label", Canvas().Transform, Vector2.Zero, new Vector2(600, 300)).SceneObject.AddComponent<Text>();
            label.Content = "Roadforge: 1,234.5 km to go";
            label.FontSize = 60;
            return label;
        }
    }

    /// <summary>
    /// The test compares the members one by one, because record equality would compare the Quads
    /// arrays by reference.
    /// </summary>
    readonly record struct TextSample(float PreferredWidth, float PreferredHeight, Rect[] Quads, int Band);

    /// <summary>
    /// Needs text with at least one glyph, since the band is taken from the first quad.
    /// </summary>
    static TextSample Sample(Text text) =>
        new(text.PreferredWidth, text.PreferredHeight, text.Layout.Quads.Select(q => q.Rect).ToArray(), text.Layout.Quads[0].Page.Band);

    /// <summary>A glyph quad (relative to the text rect's bottom-left corner) in screen pixels.</summary>
    static Rect ScreenBox(RectTransform rect, Rect quad)
    {
        // Local points are measured from the pivot, so the rect's minimum is added first. Mapping
        // just two corners is enough only while the text is not rotated.
        var origin = rect.Rect.Min;
        var min = UIGeometry.LocalToScreen(rect, origin + quad.Min, null);
        var max = UIGeometry.LocalToScreen(rect, origin + quad.Max, null);
        return Rect.FromMinMax(min, max);
    }

    static Rect Grown(Rect r, float by) => Rect.FromMinMax(r.Min - new Vector2(by), r.Max + new Vector2(by));

    /// <summary>
    /// The largest channel, so that pure red counts as fully light.
    /// </summary>
    static float Lightness(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B));

    /// <summary>
    /// Rounds the box outwards to take in partly covered pixels: 10.3..12.6 scans 10, 11 and 12.
    /// The box must lie within the picture; an empty one gives black.
    /// </summary>
    static Color Brightest(Texture shot, Rect box)
    {
        var best = Color.Black;
        for (int y = (int)box.YMin; y < (int)MathF.Ceiling(box.YMax); y++)
            for (int x = (int)box.XMin; x < (int)MathF.Ceiling(box.XMax); x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.R + c.G + c.B > best.R + best.G + best.B) best = c;
            }
        return best;
    }
}
