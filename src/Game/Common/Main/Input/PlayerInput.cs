using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Common;

/// <summary>Screen touches turned into touch state and touch events, once per frame. Touch 0 is the first
/// touch; touches 1 to 3 are the further ones. Positions are screen pixels with z 0.</summary>
public static class PlayerInput
{
    public const int TotalTouchesSupported = 4;

    /// <summary>The first touch began for the first time since start-up (or since <see cref="ResetFirstTouch"/>).</summary>
    public static readonly Signal OnFirstTouch = new();
    public static readonly Signal OnTouchBegan = new();
    public static readonly Signal OnTouchEnded = new();
    public static readonly Signal OnTouchMoved = new();

    /// <summary>Every frame in which a first touch exists.</summary>
    public static readonly Signal OnTouch = new();

    public static readonly Signal<int> On2AndMoreTouchBegan = new();

    /// <summary>A further touch ended, or was dropped because only one touch is left.</summary>
    public static readonly Signal<int> On2AndMoreTouchEnded = new();
    public static readonly Signal<int> On2AndMoreTouchMoved = new();
    public static readonly Signal<int> On2AndMoreTouch = new();

    static readonly bool[] _isOnMultiTouch = new bool[TotalTouchesSupported];
    static readonly Vector3[] _multiMoveDelta = new Vector3[TotalTouchesSupported];
    static readonly Vector3[] _multiCenterTouchPos = new Vector3[TotalTouchesSupported];
    static readonly Vector3[] _multiLastTouchPos = new Vector3[TotalTouchesSupported];
    static readonly Vector3[] _multiTouchMoveDelta = new Vector3[TotalTouchesSupported];

    static readonly List<UIRaycastHit> _raycastResults = new();
    static Touch _firstTouch;
    static Touch _secondAndMoreTouch;
    static bool _firstTouchWas;

    public static bool IsOnTouch { get; private set; }

    internal static void ResetStatics()
    {
        Array.Clear(_isOnMultiTouch);
        Array.Clear(_multiMoveDelta);
        Array.Clear(_multiCenterTouchPos);
        Array.Clear(_multiLastTouchPos);
        Array.Clear(_multiTouchMoveDelta);
        _raycastResults.Clear();
        _firstTouch = default;
        _secondAndMoreTouch = default;
        _firstTouchWas = false;
        IsOnTouch = false;
        IsMultiTouchActive = false;
        MoveDelta = CenterTouchPos = LastTouchPos = TouchMoveDelta = default;
    }

    /// <summary>Per further touch: it is down (index 0 is never set).</summary>
    public static IReadOnlyList<bool> IsOnMultiTouch => _isOnMultiTouch;

    /// <summary>At least one further touch began and has not been dropped.</summary>
    public static bool IsMultiTouchActive { get; private set; }

    /// <summary>The first touch's offset from where it began.</summary>
    public static Vector3 MoveDelta { get; private set; }

    public static Vector3 CenterTouchPos { get; private set; }
    public static Vector3 LastTouchPos { get; private set; }

    /// <summary>The first touch's movement in the latest frame.</summary>
    public static Vector3 TouchMoveDelta { get; private set; }

    public static IReadOnlyList<Vector3> MultiMoveDelta => _multiMoveDelta;
    public static IReadOnlyList<Vector3> MultiCenterTouchPos => _multiCenterTouchPos;
    public static IReadOnlyList<Vector3> MultiLastTouchPos => _multiLastTouchPos;
    public static IReadOnlyList<Vector3> MultiTouchMoveDelta => _multiTouchMoveDelta;

    /// <summary>The current touch is over a UI element.</summary>
    public static bool IsTouchOnUI => RaycastUI(LastTouchPos) > 0;

    /// <summary>The topmost UI element under the current touch, or none.</summary>
    public static UIRaycastHit? GetCurrentTouchUIElement() => RaycastUI(LastTouchPos) > 0 ? _raycastResults[0] : null;

    public static bool IsMultiTouchOnUI(int touchIndex)
    {
        CheckIndex(touchIndex);
        return RaycastUI(touchIndex == 0 ? LastTouchPos : _multiLastTouchPos[touchIndex]) > 0;
    }

    // Every UI element under the point, topmost first, into the reused result list.
    static int RaycastUI(Vector3 screenPoint)
    {
        UIEventSystem.RaycastAll(new Vector2(screenPoint.X, screenPoint.Y), _raycastResults);
        return _raycastResults.Count;
    }

    /// <summary>The per-frame step. With no touch nothing changes, so the last frame with a touch stays.
    /// On the desktop the engine lists the left mouse button as touch 0.</summary>
    public static void Update()
    {
        int count = Engine.Input.TouchCount;
        if (count == 0) return;
        HandleTouches(count);
    }

    /// <summary>The next touch raises <see cref="OnFirstTouch"/> again.</summary>
    public static void ResetFirstTouch() => _firstTouchWas = false;

    /// <summary>Makes the touch's current position its centre (the mouse position for touch 0 when no touch exists).</summary>
    public static void ResetPositions(int touchIndex)
    {
        CheckIndex(touchIndex);
        int count = Engine.Input.TouchCount;
        if (touchIndex == 0)
        {
            CenterTouchPos = count > 0 ? ToScreen3(Engine.Input.GetTouch(0).Position) : ToScreen3(Engine.Input.MousePosition);
            MoveDelta = Vector3.Zero;
        }
        else if (count > touchIndex)
        {
            _multiCenterTouchPos[touchIndex] = ToScreen3(Engine.Input.GetTouch(touchIndex).Position);
            _multiMoveDelta[touchIndex] = Vector3.Zero;
        }
    }

    public static void ResetPositions(Vector3 newCenter, int touchIndex)
    {
        CheckIndex(touchIndex);
        if (touchIndex == 0)
        {
            CenterTouchPos = newCenter;
            MoveDelta = Vector3.Zero;
        }
        else
        {
            _multiCenterTouchPos[touchIndex] = newCenter;
            _multiMoveDelta[touchIndex] = Vector3.Zero;
        }
    }

    static void HandleTouches(int count)
    {
        _firstTouch = Engine.Input.GetTouch(0);
        HandleFirstTouch(_firstTouch);

        if (count == 1)
        {
            // Only one finger is left: every further touch still marked as down is dropped.
            IsMultiTouchActive = false;
            for (int k = 1; k < TotalTouchesSupported; k++)
            {
                if (!_isOnMultiTouch[k]) continue;
                _isOnMultiTouch[k] = false;
                On2AndMoreTouchEnded.Raise(k);
            }
            return;
        }

        int tracked = Math.Min(count, TotalTouchesSupported);
        for (int k = 1; k < tracked; k++)
        {
            _secondAndMoreTouch = Engine.Input.GetTouch(k);
            HandleFurtherTouch(k, _secondAndMoreTouch, count);
        }
    }

    static void HandleFirstTouch(Touch touch)
    {
        var p = ToScreen3(touch.Position);
        if (touch.Phase == TouchPhase.Began)
        {
            ResetPositions(0);
            IsOnTouch = true;
            LastTouchPos = p;
            RaiseFirstTouchOnce();
            OnTouchBegan.Raise();
        }
        else if (IsEnd(touch.Phase))
        {
            IsOnTouch = false;
            OnTouchEnded.Raise();
        }

        TouchMoveDelta = p - LastTouchPos;
        LastTouchPos = p;
        MoveDelta = LastTouchPos - CenterTouchPos;
        if (touch.Phase == TouchPhase.Moved) OnTouchMoved.Raise();
        OnTouch.Raise();
    }

    static void HandleFurtherTouch(int k, Touch touch, int count)
    {
        var p = ToScreen3(touch.Position);
        if (touch.Phase == TouchPhase.Began)
        {
            _isOnMultiTouch[k] = true;
            ResetPositions(k);
            _multiLastTouchPos[k] = p;
            On2AndMoreTouchBegan.Raise(k);
            IsMultiTouchActive = true;
        }
        else if (IsEnd(touch.Phase))
        {
            _isOnMultiTouch[k] = false;
            _multiMoveDelta[k] = Vector3.Zero;
            _multiTouchMoveDelta[k] = Vector3.Zero;
            if (count == 2) IsMultiTouchActive = false;
            On2AndMoreTouchEnded.Raise(k);
        }

        _multiTouchMoveDelta[k] = p - _multiLastTouchPos[k];
        _multiLastTouchPos[k] = p;
        _multiMoveDelta[k] = _multiLastTouchPos[k] - _multiCenterTouchPos[k];
        if (touch.Phase == TouchPhase.Moved) On2AndMoreTouchMoved.Raise(k);
        On2AndMoreTouch.Raise(k);
    }

    /// <summary>The mouse twin of the touch handling. The per-frame step does not call it: the engine
    /// already lists the left button as touch 0.</summary>
    public static void HandleMouse()
    {
        var mouse = ToScreen3(Engine.Input.MousePosition);
        if (Engine.Input.GetMouseButtonDown(0))
        {
            CenterTouchPos = mouse;
            MoveDelta = Vector3.Zero;
            IsOnTouch = true;
            LastTouchPos = mouse;
            RaiseFirstTouchOnce();
            OnTouchBegan.Raise();
        }
        if (Engine.Input.GetMouseButtonUp(0))
        {
            IsOnTouch = false;
            OnTouchEnded.Raise();
            MoveDelta = Vector3.Zero;
            TouchMoveDelta = Vector3.Zero;
        }
        if (Engine.Input.GetMouseButton(0))
        {
            TouchMoveDelta = mouse - LastTouchPos;
            LastTouchPos = mouse;
            MoveDelta = LastTouchPos - CenterTouchPos;
            if (MoveDelta.X != 0f || MoveDelta.Y != 0f) OnTouchMoved.Raise();
            OnTouch.Raise();
        }
    }

    static void RaiseFirstTouchOnce()
    {
        if (_firstTouchWas) return;
        _firstTouchWas = true;
        OnFirstTouch.Raise();
    }

    // A touch the system cancels ends like a lifted one, so no drag stays held.
    static bool IsEnd(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Cancelled;

    static Vector3 ToScreen3(Vector2 p) => new(p.X, p.Y, 0f);

    static void CheckIndex(int touchIndex)
    {
        if ((uint)touchIndex >= TotalTouchesSupported)
            throw new ArgumentOutOfRangeException(nameof(touchIndex), touchIndex, "A touch index is 0 to 3.");
    }
}
