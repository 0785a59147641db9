/*
 * Checks text layout against numbers worked out from font metrics and against its own results in a
 * second setup. Two entry points are compared: the static TextLayout.Measure, which returns a
 * preferred size, and an instance's Build, which fills line counts, the size used and the glyph
 * quads. The Style and Width helpers supply a fresh style and the unwrapped width of a string, so
 * box sizes are derived from the font and not hard-coded. Several tests build the same layout
 * twice, because a layout keeps state between builds and has to notice changed input.
 */
using System.Numerics;
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public sealed class TextLayoutTests
{
    const string Sentence = "The quick brown fox jumps over the lazy dog";

    /// <summary>
    /// Sets only font and size. Tests that leave the rest alone rely on the defaults: wrapping at
    /// the box width, truncating below the box and aligning to the upper left.
    /// </summary>
    static TextStyle Style(int size = 20) => new() { Font = Font.Default, Size = size };

    /// <summary>
    /// Passes no width limit to Measure, so the text stays on one line unless it holds a newline.
    /// </summary>
    static float Width(string text, int size = 20) => TextLayout.Measure(text, Style(size)).X;

    // "Hello" is 5191 font units wide in DejaVu Sans (2048 per em), with no kerning between its letters.
    [Theory]
    [InlineData("Hello", 20, 5191 * 20 / 2048f)]
    [InlineData("Hello", 50, 5191 * 50 / 2048f)]
    public void Preferred_width_of_a_known_string(string text, int size, float expected) =>
        Assert.Equal(expected, Width(text, size), 3);

    [Theory]
    [InlineData("Hello")]
    [InlineData("AVA Tokyo")]
    [InlineData("two\nlines")]
    public void Preferred_size_scales_linearly_with_the_size(string text)
    {
        // 60 is three times 20, so both axes must triple. Rounding advances or line heights to
        // whole pixels would break this, as would kerning that did not scale.
        var small = TextLayout.Measure(text, Style(20));
        var large = TextLayout.Measure(text, Style(60));
        Assert.Equal(small.X * 3, large.X, 3);
        Assert.Equal(small.Y * 3, large.Y, 3);
    }

    [Fact]
    public void Kerned_pairs_measure_narrower_than_their_advances()
    {
        var font = Font.Default;
        // Stands in A's advance for V's and the AV pair for VA, so the sum holds only while the
        // default font gives those the same values.
        Assert.Equal(3 * font.Advance('A', 20) + 2 * font.Kerning('A', 'V', 20), Width("AVA"), 3);
    }

    [Fact]
    public void Height_is_one_line_height_plus_the_spaced_lines_after_it()
    {
        var style = Style();
        float line = Font.Default.LineHeight(20);
        Assert.Equal(line, TextLayout.Measure("one", style).Y, 3);
        Assert.Equal(3 * line, TextLayout.Measure("a\nb\nc", style).Y, 3);
        style.LineSpacing = 1.5f;
        // The spacing applies to the two lines after the first: 1 + 2 * 1.5 = 4 line heights.
        Assert.Equal(line * 4, TextLayout.Measure("a\nb\nc", style).Y, 3);
        // Empty text has no line at all, so its height is zero and not one line height.
        Assert.Equal(Vector2.Zero, TextLayout.Measure("", style));
    }

    /// <summary>
    /// One unit less than the width of "The quick brown fox" pushes "fox" to the next line, yet the
    /// total stays 3. The blank line between two newlines counts, giving 4, while spaces at the end
    /// of a line need no room and start no new line.
    /// </summary>
    public static TheoryData<string, float, HorizontalOverflow, int> WrapCases => new()
    {
        { Sentence, 10000, HorizontalOverflow.Wrap, 1 },
        { Sentence, Width("The quick brown fox"), HorizontalOverflow.Wrap, 3 },
        { Sentence, Width("The quick brown fox") - 1, HorizontalOverflow.Wrap, 3 },
        { Sentence, Width(Sentence), HorizontalOverflow.Wrap, 1 },
        { Sentence, Width("The quick brown fox"), HorizontalOverflow.Overflow, 1 },
        { "one\ntwo\n\nfour", 10000, HorizontalOverflow.Wrap, 4 },
        { "trailing   ", Width("trailing"), HorizontalOverflow.Wrap, 1 },
        // A word wider than the line breaks between characters.
        { "Supercalifragilistic", Width("Supercal"), HorizontalOverflow.Wrap, 3 },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wraps_into_the_expected_number_of_lines(string text, float width, HorizontalOverflow overflow, int lines)
    {
        var style = Style();
        style.HorizontalOverflow = overflow;
        style.VerticalOverflow = VerticalOverflow.Overflow;
        var layout = new TextLayout();
        layout.Build(text, style, new Vector2(width, 50));

        Assert.Equal(lines, layout.LineCount);
        // Measure and Build must agree to the last bit here, since the vectors are compared
        // without a tolerance.
        var measured = TextLayout.Measure(text, style, width);
        Assert.Equal(measured, new Vector2(layout.PreferredWidth, layout.PreferredHeight));
        // Only wrapping bounds the width; the overflow case is wider than its box. The small slack
        // absorbs float rounding.
        if (overflow == HorizontalOverflow.Wrap) Assert.True(layout.PreferredWidth <= width + 0.001f);
    }

    [Fact]
    public void Wrapped_lines_drop_the_spaces_they_broke_at()
    {
        // The extra unit lets "ab" fit but leaves no room for "cd", so the break falls in the run
        // of three spaces.
        var box = new Vector2(Width("ab") + 1, 100);
        var layout = new TextLayout();
        layout.Build("ab   cd", Style(), box);
        var alone = new TextLayout();
        alone.Build("cd", Style(), box);

        Assert.Equal(2, layout.LineCount);
        // Spaces make no quads, so index 2 is the 'c'. Any space carried over to the second line
        // would shift it right of where "cd" starts alone.
        Assert.Equal(alone.Quads[0].Rect.X, layout.Quads[2].Rect.X);
        Assert.Equal(Width("ab"), layout.PreferredWidth, 3);
    }

    public static TheoryData<TextAlign, float, float> AlignCases => new()
    {
        { TextAlign.UpperLeft, 0f, 0f },
        { TextAlign.UpperCenter, 0.5f, 0f },
        { TextAlign.UpperRight, 1f, 0f },
        { TextAlign.MiddleLeft, 0f, 0.5f },
        { TextAlign.MiddleCenter, 0.5f, 0.5f },
        { TextAlign.MiddleRight, 1f, 0.5f },
        { TextAlign.LowerLeft, 0f, 1f },
        { TextAlign.LowerCenter, 0.5f, 1f },
        { TextAlign.LowerRight, 1f, 1f },
    };

    [Fact]
    public void Upper_left_text_starts_at_the_top_left_of_the_box()
    {
        var box = new Vector2(300, 200);
        var layout = new TextLayout();
        layout.Build("Hi", Style(), box);
        var first = layout.Quads[0].Rect;
        // The first line's top is the box top and the pen starts at 0. 'H' sits on the baseline with a left bearing
        // of 201 font units, and its quad reaches 1/16 em (128 units) past the outline.
        const float em = 20 / 2048f;
        Assert.Equal((201 - 128) * em, first.X, 3);
        // Y grows upward from the bottom of the box, so the baseline lies one ascent below 200.
        // Rect.Y is the lower edge of the quad, another 128 * 20 / 2048 = 1.25 below the baseline.
        Assert.Equal(box.Y - Font.Default.Ascent(20) - 128 * em, first.Y, 3);
    }

    /// <param name="across">How much of the free width lies left of the text.</param>
    /// <param name="down">How much of the free height lies above the text.</param>
    [Theory]
    [MemberData(nameof(AlignCases))]
    public void Alignment_shares_the_free_space_around_the_text(TextAlign align, float across, float down)
    {
        var box = new Vector2(300, 200);
        var style = Style();
        var layout = new TextLayout();
        // The first build uses the default alignment and gives the reference position; the same
        // layout is then rebuilt with the alignment under test.
        layout.Build("Hi", style, box);
        var upperLeft = layout.Quads[0].Rect;

        style.Align = align;
        layout.Build("Hi", style, box);
        var rect = layout.Quads[0].Rect;
        Assert.Equal(upperLeft.X + across * (box.X - layout.PreferredWidth), rect.X, 3);
        // Moving down lowers Y, hence the minus: MiddleLeft drops the text by half of the free
        // height.
        Assert.Equal(upperLeft.Y - down * (box.Y - layout.PreferredHeight), rect.Y, 3);
    }

    [Theory]
    [InlineData(TextAlign.UpperRight, 1f)]
    [InlineData(TextAlign.LowerCenter, 0.5f)]
    public void Each_line_is_aligned_by_its_own_width(TextAlign align, float across)
    {
        var box = new Vector2(300, 200);
        var style = Style();
        style.Align = align;
        var layout = new TextLayout();
        layout.Build("H\nHHHH", style, box);
        const float bearing = (201 - 128) * 20 / 2048f;
        Assert.Equal(across * (box.X - Width("H")) + bearing, layout.Quads[0].Rect.X, 3);
        // The newline makes no quad, so index 1 is the first H of the second line. Its free space
        // comes from its own wider line, which puts it left of the H above.
        Assert.Equal(across * (box.X - Width("HHHH")) + bearing, layout.Quads[1].Rect.X, 3);
    }

    [Theory]
    [InlineData(VerticalOverflow.Truncate, 2)]
    [InlineData(VerticalOverflow.Overflow, 5)]
    public void Lines_below_the_box_are_dropped_when_truncating(VerticalOverflow overflow, int drawn)
    {
        var style = Style();
        style.VerticalOverflow = overflow;
        var layout = new TextLayout();
        // A height of 2.9 lines holds two whole lines; the third is cut by the lower edge and is
        // dropped entirely. With one letter a line, the quad count equals the number of lines
        // drawn.
        layout.Build("a\nb\nc\nd\ne", style, new Vector2(100, Font.Default.LineHeight(20) * 2.9f));

        // Truncation affects what is drawn, not what is measured: line count and preferred height
        // still cover the five lines.
        Assert.Equal(5, layout.LineCount);
        Assert.Equal(drawn, layout.VisibleLineCount);
        Assert.Equal(drawn, layout.Quads.Count);
        Assert.Equal(5 * Font.Default.LineHeight(20), layout.PreferredHeight, 3);
    }

    [Fact]
    public void Truncation_of_a_box_lower_than_one_line_draws_nothing()
    {
        var layout = new TextLayout();
        layout.Build("tall", Style(), new Vector2(100, 5));
        Assert.Empty(layout.Quads);
        Assert.Equal(1, layout.LineCount);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_text_until_it_fits()
    {
        var style = Style(40);
        style.BestFit = true;
        style.BestFitMinSize = 8;
        style.BestFitMaxSize = 80;
        var box = new Vector2(200, 90);
        var layout = new TextLayout();
        layout.Build(Sentence + " " + Sentence, style, box);

        int used = layout.UsedSize;
        // Both limits are excluded, so the size must come from the search and not from clamping to
        // 8 or 80.
        Assert.InRange(used, 9, 79);
        Assert.True(layout.PreferredHeight <= box.Y && layout.PreferredWidth <= box.X);
        Assert.Equal(layout.LineCount, layout.VisibleLineCount);
        // One size larger no longer fits.
        style.BestFit = false;
        // Measures with best fit off at the next whole size, which proves that the chosen size is
        // the largest that fits.
        style.Size = used + 1;
        var larger = TextLayout.Measure(Sentence + " " + Sentence, style, box.X);
        Assert.True(larger.Y > box.Y || larger.X > box.X);
    }

    /// <summary>
    /// "Go" would fit at more than 80 and is capped there. The long word cannot stay whole in 120
    /// units even at 8, so the search falls back to the minimum instead of choosing a larger size
    /// with the word broken.
    /// </summary>
    [Theory]
    [InlineData("Go", 80)]
    [InlineData("Unbreakablewordthatcannotfit", 8)]
    public void Best_fit_stays_within_its_limits(string text, int expected)
    {
        var style = Style();
        style.BestFit = true;
        style.BestFitMinSize = 8;
        style.BestFitMaxSize = 80;
        var layout = new TextLayout();
        layout.Build(text, style, new Vector2(120, 120));
        Assert.Equal(expected, layout.UsedSize);
    }

    [Fact]
    public void Best_fit_prefers_a_size_that_keeps_words_whole()
    {
        var style = Style();
        style.BestFit = true;
        style.BestFitMinSize = 8;
        style.BestFitMaxSize = 200;
        // The box is tall enough that height is no limit. If breaking inside the word counted as
        // fitting, a much larger size on several lines would win.
        var box = new Vector2(150, 1000);
        var layout = new TextLayout();
        layout.Build("Congratulations", style, box);

        Assert.Equal(1, layout.LineCount);
        Assert.True(Width("Congratulations", layout.UsedSize + 1) > box.X);
    }

    [Fact]
    public void Pixel_scale_changes_no_layout_number()
    {
        var style = Style(30);
        style.Align = TextAlign.MiddleCenter;
        var box = new Vector2(260, 200);
        const string text = "Scale <color=#ff0000>should</color> not move\nany glyph";
        var reference = new TextLayout();
        reference.Build(text, style, box, 1f);

        foreach (float scale in new[] { 0.5f, 1.7f, 4f })
        {
            var scaled = new TextLayout();
            scaled.Build(text, style, box, scale);
            Assert.Equal(reference.PreferredWidth, scaled.PreferredWidth);
            Assert.Equal(reference.PreferredHeight, scaled.PreferredHeight);
            Assert.Equal(reference.LineCount, scaled.LineCount);
            Assert.Equal(reference.UsedSize, scaled.UsedSize);
            // Rects are compared exactly, so the pixel scale must not enter any position, not even
            // through rounding.
            Assert.Equal(reference.Quads.Select(q => q.Rect), scaled.Quads.Select(q => q.Rect));
            // The scale shows only in the atlas page: glyphs come from the band for 30 * scale
            // pixels, such as 120 at scale 4.
            Assert.Equal(GlyphAtlas.BandFor(30 * scale), scaled.Quads[0].Page.Band);
        }
    }

    [Fact]
    public void Rebuilding_with_the_same_inputs_allocates_nothing()
    {
        var style = Style();
        style.BestFit = true;
        var box = new Vector2(200, 100);
        var layout = new TextLayout();
        string text = "Allocation <color=#00ff00>free</color> rebuild " + Sentence;
        // The first build may allocate while buffers grow and glyphs are fetched. Only the second,
        // with the same arguments, is measured.
        layout.Build(text, style, box, 2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        layout.Build(text, style, box, 2f);
        // The counter covers this thread alone, so tests running in parallel do not disturb it. It
        // is read before the assertion, which may allocate itself.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pixel_scale_that_picks_another_band_is_noticed_on_the_next_build()
    {
        var style = Style(30);
        var layout = new TextLayout();
        var box = new Vector2(200, 100);
        // Size 30 times the scale gives 30, 31.5, 36 and 15 pixels, and each lands in the band at
        // or just above it. Text, style and box stay the same, so the scale alone has to trigger
        // the update.
        foreach (var (scale, band) in new[] { (1f, 32), (1.05f, 32), (1.2f, 48), (0.5f, 16) })
        {
            layout.Build("zoom", style, box, scale);
            Assert.Equal(band, layout.Quads[0].Page.Band);
        }
    }

    [Fact]
    public void A_changed_style_is_noticed_on_the_next_build()
    {
        var style = Style();
        var layout = new TextLayout();
        layout.Build("tint", style, new Vector2(200, 100));
        // Changes the same style object in place, so a layout that compared only the reference
        // would keep the old colour.
        style.Color = Color.Red;
        layout.Build("tint", style, new Vector2(200, 100));
        Assert.All(layout.Quads, q => Assert.Equal(Color.Red, q.Color));
    }

    [Fact]
    public void Whitespace_draws_no_quad_and_missing_characters_draw_the_fallback()
    {
        var layout = new TextLayout();
        // Space, tab and no-break space make no quads, which leaves a, b, c and the missing
        // character as index 3.
        layout.Build("a b\t\u00A0c\u4E00", Style(), new Vector2(500, 100));
        Assert.Equal(4, layout.Quads.Count);

        var fallback = new TextLayout();
        fallback.Build("?", Style(), new Vector2(500, 100));
        var missing = layout.Quads[3];
        Assert.Equal(fallback.Quads[0].UV, missing.UV);
        Assert.Equal(fallback.Quads[0].Rect.Width, missing.Rect.Width, 3);
        // The missing character also advances the pen like '?', so the measured width equals that
        // of the text with '?' in its place.
        Assert.Equal(Width("a b\t\u00A0c?"), layout.PreferredWidth, 3);
    }
}
