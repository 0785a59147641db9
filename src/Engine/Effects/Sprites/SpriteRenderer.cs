using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size: its pixels divided by its pixels per unit.</summary>
    Simple,

    /// <summary>Stretched to <see cref="SpriteRenderer.Size"/> by its nine-slice borders; the corners keep their size.</summary>
    Sliced,
}

/// <summary>Draws a sprite as a flat quad in the object's x-y plane, facing -z (towards a camera looking along +z),
/// placed around the sprite's pivot at the object's origin and tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : EffectRenderer
{
    readonly Mesh _mesh = new("Sprite");
    Sprite? _sprite;
    Color _color = Color.White;
    bool _flipX, _flipY;
    SpriteDrawMode _drawMode;
    Vector2 _slicedSize = Vector2.One;
    bool _meshDirty = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; _meshDirty = true; } }
    }

    /// <summary>Multiplies the sprite's pixels; carried by the quad's vertex colours.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; _meshDirty = true; } }
    }

    /// <summary>Mirrors the quad about the pivot, left to right.</summary>
    public bool FlipX
    {
        get => _flipX;
        set { if (_flipX != value) { _flipX = value; _meshDirty = true; } }
    }

    /// <summary>Mirrors the quad about the pivot, bottom to top.</summary>
    public bool FlipY
    {
        get => _flipY;
        set { if (_flipY != value) { _flipY = value; _meshDirty = true; } }
    }

    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set { if (_drawMode != value) { _drawMode = value; _meshDirty = true; } }
    }

    /// <summary>The quad's size in local units: the sprite's own size when simple, the set size when sliced.</summary>
    public Vector2 Size
    {
        get => _drawMode == SpriteDrawMode.Sliced ? _slicedSize : NaturalSize;
        set
        {
            var size = Vector2.Max(value, Vector2.Zero);
            if (_slicedSize == size) return;
            _slicedSize = size;
            if (_drawMode == SpriteDrawMode.Sliced) _meshDirty = true;
        }
    }

    /// <summary>The sprite's pixels divided by its pixels per unit; zero without a sprite.</summary>
    public Vector2 NaturalSize => _sprite is null ? Vector2.Zero : _sprite.Size / _sprite.PixelsPerUnit;

    /// <summary>The quad in local space, rebuilt only after the sprite, colour, flips, mode or size changed.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_meshDirty)
            {
                SpriteQuad.Build(_sprite, Size, _drawMode == SpriteDrawMode.Sliced, _flipX, _flipY, _color, _mesh);
                _meshDirty = false;
            }
            return _mesh;
        }
    }

    /// <summary>The quad's corners in local space (z is 0).</summary>
    public (Vector3 Min, Vector3 Max) LocalBounds => (Mesh.BoundsMin, Mesh.BoundsMax);
}
