using Engine.Rendering;

namespace Engine.UI;

/// <summary>What the walk has gathered above a graphic: its canvas, the canvas groups and the clipping masks.</summary>
internal struct UIWalkState
{
    public Canvas Canvas;
    public Camera? Camera;
    public bool ReceivesPointers;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool IsClipped;

    /// <summary>Screen pixels; only meaningful while <see cref="IsClipped"/>.</summary>
    public Rect Clip;

    public bool ClipContains(System.Numerics.Vector2 screenPoint) => !IsClipped || Clip.Contains(screenPoint);
}

internal interface IUIVisitor
{
    void Visit(Graphic graphic, in UIWalkState state);
}

/// <summary>Visits the graphics of every canvas in draw order: canvases by sort order (camera and world canvases
/// before overlays), then the hierarchy depth first, a parent before its children, siblings in order, so the
/// last visited lies on top. Drawing and pointer raycasts share it, so they always agree.</summary>
internal static class UIWalk
{
    static readonly List<Canvas> s_layers = new();

    /// <summary>The canvases that sort on their own (roots, and nested ones that override sorting), in draw order;
    /// none seen through a camera that is switched off.</summary>
    public static List<Canvas> CollectLayers()
    {
        s_layers.Clear();
        var canvases = Canvas.EnabledCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsAlive || !c.SceneObject.ActiveInHierarchy) continue;
            // Nothing shows a canvas seen through a camera that is switched off, so nothing there can be hit either.
            if (c.EventCamera is { IsActiveAndEnabled: false }) continue;
            if (c.IsRoot || c.OverrideSorting) Insert(c);
        }
        return s_layers;
    }

    // Insertion keeps equal keys in enabling order and allocates nothing.
    static void Insert(Canvas canvas)
    {
        int i = s_layers.Count;
        while (i > 0 && Compare(s_layers[i - 1], canvas) > 0) i--;
        s_layers.Insert(i, canvas);
    }

    static int Compare(Canvas a, Canvas b)
    {
        int overlayA = a.RootCanvas.Mode == CanvasMode.Overlay ? 1 : 0;
        int overlayB = b.RootCanvas.Mode == CanvasMode.Overlay ? 1 : 0;
        if (overlayA != overlayB) return overlayA - overlayB;
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return a.sequence.CompareTo(b.sequence);
    }

    public static void WalkLayer(Canvas layer, IUIVisitor visitor)
    {
        var state = new UIWalkState
        {
            Canvas = layer,
            Camera = layer.EventCamera,
            ReceivesPointers = layer.ReceivesPointers,
            Alpha = 1f,
            BlocksRaycasts = true,
        };
        ApplyAncestors(layer.Transform.Parent, ref state);
        Walk(layer.RectTransform, state, visitor, layer);
    }

    // Groups and masks above a layer's canvas still apply to it (the UI manager's group fades every canvas).
    static void ApplyAncestors(Transform? from, ref UIWalkState state)
    {
        bool groupsDone = false;
        for (var t = from; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!groupsDone && obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                bool interactable = true;
                group.Apply(ref state.Alpha, ref interactable, ref state.BlocksRaycasts);
                groupsDone = group.IgnoreParentGroups;
            }
            if (t is RectTransform rect && obj.GetComponent<RectMask>() is { Enabled: true })
                AddClip(ref state, UIGeometry.GetScreenRect(rect, state.Camera));
        }
    }

    static void Walk(RectTransform rect, UIWalkState state, IUIVisitor visitor, Canvas layer)
    {
        var comps = rect.SceneObject.Components;
        Graphic? graphic = null;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case Canvas canvas when canvas != layer:
                    if (canvas.OverrideSorting) return;
                    state.Canvas = canvas;
                    state.ReceivesPointers = canvas.ReceivesPointers;
                    break;
                case CanvasGroup group:
                    bool interactable = true;
                    group.Apply(ref state.Alpha, ref interactable, ref state.BlocksRaycasts);
                    break;
                case Graphic g:
                    graphic ??= g;
                    break;
                case RectMask m:
                    mask ??= m;
                    break;
            }
        }
        if (graphic is not null) visitor.Visit(graphic, state);
        if (mask is not null) AddClip(ref state, UIGeometry.GetScreenRect(rect, state.Camera));
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child && UILayout.IsLive(child)) Walk(child, state, visitor, layer);
    }

    static void AddClip(ref UIWalkState state, Rect rect)
    {
        if (state.IsClipped)
        {
            var min = System.Numerics.Vector2.Max(state.Clip.Min, rect.Min);
            var max = System.Numerics.Vector2.Max(min, System.Numerics.Vector2.Min(state.Clip.Max, rect.Max));
            rect = Rect.FromMinMax(min, max);
        }
        state.Clip = rect;
        state.IsClipped = true;
    }
}
