/*
 * Draws a bar tab in its selected or unselected look and reports taps, without choosing the
 * selection itself. A tap raises the static OnClick with this button, and the listener answers by
 * calling Select or Unselect. Both kill the running tween kept in _selectSequence, set the
 * background at once and then move size, icon and label, either directly or through Animate.
 * WhenCreated must have run first, because it records the resting icon height that both looks are
 * measured from.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>One tab of the bottom bar: grows, lifts its icon and shows its label while selected.</summary>
public class BottomBarButton : Component
{
    public static readonly Signal<BottomBarButton> OnClick = new();

    public RectTransform? _iconTransform;
    public UIText? _text;
    public Image? _background;
    public float _selectTime = 0.25f;
    public Sprite? _selectedSprite;
    public Sprite? _unselectedSprite;
    public Color _selectedColor = Color.White;
    public Color _unselectedColor = Color.White;
    /// <summary>
    /// X and Y are the layout element's flexible width and height while selected; Unselect animates
    /// both back to 1.
    /// </summary>
    public Vector2 _selectSize = new(1.6f, 1f);
    public float _selectScale = 1.25f;
    public float _selectHeight = 30f;

    Button? _button;
    LayoutElement? _layoutElement;
    Tween _selectSequence;
    /// <summary>
    /// The icon's resting Y, read once before anything moves it. Both looks are computed from it
    /// and not from the current position, so repeated or interrupted switches add no drift: a start
    /// of -10 gives 20 when selected with the default lift of 30, and -10 again afterwards.
    /// </summary>
    float _startHeight;

    public bool IsSelected { get; private set; }

    protected override void WhenCreated()
    {
        _layoutElement = GetComponent<LayoutElement>();
        _button = GetComponent<Button>();
        _button?.Clicked.Add(OnClickAction);
        if (_iconTransform is not null) _startHeight = _iconTransform.AnchoredPosition.Y;
    }

    public void OnClickAction() => OnClick.Raise(this);

    public void Select(bool fast)
    {
        // An unfinished Unselect would otherwise keep writing the same width, position and alpha
        // against the new look.
        _selectSequence.SafeKill();
        IsSelected = true;
        SetBackground(_selectedSprite, _selectedColor);
        // The fast path writes the end values and returns with no tween, which suits a tab that is
        // already selected when the menu appears.
        if (fast)
        {
            if (_layoutElement is not null) _layoutElement.FlexibleWidth = _selectSize.X;
            if (_iconTransform is not null)
            {
                _iconTransform.AnchoredPosition = new Vector2(0f, _startHeight + _selectHeight);
                _iconTransform.LocalScale = new Vector3(_selectScale);
            }
            if (_text is not null) _text.Color = _text.Color.WithAlpha(1f);
            return;
        }
        _selectSequence = Animate(_selectSize, _startHeight + _selectHeight, _selectScale, 1f);
    }

    public void Unselect()
    {
        _selectSequence.SafeKill();
        IsSelected = false;
        SetBackground(_unselectedSprite, _unselectedColor);
        _selectSequence = Animate(Vector2.One, _startHeight, 1f, 0f);
    }

    void SetBackground(Sprite? sprite, Color color)
    {
        if (_background is null) return;
        // A null sprite keeps the current picture, so a tab can differ by colour alone.
        if (sprite is not null) _background.Sprite = sprite;
        _background.Color = color;
    }

    Tween Animate(Vector2 size, float iconY, float iconScale, float labelAlpha)
    {
        var sequence = Tweens.Sequence();
        if (_layoutElement is { } element)
        {
            // A layout element with no flexible value set starts from 1, the same value Unselect
            // returns to.
            sequence.Join(Tweens.To(() => element.FlexibleWidth ?? 1f, v => element.FlexibleWidth = v, size.X, _selectTime));
            sequence.Join(Tweens.To(() => element.FlexibleHeight ?? 1f, v => element.FlexibleHeight = v, size.Y, _selectTime));
        }
        if (_iconTransform is { } icon)
        {
            // The target keeps the icon's present X, so this moves it only vertically.
            sequence.Join(icon.TweenAnchoredPosition(new Vector2(icon.AnchoredPosition.X, iconY), _selectTime).WithEase(Ease.QuadOut));
            sequence.Join(icon.TweenLocalScale(iconScale, _selectTime).WithEase(Ease.QuadOut));
        }
        if (_text is { } text) sequence.Join(text.TweenAlpha(labelAlpha, _selectTime).WithEase(Ease.QuadOut));
        return sequence.TiedTo(this);
    }

    protected override void WhenDestroyed() => _selectSequence.SafeKill();
}
