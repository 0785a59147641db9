namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads from an element. Unset values (null) keep the element's
/// natural sizes. Negative sizes are allowed: an element whose preferred height is -20 pulls its next sibling
/// up by 20, which makes it a spacer.</summary>
public sealed class LayoutElement : LayoutPart
{
    bool _ignoreLayout;
    float? _minWidth, _minHeight, _preferredWidth, _preferredHeight, _flexibleWidth, _flexibleHeight;

    /// <summary>Layout groups leave the element alone: it is neither placed nor counted.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }

    public float? MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float? MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float? PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float? PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    /// <summary>Share of the space left over once every element has its preferred size.</summary>
    public float? FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }

    public float? FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    internal float? Min(int axis) => axis == 0 ? _minWidth : _minHeight;
    internal float? Preferred(int axis) => axis == 0 ? _preferredWidth : _preferredHeight;
    internal float? Flexible(int axis) => axis == 0 ? _flexibleWidth : _flexibleHeight;
}
