using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Base of every screen, tab, sub-state and popup: shows and hides its own object (through the
/// transition on the same object when there is one), keeps at most one shown child state, and registers once.
/// <para>Screens that add listeners or build children do it in <see cref="InitReferencesOnce"/>, which runs
/// once per canvas however often <see cref="InitReferences"/> is called (the scene's set-up calls it on
/// every canvas, also on those that set themselves up earlier). Overrides of <see cref="EnableCanvas(bool, float)"/>,
/// <see cref="InitReferences"/>, <see cref="InitReferencesOnce"/> and <see cref="InitAndRegister"/> call the base first.</para></summary>
public class UICanvasController : Component
{
    /// <summary>Raised once per canvas when it registers; the UI manager adopts it.</summary>
    public static readonly Signal<UICanvasController> OnCreated = new();

    /// <summary>The child state shown the first time the canvas is shown, when none was set before.</summary>
    public UICanvasController? _startState;

    UICanvasController? _activeState;
    bool _startStateShown;
    bool _inited;
    bool _isActive;
    ICanvasTransition? _transitionComponent;
    UICanvasController? _parentController;
    CanvasRaycaster? _graphicRaycaster;
    bool _isChildCanvas;
    bool _wasCreateEventRaised;
    Routine? _pendingStateShow;

    public bool IsChildCanvas => _isChildCanvas;

    public UICanvasController? ActiveState => _activeState.Alive() ? _activeState : null;

    /// <summary>Follows the last show or hide request, not the end of a fade. The setter only stores the flag.</summary>
    public bool IsActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    public bool RaycasterEnabled
    {
        get => _graphicRaycaster.Alive() && _graphicRaycaster.Enabled;
        set
        {
            if (_graphicRaycaster.Alive()) _graphicRaycaster.Enabled = value;
        }
    }

    public bool HasTransitionComponent => Transition is not null;

    ICanvasTransition? Transition => _transitionComponent is EngineObject o && o.IsAlive ? _transitionComponent : null;

    protected sealed override void WhenCreated() => InitAndRegister();

    /// <summary>The creation step: set-up unless done, then the one registration.</summary>
    public virtual void InitAndRegister()
    {
        if (!_inited) InitReferences();
        RaiseOnCreateEvent();
    }

    /// <summary>The base part runs once per canvas; an override's own part runs at every call, so listeners
    /// and built children belong in <see cref="InitReferencesOnce"/>.</summary>
    public virtual void InitReferences()
    {
        if (_inited) return;
        _isActive = SceneObject.ActiveSelf;
        _graphicRaycaster = GetComponent<CanvasRaycaster>();
        if (Transform.Parent is { } parent)
        {
            _parentController = parent.SceneObject.GetComponent<UICanvasController>();
            _isChildCanvas = _parentController is not null || IsInheritedCanvas(parent);
        }
        _transitionComponent = GetComponent<ICanvasTransition>();
        _transitionComponent?.Init();
        _inited = true;
        InitReferencesOnce();
    }

    /// <summary>Runs once per canvas, at the end of its first set-up: the place for listeners and built children.</summary>
    protected virtual void InitReferencesOnce() { }

    public void EnableCanvas(bool active)
    {
        if (!_inited) InitReferences();
        EnableCanvas(active, 0f);
    }

    /// <summary>Shows or hides; without a transition at once, whatever the fade. Showing also shows a child
    /// state that is set but hidden; hiding leaves the state marked shown, to come back with its parent.</summary>
    public virtual void EnableCanvas(bool active, float fadeDuration)
    {
        if (!_inited) InitReferences();
        _isActive = active;
        RaycasterEnabled = active;
        if (Transition is { } transition) transition.DoFade(active, fadeDuration);
        else SceneObject.SetActive(active);
        if (!active) return;
        if (!_startStateShown)
        {
            _startStateShown = true;
            if (ActiveState is null && _startState.Alive())
            {
                SetState(_startState, 0f);
                return;
            }
        }
        if (ActiveState is { IsActive: false } state) state.EnableCanvas(true, 0f);
    }

    /// <summary>Swaps the shown child state. When the old state has a transition, the new one shows after the
    /// fade (real time); a newer call cancels that pending show.</summary>
    public virtual void SetState(UICanvasController? state, float fadeDuration)
    {
        var previous = ActiveState;
        if (state == previous) return;
        CoroutineHelper.Stop(ref _pendingStateShow);
        bool waitForFadeOut = false;
        if (previous is not null)
        {
            previous.EnableCanvas(false, fadeDuration);
            waitForFadeOut = previous.HasTransitionComponent;
        }
        _activeState = state;
        if (state is null) return;
        if (waitForFadeOut && fadeDuration > 0f)
            _pendingStateShow = CoroutineHelper.WaitForAction(() => ShowPendingState(state, fadeDuration), fadeDuration, unscaledTime: true);
        else
            state.EnableCanvas(true, fadeDuration);
    }

    void ShowPendingState(UICanvasController state, float fadeDuration)
    {
        _pendingStateShow = null;
        if (state.Alive()) state.EnableCanvas(true, fadeDuration);
    }

    public void ToggleEnabled() => EnableCanvas(!IsActive, 0.25f);

    public void StopTransition()
    {
        if (Transition is { IsRunning: true } transition) transition.StopTransition();
    }

    public void RaiseOnCreateEvent()
    {
        if (_wasCreateEventRaised) return;
        OnCreated.Raise(this);
        _wasCreateEventRaised = true;
    }

    /// <summary>The controller on the direct parent as a T; null when there is none.</summary>
    public T? Parent<T>() where T : UICanvasController
    {
        if (!_parentController.Alive()) return null;
        return _parentController as T ?? throw new InvalidCastException(
            $"The parent canvas of '{Name}' is a {_parentController.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>Whether the object or one of its ancestors carries a canvas.</summary>
    public static bool IsInheritedCanvas(Transform parent)
    {
        for (var t = parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }
}
