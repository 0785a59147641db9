/*
 * Plays a timed toast whenever its canvas is enabled: one sequence moves it, waits and calls Hide.
 * Setup only sets the text, so call it before showing. With the default times Hide comes 1.8 s
 * after the start, 0.3 flying and 1.5 staying.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A toast popup: flies from its start to its end position on real time, stays, then hides itself.</summary>
public class TipPopup : UIPopup
{
    public UIText? _text;
    public Vector2 _startPosition;
    public Vector2 _endPosition;
    public float _flyTime = 0.3f;
    public float _stayTime = 1.5f;

    RectTransform? _rectTransform;
    Tween _animationSequence;

    public void Setup(string text)
    {
        if (_text is not null) _text.Content = text;
    }

    public override void InitReferences()
    {
        base.InitReferences();
        _rectTransform = (RectTransform)Transform;
    }

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        if (active) PlayShow();
    }

    void PlayShow()
    {
        // Showing again during a run restarts the toast; the old sequence must go, or its Hide
        // would cut the new stay short.
        _animationSequence.SafeKill();
        // Falls back to the cast when InitReferences has not filled the field yet.
        var rect = _rectTransform ?? (RectTransform)Transform;
        rect.AnchoredPosition = _startPosition;
        _animationSequence = Tweens.Sequence()
            .Append(rect.TweenAnchoredPosition(_endPosition, _flyTime))
            .AppendInterval(_stayTime)
            .AppendCallback(Hide)
            .InRealTime()
            .TiedTo(this);
    }
}
