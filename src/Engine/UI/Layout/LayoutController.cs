using System.Numerics;

namespace Engine.UI;

/// <summary>A component that sizes rects during the layout pass: layout groups (their children) and content
/// fitters (their own rect). The layout is rebuilt once, late in the frame, when something marked it dirty.</summary>
public abstract class LayoutController : LayoutPart
{
    // The rect size at the last rebuild: a resize from outside (a stretched parent) triggers a new one.
    internal Vector2 laidOutSize;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Sets sizes and positions along one axis (0 horizontal, 1 vertical).</summary>
    internal abstract void ApplyAxis(int axis);

    protected internal override void WhenEnabled()
    {
        if (Transform is not global::Engine.UI.RectTransform) return;
        UILayout.Register(this);
        base.WhenEnabled();
    }

    protected internal override void WhenDisabled()
    {
        UILayout.Unregister(this);
        base.WhenDisabled();
    }
}
