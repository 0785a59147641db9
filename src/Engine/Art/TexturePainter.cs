using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>Paints anti-aliased shapes over each other into an image, then hands it over as a texture.
/// Pixel space: x right, y up, origin at the bottom left corner, pixel (x, y) centred on (x + 0.5, y + 0.5).</summary>
public sealed class TexturePainter
{
    readonly Color[] _pixels;

    public TexturePainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => Size * 0.5f;

    public Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>Covers the whole image.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Paint paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Blend(x, y, paint.At(new Vector2(x + 0.5f, y + 0.5f)), 1f);
    }

    /// <summary>Paints over the pixels the shape covers; edge pixels are covered in part, so edges stay smooth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint)
    {
        // A pixel centre more than half a pixel outside the bounds is not covered at all.
        var (min, max) = shape.Bounds;
        int x0 = (int)Math.Clamp(MathF.Floor(min.X - 1f), 0f, Width), x1 = (int)Math.Clamp(MathF.Ceiling(max.X + 1f), 0f, Width);
        int y0 = (int)Math.Clamp(MathF.Floor(min.Y - 1f), 0f, Height), y1 = (int)Math.Clamp(MathF.Ceiling(max.Y + 1f), 0f, Height);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - shape.Distance(p), 0f, 1f);
                if (coverage > 0f) Blend(x, y, paint.At(p), coverage);
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture ToTexture(string name, TextureFilter filter = TextureFilter.Bilinear)
    {
        var texture = new Texture(Width, Height, name) { Filter = filter };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                texture.SetPixel(x, y, _pixels[y * Width + x]);
        texture.Touch();
        return texture;
    }

    /// <summary>The image as a texture's bytes, the way <see cref="ToTexture"/> stores them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal byte[] ToPixels()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (int i = 0, b = 0; i < _pixels.Length; i++, b += 4)
        {
            var c = _pixels[i];
            bytes[b] = Texture.ToByte(c.R);
            bytes[b + 1] = Texture.ToByte(c.G);
            bytes[b + 2] = Texture.ToByte(c.B);
            bytes[b + 3] = Texture.ToByte(c.A);
        }
        return bytes;
    }

    // Source over destination with straight (not premultiplied) alpha.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Blend(int x, int y, Color source, float coverage)
    {
        ref var d = ref _pixels[y * Width + x];
        float sa = source.A * coverage;
        if (sa <= 0f) return;
        float a = sa + d.A * (1f - sa);
        float keep = d.A * (1f - sa);
        d = new Color(
            (source.R * sa + d.R * keep) / a,
            (source.G * sa + d.G * keep) / a,
            (source.B * sa + d.B * keep) / a,
            a);
    }
}
