namespace Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect to the minimum or preferred size of its content (a layout group or a text),
/// per axis; the anchors and pivot stay, so the pivot decides which way the rect grows.</summary>
public sealed class ContentSizeFitter : LayoutController
{
    FitMode _horizontalFit;
    FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => Set(ref _horizontalFit, value); }
    public FitMode VerticalFit { get => _verticalFit; set => Set(ref _verticalFit, value); }

    internal override void ApplyAxis(int axis)
    {
        var fit = axis == 0 ? _horizontalFit : _verticalFit;
        if (fit == FitMode.Unconstrained) return;
        UILayout.GetSizes(RectTransform, axis, out float min, out float preferred, out _);
        RectTransform.SetSizeWithCurrentAnchors((Axis)axis, fit == FitMode.MinSize ? min : preferred);
    }
}
