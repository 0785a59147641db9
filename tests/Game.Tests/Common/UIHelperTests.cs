/*
 * Checks the anchor helpers, the moving of a rect between parents, sprite fitting and the
 * touch-over-UI queries on real canvases under a headless host. Each test makes its own canvas and
 * rects with the two local builders, calls a helper, and reads the result from the RectTransform,
 * from screen positions or from PlayerInput. Only the touch test steps frames; the others read
 * their results straight after the call.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class UIHelperTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    static Canvas CreateCanvas()
    {
        var obj = SceneObject.CreateUI("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasRaycaster>();
        return canvas;
    }

    /// <summary>
    /// No anchors are set here, unlike in UIScene.Rect, so a position counts from the parent's
    /// centre. The touch test relies on that to find its images in the middle of the screen.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    // ---- anchor snapping --------------------------------------------------------------------

    [Theory]
    [InlineData(RectSnapTypes.BottomLeftCorner, 0f, 0f)]
    [InlineData(RectSnapTypes.BottomRightCorner, 1f, 0f)]
    [InlineData(RectSnapTypes.TopLeftCorner, 0f, 1f)]
    [InlineData(RectSnapTypes.TopRightCorner, 1f, 1f)]
    [InlineData(RectSnapTypes.CenterOfLeftEdge, 0f, 0.5f)]
    [InlineData(RectSnapTypes.CenterOfTopEdge, 0.5f, 1f)]
    [InlineData(RectSnapTypes.CenterOfBottomEdge, 0.5f, 0f)]
    [InlineData(RectSnapTypes.CenterOfRightEdge, 1f, 0.5f)]
    [InlineData(RectSnapTypes.Center, 0.5f, 0.5f)]
    public void A_snap_sets_both_anchors_and_reads_back_as_itself(RectSnapTypes snap, float x, float y)
    {
        var rect = Rect("r", CreateCanvas().Transform, Vector2.Zero, new Vector2(10, 10));
        // Both anchors go to the same point, so the rect does not stretch with its parent.
        rect.SetAnchorSnap(snap);
        Assert.Equal(new Vector2(x, y), rect.AnchorMin);
        Assert.Equal(new Vector2(x, y), rect.AnchorMax);
        Assert.Equal(snap, rect.GetSnapType());
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, RectSnapTypes.CenterOfBottomEdge)]
    [InlineData(0f, 1f, 1f, 1f, RectSnapTypes.CenterOfTopEdge)]
    [InlineData(0f, 0f, 0f, 1f, RectSnapTypes.CenterOfLeftEdge)]
    [InlineData(1f, 0f, 1f, 1f, RectSnapTypes.CenterOfRightEdge)]
    [InlineData(0f, 0f, 1f, 1f, RectSnapTypes.None)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.2f, RectSnapTypes.None)]
    public void Stretched_edges_read_as_their_edge_and_anything_else_as_none(float minX, float minY, float maxX, float maxY, RectSnapTypes expected)
    {
        // GetSnapType works from the anchors alone. A rect stretched along the bottom, (0, 0) to
        // (1, 0), reads the same as one pinned at (0.5, 0), so feeding the result back to
        // SetAnchorSnap would lose the stretch. A full stretch or a point such as (0.2, 0.2) has
        // no snap type.
        var rect = Rect("r", CreateCanvas().Transform, Vector2.Zero, new Vector2(10, 10));
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        Assert.Equal(expected, rect.GetSnapType());
    }

    [Theory]
    [InlineData(RectSnapTypes.None)]
    [InlineData((RectSnapTypes)42)]
    public void None_and_unknown_snaps_anchor_at_the_centre(RectSnapTypes snap)
    {
        var rect = Rect("r", CreateCanvas().Transform, Vector2.Zero, new Vector2(10, 10));
        // The cast value 42 is not a known snap and takes the same path as None. Neither reads
        // back as itself: the rect now reports Center.
        rect.SetAnchorSnap(snap);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMin);
        Assert.Equal(RectSnapTypes.Center, rect.GetSnapType());
    }

    [Fact]
    public void SwitchToRectTransform_puts_one_rect_over_another_across_parents()
    {
        var canvas = CreateCanvas();
        // The centre of this rect lies at (-300 + 50, 200 - 20) = (-250, 180) from the canvas
        // centre.
        var from = Rect("from", Rect("left", canvas.Transform, new Vector2(-300, 200), new Vector2(400, 400)), new Vector2(50, -20), new Vector2(10, 10));
        var holder = Rect("holder", canvas.Transform, new Vector2(250, -400), new Vector2(300, 300));
        var to = Rect("to", holder, Vector2.Zero, new Vector2(30, 30));
        // The anchor and pivot differ from those of the source, so a plain copy of the position
        // would miss. The holder's bottom-left corner is at (250 - 150, -400 - 150) = (100, -550),
        // which makes the expected result (-350, 730).
        to.SetAnchorSnap(RectSnapTypes.BottomLeftCorner);
        to.Pivot = new Vector2(0f, 1f);

        // The method only works out the position; the caller has to assign it. It depends on the
        // target's parent, anchors and pivot, so set those first.
        to.AnchoredPosition = RectTransformUtilities.SwitchToRectTransform(from, to);

        // Local zero is a rect's pivot: the centre of the source but the top-left corner of the
        // target. The pivots meet, not the centres.
        var fromCenter = UIGeometry.LocalToScreen(from, Vector2.Zero, null);
        var toPivot = UIGeometry.LocalToScreen(to, Vector2.Zero, null);
        Assert.Equal(fromCenter.X, toPivot.X, 3);
        Assert.Equal(fromCenter.Y, toPivot.Y, 3);
    }

    [Fact]
    public void One_coordinate_of_the_anchored_position_is_replaced()
    {
        var rect = Rect("r", CreateCanvas().Transform, new Vector2(3, 4), new Vector2(10, 10));
        rect.SetAnchoredPosX(7);
        rect.SetAnchoredPosY(-1);
        // The second call has to keep the 7 written by the first.
        Assert.Equal(new Vector2(7, -1), rect.AnchoredPosition);
    }

    // ---- sprites ----------------------------------------------------------------------------

    [Theory]
    [InlineData(200f, 100f, 1f, 100f, 50f)]   // wide: the width fills the box
    [InlineData(50f, 100f, 1f, 50f, 100f)]    // tall: the height fills it
    [InlineData(200f, 100f, 0.5f, 50f, 25f)]  // then scaled by the coefficient
    public void A_sprite_is_fitted_into_its_box_keeping_its_proportions(float width, float height, float coef, float expectedW, float expectedH)
    {
        var image = Rect("icon", CreateCanvas().Transform, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Image>();
        var sprite = new Sprite(new Texture((int)width, (int)height));
        // One scale serves both sides: the smaller of 100 / width and 100 / height, times the
        // coefficient. For 200 by 100 at 0.5 that is 0.5 * 0.5 = 0.25, hence 50 by 25. The rect's
        // own 10 by 10 plays no part.
        image.SetSprite(sprite, new Vector2(100, 100), coef, 30f);
        Assert.Same(sprite, image.Sprite);
        Assert.Equal(new Vector2(expectedW, expectedH), image.RectTransform.Rect.Size);
        // The angle of 30 is applied as -30 about Z, which reads back as 330.
        Assert.Equal(330f, image.Transform.EulerAngles.Z, 3);
    }

    // ---- touches over UI --------------------------------------------------------------------

    [Fact]
    public void A_touch_is_on_UI_only_over_a_raycast_target()
    {
        new SceneObject("input").AddComponent<InputUpdater>();
        void TouchAt(Vector2 p, TouchPhase phase)
        {
            // An injected touch takes effect in the next frame, so PlayerInput is asked only after
            // the step.
            _host.Host.InputInjector.Touch(0, p, phase);
            _host.Step();
        }

        // There is no canvas yet, so the middle of the screen is bare and the element is null.
        TouchAt(new Vector2(540, 960), TouchPhase.Began);
        Assert.False(PlayerInput.IsTouchOnUI);
        Assert.Null(PlayerInput.GetCurrentTouchUIElement());

        var canvas = CreateCanvas();
        var back = Rect("back", canvas.Transform, Vector2.Zero, new Vector2(400, 400)).SceneObject.AddComponent<Image>();
        // Added after the back image under the same parent, so it lies on top and wins where the
        // two overlap.
        var front = Rect("front", canvas.Transform, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        // The finger has been down since before the images existed; the answer follows what is
        // under it now, not what was there when it went down.
        TouchAt(new Vector2(540, 960), TouchPhase.Stationary);
        Assert.True(PlayerInput.IsTouchOnUI);
        Assert.Same(front, PlayerInput.GetCurrentTouchUIElement()?.Graphic);

        // 150 to the right is outside the front image, which reaches 50 from the centre, but
        // inside the back one, which reaches 200.
        TouchAt(new Vector2(540 + 150, 960), TouchPhase.Moved);
        Assert.Same(back, PlayerInput.GetCurrentTouchUIElement()?.Graphic);
        TouchAt(new Vector2(100, 100), TouchPhase.Ended);
        Assert.False(PlayerInput.IsTouchOnUI);
        Assert.False(PlayerInput.IsMultiTouchOnUI(1));
    }
}
