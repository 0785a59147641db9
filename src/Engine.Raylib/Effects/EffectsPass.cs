using System.Numerics;
using Engine.Art;
using Engine.Effects;
using Engine.Raylib.Drawing;
using Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Effects;

/// <summary>Draws the sprites, lines, trails and particles a camera sees, after its meshes, in the effect draw
/// order: depth-tested against the scene but writing no depth, both sides showing, blended by each renderer's mode.
/// Lines, trails and particles are rebuilt to face each camera.</summary>
internal sealed class EffectsPass : ICameraPass
{
    readonly GpuResources _resources;
    readonly ShaderLibrary _shaders;
    readonly List<EffectRenderer> _drawOrder = new();
    readonly Engine.Rendering.Material _plain = new("Effect", EffectShaders.Alpha);
    readonly uint _white = Rlgl.GetTextureIdDefault();
    HostShader? _batchShader;
    Engine.Rendering.Material? _batchMaterial;

    // A soft round dot: what particles look like without a texture of their own.
    readonly Engine.Rendering.Texture _dot = TextureArt.RadialGradient(64, Color.White, Color.White.WithAlpha(0f));

    public EffectsPass(GpuResources resources, ShaderLibrary shaders)
    {
        _resources = resources;
        _shaders = shaders;
    }

    public void Draw(in CameraView view)
    {
        var camera = view.Camera;
        EffectDrawOrder.Collect(camera, _drawOrder);
        if (_drawOrder.Count == 0) return;

        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BlendMode? blend = null;
        foreach (var renderer in _drawOrder)
        {
            if (!Prepare(renderer, eye, rotation, out var mesh, out var world, out var texture)) continue;
            if (!Touches(view.Frustum, mesh, world)) continue;
            if (blend != renderer.Blend)
            {
                EndBatch();
                blend = renderer.Blend;
                Rl.BeginBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            }
            if (renderer is SpriteRenderer) Batch(renderer, mesh, world, texture);
            else
            {
                EndBatch();
                DrawOne(renderer, mesh, world, texture);
            }
        }
        EndBatch();
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _drawOrder.Clear();
    }

    /// <summary>The mesh to draw, its placement and texture (none: plain white); false when there is nothing to draw.</summary>
    bool Prepare(EffectRenderer renderer, Vector3 eye, Quaternion cameraRotation, out Engine.Rendering.Mesh mesh, out Matrix4x4 world, out Engine.Rendering.Texture? texture)
    {
        world = Matrix4x4.Identity;
        var ownTexture = renderer.SharedMaterial?.MainTexture;
        switch (renderer)
        {
            case SpriteRenderer { Sprite: { } sprite } s:
                mesh = s.Mesh;
                world = s.Transform.LocalToWorld;
                texture = sprite.Texture;
                return true;
            case RibbonRenderer ribbon:
                mesh = ribbon.BuildRibbon(eye);
                texture = ownTexture;
                return ribbon.SegmentCount > 0;
            case ParticleSystem { ParticleCount: > 0 } particles:
                mesh = particles.BuildBillboards(eye, cameraRotation);
                texture = ownTexture ?? _dot;
                return true;
            default:
                mesh = null!;
                texture = null;
                return false;
        }
    }

    void DrawOne(EffectRenderer renderer, Engine.Rendering.Mesh mesh, Matrix4x4 world, Engine.Rendering.Texture? texture)
    {
        var material = renderer.SharedMaterial ?? _plain;
        _resources.Draw(mesh, ShaderFor(renderer, material), material, texture, world);
    }

    // Effects carry no shading: a material left on the lit shader draws with the effect one.
    HostShader ShaderFor(EffectRenderer renderer, Engine.Rendering.Material material) =>
        _shaders.Get(material.ShaderName != Engine.Rendering.Material.LitShader ? material.ShaderName
            : renderer.Blend == BlendMode.Additive ? EffectShaders.Additive : EffectShaders.Alpha);

    /// <summary>Sprites are a handful of triangles each, too few to pay for a draw call of their own: they go into
    /// the drawing library's batch in world space, one run per shader and material (the texture may change within a
    /// run), in draw order. The material's colour rides on the vertex colours.</summary>
    void Batch(EffectRenderer renderer, Engine.Rendering.Mesh mesh, in Matrix4x4 world, Engine.Rendering.Texture? texture)
    {
        var material = renderer.SharedMaterial ?? _plain;
        var shader = ShaderFor(renderer, material);
        if (!ReferenceEquals(shader, _batchShader) || !ReferenceEquals(material, _batchMaterial))
        {
            EndBatch();
            shader.BeginBatch(material);
            _batchShader = shader;
            _batchMaterial = material;
        }
        uint id = texture is null ? _white : _resources.Get(texture).Id;
        var vertices = mesh.Vertices;
        var uvs = mesh.UVs;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var tint = material.Color;
        int count = indices.Length - indices.Length % 3;
        Rlgl.CheckRenderBatchLimit(count);
        // Begin puts the default texture back when the mode changes, so the texture is set on both sides.
        Rlgl.SetTexture(id);
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(id);
        for (int i = 0; i < count; i++)
        {
            int v = indices[i];
            var c = GpuResources.ToRaylib(v < colors.Length ? colors[v] * tint : tint);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var uv = v < uvs.Length ? uvs[v] : Vector2.Zero;
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var p = Vector3.Transform(vertices[v], world);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        _resources.Counter.LookAtBatch();
    }

    void EndBatch()
    {
        if (_batchShader is null) return;
        HostShader.EndBatch();
        _batchShader = null;
        _batchMaterial = null;
    }

    static bool Touches(Frustum frustum, Engine.Rendering.Mesh mesh, in Matrix4x4 world)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        var corner = Vector3.Transform(mesh.BoundsMax, world);
        var otherCorner = Vector3.Transform(mesh.BoundsMin, world);
        float radius = MathF.Max(Vector3.Distance(centre, corner), Vector3.Distance(centre, otherCorner));
        return frustum.Intersects(centre, radius);
    }
}
