namespace Engine.UI;

/// <summary>Lets the graphics of the canvas on this object receive pointer events; disable it to make the
/// whole canvas ignore pointers (they then reach whatever lies below).</summary>
public sealed class CanvasRaycaster : Component
{
}
