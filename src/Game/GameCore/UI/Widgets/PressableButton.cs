/*
 * Switches a button's face sprite and label opacity as its control state enters or leaves
 * Disabled, after the base class has handled the change.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>The screens' button: the game's vibrating, clicking button that turns grey with a dimmed label while
/// it cannot be pressed.</summary>
public class PressableButton : VibroBtn
{
    public Image? _face;
    public Sprite? _normalSprite;
    public Sprite? _disabledSprite;
    public UIText? _label;
    public float _disabledLabelAlpha = 0.55f;

    bool _showsDisabled;

    public bool ShowsDisabled => _showsDisabled;

    protected override void WhenStateChanged(ControlState state, bool instant)
    {
        base.WhenStateChanged(state, instant);
        bool disabled = state == ControlState.Disabled;
        // Moves between two enabled states end here without touching face or label; an instant
        // change repaints even when the flag stays the same.
        if (disabled == _showsDisabled && !instant) return;
        _showsDisabled = disabled;
        if (_face.Alive() && _normalSprite is not null) _face.Sprite = disabled && _disabledSprite is not null ? _disabledSprite : _normalSprite;
        // Only the alpha is replaced, so the label keeps its hue but returns to full opacity when
        // enabled.
        if (_label.Alive()) _label.Color = _label.Color.WithAlpha(disabled ? _disabledLabelAlpha : 1f);
    }
}
