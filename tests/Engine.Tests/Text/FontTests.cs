/*
 * Checks measuring, kerning, the fallback glyph and loading of fonts against the default face. The
 * tests share one Font and only measure with it, so their order does not matter. Sizes are em
 * sizes, and each metric grows in proportion to them.
 */
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public sealed class FontTests
{
    static readonly Font s_font = Font.Default;

    [Fact]
    public void Default_faces_load_from_the_shipped_assets_once()
    {
        Assert.Equal("DejaVuSans", Font.Default.Name);
        Assert.Equal("DejaVuSans-Bold", Font.DefaultBold.Name);
        // Reading the property again must give the same object, not load the file a second time.
        Assert.Same(Font.Default, Font.Default);
        Assert.True(Font.DefaultBold.Advance('H', 20) > Font.Default.Advance('H', 20));
    }

    // DejaVu Sans has 2048 units per em: ascent 1901, descent 483, advance of 'H' 1540.
    [Theory]
    [InlineData(20f)]
    [InlineData(64f)]
    public void Metrics_are_the_face_units_scaled_by_the_em_size(float size)
    {
        // At size 20 one face unit is 20 / 2048, about 0.00977, so the ascent is about 18.56 and
        // 'H' advances about 15.04.
        float em = size / 2048f;
        Assert.Equal(1901 * em, s_font.Ascent(size), 3);
        Assert.Equal(483 * em, s_font.Descent(size), 3);
        Assert.Equal((1901 + 483) * em, s_font.LineHeight(size), 3);
        Assert.Equal(1540 * em, s_font.Advance('H', size), 3);
    }

    [Fact]
    public void Kerning_pulls_known_pairs_together_and_leaves_others_alone()
    {
        Assert.True(s_font.Kerning('A', 'V', 20) < 0);
        Assert.Equal(0f, s_font.Kerning('H', 'H', 20));
    }

    [Fact]
    public void A_missing_character_advances_as_the_fallback_glyph()
    {
        const int cjk = 0x4E00;
        // Confirms first that the face lacks this character; otherwise the comparison with '?'
        // would prove nothing.
        Assert.False(s_font.HasGlyph(cjk));
        Assert.Equal(s_font.Advance('?', 20), s_font.Advance(cjk, 20));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    public void Bytes_that_are_not_a_font_are_refused(byte[] data) =>
        Assert.Throws<ArgumentException>(() => Font.FromBytes(data, "junk"));

    [Fact]
    public void A_face_read_from_bytes_measures_like_the_file()
    {
        var copy = Font.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", Font.DefaultFileName)), "copy");
        // The name comes from the argument, not from the font data.
        Assert.Equal("copy", copy.Name);
        Assert.Equal(s_font.Advance('W', 30), copy.Advance('W', 30));
    }
}
