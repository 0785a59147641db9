using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Raylib;
using Roadforge.Tests;

namespace Window.Tests;

/// <summary>The player's hand on the real window: the desktop host's injected mouse, read each frame in place of
/// the pointer and mapped into the game's view like it, so the mouse reaches the game as the finger by the
/// window's own way. A logged error or exception fails the next step.</summary>
internal sealed class WindowHand : IHand, IDisposable
{
    readonly DesktopHost _host;
    readonly FirstErrorWatch _errors = new();
    Vector2 _at;
    bool _down;

    public WindowHand(DesktopHost host)
    {
        _host = host;
        Logger.AddHandler(_errors);
        Apply();
    }

    public int Frames { get; private set; }

    public void MouseMove(Vector2 screenPoint) => _at = screenPoint;
    public void MouseDown() => _down = true;
    public void MouseUp() => _down = false;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Frames are of a fixed time, so holding them to the game's frame rate would only cost wall time.
            Time.TargetFrameRate = -1;
            Apply();
            if (!_host.Run(1)) throw new InvalidOperationException("The window was closed.");
            Frames++;
            if (_errors.First is { } error) throw new InvalidOperationException($"A logged {error.Level} failed the run: {error.Message}");
        }
    }

    // The window point of the view point, with the view as it is for this frame.
    void Apply() => _host.Mouse = new InjectedMouse(_host.WindowPoint(_at), _down);

    public void Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        throw new NotSupportedException("The window has no touch screen; its finger is the mouse.");

    public void SetFocus(bool hasFocus) =>
        throw new NotSupportedException("The window's focus is the window system's.");

    public void Dispose()
    {
        Logger.RemoveHandler(_errors);
        _host.Mouse = null;
    }
}
