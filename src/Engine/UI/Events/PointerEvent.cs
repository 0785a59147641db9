using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What the top graphic under a screen point is, and on which canvas.</summary>
public readonly record struct UIRaycastHit(Graphic Graphic, Canvas Canvas, Camera? Camera, Vector2 ScreenPoint)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

/// <summary>The state of one pointer (a touch, or the hovering mouse), reused for every event it raises.
/// Positions are screen pixels, origin bottom left.</summary>
public sealed class PointerEvent
{
    internal readonly List<SceneObject> hovered = new();
    internal readonly List<SceneObject> hoverScratch = new();
    internal bool seen;

    internal PointerEvent(int pointerId) => PointerId = pointerId;

    /// <summary>The touch's finger id; <see cref="UIEventSystem.MousePointerId"/> for the hovering mouse.</summary>
    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>The movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The wheel movement of a scroll event.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The top raycast target under the pointer this frame, if any.</summary>
    public UIRaycastHit? Hit { get; internal set; }

    /// <summary>The object that took the press and will get the release.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public SceneObject? DragTarget { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>Cleared when a drag starts; a handler may clear it to cancel the click of this press.</summary>
    public bool EligibleForClick { get; set; }

    internal void Release()
    {
        PressTarget = null;
        DragTarget = null;
        IsPressed = false;
        IsDragging = false;
        EligibleForClick = false;
    }
}
