using System.Runtime.InteropServices;

namespace Engine.Text;

/// <param name="End">Exclusive, before any trailing spaces.</param>
/// <param name="Width">In canvas units, without trailing spaces.</param>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>Splits shaped glyphs into lines: at line breaks, and at spaces (or between characters of a too-long word) when wrapping.</summary>
internal sealed class LineBreaker
{
    /// <summary>Lets a text wrapped at its own measured width stay on one line despite rounding.</summary>
    internal const float Tolerance = 0.001f;

    readonly List<TextLine> _lines = new();

    public ReadOnlySpan<TextLine> Lines => CollectionsMarshal.AsSpan(_lines);
    public int Count => _lines.Count;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Whether some word had to break between characters.</summary>
    public bool SplitWord { get; private set; }

    /// <param name="scale">Canvas units per font unit.</param>
    public void Break(ReadOnlySpan<ShapedGlyph> glyphs, float scale, float wrapWidth)
    {
        _lines.Clear();
        Width = 0;
        SplitWord = false;
        if (glyphs.IsEmpty) return;

        int start = 0, contentEnd = 0, lastBreak = -1;
        float pen = 0, contentWidth = 0, widthAtBreak = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Kind == GlyphKind.LineBreak)
            {
                AddLine(start, contentEnd, contentWidth);
                start = contentEnd = i + 1;
                lastBreak = -1;
                pen = contentWidth = 0;
                continue;
            }

            float next = pen + ((i > start ? glyph.KernBefore : 0) + glyph.Glyph.Advance) * scale;
            if (glyph.Kind == GlyphKind.Space)
            {
                if (contentEnd == i && contentEnd > start)
                {
                    lastBreak = i;
                    widthAtBreak = contentWidth;
                }
                pen = next;
                continue;
            }

            if (next > wrapWidth + Tolerance && contentEnd > start)
            {
                int resume;
                if (lastBreak > start)
                {
                    AddLine(start, lastBreak, widthAtBreak);
                    resume = lastBreak;
                    while (glyphs[resume].Kind == GlyphKind.Space) resume++;
                }
                else
                {
                    SplitWord = true;
                    AddLine(start, contentEnd, contentWidth);
                    resume = i;
                }
                // Lay the rest of the word out again from the start of the new line.
                start = contentEnd = resume;
                lastBreak = -1;
                pen = contentWidth = 0;
                i = resume - 1;
                continue;
            }

            pen = next;
            contentEnd = i + 1;
            contentWidth = next;
        }
        AddLine(start, contentEnd, contentWidth);
    }

    void AddLine(int start, int end, float width)
    {
        _lines.Add(new TextLine(start, end, width));
        Width = MathF.Max(Width, width);
    }
}
