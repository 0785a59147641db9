using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A mouse state handed to the window in place of the real pointer's: a position in window units
/// (origin top left, y down, as the window reports the pointer) and the buttons held.</summary>
public readonly record struct InjectedMouse(Vector2 Position, bool Left, bool Right = false, bool Middle = false);

/// <summary>Reads the window's mouse, wheel, keys and focus once per frame. Mouse positions are mapped into the
/// game's view: pixels, origin bottom left, y up.</summary>
internal sealed class WindowInput : IInputSource
{
    /// <summary>Where the view lies in the window; the host updates it before each frame.</summary>
    public ViewRect View { get; set; }

    /// <summary>Framebuffer pixels per window unit (above 1 on high-density screens).</summary>
    public Vector2 PixelScale { get; set; } = Vector2.One;

    /// <summary>While set, read instead of the real pointer and its buttons; the rest of the way is the same.</summary>
    public InjectedMouse? Injected { get; set; }

    public void Poll(RawInput state)
    {
        state.HasFocus = Rl.IsWindowFocused();
        state.MousePresent = true;
        if (Injected is { } mouse)
        {
            state.MousePosition = View.ToScreen(mouse.Position * PixelScale);
            state.MouseWheel = 0;
            state.MouseButtons[0] = mouse.Left;
            state.MouseButtons[1] = mouse.Right;
            state.MouseButtons[2] = mouse.Middle;
        }
        else
        {
            state.MousePosition = View.ToScreen(Rl.GetMousePosition() * PixelScale);
            state.MouseWheel = Rl.GetMouseWheelMove();
            state.MouseButtons[0] = Rl.IsMouseButtonDown(MouseButton.Left);
            state.MouseButtons[1] = Rl.IsMouseButtonDown(MouseButton.Right);
            state.MouseButtons[2] = Rl.IsMouseButtonDown(MouseButton.Middle);
        }
        foreach (var (key, windowKey) in KeyMap.Pairs)
            state.KeysHeld[(int)key] = Rl.IsKeyDown(windowKey);
    }
}
