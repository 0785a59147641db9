/*
 * Checks the painted textures: ready-made shapes, gradients, layered fills, sliced panels and
 * textures painted on first use. The first class reads single pixels whose colour follows from the
 * geometry, taking a pixel's centre half a unit in from its corner. The second covers deferred
 * textures, whose size and name are known at once while a callback supplies the pixels later,
 * either on first access or through PaintDeferredAhead.
 */
using System.Numerics;
using Engine.Art;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Art;

public sealed class TextureArtTests
{
    static float Alpha(Texture t, int x, int y) => t.GetPixel(x, y).A;

    [Fact]
    public void A_circle_is_opaque_in_the_middle_transparent_in_the_corners_and_soft_at_its_edge()
    {
        // The centre of pixel (54, 54) is about 31.8 from the middle, so the edge at radius 32
        // runs through that pixel.
        var circle = TextureArt.Circle(64, Color.Red);

        Assert.Equal(Color.Red, circle.GetPixel(32, 32));
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63) })
            Assert.Equal(0f, Alpha(circle, x, y));
        // A pixel the edge cuts through is partly covered.
        Assert.InRange(Alpha(circle, 54, 54), 0.2f, 0.8f);
    }

    [Fact]
    public void A_ring_is_hollow()
    {
        // The band covers radii 24 to 32. Pixel (32, 3) is about 28.5 from the middle and falls
        // inside it.
        var ring = TextureArt.Ring(64, 8f, Color.White);
        Assert.Equal(0f, Alpha(ring, 32, 32));
        Assert.Equal(1f, Alpha(ring, 32, 3));
        Assert.Equal(0f, Alpha(ring, 0, 0));
    }

    [Fact]
    public void A_rounded_rect_has_its_border_at_the_edge_its_fill_inside_and_cut_corners()
    {
        // Pixels (32, 1) and (62, 16) lie 1.5 from an edge, within the border of 3. Pixel (0, 0)
        // is about 13.4 from the corner's centre at (10, 10), beyond the radius of 10.
        var panel = TextureArt.RoundedRect(64, 32, 10f, Color.Blue, Color.White, 3f);
        Assert.Equal(Color.Blue, panel.GetPixel(32, 16));
        Assert.Equal(Color.White, panel.GetPixel(32, 1));
        Assert.Equal(Color.White, panel.GetPixel(62, 16));
        Assert.Equal(0f, Alpha(panel, 0, 0));
    }

    /// <summary>
    /// Angle 0 runs towards higher x, 90 towards higher y and 180 back again. At 45 the run
    /// stretches from corner to corner, even though the texture is not square.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 8, 31, 8)]
    [InlineData(90f, 8, 0, 8, 15)]
    [InlineData(180f, 31, 8, 0, 8)]
    [InlineData(45f, 0, 0, 31, 15)]
    public void A_linear_gradient_shows_its_end_colours_at_its_ends(float angle, int fromX, int fromY, int toX, int toY)
    {
        var gradient = TextureArt.LinearGradient(32, 16, Color.Black, Color.White, angle);
        Assert.Equal(Color.Black, gradient.GetPixel(fromX, fromY));
        Assert.Equal(Color.White, gradient.GetPixel(toX, toY));
    }

    [Fact]
    public void A_radial_gradient_runs_from_the_centre_to_the_edge()
    {
        var dot = TextureArt.RadialGradient(64, Color.White, Color.Clear);
        Assert.True(Alpha(dot, 32, 32) > 0.95f);
        // About 16.5 of 32 from the centre, so roughly 0.48 of the alpha is left.
        Assert.InRange(Alpha(dot, 48, 32), 0.45f, 0.55f);
        Assert.Equal(0f, Alpha(dot, 0, 0));
    }

    [Fact]
    public void Shapes_paint_over_each_other_and_blend_partly_covered_colours()
    {
        var painter = new TexturePainter(16, 16);
        painter.Fill(Color.Red);
        painter.Fill(Shape.Box(new Vector2(12, 12), new Vector2(4, 4)), Color.Blue.WithAlpha(0.5f));
        painter.Fill(Shape.Box(Vector2.Zero, new Vector2(8, 8)) - Shape.Circle(Vector2.Zero, 2f), Color.Green);

        Assert.Equal(Color.Red, painter[15, 0]);
        // Half blue over opaque red gives half of each, and the alpha stays 1.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), painter[12, 12]);
        // The circle was cut out of the green box, so the first red fill still shows here.
        Assert.Equal(Color.Red, painter[0, 0]);
        Assert.Equal(Color.Green, painter[3, 0]);
    }

    [Fact]
    public void A_rounded_panel_is_sliced_just_inside_its_corners()
    {
        var panel = SpriteArt.RoundedPanel(12f, Color.White, Color.Black, 2f);
        // The corner radius of 12 plus one pixel.
        Assert.Equal(new Vector4(13f), panel.Border);
        // Two borders take 26 pixels, and something must remain between them to stretch.
        Assert.True(panel.Texture.Width > 26);
        Assert.Equal(Color.White, panel.Texture.GetPixel(panel.Texture.Width / 2, panel.Texture.Height / 2));
    }

    /// <summary>
    /// The first case is negative. In the second, 6 + 6 exceeds the width of 10, while 5 + 5 just
    /// fits the height, so the width alone causes the failure.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(6f, 5f)]
    public void Slice_borders_must_fit_the_texture(float horizontal, float vertical)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteArt.Sliced(new Texture(10, 10), new Vector4(horizontal, vertical, horizontal, vertical)));
    }
}

public sealed class DeferredTextureTests
{
    static TexturePainter Dot(int size, Color color)
    {
        var painter = new TexturePainter(size, size);
        painter.Fill(Shape.Circle(painter.Centre, size * 0.4f), color);
        return painter;
    }

    [Fact]
    public void A_deferred_texture_is_known_before_it_is_painted_and_paints_once_the_same_pixels_on_first_use()
    {
        int painted = 0;
        var texture = TextureArt.Deferred(24, 16, "Dot", () =>
        {
            // Counted atomically, because a broken once-only guard would run this on several
            // threads at the same time.
            Interlocked.Increment(ref painted);
            var painter = new TexturePainter(24, 16);
            painter.Fill(Shape.Circle(painter.Centre, 6f), Color.Red);
            return painter;
        }, TextureFilter.Point);
        // Making a sprite needs only the declared size and must not start the painting.
        var sprite = new Sprite(texture);

        Assert.Equal((24, 16, "Dot", TextureFilter.Point), (texture.Width, texture.Height, texture.Name, texture.Filter));
        Assert.Equal(new Vector2(24, 16), sprite.Size);
        Assert.False(texture.IsPainted);
        Assert.Equal(0, painted);
        int version = texture.Version;

        // Many threads asking at once still paint it once, and all see the painted pixels.
        var seen = new byte[8][];
        Parallel.For(0, seen.Length, i => seen[i] = texture.Pixels);
        Assert.Equal(1, painted);
        // The same array, not equal copies: every reader shares one buffer.
        Assert.All(seen, pixels => Assert.Same(seen[0], pixels));
        Assert.True(texture.IsPainted);
        // A host that uploaded it before painting must not see it as changed.
        Assert.Equal(version, texture.Version);

        var eager = new TexturePainter(24, 16);
        eager.Fill(Shape.Circle(eager.Centre, 6f), Color.Red);
        Assert.Equal(eager.ToTexture("Dot").Pixels, texture.Pixels);
    }

    [Fact]
    public void A_painter_of_another_size_fails_naming_the_texture_and_a_texture_drawn_as_its_own_keeps_only_its_pixels()
    {
        // The painter is 16 wide where 32 was declared. Creating the texture succeeds, and the
        // mismatch appears only when a pixel is read.
        var wrong = TextureArt.Deferred(32, 32, "Badge", () => Dot(16, Color.White));
        Assert.Contains("'Badge'", Assert.Throws<InvalidOperationException>(() => wrong.GetPixel(0, 0)).Message);
        Assert.False(wrong.IsPainted);

        // The callback may also return a finished texture, whose own name is dropped for the
        // declared one.
        var own = TextureArt.Deferred(16, 16, "Circle of mine", () => TextureArt.Circle(16, Color.Green));
        Assert.Equal(TextureArt.Circle(16, Color.Green).Pixels, own.Pixels);
        Assert.Equal("Circle of mine", own.Name);
    }

    [Fact]
    public async Task Painting_ahead_paints_what_waits_on_other_threads()
    {
        var textures = Enumerable.Range(0, 6).Select(i => TextureArt.Deferred(8, 8, "Dot " + i, () => Dot(8, Color.Blue))).ToArray();
        // The explicit delegate type picks the overload, since a lambda that only throws would fit
        // a painter or a texture callback.
        var broken = TextureArt.Deferred(8, 8, "Broken", new Func<TexturePainter>(() => throw new InvalidOperationException("no paint")));

        // Takes no list, so it finds the waiting textures itself. It must finish without throwing
        // although one callback fails.
        await TextureArt.PaintDeferredAhead(3);

        Assert.All(textures, t => Assert.True(t.IsPainted, t.Name));
        // A failing one is left to fail where it is used.
        Assert.False(broken.IsPainted);
        Assert.Throws<InvalidOperationException>(() => broken.Pixels);
    }
}
