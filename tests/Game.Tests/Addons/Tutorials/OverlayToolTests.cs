/*
 * Checks the tools a tutorial step can show, such as masks, arrows, texts, the finger, the
 * invisible button and lifted or temporary objects, in a small test scene. A test registers
 * targets by id, fills invoke-data records and runs them as a step; a record then exposes the tool
 * it used, and the test inspects that. Raising PlayerInput.OnTouchBegan plays the tap that ends a
 * waiting step. Masks, arrows and texts are pooled by TutorialManager, so a tool freed by one step
 * may serve the next, and several tests rely on this.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Addons.Tutorials;

public sealed class OverlayToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so pools, references and the
    /// log start fresh every time.
    /// </summary>
    readonly TutorialTestScene _scene = new();
    TutorialManager Manager => _scene.Manager;

    public void Dispose() => _scene.Dispose();

    static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Comparing two opposite corners covers both position and size, within the half-unit tolerance
    /// of AssertNear.
    /// </summary>
    static void AssertSameRect(Rect expected, Rect actual)
    {
        AssertNear(expected.Min, actual.Min);
        AssertNear(expected.Max, actual.Max);
    }

    [Fact]
    public void A_zone_mask_cuts_its_hole_over_the_target_grown_by_the_size_offset_and_lets_pointers_through_there_only()
    {
        var target = _scene.AddButton("Buy", new Vector2(200f, -500f), new Vector2(300f, 160f));
        var data = new AttentionMaskInvokeData { ShowOnObjectId = "Buy", SizeDeltaOffset = new Vector2(40f, 20f) };
        _scene.Run(data);
        _scene.Host.Step(30);

        var mask = Assert.IsType<AttentionMask>(data.UsedAttentionMask);
        Assert.True(mask.IsBusy);
        Assert.True(mask.Background!.Enabled);
        var expected = TutorialTestScene.ScreenRect((RectTransform)target.Transform);
        // The offset is the total growth, split evenly between opposite sides: 40 wider means 20
        // on the left and 20 on the right, 20 taller means 10 above and 10 below. The origin
        // therefore moves back by half of it.
        expected = new Rect(expected.X - 20f, expected.Y - 10f, expected.Width + 40f, expected.Height + 20f);
        AssertSameRect(expected, TutorialTestScene.ScreenRect(mask.Zone));
        Assert.Equal(1f, mask.Alpha, 3);

        var center = TutorialTestScene.Center(target.SceneObject);
        Assert.True(mask.Cover!.HoleContains(center));
        // The hole reaches (160 + 20) / 2 = 90 from its centre vertically, so a point 200 away is
        // well outside it.
        Assert.False(mask.Cover.HoleContains(center + new Vector2(0f, 200f)));
        // Over the hole the pointer passes the cover (and lands on the blocker); beside it the cover takes it.
        Assert.NotSame(mask.Background.SceneObject, UIEventSystem.Raycast(center)?.SceneObject);
        Assert.Same(mask.Background.SceneObject, UIEventSystem.Raycast(center + new Vector2(0f, 200f))?.SceneObject);
    }

    [Fact]
    public void A_zone_follows_a_moving_target_when_asked_to()
    {
        var target = _scene.AddRect("Moving", new Vector2(0f, 0f), new Vector2(100f, 100f));
        var data = new AttentionMaskInvokeData { ShowOnObjectId = "Moving", FollowObjectPosition = true };
        _scene.Run(data);
        ((RectTransform)target.Transform).AnchoredPosition = new Vector2(150f, 250f);
        // The target was moved after the zone was placed; a single frame must be enough for the
        // zone to catch up.
        _scene.Host.Step();
        AssertNear(TutorialTestScene.Center(target), UIGeometry.GetScreenCenter(data.UsedAttentionMask!.Zone));
    }

    [Fact]
    public void A_second_zone_has_no_background_sits_before_the_first_mask_and_is_a_hole_in_the_first_cover()
    {
        var a = _scene.AddRect("A", new Vector2(-200f, 0f), new Vector2(100f, 100f));
        var b = _scene.AddRect("B", new Vector2(200f, 0f), new Vector2(100f, 100f));
        var first = new AttentionMaskInvokeData { ShowOnObjectId = "A" };
        var second = new AttentionMaskInvokeData { ShowOnObjectId = "B" };
        _scene.Run(first, second);

        var m1 = first.UsedAttentionMask!;
        var m2 = second.UsedAttentionMask!;
        Assert.NotSame(m1, m2);
        // Only the first mask darkens the screen. A second background would lie over the first
        // hole and cover the target that the first mask shows.
        Assert.True(m1.Background!.Enabled);
        Assert.False(m2.Background!.Enabled);
        Assert.Equal(2, Manager.GetActiveMasksCount());
        Assert.Same(m1, Manager.GetFirstMask());
        // The extra mask goes directly below the first in sibling order, so the first cover is
        // drawn over it. That cover therefore has to leave a hole for both zones, as checked next.
        Assert.Equal(m1.Transform.SiblingIndex - 1, m2.Transform.SiblingIndex);
        Assert.True(m1.Cover!.HoleContains(TutorialTestScene.Center(a)));
        Assert.True(m1.Cover.HoleContains(TutorialTestScene.Center(b)));
    }

    [Fact]
    public void A_full_screen_dark_image_shows_alone_but_not_over_an_active_zone()
    {
        var full = new AttentionMaskInvokeData { UseAsFullScreenDarkImage = true };
        _scene.Run(full);
        var mask = full.UsedAttentionMask!;
        Assert.True(mask.IsBusy);
        // A zone of zero size means the dark image has no opening.
        Assert.Equal(Vector2.Zero, mask.Zone.SizeDelta);
        // The touch ends the step and gives the mask back, which makes it free for the second half
        // of the test.
        PlayerInput.OnTouchBegan.Raise();
        Assert.False(mask.IsBusy);

        _scene.AddRect("A", Vector2.Zero, new Vector2(100f, 100f));
        var zone = new AttentionMaskInvokeData { ShowOnObjectId = "A" };
        var late = new AttentionMaskInvokeData { UseAsFullScreenDarkImage = true };
        // The zone comes first in the list, so it is already active when the full-screen record is
        // reached. The count stays at 1: the dark image is left out instead of covering the zone.
        _scene.Run(zone, late);
        Assert.Equal(1, Manager.GetActiveMasksCount());
        // The freed mask is used again for the zone rather than a new one being made.
        Assert.Same(zone.UsedAttentionMask, mask);
    }

    [Fact]
    public void A_free_first_mask_taken_for_an_extra_zone_moves_one_place_back_without_background()
    {
        _scene.AddRect("A", new Vector2(-200f, 0f), new Vector2(100f, 100f));
        _scene.AddRect("B", new Vector2(200f, 0f), new Vector2(100f, 100f));
        var one = new AttentionMaskInvokeData { ShowOnObjectId = "A" };
        var two = new AttentionMaskInvokeData { ShowOnObjectId = "B" };
        _scene.Run(one, two);
        PlayerInput.OnTouchBegan.Raise();
        // Keep the pool's second mask busy, so the first (free) one is taken for an extra zone.
        var second = Manager.AttentionMasks[1];
        // Shown directly and not through a step, so no running tutorial owns this mask and it
        // stays busy while the next step picks its own.
        second.Show(_scene.Manager.GetGameObjectById("B")!.Transform, new AttentionMaskInvokeData());
        var firstMask = Manager.GetFirstMask()!;
        int index = firstMask.Transform.SiblingIndex;
        var extra = new AttentionMaskInvokeData { ShowOnObjectId = "A" };
        _scene.Run(extra);
        Assert.Same(firstMask, extra.UsedAttentionMask);
        Assert.False(firstMask.Background!.Enabled);
        // One place back from index 2 is 1, while an index of 0 stays 0 because a sibling index
        // cannot be negative.
        Assert.Equal(Math.Max(0, index - 1), firstMask.Transform.SiblingIndex);
    }

    [Fact]
    public void A_world_zone_is_sized_by_the_offset_alone_and_placed_where_the_camera_sees_the_object()
    {
        // The tag marks this as the main camera, which is how the world zone can find it without a
        // reference. It stands at Z -10, away from the object at Z 0.
        var cameraObject = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        var thing = new SceneObject("Thing");
        thing.Transform.Position = new Vector3(1f, 2f, 0f);
        Manager.AddSceneReference(thing, "Thing");
        var data = new AttentionMaskInvokeData { ShowOnObjectId = "Thing", WorldSpaceObject = true, SizeDeltaOffset = new Vector2(220f, 120f) };
        _scene.Run(data);
        var zone = data.UsedAttentionMask!.Zone;
        // A world object has no UI rect to take a size from, so the zone is exactly the offset,
        // 220 by 120.
        AssertNear(new Vector2(220f, 120f), zone.Rect.Size);
        var p = camera.WorldToScreenPoint(thing.Transform.Position);
        AssertNear(new Vector2(p.X, p.Y), UIGeometry.GetScreenCenter(zone));
    }

    /// <summary>
    /// The rows cover a turn to the right, a zero direction and a direction longer than one. Zero
    /// leaves the arrow pointing up at (0, 1), and (0, -2) gives the unit vector (0, -1), so length
    /// has no effect.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0f, -2f, 0f, -1f)]
    public void An_arrow_turns_its_up_axis_along_the_look_direction(float dx, float dy, float ux, float uy)
    {
        _scene.AddRect("T", Vector2.Zero, new Vector2(100f, 100f));
        var data = new ArrowUIInvokeData { ShowOnObjectId = "T", LookDirection = new Vector2(dx, dy) };
        _scene.Run(data);
        var up = data.UsedArrowUI!.Transform.Up;
        Assert.Equal(ux, up.X, 3);
        Assert.Equal(uy, up.Y, 3);
    }

    [Fact]
    public void An_arrow_stands_on_its_target_with_the_offset_plays_its_animation_and_fades_out_when_the_step_ends()
    {
        var target = _scene.AddRect("T", new Vector2(100f, 300f), new Vector2(100f, 100f));
        var data = new ArrowUIInvokeData { ShowOnObjectId = "T", AnchoredOffset = new Vector2(0f, 90f) };
        _scene.Run(data);
        var arrow = data.UsedArrowUI!;
        // The offset of 90 is added to the centre of the target, so the arrow stands above it
        // rather than on its edge.
        AssertNear(TutorialTestScene.Center(target) + new Vector2(0f, 90f), UIGeometry.WorldToScreen(null, arrow.Transform.Position));
        var animator = arrow.GetComponent<Animator>()!;
        Assert.True(animator.Enabled);
        Assert.Equal("Default", animator.Layers[0].Current?.Name);
        PlayerInput.OnTouchBegan.Raise();
        // The arrow stops being busy at once, but its object stays active while it fades. Only
        // after the 0.3 s run is it switched off, so the two flags must not be treated as one.
        Assert.False(arrow.IsBusy);
        Assert.True(arrow.SceneObject.ActiveSelf);
        _scene.Host.Host.RunFor(0.3f);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_text_label_with_default_data_is_350_by_180_font_65_centred()
    {
        // Only the text is set, so the size, pivot, snap, font size and alignment checked below
        // are the defaults of the record. Changing a default changes every label that relies on
        // it.
        var data = new TextUIInvokeData { TextDisplay = "Buy an item" };
        _scene.Run(data);
        var label = data.UsedTextUI!;
        var rect = (RectTransform)label.Transform;
        Assert.Equal(new Vector2(350f, 180f), rect.SizeDelta);
        Assert.Equal(new Vector2(0.5f), rect.Pivot);
        Assert.Equal(RectSnapTypes.Center, rect.GetSnapType());
        Assert.Equal(65, label.Text!.FontSize);
        Assert.Equal(TextAlign.MiddleCenter, label.Text.Alignment);
        Assert.Equal("Buy an item", label.Text.Content);
        Assert.True(label.IsBusy);
    }

    [Fact]
    public void A_finger_without_a_target_stands_at_the_offset_and_does_not_follow()
    {
        var data = new FingerUIInvokeData { AnchoredOffset = new Vector2(120f, -340f) };
        _scene.Run(data);
        var finger = Manager.GetFingerUI();
        Assert.True(finger.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(120f, -340f), ((RectTransform)finger.Transform).AnchoredPosition);
        // With no target id there is nothing to follow; a follower left on could pull the finger
        // away from its offset.
        Assert.False(finger.Follower.NeedUpdate);
        PlayerInput.OnTouchBegan.Raise();
        _scene.Host.Host.RunFor(0.3f);
        Assert.False(finger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_click_on_the_invisible_button_presses_the_real_button_first_and_then_ends_the_step()
    {
        var button = _scene.AddButton("Go", new Vector2(0f, -600f), new Vector2(400f, 180f));
        // The shared log collects both the click of the real button and the completion of the
        // tutorial, which makes their order visible.
        Tutorial.OnComplete.Add(t => _scene.Log.Add("complete"), Manager);
        var step = new TapOnButton("go", tools: [new InvisibleLinkedButtonInvokeData { LinkedButtonGameObjectId = "Go" }]);
        var tutorial = _scene.Run(step);
        var invisible = Manager.GetInvisibleButton();
        Assert.Same(button, invisible.LinkedButton);
        AssertSameRect(TutorialTestScene.ScreenRect((RectTransform)button.Transform), TutorialTestScene.ScreenRect((RectTransform)invisible.Transform));

        // A press elsewhere lands on the blocker and does nothing.
        _scene.Host.Host.ClickAt(new Vector2(540f, 1500f));
        Assert.Empty(_scene.Log);
        _scene.Host.Host.ClickAt(TutorialTestScene.Center(button.SceneObject));
        // The real button has to act before the step ends, and just once. The earlier press beside
        // it must have added nothing.
        Assert.Equal(new[] { "clicked Go", "complete" }, _scene.Log);
        Assert.False(tutorial.InProgress);
        Assert.False(invisible.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The two ids are the two ways to have nothing to press: Plain is registered but has no
    /// button, and Nowhere is not registered at all.
    /// </summary>
    [Theory]
    [InlineData("Plain")]
    [InlineData("Nowhere")]
    public void A_button_step_with_nothing_to_press_raises_no_click_and_ends_on_a_tap_instead_of_holding_the_screen(string id)
    {
        _scene.Host.Host.ExpectErrors();
        var plain = _scene.AddRect("Plain", Vector2.Zero, new Vector2(300f, 300f));
        int clicks = 0;
        // Counts clicks on the invisible button itself, since there is no linked button whose
        // reaction could be observed.
        Manager.GetInvisibleButton().OnClick.Add(() => clicks++, Manager);
        var tutorial = _scene.Run(new TapOnButton("wait", tools: [new InvisibleLinkedButtonInvokeData { LinkedButtonGameObjectId = id }]));
        Assert.Null(Manager.GetInvisibleButton().LinkedButton);
        _scene.Host.Host.ClickAt(TutorialTestScene.Center(plain));
        Assert.Equal(0, clicks);
        // This scene has no touch pump: the tap comes as the touch event.
        PlayerInput.OnTouchBegan.Raise();
        Assert.False(tutorial.InProgress);
        // The blocker must go off with the step, or it would keep taking the input of the screen
        // below.
        Assert.False(Manager._raycastBlockImage!.ActiveSelf);
    }

    [Fact]
    public void A_button_step_with_a_button_to_press_ignores_taps_beside_it()
    {
        _scene.AddButton("Go", new Vector2(0f, -600f), new Vector2(400f, 180f));
        var tutorial = _scene.Run(new TapOnButton("go", tools: [new InvisibleLinkedButtonInvokeData { LinkedButtonGameObjectId = "Go" }]));
        // The same touch event that ends a step with nothing to press must be ignored here,
        // because a linked button exists and is the only way on.
        PlayerInput.OnTouchBegan.Raise();
        Assert.True(tutorial.InProgress);
    }

    [Fact]
    public void A_lifted_object_shows_above_the_mask_and_returns_to_its_parent_index_and_position()
    {
        var panel = SceneObject.CreateUI("Panel", _scene.Screen.Transform);
        // The siblings on both sides put the card at index 1. Returning it as first or last child
        // would give 0 or 2 and fail the check below.
        SceneObject.CreateUI("Before", panel.Transform);
        var card = _scene.AddRect("Card", new Vector2(30f, 40f), new Vector2(100f, 100f), panel.Transform);
        SceneObject.CreateUI("After", panel.Transform);
        var screenBefore = TutorialTestScene.Center(card);
        var mask = new AttentionMaskInvokeData { UseAsFullScreenDarkImage = true };
        var lift = new UIObjectParentChangeInvokeData { TargetUIObjectId = "Card" };
        _scene.Run(mask, lift);

        Assert.Same(Manager.ToolsRoot, card.Transform.Parent);
        // A higher sibling index draws later, so the card lies above the dark image. Its screen
        // position must survive the change of parent.
        Assert.True(card.Transform.SiblingIndex > mask.UsedAttentionMask!.Transform.SiblingIndex);
        AssertNear(screenBefore, TutorialTestScene.Center(card));
        PlayerInput.OnTouchBegan.Raise();
        Assert.Same(panel.Transform, card.Transform.Parent);
        Assert.Equal(1, card.Transform.SiblingIndex);
        // The local position is compared exactly, so the round trip through the tools root may not
        // leave a rounding error or a shift.
        Assert.Equal(new Vector2(30f, 40f), ((RectTransform)card.Transform).AnchoredPosition);
    }

    [Fact]
    public void The_lifting_tool_refuses_an_object_without_a_UI_rect()
    {
        _scene.Host.Host.ExpectErrors();
        // A plain scene object has an ordinary transform and no RectTransform, which the tool
        // needs. The refusal is logged, and the step still runs and ends on a touch.
        Manager.AddSceneReference(new SceneObject("World"), "World");
        var tutorial = _scene.Run(new UIObjectParentChangeInvokeData { TargetUIObjectId = "World" });
        Assert.True(_scene.Logged("UI Object Parent tool works only with RectTransforms!"));
        PlayerInput.OnTouchBegan.Raise();
        Assert.False(tutorial.InProgress);
    }

    [Fact]
    public void A_temporary_object_named_as_a_reference_is_a_target_for_later_tools_until_it_goes()
    {
        _scene.Host.Host.ExpectErrors();
        var template = new Template("Badge", o => o.AddComponent<Image>(), ui: true);
        var temp = new TempUIObjectInvokeData { Prefab = template, SetSceneReferenceId = "Badge", AnchoredPosition = new Vector2(10f, 20f) };
        var arrow = new ArrowUIInvokeData { ShowOnObjectId = "Badge" };
        // The order matters: the temporary object registers its id first, so the arrow after it
        // can resolve Badge as its target.
        _scene.Run(temp, arrow);
        var instance = temp.PrefabInstance!;
        Assert.Same(Manager.ToolsRoot, instance.Transform.Parent);
        Assert.Equal(new Vector2(10f, 20f), ((RectTransform)instance.Transform).AnchoredPosition);
        Assert.True(arrow.UsedArrowUI!.IsBusy);
        PlayerInput.OnTouchBegan.Raise();
        _scene.Host.Step();
        // When the step ends, the instance and its id must both go; a reference left behind would
        // point later tools at a destroyed object.
        Assert.False(instance.IsAlive);
        Assert.Null(Manager.GetGameObjectById("Badge"));
    }

    [Fact]
    public void A_missing_target_is_logged_that_tool_is_skipped_and_the_tutorial_goes_on()
    {
        _scene.Host.Host.ExpectErrors();
        _scene.AddRect("Here", Vector2.Zero, new Vector2(100f, 100f));
        var missing = new ArrowUIInvokeData { ShowOnObjectId = "Nowhere" };
        var present = new ArrowUIInvokeData { ShowOnObjectId = "Here" };
        // Three of the four tools name a target that does not exist, placed before and after the
        // good one, so a failed lookup may not stop the tools that follow it.
        var tutorial = _scene.Run(missing, present, new AttentionMaskInvokeData { ShowOnObjectId = "Gone" }, new TextUIInvokeData { ShowOnObject = true, ObjectId = "Gone" });
        Assert.True(_scene.Logged("GameObject reference with id 'Nowhere' not found!"));
        Assert.Null(missing.UsedArrowUI);
        Assert.True(present.UsedArrowUI!.IsBusy);
        PlayerInput.OnTouchBegan.Raise();
        Assert.False(tutorial.InProgress);
        Assert.False(present.UsedArrowUI.IsBusy);
    }

    [Fact]
    public void Ending_a_step_leaves_alone_a_pooled_arrow_its_never_activated_record_used_in_an_earlier_run()
    {
        _scene.AddRect("T", Vector2.Zero, new Vector2(100f, 100f));
        var late = new ArrowUIInvokeData { ShowOnObjectId = "T" };
        var step = new TapOnScreen("s", tools: [late]);
        // With showOnlyOnce off the same tutorial can run again, which the second half of the test
        // needs.
        var tutorial = new Tutorial("Twice", [step], showOnlyOnce: false);
        Manager.EnqueueTutorial(tutorial);
        _scene.Host.Step();
        PlayerInput.OnTouchBegan.Raise();
        var arrow = late.UsedArrowUI!;
        Assert.False(arrow.IsBusy);

        // Second run: the record waits 5 s, while another step's record takes the same free arrow.
        late.InvokeDelay = 5f;
        Manager.EnqueueTutorial(tutorial);
        var other = new ArrowUIInvokeData { ShowOnObjectId = "T" };
        // Activated directly, outside the running tutorial, so ending that tutorial gives no
        // reason to release this arrow.
        other.Activate(Manager);
        Assert.Same(arrow, other.UsedArrowUI);
        // One second is less than the 5 s delay, so the step ends before its own record takes an
        // arrow. Ending it must not free the arrow through the old link, since another record is
        // using it now.
        _scene.Host.Host.RunFor(1f);
        PlayerInput.OnTouchBegan.Raise();
        Assert.True(arrow.IsBusy);
    }

    [Fact]
    public void Destroyed_pooled_tools_leave_the_pool_and_the_drawing_order_and_clean_up_empties_both()
    {
        var first = Manager.GetArrowUI();
        // Destroyed from outside the manager, as could happen to any scene object. The next
        // request must drop the dead arrow from the pool and from the drawing order, and make a
        // new one.
        first.SceneObject.Destroy();
        var second = Manager.GetArrowUI();
        Assert.NotSame(first, second);
        Assert.DoesNotContain(first, Manager.ToolsDrawingOrder);
        Assert.Equal(new[] { second }, Manager.Arrows);

        Manager.GetFingerUI();
        Manager.GetInvisibleButton();
        Manager.GetAttentionMask();
        // While this step runs, the clean-up only logs a warning and keeps the tools, since the
        // step is still using them.
        var running = _scene.Run(new TextUIInvokeData());
        Manager.CleanUpTools();
        Assert.True(_scene.Logged("Cant clean up tools while tutor is running!", Engine.Diagnostics.LogLevel.Warning));
        Assert.NotEmpty(Manager.ToolsDrawingOrder);
        PlayerInput.OnTouchBegan.Raise();
        Assert.False(running.InProgress);
        Manager.CleanUpTools();
        Assert.Empty(Manager.ToolsDrawingOrder);
        Assert.Empty(Manager.Arrows);
        Assert.Empty(Manager.Texts);
        Assert.Empty(Manager.AttentionMasks);
        // The lists are empty at once, but the children of the root are counted after one more
        // frame, when the destroyed objects are gone.
        _scene.Host.Step();
        Assert.Equal(0, Manager.ToolsRoot!.ChildCount);
        // After a clean-up the manager must build a new finger on request and not return the
        // destroyed one.
        Assert.True(Manager.GetFingerUI().IsAlive);
    }

    [Fact]
    public void Tools_draw_masks_lowest_then_texts_arrows_finger_and_the_invisible_button_on_top()
    {
        // The tools are requested in exactly the reverse of the expected order, so the result can
        // only come from sorting by kind and not from the order of creation.
        Manager.GetInvisibleButton();
        Manager.GetFingerUI();
        Manager.GetArrowUI();
        Manager.GetTextUI();
        Manager.GetAttentionMask();
        var root = Manager.ToolsRoot!;
        // Child 0 is drawn first and so lies lowest; the names are therefore listed from bottom to
        // top.
        var names = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject.Name);
        Assert.Equal(new[] { "AttentionMask", "TextUI", "ArrowUI", "FingerUI", "InvisibleLinkedButton" }, names);
    }
}
