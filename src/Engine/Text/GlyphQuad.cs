namespace Engine.Text;

/// <summary>One glyph to draw.</summary>
/// <param name="Rect">In canvas units, relative to the bottom-left corner of the text's box, y up.</param>
/// <param name="UV">The glyph's region of <paramref name="Page"/>, normalised, origin at the page's bottom-left.</param>
public readonly record struct GlyphQuad(Rect Rect, GlyphAtlasPage Page, Rect UV, Color Color);
