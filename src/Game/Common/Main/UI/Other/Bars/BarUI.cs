using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>A filled image that tweens toward a target fill on game time, so slow motion slows it too.
/// A new change always replaces the running one; a change ends where it is when the bar is destroyed.</summary>
public class BarUI : Component
{
    public Ease ChangeEase = Ease.SineInOut;

    /// <summary>A filled image; its fill amount (0 to 1) is the bar.</summary>
    public Image? _fillImage;

    protected float _targetFillAmount;
    protected Tween _fillChangeTween;

    public float TargetFillAmount => _targetFillAmount;

    /// <summary>Sets the fill at once, as given.</summary>
    public virtual void Init(float fillAmount)
    {
        _targetFillAmount = fillAmount;
        if (_fillImage is not null) _fillImage.FillAmount = fillAmount;
    }

    /// <summary>Moves the fill to the clamped amount over the time; a time of 0 or less sets it at once and
    /// returns no tween.</summary>
    public virtual Tween ChangeFill(float fillAmount, float changeTime)
    {
        fillAmount = Math.Clamp(fillAmount, 0f, 1f);
        _targetFillAmount = fillAmount;
        _fillChangeTween.SafeKill();
        if (_fillImage is null) return default;
        if (!(changeTime > 0f))
        {
            _fillImage.FillAmount = fillAmount;
            return default;
        }
        _fillChangeTween = _fillImage.TweenFillAmount(fillAmount, changeTime)
            .WithEase(ChangeEase)
            .TiedTo(this)
            .WhenCompleted(_landOnTarget ??= LandOnTarget);
        return _fillChangeTween;
    }

    // Made with the bar: bars change often (a health bar on every hit), the first change in a race included.
    Action? _landOnTarget;

    public BarUI() => _landOnTarget = LandOnTarget;

    void LandOnTarget()
    {
        if (_fillImage is not null) _fillImage.FillAmount = _targetFillAmount;
    }

    /// <summary>Stops a running change, at its end when asked, and makes the fill where it stopped the target.</summary>
    public virtual void StopFillChange(bool reachTarget)
    {
        _fillChangeTween.SafeKill(reachTarget);
        if (_fillImage is not null) _targetFillAmount = _fillImage.FillAmount;
    }
}
