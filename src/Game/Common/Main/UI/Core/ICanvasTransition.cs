namespace Roadforge.Common.UI;

/// <summary>Shows and hides a canvas's object with an animation. At most one sits on a canvas's own object.
/// Showing activates the object at once; hiding deactivates it when the animation ends.</summary>
public interface ICanvasTransition
{
    void Init();

    /// <summary>True exactly while an animation runs.</summary>
    bool IsRunning { get; }

    void DoFade(bool active, float fadeDuration);

    /// <summary>Stops the animation where it is.</summary>
    void StopTransition();
}
