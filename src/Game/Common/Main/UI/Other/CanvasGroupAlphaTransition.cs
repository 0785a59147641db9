using System.Collections;
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Shows and hides its canvas with an alpha fade on real time. The fade runs on the routine
/// runner, so it goes on while a parent deactivates the canvas and while the game is paused.</summary>
public sealed class CanvasGroupAlphaTransition : Component, ICanvasTransition
{
    CanvasGroup _canvasGroup = null!;
    Routine? _enableFadeCoroutine;

    public bool IsRunning => _enableFadeCoroutine is not null;

    public void Init() => _canvasGroup = SceneObject.GetOrAddComponent<CanvasGroup>();

    /// <summary>Restarts from fully hidden when showing and fully shown when hiding; below
    /// <see cref="CanvasFade.INSTANT_BELOW"/> seconds it jumps to the end.</summary>
    public void DoFade(bool active, float fadeDuration)
    {
        StopTransition();
        if (!CanvasFade.Begin(SceneObject, _canvasGroup, active, fadeDuration)) return;
        _enableFadeCoroutine = CoroutineHelper.Run(Fade(active, fadeDuration));
    }

    public void StopTransition() => CoroutineHelper.Stop(ref _enableFadeCoroutine);

    IEnumerator Fade(bool active, float fadeDuration)
    {
        float target = active ? 1f : 0f;
        float start = 1f - target;
        float progress = 0f;
        _canvasGroup.Alpha = start;
        while (true)
        {
            yield return null;
            if (!IsAlive) yield break;
            progress += Engine.Time.UnscaledDeltaTime / fadeDuration;
            if (progress >= 1f) break;
            _canvasGroup.Alpha = start + Math.Clamp(progress, 0f, 1f) * (target - start);
        }
        _enableFadeCoroutine = null;
        CanvasFade.End(SceneObject, _canvasGroup, active);
    }
}
