namespace Engine.UI;

public enum ControlState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum ControlTransition
{
    None,
    ColorTint,
}

/// <summary>The colours a control's target graphic is tinted with in each state, and how long a change fades.</summary>
public readonly record struct ColorTint(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float FadeDuration)
{
    public static readonly ColorTint Default = new(
        Color.White,
        new Color(0.95f, 0.95f, 0.95f),
        new Color(0.8f, 0.8f, 0.8f),
        new Color(0.95f, 0.95f, 0.95f),
        new Color(0.8f, 0.8f, 0.8f, 0.5f),
        0.1f);

    public Color For(ControlState state) => state switch
    {
        ControlState.Highlighted => Highlighted,
        ControlState.Pressed => Pressed,
        ControlState.Selected => Selected,
        ControlState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Base of the pointer-driven controls: an interactable flag (which canvas groups above can veto), a
/// visual state from hover and press, and a colour-tint transition on a target graphic that fades on real time.
/// Subclasses that override a moment or a pointer method call the base.</summary>
public abstract class UIControl : Component, IPointerDownListener, IPointerUpListener, IPointerEnterListener, IPointerExitListener
{
    bool _interactable = true;
    Color _fadeFrom, _fadeTo;
    float _fadeDuration, _fadeElapsed;
    bool _fading;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            Refresh(instant: false);
        }
    }

    /// <summary>The graphic the transition tints; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ControlTransition Transition { get; set; } = ControlTransition.ColorTint;
    public ColorTint Colors { get; set; } = ColorTint.Default;

    public ControlState State { get; private set; }
    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable, enabled, active, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public virtual void WhenPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        UIEventSystem.Selected = this;
        Refresh(instant: false);
    }

    public virtual void WhenPointerUp(PointerEvent e)
    {
        IsPointerDown = false;
        Refresh(instant: false);
    }

    public virtual void WhenPointerEntered(PointerEvent e)
    {
        IsPointerInside = true;
        Refresh(instant: false);
    }

    public virtual void WhenPointerExited(PointerEvent e)
    {
        IsPointerInside = false;
        Refresh(instant: false);
    }

    /// <summary>Runs on every change of state; the base applies the colour tint. Override to add animations.</summary>
    protected virtual void WhenStateChanged(ControlState state, bool instant)
    {
        if (Transition == ControlTransition.ColorTint) FadeTint(Colors.For(state), instant ? 0f : Colors.FadeDuration);
    }

    protected internal override void WhenCreated() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void WhenEnabled() => Refresh(instant: true);

    protected internal override void WhenDisabled()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _fading = false;
        State = ControlState.Normal;
        if (Transition == ControlTransition.ColorTint && TargetGraphic.Alive()) TargetGraphic.Tint = Colors.Normal;
    }

    /// <summary>Picks up changes nothing reports (a canvas group turning non-interactable) and advances the fade.</summary>
    protected internal override void EveryFrame()
    {
        Refresh(instant: false);
        if (!_fading || !TargetGraphic.Alive()) return;
        _fadeElapsed += Time.UnscaledDeltaTime;
        float t = _fadeElapsed / _fadeDuration;
        TargetGraphic.Tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) _fading = false;
    }

    void Refresh(bool instant)
    {
        var state = Evaluate();
        if (state == State && !instant) return;
        State = state;
        WhenStateChanged(state, instant);
    }

    ControlState Evaluate()
    {
        if (!IsInteractable()) return ControlState.Disabled;
        if (IsPointerDown) return ControlState.Pressed;
        if (IsPointerInside) return ControlState.Highlighted;
        return UIEventSystem.Selected == this ? ControlState.Selected : ControlState.Normal;
    }

    void FadeTint(Color target, float duration)
    {
        if (!TargetGraphic.Alive()) return;
        if (duration <= 0f)
        {
            TargetGraphic.Tint = target;
            _fading = false;
            return;
        }
        _fadeFrom = TargetGraphic.Tint;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fading = true;
    }
}
