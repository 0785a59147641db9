using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Drawing;

/// <summary>Reads back what was drawn into the game's view this frame.</summary>
internal static class ViewCapture
{
    /// <summary>Call after drawing and before the frame is shown.</summary>
    public static unsafe Engine.Rendering.Texture Capture(ViewRect view, int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        var capture = new Engine.Rendering.Texture(view.Width, view.Height, "Screenshot");
        // The library hands the framebuffer over from the top row down.
        byte* pixels = Rlgl.ReadScreenPixels(framebufferWidth, framebufferHeight);
        try
        {
            int windowRow = framebufferWidth * 4, viewRow = view.Width * 4;
            for (int y = 0; y < view.Height; y++)
            {
                var from = new ReadOnlySpan<byte>(pixels + (view.Y + y) * windowRow + view.X * 4, viewRow);
                from.CopyTo(capture.Pixels.AsSpan((view.Height - 1 - y) * viewRow, viewRow));
            }
        }
        finally
        {
            Rl.MemFree(pixels);
        }
        return capture;
    }
}
