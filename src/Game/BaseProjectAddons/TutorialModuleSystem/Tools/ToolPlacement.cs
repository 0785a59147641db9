using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Roadforge.Addons;

/// <summary>Placement helpers the overlay tools share.</summary>
public static class ToolPlacement
{
    /// <summary>The world point of the moved rect's canvas that lies on screen where the target's pivot is. Equal to
    /// the target's world position when both live on canvases seen the same way (two overlays).</summary>
    public static Vector3 WorldPointOf(RectTransform target, RectTransform moved)
    {
        var targetCamera = UIGeometry.CameraOf(target);
        if (targetCamera == UIGeometry.CameraOf(moved)) return target.Position;
        return ScreenToWorld(moved, UIGeometry.WorldToScreen(targetCamera, target.Position));
    }

    /// <summary>The world point of the moved rect's canvas under a screen point.</summary>
    public static Vector3 ScreenToWorld(RectTransform moved, Vector2 screenPoint)
    {
        var camera = UIGeometry.CameraOf(moved);
        if (camera is null) return new Vector3(screenPoint, 0f);
        var plane = moved.Parent as RectTransform ?? moved;
        return UIGeometry.ScreenPointToWorld(plane, screenPoint, camera, out var world) ? world : moved.Position;
    }

    /// <summary>Puts the moved rect on a world object as the main camera sees it.</summary>
    public static void PlaceOnWorld(RectTransform moved, Transform target)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(target.Position);
        moved.Position = ScreenToWorld(moved, new Vector2(p.X, p.Y));
    }

    public static void PlaceOnUI(RectTransform moved, RectTransform target) => moved.Position = WorldPointOf(target, moved);

    public static void ApplyOffset(RectTransform moved, Vector2 offset)
    {
        if (offset != Vector2.Zero) moved.AnchoredPosition += offset;
    }

    /// <summary>Gives the rect this actual size whatever its anchors.</summary>
    public static void SetSize(RectTransform rect, Vector2 size)
    {
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, size.X);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, size.Y);
    }

    /// <summary>Turns an overlay so that its up axis points along the direction on the screen; a zero direction
    /// keeps it pointing up.</summary>
    public static Quaternion LookRotation(Vector2 direction)
    {
        var d = direction.LengthSquared() > 1e-12f ? Vector2.Normalize(direction) : Vector2.UnitY;
        return MathUtil.LookRotation(Vector3.UnitZ, new Vector3(d.X, d.Y, 0f));
    }

    /// <summary>The target object's UI rect, or null for a world object.</summary>
    public static RectTransform? UIRectOf(SceneObject target) => target.Transform as RectTransform;
}
