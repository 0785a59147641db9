using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Raises its press and release events for pointers on it, unless locked.</summary>
public class ClickableUIElement : Component, IPointerDownListener, IPointerUpListener
{
    public readonly Signal onPointerDown = new();
    public readonly Signal onPointerUp = new();

    protected bool _locked;
    protected bool _isPressed;

    /// <summary>Locking does not end a press; unlocking a pressed element releases it.</summary>
    public virtual bool Lock
    {
        get => _locked;
        set
        {
            if (!value && _isPressed && !_locked)
            {
                _isPressed = false;
                onPointerUp.Raise();
            }
            _locked = value;
        }
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (_locked) return;
        _isPressed = true;
        onPointerDown.Raise();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (_locked) return;
        _isPressed = false;
        onPointerUp.Raise();
    }

    void IPointerDownListener.WhenPointerDown(PointerEvent e) => OnPointerDown(e);
    void IPointerUpListener.WhenPointerUp(PointerEvent e) => OnPointerUp(e);
}
