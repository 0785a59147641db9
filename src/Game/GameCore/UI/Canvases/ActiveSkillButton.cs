/*
 * Binds a HUD button to one active skill and turns that skill's events into fill, blink and
 * bounce. Init prepares the parts once, and SetSkill then moves the listeners from the old skill
 * to the new one or hides the button when there is none. A tap calls Activate on the skill, and
 * the visuals follow from the events it raises, not from the tap. The blink and the bounce share
 * _effectActiveSeq, so starting one ends the other.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Newtonsoft.Json;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>A race-HUD button of one skill kind: activates the car's skill of that kind on a tap, shows its reload
/// as an emptying fill and blinks while its effect runs.</summary>
public sealed class ActiveSkillButton : Component
{
    [JsonProperty] ActiveSkillSO? _firstLevelSkill;
    [JsonProperty] Image? _reloadFill;
    [JsonProperty] Image? _effectActiveImage;
    [JsonProperty] RectTransform? _buttonContent;
    [JsonProperty] HapticPreset _hapticOnActivate = HapticPreset.LightImpact;
    /// <summary>
    /// With the defaults the content swells to 1.1 in 0.35 seconds and settles back to 1 in 0.25,
    /// so the bounce takes 0.6 seconds.
    /// </summary>
    [JsonProperty] float _bounceScaleOnReloaded = 1.1f;
    [JsonProperty] float _bounceScaleInTime = 0.35f;
    [JsonProperty] float _bounceScaleOutTime = 0.25f;
    Button? _button;
    ActiveSkill? _linkedSkill;
    Tween _effectActiveSeq;
    bool _initialized;

    // Made once, so binding and unbinding add and remove the same delegates.
    Action? _onReload, _onReloaded, _onEffectStart, _onEffectEnd;
    Action<float>? _onReloadProgress;

    public ActiveSkillSO? FirstSkillConfig => _firstLevelSkill;

    public ActiveSkill? ActiveSkill => _linkedSkill;

    public Button? Button => _button;

    /// <summary>Authoring: the skill kind and the button's parts.</summary>
    public void Configure(ActiveSkillSO? firstLevelSkill, Image? reloadFill, Image? effectActiveImage, RectTransform? buttonContent,
        HapticPreset hapticOnActivate)
    {
        _firstLevelSkill = firstLevelSkill;
        _reloadFill = reloadFill;
        _effectActiveImage = effectActiveImage;
        _buttonContent = buttonContent;
        _hapticOnActivate = hapticOnActivate;
    }

    public void Init()
    {
        // A repeated call must not add OnClick to the button a second time, which would handle one
        // tap twice.
        if (_initialized) return;
        _initialized = true;
        _button = GetComponent<Button>();
        _button?.Clicked.Add(OnClick);
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (_reloadFill is not null && _reloadFill.SceneObject.ActiveSelf) _reloadFill.SceneObject.SetActive(false);
        if (_effectActiveImage is not null && _effectActiveImage.SceneObject.ActiveSelf) _effectActiveImage.SceneObject.SetActive(false);
    }

    public void SetSkill(ActiveSkill? skill)
    {
        // Rebinding the same skill changes nothing, so a running fill or blink is not disturbed.
        // Null is let through even when nothing is linked, because the button still has to be
        // hidden.
        if (skill is not null && skill == _linkedSkill) return;
        // Has to come before the assignment below: it unsubscribes from whatever _linkedSkill
        // holds and then clears that field.
        SetSkillListenersOff();
        _linkedSkill = skill;
        if (skill is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        skill.OnReloadStart.Add(_onReload ??= OnReload, this);
        skill.OnReloadProgress.Add(_onReloadProgress ??= OnReloadProgress, this);
        skill.OnReloadEnd.Add(_onReloaded ??= OnReloaded, this);
        skill.OnPerformStart.Add(_onEffectStart ??= OnEffectStart, this);
        skill.OnPerformEnd.Add(_onEffectEnd ??= OnEffectEnd, this);
    }

    public void OnClick()
    {
        var skill = _linkedSkill;
        // The skill's own state is checked as well as the button's Interactable flag, since this
        // method is public and can be called without a tap. The haptic therefore plays only after
        // an activation was requested.
        if (skill is null || skill.IsReloading || skill.IsInProgress || !skill.CanActivate) return;
        skill.Activate();
        if (_hapticOnActivate != HapticPreset.None) VibrationsManager.Instance.DoVibro(_hapticOnActivate);
    }

    public void OnReload()
    {
        // The button stays disabled until OnReloaded, even if it has no fill image to show the
        // wait.
        if (_button is not null) _button.Interactable = false;
        if (_reloadFill is null) return;
        _reloadFill.SceneObject.SetActive(true);
        _reloadFill.FillAmount = 0f;
    }

    public void OnReloadProgress(float value01)
    {
        // The skill reports the part already reloaded and the fill shows the part still to wait:
        // at 0.25 the image is 0.75 full.
        if (_reloadFill is not null) _reloadFill.FillAmount = 1f - value01;
    }

    public void OnReloaded()
    {
        // The end of the reload is what enables the button again. OnEffectEnd leaves it disabled,
        // so the button stays blocked from the start of the effect through the reload.
        if (_button is not null) _button.Interactable = true;
        _effectActiveSeq.SafeKill();
        if (_buttonContent is not null)
        {
            var content = _buttonContent;
            _effectActiveSeq = Tweens.Sequence()
                .Append(content.TweenLocalScale(_bounceScaleOnReloaded, _bounceScaleInTime).WithEase(Ease.SineOut))
                .Append(content.TweenLocalScale(1f, _bounceScaleOutTime).WithEase(Ease.SineInOut))
                .AppendCallback(_resetContentScale ??= ResetContentScale)
                .TiedTo(SceneObject);
        }
        if (_reloadFill is not null) _reloadFill.SceneObject.SetActive(false);
    }

    // Made once: a skill's button bounces and blinks on every use.
    Action? _resetContentScale, _hideEffectActiveImage;

    public void OnEffectStart()
    {
        if (_button is not null) _button.Interactable = false;
        // Completes the running tween instead of just stopping it. A bounce caught at, say, 1.07
        // would otherwise leave the content at that size during the effect.
        _effectActiveSeq.SafeKill(true);
        if (_effectActiveImage is null) return;
        var image = _effectActiveImage;
        // The image must be active before its alpha is animated, as HideEffectActiveImage switched
        // it off after the last effect.
        image.SceneObject.SetActive(true);
        _effectActiveSeq = Tweens.Sequence()
            .Append(image.TweenAlpha(0.5f, 0.2f))
            .Append(image.TweenAlpha(0f, 0.2f))
            // Endless: completing it still jumps to the end and fires the completion, which hides the image.
            .Loop(-1, LoopKind.Yoyo)
            .WhenCompleted(_hideEffectActiveImage ??= HideEffectActiveImage)
            .TiedTo(SceneObject);
    }

    /// <summary>
    /// The blink has no end of its own. Passing true completes it, and that completion hides the
    /// image.
    /// </summary>
    public void OnEffectEnd() => _effectActiveSeq.SafeKill(true);

    public void HideEffectActiveImage()
    {
        if (_effectActiveImage is null) return;
        _effectActiveImage.SceneObject.SetActive(false);
        // Alpha goes back to 0 so the next blink fades in from transparent and does not start at
        // the level where this one was cut.
        _effectActiveImage.Color = _effectActiveImage.Color.WithAlpha(0f);
    }

    public void ResetContentScale()
    {
        if (_buttonContent is not null) _buttonContent.LocalScale = Vector3.One;
    }

    protected override void WhenDestroyed()
    {
        // Stops without completing, so no visual callback is asked for while the object is being
        // torn down.
        _effectActiveSeq.SafeKill();
        SetSkillListenersOff();
    }

    void SetSkillListenersOff()
    {
        if (_linkedSkill is null) return;
        // Removal works because the fields still hold the very delegates SetSkill added. All five
        // exist whenever a skill is linked, since SetSkill creates them while linking it.
        _linkedSkill.OnReloadStart.Remove(_onReload);
        _linkedSkill.OnReloadProgress.Remove(_onReloadProgress);
        _linkedSkill.OnReloadEnd.Remove(_onReloaded);
        _linkedSkill.OnPerformStart.Remove(_onEffectStart);
        _linkedSkill.OnPerformEnd.Remove(_onEffectEnd);
        _linkedSkill = null;
    }
}
