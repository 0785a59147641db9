namespace Engine.Text;

/// <summary>What happens to a line wider than its box.</summary>
public enum HorizontalOverflow
{
    /// <summary>Break at spaces; a word wider than the line breaks between characters.</summary>
    Wrap,

    /// <summary>Keep the line whole and let it run past the box.</summary>
    Overflow,
}

/// <summary>What happens to lines below the bottom of their box.</summary>
public enum VerticalOverflow
{
    /// <summary>Drop every line that does not fit whole.</summary>
    Truncate,

    /// <summary>Draw all lines, past the box if need be.</summary>
    Overflow,
}
