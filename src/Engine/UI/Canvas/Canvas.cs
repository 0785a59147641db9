using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

public enum CanvasMode
{
    /// <summary>Drawn over everything; world space is screen pixels.</summary>
    Overlay,

    /// <summary>A screen-filling plane at <see cref="Canvas.PlaneDistance"/> in front of the camera.</summary>
    Camera,

    /// <summary>A rect placed in the world like any object; the camera only routes pointers.</summary>
    World,
}

/// <summary>The root of a UI tree: what it covers, how its units map to pixels, and where it sorts among other
/// canvases. A canvas nested in another draws inside its parent's order unless it overrides the sorting.</summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> s_enabled = new();
    static int s_nextSequence;

    internal int sequence;

    public CanvasMode Mode { get; set; }

    /// <summary>The camera of a camera-space or world-space canvas; an overlay canvas ignores it.</summary>
    public Camera? Camera { get; set; }

    /// <summary>How far in front of its camera a camera-space canvas lies, in world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Higher orders draw later (on top) and receive pointers first.</summary>
    public int SortOrder { get; set; }

    /// <summary>A nested canvas with this set sorts by its own order instead of drawing inside its parent.</summary>
    public bool OverrideSorting { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    public bool IsRoot => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c is not null; c = c.ParentCanvas) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit: the root's scaler, 1 without one or for world canvases.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root.Mode == CanvasMode.World) return 1f;
            return root.GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFor(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>The camera that maps screen points into this canvas; none for overlay canvases (and for
    /// camera-space canvases without a live camera, which then behave as overlays).</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            if (root.Mode == CanvasMode.Overlay) return null;
            return root.Camera.Alive() ? root.Camera : null;
        }
    }

    /// <summary>True while a pointer raycaster on this canvas's object is enabled.</summary>
    public bool ReceivesPointers => GetComponent<CanvasRaycaster>() is { Enabled: true };

    internal static List<Canvas> EnabledCanvases => s_enabled;

    internal static void ResetRegistry()
    {
        s_enabled.Clear();
        s_nextSequence = 0;
    }

    protected internal override void WhenCreated()
    {
        if (Transform is not global::Engine.UI.RectTransform)
            Logger.Error($"Canvas on '{Name}' needs a UI object (SceneObject.CreateUI); it is ignored.");
    }

    protected internal override void WhenEnabled()
    {
        if (Transform is not global::Engine.UI.RectTransform) return;
        sequence = s_nextSequence++;
        s_enabled.Add(this);
        UpdateRootGeometry();
    }

    protected internal override void WhenDisabled() => s_enabled.Remove(this);

    /// <summary>Sizes and places a root overlay or camera-space canvas to cover the screen.</summary>
    internal void UpdateRootGeometry()
    {
        if (Mode == CanvasMode.World || !IsRoot) return;
        var rt = RectTransform;
        float scale = ScaleFactor;
        var screen = new Vector2(Screen.Width, Screen.Height);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = screen / scale;

        var center = new Vector3(screen * 0.5f, 0f);
        var rotation = Quaternion.Identity;
        float worldPerPixel = 1f;
        if (EventCamera is { } cam && UIGeometry.CameraPlaneFrame(cam, PlaneDistance, out var planeCenter, out var planeRotation, out var perPixel))
        {
            center = planeCenter;
            rotation = planeRotation;
            worldPerPixel = perPixel;
        }
        // Set only on a change, so a still camera leaves the canvas's geometry (and every cache of it) alone; the
        // tolerances stay far below a pixel: the dot of two rotations cannot tell turns under a tenth of a degree.
        if (Vector3.DistanceSquared(rt.Position, center) > 1e-8f) rt.Position = center;
        if (!SameRotation(rt.Rotation, rotation)) rt.Rotation = rotation;
        float worldScale = worldPerPixel * scale;
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(worldScale / parentScale.X, worldScale / parentScale.Y, worldScale / parentScale.Z);
        if (Vector3.DistanceSquared(rt.LocalScale, local) > 1e-12f * local.LengthSquared()) rt.LocalScale = local;
    }

    static bool SameRotation(Quaternion a, Quaternion b)
    {
        var difference = Quaternion.Dot(a, b) < 0f ? a + b : a - b;
        return difference.LengthSquared() < 1e-12f;
    }
}
