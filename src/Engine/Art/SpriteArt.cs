using System.Numerics;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>Sprites over generated textures, including nine-sliced panels whose corners keep their size when
/// the panel is stretched.</summary>
public static class SpriteArt
{
    /// <summary>The whole texture as a sprite, pivot in the centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 100f) => new(texture, pixelsPerUnit: pixelsPerUnit);

    /// <summary>The whole texture, sliced by the same border (in pixels) on all four sides.</summary>
    public static Sprite Sliced(Texture texture, float border, float pixelsPerUnit = 100f) =>
        Sliced(texture, new Vector4(border), pixelsPerUnit);

    /// <summary>The whole texture, sliced by borders in pixels (left, bottom, right, top).</summary>
    public static Sprite Sliced(Texture texture, Vector4 border, float pixelsPerUnit = 100f)
    {
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0)
            throw new ArgumentOutOfRangeException(nameof(border), "Slice borders cannot be negative.");
        if (border.X + border.Z > texture.Width || border.Y + border.W > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Slice borders {border} do not fit a {texture.Width} × {texture.Height} texture.");
        return new Sprite(texture, pixelsPerUnit: pixelsPerUnit) { Border = border };
    }

    /// <summary>A rounded panel with an optional border, sliced just inside its rounded corners so that it
    /// stretches to any size. The texture is the smallest that holds the corners and a stretchable middle; it is
    /// painted when first used.</summary>
    public static Sprite RoundedPanel(float cornerRadius, Color fill, Color borderColor = default, float borderWidth = 0f, float pixelsPerUnit = 100f)
    {
        int slice = (int)MathF.Ceiling(MathF.Max(cornerRadius, borderWidth)) + 1;
        int size = slice * 2 + 2;
        var texture = TextureArt.Deferred(size, size, "Rounded panel",
            () => TextureArt.RoundedRect(size, size, cornerRadius, fill, borderColor, borderWidth));
        return Sliced(texture, slice, pixelsPerUnit);
    }
}
