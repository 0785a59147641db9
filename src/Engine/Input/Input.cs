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
    public const int MouseButtonCount = 3;

    /// <summary>Size of per-key tables: every <see cref="Key"/> value is an index below it.</summary>
    public static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;

    static readonly RawInput s_raw = new();
    static readonly List<Touch> s_touches = new();
    static readonly bool[] s_keyHeld = new bool[KeyCount];
    static readonly bool[] s_keyPressed = new bool[KeyCount];
    static readonly bool[] s_keyReleased = new bool[KeyCount];
    static readonly bool[] s_mouseHeld = new bool[MouseButtonCount];
    static readonly bool[] s_mouseDown = new bool[MouseButtonCount];
    static readonly bool[] s_mouseUp = new bool[MouseButtonCount];
    static readonly MouseTouchEmulator s_mouseTouch = new();
    static int s_keysPressedCount;

    /// <summary>Where raw input comes from: the desktop window, or the injector of a test.</summary>
    public static IInputSource? Source { get; set; }

    public static IReadOnlyList<Touch> Touches => s_touches;
    public static int TouchCount => s_touches.Count;
    public static Touch GetTouch(int index) => s_touches[index];

    public static Vector2 MousePosition { get; private set; }
    public static float MouseWheel { get; private set; }
    public static bool MousePresent { get; private set; }

    /// <summary>Buttons: 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => s_mouseHeld[button];
    public static bool GetMouseButtonDown(int button) => s_mouseDown[button];
    public static bool GetMouseButtonUp(int button) => s_mouseUp[button];

    public static bool GetKey(Key key) => s_keyHeld[(int)key];
    public static bool GetKeyDown(Key key) => s_keyPressed[(int)key];
    public static bool GetKeyUp(Key key) => s_keyReleased[(int)key];
    public static bool AnyKeyDown => s_keysPressedCount > 0;

    internal static void Reset()
    {
        s_raw.Clear();
        s_touches.Clear();
        Array.Clear(s_keyHeld);
        Array.Clear(s_keyPressed);
        Array.Clear(s_keyReleased);
        Array.Clear(s_mouseHeld);
        Array.Clear(s_mouseDown);
        Array.Clear(s_mouseUp);
        s_keysPressedCount = 0;
        s_mouseTouch.Reset();
        MousePosition = default;
        MouseWheel = 0;
        MousePresent = false;
        Source = null;
    }

    /// <summary>Polls the source into this frame's state. Without focus nothing is held, so buttons, keys and
    /// the mouse touch are released.</summary>
    internal static void Read()
    {
        var raw = s_raw;
        raw.Touches.Clear();
        raw.MouseWheel = 0;
        Source?.Poll(raw);
        bool focus = raw.HasFocus;

        MousePresent = raw.MousePresent;
        MousePosition = raw.MousePosition;
        MouseWheel = focus ? raw.MouseWheel : 0;
        for (int b = 0; b < MouseButtonCount; b++)
        {
            bool now = focus && raw.MouseButtons[b];
            s_mouseDown[b] = now && !s_mouseHeld[b];
            s_mouseUp[b] = !now && s_mouseHeld[b];
            s_mouseHeld[b] = now;
        }

        s_keysPressedCount = 0;
        for (int k = 0; k < KeyCount; k++)
        {
            bool now = focus && raw.KeysHeld[k];
            bool pressed = now && !s_keyHeld[k];
            s_keyPressed[k] = pressed;
            s_keyReleased[k] = !now && s_keyHeld[k];
            s_keyHeld[k] = now;
            if (pressed) s_keysPressedCount++;
        }

        s_touches.Clear();
        s_touches.AddRange(raw.Touches);
        if (s_mouseTouch.Update(raw.MousePosition, raw.MousePresent && raw.MouseButtons[0], focus) is { } touch)
            s_touches.Add(touch);
    }
}

/// <summary>The raw state a source writes once per frame. Touches and the wheel are cleared before each poll;
/// the rest keeps what the source wrote last.</summary>
public sealed class RawInput
{
    public bool HasFocus { get; set; } = true;
    public bool MousePresent { get; set; }
    public Vector2 MousePosition { get; set; }
    public float MouseWheel { get; set; }

    /// <summary>Held mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public bool[] MouseButtons { get; } = new bool[Input.MouseButtonCount];

    /// <summary>Held keys, indexed by <see cref="Key"/>.</summary>
    public bool[] KeysHeld { get; } = new bool[Input.KeyCount];

    /// <summary>Touches from a touch screen or a test; the mouse adds touch 0 on top.</summary>
    public List<Touch> Touches { get; } = new();

    internal void Clear()
    {
        HasFocus = true;
        MousePresent = false;
        MousePosition = default;
        MouseWheel = 0;
        Array.Clear(MouseButtons);
        Array.Clear(KeysHeld);
        Touches.Clear();
    }
}

public interface IInputSource
{
    /// <summary>Writes this frame's raw state.</summary>
    void Poll(RawInput state);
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

    /// <summary>This frame's touch 0, or null while the button is up.</summary>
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
