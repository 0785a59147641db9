namespace Engine.UI;

/// <summary>An on/off control: a click flips it, its graphic (a check mark) shows only while it is on. In a
/// group, turning one on turns the others off.</summary>
public class Toggle : UIControl, IPointerClickListener
{
    bool _isOn;
    ToggleGroup? _group;
    Graphic? _graphic;

    /// <summary>Raised with the new value on every change made through <see cref="IsOn"/> or a click.</summary>
    public Signal<bool> ValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            value?.Add(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void WhenClicked(PointerEvent e)
    {
        if (!IsInteractable()) return;
        if (_isOn && _group.Alive() && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (value && _group.Alive()) _group.TurnOthersOff(this);
        ShowGraphic();
        if (notify) ValueChanged.Raise(value);
    }

    void ShowGraphic()
    {
        if (_graphic.Alive()) _graphic.Enabled = _isOn;
    }

    protected internal override void WhenEnabled()
    {
        base.WhenEnabled();
        ShowGraphic();
    }

    protected internal override void WhenDestroyed() => Group = null;
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on turns it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
                if (t.IsAlive && t.IsOn) return t;
            return null;
        }
    }

    internal void Add(Toggle toggle)
    {
        _toggles.Add(toggle);
        if (toggle.IsOn) TurnOthersOff(toggle);
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle keep)
    {
        foreach (var t in _toggles.ToArray())
            if (t != keep && t.IsAlive) t.IsOn = false;
    }
}
