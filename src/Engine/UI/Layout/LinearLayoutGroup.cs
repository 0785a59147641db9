/*
 * Measures and places the children of a row or column, one axis per call. CalculateAlongAxis adds
 * up the children along the main axis and takes the largest across it; ApplyAxis then divides the
 * actual rect among them by the same ChildSizes figures. Both must read sizes the same way, or the
 * totals would not match the slots handed out. Property setters go through Set, so only a real
 * change marks the layout dirty.
 */
namespace Engine.UI;

/// <summary>Places children one after another along a row or a column. Children that the group controls get
/// sizes between their minimum and preferred sizes, plus a share of the leftover space by their flexible size.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _controlChildWidth, _controlChildHeight, _forceExpandWidth, _forceExpandHeight;

    internal abstract bool IsVertical { get; }

    /// <summary>Space between neighbours along the main axis; negative values overlap them.</summary>
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>The group sets the children's widths; otherwise it only places them.</summary>
    public bool ControlChildWidth { get => _controlChildWidth; set => Set(ref _controlChildWidth, value); }

    public bool ControlChildHeight { get => _controlChildHeight; set => Set(ref _controlChildHeight, value); }

    /// <summary>Every child counts as flexible (at least 1) across the width.</summary>
    public bool ForceExpandWidth { get => _forceExpandWidth; set => Set(ref _forceExpandWidth, value); }

    public bool ForceExpandHeight { get => _forceExpandHeight; set => Set(ref _forceExpandHeight, value); }

    bool Controls(int axis) => axis == 0 ? _controlChildWidth : _controlChildHeight;
    bool Expands(int axis) => axis == 0 ? _forceExpandWidth : _forceExpandHeight;
    /// <summary>
    /// Axis 0 is horizontal and 1 vertical, so a row has axis 0 as its main axis and a column axis
    /// 1.
    /// </summary>
    bool IsMainAxis(int axis) => IsVertical == (axis == 1);

    /// <summary>
    /// A child whose size the group leaves alone reports its current rect size as both minimum and
    /// preferred, so it can't shrink.
    /// </summary>
    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis)) UILayout.GetSizes(child, axis, out min, out preferred, out flexible);
        else
        {
            min = preferred = child.Rect.Size[axis];
            flexible = 0f;
        }
        // Applies to uncontrolled children too: their slot grows while their own size stays.
        if (Expands(axis)) flexible = MathF.Max(flexible, 1f);
    }

    internal override void CalculateAlongAxis(int axis, out float min, out float preferred, out float flexible)
    {
        float padding = Padding.Along(axis);
        bool main = IsMainAxis(axis);
        min = preferred = padding;
        flexible = 0f;
        var children = CollectChildren();
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float cMin, out float cPreferred, out float cFlexible);
            if (main)
            {
                min += cMin + _spacing;
                preferred += cPreferred + _spacing;
                flexible += cFlexible;
            }
            else
            {
                // Padding is added per child because the running maximum already starts at the
                // padding, which is also the result for an empty group.
                min = MathF.Max(min, cMin + padding);
                preferred = MathF.Max(preferred, cPreferred + padding);
                flexible = MathF.Max(flexible, cFlexible);
            }
        }
        // The loop added a spacing after every child, but n children have only n - 1 gaps.
        if (main && children.Count > 0)
        {
            min -= _spacing;
            preferred -= _spacing;
        }
        preferred = MathF.Max(preferred, min);
    }

    internal override void ApplyAxis(int axis)
    {
        float size = RectTransform.Rect.Size[axis];
        bool control = Controls(axis);
        if (!IsMainAxis(axis))
        {
            float inner = size - Padding.Along(axis);
            var across = CollectChildren();
            for (int i = 0; i < across.Count; i++)
            {
                var child = across[i];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner space, others stop at their preferred size, and
                // the minimum wins even if it overflows. With size 100 and padding 20, a child of
                // minimum 10 and preferred 50 gets 50, or 80 when flexible.
                float space = MathF.Max(min, MathF.Min(inner, flexible > 0f ? size : preferred));
                float start = StartOffset(axis, space);
                if (control) PlaceChild(child, axis, start, space);
                else PlaceChild(child, axis, start + (space - child.Rect.Size[axis]) * AlignmentOnAxis(axis));
            }
            return;
        }

        GetLayoutSize(axis, out float totalMin, out float totalPreferred, out float totalFlexible);
        float position = Padding.Start(axis);
        float perFlexible = 0f;
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nothing flexible to absorb the surplus, the children are aligned as one block,
            // measured without padding; this branch also keeps the division from having a zero
            // divisor.
            if (totalFlexible == 0f) position = StartOffset(axis, totalPreferred - Padding.Along(axis));
            else perFlexible = surplus / totalFlexible;
        }
        // Between the minimum and the preferred totals every child shrinks by the same fraction.
        float t = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        var children = CollectChildren();
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            // Two children of minimum 50 and preferred 100 with spacing 10 total 110 to 210; at
            // size 160, t is 0.5 and each gets 75. Below the total minimum t stays 0, so children
            // keep their minimums and run past the rect.
            float childSize = float.Lerp(min, preferred, t) + flexible * perFlexible;
            if (control) PlaceChild(child, axis, position, childSize);
            else PlaceChild(child, axis, position + (childSize - child.Rect.Size[axis]) * AlignmentOnAxis(axis));
            // Advances by the slot, not the child's own size, so an uncontrolled child still takes
            // up its flexible share.
            position += childSize + _spacing;
        }
    }
}

/// <summary>Places its children left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    internal override bool IsVertical => false;
}

/// <summary>Places its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    internal override bool IsVertical => true;
}
