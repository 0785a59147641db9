namespace Engine.UI;

/// <summary>A control that raises <see cref="Clicked"/> when clicked while interactable.</summary>
public class Button : UIControl, IPointerClickListener
{
    public Signal Clicked { get; } = new();

    public virtual void WhenClicked(PointerEvent e)
    {
        if (IsInteractable()) Clicked.Raise();
    }
}
