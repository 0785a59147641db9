using System.Numerics;

namespace Engine.UI;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors
/// (normalised points of the parent rect), a pivot (normalised point of its own rect), an anchored position
/// (the pivot's offset from the anchor reference point) and a size delta (its size beyond the anchors' span).
/// The local position follows from these; rotation and scale are the transform's own.</summary>
public class RectTransform : Transform
{
    // Any change that can move or resize some rect bumps this; cached rects compare against it,
    // so a parent's resize reaches stretched children without walking them.
    static int s_geometryEpoch;

    Vector2 _anchorMin = new(0.5f);
    Vector2 _anchorMax = new(0.5f);
    Vector2 _pivot = new(0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);
    float _z;

    int _cachedEpoch = -1;
    Rect _rect;
    Vector2 _pivotInParent;

    internal static int GeometryEpoch => s_geometryEpoch;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Resized(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Resized(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Resized(); } }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' span sampled at the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Moved(); } }
    }

    /// <summary>How much larger the rect is than the span between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Resized(); } }
    }

    /// <summary>The rect in its own space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            EnsureGeometry();
            return _rect;
        }
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Resized();
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Resized();
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            EnsureGeometry();
            return new Vector3(_pivotInParent, _z);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(ParentRect());
            _z = value.Z;
            Moved();
        }
    }

    /// <summary>Gives the rect this size along one axis, keeping its anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var span = ParentRect().Size * (_anchorMax - _anchorMin);
        var delta = _sizeDelta;
        if (i == 0) delta.X = size - span.X;
        else delta.Y = size - span.Y;
        SizeDelta = delta;
    }

    /// <summary>Puts both anchors on one point of the parent rect.</summary>
    public void SetAnchors(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Stretches the rect over the whole parent rect (with no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in the rect's own space: lower left, lower right, upper right, upper left.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMax, r.YMin, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMin, r.YMax, 0f);
    }

    /// <summary>The four corners in world space, in the order of <see cref="GetLocalCorners"/>. For an overlay
    /// canvas world space is screen pixels.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    // ---- geometry ----------------------------------------------------------------------

    Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    Vector2 AnchorReference(Rect parent)
    {
        var min = parent.Min + parent.Size * _anchorMin;
        var max = parent.Min + parent.Size * _anchorMax;
        return min + (max - min) * _pivot;
    }

    void EnsureGeometry()
    {
        if (_cachedEpoch == s_geometryEpoch) return;
        var parent = ParentRect();
        var min = parent.Min + parent.Size * _anchorMin;
        var max = parent.Min + parent.Size * _anchorMax;
        var size = max - min + _sizeDelta;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _pivotInParent = min + (max - min) * _pivot + _anchoredPosition;
        _cachedEpoch = s_geometryEpoch;
    }

    void Moved()
    {
        s_geometryEpoch++;
        MarkDirty();
    }

    void Resized()
    {
        Moved();
        UILayout.MarkDirty(this);
    }

    protected override void OnParentChanged(Transform? oldParent)
    {
        s_geometryEpoch++;
        if (oldParent is RectTransform old) UILayout.MarkDirty(old);
        UILayout.MarkDirty(this);
    }

    protected override void OnHierarchyOrderChanged()
    {
        if (Parent is RectTransform p) UILayout.MarkDirty(p);
    }

    protected internal override void OnActiveChanged() => UILayout.MarkDirty(this);
}
