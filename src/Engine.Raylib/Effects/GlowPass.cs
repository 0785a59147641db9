using System.Numerics;
using Engine.Effects;
using Engine.Raylib.Drawing;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Effects;

/// <summary>The outline glow, over the main camera's picture and under the overlays: the renderers of the glowing
/// objects are drawn in their glow colours into an image of the view's size, that image is shrunk to half size and
/// blurred, and the blurred halo, minus the shapes themselves, is added over the view times
/// <see cref="GlowSettings.Intensity"/>. The images are made on first use, made again when the view's size changes
/// and released after a while without glowing objects, or at once when the glow is switched off.</summary>
internal sealed class GlowPass : IOverlayPass, IDisposable
{
    // About two seconds at 60 frames per second.
    const int RELEASE_AFTER_IDLE_FRAMES = 120;
    const float BLUR_SPREAD = 1.5f;

    readonly GpuResources _resources;
    readonly ShaderLibrary _shaders;
    readonly Engine.Rendering.Material _fill = new("Glow fill", EffectShaders.GlowFill);
    readonly List<Glowable> _showing = new();
    Shader _blur, _composite;
    int _blurStep, _prepass, _intensity;
    RenderTexture2D _full, _halfA, _halfB;
    int _width, _height, _idleFrames;
    bool _haveImages, _haveShaders;

    public GlowPass(GpuResources resources, ShaderLibrary shaders)
    {
        _resources = resources;
        _shaders = shaders;
    }

    /// <summary>Whether the images exist now; for tests of their release.</summary>
    public bool HasImages => _haveImages;

    /// <summary>The size of the full image, none without images; for tests of their remaking.</summary>
    public (int Width, int Height) ImageSize => _haveImages ? (_width, _height) : default;

    public void Draw(ViewRect view)
    {
        if (!GlowSettings.Enabled)
        {
            ReleaseImages();
            return;
        }
        var camera = Camera.Main;
        CollectShowing(camera);
        if (camera is null || _showing.Count == 0)
        {
            if (_haveImages && ++_idleFrames > RELEASE_AFTER_IDLE_FRAMES) ReleaseImages();
            return;
        }
        _idleFrames = 0;
        if (!EnsureShaders()) return;
        EnsureImages(view.Width, view.Height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        DrawShapes(camera);
        Blit(_full, _halfA, null, Vector2.Zero);
        for (int i = 0; i < GlowSettings.BlurPasses; i++)
        {
            Blit(_halfA, _halfB, _blur, new Vector2(BLUR_SPREAD / _halfA.Texture.Width, 0f));
            Blit(_halfB, _halfA, _blur, new Vector2(0f, BLUR_SPREAD / _halfA.Texture.Height));
        }
        Composite(view);
        _showing.Clear();
    }

    void CollectShowing(Camera? camera)
    {
        _showing.Clear();
        if (camera is null) return;
        foreach (var glowable in Glowable.AllEnabled)
            if (glowable.Shows && camera.SeesLayer(glowable.SceneObject.Layer)) _showing.Add(glowable);
    }

    /// <summary>The glowing objects' sprites and meshes, in their glow colours, seen by the camera.</summary>
    void DrawShapes(Camera camera)
    {
        Rl.BeginTextureMode(_full);
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        _shaders.BeginCamera(camera.Transform.Position);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        foreach (var glowable in _showing)
        {
            _fill.Color = glowable.GlowColor;
            foreach (var component in glowable.SceneObject.Components)
            {
                switch (component)
                {
                    case SpriteRenderer { Enabled: true, Sprite: { } sprite } s:
                        DrawMesh(s.Mesh, sprite.Texture, s.Transform.LocalToWorld);
                        break;
                    case MeshRenderer { Enabled: true, Mesh: { } mesh } m:
                        DrawMesh(mesh, null, m.Transform.LocalToWorld);
                        break;
                }
            }
        }
        Rl.EndBlendMode();
        Rl.EndTextureMode();
    }

    void DrawMesh(Engine.Rendering.Mesh mesh, Engine.Rendering.Texture? texture, Matrix4x4 world) =>
        _resources.Draw(mesh, _shaders.Get(EffectShaders.GlowFill), _fill, texture, world);

    /// <summary>Copies one image into another of any size through a shader (none: a plain copy).</summary>
    void Blit(RenderTexture2D from, RenderTexture2D to, Shader? shader, Vector2 step)
    {
        Rl.BeginTextureMode(to);
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // The images keep their first row at the bottom; an upward-counting projection keeps them upright.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, to.Texture.Width, 0, to.Texture.Height, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        if (shader is { } s)
        {
            Rl.BeginShaderMode(s);
            Rl.SetShaderValue(s, _blurStep, step, ShaderUniformDataType.Vec2);
        }
        Quad(from.Texture, to.Texture.Width, to.Texture.Height);
        if (shader is not null) Rl.EndShaderMode();
        Rl.EndBlendMode();
        Rl.EndTextureMode();
    }

    /// <summary>Back in the view, in its pixels as the overlays draw, the halo is added over the picture.</summary>
    void Composite(ViewRect view)
    {
        int bottom = view.BottomIn(Rl.GetRenderHeight());
        Rlgl.Viewport(view.X, bottom, view.Width, view.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, bottom, view.Width, view.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, view.Width, 0, view.Height, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);

        // Changing the blend mode or shader draws what is batched and forgets extra textures, so those come first.
        Rl.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        Rl.BeginShaderMode(_composite);
        Rl.SetShaderValueTexture(_composite, _prepass, _full.Texture);
        Rl.SetShaderValue(_composite, _intensity, GlowSettings.Intensity, ShaderUniformDataType.Float);
        Quad(_halfA.Texture, view.Width, view.Height);
        Rl.EndShaderMode();
        Rl.EndBlendMode();
    }

    void Quad(Texture2D texture, float width, float height)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(width, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, height);
        Rlgl.End();
        _resources.Counter.LookAtBatch();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    bool EnsureShaders()
    {
        if (_haveShaders) return _blur.Id != 0 && _composite.Id != 0;
        _haveShaders = true;
        _blur = Rl.LoadShaderFromMemory(EffectShaders.QuadVertex, EffectShaders.BlurFragment);
        _composite = Rl.LoadShaderFromMemory(EffectShaders.QuadVertex, EffectShaders.CompositeFragment);
        if (!Compiled(_blur) || !Compiled(_composite))
        {
            Engine.Diagnostics.Logger.Error("The glow shaders do not compile on this machine; glowing objects show no glow.");
            _blur.Id = _composite.Id = 0;
            return false;
        }
        _blurStep = Rl.GetShaderLocation(_blur, "blurStep");
        _prepass = Rl.GetShaderLocation(_composite, "prepass");
        _intensity = Rl.GetShaderLocation(_composite, "intensity");
        return true;
    }

    static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    void EnsureImages(int width, int height)
    {
        if (_haveImages && width == _width && height == _height) return;
        ReleaseImages();
        _width = width;
        _height = height;
        _full = Rl.LoadRenderTexture(width, height);
        _halfA = Rl.LoadRenderTexture(Math.Max(1, width / 2), Math.Max(1, height / 2));
        _halfB = Rl.LoadRenderTexture(_halfA.Texture.Width, _halfA.Texture.Height);
        foreach (var image in new[] { _full, _halfA, _halfB })
        {
            Rl.SetTextureFilter(image.Texture, Raylib_cs.TextureFilter.Bilinear);
            Rl.SetTextureWrap(image.Texture, TextureWrap.Clamp);
        }
        _haveImages = true;
    }

    void ReleaseImages()
    {
        if (!_haveImages) return;
        Rl.UnloadRenderTexture(_full);
        Rl.UnloadRenderTexture(_halfA);
        Rl.UnloadRenderTexture(_halfB);
        _haveImages = false;
        _idleFrames = 0;
    }

    public void Dispose()
    {
        ReleaseImages();
        if (_blur.Id != 0) Rl.UnloadShader(_blur);
        if (_composite.Id != 0) Rl.UnloadShader(_composite);
    }
}
