namespace Engine.Text;

/// <summary>How a text is laid out and coloured. Sizes are in canvas units.</summary>
public sealed class TextStyle
{
    Font? _font;

    /// <summary>The face; <see cref="Text.Font.Default"/> until set.</summary>
    public Font Font
    {
        get => _font ??= Font.Default;
        set => _font = value;
    }

    /// <summary>The em height in canvas units.</summary>
    public int Size { get; set; } = 32;

    public Alignment Align { get; set; } = Alignment.UpperLeft;
    public HorizontalOverflow HorizontalOverflow { get; set; } = HorizontalOverflow.Wrap;
    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Truncate;

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether colour tags are read as markup rather than drawn as text.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Lays out at the largest size in [<see cref="BestFitMinSize"/>, <see cref="BestFitMaxSize"/>] that fits the box, instead of <see cref="Size"/>.</summary>
    public bool BestFit { get; set; }

    public int BestFitMinSize { get; set; } = 10;
    public int BestFitMaxSize { get; set; } = 64;

    /// <summary>The colour of text outside colour tags; its alpha also fades tagged text.</summary>
    public Color Color { get; set; } = Color.White;
}
