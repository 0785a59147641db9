using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Reads the window's mouse, wheel, keys and focus once per frame. Mouse positions are mapped into the
/// game's view: pixels, origin bottom left, y up.</summary>
internal sealed class WindowInput : IInputSource
{
    readonly HashSet<Key> _keys = new();
    readonly bool[] _buttons = new bool[3];
    readonly RawInput _raw;

    public WindowInput() => _raw = new RawInput { MousePresent = true, MouseButtons = _buttons, KeysHeld = _keys };

    /// <summary>Where the view lies in the window; the host updates it before each frame.</summary>
    public ViewRect View { get; set; }

    /// <summary>Framebuffer pixels per window unit (above 1 on high-density screens).</summary>
    public Vector2 PixelScale { get; set; } = Vector2.One;

    public RawInput Poll()
    {
        _raw.HasFocus = Rl.IsWindowFocused();
        _raw.MousePosition = View.ToScreen(Rl.GetMousePosition() * PixelScale);
        _raw.MouseWheel = Rl.GetMouseWheelMove();
        _buttons[0] = Rl.IsMouseButtonDown(MouseButton.Left);
        _buttons[1] = Rl.IsMouseButtonDown(MouseButton.Right);
        _buttons[2] = Rl.IsMouseButtonDown(MouseButton.Middle);
        _keys.Clear();
        foreach (var (key, windowKey) in KeyMap.Pairs)
            if (Rl.IsKeyDown(windowKey)) _keys.Add(key);
        return _raw;
    }
}
