namespace Engine.Raylib;

public sealed class DesktopHostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>The window's title; the app passes its name.</summary>
    public string Title { get; init; } = "Game";

    /// <summary>Width over height of the game's view; a window of another shape shows bars around it.</summary>
    public float ViewAspect { get; init; } = 9f / 16f;

    public bool Resizable { get; init; } = true;

    /// <summary>Whether debug drawing is on from the start; <see cref="DesktopHost.DebugDrawKey"/> switches it.</summary>
    public bool DebugDraw { get; init; }

    /// <summary>When set, every frame advances the engine by this many seconds instead of the measured frame time,
    /// so what a run shows depends on its frame count alone (tests on a busy machine).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Draws one frame in this many; the others run the engine only. For tests that play long stretches of
    /// fixed frames, where a software renderer's drawing would take most of the time.</summary>
    public int DrawEvery { get; init; } = 1;
}
