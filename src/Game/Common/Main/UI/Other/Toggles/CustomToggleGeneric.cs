namespace Roadforge.Common.UI;

/// <summary>An on/off switch authored inside another component. Setting <see cref="IsOn"/> raises nothing.</summary>
public abstract class CustomToggleGeneric
{
    public bool _isOn = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            _isOn = value;
            UpdateState();
        }
    }

    public void Toggle()
    {
        _isOn = !_isOn;
        UpdateState();
    }

    /// <summary>Run once by the owner before use; shows the state.</summary>
    public virtual void Init() => UpdateState();

    public abstract void UpdateState();
}
