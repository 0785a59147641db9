namespace Engine.Text;

/// <summary>
/// One 8-bit alpha image of rasterised glyphs, rows from the bottom up like <see cref="Engine.Rendering.Texture"/>.
/// Hosts upload it and upload again when <see cref="Version"/> changes.
/// </summary>
public sealed class GlyphAtlasPage
{
    /// <summary>Empty texels left between glyphs so filtering never picks up a neighbour.</summary>
    const int Gutter = 1;

    int _shelfX = Gutter, _shelfY = Gutter, _shelfHeight;

    internal GlyphAtlasPage(int width, int height, int band)
    {
        Width = width;
        Height = height;
        Band = band;
        Pixels = new byte[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel size glyphs on this page were rasterised at.</summary>
    public int Band { get; }

    /// <summary>One coverage byte per texel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows every time glyphs are added.</summary>
    public int Version { get; private set; }

    internal void Touch() => Version++;

    /// <summary>Finds room for a slot by filling shelves left to right, bottom to top.</summary>
    internal bool TryPlace(int width, int height, out int x, out int y)
    {
        if (_shelfX + width + Gutter > Width)
        {
            _shelfY += _shelfHeight + Gutter;
            _shelfX = Gutter;
            _shelfHeight = 0;
        }
        if (_shelfX + width + Gutter > Width || _shelfY + height + Gutter > Height)
        {
            x = y = 0;
            return false;
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += width + Gutter;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }
}
