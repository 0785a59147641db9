using System.Buffers;
using System.Numerics;
using Engine.Text;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib.Drawing;

/// <summary>A mesh on the GPU; empty meshes have nothing to draw.</summary>
public readonly record struct GpuMesh(RlMesh Mesh, bool IsEmpty);

/// <summary>The GPU copies of meshes, textures and glyph pages that every draw pass shares. Textures are uploaded
/// with their first row (the bottom one) at v = 0, so texture coordinates have their origin at the bottom left.</summary>
public sealed class GpuResources : IDisposable
{
    // About ten seconds at 60 frames per second.
    const int KEEP_FRAMES = 600;

    readonly GpuCache<Engine.Rendering.Mesh, GpuMesh> _meshes =
        new(m => m.Version, Upload, Release, KEEP_FRAMES, UpdateInPlace);

    readonly GpuCache<Engine.Rendering.Texture, RlTexture> _textures =
        new(t => t.Version, Upload, Rl.UnloadTexture, KEEP_FRAMES);

    readonly GpuCache<GlyphAtlasPage, RlTexture> _glyphPages =
        new(p => p.Version, Upload, Rl.UnloadTexture, KEEP_FRAMES);

    // The drawing library's own 1 × 1 white texture: what a mesh without a texture samples.
    readonly RlTexture _white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Counts what the passes send to the driver; the renderer's batch is its own.</summary>
    internal DrawCounter Counter { get; } = new();

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public GpuMesh Get(Engine.Rendering.Mesh mesh) => _meshes.Get(mesh);

    public RlTexture Get(Engine.Rendering.Texture texture) => _textures.Get(texture);

    /// <summary>A glyph page as a white texture whose alpha is the coverage, so it draws like any other texture.</summary>
    public RlTexture Get(GlyphAtlasPage page) => _glyphPages.Get(page);

    /// <summary>Draws a mesh at a world placement through a shader readied for the material and a texture (none: plain
    /// white). An empty mesh draws nothing.</summary>
    internal void Draw(Engine.Rendering.Mesh mesh, HostShader shader, Engine.Rendering.Material material, Engine.Rendering.Texture? texture, in Matrix4x4 world)
    {
        var gpu = Get(mesh);
        if (gpu.IsEmpty) return;
        var gpuTexture = texture is null ? _white : Get(texture);
        // The drawing library's matrices are the transpose of System.Numerics' row-vector ones.
        Rl.DrawMesh(gpu.Mesh, shader.Apply(material, gpuTexture), Matrix4x4.Transpose(world));
        Counter.MeshDrawn();
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Counter.EndFrame();
        _meshes.EndFrame();
        _textures.EndFrame();
        _glyphPages.EndFrame();
    }

    public void Dispose()
    {
        Counter.Dispose();
        _meshes.Clear();
        _textures.Clear();
        _glyphPages.Clear();
    }

    static unsafe GpuMesh Upload(Engine.Rendering.Mesh source)
    {
        var positions = source.Vertices;
        var indices = source.Indices;
        if (positions.Length == 0 || indices.Length < 3) return new GpuMesh(default, true);

        // Raylib's indices are 16 bits wide; a bigger mesh is sent as one vertex per triangle corner.
        bool indexed = IsIndexed(source);
        int count = indexed ? positions.Length : indices.Length - indices.Length % 3;
        var mesh = new RlMesh(count, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        Fill(source, mesh, indexed);
        Rl.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, false);
    }

    /// <summary>A changed mesh of the same vertex and triangle counts (lines, trails and particles rebuilt every
    /// frame keep theirs) is written over its GPU copy instead of making a new one.</summary>
    static unsafe bool UpdateInPlace(Engine.Rendering.Mesh source, GpuMesh gpu)
    {
        var mesh = gpu.Mesh;
        if (gpu.IsEmpty || mesh.Indices == null || !IsIndexed(source)) return false;
        if (mesh.VertexCount != source.Vertices.Length || mesh.TriangleCount != source.Indices.Length / 3) return false;
        Fill(source, mesh, indexed: true);
        int count = mesh.VertexCount;
        Rl.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, mesh.Vertices, count * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexNormals, mesh.Normals, count * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexTexCoords, mesh.TexCoords, count * sizeof(Vector2), 0);
        Rl.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, mesh.Colors, count * sizeof(Raylib_cs.Color), 0);
        Rl.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexIndices, mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), 0);
        return true;
    }

    static bool IsIndexed(Engine.Rendering.Mesh source) => source.Vertices.Length <= ushort.MaxValue + 1;

    /// <summary>Writes the source into the mesh's own arrays, which are allocated for its counts.</summary>
    static unsafe void Fill(Engine.Rendering.Mesh source, RlMesh mesh, bool indexed)
    {
        var positions = source.Vertices;
        var indices = source.Indices;
        int count = mesh.VertexCount;
        var outPositions = new Span<Vector3>(mesh.Vertices, count);
        var outNormals = new Span<Vector3>(mesh.Normals, count);
        var outUvs = new Span<Vector2>(mesh.TexCoords, count);
        var outColors = new Span<Raylib_cs.Color>(mesh.Colors, count);
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : indices[i];
            outPositions[i] = positions[v];
            outNormals[i] = v < source.Normals.Length ? source.Normals[v] : Vector3.UnitY;
            outUvs[i] = v < source.UVs.Length ? source.UVs[v] : Vector2.Zero;
            outColors[i] = v < source.Colors.Length ? ToRaylib(source.Colors[v]) : Raylib_cs.Color.White;
        }
        // The engine's front faces are clockwise; on the GPU they must be counter-clockwise.
        if (indexed)
        {
            var outIndices = new Span<ushort>(mesh.Indices, mesh.TriangleCount * 3);
            for (int t = 0; t < outIndices.Length; t += 3)
            {
                outIndices[t] = (ushort)indices[t];
                outIndices[t + 1] = (ushort)indices[t + 2];
                outIndices[t + 2] = (ushort)indices[t + 1];
            }
        }
        else
        {
            for (int t = 0; t + 2 < count; t += 3)
            {
                (outPositions[t + 1], outPositions[t + 2]) = (outPositions[t + 2], outPositions[t + 1]);
                (outNormals[t + 1], outNormals[t + 2]) = (outNormals[t + 2], outNormals[t + 1]);
                (outUvs[t + 1], outUvs[t + 2]) = (outUvs[t + 2], outUvs[t + 1]);
                (outColors[t + 1], outColors[t + 2]) = (outColors[t + 2], outColors[t + 1]);
            }
        }
    }

    static void Release(GpuMesh mesh)
    {
        if (!mesh.IsEmpty) Rl.UnloadMesh(mesh.Mesh);
    }

    static unsafe RlTexture Upload(Engine.Rendering.Texture source)
    {
        fixed (byte* pixels = source.Pixels)
        {
            var filter = source.Filter == Engine.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear;
            return Load(pixels, source.Width, source.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, filter);
        }
    }

    static unsafe RlTexture Upload(GlyphAtlasPage source)
    {
        int texels = source.Width * source.Height;
        var grayAlpha = ArrayPool<byte>.Shared.Rent(texels * 2);
        try
        {
            var coverage = source.Pixels;
            for (int i = 0; i < texels; i++)
            {
                grayAlpha[2 * i] = 255;
                grayAlpha[2 * i + 1] = coverage[i];
            }
            fixed (byte* pixels = grayAlpha)
                return Load(pixels, source.Width, source.Height, Raylib_cs.PixelFormat.UncompressedGrayAlpha, Raylib_cs.TextureFilter.Bilinear);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(grayAlpha);
        }
    }

    static unsafe RlTexture Load(byte* pixels, int width, int height, Raylib_cs.PixelFormat format, Raylib_cs.TextureFilter filter)
    {
        var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = format };
        var texture = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(texture, filter);
        return texture;
    }

    internal static Raylib_cs.Color ToRaylib(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
