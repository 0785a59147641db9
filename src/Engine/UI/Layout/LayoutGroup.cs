using System.Numerics;

namespace Engine.UI;

/// <summary>Base of the layout groups: places the active children of its rect (those not ignoring layout)
/// from the upper left corner, inside the padding, aligned when they do not fill it.</summary>
public abstract class LayoutGroup : LayoutController, ILayoutSizeSource
{
    readonly List<RectTransform> _children = new();
    Padding _padding;
    Alignment _childAlignment;
    bool _reverseArrangement;
    Vector3 _totalsX, _totalsY;
    int _passX = -1, _passY = -1;

    public Padding Padding { get => _padding; set => Set(ref _padding, value); }
    public Alignment ChildAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }

    /// <summary>Places the children in reverse hierarchy order.</summary>
    public bool ReverseArrangement { get => _reverseArrangement; set => Set(ref _reverseArrangement, value); }

    /// <summary>The children the group places, in the order it places them.</summary>
    internal List<RectTransform> CollectChildren()
    {
        _children.Clear();
        var rect = RectTransform;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is not RectTransform child || !UILayout.IsLive(child)) continue;
            if (child.SceneObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            _children.Add(child);
        }
        if (_reverseArrangement) _children.Reverse();
        return _children;
    }

    /// <summary>The group's own minimum, preferred and flexible size along an axis.</summary>
    internal abstract void CalculateAlongAxis(int axis, out float min, out float preferred, out float flexible);

    public void GetLayoutSize(int axis, out float min, out float preferred, out float flexible)
    {
        ref var totals = ref axis == 0 ? ref _totalsX : ref _totalsY;
        ref int pass = ref axis == 0 ? ref _passX : ref _passY;
        if (pass != UILayout.Pass)
        {
            CalculateAlongAxis(axis, out float mn, out float pr, out float fl);
            totals = new Vector3(mn, pr, fl);
            pass = UILayout.Pass;
        }
        min = totals.X;
        preferred = totals.Y;
        flexible = totals.Z;
    }

    /// <summary>Where content of this size (padding excluded) starts along an axis, for the child alignment.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float surplus = RectTransform.Rect.Size[axis] - requiredWithoutPadding - _padding.Along(axis);
        return _padding.Start(axis) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>0 at the left or top, 0.5 centred, 1 at the right or bottom.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)_childAlignment;
        return (axis == 0 ? a % 3 : a / 3) * 0.5f;
    }

    /// <summary>Anchors a child to the group's left (or top) edge and puts its near edge at a distance from it;
    /// with a size, the child is also resized along the axis.</summary>
    protected static void PlaceChild(RectTransform child, int axis, float position, float? size = null)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        if (axis == 0) { anchorMin.X = 0f; anchorMax.X = 0f; }
        else { anchorMin.Y = 1f; anchorMax.Y = 1f; }
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;

        var sizeDelta = child.SizeDelta;
        if (size is { } s)
        {
            if (axis == 0) sizeDelta.X = s;
            else sizeDelta.Y = s;
            child.SizeDelta = sizeDelta;
        }
        float extent = axis == 0 ? sizeDelta.X : sizeDelta.Y;
        var anchored = child.AnchoredPosition;
        if (axis == 0) anchored.X = position + extent * child.Pivot.X;
        else anchored.Y = -position - extent * (1f - child.Pivot.Y);
        child.AnchoredPosition = anchored;
    }
}
