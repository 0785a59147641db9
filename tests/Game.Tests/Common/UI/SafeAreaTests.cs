/*
 * Checks how UI panels and cameras adapt to the screen: anchoring to the safe area, announcing its
 * changes, keeping a reference width in view, and giving a canvas its camera. Each test makes its
 * own headless host, with a chosen screen size where that matters, and disposes it at the end. The
 * host has to exist before any scene object is built. Panels and camera rigs are made through
 * templates whose builder sets the options, and the results are read from anchors, offsets or
 * camera values.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common.UI;
using Xunit;

namespace Roadforge.Tests.Common.UI;

public sealed class SafeAreaTests
{
    /// <summary>
    /// The safe area stops 90 pixels short of the top: 2400 - 2310 = 90, and 2310 / 2400 gives the
    /// upper anchor 0.9625 expected below.
    /// </summary>
    static readonly HeadlessOptions s_notchedPhone = new() { ScreenWidth = 1080, ScreenHeight = 2400, SafeArea = new Rect(0, 0, 1080, 2310) };

    static SafeArea Panel(bool conformX = true, bool conformY = true)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        return new Template("Panel", root =>
        {
            // The flags are set while the template is being built, so the panel has them before
            // its first fit.
            var panel = root.AddComponent<SafeArea>();
            panel._conformX = conformX;
            panel._conformY = conformY;
            ((RectTransform)root.Transform).Stretch();
        }, ui: true).Instantiate<SafeArea>(canvas.Transform);
    }

    static (Vector2 Min, Vector2 Max) Anchors(SafeArea panel) =>
        (((RectTransform)panel.Transform).AnchorMin, ((RectTransform)panel.Transform).AnchorMax);

    [Theory]
    [InlineData(true, true, 0f, 0f, 1f, 0.9625f)]
    [InlineData(true, false, 0f, 0f, 1f, 1f)]
    [InlineData(false, true, 0f, 0f, 1f, 0.9625f)]
    public void A_panel_is_anchored_to_the_safe_area_on_the_axes_it_conforms_to(bool conformX, bool conformY, float minX, float minY, float maxX, float maxY)
    {
        // This safe area spans the full width, so the X anchors are 0 and 1 whether or not the
        // panel conforms on X; only the Y flag changes the outcome.
        using var host = new GameTestHost(s_notchedPhone);
        var manager = SafeAreaManager.Instance;

        var panel = Panel(conformX, conformY);

        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), Anchors(panel));
        // The offsets are in pixels: Z holds the top inset, and the landscape case of the next
        // test shows X holding the left one.
        Assert.Equal(new Vector4(0f, 0f, 90f, 0f), manager.SafeAreaOffsets);
        Assert.Equal(90f, manager.GetSafeAreaSize(SafeAreaSides.Top));
        Assert.Equal(0f, manager.GetSafeAreaSize(SafeAreaSides.None));
        Assert.False(manager.IsSafeAreaEmpty());
    }

    [Fact]
    public void Changes_are_announced_once_each_and_refit_the_panels()
    {
        using var host = new GameTestHost(s_notchedPhone);
        var announced = new List<Vector4>();
        // The listener is attached inside the builder so that it is in place for the first
        // announcement, which would be missed if it were added after Instantiate.
        new Template("SafeAreaManager", root => root.AddComponent<SafeAreaManager>().OnSaveAreaUpdated.Add(announced.Add)).Instantiate();
        var panel = Panel();
        // Five frames with an unchanged screen must add nothing to the one announcement.
        host.Step(5);
        Assert.Equal(new[] { new Vector4(0f, 0f, 90f, 0f) }, announced);

        // Turned to landscape with the notch on the left.
        Screen.Set(2400, 1080, new Rect(90, 0, 2310, 1080));
        // The new screen values are noticed during a frame, so a step has to come between
        // Screen.Set and the checks.
        host.Step();

        Assert.Equal(new[] { new Vector4(0f, 0f, 90f, 0f), new Vector4(90f, 0f, 0f, 0f) }, announced);
        Assert.Equal(ScreenOrientation.Landscape, SafeAreaManager.Instance.ScreenOrientation);
        // The left inset becomes the lower X anchor: 90 / 2400 = 0.0375.
        Assert.Equal((new Vector2(0.0375f, 0f), Vector2.One), Anchors(panel));

        // With the panel gone the manager still has to announce. The area returns to its first
        // value, yet it counts as a change because it differs from the last one announced.
        panel.SceneObject.Destroy();
        Screen.Set(1080, 2400, new Rect(0, 0, 1080, 2310));
        host.Step();
        Assert.Equal(3, announced.Count);
    }

    [Theory]
    [InlineData(1080, 2400, 0f, 6.25f)]
    [InlineData(1080, 2400, 1f, 5f)]
    [InlineData(1440, 2560, 0f, 5f)] // the reference's own aspect
    [InlineData(1440, 1920, 0f, 5f)] // wider than the reference
    public void An_orthographic_camera_keeps_the_reference_width_on_narrower_screens(int width, int height, float widthOrHeight, float expectedSize)
    {
        using var host = new GameTestHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        // The reference aspect is 1440 / 2560 = 0.5625 and the unfitted size is 5. At 1080 x 2400
        // the aspect is 0.45, so keeping the width needs 5 * 0.5625 / 0.45 = 6.25; a WidthOrHeight
        // of 1 keeps the height and leaves 5.
        var camera = Rig(widthOrHeight, useOnWideScreens: false, orthographic: true);
        host.Step();
        Assert.Equal(expectedSize, camera.OrthographicSize, 4);
    }

    [Theory]
    [InlineData(1080, 2400, false, 71.635f)]
    [InlineData(1440, 1920, false, 60f)]
    [InlineData(1440, 1920, true, 46.826f)]
    public void A_perspective_camera_keeps_the_reference_horizontal_view(int width, int height, bool useOnWideScreens, float expectedFov)
    {
        using var host = new GameTestHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        // The vertical view starts at 60 degrees, and the tangent of its half is scaled by
        // reference aspect over screen aspect. For 0.45 that is 0.5774 * 0.5625 / 0.45 = 0.7217,
        // an angle of 35.82 degrees, doubled to 71.635. For 0.75 the view narrows to 46.826, but
        // only when wide screens are included.
        var camera = Rig(0f, useOnWideScreens, orthographic: false);
        host.Step();
        Assert.Equal(expectedFov, camera.FieldOfView, 2);
    }

    static Camera Rig(float widthOrHeight, bool useOnWideScreens, bool orthographic)
    {
        Camera camera = null!;
        new Template("Rig", root =>
        {
            var fit = root.AddComponent<CameraConstantWidth>();
            fit.WidthOrHeight = widthOrHeight;
            fit._useOnWideScreens = useOnWideScreens;
            // The camera sits on a child of the fitter's object, and the captured local hands it
            // to the test once the builder has run.
            camera = new SceneObject("Camera", root.Transform).AddComponent<Camera>();
            camera.Orthographic = orthographic;
        }).Instantiate();
        return camera;
    }

    [Fact]
    public void A_camera_canvas_without_a_camera_gets_the_main_one()
    {
        using var host = new GameTestHost();
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var other = new SceneObject("Other").AddComponent<Camera>();

        // Mode and camera are set before the setupper is added, because the checks follow without
        // a frame step and so see what it did on being added.
        Canvas CameraCanvas(Camera? camera)
        {
            var obj = SceneObject.CreateUI("Canvas");
            var canvas = obj.AddComponent<Canvas>();
            canvas.Mode = CanvasMode.Camera;
            canvas.Camera = camera;
            obj.AddComponent<CanvasCameraAutoSetupper>();
            return canvas;
        }

        var bare = CameraCanvas(null);
        var own = CameraCanvas(other);

        Assert.Same(main, bare.Camera);
        Assert.Equal(3.5f, bare.PlaneDistance);
        Assert.Same(other, own.Camera);
        // A canvas that already has a camera keeps its plane distance too; only the one filled in
        // gets 3.5.
        Assert.Equal(100f, own.PlaneDistance);
    }
}
