/*
 * Fades a text panel in and out through one shared alpha tween, which each new fade kills first.
 * Show activates the object before fading in; Hide deactivates it once the fade-out completes, or
 * at once without a canvas group.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A text panel that fades in and out.</summary>
public class TextPanelPopup : Component
{
    public CanvasGroup? _canvasGroup;
    public UIText? _text;

    Tween _canvasGroupTween;

    public void Show(string text, float alphaDuration)
    {
        _canvasGroupTween.SafeKill();
        if (_text is not null) _text.Content = text;
        // A panel caught while fading out is still active, so it keeps its current alpha and
        // brightens from there.
        if (!SceneObject.ActiveSelf)
        {
            if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
            SceneObject.SetActive(true);
        }
        if (_canvasGroup is not null) _canvasGroupTween = _canvasGroup.TweenAlpha(1f, alphaDuration).TiedTo(this);
    }

    public void Hide(float alphaDuration)
    {
        if (!SceneObject.ActiveSelf) return;
        _canvasGroupTween.SafeKill();
        if (_canvasGroup is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Scaled by the alpha left, so the fade keeps its pace: from 0.5 with a duration of 0.4 it
        // takes 0.2 s.
        _canvasGroupTween = _canvasGroup.TweenAlpha(0f, _canvasGroup.Alpha * alphaDuration)
            .TiedTo(this)
            .WhenCompleted(() => SceneObject.SetActive(false));
    }
}
