using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Only a part of the sprite, set by the fill method, origin and amount.</summary>
    Filled,
}

/// <summary>Draws a sprite (or a plain rect of its colour without one), tinted by its colour.</summary>
public sealed class Image : Graphic, ILayoutSizeSource
{
    Sprite? _sprite;

    /// <summary>Without a sprite the image draws a solid rect.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            MarkLayoutDirty();
        }
    }

    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Which edge or corner a fill starts from; the meaning depends on <see cref="FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>The filled share, kept as given and clamped to [0, 1] when drawn.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Radial fills turn clockwise from their origin; otherwise counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws the sprite at its own aspect ratio inside the rect, placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rect to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rect = RectTransform;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, _sprite.Size.X);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, _sprite.Size.Y);
    }

    public void GetLayoutSize(int axis, out float min, out float preferred, out float flexible)
    {
        min = 0f;
        flexible = 0f;
        preferred = _sprite is null ? 0f : _sprite.Size[axis];
    }

    internal override void Draw(UIDrawList list, in UIWalkState state)
    {
        var color = FinalColor(state);
        if (color.A <= 0f) return;
        var rect = RectTransform.Rect;
        if (PreserveAspect && _sprite is { Size: { X: > 0f, Y: > 0f } }) rect = FitAspect(rect, _sprite.Size, RectTransform.Pivot);

        var uvMin = Vector2.Zero;
        var uvSize = Vector2.One;
        if (_sprite is not null)
        {
            var texSize = new Vector2(_sprite.Texture.Width, _sprite.Texture.Height);
            uvMin = _sprite.Rect.Min / texSize;
            uvSize = _sprite.Rect.Size / texSize;
        }

        Span<Vector2> polygon = stackalloc Vector2[ImageFill.MaxPoints];
        int count = Type == ImageType.Filled
            ? ImageFill.BuildPolygon(FillMethod, FillOrigin, FillAmount, FillClockwise, polygon)
            : ImageFill.FullRect(polygon);
        if (count < 3) return;

        list.BeginCommand(this, _sprite?.Texture, state);
        for (int i = 1; i < count - 1; i++)
        {
            list.AddVertex(rect.Min + polygon[0] * rect.Size, uvMin + polygon[0] * uvSize, color);
            list.AddVertex(rect.Min + polygon[i] * rect.Size, uvMin + polygon[i] * uvSize, color);
            list.AddVertex(rect.Min + polygon[i + 1] * rect.Size, uvMin + polygon[i + 1] * uvSize, color);
        }
        list.EndCommand();
    }

    static Rect FitAspect(Rect rect, Vector2 spriteSize, Vector2 pivot)
    {
        float spriteAspect = spriteSize.X / spriteSize.Y;
        float rectAspect = rect.Width / rect.Height;
        if (rectAspect > spriteAspect)
        {
            float width = rect.Height * spriteAspect;
            return new Rect(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
        }
        float height = rect.Width / spriteAspect;
        return new Rect(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
    }
}
