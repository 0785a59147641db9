using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Screens;

/// <summary>The steering pad: the first finger down owns it, and its travel from where it went down is the
/// movement the player's car reads every frame.</summary>
public class TouchControlUI : Component, IPointerDownListener, IPointerUpListener, IDragListener
{
    public readonly Signal OnDown = new();
    public readonly Signal OnUp = new();

    /// <summary>Current point − down point, in screen pixels.</summary>
    public Vector2 Movement;

    /// <summary>The pointer's travel during the last frame, in screen pixels.</summary>
    public Vector2 DragDelta;

    Vector2 _downPoint;
    Vector2 _currentPoint;
    Vector2 _lastPoint;
    bool _locked;
    int _pointerId;

    public bool IsLocked => _locked;

    public void WhenPointerDown(PointerEvent e)
    {
        if (_locked) return;
        _downPoint = _currentPoint = _lastPoint = e.Position;
        _pointerId = e.PointerId;
        _locked = true;
        OnDown.Raise();
    }

    public void WhenDragged(PointerEvent e)
    {
        if (!_locked || e.PointerId != _pointerId) return;
        _currentPoint = e.Position;
        Movement = _currentPoint - _downPoint;
    }

    public void WhenPointerUp(PointerEvent e)
    {
        if (_locked && e.PointerId == _pointerId)
        {
            _locked = false;
            Movement = Vector2.Zero;
            DragDelta = Vector2.Zero;
        }
        OnUp.Raise();
    }

    protected override void EveryFrame()
    {
        DragDelta = _currentPoint - _lastPoint;
        _lastPoint = _currentPoint;
    }

    /// <summary>Steering restarts from where the finger is now.</summary>
    public void ResetMovement()
    {
        _downPoint = _currentPoint;
        Movement = Vector2.Zero;
    }
}
