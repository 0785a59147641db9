using System.Collections.Concurrent;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>Plain textures made by code: fills, panels, dots and gradients.</summary>
public static class TextureArt
{
    static readonly ConcurrentQueue<Texture> s_deferred = new();

    /// <summary>A texture of the size that is painted only when its pixels are first used (drawn, read, or painted
    /// ahead by <see cref="PaintDeferredAhead"/>), so generated art costs nothing until it is needed. The painter
    /// <paramref name="paint"/> gives must be of that size.</summary>
    public static Texture Deferred(int width, int height, string name, Func<TexturePainter> paint, TextureFilter filter = TextureFilter.Bilinear) =>
        Defer(new Texture(width, height, name, () =>
        {
            var painter = paint();
            CheckPaintedSize(name, width, height, painter.Width, painter.Height);
            return painter.ToPixels();
        }) { Filter = filter });

    /// <summary>As <see cref="Deferred(int, int, string, Func{TexturePainter}, TextureFilter)"/>, for art made as a
    /// texture of its own; only its pixels are kept.</summary>
    public static Texture Deferred(int width, int height, string name, Func<Texture> paint, TextureFilter filter = TextureFilter.Bilinear) =>
        Defer(new Texture(width, height, name, () =>
        {
            var painted = paint();
            CheckPaintedSize(name, width, height, painted.Width, painted.Height);
            return painted.Pixels;
        }) { Filter = filter });

    static Texture Defer(Texture texture)
    {
        s_deferred.Enqueue(texture);
        return texture;
    }

    static void CheckPaintedSize(string name, int width, int height, int paintedWidth, int paintedHeight)
    {
        if (paintedWidth != width || paintedHeight != height)
            throw new InvalidOperationException($"Texture '{name}' is {width} × {height}, but was painted {paintedWidth} × {paintedHeight}.");
    }

    /// <summary>Paints the deferred textures made so far (and those made meanwhile) on background threads, at most
    /// <paramref name="threads"/> at once, so that they are ready before they are first shown. A texture asked for
    /// earlier is painted by whoever asks first; one whose painting fails is left to fail where it is used.</summary>
    public static Task PaintDeferredAhead(int threads) => Task.Run(() =>
        Parallel.For(0, Math.Max(1, threads), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, _ =>
        {
            while (s_deferred.TryDequeue(out var texture))
            {
                try { texture.EnsurePainted(); }
                catch (Exception) { /* it fails again, and is reported, where it is used */ }
            }
        }));

    public static Texture Solid(int width, int height, Color color)
    {
        var painter = new TexturePainter(width, height);
        painter.Fill(color);
        return painter.ToTexture("Solid");
    }

    /// <summary>A panel filling the texture, corners rounded by the radius, with an optional border inside its edge.</summary>
    public static Texture RoundedRect(int width, int height, float cornerRadius, Color fill, Color borderColor = default, float borderWidth = 0f)
    {
        var painter = new TexturePainter(width, height);
        var outer = Shape.Box(painter.Centre, painter.Size, cornerRadius);
        if (borderWidth > 0f)
        {
            painter.Fill(outer, borderColor);
            painter.Fill(outer.Grow(-borderWidth), fill);
        }
        else
        {
            painter.Fill(outer, fill);
        }
        return painter.ToTexture("Rounded rect");
    }

    /// <summary>A disc touching the edges of a square texture; transparent around it.</summary>
    public static Texture Circle(int size, Color color)
    {
        var painter = new TexturePainter(size, size);
        painter.Fill(Shape.Circle(painter.Centre, size * 0.5f), color);
        return painter.ToTexture("Circle");
    }

    /// <summary>A ring whose outer edge touches the edges of a square texture.</summary>
    public static Texture Ring(int size, float thickness, Color color)
    {
        var painter = new TexturePainter(size, size);
        painter.Fill(Shape.Ring(painter.Centre, size * 0.5f - thickness * 0.5f, thickness), color);
        return painter.ToTexture("Ring");
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> across the texture along the direction:
    /// 0 degrees runs left to right, 90 bottom to top.</summary>
    public static Texture LinearGradient(int width, int height, Color from, Color to, float angleDegrees = 90f)
    {
        var painter = new TexturePainter(width, height);
        float a = angleDegrees * MathUtil.Deg2Rad;
        var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // From the centre of the corner pixel furthest back to that of the one furthest ahead, so both show the
        // end colours exactly.
        float reach = MathF.Abs(direction.X) * (width - 1) * 0.5f + MathF.Abs(direction.Y) * (height - 1) * 0.5f;
        painter.Fill(Paint.Linear(painter.Centre - direction * reach, from, painter.Centre + direction * reach, to));
        return painter.ToTexture("Linear gradient");
    }

    /// <summary><paramref name="inner"/> at the centre of a square texture to <paramref name="outer"/> at its edges'
    /// midpoints and beyond. With a transparent outer colour this is the soft dot of smoke and sparks.</summary>
    public static Texture RadialGradient(int size, Color inner, Color outer)
    {
        var painter = new TexturePainter(size, size);
        painter.Fill(Paint.Radial(painter.Centre, size * 0.5f, inner, outer));
        return painter.ToTexture("Radial gradient");
    }
}
