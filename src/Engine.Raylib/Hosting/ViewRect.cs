namespace Engine.Raylib;

/// <summary>The game's view inside the window's framebuffer, in pixels from the window's top left corner.</summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    /// <summary>The largest rect of the given width-over-height aspect that fits the window, centred; the rest
    /// of the window is left as bars.</summary>
    public static ViewRect Letterbox(int windowWidth, int windowHeight, float aspect)
    {
        int width = windowWidth, height = windowHeight;
        if (windowWidth > windowHeight * aspect) width = (int)MathF.Round(windowHeight * aspect);
        else height = (int)MathF.Round(windowWidth / aspect);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new ViewRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>The bottom edge counted from the window's bottom, as OpenGL viewports and scissors want it.</summary>
    public int BottomIn(int windowHeight) => windowHeight - (Y + Height);

    /// <summary>A window point (origin top left, y down) as a point of the game's screen (origin bottom left, y up).</summary>
    public System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 windowPoint) =>
        new(windowPoint.X - X, Height - (windowPoint.Y - Y));

    /// <summary>A point of the game's screen as a window point: the inverse of <see cref="ToScreen"/>.</summary>
    public System.Numerics.Vector2 ToWindow(System.Numerics.Vector2 screenPoint) =>
        new(screenPoint.X + X, Y + Height - screenPoint.Y);
}
