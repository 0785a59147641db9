namespace Engine;

/// <summary>Where something sits in a box, vertical position first, then horizontal: a text's block of lines in its
/// rect, a layout group's children in its rect. <c>Alignment</c> is the same type under its older name.</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
