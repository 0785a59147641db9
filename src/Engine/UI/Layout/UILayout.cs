using System.Numerics;

namespace Engine.UI;

/// <summary>The layout pass and the size queries it is built on. Changes mark the outermost layout around an
/// element dirty; the pass rebuilds each dirty layout once per frame, widths first (texts wrap to them), then
/// heights, each top down so that a parent has its size before it places its children.</summary>
public static class UILayout
{
    static readonly List<RectTransform> s_dirtyRoots = new();
    static readonly List<LayoutController> s_controllers = new();
    static bool s_rebuilding;
    static int s_pass;
    static int s_checkedEpoch = -1;

    /// <summary>Stamps one round of size calculations; groups cache their totals for the current stamp.</summary>
    internal static int Pass => s_pass;

    internal static void Reset()
    {
        s_dirtyRoots.Clear();
        s_controllers.Clear();
        s_rebuilding = false;
        s_checkedEpoch = -1;
    }

    internal static void Register(LayoutController controller) => s_controllers.Add(controller);

    internal static void Unregister(LayoutController controller) => s_controllers.Remove(controller);

    /// <summary>Marks the layout containing this element for the next pass. Changes made by the pass itself are ignored.</summary>
    public static void MarkDirty(RectTransform rect)
    {
        if (s_rebuilding) return;
        var root = FindRoot(rect);
        if (root is not null && !s_dirtyRoots.Contains(root)) s_dirtyRoots.Add(root);
    }

    /// <summary>Rebuilds the layout containing this element at once (its own subtree when no layout holds it).</summary>
    public static void RebuildNow(RectTransform rect)
    {
        var root = FindRoot(rect) ?? rect;
        bool outer = !s_rebuilding;
        s_rebuilding = true;
        try { Rebuild(root); }
        finally { if (outer) s_rebuilding = false; }
    }

    /// <summary>Runs the pass for every dirty layout and for layouts whose rect was resized from outside.</summary>
    internal static void RebuildDirty()
    {
        if (s_rebuilding) return;
        int epoch = RectTransform.GeometryEpoch;
        if (epoch != s_checkedEpoch)
        {
            for (int i = 0; i < s_controllers.Count; i++)
            {
                var c = s_controllers[i];
                if (c.RectTransform.Rect.Size != c.laidOutSize) MarkDirty(c.RectTransform);
            }
        }
        if (s_dirtyRoots.Count > 0)
        {
            s_rebuilding = true;
            try
            {
                for (int i = 0; i < s_dirtyRoots.Count; i++)
                {
                    var root = s_dirtyRoots[i];
                    if (root.SceneObject.IsAlive && root.SceneObject.ActiveInHierarchy) Rebuild(root);
                }
            }
            finally
            {
                s_dirtyRoots.Clear();
                s_rebuilding = false;
            }
            for (int i = 0; i < s_controllers.Count; i++) s_controllers[i].laidOutSize = s_controllers[i].RectTransform.Rect.Size;
        }
        s_checkedEpoch = RectTransform.GeometryEpoch;
    }

    static void Rebuild(RectTransform root)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            s_pass++;
            ApplyAxis(root, axis);
        }
    }

    static void ApplyAxis(RectTransform rect, int axis)
    {
        var comps = rect.SceneObject.Components;
        // A fitter sizes its own rect before a group on the same object places children inside it.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter { Enabled: true, IsAlive: true } fitter) fitter.ApplyAxis(axis);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { Enabled: true, IsAlive: true } group) group.ApplyAxis(axis);
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child && IsLive(child)) ApplyAxis(child, axis);
    }

    // The outermost element whose size can matter: the element itself when it controls a layout, and every
    // layout group above it for as long as they nest.
    static RectTransform? FindRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect) ? rect : null;
        for (var p = rect.Parent as RectTransform; p is not null && GroupOf(p) is not null; p = p.Parent as RectTransform) root = p;
        return root;
    }

    static bool HasController(RectTransform rect)
    {
        var comps = rect.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutController { Enabled: true, IsAlive: true }) return true;
        return false;
    }

    internal static LayoutGroup? GroupOf(RectTransform rect)
    {
        var comps = rect.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { Enabled: true, IsAlive: true } group) return group;
        return null;
    }

    internal static bool IsLive(RectTransform rect) => rect.SceneObject.ActiveSelf && rect.SceneObject.IsAlive;

    // ---- sizes -------------------------------------------------------------------------

    public static float GetMinSize(RectTransform rect, Axis axis) => Query(rect, (int)axis).X;
    public static float GetPreferredSize(RectTransform rect, Axis axis) => Query(rect, (int)axis).Y;
    public static float GetFlexibleSize(RectTransform rect, Axis axis) => Query(rect, (int)axis).Z;

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, Axis.Horizontal);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, Axis.Vertical);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, Axis.Horizontal);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, Axis.Vertical);

    static Vector3 Query(RectTransform rect, int axis)
    {
        if (!s_rebuilding) s_pass++;
        GetSizes(rect, axis, out float min, out float preferred, out float flexible);
        return new Vector3(min, preferred, flexible);
    }

    /// <summary>The minimum, preferred and flexible size of an element along an axis: its layout group's totals,
    /// else the natural size of its graphic, overridden by its layout element.</summary>
    internal static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        min = preferred = flexible = 0f;
        var comps = rect.SceneObject.Components;
        LayoutElement? element = null;
        ILayoutSizeSource? source = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            if (c is LayoutElement e) element ??= e;
            else if (c is LayoutGroup) source = (ILayoutSizeSource)c;
            else if (c is ILayoutSizeSource s) source ??= s;
        }
        source?.GetLayoutSize(axis, out min, out preferred, out flexible);
        preferred = MathF.Max(preferred, min);
        if (element is null) return;

        float? elementMin = element.Min(axis);
        float? elementPreferred = element.Preferred(axis);
        if (elementMin is { } m) min = m;
        if (elementPreferred is { } p)
        {
            preferred = p;
            // A preferred size alone below the natural minimum lowers the minimum with it (spacers).
            if (elementMin is null) min = MathF.Min(min, p);
        }
        preferred = MathF.Max(preferred, min);
        if (element.Flexible(axis) is { } f) flexible = f;
    }
}
