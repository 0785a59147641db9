using Engine;

namespace Roadforge.Common.UI;

/// <summary>An on/off switch component. <see cref="OnStateChanged"/> fires only on a real change, after the
/// visuals were updated.</summary>
public abstract class CustomToggle : Component
{
    public readonly Signal<bool> OnStateChanged = new();

    public bool _isOn = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            _isOn = value;
            UpdateState();
            OnStateChanged.Raise(value);
        }
    }

    public void Toggle() => IsOn = !IsOn;

    protected sealed override void WhenCreated() => InitOnCreate();

    /// <summary>The start-up step when the object is created: shows the state without raising the event.
    /// Overrides call the base.</summary>
    protected virtual void InitOnCreate() => UpdateState();

    public abstract void UpdateState();
}
