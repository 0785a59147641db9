namespace Engine.UI;

/// <summary>Base of the layout components: any change of theirs marks the layout around them dirty.</summary>
public abstract class LayoutPart : Component
{
    protected void MarkLayoutDirty()
    {
        if (Transform is RectTransform rect) UILayout.MarkDirty(rect);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkLayoutDirty();
    }

    protected internal override void WhenEnabled() => MarkLayoutDirty();
    protected internal override void WhenDisabled() => MarkLayoutDirty();
}
