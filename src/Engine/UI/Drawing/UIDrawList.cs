using System.Numerics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>One corner of a UI triangle: screen pixels (origin bottom left, y up), texture coordinates
/// (origin bottom left) and the final colour, canvas-group alpha included.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color Color;
}

/// <summary>A convex four-cornered shape in screen pixels, corners counter-clockwise.</summary>
public readonly record struct UIQuad(Vector2 A, Vector2 B, Vector2 C, Vector2 D);

/// <summary>One graphic's triangles (or one texture page of a text).</summary>
public struct UIDrawCommand
{
    public Graphic Graphic;

    /// <summary>Null draws the vertex colours alone (unless a glyph page is given).</summary>
    public Texture? Texture;

    /// <summary>For text: the coverage page whose texels give the glyphs' alpha (times the vertex colours).</summary>
    public GlyphAtlasPage? GlyphPage;

    /// <summary>A run of <see cref="UIDrawList.Vertices"/>, three per triangle, wound counter-clockwise (mirrored
    /// rects flip the winding, so hosts should not cull).</summary>
    public int FirstVertex;

    public int VertexCount;

    /// <summary>When set, pixels outside <see cref="Clip"/> (screen pixels) are not drawn: the masks above.</summary>
    public bool IsClipped;

    public Rect Clip;

    /// <summary>A run of <see cref="UIDrawList.Holes"/> where this cover must not draw (an inverted mask).</summary>
    public int FirstHole;

    public int HoleCount;
}

/// <summary>The commands of one canvas that sorts on its own.</summary>
public struct UIDrawLayer
{
    public Canvas Canvas;

    /// <summary>The root canvas's mode: overlays come last, above the 3D scene; camera and world canvases first.</summary>
    public CanvasMode Mode;

    public Camera? Camera;
    public int SortOrder;
    public int FirstCommand;
    public int CommandCount;
}

/// <summary>Everything the canvases show this frame, in draw order, as screen-space triangles. A host builds it
/// once per frame after the engine's frame and draws each layer's commands in order; the buffers are reused,
/// so a steady UI allocates nothing.</summary>
public sealed class UIDrawList : IUIVisitor
{
    UIVertex[] _vertices = new UIVertex[1024];
    UIDrawCommand[] _commands = new UIDrawCommand[128];
    UIQuad[] _holes = new UIQuad[8];
    UIDrawLayer[] _layers = new UIDrawLayer[8];
    int _vertexCount, _commandCount, _holeCount, _layerCount;

    // The command being filled.
    Matrix4x4 _toWorld;
    Camera? _camera;
    UIDrawCommand _current;

    public ReadOnlySpan<UIDrawLayer> Layers => _layers.AsSpan(0, _layerCount);
    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, _commandCount);
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<UIQuad> Holes => _holes.AsSpan(0, _holeCount);

    /// <summary>Brings canvases and layouts up to date and collects this frame's drawing.</summary>
    public void Build()
    {
        UIModule.PrepareGeometry();
        Array.Clear(_commands, 0, _commandCount);
        Array.Clear(_layers, 0, _layerCount);
        _vertexCount = _commandCount = _holeCount = _layerCount = 0;
        var layers = UIWalk.CollectLayers();
        for (int i = 0; i < layers.Count; i++)
        {
            var canvas = layers[i];
            int first = _commandCount;
            UIWalk.WalkLayer(canvas, this);
            Grow(ref _layers, _layerCount + 1);
            _layers[_layerCount++] = new UIDrawLayer
            {
                Canvas = canvas,
                Mode = canvas.RootCanvas.Mode,
                Camera = canvas.EventCamera,
                SortOrder = canvas.SortOrder,
                FirstCommand = first,
                CommandCount = _commandCount - first,
            };
        }
    }

    void IUIVisitor.Visit(Graphic graphic, in UIWalkState state) => graphic.Draw(this, state);

    // ---- filled by graphics ------------------------------------------------------------

    internal void BeginCommand(Graphic graphic, Texture? texture, in UIWalkState state, GlyphAtlasPage? glyphPage = null)
    {
        _toWorld = graphic.RectTransform.LocalToWorld;
        _camera = state.Camera;
        _current = new UIDrawCommand
        {
            Graphic = graphic,
            Texture = texture,
            GlyphPage = glyphPage,
            FirstVertex = _vertexCount,
            IsClipped = state.IsClipped,
            Clip = state.Clip,
            FirstHole = _holeCount,
        };
        if (graphic.GetComponent<InvertedMask>() is { Enabled: true } mask) AddHoles(mask);
    }

    /// <summary>Adds a vertex given in the graphic's rect space.</summary>
    internal void AddVertex(Vector2 local, Vector2 uv, Color color)
    {
        Grow(ref _vertices, _vertexCount + 1);
        var world = Vector3.Transform(new Vector3(local, 0f), _toWorld);
        _vertices[_vertexCount++] = new UIVertex { Position = UIGeometry.WorldToScreen(_camera, world), UV = uv, Color = color };
    }

    internal void EndCommand()
    {
        _current.VertexCount = _vertexCount - _current.FirstVertex;
        _current.HoleCount = _holeCount - _current.FirstHole;
        if (_current.VertexCount == 0 || (_current.IsClipped && !OverlapsClip()))
        {
            _vertexCount = _current.FirstVertex;
            _holeCount = _current.FirstHole;
            return;
        }
        Grow(ref _commands, _commandCount + 1);
        _commands[_commandCount++] = _current;
    }

    bool OverlapsClip()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = _current.FirstVertex; i < _vertexCount; i++)
        {
            min = Vector2.Min(min, _vertices[i].Position);
            max = Vector2.Max(max, _vertices[i].Position);
        }
        var clip = _current.Clip;
        return max.X > clip.XMin && min.X < clip.XMax && max.Y > clip.YMin && min.Y < clip.YMax;
    }

    void AddHoles(InvertedMask mask)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < mask.Holes.Count; i++)
        {
            var hole = mask.Holes[i];
            if (!InvertedMask.IsHoleShown(hole)) continue;
            hole.GetWorldCorners(corners);
            var camera = UIGeometry.CameraOf(hole);
            Grow(ref _holes, _holeCount + 1);
            _holes[_holeCount++] = new UIQuad(
                UIGeometry.WorldToScreen(camera, corners[0]),
                UIGeometry.WorldToScreen(camera, corners[1]),
                UIGeometry.WorldToScreen(camera, corners[2]),
                UIGeometry.WorldToScreen(camera, corners[3]));
        }
    }

    static void Grow<T>(ref T[] buffer, int needed)
    {
        if (needed > buffer.Length) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }
}
