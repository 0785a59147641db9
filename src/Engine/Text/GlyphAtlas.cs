using System.Numerics;
using StbTrueTypeSharp;

namespace Engine.Text;

/// <summary>
/// A face's rasterised glyphs, built lazily per size band. The band is picked from the size in window pixels,
/// so text stays crisp at any window scale; quad positions come from the font's own metrics and never from the band.
/// </summary>
public sealed unsafe class GlyphAtlas
{
    static readonly int[] s_bands = { 16, 24, 32, 48, 64, 96, 128, 192 };

    const int MinPageSide = 256;
    const int MaxPageSide = 2048;

    readonly Font _font;
    readonly List<GlyphAtlasPage> _pages = new();
    readonly Dictionary<long, AtlasGlyph> _glyphs = new();
    byte[] _scratch = Array.Empty<byte>();

    internal GlyphAtlas(Font font) => _font = font;

    /// <summary>The pixel sizes glyphs are rasterised at.</summary>
    public static IReadOnlyList<int> Bands => s_bands;

    public IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    /// <summary>The smallest band at least as large as the size in pixels, or the largest band.</summary>
    public static int BandFor(float pixelSize)
    {
        foreach (int band in s_bands)
            if (band >= pixelSize) return band;
        return s_bands[^1];
    }

    internal AtlasGlyph Get(FontGlyph glyph, int band)
    {
        long key = ((long)band << 32) | (uint)glyph.Index;
        if (!_glyphs.TryGetValue(key, out var placed))
        {
            placed = Rasterise(glyph, band);
            _glyphs.Add(key, placed);
        }
        return placed;
    }

    AtlasGlyph Rasterise(FontGlyph glyph, int band)
    {
        float scale = band / _font.UnitsPerEm;
        var box = glyph.Box;

        // Shift the outline so the quad box's top-left corner falls on a texel corner; the box then maps
        // onto the slot exactly and its right and bottom edges land at fractional texels, which the UV keeps.
        float left = box.XMin * scale, top = -box.YMax * scale;
        float shiftX = MathF.Ceiling(left) - left, shiftY = MathF.Ceiling(top) - top;
        var extent = box.Size * scale;
        int slotWidth = (int)MathF.Ceiling(extent.X), slotHeight = (int)MathF.Ceiling(extent.Y);

        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBoxSubpixel(_font.Info, glyph.Index, scale, scale, shiftX, shiftY, &x0, &y0, &x1, &y1);
        int offsetX = x0 - (int)MathF.Ceiling(left), offsetY = y0 - (int)MathF.Ceiling(top);
        int width = Math.Min(x1 - x0, slotWidth - offsetX), height = Math.Min(y1 - y0, slotHeight - offsetY);

        var page = PageWithRoom(band, slotWidth, slotHeight, out int slotX, out int slotY);
        if (width > 0 && height > 0)
        {
            if (_scratch.Length < width * height) _scratch = new byte[width * height];
            fixed (byte* bitmap = _scratch)
                StbTrueType.stbtt_MakeGlyphBitmapSubpixel(_font.Info, bitmap, width, height, width, scale, scale, shiftX, shiftY, glyph.Index);
            // stb writes rows top down; pages keep rows bottom up.
            for (int row = 0; row < height; row++)
            {
                int pageRow = slotY + slotHeight - 1 - (offsetY + row);
                Array.Copy(_scratch, row * width, page.Pixels, pageRow * page.Width + slotX + offsetX, width);
            }
        }
        page.Touch();

        var uv = new Rect(
            slotX / (float)page.Width,
            (slotY + slotHeight - extent.Y) / page.Height,
            extent.X / page.Width,
            extent.Y / page.Height);
        return new AtlasGlyph(page, uv);
    }

    GlyphAtlasPage PageWithRoom(int band, int slotWidth, int slotHeight, out int x, out int y)
    {
        for (int i = _pages.Count - 1; i >= 0; i--)
        {
            if (_pages[i].Band != band) continue;
            if (_pages[i].TryPlace(slotWidth, slotHeight, out x, out y)) return _pages[i];
            break;
        }
        int side = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)(band * 16)), MinPageSide, MaxPageSide);
        side = Math.Max(side, (int)BitOperations.RoundUpToPowerOf2((uint)(Math.Max(slotWidth, slotHeight) + 2)));
        var page = new GlyphAtlasPage(side, side, band);
        _pages.Add(page);
        page.TryPlace(slotWidth, slotHeight, out x, out y);
        return page;
    }
}

/// <summary>Where a glyph sits in the atlas at one band.</summary>
internal readonly record struct AtlasGlyph(GlyphAtlasPage Page, Rect UV);
