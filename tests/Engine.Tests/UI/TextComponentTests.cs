/*
 * Checks the text component from its layout to the vertices it draws: the size best fit settles
 * on, the preferred sizes it hands to layout groups and fitters, the resolution its glyphs are
 * rasterised at, and the placing and colouring of its quads. Several expected values come from
 * calling TextLayout directly with a matching style, which keeps them free of numbers tied to a
 * font. The layout group test runs Host.Step before reading sizes, while the tests of drawn glyphs
 * build a UIDrawList.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

// The test project's Engine.Tests.Text namespace would hide the component's name.
using Text = Engine.UI.Text;

public sealed class TextComponentTests : UIFixture
{
    static Text Label(string name, Transform parent, Vector2 size, string content)
    {
        var text = Rect(name, parent, Vector2.Zero, size).SceneObject.AddComponent<Text>();
        text.Content = content;
        return text;
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_rect_and_follows_its_resizes()
    {
        var text = Label("Title", Root, new Vector2(300f, 200f), "Congratulations");
        text.BestFit = true;
        text.BestFitMinSize = 10;
        text.BestFitMaxSize = 120;

        int used = text.Layout.UsedSize;
        // A result strictly between the limits shows that neither of them decided it; fitting at
        // this size and overflowing at the next then proves it the largest.
        Assert.InRange(used, 11, 119);
        Assert.True(Width(text, used) <= 300f);
        Assert.True(Width(text, used + 1) > 300f);

        // No step runs between these changes and the reads, so Layout has to take up the new rect
        // and the new limit by itself.
        text.RectTransform.SizeDelta = new Vector2(600f, 200f);
        Assert.True(text.Layout.UsedSize > used);
        text.BestFitMaxSize = 20;
        Assert.Equal(20, text.Layout.UsedSize);
    }

    /// <summary>
    /// Measures without a width limit, so the text is not wrapped and its full width can be held
    /// against the rect's.
    /// </summary>
    static float Width(Text text, int size) =>
        TextLayout.Measure(text.Content, new TextStyle { Font = text.Font, Size = size }).X;

    [Fact]
    public void Preferred_sizes_feed_layouts_and_wrap_at_the_width_the_layout_gave()
    {
        var column = Rect("Column", Root, Vector2.Zero, new Vector2(200f, 800f));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        group.ForceExpandWidth = true;
        const string Words = "a few words that cannot share one line of two hundred units";
        // Both labels start as 1 x 1, so the sizes checked below have to come from the layout
        // group and the fitter.
        var paragraph = Label("Paragraph", column, Vector2.One, Words);
        paragraph.FontSize = 30;
        var badge = Label("Badge", Root, Vector2.One, "999");
        badge.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        Host.Step();

        // No font is set here, nor a size for the badge's style below, so the comparison relies on
        // the labels and TextStyle sharing their defaults.
        var style = new TextStyle { Size = 30 };
        Assert.Equal(200f, paragraph.RectTransform.Rect.Width, 3);
        // The height depends on the width: the group has to settle on 200 first and then use the
        // height of the text wrapped at it.
        Assert.Equal(TextLayout.Measure(Words, style, 200f).Y, paragraph.RectTransform.Rect.Height, 3);
        Assert.True(paragraph.Layout.LineCount > 1);
        Assert.Equal(TextLayout.Measure("999", new TextStyle()).X, badge.RectTransform.Rect.Width, 3);

        badge.Content = "99999";
        Host.Step();
        Assert.Equal(TextLayout.Measure("99999", new TextStyle()).X, badge.RectTransform.Rect.Width, 3);
    }

    /// <summary>
    /// Pixels are 40 x text scale x canvas scale x pixels per world unit, as in 40 x 2 x 0.005 x
    /// 192 = 76.8. The expected band is above the pixel size in each row, so glyphs are shrunk on
    /// screen and not enlarged. The canvas scale is applied in the world rows alone.
    /// </summary>
    public static TheoryData<CanvasMode, bool, float, float, int> PixelScaleCases => new()
    {
        // mode, perspective camera, canvas scale, text scale -> band for a 40-unit text. The screen is 1080 x 1920,
        // so overlay and camera canvases show one canvas unit as one pixel; the orthographic camera shows
        // 10 world units over the 1920 pixels, the perspective one (60 degrees, 10 units away) 11.55.
        { CanvasMode.Overlay, false, 1f, 1.5f, 64 }, // 60 pixels
        { CanvasMode.Camera, false, 1f, 2f, 96 }, // 80 pixels
        { CanvasMode.World, false, 0.0025f, 1f, 24 }, // 192 pixels per world unit: 19.2 pixels
        { CanvasMode.World, false, 0.005f, 2f, 96 }, // 76.8 pixels
        { CanvasMode.World, true, 0.02f, 1f, 192 }, // 166.3 pixels per world unit: 133 pixels
    };

    [Theory]
    [MemberData(nameof(PixelScaleCases))]
    public void Glyphs_are_rasterised_for_the_pixels_a_unit_of_the_text_covers_on_screen(CanvasMode mode, bool perspective, float canvasScale, float textScale, int band)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = !perspective;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var canvas = CreateCanvas("Canvas " + mode);
        canvas.Mode = mode;
        canvas.Camera = camera;
        canvas.PlaneDistance = 4f;
        if (mode == CanvasMode.World) canvas.RectTransform.LocalScale = new Vector3(canvasScale);
        // Switches off the fixture's own canvas, which leaves the one under test to be drawn.
        Root.SceneObject.SetActive(false);
        var text = Label("Label", canvas.Transform, new Vector2(600f, 100f), "Lap 3/5");
        text.FontSize = 40;
        text.RectTransform.LocalScale = new Vector3(textScale);

        new UIDrawList().Build();

        Assert.Equal(band, text.Layout.Quads[0].Page.Band);
        // The same text laid out at plain size 40 must give equal quads: the scale on screen may
        // change the glyph page but not the geometry in the text's own units.
        var unscaled = new TextLayout();
        unscaled.Build(text.Content, new TextStyle { Size = 40 }, new Vector2(600f, 100f));
        Assert.Equal(unscaled.Quads.Select(q => q.Rect), text.Layout.Quads.Select(q => q.Rect));
    }

    [Fact]
    public void Glyphs_are_drawn_inside_the_rect_in_the_graphics_colours()
    {
        var text = Label("Line", Root, new Vector2(400f, 100f), "Go <color=#FF0000>now</color>");
        text.Color = new Color(0f, 1f, 0f);
        text.Tint = new Color(1f, 1f, 1f, 0.5f);
        var list = new UIDrawList();

        list.Build();

        Assert.NotEmpty(list.Commands.ToArray());
        var command = list.Commands[0];
        Assert.NotNull(command.GlyphPage);
        Assert.Null(command.Texture);
        var vertices = list.Vertices.Slice(command.FirstVertex, command.VertexCount).ToArray();
        // Five visible glyphs (G, o, n, o, w) take six vertices each, two triangles a quad; the
        // space and the colour tags add none.
        Assert.Equal(5 * 6, vertices.Length);
        // Upper left in the 400 x 100 rect around the screen centre; glyph quads keep a thin margin round the ink.
        Assert.All(vertices, v => Assert.InRange(v.Position.X, 335f, 745f));
        Assert.All(vertices, v => Assert.InRange(v.Position.Y, 905f, 1015f));
        // The rect's left edge is 540 - 200 = 340 and its top 960 + 50 = 1010, so these bounds pin
        // the text to the upper left corner, not just inside the rect.
        Assert.InRange(vertices.Min(v => v.Position.X), 335f, 345f);
        Assert.InRange(vertices.Max(v => v.Position.Y), 995f, 1015f);
        // The tint multiplies the colour, so alpha becomes 0.5. The tag replaces the green for the
        // last word, yet the tint's alpha still applies. Vertices follow the text: the first
        // belongs to G, the last to w.
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), vertices[0].Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), vertices[^1].Color);
    }
}
