/*
 * Animates a button that pops in and out and, while the pointer is over it, can pulse with a
 * turning ring. Appear, Hide and the bounce methods share one scale tween, each killing the
 * previous one, while the ring has a tween of its own. Bouncing works only between Appear and
 * Hide, and the pointer handlers start or stop it only while SetInteractBouncingEnabled has it on.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;

namespace Roadforge.Screens;

/// <summary>The sell target of the prepare round: pops in and out, and bounces with a spinning dotted ring
/// while an item is dragged.</summary>
public class TrashButton : Component, IPointerEnterListener, IPointerExitListener
{
    public RectTransform? _buttonVisualsRoot;
    public RectTransform? _dotLine;
    public Button? _linkedButton;
    public float _appearDuration = 0.5f;
    public float _disappearDuration = 0.3f;
    public float _hoverDotLinesRotate360Duration = 1f;
    public float _hoverBounceScale = 1.1f;
    public float _hoverBounceInDuration = 0.35f;
    public float _hoverBounceOutDuration = 0.35f;

    Tween _buttonVisualsSeq;
    Tween _dotLineTween;
    /// <summary>
    /// Turns false as soon as Hide begins, while the object stays active until the shrink ends, so
    /// bounce calls cannot interrupt the shrink.
    /// </summary>
    bool _isActive;
    /// <summary>
    /// Gates the pointer handlers only; StartInteractBouncing can be called directly without it.
    /// </summary>
    bool _interactBouncingEnabled;

    public bool IsActive => _isActive;

    public bool InteractBouncingEnabled => _interactBouncingEnabled;

    /// <summary>The linked button's click.</summary>
    public Signal? OnClick => _linkedButton?.Clicked;

    protected override void WhenCreated()
    {
        // Taken from the object, so a button that starts out visible can be hidden without a prior
        // Appear.
        _isActive = SceneObject.ActiveSelf;
    }

    Transform Visuals => _buttonVisualsRoot ?? Transform;

    public void Appear()
    {
        _buttonVisualsSeq.SafeKill();
        _dotLineTween.SafeKill();
        _isActive = true;
        var visuals = Visuals;
        // Set before activation, so the visuals do not show at their old size first. With the
        // default 0.5 s they reach 1.1 in 0.35 s and settle to 1 in 0.15 s.
        visuals.LocalScale = Vector3.Zero;
        SceneObject.SetActive(true);
        _buttonVisualsSeq = Tweens.Sequence()
            .Append(visuals.TweenLocalScale(1.1f, 0.7f * _appearDuration))
            .Append(visuals.TweenLocalScale(1f, 0.3f * _appearDuration))
            .TiedTo(this);
    }

    public void Hide()
    {
        if (!_isActive) return;
        _buttonVisualsSeq.SafeKill();
        _isActive = false;
        var visuals = Visuals;
        _buttonVisualsSeq = Tweens.Sequence()
            .Append(visuals.TweenLocalScale(1.1f, 0.2f))
            .Append(visuals.TweenLocalScale(0f, _disappearDuration))
            .TiedTo(this)
            .WhenCompleted(() =>
            {
                // The ring is left turning during the shrink and stops only here, unless Appear
                // stops it sooner.
                _dotLineTween.SafeKill();
                SceneObject.SetActive(false);
            });
    }

    public void StartInteractBouncing()
    {
        if (!_isActive) return;
        _buttonVisualsSeq.SafeKill();
        var visuals = Visuals;
        // Each loop restarts from this scale and ends on it, so the pulse repeats without a jump.
        visuals.LocalScale = Vector3.One;
        _buttonVisualsSeq = Tweens.Sequence()
            .Append(visuals.TweenLocalScale(_hoverBounceScale, _hoverBounceInDuration))
            .Append(visuals.TweenLocalScale(1f, _hoverBounceOutDuration))
            .Loop(int.MaxValue, LoopKind.Restart)
            .TiedTo(this);
        _dotLineTween.SafeKill();
        if (_dotLine is { } ring)
        {
            // Turns are measured from the present angle, so a ring stopped midway carries on from
            // there; 360 degrees lands on the start again, which hides the restart.
            var start = ring.LocalRotation;
            float angle = 0f;
            _dotLineTween = Tweens.To(() => angle, a =>
                {
                    angle = a;
                    ring.LocalRotation = start * MathUtil.AngleAxis(a, Vector3.UnitZ);
                }, 360f, _hoverDotLinesRotate360Duration)
                .WithEase(Ease.Linear)
                .Loop(-1, LoopKind.Restart)
                .TiedTo(ring.SceneObject);
        }
    }

    public void StopInteractBouncing()
    {
        if (!_isActive) return;
        _dotLineTween.SafeKill();
        _buttonVisualsSeq.SafeKill();
        _buttonVisualsSeq = Visuals.TweenLocalScale(1f, StopBounceDuration(Visuals.LocalScale.X)).TiedTo(this);
    }

    /// <summary>The share of the way back that the current scale still has to go, of the out time. A bounce
    /// scale of 1 or less has no way back: the return is instant.</summary>
    public float StopBounceDuration(float currentScaleX)
    {
        float span = _hoverBounceScale - 1f;
        if (!(span > 1e-6f)) return 0f;
        // With a bounce scale of 1.1 and a current scale of 1.05, the share is 1 - 0.05 / 0.1 =
        // 0.5, giving 0.175 s of the default 0.35 s. Scales below 1 clamp to 0, so they return at
        // once.
        float share = 1f - (_hoverBounceScale - currentScaleX) / span;
        return _hoverBounceOutDuration * Math.Clamp(share, 0f, 1f);
    }

    public void SetInteractBouncingEnabled(bool enabled)
    {
        // Once the flag is off, the pointer's exit no longer stops a bounce, so a running one is
        // ended here.
        if (!enabled && _buttonVisualsSeq.IsActive) StopInteractBouncing();
        _interactBouncingEnabled = enabled;
    }

    public void WhenPointerEntered(PointerEvent e)
    {
        if (_interactBouncingEnabled) StartInteractBouncing();
    }

    public void WhenPointerExited(PointerEvent e)
    {
        if (_interactBouncingEnabled) StopInteractBouncing();
    }
}
