/*
 * Checks how rect transforms get their size and place from anchors, pivot, offsets and canvas
 * mode, and how screen points convert into their local space and back. The first tests compare
 * plain numbers within a 400 x 200 parent; the later ones change the screen, canvas or camera, run
 * Host.Step so the canvas takes up the change, and then read positions, mostly through UIGeometry.
 * Expected values are worked out by hand from a 1080 x 1920 reference area, at which one canvas
 * unit covers one pixel.
 */
using System.Numerics;
using Engine.UI;
using Xunit;
using Engine.Rendering;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : UIFixture
{
    RectTransform Parent()
    {
        // 400 x 200 centred on the canvas: its own rect is (-200, -100) to (200, 100).
        return Rect("Parent", Root, Vector2.Zero, new Vector2(400f, 200f));
    }

    /// <summary>
    /// Size is the anchor span in the parent plus the size delta, the rect starts at minus pivot
    /// times size, and the place is the point at the pivot's fraction between the anchors plus the
    /// anchored position. Fourth row: 400 - 100 gives a width of 300, a pivot x of 1 starts the
    /// rect at -300, and the parent's right edge 200 + 5 gives 205.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> AnchorCases => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta -> own rect, position in the parent
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100f, 50f), new Rect(-50f, -25f, 100f, 50f), Vector2.Zero },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20f, -10f), new Rect(-190f, -95f, 380f, 190f), Vector2.Zero },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(10f, -20f), new(50f, 30f), new Rect(0f, -30f, 50f, 30f), new(-190f, 80f) },
        { new(0f, 0.5f), new(1f, 0.5f), new(1f, 0f), new(5f, 0f), new(-100f, 40f), new Rect(-300f, 0f, 300f, 40f), new(205f, 0f) },
        { new(0.25f, 0f), new(0.75f, 0.5f), new(0.5f), Vector2.Zero, Vector2.Zero, new Rect(-100f, -50f, 200f, 100f), new(0f, -50f) },
        { new(1f, 0f), new(1f, 0f), new(0.5f), new(-30f, 40f), new(60f, 80f), new Rect(-30f, -40f, 60f, 80f), new(170f, -60f) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_size_give_the_rect_and_its_place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expectedRect, Vector2 expectedLocal)
    {
        var child = (RectTransform)SceneObject.CreateUI("Child", Parent()).Transform;
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = sizeDelta;

        Assert.Equal(expectedRect, child.Rect);
        Assert.Equal(expectedLocal, new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
    }

    [Fact]
    public void A_stretched_child_follows_its_parents_resize()
    {
        var parent = Parent();
        var child = (RectTransform)SceneObject.CreateUI("Child", parent).Transform;
        child.Stretch();
        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-30f, -40f);
        // The parent spans x -200 to 200 and y -100 to 100, so the offsets leave x -190 to 170 and
        // y -80 to 60.
        Assert.Equal(new Rect(-190f, -80f, 360f, 140f), Shifted(child));

        // The parent now spans x -300 to 300 and y -150 to 150. The offsets hold, so the child
        // grows by the same 200 x 100.
        parent.SizeDelta = new Vector2(600f, 300f);
        Assert.Equal(new Rect(-290f, -130f, 560f, 240f), Shifted(child));
        Assert.Equal(new Vector2(10f, 20f), child.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.OffsetMax);

        // The anchors stay 600 units apart, so a width of 100 has to come from the size delta (100
        // - 600 = -500); the horizontal offsets checked above no longer hold after this.
        child.SetSizeWithCurrentAnchors(Axis.Horizontal, 100f);
        Assert.Equal(100f, child.Rect.Width);
        Assert.Equal(0f, child.AnchorMin.X);
        Assert.Equal(1f, child.AnchorMax.X);

        // Rect is measured from the pivot; adding the local position moves it into the parent's
        // space, where its edges can be compared with the parent's.
        static Rect Shifted(RectTransform r) => new(r.Rect.X + r.LocalPosition.X, r.Rect.Y + r.LocalPosition.Y, r.Rect.Width, r.Rect.Height);
    }

    /// <summary>
    /// The expected scale is the smaller of width / 1080 and height / 1920: 720 x 1920 gives
    /// min(0.667, 1) = 2/3, and 2160 x 1920 gives min(2, 1) = 1, so spare width shows more canvas
    /// instead of enlarging it.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 2400, 1f)]
    [InlineData(720, 1920, 2f / 3f)]
    [InlineData(2160, 1920, 1f)]
    public void The_scaler_keeps_the_reference_area_in_view(int width, int height, float expectedScale)
    {
        Screen.Set(width, height);
        Host.Step();

        Assert.Equal(expectedScale, Canvas.ScaleFactor, 4);
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corner 0 is the lower left and corner 2 the upper right. They have to match the screen's
        // corners in pixels even where its shape differs from the reference.
        Root.GetWorldCorners(corners);
        AssertNear(Vector2.Zero, corners[0]);
        AssertNear(new Vector2(width, height), corners[2]);
    }

    [Fact]
    public void Screen_points_map_into_rotated_and_scaled_rects_and_back()
    {
        Screen.Set(540, 960);
        Host.Step();
        var rect = Rect("Rotated", Root, new Vector2(100f, 200f), new Vector2(200f, 100f));
        rect.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        rect.LocalScale = new Vector3(2f, 1f, 1f);

        // Canvas scale 0.5: the pivot sits 50 and 100 pixels from the screen centre (270, 480).
        AssertNear(new Vector2(320f, 580f), rect.Position);
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corner 0 is local (-100, -50): the scale makes it (-200, -50), the quarter turn (50,
        // -200), and the canvas scale of 0.5 an offset of (25, -100) pixels.
        rect.GetWorldCorners(corners);
        // The local x axis (scaled by 2) points up on screen, the local y axis left.
        AssertNear(new Vector2(320f + 25f, 580f - 100f), corners[0]);
        AssertNear(new Vector2(320f - 25f, 580f + 100f), corners[2]);

        // The same steps undone: the pixel offset (-10, 50) becomes (-20, 100) canvas units, (100,
        // 20) after turning back and (50, 20) after halving x. No camera is passed because an
        // overlay canvas is already in pixels.
        Assert.True(UIGeometry.ScreenPointToLocal(rect, new Vector2(320f - 10f, 580f + 50f), null, out var local));
        AssertNear(new Vector2(50f, 20f), local);
        AssertNear(new Vector2(320f, 580f), UIGeometry.GetScreenCenter(rect));
        // (340, 650) is local (70, -40), inside the half size of 100 x 50.
        Assert.True(UIGeometry.ContainsScreenPoint(rect, new Vector2(340f, 650f), null));
        // (360, 580) is local (0, -80), 30 units past the lower edge, so the next check passes
        // only because the padding of 40 reaches it.
        Assert.False(UIGeometry.ContainsScreenPoint(rect, new Vector2(360f, 580f), null));
        Assert.True(UIGeometry.ContainsScreenPoint(rect, new Vector2(360f, 580f), null, new Vector4(0f, 40f, 0f, 0f)));
    }

    [Fact]
    public void Camera_canvases_sit_in_front_of_their_camera_and_map_screen_points()
    {
        var camera = OrthographicCamera();
        var canvas = CreateCanvas("CameraCanvas");
        canvas.Mode = CanvasMode.Camera;
        canvas.Camera = camera;
        canvas.PlaneDistance = 4f;
        Host.Step();

        var root = canvas.RectTransform;
        // The camera stands at z = -10 and the canvas plane lies 4 in front of it.
        AssertNear(new Vector3(0f, 0f, -6f), root.Position);
        // 1920 canvas units span the camera's 10 world units of height.
        Assert.Equal(10f / 1920f, root.LossyScale.X, 6);

        var button = Rect("Corner", root, Vector2.Zero, new Vector2(100f, 100f));
        // With both anchors in the lower left corner the anchored position counts from there, so
        // the button covers pixels 0 to 100 on both axes.
        button.AnchorMin = button.AnchorMax = Vector2.Zero;
        button.AnchoredPosition = new Vector2(50f, 50f);
        AssertNear(new Vector2(50f, 50f), UIGeometry.GetScreenCenter(button));
        Assert.True(UIGeometry.ScreenPointToLocal(button, new Vector2(60f, 30f), camera, out var local));
        AssertNear(new Vector2(10f, -20f), local);
        // The image gives the raycast something to hit; x = 95 lies within the button's right edge
        // at 100, and 105 just beyond it.
        button.SceneObject.AddComponent<Image>();
        Assert.Equal(button.SceneObject, UIEventSystem.Raycast(new Vector2(95f, 95f))?.SceneObject);
        Assert.Null(UIEventSystem.Raycast(new Vector2(105f, 95f)));
    }

    /// <summary>
    /// The last row stands far from the origin, where floats are coarser and rounding in the
    /// matrices shows more.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> CameraPlaneCases => new()
    {
        // orthographic, camera position, camera angles
        { true, new(0f, 0f, -10f), Vector3.Zero },
        { false, new(1f, 2f, -10f), new(20f, 30f, 0f) },
        { false, new(120f, 15f, 260f), new(20f, 30f, 0f) },
    };

    [Theory]
    [MemberData(nameof(CameraPlaneCases))]
    public void A_camera_canvas_fills_the_screen_wherever_its_camera_is_and_follows_its_smallest_turns(bool orthographic, Vector3 position, Vector3 angles)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = position;
        camera.Transform.LocalEulerAngles = angles;
        var canvas = CreateCanvas("CameraCanvas");
        canvas.Mode = CanvasMode.Camera;
        canvas.Camera = camera;
        canvas.PlaneDistance = 7f;
        var lowerLeft = Rect("LowerLeft", canvas.Transform, new Vector2(50f, 50f), new Vector2(100f, 100f));
        // Anchored to opposite corners, the 100-unit squares have their centres 50 in from the
        // edges: (50, 50) and (1080 - 50, 1920 - 50) = (1030, 1870).
        lowerLeft.SetAnchors(Vector2.Zero);
        var upperRight = Rect("UpperRight", canvas.Transform, new Vector2(-50f, -50f), new Vector2(100f, 100f));
        upperRight.SetAnchors(Vector2.One);

        Host.Step();
        AssertNear(new Vector2(50f, 50f), UIGeometry.GetScreenCenter(lowerLeft));
        AssertNear(new Vector2(1030f, 1870f), UIGeometry.GetScreenCenter(upperRight));
        Assert.True(UIGeometry.ScreenPointToLocal(upperRight, new Vector2(1040f, 1850f), camera, out var local));
        AssertNear(new Vector2(10f, -20f), local);

        // A tenth of a degree of roll shows as well over a pixel in the corners.
        camera.Transform.LocalEulerAngles = angles + new Vector3(0f, 0f, 0.1f);
        // Both centres lie about 1034 pixels from the middle of the screen, so a canvas left at
        // the old angle would be off by some 1.8 pixels, far above the tolerance of 0.05.
        Host.Step();
        AssertNear(new Vector2(50f, 50f), UIGeometry.GetScreenCenter(lowerLeft));
        AssertNear(new Vector2(1030f, 1870f), UIGeometry.GetScreenCenter(upperRight));
    }

    [Fact]
    public void World_canvases_keep_their_own_place_and_convert_through_the_camera()
    {
        var camera = OrthographicCamera();
        var canvas = CreateCanvas("WorldCanvas");
        canvas.Mode = CanvasMode.World;
        canvas.Camera = camera;
        var root = canvas.RectTransform;
        // In world mode the size, position and scale set here have to survive the step, although
        // the canvas also carries a scaler.
        root.SizeDelta = new Vector2(200f, 100f);
        root.Position = new Vector3(1f, 2f, 0f);
        root.LocalScale = new Vector3(0.01f);
        Host.Step();

        AssertNear(new Vector3(1f, 2f, 0f), root.Position);
        Assert.Equal(new Vector2(200f, 100f), root.Rect.Size);
        // (1, 2) in the world is 1 / (10 / 1920) pixels right of and 2 / that above the screen centre.
        var center = UIGeometry.GetScreenCenter(root);
        AssertNear(new Vector2(540f + 192f, 960f + 384f), center);
        // At 192 pixels per world unit, 19.2 pixels are 0.1 world units, which is 10 local units
        // at a scale of 0.01.
        Assert.True(UIGeometry.ScreenPointToLocal(root, center + new Vector2(19.2f, 0f), camera, out var local));
        AssertNear(new Vector2(10f, 0f), local);
    }

    // Ten world units of view height, looking along +z from z = -10.
    static Camera OrthographicCamera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    /// <summary>
    /// Compares x and y and leaves z out, for overlay corners and positions that are already in
    /// pixels.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector3 actual) => AssertNear(expected, new Vector2(actual.X, actual.Y));

    /// <summary>
    /// Tighter than the pixel version because these are world units, and one pixel is only about
    /// 0.005 of them (10 / 1920).
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Allows a twentieth of a pixel, or of a local unit, for rounding on the way through the
    /// canvas and camera matrices.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
