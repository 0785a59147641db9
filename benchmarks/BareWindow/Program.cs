using Raylib_cs;

namespace BareWindow;

/// <summary>The yardstick for the app's launch: a window of the game's size opened with the drawing library
/// alone, one frame drawn, closed.</summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
