using System.Numerics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Common.UI;

/// <summary>A text beside an icon, authored inside another component. With centring on, the pair moves by half
/// of the text's growth since <see cref="Init"/>, so it stays centred where it was laid out.</summary>
public sealed class TextWithIcon
{
    public UIText? _text;
    public Image? _icon;
    public bool _centerIconWithText;

    // The anchored x of the text and of the icon at Init.
    Vector2 _initTextAndIconPosX;
    float _centerTextAndIconOffset;
    float _offsetDirectionCoef = 1f;

    public string text
    {
        get => _text?.Content ?? "";
        set
        {
            if (_text is null) return;
            _text.Content = value;
            if (_centerIconWithText) CenterTextAndIconPosition();
        }
    }

    public Sprite? sprite
    {
        get => _icon?.Sprite;
        set
        {
            if (_icon is not null) _icon.Sprite = value;
        }
    }

    /// <summary>Run once before the first text is set: centring needs the positions it records.</summary>
    public void Init()
    {
        if (!_centerIconWithText || _text is null || _icon is null) return;
        _initTextAndIconPosX = new Vector2(_text.RectTransform.AnchoredPosition.X, _icon.RectTransform.AnchoredPosition.X);
        // A text right of its icon grows to the right, so the pair moves left to stay centred, and the reverse.
        _offsetDirectionCoef = _initTextAndIconPosX.X > _initTextAndIconPosX.Y ? -1f : 1f;
        _centerTextAndIconOffset = _text.PreferredWidth * _offsetDirectionCoef * -0.5f;
    }

    public void CenterTextAndIconPosition()
    {
        if (_text is null || _icon is null) return;
        float shift = _centerTextAndIconOffset + _text.PreferredWidth * _offsetDirectionCoef * 0.5f;
        var textRect = _text.RectTransform;
        var iconRect = _icon.RectTransform;
        textRect.AnchoredPosition = new Vector2(_initTextAndIconPosX.X + shift, textRect.AnchoredPosition.Y);
        iconRect.AnchoredPosition = new Vector2(_initTextAndIconPosX.Y + shift, iconRect.AnchoredPosition.Y);
    }

    /// <summary>Inspector check of the centring switch: false when centring is asked for a text aligned to its
    /// horizontal centre, which already grows both ways.</summary>
    public bool CheckTextAlighmentForCenterFunction(bool value) =>
        !(value && _text is not null && _text.Alignment is TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter);
}
