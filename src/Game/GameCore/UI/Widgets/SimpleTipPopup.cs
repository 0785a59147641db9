/*
 * Plays a toast as a chain of tweens: Show flies and fades it in, waits, then calls Hide, which
 * fades it out and deactivates the object. Both methods kill the chain held in _animationSequence
 * before storing a new one, so a later call takes over from whatever phase is running. The resting
 * points are read once, at creation.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A short toast: flies in and fades up on real time, stays, then fades out on game time and hides.</summary>
public class SimpleTipPopup : Component
{
    public UIText? _text;
    public CanvasGroup? _canvasGroup;
    public Vector2 _endPositionOffset = new(0f, 120f);
    public float _alphaAppearDuration = 0.25f;
    public float _alphaDisappearDuration = 0.3f;
    public float _flyTime = 0.3f;
    public float _stayTime = 1.5f;

    Vector2 _startPosition;
    Vector2 _endPosition;
    RectTransform? _rectTransform;
    Tween _animationSequence;

    public Vector2 StartPosition => _startPosition;
    public Vector2 EndPosition => _endPosition;

    protected override void WhenCreated()
    {
        _rectTransform = (RectTransform)Transform;
        // The rect must already be in place here: each Show starts again from this point, so a
        // later move of the rect is lost.
        _startPosition = _rectTransform.AnchoredPosition;
        _endPosition = _startPosition + _endPositionOffset;
    }

    public void Show(string text, float stayTimeCoef)
    {
        // Without this, a fade-out still under way could deactivate the toast that is about to be
        // shown.
        _animationSequence.SafeKill();
        if (_text is not null) _text.Content = text;
        if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
        SceneObject.SetActive(true);
        var rect = _rectTransform ?? (RectTransform)Transform;
        rect.AnchoredPosition = _startPosition;
        var sequence = Tweens.Sequence().Append(rect.TweenAnchoredPosition(_endPosition, _flyTime));
        // Joined, so the fade runs alongside the flight. With the default times and a stayTimeCoef
        // of 2, the toast arrives in 0.3 s and stays 3 s before Hide.
        if (_canvasGroup is not null) sequence.Join(_canvasGroup.TweenAlpha(1f, _alphaAppearDuration));
        _animationSequence = sequence
            .AppendInterval(_stayTime * stayTimeCoef)
            .AppendCallback(Hide)
            .InRealTime()
            .TiedTo(this);
    }

    public void Hide()
    {
        _animationSequence.SafeKill();
        var sequence = Tweens.Sequence();
        if (_canvasGroup is not null) sequence.Append(_canvasGroup.TweenAlpha(0f, _alphaDisappearDuration));
        else sequence.AppendInterval(_alphaDisappearDuration);
        _animationSequence = sequence
            .AppendCallback(() => SceneObject.SetActive(false))
            .TiedTo(this);
    }

    protected override void WhenDestroyed() => _animationSequence.SafeKill();
}
