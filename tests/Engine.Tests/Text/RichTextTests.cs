/*
 * Checks colour tags in text: a valid tag colours the glyphs it encloses and takes no room, while
 * a malformed one is drawn character by character. Build lays the text out in a wide box, and the
 * tests read the colours and rectangles of the resulting quads. A visible character makes one quad
 * and a space makes none.
 */
using System.Numerics;
using Engine.Text;
using Xunit;

namespace Engine.Tests.Text;

public sealed class RichTextTests
{
    static readonly Vector2 s_box = new(1000, 100);

    static TextStyle Style(bool richText = true) => new() { Font = Font.Default, Size = 20, RichText = richText, Color = Color.White };

    static TextLayout Build(string text, TextStyle style)
    {
        var layout = new TextLayout();
        layout.Build(text, style, s_box);
        return layout;
    }

    [Fact]
    public void Colour_tags_colour_their_glyphs_nest_and_take_no_width()
    {
        var style = Style();
        var layout = Build("a<color=#FF0000>b<color=#0000FF80>c</color>d</color>e", style);

        // A closing tag returns to the colour around it, so d is red again after c. Hex 80 is 128,
        // hence the alpha of 128 / 255.
        Assert.Equal(
            new[] { Color.White, Color.Red, new Color(0, 0, 1, 128 / 255f), Color.Red, Color.White },
            layout.Quads.Select(q => q.Color));
        Assert.Equal(TextLayout.Measure("abcde", style), new Vector2(layout.PreferredWidth, layout.PreferredHeight));
        Assert.Equal(Build("abcde", style).Quads.Select(q => q.Rect), layout.Quads.Select(q => q.Rect));
    }

    [Fact]
    public void The_style_alpha_fades_tagged_text_too()
    {
        var style = Style();
        style.Color = new Color(1, 1, 1, 0.5f);
        var layout = Build("<color=#00FF00>g</color>", style);
        // The tag gives no alpha, so the style's 0.5 remains.
        Assert.Equal(new Color(0, 1, 0, 0.5f), layout.Quads[0].Color);
    }

    [Fact]
    public void With_rich_text_off_tags_are_plain_text()
    {
        const string text = "<color=#FF0000>x</color>";
        var layout = Build(text, Style(richText: false));
        Assert.Equal(text.Length, layout.Quads.Count);
        Assert.All(layout.Quads, q => Assert.Equal(Color.White, q.Color));
    }

    /// <summary>
    /// The rows cover a wrong number of digits, a space among them, a colour name, letters beyond
    /// F, a missing bracket, a misspelt tag, a close with nothing open and an empty tag.
    /// </summary>
    [Theory]
    [InlineData("<color=#12>x")]
    [InlineData("<color=#12345 >x")]
    [InlineData("<color=red>x")]
    [InlineData("<color=#GGGGGG>x")]
    [InlineData("<color=#FF0000 x")]
    [InlineData("<colour=#FF0000>x")]
    [InlineData("x</color>")]
    [InlineData("<>x")]
    public void Malformed_tags_are_drawn_as_text(string text)
    {
        var style = Style();
        var layout = Build(text, style);
        Assert.Equal(text.Count(c => c != ' '), layout.Quads.Count);
        Assert.All(layout.Quads, q => Assert.Equal(Color.White, q.Color));
        // The width must equal that of the text with tags switched off, so no part of the tag was
        // swallowed.
        Assert.Equal(TextLayout.Measure(text, Style(richText: false)).X, layout.PreferredWidth, 3);
    }

    [Fact]
    public void An_unclosed_tag_colours_to_the_end()
    {
        var layout = Build("a<color=#00FF00>bc", Style());
        Assert.Equal(new[] { Color.White, Color.Green, Color.Green }, layout.Quads.Select(q => q.Color));
    }
}
