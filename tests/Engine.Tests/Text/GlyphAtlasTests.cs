/*
 * Checks where rasterised glyphs end up: which size band is chosen, when a page changes, and
 * whether a quad's UV rectangle covers its glyph. Glyphs reach the atlas as a side effect of
 * TextLayout.Build, so the tests lay out text and then inspect the pages. The pages hang off the
 * font, which is why each layout test loads its own.
 */
using System.Numerics;
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public sealed class GlyphAtlasTests
{
    // A face of its own, so pages start empty whatever other tests laid out.
    static Font FreshFont() => Font.FromFile(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", Font.DefaultFileName));

    /// <summary>
    /// Sizes between bands round up, 16.5 to 24, and sizes beyond the range take the nearest end: 0
    /// gives 16 and 1000 gives 192.
    /// </summary>
    [Theory]
    [InlineData(0f, 16)]
    [InlineData(16f, 16)]
    [InlineData(16.5f, 24)]
    [InlineData(40f, 48)]
    [InlineData(192f, 192)]
    [InlineData(1000f, 192)]
    public void The_band_is_the_smallest_at_least_as_large_as_the_pixel_size(float pixels, int band) =>
        Assert.Equal(band, GlyphAtlas.BandFor(pixels));

    [Fact]
    public void Pages_grow_their_version_only_when_new_glyphs_arrive()
    {
        var font = FreshFont();
        var style = new TextStyle { Font = font, Size = 24 };
        var box = new Vector2(500, 100);
        new TextLayout().Build("abc", style, box);
        var page = Assert.Single(font.Atlas.Pages);
        int version = page.Version;

        // The same letters in another order, plus a space, add nothing to the page.
        new TextLayout().Build("cab bac", style, box);
        Assert.Equal(version, page.Version);

        new TextLayout().Build("abcd", style, box);
        Assert.True(page.Version > version);

        // 24 × 4 = 96 pixels falls in another band, so letters already held at the smaller size
        // are rasterised again on a second page.
        new TextLayout().Build("abcd", style, box, pixelScale: 4f);
        Assert.Equal(2, font.Atlas.Pages.Count);
        Assert.Equal(96, font.Atlas.Pages[1].Band);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_quad_maps_onto_its_rasterised_glyph_with_an_empty_border(float pixelScale)
    {
        var font = FreshFont();
        var layout = new TextLayout();
        layout.Build("H", new TextStyle { Font = font, Size = 32 }, new Vector2(100, 100), pixelScale);
        var quad = Assert.Single(layout.Quads);
        var page = quad.Page;

        // UVs are shares of the page. Rounding the low edge down and the high edge up takes in
        // each texel the quad touches.
        int x0 = (int)(quad.UV.XMin * page.Width), x1 = (int)MathF.Ceiling(quad.UV.XMax * page.Width);
        int y0 = (int)(quad.UV.YMin * page.Height), y1 = (int)MathF.Ceiling(quad.UV.YMax * page.Height);
        int inside = 0, border = 0;
        for (int y = 0; y < page.Height; y++)
        for (int x = 0; x < page.Width; x++)
        {
            if (page.Pixels[y * page.Width + x] == 0) continue;
            bool inRegion = x >= x0 && x < x1 && y >= y0 && y < y1;
            bool onEdge = x == x0 || x == x1 - 1 || y == y0 || y == y1 - 1;
            // The page holds this one glyph, so coverage elsewhere cannot belong to a neighbour.
            if (!inRegion) Assert.Fail($"Coverage outside the glyph's region at ({x}, {y}).");
            if (onEdge) border++;
            else inside++;
        }
        Assert.Equal(0, border);
        // 'H' fills two stems and a bar: a good share of its region is ink.
        Assert.True(inside > (x1 - x0) * (y1 - y0) / 5, $"only {inside} covered texels");
    }
}
