using System.Numerics;
using Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Drawing;

/// <summary>Draws a frame: the window goes black (the bars), then every enabled camera in depth order clears its
/// view and runs the camera passes, then the overlay passes, the canvases first, draw over the whole view. Add passes to the lists
/// to draw more kinds of things; they share <see cref="Resources"/> and <see cref="Shaders"/>.</summary>
public sealed class FrameRenderer : IDisposable
{
    readonly List<Camera> _cameras = new();

    public FrameRenderer()
    {
        CameraPasses.Add(new MeshPass(Resources, Shaders));
        OverlayPasses.Add(new UIPass(Resources));
    }

    public GpuResources Resources { get; } = new();
    public ShaderLibrary Shaders { get; } = new();

    /// <summary>The draw calls of the last drawn frame.</summary>
    public DrawStats LastFrameStats => Resources.Counter.LastFrame;

    /// <summary>Run for each camera; the mesh pass is the first.</summary>
    public List<ICameraPass> CameraPasses { get; } = new();

    /// <summary>Run once after all cameras; the UI pass (every canvas) is the first.</summary>
    public List<IOverlayPass> OverlayPasses { get; } = new();

    /// <summary>Draws between the window's begin and end of drawing.</summary>
    public void Draw(ViewRect view, int framebufferWidth, int framebufferHeight)
    {
        var windowProjection = Rlgl.GetMatrixProjection();
        var windowModelView = Rlgl.GetMatrixModelview();
        Rl.ClearBackground(Raylib_cs.Color.Black);

        int bottom = view.BottomIn(framebufferHeight);
        Rlgl.Viewport(view.X, bottom, view.Width, view.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, bottom, view.Width, view.Height);

        Camera.GetDrawOrder(_cameras);
        foreach (var camera in _cameras) DrawCamera(camera);
        _cameras.Clear();
        if (OverlayPasses.Count > 0) DrawOverlays(view);

        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.SetMatrixProjection(windowProjection);
        Rlgl.SetMatrixModelView(windowModelView);
        Resources.EndFrame();
    }

    void DrawCamera(Camera camera)
    {
        Clear(camera);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        // The engine's projection looks along +z and its clip depth runs over [-w, w] like OpenGL's, so handing the
        // matrices over as they are keeps what the camera conversions compute: no handedness flip is left to do
        // here. Only front faces change sense on screen, which the mesh upload takes care of.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Shaders.BeginCamera(camera.Transform.Position);
        var cameraView = new CameraView(camera, view, projection, Frustum.FromViewProjection(view * projection));
        foreach (var pass in CameraPasses) pass.Draw(cameraView);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    static void Clear(Camera camera)
    {
        switch (camera.Clear)
        {
            case CameraClear.Color:
                var c = GpuResources.ToRaylib(camera.ClearColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    void DrawOverlays(ViewRect view)
    {
        var pixels = Matrix4x4.CreateOrthographicOffCenter(0, view.Width, 0, view.Height, -1, 1);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pixels));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        foreach (var pass in OverlayPasses) pass.Draw(view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var pass in CameraPasses.OfType<IDisposable>()) pass.Dispose();
        foreach (var pass in OverlayPasses.OfType<IDisposable>()) pass.Dispose();
        Shaders.Dispose();
        Resources.Dispose();
    }
}
