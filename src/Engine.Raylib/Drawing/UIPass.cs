using Engine.UI;
using Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Drawing;

/// <summary>Draws the canvases over the 3D scene: the UI draw list's layers in their order (camera and world canvases
/// first, overlays last), each command's triangles in screen pixels with its image, glyph page or plain colour.
/// Canvases seen through a camera that is switched off are not in the list.</summary>
internal sealed class UIPass : IOverlayPass, IDisposable
{
    // Vertices handed to the batch at a time, whole triangles, well below the batch's capacity.
    const int CHUNK = 3 * 2048;

    readonly GpuResources _resources;
    readonly UIShader _shader = UIShader.Load();
    readonly UIDrawList _list = new();
    readonly uint _white = Rlgl.GetTextureIdDefault();

    public UIPass(GpuResources resources) => _resources = resources;

    public void Draw(ViewRect view)
    {
        _list.Build();
        if (_list.Commands.IsEmpty) return;
        _shader.Begin();
        foreach (var layer in _list.Layers)
        {
            var commands = _list.Commands.Slice(layer.FirstCommand, layer.CommandCount);
            foreach (ref readonly var command in commands) Draw(command);
        }
        _shader.End();
    }

    void Draw(in UIDrawCommand command)
    {
        _shader.Prepare(command, _list.Holes);
        uint texture = command.Texture is { } image ? _resources.Get(image).Id
            : command.GlyphPage is { } page ? _resources.Get(page).Id
            : _white;
        var vertices = _list.Vertices.Slice(command.FirstVertex, command.VertexCount);
        while (!vertices.IsEmpty)
        {
            var chunk = vertices[..Math.Min(CHUNK, vertices.Length)];
            vertices = vertices[chunk.Length..];
            Rlgl.CheckRenderBatchLimit(chunk.Length);
            // The batch opens a new draw in its default mode when the texture changes, and Begin puts the default
            // texture back when the mode changes; setting the texture on both sides leaves triangles with it.
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texture);
            foreach (ref readonly var v in chunk)
            {
                var c = GpuResources.ToRaylib(v.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            _resources.Counter.LookAtBatch();
        }
    }

    public void Dispose() => _shader.Dispose();
}
