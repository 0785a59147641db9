/*
 * Moves pixels between engine textures and image files through a native image of four bytes per
 * pixel, which each direction releases in a finally block. Both directions share one row-reversing
 * copy, since flipping is its own inverse.
 */
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Engine.Raylib.Drawing;

/// <summary>PNG files to and from engine textures (whose rows run from the bottom up).</summary>
public static class ImageFiles
{
    public static unsafe void SavePng(Engine.Rendering.Texture texture, string path)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
        // The pixel buffer comes from the library's own allocator because UnloadImage below frees
        // it with the matching call.
        var image = new RlImage
        {
            Data = Rl.MemAlloc((uint)texture.Pixels.Length),
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            CopyFlipped(texture.Pixels, new Span<byte>(image.Data, texture.Pixels.Length), texture.Width * 4);
            if (!Rl.ExportImage(image, path)) throw new IOException($"Could not write the image {path}.");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public static unsafe Engine.Rendering.Texture LoadPng(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("No such image.", path);
        var image = Rl.LoadImage(path);
        if (image.Data == null) throw new IOException($"Could not read the image {path}.");
        try
        {
            // A file may decode to fewer bytes per pixel, such as three for RGB; without this
            // conversion the copy below would read past the native buffer.
            Rl.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var texture = new Engine.Rendering.Texture(image.Width, image.Height, Path.GetFileNameWithoutExtension(path));
            CopyFlipped(new ReadOnlySpan<byte>(image.Data, texture.Pixels.Length), texture.Pixels, image.Width * 4);
            return texture;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Copies rows in reverse order: image files run from the top down.</summary>
    internal static void CopyFlipped(ReadOnlySpan<byte> from, Span<byte> to, int rowBytes)
    {
        // With 24 bytes and 8 per row there are 3 rows, so row 0 lands at offset 16 and row 2 at
        // 0. A zero rowBytes throws here.
        int rows = from.Length / rowBytes;
        for (int y = 0; y < rows; y++)
            from.Slice(y * rowBytes, rowBytes).CopyTo(to.Slice((rows - 1 - y) * rowBytes, rowBytes));
    }
}
