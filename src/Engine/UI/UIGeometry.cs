using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Conversions between screen points and UI rects. A null camera means an overlay canvas, whose world
/// space is screen pixels; otherwise points go through the canvas's camera.</summary>
public static class UIGeometry
{
    /// <summary>The camera of the canvas the rect belongs to (null for overlay canvases).</summary>
    public static Camera? CameraOf(RectTransform rect)
    {
        for (Transform? t = rect; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } canvas) return canvas.EventCamera;
        return null;
    }

    public static Vector2 WorldToScreen(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 LocalToScreen(RectTransform rect, Vector2 local, Camera? camera) =>
        WorldToScreen(camera, Vector3.Transform(new Vector3(local, 0f), rect.LocalToWorld));

    /// <summary>Where the screen point's ray meets the rect's plane, in world space; false when it misses.</summary>
    public static bool ScreenPointToWorld(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        var m = rect.LocalToWorld;
        var planePoint = m.Translation;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        if (camera is null)
            return IntersectPlane(new Vector3(screenPoint, 0f), Vector3.UnitZ, planePoint, normal, allowBehind: true, out world);
        var ray = camera.ScreenPointToRay(screenPoint);
        return IntersectPlane(ray.Origin, ray.Direction, planePoint, normal, allowBehind: false, out world);
    }

    /// <summary>The screen point in the rect's own space (pivot at the origin); false when the ray misses its plane.</summary>
    public static bool ScreenPointToLocal(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorld(rect, screenPoint, camera, out var world)) return false;
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rect grown by a padding (left, bottom, right, top).</summary>
    public static bool ContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera, Vector4 padding = default)
    {
        if (!ScreenPointToLocal(rect, screenPoint, camera, out var local)) return false;
        var r = rect.Rect;
        return local.X >= r.XMin - padding.X && local.X <= r.XMax + padding.Z
            && local.Y >= r.YMin - padding.Y && local.Y <= r.YMax + padding.W;
    }

    /// <summary>How many screen pixels one unit of the rect's own space spans at a local point, along whichever
    /// of its axes shows longer; 1 where the point does not project (behind the camera).</summary>
    internal static float PixelsPerUnit(RectTransform rect, Vector2 local, Camera? camera)
    {
        var m = rect.LocalToWorld;
        var at = Vector3.Transform(new Vector3(local, 0f), m);
        if (camera is not null && camera.WorldToScreenPoint(at).Z <= 0f) return 1f;
        // Half a unit to each side, so a perspective view measures the span at the point itself.
        var halfX = Vector3.TransformNormal(new Vector3(0.5f, 0f, 0f), m);
        var halfY = Vector3.TransformNormal(new Vector3(0f, 0.5f, 0f), m);
        float x = Vector2.Distance(WorldToScreen(camera, at - halfX), WorldToScreen(camera, at + halfX));
        float y = Vector2.Distance(WorldToScreen(camera, at - halfY), WorldToScreen(camera, at + halfY));
        float pixels = MathF.Max(x, y);
        return float.IsFinite(pixels) && pixels > 0f ? pixels : 1f;
    }

    /// <summary>The screen point at the centre of the rect, seen through its canvas's camera.</summary>
    public static Vector2 GetScreenCenter(RectTransform rect) => LocalToScreen(rect, rect.Rect.Center, CameraOf(rect));

    /// <summary>The screen-aligned box around the rect's four corners, in pixels.</summary>
    public static Rect GetScreenRect(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = WorldToScreen(camera, corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The box around the target's corners in the local space of another rect (a scroll view's viewport).</summary>
    public static Rect GetBoundsIn(RectTransform space, RectTransform target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var toSpace = space.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toSpace);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The frame of a camera-space canvas: the centre of the plane at a distance in front of the camera,
    /// the camera's rotation, and the world length of one screen pixel on that plane.</summary>
    internal static bool CameraPlaneFrame(Camera camera, float distance, out Vector3 center, out Quaternion rotation, out float worldPerPixel)
    {
        var t = camera.Transform;
        rotation = t.Rotation;
        center = t.Position + t.Forward * distance;
        // Worked out from the lens rather than measured between two rays a pixel apart: far from the world's origin
        // those differ by little more than a float can tell.
        float viewHeight = camera.Orthographic
            ? 2f * camera.OrthographicSize
            : 2f * distance * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        worldPerPixel = Screen.Height > 0 ? viewHeight / Screen.Height : 0f;
        if (distance > 0f && worldPerPixel > 0f && float.IsFinite(worldPerPixel)) return true;
        worldPerPixel = 1f;
        return false;
    }

    static bool IntersectPlane(Vector3 origin, Vector3 direction, Vector3 planePoint, Vector3 normal, bool allowBehind, out Vector3 hit)
    {
        hit = default;
        float denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float distance = Vector3.Dot(planePoint - origin, normal) / denom;
        if (!allowBehind && distance < 0f) return false;
        hit = origin + direction * distance;
        return true;
    }
}
