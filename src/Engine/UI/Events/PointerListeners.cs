namespace Engine.UI;

// Components take pointer events by implementing these. An event goes to the nearest object, from the
// graphic under the pointer upward, that has a component taking it; every such component there receives it.

public interface IPointerDownListener
{
    void WhenPointerDown(PointerEvent e);
}

/// <summary>Sent to the object that took the press, wherever the pointer is when it lifts.</summary>
public interface IPointerUpListener
{
    void WhenPointerUp(PointerEvent e);
}

/// <summary>A press and release over the same object, without a drag in between.</summary>
public interface IPointerClickListener
{
    void WhenClicked(PointerEvent e);
}

/// <summary>Sent to every object from the graphic under the pointer upward, as the pointer comes over it.</summary>
public interface IPointerEnterListener
{
    void WhenPointerEntered(PointerEvent e);
}

public interface IPointerExitListener
{
    void WhenPointerExited(PointerEvent e);
}

/// <summary>The pointer moved past the drag threshold while pressed.</summary>
public interface IDragStartListener
{
    void WhenDragStarted(PointerEvent e);
}

public interface IDragListener
{
    void WhenDragged(PointerEvent e);
}

public interface IDragEndListener
{
    void WhenDragEnded(PointerEvent e);
}

/// <summary>The mouse wheel turned over the object.</summary>
public interface IScrollListener
{
    void WhenScrolled(PointerEvent e);
}

public enum PointerEventKind
{
    Down,
    Up,
    Click,
    Enter,
    Exit,
    DragStart,
    Drag,
    DragEnd,
    Scroll,
}
