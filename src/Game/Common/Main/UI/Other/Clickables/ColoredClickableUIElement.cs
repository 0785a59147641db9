using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>A clickable element that tints its graphics while pressed and while locked.</summary>
public class ColoredClickableUIElement : ClickableUIElement
{
    const float SAME_COLOR_SQR_DISTANCE = 1e-10f;

    public Graphic[] _targetGraphics = [];
    public Color _pressedColor = Color.White;
    public Color _unpressedColor = Color.White;
    public Color _lockedColor = Color.White;

    // The colour last applied; white like the defaults, so nothing is repainted until a colour differs.
    Color _activeColor = Color.White;

    public override bool Lock
    {
        get => base.Lock;
        set
        {
            base.Lock = value;
            UpdateVisuals();
        }
    }

    protected override void WhenCreated()
    {
        UpdateVisuals();
        onPointerDown.Add(() => UpdateColor(_pressedColor));
        onPointerUp.Add(UpdateVisuals);
    }

    public void UpdateVisuals() => UpdateColor(_locked ? _lockedColor : _unpressedColor);

    public void UpdateColor(Color color)
    {
        float dr = color.R - _activeColor.R, dg = color.G - _activeColor.G, db = color.B - _activeColor.B, da = color.A - _activeColor.A;
        if (dr * dr + dg * dg + db * db + da * da < SAME_COLOR_SQR_DISTANCE) return;
        foreach (var graphic in _targetGraphics)
            if (graphic.Alive()) graphic.Color = color;
        _activeColor = color;
    }
}
