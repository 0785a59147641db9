using System.Numerics;

namespace Engine;

public enum ScreenOrientation
{
    Portrait = 0,
    Landscape = 1,
}

/// <summary>The game's screen in pixels (the letterboxed view in the window), and its safe area.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;
    public static int Height { get; private set; } = 1920;
    public static Rect SafeArea { get; private set; } = new(0, 0, 1080, 1920);
    public static float Dpi { get; set; } = 96f;

    /// <summary>Raised when the size or the safe area changed.</summary>
    public static readonly Signal Changed = new();

    public static Vector2 Size => new(Width, Height);

    /// <summary>Follows the screen's shape: a screen wider than tall is landscape.</summary>
    public static ScreenOrientation Orientation => Width > Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    public static void Set(int width, int height, Rect? safeArea = null)
    {
        var safe = safeArea ?? new Rect(0, 0, width, height);
        if (width == Width && height == Height && safe == SafeArea) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = safe;
        Changed.Raise();
    }

    internal static void Reset()
    {
        Width = 1080;
        Height = 1920;
        SafeArea = new Rect(0, 0, 1080, 1920);
        Changed.Clear();
    }
}
