using System.Numerics;

namespace Engine.UI;

/// <summary>Turns the graphic on its object into a cover with holes: it draws everywhere in its rect except
/// inside the hole rects (each a rect or a rotated rect), as for a full-screen cover with a moving hole or a
/// dark overlay with see-through zones. Pointers can pass through the holes to what lies beneath.</summary>
public sealed class InvertedMask : Component
{
    public List<RectTransform> Holes { get; } = new();

    /// <summary>When set, a pointer inside a hole is not caught by the cover.</summary>
    public bool PointersPassThroughHoles { get; set; } = true;

    internal static bool IsHoleShown(RectTransform hole) => hole.SceneObject.IsAlive && hole.SceneObject.ActiveInHierarchy;

    /// <summary>Whether a screen point lies inside one of the shown holes.</summary>
    public bool HoleContains(Vector2 screenPoint)
    {
        for (int i = 0; i < Holes.Count; i++)
        {
            var hole = Holes[i];
            if (IsHoleShown(hole) && UIGeometry.ContainsScreenPoint(hole, screenPoint, UIGeometry.CameraOf(hole))) return true;
        }
        return false;
    }
}
