namespace Engine.UI;

/// <summary>The transform of a UI element (rect layout is filled in by the UI module).</summary>
public class RectTransform : Transform
{
}
