namespace Engine.UI;

/// <summary>Clips everything below it to its rect (the screen-aligned box around it), for drawing and for
/// pointers alike. Masks nest: a child of two masks shows only where both overlap.</summary>
public sealed class RectMask : Component
{
}
