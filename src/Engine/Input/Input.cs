using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Cancelled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>This frame's input: touches, mouse and keyboard. Screen positions are pixels, origin bottom left, y up.</summary>
public static class Input
{
    static readonly List<Touch> s_touches = new();
    static readonly HashSet<Key> s_held = new();
    static readonly HashSet<Key> s_pressed = new();
    static readonly HashSet<Key> s_released = new();
    static readonly bool[] s_mouseHeld = new bool[3];
    static readonly bool[] s_mouseDown = new bool[3];
    static readonly bool[] s_mouseUp = new bool[3];
    static readonly MouseTouchEmulator s_mouseTouch = new();

    /// <summary>Where raw input comes from: the desktop window, or the injector of a test.</summary>
    public static IInputSource? Source { get; set; }

    public static IReadOnlyList<Touch> Touches => s_touches;
    public static int TouchCount => s_touches.Count;
    public static Touch GetTouch(int index) => s_touches[index];

    public static Vector2 MousePosition { get; private set; }
    public static float MouseWheel { get; private set; }
    public static bool MousePresent { get; private set; }

    public static bool GetMouseButton(int button) => s_mouseHeld[button];
    public static bool GetMouseButtonDown(int button) => s_mouseDown[button];
    public static bool GetMouseButtonUp(int button) => s_mouseUp[button];

    public static bool GetKey(Key key) => s_held.Contains(key);
    public static bool GetKeyDown(Key key) => s_pressed.Contains(key);
    public static bool GetKeyUp(Key key) => s_released.Contains(key);
    public static bool AnyKeyDown => s_pressed.Count > 0;

    internal static void Reset()
    {
        s_touches.Clear();
        s_held.Clear();
        s_pressed.Clear();
        s_released.Clear();
        Array.Clear(s_mouseHeld);
        Array.Clear(s_mouseDown);
        Array.Clear(s_mouseUp);
        s_mouseTouch.Reset();
        MousePosition = default;
        MouseWheel = 0;
        MousePresent = false;
        Source = null;
    }

    /// <summary>Reads the source into this frame's state.</summary>
    internal static void Read()
    {
        var raw = Source?.Poll() ?? RawInput.Empty;
        MousePresent = raw.MousePresent;
        MousePosition = raw.MousePosition;
        MouseWheel = raw.MouseWheel;
        for (int b = 0; b < 3; b++)
        {
            bool now = raw.MouseButtons is { } mb && b < mb.Length && mb[b] && raw.HasFocus;
            s_mouseDown[b] = now && !s_mouseHeld[b];
            s_mouseUp[b] = !now && s_mouseHeld[b];
            s_mouseHeld[b] = now;
        }

        s_pressed.Clear();
        s_released.Clear();
        foreach (var k in s_held)
            if (raw.KeysHeld is null || !raw.KeysHeld.Contains(k) || !raw.HasFocus) s_released.Add(k);
        foreach (var k in s_released) s_held.Remove(k);
        if (raw.KeysHeld is not null && raw.HasFocus)
            foreach (var k in raw.KeysHeld)
                if (s_held.Add(k)) s_pressed.Add(k);

        s_touches.Clear();
        if (raw.Touches is not null) s_touches.AddRange(raw.Touches);
        if (raw.MousePresent && s_mouseTouch.Update(raw.MousePosition, raw.MouseButtons is { Length: > 0 } m && m[0], raw.HasFocus) is { } touch)
            s_touches.Add(touch);
    }
}

/// <summary>The raw state a source reports once per frame.</summary>
public sealed class RawInput
{
    public static readonly RawInput Empty = new();

    public bool HasFocus { get; set; } = true;
    public bool MousePresent { get; set; }
    public Vector2 MousePosition { get; set; }
    public bool[]? MouseButtons { get; set; }
    public float MouseWheel { get; set; }
    public ICollection<Key>? KeysHeld { get; set; }

    /// <summary>Touches from a touch screen or a test; the mouse adds touch 0 on top.</summary>
    public IReadOnlyList<Touch>? Touches { get; set; }
}

public interface IInputSource
{
    RawInput Poll();
}

/// <summary>The desktop rule: the left mouse button is touch 0. Began on the press frame, moved when the
/// position changed, stationary otherwise, ended on release and when focus is lost.</summary>
public sealed class MouseTouchEmulator
{
    bool _down;
    Vector2 _last;

    public void Reset()
    {
        _down = false;
        _last = default;
    }

    public Touch? Update(Vector2 position, bool buttonHeld, bool hasFocus)
    {
        bool held = buttonHeld && hasFocus;
        if (!_down)
        {
            if (!held) return null;
            _down = true;
            _last = position;
            return new Touch(0, position, Vector2.Zero, TouchPhase.Began);
        }
        var delta = position - _last;
        _last = position;
        if (!held)
        {
            _down = false;
            return new Touch(0, position, delta, TouchPhase.Ended);
        }
        return new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }
}
