/*
 * Drives the fill bar, clickable elements, narrow-screen scalers and picture toggles frame by
 * frame on a headless host, and checks what they leave on images, rects and renderers. xUnit makes
 * a new instance for each test case, so a case has a host and canvas of its own, and Dispose takes
 * the host down. Tests build widgets through UIScene or the local builders, fill internal fields
 * by hand, then let time pass with Step or with a touch, which also runs one frame. What a widget
 * needs when it wakes is set while its object is still inactive.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common.UI;
using Xunit;

namespace Roadforge.Tests.Common.UI;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Twenty frames make one second, so a one-second change is half done after 10 steps and over
    /// after 20.
    /// </summary>
    const float FRAME = 0.05f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });
    /// <summary>
    /// Field initializers run in the order they are written, so the host is up before the canvas is
    /// created. Keep this field below the host.
    /// </summary>
    readonly Canvas _canvas = UIScene.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A new object on each call, so Assert.Same can tell one picture from another.
    /// </summary>
    static Sprite NewSprite() => new(new Texture(2, 2));

    // ---- bar -------------------------------------------------------------------------------

    BarUI NewBar(float fill = 0f)
    {
        var image = UIScene.Image("Fill", _canvas.Transform, new Vector2(100, 100), new Vector2(200, 20));
        image.Type = ImageType.Filled;
        var bar = image.SceneObject.AddComponent<BarUI>();
        bar._fillImage = image;
        // With linear easing the expected fills are plain shares of the time: 0 to 0.5 over a
        // second stands at 0.25 after half of it.
        bar.ChangeEase = Ease.Linear;
        bar.Init(fill);
        return bar;
    }

    /// <summary>
    /// A time of zero or less skips the tween. No frame is stepped here, so the fill must have left
    /// 0.6 by the time ChangeFill returns: 1.4 lands on 1 and -0.2 on 0.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0f, 1f)]
    [InlineData(-0.2f, 0f, 0f)]
    [InlineData(0.3f, -1f, 0.3f)]
    public void A_change_without_time_sets_the_clamped_fill_at_once_and_returns_no_tween(float amount, float time, float expected)
    {
        var bar = NewBar(0.6f);
        var tween = bar.ChangeFill(amount, time);
        Assert.False(tween.IsActive);
        Assert.Equal(expected, bar._fillImage!.FillAmount);
        Assert.Equal(expected, bar.TargetFillAmount);
    }

    [Fact]
    public void Init_sets_the_fill_as_given()
    {
        var bar = NewBar();
        // Init keeps 1.5 as it is, while ChangeFill limits its amount to the range 0 to 1.
        bar.Init(1.5f);
        Assert.Equal(1.5f, bar._fillImage!.FillAmount);
    }

    /// <summary>
    /// The one-second change lasts 1 / scale seconds of frame time: 10 frames at scale 2, 40 at
    /// scale 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 20)]
    [InlineData(2f, 10)]
    [InlineData(0.5f, 40)]
    public void A_timed_change_follows_the_time_scale(float timeScale, int framesToEnd)
    {
        var bar = NewBar();
        Engine.Time.Scale = timeScale;
        var tween = bar.ChangeFill(0.5f, 1f);
        _host.Step(framesToEnd / 2);
        // The middle is compared to three decimals because it is a sum of rounded frame times; the
        // end below must be exactly the target.
        Assert.Equal(0.25f, bar._fillImage!.FillAmount, 3);
        _host.Step(framesToEnd / 2);
        Assert.False(tween.IsActive);
        Assert.Equal(0.5f, bar._fillImage.FillAmount);
    }

    [Fact]
    public void A_timed_change_holds_while_time_is_frozen()
    {
        var bar = NewBar();
        Engine.Time.Scale = 0f;
        bar.ChangeFill(1f, 0.5f);
        // Forty frames are two seconds, four times the length of the change, so an unscaled tween
        // would have finished.
        _host.Step(40);
        Assert.Equal(0f, bar._fillImage!.FillAmount);
    }

    [Fact]
    public void A_new_change_stops_the_running_one_where_it_was_and_tweens_from_there()
    {
        var bar = NewBar();
        var first = bar.ChangeFill(1f, 1f);
        _host.Step(10);
        Assert.Equal(0.5f, bar._fillImage!.FillAmount, 3);

        bar.ChangeFill(0f, 1f);
        Assert.False(first.IsActive);
        Assert.Equal(0.5f, bar._fillImage.FillAmount, 3);
        _host.Step(10);
        // Half of the way from 0.5 to 0. Had the second change started at the first one's target
        // of 1, this would read 0.5.
        Assert.Equal(0.25f, bar._fillImage.FillAmount, 3);
    }

    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.8f)]
    public void Stopping_a_change_leaves_the_fill_where_it_is_or_at_the_target_and_makes_that_the_target(bool reachTarget, float expected)
    {
        var bar = NewBar();
        bar.ChangeFill(0.8f, 1f);
        // Half of the second has passed, so the fill stands at 0.4 on its way to 0.8.
        _host.Step(10);
        bar.StopFillChange(reachTarget);
        // A full second more, enough for a tween still running to give itself away by moving the
        // fill.
        _host.Step(20);
        Assert.Equal(expected, bar._fillImage!.FillAmount, 3);
        Assert.Equal(expected, bar.TargetFillAmount, 3);
    }

    [Fact]
    public void Destroying_the_bar_stops_its_change_where_it_is()
    {
        var bar = NewBar();
        bar.ChangeFill(1f, 1f);
        _host.Step(4);
        // About 0.2 after four frames. The exact comparison below shows that not even one more
        // tween step ran after the destroy; a live tween would have reached 1.
        float shown = bar._fillImage!.FillAmount;
        bar.Destroy();
        _host.Step(20);
        Assert.Equal(shown, bar._fillImage.FillAmount);
    }

    // ---- clickable elements ----------------------------------------------------------------

    static readonly Vector2 At = new(100, 100);

    (ClickableUIElement element, List<string> events) NewClickable<T>() where T : ClickableUIElement, new()
    {
        var obj = UIScene.Image("Clickable", _canvas.Transform, At, new Vector2(80, 80)).SceneObject;
        // Kept inactive while it is built, so that the element wakes only when the test activates
        // it, after the listeners and any colours are set.
        obj.SetActive(false);
        var element = obj.AddComponent<T>();
        var events = new List<string>();
        // Both listeners write to one list, so the tests check the order of the events as well as
        // their number.
        element.onPointerDown.Add(() => events.Add("down"));
        element.onPointerUp.Add(() => events.Add("up"));
        return (element, events);
    }

    [Fact]
    public void A_clickable_raises_press_and_release_and_ignores_both_while_locked()
    {
        var (element, events) = NewClickable<ClickableUIElement>();
        element.SceneObject.SetActive(true);
        _host.Touch(At, TouchPhase.Began);
        _host.Touch(At, TouchPhase.Ended);
        element.Lock = true;
        _host.Touch(At, TouchPhase.Began);
        _host.Touch(At, TouchPhase.Ended);
        // The locked press and release added nothing, so only the first pair is listed.
        Assert.Equal(new[] { "down", "up" }, events);
    }

    [Fact]
    public void Unlocking_a_pressed_element_releases_it_once_and_locking_does_not()
    {
        var (element, events) = NewClickable<ClickableUIElement>();
        element.SceneObject.SetActive(true);
        _host.Touch(At, TouchPhase.Began);
        // Setting Lock to false releases a pressed element even if it was not locked before. The
        // second assignment finds nothing pressed and raises nothing.
        element.Lock = false;
        element.Lock = false;
        Assert.Equal(new[] { "down", "up" }, events);

        // The finger has not been lifted since the first press, yet a new Began presses the
        // element again. Locking it then adds no "up".
        _host.Touch(At, TouchPhase.Began);
        element.Lock = true;
        Assert.Equal(new[] { "down", "up", "down" }, events);
    }

    [Fact]
    public void A_coloured_clickable_tints_its_graphics_when_pressed_released_and_locked()
    {
        var (clickable, _) = NewClickable<ColoredClickableUIElement>();
        var element = (ColoredClickableUIElement)clickable;
        var graphic = element.GetComponent<Image>()!;
        graphic.Color = Color.Yellow;
        element._targetGraphics = [graphic];
        element._pressedColor = Color.Red;
        element._lockedColor = Color.Gray;
        element.SceneObject.SetActive(true);
        // The white defaults paint nothing.
        Assert.Equal(Color.Yellow, graphic.Color);

        _host.Touch(At, TouchPhase.Began);
        Assert.Equal(Color.Red, graphic.Color);
        _host.Touch(At, TouchPhase.Ended);
        // The release paints white and does not bring back the yellow from before the press.
        // Unlocking does the same.
        Assert.Equal(Color.White, graphic.Color);
        element.Lock = true;
        Assert.Equal(Color.Gray, graphic.Color);
        element.Lock = false;
        Assert.Equal(Color.White, graphic.Color);
    }

    // ---- narrow-screen scaling -------------------------------------------------------------

    [Theory]
    [InlineData(1080, 2400, 1f, 0.8f)]
    [InlineData(1080, 2400, 0.5f, 0.9f)]
    [InlineData(1080, 2400, 3f, 0.8f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1440, 2560, 1f, 1f)]
    [InlineData(1080, 1600, 1f, 1f)]
    public void Narrow_screens_shrink_by_the_width_ratio_times_the_factor(int width, int height, float factor, float expected)
    {
        // 1080 by 2400 has an aspect of 0.45, and 0.45 / 0.5625 = 0.8. The factor blends from no
        // change towards that ratio: 0 gives 1, 0.5 gives 0.9, and 3 counts as 1. Screens at the
        // reference aspect (1440 by 2560) or wider (1080 by 1600) keep their scale.
        Screen.Set(width, height);
        var rect = UIScene.Rect("Window", _canvas.Transform, At, new Vector2(10, 10));
        rect.LocalScale = new Vector3(2f);
        var scaler = new ScaleRectByScreenWidth_Composed { _scaleFactor = factor };
        Assert.Equal(1080f / 1920f, scaler.RefAspect);

        scaler.ChangeScale(rect);
        Assert.Equal(2f * expected, rect.LocalScale.X, 4);
        // ChangeScale multiplies the scale it finds, so a second call shrinks again: 2 * 0.8 * 0.8
        // = 1.28. Call it once for each authored scale.
        scaler.ChangeScale(rect);
        Assert.Equal(2f * expected * expected, rect.LocalScale.Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_component_scaler_shrinks_from_the_authored_scales_once_or_every_frame(bool alwaysUpdate)
    {
        Screen.Set(1080, 2400);
        var rect = UIScene.Rect("Panel", _canvas.Transform, At, new Vector2(10, 10));
        rect.LocalScale = new Vector3(2f);
        var scaler = new SceneObject("Scaler").AddComponent<ScaleRectByScreenWidth_Generic>();
        scaler._targetRects = [rect];
        scaler._alwaysUpdate = alwaysUpdate;
        _host.Step();
        Assert.Equal(1.6f, rect.LocalScale.X, 4);
        // Without _alwaysUpdate the scaler disables itself once it has scaled its rects.
        Assert.Equal(alwaysUpdate, scaler.Enabled);

        // Half the reference aspect: k = 0.5. Each frame scales the recorded scale, never the one it set before.
        Screen.Set(1080, 3840);
        _host.Step(2);
        // The live scaler gives 2 * 0.5 = 1; scaling its own result would give 0.8 and then 0.4.
        // The disabled one keeps the 1.6 of the earlier screen.
        Assert.Equal(alwaysUpdate ? 1f : 1.6f, rect.LocalScale.X, 4);
    }

    // ---- toggles ---------------------------------------------------------------------------

    [Fact]
    public void An_image_toggle_swaps_pictures_hides_an_empty_one_and_reports_real_changes_after_the_visuals()
    {
        var on = NewSprite();
        var image = UIScene.Image("Toggle", _canvas.Transform, At, new Vector2(80, 80));
        image.SceneObject.SetActive(false);
        image.SceneObject.AddComponent<Button>();
        var toggle = image.SceneObject.AddComponent<ImageToggle>();
        toggle._onSprite = on;
        var events = new List<string>();
        // The listener notes whether the image is enabled at the moment of the event, which proves
        // that the visuals change before the report.
        toggle.OnStateChanged.Add(v => events.Add($"{v} {image.Enabled}"));
        image.SceneObject.SetActive(true);
        // Nobody assigned _image: the toggle took the image from its own object on waking. It
        // starts on, and showing that first state raises no event.
        Assert.Same(image, toggle._image);
        Assert.NotNull(toggle.Button);
        Assert.Same(on, image.Sprite);
        Assert.Empty(events);

        toggle.IsOn = false;
        Assert.Null(image.Sprite);
        // Setting the state it already has is silent, so the list below holds two events for three
        // calls.
        toggle.IsOn = false;
        toggle.Toggle();
        Assert.Same(on, image.Sprite);
        Assert.Equal(new[] { "False False", "True True" }, events);
    }

    [Fact]
    public void Clicking_an_image_toggles_button_toggles_it()
    {
        var image = UIScene.Image("Toggle", _canvas.Transform, At, new Vector2(80, 80));
        image.SceneObject.SetActive(false);
        image.SceneObject.AddComponent<Button>();
        var toggle = image.SceneObject.AddComponent<ImageToggle>();
        toggle.Set(NewSprite(), NewSprite());
        image.SceneObject.SetActive(true);
        _host.Touch(At, TouchPhase.Began);
        _host.Touch(At, TouchPhase.Ended);
        // The toggle starts on, so one click turns it off.
        Assert.False(toggle.IsOn);
        toggle.RaycastTarget = false;
        Assert.False(image.RaycastTarget);
    }

    [Fact]
    public void A_sprite_toggle_hides_its_renderer_without_a_picture()
    {
        var obj = new SceneObject("Sprite");
        obj.SetActive(false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        var toggle = obj.AddComponent<SpriteToggle>();
        toggle._spriteRenderer = renderer;
        toggle._offSprite = NewSprite();
        obj.SetActive(true);
        // The toggle starts on and has no on picture, so it hides the renderer as soon as it
        // wakes.
        Assert.False(renderer.Enabled);
        toggle.IsOn = false;
        Assert.True(renderer.Enabled);
        Assert.Same(toggle._offSprite, renderer.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_generic_toggle_takes_the_pictures_shown_at_init_as_its_on_pictures(bool blackAndWhite)
    {
        Sprite shownA = NewSprite(), shownB = NewSprite(), offA = NewSprite(), offB = NewSprite();
        var a = UIScene.Image("A", _canvas.Transform, At, new Vector2(10, 10));
        var b = UIScene.Image("B", _canvas.Transform, At, new Vector2(10, 10));
        a.Sprite = shownA;
        b.Sprite = shownB;
        ImageSpritesSwapToggleGeneric toggle = blackAndWhite ? new BlackAndWhiteToggleGeneric() : new ImageSpritesSwapToggleGeneric();
        toggle._targetImages = [a, b];
        toggle._targetImageOffSprite = [offA, offB];
        // These authored on pictures are decoys: Init replaces them with what the images show at
        // that moment, so the images must have their pictures before Init is called.
        toggle._targetImageOnSprite = [NewSprite(), NewSprite()];
        toggle.Init();
        Assert.Same(shownA, a.Sprite);

        toggle.IsOn = false;
        Assert.Equal((offA, offB), (a.Sprite, b.Sprite));
        toggle.Toggle();
        Assert.True(toggle.IsOn);
        Assert.Equal((shownA, shownB), (a.Sprite, b.Sprite));
    }
}
