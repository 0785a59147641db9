using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>The game's button: announces every click with its haptic preset (and, when asked, a click sound),
/// shrinks while pressed without losing touch area, and can tint every graphic under it at once.</summary>
public class VibroBtn : Button
{
    /// <summary>Raised on every click that the button takes, with its preset.</summary>
    public static readonly Signal<HapticPreset> OnClick = new();

    /// <summary>Raised on a click of a button with a click sound.</summary>
    public static readonly Signal<SoundAudioClip> OnSoundClick = new();

    /// <summary>Scale factor while pressed.</summary>
    public const float AnimationScale = 0.9f;

    /// <summary>Seconds of the scale change, real time.</summary>
    public const float AnimationTime = 0.1f;

    public HapticPreset VibrationType = HapticPreset.LightImpact;

    /// <summary>The colour-tint transition tints every graphic under the button.</summary>
    public bool UseMultiImageTint;

    public bool UseAnimation = true;
    public bool UseClickSound;
    public SoundAudioClip? ClickSound;

    Vector4 _startRaycastPadding;
    Vector3 _startScale = Vector3.One;
    Tween _scaleTween;
    bool _pressAnimationApplied;
    Graphic[]? _graphics;
    Tween[] _tintTweens = [];

    protected override void WhenCreated()
    {
        base.WhenCreated();
        if (UseMultiImageTint && _graphics is null) CacheGraphics();
        // Remembered whatever UseAnimation says now, so turning it on later never scales from nothing.
        _startScale = Transform.LocalScale;
        if (TargetGraphic.Alive()) _startRaycastPadding = TargetGraphic.RaycastPadding;
    }

    public override void WhenClicked(PointerEvent e)
    {
        // A click the button refuses (not interactable, or blocked by a canvas group) announces nothing.
        bool taken = IsInteractable();
        base.WhenClicked(e);
        if (!taken) return;
        OnClick.Raise(VibrationType);
        if (UseClickSound && ClickSound is not null && OnSoundClick.HasListeners) OnSoundClick.Raise(ClickSound);
    }

    public override void WhenPointerDown(PointerEvent e)
    {
        base.WhenPointerDown(e);
        if (!UseAnimation || !IsInteractable()) return;
        var size = (Transform as RectTransform)?.Rect.Size ?? Vector2.Zero;
        if (TargetGraphic.Alive()) TargetGraphic.RaycastPadding = _startRaycastPadding + PressedPaddingGrowth(size, AnimationScale);
        _pressAnimationApplied = true;
        ScaleTo(_startScale * AnimationScale);
    }

    /// <summary>A press that shrank the button always lets it go back, even when the button stopped being
    /// interactable in between.</summary>
    public override void WhenPointerUp(PointerEvent e)
    {
        base.WhenPointerUp(e);
        if (!_pressAnimationApplied) return;
        _pressAnimationApplied = false;
        if (TargetGraphic.Alive()) TargetGraphic.RaycastPadding = _startRaycastPadding;
        ScaleTo(_startScale);
    }

    /// <summary>How much the touch padding grows on each side (left, bottom, right, top) so that a rect of this
    /// size scaled by the factor keeps its unscaled hit area.</summary>
    public static Vector4 PressedPaddingGrowth(Vector2 size, float scale)
    {
        float dx = (size.X - size.X * scale) * 0.5f / scale;
        float dy = (size.Y - size.Y * scale) * 0.5f / scale;
        return new Vector4(dx, dy, dx, dy);
    }

    protected override void WhenStateChanged(ControlState state, bool instant)
    {
        if (!UseMultiImageTint || Transition != ControlTransition.ColorTint)
        {
            base.WhenStateChanged(state, instant);
            return;
        }
        TintAll(Colors.For(state), instant ? 0f : Colors.FadeDuration);
    }

    void TintAll(Color color, float duration)
    {
        if (_graphics is null) CacheGraphics();
        for (int i = 0; i < _graphics!.Length; i++)
        {
            var graphic = _graphics[i];
            _tintTweens[i].SafeKill();
            if (!graphic.Alive()) continue;
            if (duration <= 0f) graphic.Tint = color;
            else _tintTweens[i] = Tweens.To(() => graphic.Tint, v => graphic.Tint = v, color, duration).WithEase(Ease.Linear).InRealTime().TiedTo(graphic);
        }
    }

    // A press that ends without a release (the button hidden mid-press) must not leave it shrunk.
    protected override void WhenDisabled()
    {
        base.WhenDisabled();
        if (UseMultiImageTint && _graphics is not null && Transition == ControlTransition.ColorTint) TintAll(Colors.Normal, 0f);
        if (!_pressAnimationApplied) return;
        _pressAnimationApplied = false;
        _scaleTween.SafeKill();
        Transform.LocalScale = _startScale;
        if (TargetGraphic.Alive()) TargetGraphic.RaycastPadding = _startRaycastPadding;
    }

    void ScaleTo(Vector3 scale)
    {
        _scaleTween.SafeKill();
        _scaleTween = Transform.TweenLocalScale(scale, AnimationTime).InRealTime().TiedTo(this);
    }

    void CacheGraphics()
    {
        _graphics = SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true).ToArray();
        _tintTweens = new Tween[_graphics.Length];
    }
}
