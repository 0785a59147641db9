using System.Numerics;

namespace Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges, resisting more the further it goes, and springs back.</summary>
    Elastic,

    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped,
}

/// <summary>A scroll view: dragging moves the content inside the viewport by the pointer's travel (converted to
/// canvas units) times <see cref="DragFactor"/>; the wheel moves it by <see cref="WheelStep"/> per notch.
/// Time here is real time, so menus scroll while the game is paused.</summary>
public class ScrollRect : Component, IDragStartListener, IDragListener, IDragEndListener, IScrollListener
{
    Vector2 _pointerStart;
    Vector2 _contentStart;
    Vector2 _lastPosition;
    bool _dragging;
    RectTransform? _content;

    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            _dragging = false;
            if (value is not null) _lastPosition = ContentPositionInView();
        }
    }

    /// <summary>The visible area; the scroll view's own rect unless set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds for an overshoot to spring most of the way back (elastic movement).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>The content keeps moving after a drag and slows down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content travel per unit of pointer travel while dragging.</summary>
    public float DragFactor { get; set; } = 1f;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float WheelStep { get; set; } = 50f;

    /// <summary>Canvas units per second, in the viewport's space.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> in every frame in which the content moved.</summary>
    public Signal<Vector2> ValueChanged { get; } = new();

    RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>0 shows the left (bottom) end of the content, 1 the right (top) end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public virtual void WhenDragStarted(PointerEvent e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        if (!UIGeometry.ScreenPointToLocal(ViewRect, e.Position, UIGeometry.CameraOf(ViewRect), out _pointerStart)) return;
        Velocity = Vector2.Zero;
        _contentStart = ContentPositionInView();
        _dragging = true;
    }

    public virtual void WhenDragged(PointerEvent e)
    {
        if (!_dragging || Content is null) return;
        if (!UIGeometry.ScreenPointToLocal(ViewRect, e.Position, UIGeometry.CameraOf(ViewRect), out var pointer)) return;
        var target = _contentStart + Restrict((pointer - _pointerStart) * DragFactor);
        var move = target - ContentPositionInView();
        var offset = OffsetToBounds(move);
        if (Movement != ScrollMovement.Unrestricted)
        {
            move += offset;
            if (Movement == ScrollMovement.Elastic)
            {
                var view = ViewRect.Rect.Size;
                move.X -= Rubber(offset.X, view.X);
                move.Y -= Rubber(offset.Y, view.Y);
            }
        }
        MoveContent(move);
    }

    public virtual void WhenDragEnded(PointerEvent e) => _dragging = false;

    public virtual void WhenScrolled(PointerEvent e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        // Turning the wheel away from you shows what lies above (or to the left when only horizontal).
        float notches = e.ScrollDelta.Y;
        var move = Vertical ? new Vector2(0f, -notches * WheelStep) : new Vector2(notches * WheelStep, 0f);
        move = Restrict(move);
        if (Movement == ScrollMovement.Clamped) move += OffsetToBounds(move);
        MoveContent(move);
    }

    protected internal override void AfterFrame()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        var position = ContentPositionInView();
        if (!_dragging && dt > 0f)
        {
            var offset = OffsetToBounds(Vector2.Zero);
            var velocity = Velocity;
            var move = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                if (Movement == ScrollMovement.Elastic && offset[axis] != 0f)
                {
                    // Springs back exponentially and snaps home once the rest is too small to see.
                    float share = MathF.Abs(offset[axis]) < 0.01f ? 1f : 1f - MathF.Exp(-dt / MathF.Max(Elasticity, 1e-4f));
                    move[axis] = offset[axis] * share;
                    velocity[axis] = 0f;
                }
                else if (Inertia && velocity[axis] != 0f)
                {
                    velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < 1f) velocity[axis] = 0f;
                    move[axis] = velocity[axis] * dt;
                }
                else velocity[axis] = 0f;
            }
            if (Movement == ScrollMovement.Clamped) move += OffsetToBounds(move);
            Velocity = velocity;
            if (move != Vector2.Zero) MoveContent(move);
        }
        else if (_dragging && Inertia && dt > 0f)
        {
            var frameVelocity = (position - _lastPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, MathF.Min(1f, dt * 10f));
        }

        var now = ContentPositionInView();
        if (now != _lastPosition)
        {
            _lastPosition = now;
            ValueChanged.Raise(NormalizedPosition);
        }
    }

    protected internal override void WhenDisabled()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    // ---- geometry in the viewport's space ----------------------------------------------

    Vector2 Restrict(Vector2 move) => new(Horizontal ? move.X : 0f, Vertical ? move.Y : 0f);

    Vector2 ContentPositionInView()
    {
        var p = Vector3.Transform(Content!.Position, ViewRect.WorldToLocal);
        return new Vector2(p.X, p.Y);
    }

    void MoveContent(Vector2 moveInView)
    {
        if (moveInView == Vector2.Zero) return;
        var content = Content!;
        var world = ViewRect.TransformVector(new Vector3(moveInView, 0f));
        var local = content.Parent is { } parent ? Vector3.TransformNormal(world, parent.WorldToLocal) : world;
        content.AnchoredPosition += new Vector2(local.X, local.Y);
    }

    // The content's bounds, grown to at least the viewport's size about its pivot, so short content rests at its pivot side.
    Rect ContentBounds()
    {
        var content = Content!;
        var bounds = UIGeometry.GetBoundsIn(ViewRect, content);
        var excess = Vector2.Max(Vector2.Zero, ViewRect.Rect.Size - bounds.Size);
        var min = bounds.Min - excess * content.Pivot;
        return Rect.FromMinMax(min, min + bounds.Size + excess);
    }

    // How far the content must move, after moving by `delta`, to have its edges at or beyond the viewport's.
    Vector2 OffsetToBounds(Vector2 delta)
    {
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        var min = bounds.Min + delta;
        var max = bounds.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
        }
        return offset;
    }

    // What remains of an overshoot while it is pulled: about half for small pulls, never more than half a view.
    static float Rubber(float overshoot, float viewSize)
    {
        if (overshoot == 0f || viewSize <= 0f) return 0f;
        return 0.5f * overshoot * viewSize / (viewSize + MathF.Abs(overshoot));
    }

    float GetNormalized(int axis)
    {
        if (Content is null) return 0f;
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        float hidden = bounds.Size[axis] - view.Size[axis];
        if (hidden <= 1e-4f) return view.Min[axis] > bounds.Min[axis] + 1e-4f ? 1f : 0f;
        return (view.Min[axis] - bounds.Min[axis]) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        float hidden = bounds.Size[axis] - view.Size[axis];
        if (hidden <= 1e-4f) return;
        var move = Vector2.Zero;
        move[axis] = view.Min[axis] - value * hidden - bounds.Min[axis];
        MoveContent(move);
    }
}
