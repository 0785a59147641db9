using System.Numerics;

namespace Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>An RGBA8 image made by code or loaded from assets/. Hosts upload it and re-upload when <see cref="Version"/> changes.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the bottom up, four bytes (R, G, B, A) per pixel.</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public int Version { get; private set; }

    public void Touch() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}

/// <summary>A region of a texture with a pivot, used by images and sprite renderers.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>The region in texture pixels (origin bottom left).</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot within the region.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The size in pixels.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero when the sprite does not slice.</summary>
    public Vector4 Border { get; init; }
}
