using Engine.Raylib.Drawing;

namespace Engine.Raylib.Effects;

/// <summary>Adds the drawing of sprites, lines, trails, particles and the outline glow to a frame renderer.</summary>
public static class EffectsDrawing
{
    /// <summary>The desktop host calls this once after its renderer is made: the effects draw after each camera's meshes, and the glow
    /// over the cameras' picture before any overlay.</summary>
    public static void Install(FrameRenderer renderer)
    {
        var shaders = renderer.Shaders;
        shaders.Add(EffectShaders.Alpha, EffectShaders.MeshVertex, EffectShaders.AlphaFragment);
        shaders.Add(EffectShaders.Additive, EffectShaders.MeshVertex, EffectShaders.AdditiveFragment);
        shaders.Add(EffectShaders.GlowFill, EffectShaders.MeshVertex, EffectShaders.GlowFillFragment);
        renderer.CameraPasses.Add(new EffectsPass(renderer.Resources, shaders));
        renderer.OverlayPasses.Insert(0, new GlowPass(renderer.Resources, shaders));
    }
}
