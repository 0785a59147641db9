using System.Numerics;

namespace Engine.Text;

/// <summary>
/// Lays a text out in a box as glyph quads. Keep one per text and call <see cref="Build"/> whenever it may have
/// changed: a build with the same inputs as the last one does nothing and allocates nothing.
/// All positions are in canvas units and do not depend on the pixel scale, which only picks the atlas band.
/// </summary>
public sealed class TextLayout
{
    [ThreadStatic] static TextLayout? s_measurer;

    readonly ShapedText _shaped = new();
    readonly LineBreaker _lines = new();
    readonly List<GlyphQuad> _quads = new();
    BuildInputs _lastInputs;
    bool _built;

    public IReadOnlyList<GlyphQuad> Quads => _quads;

    /// <summary>The size laid out at: the style's size, or the one best fit found.</summary>
    public int UsedSize { get; private set; }

    /// <summary>The widest line as laid out (wrapped at the box width when wrapping).</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>The height of all lines, including those truncation dropped.</summary>
    public float PreferredHeight { get; private set; }

    /// <summary>All lines after wrapping.</summary>
    public int LineCount { get; private set; }

    /// <summary>The lines drawn: fewer than <see cref="LineCount"/> when truncation dropped some.</summary>
    public int VisibleLineCount { get; private set; }

    /// <summary>
    /// The size the text asks for at the style's size: the widest line and the height of all lines.
    /// Lines wrap at <paramref name="wrapWidth"/> when it is given and the style wraps.
    /// </summary>
    public static Vector2 Measure(string text, TextStyle style, float? wrapWidth = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        var measurer = s_measurer ??= new TextLayout();
        var font = style.Font;
        int size = Math.Max(style.Size, 0);
        float wrap = wrapWidth is { } width && style.HorizontalOverflow == HorizontalOverflow.Wrap ? width : float.PositiveInfinity;
        measurer._shaped.Shape(text, font, style.RichText, style.Color);
        measurer._lines.Break(measurer._shaped.Glyphs, size / font.UnitsPerEm, wrap);
        return new Vector2(measurer._lines.Width, BlockHeight(measurer._lines.Count, font.LineHeight(size), style.LineSpacing));
    }

    /// <param name="boxSize">The box in canvas units; quads are relative to its bottom-left corner.</param>
    /// <param name="pixelScale">Window pixels per canvas unit; picks how finely glyphs are rasterised.</param>
    public void Build(string text, TextStyle style, Vector2 boxSize, float pixelScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        var inputs = new BuildInputs(text, style, boxSize, pixelScale);
        if (_built && inputs.Matches(_lastInputs, UsedSize)) return;
        _lastInputs = inputs;
        _built = true;

        var font = style.Font;
        float wrap = style.HorizontalOverflow == HorizontalOverflow.Wrap ? boxSize.X : float.PositiveInfinity;
        _shaped.Shape(text, font, style.RichText, style.Color);
        int size = style.BestFit ? FitSize(font, style, boxSize, wrap) : Math.Max(style.Size, 0);
        _lines.Break(_shaped.Glyphs, size / font.UnitsPerEm, wrap);

        float lineHeight = font.LineHeight(size);
        UsedSize = size;
        LineCount = _lines.Count;
        PreferredWidth = _lines.Width;
        PreferredHeight = BlockHeight(LineCount, lineHeight, style.LineSpacing);
        VisibleLineCount = style.VerticalOverflow == VerticalOverflow.Truncate
            ? LinesThatFit(LineCount, lineHeight, style.LineSpacing, boxSize.Y)
            : LineCount;
        PlaceQuads(font, size, style, boxSize, pixelScale);
    }

    /// <summary>
    /// Binary search for the largest size whose lines fit the box without splitting a word.
    /// Larger text never fits where smaller did not, near enough, so the search holds.
    /// </summary>
    int FitSize(Font font, TextStyle style, Vector2 box, float wrap)
    {
        int low = Math.Max(1, Math.Min(style.BestFitMinSize, style.BestFitMaxSize));
        int high = Math.Max(low, Math.Max(style.BestFitMinSize, style.BestFitMaxSize));
        if (Fits(high)) return high;
        int best = low;
        high--;
        while (low <= high)
        {
            int middle = (low + high) / 2;
            if (Fits(middle))
            {
                best = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        return best;

        bool Fits(int size)
        {
            _lines.Break(_shaped.Glyphs, size / font.UnitsPerEm, wrap);
            return !_lines.SplitWord
                && _lines.Width <= box.X + LineBreaker.Tolerance
                && BlockHeight(_lines.Count, font.LineHeight(size), style.LineSpacing) <= box.Y + LineBreaker.Tolerance;
        }
    }

    void PlaceQuads(Font font, int size, TextStyle style, Vector2 box, float pixelScale)
    {
        _quads.Clear();
        if (VisibleLineCount == 0 || size == 0) return;

        float scale = size / font.UnitsPerEm;
        float lineHeight = font.LineHeight(size);
        float blockHeight = BlockHeight(VisibleLineCount, lineHeight, style.LineSpacing);
        int row = (int)style.Align / 3, column = (int)style.Align % 3;
        float top = row switch
        {
            0 => box.Y,
            1 => (box.Y + blockHeight) * 0.5f,
            _ => blockHeight,
        };
        float baseline = top - font.Ascent(size);
        int band = GlyphAtlas.BandFor(size * pixelScale);
        var glyphs = _shaped.Glyphs;
        var lines = _lines.Lines;

        for (int l = 0; l < VisibleLineCount; l++)
        {
            var line = lines[l];
            float pen = column switch
            {
                0 => 0,
                1 => (box.X - line.Width) * 0.5f,
                _ => box.X - line.Width,
            };
            for (int i = line.Start; i < line.End; i++)
            {
                var glyph = glyphs[i];
                float kern = i > line.Start ? glyph.KernBefore : 0;
                if (glyph.Kind == GlyphKind.Ink)
                {
                    var placed = font.Atlas.Get(glyph.Glyph, band);
                    var b = glyph.Glyph.Box;
                    var rect = new Rect(pen + (kern + b.X) * scale, baseline + b.Y * scale, b.Width * scale, b.Height * scale);
                    _quads.Add(new GlyphQuad(rect, placed.Page, placed.UV, glyph.Color));
                }
                pen += (kern + glyph.Glyph.Advance) * scale;
            }
            baseline -= lineHeight * style.LineSpacing;
        }
    }

    static float BlockHeight(int lines, float lineHeight, float spacing) =>
        lines == 0 ? 0 : lineHeight * (1 + (lines - 1) * spacing);

    static int LinesThatFit(int lines, float lineHeight, float spacing, float boxHeight)
    {
        if (lines == 0 || lineHeight > boxHeight + LineBreaker.Tolerance) return 0;
        float step = lineHeight * spacing;
        if (step <= 0) return lines;
        return Math.Min(lines, 1 + (int)((boxHeight + LineBreaker.Tolerance - lineHeight) / step));
    }

    /// <summary>A copy of everything a build reads, so the next build can tell whether anything changed.</summary>
    /// <remarks>Compared field by field: the generated record equality goes through comparers that allocate on first use.</remarks>
    readonly struct BuildInputs
    {
        readonly string _text;
        readonly Font _font;
        readonly int _size, _bestFitMinSize, _bestFitMaxSize;
        readonly Alignment _align;
        readonly HorizontalOverflow _horizontalOverflow;
        readonly VerticalOverflow _verticalOverflow;
        readonly float _lineSpacing, _pixelScale;
        readonly bool _richText, _bestFit;
        readonly Color _color;
        readonly Vector2 _boxSize;

        public BuildInputs(string text, TextStyle style, Vector2 boxSize, float pixelScale)
        {
            _text = text;
            _font = style.Font;
            _size = style.Size;
            _align = style.Align;
            _horizontalOverflow = style.HorizontalOverflow;
            _verticalOverflow = style.VerticalOverflow;
            _lineSpacing = style.LineSpacing;
            _richText = style.RichText;
            _bestFit = style.BestFit;
            _bestFitMinSize = style.BestFitMinSize;
            _bestFitMaxSize = style.BestFitMaxSize;
            _color = style.Color;
            _boxSize = boxSize;
            _pixelScale = pixelScale;
        }

        /// <summary>A pixel scale that picks the same band counts as unchanged: a text seen through a moving camera
        /// is not laid out again every frame.</summary>
        public bool Matches(in BuildInputs o, int usedSize) =>
            string.Equals(_text, o._text) && ReferenceEquals(_font, o._font) && _size == o._size && _align == o._align
            && _horizontalOverflow == o._horizontalOverflow && _verticalOverflow == o._verticalOverflow
            && _lineSpacing == o._lineSpacing && _richText == o._richText && _bestFit == o._bestFit
            && _bestFitMinSize == o._bestFitMinSize && _bestFitMaxSize == o._bestFitMaxSize
            && _color.R == o._color.R && _color.G == o._color.G && _color.B == o._color.B && _color.A == o._color.A
            && _boxSize == o._boxSize
            && GlyphAtlas.BandFor(usedSize * _pixelScale) == GlyphAtlas.BandFor(usedSize * o._pixelScale);
    }
}
