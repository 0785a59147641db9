using System.Collections;
using Engine;

namespace Roadforge.Common.UI;

public enum LoadScreens
{
    None = -1,
    FadeInOut = 0,
    ImageFillInOut = 1,
    CutoutCube = 2,
}

public enum LoadScreenState
{
    Undefined = 0,
    Inactive = 1,
    Showing = 2,
    Hiding = 3,
    Active = 4,
}

/// <summary>A full-screen cover for a scene switch: shows (covers), stays, hides (uncovers), telling its
/// listeners when it is fully shown and fully hidden. Its animations run on its own object, on real time.
/// A screen describes its visual by a covering progress from 0 (uncovered) to 1 (covered).</summary>
public abstract class LoadScreen : Component
{
    // Below this an animation is not worth a frame: the visual jumps to its end.
    const float MIN_DURATION = 0.001f;

    /// <summary>Authored on the template.</summary>
    public LoadScreens _type;
    public float _transitionInTime = 1.5f;
    public float _transitionOutTime = 1.5f;

    /// <summary>Shape the visual over the covering progress while showing and while hiding.</summary>
    public Curve _transitionIn = Curve.Linear();
    public Curve _transitionOut = Curve.Linear();

    protected Routine? _transition;

    /// <summary>Raised once when a show completes; its listeners are dropped after that raise.</summary>
    public Signal OnLoaderShown { get; private set; } = new();

    /// <summary>Raised once when a hide completes; its listeners are dropped after that raise.</summary>
    public Signal OnLoaderHiden { get; private set; } = new();

    public LoadScreens Type => _type;

    public float TransitionInTime
    {
        get => _transitionInTime;
        set => _transitionInTime = value;
    }

    public float TransitionOutTime
    {
        get => _transitionOutTime;
        set => _transitionOutTime = value;
    }

    public LoadScreenState CurrentState { get; set; }

    /// <summary>This screen as a T; an error when it is not one.</summary>
    public T CastTo<T>() where T : LoadScreen =>
        this as T ?? throw new InvalidCastException($"The {Type} load screen is a {GetType().Name}, not a {typeof(T).Name}.");

    /// <summary>Loading progress from 0 to 1; the screens cover the same whatever it is.</summary>
    public virtual void OnUpdateLoadProgress(float loadingProgressValue) { }

    /// <summary>Tints the covering graphic.</summary>
    public abstract void SetTransitionColor(Color color);

    // ---- the visual, per screen ------------------------------------------------------------

    /// <summary>How far the screen covers now, 0 to 1.</summary>
    protected abstract float Coverage { get; }

    /// <summary>Before a show activates the object.</summary>
    protected virtual void PrepareShow() { }

    protected virtual void PrepareHide() { }

    protected abstract void ShowAt(float progress);

    protected abstract void HideAt(float progress);

    /// <summary>Fully covered: reached by a show, or jumped to at once.</summary>
    protected abstract void SetCovered(bool atOnce);

    /// <summary>Uncovered: reached by a hide, or jumped to at once.</summary>
    protected abstract void SetUncovered(bool atOnce);

    // ---- showing and hiding ----------------------------------------------------------------

    public void ShowScreen(Action? callback)
    {
        PrepareShow();
        SceneObject.SetActive(true);
        CurrentState = LoadScreenState.Showing;
        OnLoaderShown.Add(MarkShown);
        if (callback is not null) OnLoaderShown.Add(callback);
        Restart(ShowRoutine());
    }

    public void HideScreen(Action? callback)
    {
        PrepareHide();
        CurrentState = LoadScreenState.Hiding;
        OnLoaderHiden.Add(MarkHidden);
        if (callback is not null) OnLoaderHiden.Add(callback);
        Restart(HideRoutine());
    }

    public void ShowScreenImmediately()
    {
        var had = CurrentState;
        CurrentState = LoadScreenState.Active;
        SetCovered(atOnce: true);
        SceneObject.SetActive(true);
        StopRoutine(_transition);
        if (had == LoadScreenState.Hiding) OnLoaderHiden = new Signal();
        else if (had == LoadScreenState.Showing) RaiseShown();
    }

    public void HideScreenImmediately()
    {
        var had = CurrentState;
        CurrentState = LoadScreenState.Inactive;
        SetUncovered(atOnce: true);
        StopRoutine(_transition);
        if (had == LoadScreenState.Hiding) RaiseHidden();
        else if (had == LoadScreenState.Showing) OnLoaderShown = new Signal();
        SceneObject.SetActive(false);
    }

    /// <summary>Stops the animation where it is and drops the listeners waiting for it; the state stays.</summary>
    public void ForceStop()
    {
        StopRoutine(_transition);
        if (CurrentState == LoadScreenState.Hiding) OnLoaderHiden = new Signal();
        else if (CurrentState == LoadScreenState.Showing) OnLoaderShown = new Signal();
    }

    void MarkShown() => CurrentState = LoadScreenState.Active;

    void MarkHidden()
    {
        SceneObject.SetActive(false);
        CurrentState = LoadScreenState.Inactive;
    }

    // Listeners added while a raise runs wait for the next one.
    void RaiseShown()
    {
        var raised = OnLoaderShown;
        OnLoaderShown = new Signal();
        raised.Raise();
    }

    void RaiseHidden()
    {
        var raised = OnLoaderHiden;
        OnLoaderHiden = new Signal();
        raised.Raise();
    }

    void Restart(IEnumerator routine)
    {
        StopRoutine(_transition);
        _transition = StartRoutine(routine);
    }

    // The covering moves at one full cover per in (or out) time, so a screen that is partly covered already
    // finishes in its share of that time.
    IEnumerator ShowRoutine()
    {
        float progress = Coverage;
        if ((1f - progress) * _transitionInTime > MIN_DURATION)
        {
            ShowAt(progress);
            while (true)
            {
                yield return null;
                progress += Engine.Time.UnscaledDeltaTime / _transitionInTime;
                if (progress >= 1f) break;
                ShowAt(progress);
            }
        }
        SetCovered(atOnce: false);
        yield return null;
        RaiseShown();
    }

    IEnumerator HideRoutine()
    {
        yield return null;
        float progress = Coverage;
        if (progress * _transitionOutTime > MIN_DURATION && progress > 0f)
        {
            HideAt(progress);
            while (true)
            {
                yield return null;
                progress -= Engine.Time.UnscaledDeltaTime / _transitionOutTime;
                if (progress <= 0f) break;
                HideAt(progress);
            }
        }
        SetUncovered(atOnce: false);
        yield return null;
        RaiseHidden();
    }
}
