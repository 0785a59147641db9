/*
 * Plays one floating text from start to end: Show restores the starting look, builds a tween
 * sequence and lets its last step call Destroy. The caller must place the object before Show,
 * since the rise starts from its current local position. PopupDamageChangeText adds an arrow
 * picture, chosen by a separate call of Setup.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A pooled floating text: rises, then fades and shrinks together, then goes back to its pool.
/// Game time, so it slows with slow motion.</summary>
public class PopupText : PoolObject
{
    public UIText? _text;
    public PopupTextSO? _settings;
    public CanvasGroup? _canvasGroup;

    /// <summary>
    /// Kept so that a new Show or the end of the object can stop a sequence still running.
    /// </summary>
    Tween _popupSeq;

    public string Text => _text?.Content ?? "";

    public void Show(string text)
    {
        if (_text is not null) _text.Content = text;
        Show();
    }

    public void Show()
    {
        // A pooled text comes back transparent and shrunk from its last run, so both are reset
        // first.
        if (_canvasGroup is not null) _canvasGroup.Alpha = 1f;
        Transform.LocalScale = Vector3.One;
        SceneObject.SetActive(true);
        // Otherwise the old sequence would go on moving the text and call Destroy in the middle of
        // the new run.
        _popupSeq.SafeKill();
        var settings = _settings ?? new PopupTextSO();
        float riseTo = Transform.LocalPosition.Y + settings.AppearFlyHeight;
        var transform = Transform;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => transform.LocalPosition.Y,
                y => transform.LocalPosition = transform.LocalPosition with { Y = y }, riseTo, settings.AppearFlyDuration)
                .WithEase(settings.AppearFlyEase));
        // Join starts the shrinking together with the fade; without a canvas group the text only
        // shrinks.
        if (_canvasGroup is not null) sequence.Append(_canvasGroup.TweenAlpha(0f, settings.DisappearDuration)).Join(transform.TweenLocalScale(settings.DisappearScale, settings.DisappearDuration));
        else sequence.Append(transform.TweenLocalScale(settings.DisappearScale, settings.DisappearDuration));
        _popupSeq = sequence.AppendCallback(Destroy).TiedTo(this);
    }

    protected override void WhenDestroyed()
    {
        base.WhenDestroyed();
        _popupSeq.SafeKill();
    }
}

/// <summary>A floating text with an arrow for a damage boost up or down.</summary>
public class PopupDamageChangeText : PopupText
{
    public Image? _boostImage;

    public void Setup(bool boostUp)
    {
        // The arrow sprites exist only in DamageBoostPopupTextSO; with other settings the picture
        // stays as it is.
        if (_boostImage is null || _settings is not DamageBoostPopupTextSO settings) return;
        _boostImage.Sprite = boostUp ? settings.BoostUpSprite : settings.BoostDownSprite;
    }
}
