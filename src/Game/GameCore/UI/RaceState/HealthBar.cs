using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A health bar: the main fill jumps to the new value and the bar's own (trailing) fill follows.</summary>
public class HealthBar : BarUI
{
    public static float ChangeFillDuration = 0.5f;

    public Image? _fillMain;
    public UIText? _text;
    bool _useText;
    CanvasGroup? _canvasGroup;
    Tween _fadeTween;

    protected override void WhenCreated()
    {
        _useText = _text is not null && _text.SceneObject.ActiveSelf;
        _canvasGroup = GetComponent<CanvasGroup>();
        _hide = Hide;
    }

    public void SetHealthImmediately(float currentHealth, float maxHealth) => SetHealth(currentHealth, maxHealth, 0f);

    public void SetHealth(float currentHealth, float maxHealth) => SetHealth(currentHealth, maxHealth, ChangeFillDuration);

    void SetHealth(float currentHealth, float maxHealth, float duration)
    {
        if (_useText && _text is not null)
            _text.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentHealth, maxHealth);
        // An empty maximum shows an empty bar rather than a division by zero.
        float fill = maxHealth > 0f ? currentHealth / maxHealth : 0f;
        ChangeFill(fill, duration);
        if (_fillMain is not null) _fillMain.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    public void Fade(float duration, bool active)
    {
        if (_canvasGroup is null)
        {
            SceneObject.SetActive(active);
            return;
        }
        _fadeTween.SafeKill();
        if (active) SceneObject.SetActive(true);
        _canvasGroup.Alpha = active ? 0f : 1f;
        var group = _canvasGroup;
        _fadeTween = group.TweenAlpha(active ? 1f : 0f, duration).TiedTo(this);
        if (!active) _fadeTween.WhenCompleted(_hide ??= Hide);
    }

    // Made with the bar: a car's bar fades out again each time its health climbs back.
    Action? _hide;

    void Hide() => SceneObject.SetActive(false);
}
