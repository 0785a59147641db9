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
                blend = renderer.Blend;
                Rl.BeginBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            }
            DrawOne(renderer, mesh, world, texture);
        }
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
        // Effects carry no shading: a material left on the lit shader draws with the effect one.
        var shaderName = material.ShaderName != Engine.Rendering.Material.LitShader ? material.ShaderName
            : renderer.Blend == BlendMode.Additive ? EffectShaders.Additive : EffectShaders.Alpha;
        _resources.Draw(mesh, _shaders.Get(shaderName), material, texture, world);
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
