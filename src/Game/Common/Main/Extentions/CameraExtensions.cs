using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>What a camera sees, in world units.</summary>
public static class CameraExtensions
{
    /// <summary>Width and height of an orthographic camera's view.</summary>
    public static Vector2 OrthographicBounds(this Camera camera) => camera.OrthographicBounds(camera.Aspect);

    public static Vector2 OrthographicBounds(this Camera camera, float customAspectRatio)
    {
        float height = 2f * camera.OrthographicSize;
        return new Vector2(height * customAspectRatio, height);
    }

    /// <summary>Width and height of a perspective camera's view at a distance.</summary>
    public static Vector2 GetFrustrumBounds(this Camera camera, float distance)
    {
        float height = 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Vector2(height * camera.Aspect, height);
    }
}
