using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Roadforge.Tests;

/// <summary>The player's hand on a running game, whichever host runs it: the mouse as the finger, in the game's
/// screen pixels (origin bottom left), and frames of 1/60 s. The headless tests and the soak drive it through the
/// headless host's injector, the window's journey through the desktop host's mouse. Shared by those three, so it
/// knows no test framework.</summary>
public interface IHand
{
    public const float FRAME = 1f / 60f;

    void MouseMove(Vector2 screenPoint);
    void MouseDown();
    void MouseUp();

    /// <summary>Runs frames of <see cref="FRAME"/>.</summary>
    void Step(int frames = 1);

    /// <summary>A second finger's touch for the next frame (phases are the caller's).</summary>
    void Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default);

    /// <summary>Focus lost or gained, as when the player switches windows.</summary>
    void SetFocus(bool hasFocus);

    /// <summary>A click: press in one frame, release in the next.</summary>
    void ClickAt(Vector2 screenPoint)
    {
        MouseMove(screenPoint);
        MouseDown();
        Step();
        MouseUp();
        Step();
    }

    /// <summary>Steps until the condition holds; false when the frames ran out first.</summary>
    bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}

/// <summary>The hand on a headless host: its input injector.</summary>
public sealed class HeadlessHand(HeadlessHost host) : IHand
{
    public HeadlessHost Host => host;

    public void MouseMove(Vector2 screenPoint) => host.InputInjector.MouseMove(screenPoint);
    public void MouseDown() => host.InputInjector.MouseDown();
    public void MouseUp() => host.InputInjector.MouseUp();
    public void Step(int frames = 1) => host.Step(frames, IHand.FRAME);

    public void Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        host.InputInjector.Touch(fingerId, position, phase, delta);

    public void SetFocus(bool hasFocus) => host.SetFocus(hasFocus);
}
