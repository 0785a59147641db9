using StbTrueTypeSharp;

namespace Engine.Text;

/// <summary>
/// A TrueType face. Metrics are given at a size in canvas units, where the size is the em height,
/// so every number scales linearly with the size. Fonts live for the whole process.
/// </summary>
public sealed unsafe class Font
{
    public const string DefaultFileName = "DejaVuSans.ttf";
    public const string DefaultBoldFileName = "DejaVuSans-Bold.ttf";

    /// <summary>Empty space kept around every glyph's outline in its quad, in ems, so the smoothed edge of the smallest band is never cut.</summary>
    const float QuadMarginEm = 1f / 16f;

    static Font? s_default;
    static Font? s_defaultBold;

    readonly StbTrueType.stbtt_fontinfo _info;
    readonly Dictionary<int, FontGlyph> _glyphs = new();
    readonly Dictionary<long, int> _kerning = new();
    readonly int _fallbackIndex;

    Font(StbTrueType.stbtt_fontinfo info, string name)
    {
        _info = info;
        Name = name;
        UnitsPerEm = MathF.Round(1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f));
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        AscentUnits = ascent;
        DescentUnits = -descent;
        LineHeightUnits = ascent - descent + lineGap;
        QuadMarginUnits = UnitsPerEm * QuadMarginEm;
        _fallbackIndex = StbTrueType.stbtt_FindGlyphIndex(info, '?');
        Atlas = new GlyphAtlas(this);
    }

    /// <summary>The regular face shipped in assets/fonts, loaded once.</summary>
    public static Font Default => s_default ?? Publish(ref s_default, DefaultFileName);

    /// <summary>The bold face shipped in assets/fonts, loaded once.</summary>
    public static Font DefaultBold => s_defaultBold ?? Publish(ref s_defaultBold, DefaultBoldFileName);

    // The app may read the fonts ahead on another thread; whichever read comes first is the one everybody gets.
    static Font Publish(ref Font? slot, string fileName)
    {
        var font = FromFile(AssetPath(fileName));
        return Interlocked.CompareExchange(ref slot, font, null) ?? font;
    }

    public string Name { get; }

    /// <summary>The glyph pages of this face, filled as text is laid out.</summary>
    public GlyphAtlas Atlas { get; }

    internal StbTrueType.stbtt_fontinfo Info => _info;
    internal float UnitsPerEm { get; }
    internal float AscentUnits { get; }
    internal float DescentUnits { get; }
    internal float LineHeightUnits { get; }
    internal float QuadMarginUnits { get; }

    public static Font FromFile(string path) => FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static Font FromBytes(byte[] ttf, string name)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        // stb reads the tables without bounds checks, so only hand it data that starts like a font.
        if (!LooksLikeFont(ttf)) throw new ArgumentException($"'{name}' is not a TrueType or OpenType font.", nameof(ttf));
        var info = StbTrueType.CreateFont(ttf, 0) ?? throw new ArgumentException($"'{name}' could not be read as a font.", nameof(ttf));
        return new Font(info, name);
    }

    /// <summary>Seen from the baseline up, in canvas units.</summary>
    public float Ascent(float size) => AscentUnits * size / UnitsPerEm;

    /// <summary>Seen from the baseline down, as a positive distance in canvas units.</summary>
    public float Descent(float size) => DescentUnits * size / UnitsPerEm;

    /// <summary>Baseline-to-baseline distance at a line spacing of 1.</summary>
    public float LineHeight(float size) => LineHeightUnits * size / UnitsPerEm;

    /// <summary>The horizontal advance of a character; a character the face lacks advances as the fallback glyph.</summary>
    public float Advance(int codepoint, float size) => Glyph(codepoint).Advance * size / UnitsPerEm;

    /// <summary>The extra horizontal offset between two characters when <paramref name="right"/> follows <paramref name="left"/>.</summary>
    public float Kerning(int left, int right, float size) => KerningUnits(Glyph(left).Index, Glyph(right).Index) * size / UnitsPerEm;

    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    internal FontGlyph Glyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var glyph)) return glyph;
        int index = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        if (index == 0) index = _fallbackIndex;
        int advance, leftBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, index, &advance, &leftBearing);
        int x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        bool empty = StbTrueType.stbtt_IsGlyphEmpty(_info, index) != 0 || StbTrueType.stbtt_GetGlyphBox(_info, index, &x0, &y0, &x1, &y1) == 0;
        var box = empty ? default : new Rect(x0 - QuadMarginUnits, y0 - QuadMarginUnits, x1 - x0 + 2 * QuadMarginUnits, y1 - y0 + 2 * QuadMarginUnits);
        glyph = new FontGlyph(index, advance, empty, box);
        _glyphs.Add(codepoint, glyph);
        return glyph;
    }

    internal int KerningUnits(int leftIndex, int rightIndex)
    {
        long key = ((long)leftIndex << 32) | (uint)rightIndex;
        if (_kerning.TryGetValue(key, out int kern)) return kern;
        kern = StbTrueType.stbtt_GetGlyphKernAdvance(_info, leftIndex, rightIndex);
        _kerning.Add(key, kern);
        return kern;
    }

    public override string ToString() => Name;

    static string AssetPath(string fileName) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", fileName);

    static bool LooksLikeFont(byte[] data)
    {
        if (data.Length < 12) return false;
        uint tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        return tag is 0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */ or 0x74797031 /* typ1 */;
    }
}

/// <summary>A face's glyph for one character, in font units.</summary>
/// <param name="Box">The outline box grown by the quad margin; what a glyph quad covers.</param>
internal readonly record struct FontGlyph(int Index, float Advance, bool IsEmpty, Rect Box);
