using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Covers with a background whose hole (the cut-out mask) shrinks to nothing and turns while showing,
/// and grows back while hiding.</summary>
public sealed class CutoutLoadScreen : LoadScreen
{
    /// <summary>The hole in the background's inverted mask.</summary>
    public RectTransform? _cutoutMask;
    public Image? _background;
    public Quaternion _startRotationOffset = Quaternion.Identity;
    public Quaternion _endRotationOffset = Quaternion.Identity;

    float _progress;

    // Zero means not taken yet: the hole's size at the first show or hide is its uncovered size.
    Vector2 _cutoutMaskTransitionInStartSize;

    RectTransform? Mask => _cutoutMask is { SceneObject.IsAlive: true } mask ? mask : null;

    public override void SetTransitionColor(Color color)
    {
        if (_background.Alive()) _background.Color = color;
    }

    protected override float Coverage => _progress;

    protected override void PrepareShow() => TakeStartSize();

    protected override void PrepareHide() => TakeStartSize();

    // Also before a jump to covered, or a screen first covered at once would take the closed hole as its open size.
    void TakeStartSize()
    {
        if (_cutoutMaskTransitionInStartSize == Vector2.Zero && Mask is { } mask)
            _cutoutMaskTransitionInStartSize = mask.SizeDelta;
    }

    protected override void ShowAt(float progress) => Place(progress, _transitionIn.Evaluate(progress));

    protected override void HideAt(float progress) => Place(progress, _transitionOut.Evaluate(progress));

    void Place(float progress, float shaped)
    {
        _progress = progress;
        if (Mask is not { } mask) return;
        mask.LocalRotation = MathUtil.Slerp(_startRotationOffset, _endRotationOffset, shaped);
        mask.SizeDelta = _cutoutMaskTransitionInStartSize * (1f - shaped);
    }

    protected override void SetCovered(bool atOnce)
    {
        TakeStartSize();
        _progress = 1f;
        if (Mask is { } mask) mask.SizeDelta = Vector2.Zero;
    }

    protected override void SetUncovered(bool atOnce)
    {
        _progress = 0f;
        if (Mask is { } mask) mask.SizeDelta = _cutoutMaskTransitionInStartSize;
    }
}
