using System.Runtime.InteropServices;

namespace Engine.Text;

internal enum GlyphKind : byte
{
    /// <summary>Draws a quad.</summary>
    Ink,

    /// <summary>Takes width, draws nothing, never breaks a line (a no-break space).</summary>
    Blank,

    /// <summary>Takes width, draws nothing, a line may break here.</summary>
    Space,

    LineBreak,
}

/// <param name="KernBefore">Font units between this glyph and the one before it; ignored at the start of a line.</param>
internal readonly record struct ShapedGlyph(FontGlyph Glyph, float KernBefore, GlyphKind Kind, Color Color);

/// <summary>A string turned into the glyphs it draws: colour tags read and removed, characters mapped to the face, neighbours kerned.</summary>
internal sealed class ShapedText
{
    const string CloseTag = "</color>";
    const string OpenTagStart = "<color=";

    readonly List<ShapedGlyph> _glyphs = new();
    readonly List<Color> _outerColors = new();

    public ReadOnlySpan<ShapedGlyph> Glyphs => CollectionsMarshal.AsSpan(_glyphs);

    public void Shape(string text, Font font, bool richText, Color color)
    {
        _glyphs.Clear();
        _outerColors.Clear();
        var baseColor = color;
        int previousIndex = -1;
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (richText && c == '<' && TryReadTag(text.AsSpan(i), baseColor, ref color, out int tagLength))
            {
                i += tagLength;
                continue;
            }
            int codepoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            i++;
            if (c == '\r') continue;
            if (c == '\n')
            {
                _glyphs.Add(new ShapedGlyph(default, 0, GlyphKind.LineBreak, color));
                previousIndex = -1;
                continue;
            }
            bool space = c is ' ' or '\t';
            var glyph = font.Glyph(space ? ' ' : codepoint);
            var kind = space ? GlyphKind.Space : glyph.IsEmpty ? GlyphKind.Blank : GlyphKind.Ink;
            float kern = previousIndex >= 0 ? font.KerningUnits(previousIndex, glyph.Index) : 0;
            _glyphs.Add(new ShapedGlyph(glyph, kern, kind, color));
            previousIndex = glyph.Index;
        }
    }

    /// <summary>Reads a colour tag at the start of <paramref name="text"/>; anything that is not a whole, valid tag stays text.</summary>
    bool TryReadTag(ReadOnlySpan<char> text, Color baseColor, ref Color color, out int length)
    {
        length = 0;
        if (text.StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase))
        {
            if (_outerColors.Count == 0) return false;
            color = _outerColors[^1];
            _outerColors.RemoveAt(_outerColors.Count - 1);
            length = CloseTag.Length;
            return true;
        }
        if (!text.StartsWith(OpenTagStart, StringComparison.OrdinalIgnoreCase)) return false;
        int end = text.IndexOf('>');
        if (end < 0) return false;
        var value = text[OpenTagStart.Length..end];
        if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out var tagColor)) return false;
        _outerColors.Add(color);
        // The style's alpha still fades tagged runs, so a whole text can fade out.
        color = tagColor with { A = tagColor.A * baseColor.A };
        length = end + 1;
        return true;
    }
}
