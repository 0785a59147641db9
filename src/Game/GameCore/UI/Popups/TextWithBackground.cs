using Engine;
using Engine.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A text whose background image is as wide as the text plus a padding on each side.</summary>
public sealed class TextWithBackground
{
    public UIText? _text;
    public Image? _background;
    public float _textPaddingLeftRight;

    public string text
    {
        get => _text?.Content ?? "";
        set
        {
            if (_text is null) return;
            _text.Content = value;
            _background?.RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, _text.PreferredWidth + 2f * _textPaddingLeftRight);
        }
    }

    public Image? background => _background;

    public Color backgroundColor
    {
        get => _background?.Color ?? Color.White;
        set
        {
            if (_background is not null) _background.Color = value;
        }
    }
}
