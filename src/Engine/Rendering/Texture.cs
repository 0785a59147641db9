using System.Numerics;

namespace Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>An RGBA8 image made by code or loaded from assets/. Hosts upload it and re-upload when <see cref="Version"/> changes.
/// A generated one may be painted only when its pixels are first asked for (<see cref="Engine.Art.TextureArt.Deferred"/>);
/// its size, name and filter are known before.</summary>
public sealed class Texture
{
    byte[]? _pixels;
    Func<byte[]>? _paint;
    readonly Lock? _paintLock;

    public Texture(int width, int height, string name = "Texture")
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A texture whose pixels <paramref name="paint"/> makes (width × height × 4 bytes) on first use, on
    /// the thread that first asks for them; it counts as touched once, the way a painted texture is handed over.</summary>
    internal Texture(int width, int height, string name, Func<byte[]> paint)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name;
        _paint = paint;
        _paintLock = new Lock();
        Version = 1;
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the bottom up, four bytes (R, G, B, A) per pixel. A deferred texture is painted here first.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? PaintNow();

    /// <summary>False while a deferred texture waits to be painted.</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) is not null;

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public int Version { get; private set; }

    public void Touch() => Version++;

    /// <summary>Paints a deferred texture now, unless it is painted already; several threads may ask at once.</summary>
    public void EnsurePainted() => _ = Pixels;

    byte[] PaintNow()
    {
        // Only deferred textures get here.
        lock (_paintLock!)
        {
            if (_pixels is { } painted) return painted;
            var pixels = _paint!();
            if (pixels.Length != Width * Height * 4)
                throw new InvalidOperationException($"Texture '{Name}' was painted with {pixels.Length} bytes, not {Width} × {Height} × 4.");
            Volatile.Write(ref _pixels, pixels);
            _paint = null;
            return pixels;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        var pixels = Pixels;
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var pixels = Pixels;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    internal static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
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
