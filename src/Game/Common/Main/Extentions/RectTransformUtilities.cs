using System.Numerics;
using Engine.UI;

namespace Roadforge.Common;

public enum RectSnapTypes
{
    BottomLeftCorner = 0,
    BottomRightCorner = 1,
    TopLeftCorner = 2,
    TopRightCorner = 3,
    CenterOfLeftEdge = 4,
    CenterOfTopEdge = 5,
    CenterOfBottomEdge = 6,
    CenterOfRightEdge = 7,
    Center = 8,
    None = 9,
}

/// <summary>Anchor snapping and placement of UI rectangles.</summary>
public static class RectTransformUtilities
{
    /// <summary>Puts both anchors on the snap point of the parent rect (its centre for Center, None and unknown values).</summary>
    public static void SetAnchorSnap(this RectTransform rectTransform, RectSnapTypes anchorSnap)
    {
        var point = anchorSnap switch
        {
            RectSnapTypes.BottomLeftCorner => new Vector2(0f, 0f),
            RectSnapTypes.BottomRightCorner => new Vector2(1f, 0f),
            RectSnapTypes.TopLeftCorner => new Vector2(0f, 1f),
            RectSnapTypes.TopRightCorner => new Vector2(1f, 1f),
            RectSnapTypes.CenterOfLeftEdge => new Vector2(0f, 0.5f),
            RectSnapTypes.CenterOfTopEdge => new Vector2(0.5f, 1f),
            RectSnapTypes.CenterOfBottomEdge => new Vector2(0.5f, 0f),
            RectSnapTypes.CenterOfRightEdge => new Vector2(1f, 0.5f),
            _ => new Vector2(0.5f, 0.5f),
        };
        rectTransform.AnchorMin = point;
        rectTransform.AnchorMax = point;
    }

    /// <summary>Which snap the anchors make: a corner or centre point, or an edge (as a point at its middle or
    /// stretched along it); None for anything else.</summary>
    public static RectSnapTypes GetSnapType(this RectTransform rectTransform)
    {
        var min = rectTransform.AnchorMin;
        var max = rectTransform.AnchorMax;
        bool Point(float x, float y) => Same(min, new Vector2(x, y)) && Same(max, new Vector2(x, y));
        bool Span(float x0, float y0, float x1, float y1) => Same(min, new Vector2(x0, y0)) && Same(max, new Vector2(x1, y1));

        if (Point(0f, 0f)) return RectSnapTypes.BottomLeftCorner;
        if (Point(1f, 0f)) return RectSnapTypes.BottomRightCorner;
        if (Point(0f, 1f)) return RectSnapTypes.TopLeftCorner;
        if (Point(1f, 1f)) return RectSnapTypes.TopRightCorner;
        if (Point(1f, 0.5f) || Span(1f, 0f, 1f, 1f)) return RectSnapTypes.CenterOfRightEdge;
        if (Point(0f, 0.5f) || Span(0f, 0f, 0f, 1f)) return RectSnapTypes.CenterOfLeftEdge;
        if (Point(0.5f, 1f) || Span(0f, 1f, 1f, 1f)) return RectSnapTypes.CenterOfTopEdge;
        if (Point(0.5f, 0f) || Span(0f, 0f, 1f, 0f)) return RectSnapTypes.CenterOfBottomEdge;
        if (Point(0.5f, 0.5f)) return RectSnapTypes.Center;
        return RectSnapTypes.None;
    }

    static bool Same(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;

    public static void SetAnchoredPosX(this RectTransform rectTransform, float anchoredX) =>
        rectTransform.AnchoredPosition = rectTransform.AnchoredPosition with { X = anchoredX };

    public static void SetAnchoredPosY(this RectTransform rectTransform, float anchoredY) =>
        rectTransform.AnchoredPosition = rectTransform.AnchoredPosition with { Y = anchoredY };

    /// <summary>The anchored position that puts <paramref name="to"/>'s pivot on screen where <paramref name="from"/>'s pivot is.</summary>
    public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
    {
        // A rect's own space has its pivot at the origin, so the pivot's screen point is that of its world position.
        var screenPoint = UIGeometry.WorldToScreen(UIGeometry.CameraOf(from), from.Position);
        UIGeometry.ScreenPointToLocal(to, screenPoint, UIGeometry.CameraOf(to), out var local);
        return to.AnchoredPosition + local;
    }
}
