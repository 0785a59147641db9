using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Shows and hides its canvas by sliding authored elements in from and out to their hidden places,
/// with an alpha fade unless switched off; on real time, on the routine runner like the alpha fade.</summary>
public sealed class CanvasMovableTransition : Component, ICanvasTransition
{
    /// <summary>Converts safe-area pixels to canvas units; without it the safe area is ignored.</summary>
    public CanvasScaler? _canvasScaler;
    public UIMoveAnimationData[] _movableElements = [];
    public bool _alphaFadeOnTranstion = true;
    public Curve _alphaAppearCurve = Curve.Linear();
    public Curve _alphaHideCurve = Curve.Linear();

    CanvasGroup _canvasGroup = null!;
    Routine? _enableFadeCoroutine;

    public bool IsRunning => _enableFadeCoroutine is not null;

    /// <summary>Follows later safe-area changes only when the safe area is not empty now.</summary>
    public void Init()
    {
        _canvasGroup = SceneObject.GetOrAddComponent<CanvasGroup>();
        foreach (var element in _movableElements) element.Init();
        var safeArea = SafeAreaManager.Instance;
        if (safeArea.IsSafeAreaEmpty() || !_canvasScaler.Alive()) return;
        safeArea.OnSaveAreaUpdated.Add(OnSafeAreaUpdated);
        OnSafeAreaUpdated(safeArea.SafeAreaOffsets);
    }

    protected override void WhenDestroyed()
    {
        if (SafeAreaManager.IsInstanceExist) SafeAreaManager.Instance.OnSaveAreaUpdated.Remove(OnSafeAreaUpdated);
    }

    /// <summary>Insets in screen pixels: left, right, top, bottom.</summary>
    public void OnSafeAreaUpdated(Vector4 insets)
    {
        if (!_canvasScaler.Alive()) return;
        var reference = _canvasScaler.ReferenceResolution;
        float perPixelX = reference.X / Screen.Width;
        float perPixelY = reference.Y / Screen.Height;
        foreach (var element in _movableElements)
            element.RecalculateHidenPosition(insets.X * perPixelX, insets.Y * perPixelX, insets.Z * perPixelY, insets.W * perPixelY);
    }

    public void DoFade(bool active, float fadeDuration)
    {
        StopTransition();
        if (CanvasFade.Begin(SceneObject, _canvasGroup, active, fadeDuration))
            _enableFadeCoroutine = CoroutineHelper.Run(Slide(active, fadeDuration));
        else if (active)
            foreach (var element in _movableElements) element.Appear(1f);
    }

    public void StopTransition() => CoroutineHelper.Stop(ref _enableFadeCoroutine);

    IEnumerator Slide(bool active, float fadeDuration)
    {
        if (!_alphaFadeOnTranstion) _canvasGroup.Alpha = 1f;
        float progress = 0f;
        while (progress < 1f)
        {
            if (_alphaFadeOnTranstion)
                _canvasGroup.Alpha = active ? _alphaAppearCurve.Evaluate(progress) : 1f - _alphaHideCurve.Evaluate(progress);
            foreach (var element in _movableElements)
            {
                if (active) element.Appear(progress);
                else element.Hide(progress);
            }
            yield return null;
            if (!IsAlive) yield break;
            progress += Engine.Time.UnscaledDeltaTime / fadeDuration;
        }
        if (active)
            foreach (var element in _movableElements) element.Appear(1f);
        if (_alphaFadeOnTranstion) CanvasFade.End(SceneObject, _canvasGroup, active);
        else if (!active) SceneObject.SetActive(false);
        _enableFadeCoroutine = null;
    }
}
