namespace Engine.UI;

/// <summary>Passes each pointer event it receives to the listeners on its target object first, then handles it
/// itself: an invisible button laid over a real one presses the real one and afterwards raises its own click.</summary>
public class PointerForwarder : Component, IPointerDownListener, IPointerUpListener, IPointerClickListener, IPointerEnterListener, IPointerExitListener
{
    public SceneObject? Target { get; set; }

    /// <summary>Raised after a click was passed on.</summary>
    public Signal Clicked { get; } = new();

    public virtual void WhenPointerDown(PointerEvent e) => Forward(PointerEventKind.Down, e);
    public virtual void WhenPointerUp(PointerEvent e) => Forward(PointerEventKind.Up, e);
    public virtual void WhenPointerEntered(PointerEvent e) => Forward(PointerEventKind.Enter, e);
    public virtual void WhenPointerExited(PointerEvent e) => Forward(PointerEventKind.Exit, e);

    public virtual void WhenClicked(PointerEvent e)
    {
        Forward(PointerEventKind.Click, e);
        Clicked.Raise();
    }

    protected void Forward(PointerEventKind kind, PointerEvent e)
    {
        if (Target.Alive() && Target != SceneObject) UIEventSystem.Send(Target, kind, e);
    }
}
