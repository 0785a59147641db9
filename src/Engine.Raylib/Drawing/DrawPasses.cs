using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Drawing;

/// <summary>One camera's view of the frame, as the camera passes get it. The matrices are the engine's (row
/// vectors, left-handed); the drawing library already holds them for its own calls.</summary>
public readonly record struct CameraView(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, Frustum Frustum);

/// <summary>Draws what one camera sees. Runs for every enabled camera in depth order, after the camera cleared,
/// with depth testing on; passes run in list order, the mesh pass first.</summary>
public interface ICameraPass
{
    void Draw(in CameraView view);
}

/// <summary>Draws over the whole game view once per frame, after every camera (screen-space UI). The projection maps
/// the game's screen pixels, origin bottom left and y up; depth testing and face culling are off.</summary>
public interface IOverlayPass
{
    void Draw(ViewRect view);
}
