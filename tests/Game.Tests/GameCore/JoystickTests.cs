/*
 * Drives the on-screen joystick with injected touches and checks its direction, strength, picture
 * positions, saved behaviour and screen fitting. NewJoystick builds the UI tree and wires the
 * component, the host's Touch feeds it finger events, and the Parts record reads the outcome back
 * in screen coordinates. Touch state is static, so the constructor and Dispose both lift the
 * fingers. The chosen behaviour lives in the save record, which tests set before building a
 * joystick because it is read when the joystick starts.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Common;
using Roadforge.GameCore;
using Roadforge.Tests.Common.UI;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class JoystickTests : IDisposable
{
    static readonly Vector2 P = new(400, 600);

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = 0.05f });

    public JoystickTests()
    {
        new SceneObject("Input").AddComponent<InputUpdater>();
        // The touch state is static: start with no finger down.
        _host.Touch(Vector2.Zero, TouchPhase.Ended);
    }

    public void Dispose()
    {
        // Leave the static touch state as a fresh run has it: both fingers up at the origin.
        _host.Host.InputInjector.Touch(0, Vector2.Zero, TouchPhase.Ended);
        _host.Touch(Vector2.Zero, TouchPhase.Ended, finger: 1);
        _host.Dispose();
    }

    static SaveData Save => SaveSystem.Instance.Data;

    /// <summary>
    /// The centres are measured on screen, not as anchored positions, so they compare directly with
    /// touch points whatever the canvas scale.
    /// </summary>
    sealed record Parts(Joystick Joystick, RectTransform Background, RectTransform Stick, Image TouchZone)
    {
        public Image BackgroundImage => Background.SceneObject.GetComponent<Image>()!;
        public Image StickImage => Stick.SceneObject.GetComponent<Image>()!;
        public Vector2 BackgroundAt => UIGeometry.GetScreenCenter(Background);
        public Vector2 StickAt => UIGeometry.GetScreenCenter(Stick);
    }

    /// <summary>
    /// Builds a full-screen root holding an invisible touch zone, a 300-unit background and a
    /// 60-unit stick, then attaches the joystick to it. Null settings leave the joystick to its own
    /// defaults.
    /// </summary>
    static Parts NewJoystick(JoystickSettingsSO? settings = null)
    {
        var canvas = UIScene.Canvas();
        var root = (RectTransform)SceneObject.CreateUI("Joystick", canvas.Transform).Transform;
        root.Stretch();
        var zone = SceneObject.CreateUI("TouchZone", root).AddComponent<Image>();
        zone.RectTransform.Stretch();
        zone.Color = Color.Clear;
        var background = UIScene.Rect("Background", root, Vector2.Zero, new Vector2(300, 300));
        background.SceneObject.AddComponent<Image>();
        var stick = UIScene.Rect("Stick", root, Vector2.Zero, new Vector2(60, 60));
        stick.SceneObject.AddComponent<Image>();

        // The root is inactive while the component is added, so its fields are filled in before
        // its start-up callbacks run on activation. Adding it to an active root would start it
        // with no pictures or zone.
        root.SceneObject.SetActive(false);
        var joystick = root.SceneObject.AddComponent<Joystick>();
        joystick._settings = settings;
        joystick._stickBackground = background;
        joystick._stick = stick;
        joystick._touchZone = zone.SceneObject;
        root.SceneObject.SetActive(true);
        return new Parts(joystick, background, stick, zone);
    }

    /// <summary>
    /// Screen positions are compared to two decimals, enough for pixel coordinates after scaling.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>
    /// Strength is the finger's distance from the centre over the radius of 150, capped at 1: 75
    /// gives 0.5, and (-90, -120) has length 150 and gives exactly 1. Past the rim the behaviours
    /// differ. With a 300 offset, Fixed holds the centre and stops the stick at 150, while Dynamic
    /// leaves the stick under the finger and drags the centre 150 after it. For (-180, -240), of
    /// length 300, the centre therefore moves by half, (-90, -120).
    /// </summary>
    [Theory]
    [InlineData(JoystickBehaviours.Fixed, 300f, 0f, 1f, 1f, 0f, 150f, 0f, 0f, 0f)]
    [InlineData(JoystickBehaviours.Dynamic, 300f, 0f, 1f, 1f, 0f, 300f, 0f, 150f, 0f)]
    [InlineData(JoystickBehaviours.Fixed, 0f, 75f, 0.5f, 0f, 1f, 0f, 75f, 0f, 0f)]
    [InlineData(JoystickBehaviours.Dynamic, 0f, 75f, 0.5f, 0f, 1f, 0f, 75f, 0f, 0f)]
    [InlineData(JoystickBehaviours.Fixed, -90f, -120f, 1f, -0.6f, -0.8f, -90f, -120f, 0f, 0f)]
    [InlineData(JoystickBehaviours.Dynamic, -180f, -240f, 1f, -0.6f, -0.8f, -180f, -240f, -90f, -120f)]
    public void The_finger_offset_gives_direction_strength_and_the_pictures_places(JoystickBehaviours behaviour,
        float dx, float dy, float coef, float dirX, float dirZ, float stickX, float stickY, float centreX, float centreY)
    {
        Save.JoystickBehaviour = behaviour;
        var parts = NewJoystick();
        Assert.Equal(150f, parts.Joystick.JoystickScaledBackgroundRadius);

        // The touch-down point becomes the centre, so the offsets in the rows count from P.
        _host.Touch(P, TouchPhase.Began);
        Assert.True(parts.Joystick.IsInProgress);
        _host.Touch(P + new Vector2(dx, dy), TouchPhase.Moved);

        Assert.Equal(coef, parts.Joystick.MoveCoef, 4);
        // Screen up maps to world Z; the Y component stays 0.
        AssertNear(new Vector3(dirX, 0f, dirZ), parts.Joystick.MoveDirection);
        AssertNear(new Vector3(dirX, 0f, dirZ) * coef, parts.Joystick.Movement);
        AssertNear(P + new Vector2(stickX, stickY), parts.StickAt);
        AssertNear(P + new Vector2(centreX, centreY), parts.BackgroundAt);
    }

    [Fact]
    public void A_finger_on_the_centre_gives_no_strength_and_keeps_the_direction_and_lifting_hides_the_pictures()
    {
        var parts = NewJoystick();
        Assert.False(parts.StickImage.Enabled || parts.BackgroundImage.Enabled);

        _host.Touch(P, TouchPhase.Began);
        Assert.True(parts.StickImage.Enabled && parts.BackgroundImage.Enabled && parts.Joystick.IsVisible);
        _host.Touch(P + new Vector2(-60, 0), TouchPhase.Moved);
        _host.Touch(P, TouchPhase.Moved);
        // A zero offset has no direction of its own, so the last one, left, is kept.
        Assert.Equal(0f, parts.Joystick.MoveCoef);
        AssertNear(new Vector3(-1, 0, 0), parts.Joystick.MoveDirection);
        AssertNear(P, parts.StickAt);

        _host.Touch(P + new Vector2(0, 30), TouchPhase.Moved);
        _host.Touch(P + new Vector2(0, 30), TouchPhase.Ended);
        Assert.False(parts.Joystick.IsInProgress);
        Assert.Equal(0f, parts.Joystick.MoveCoef);
        // Lifting clears the strength but also keeps the last direction, here up the screen.
        AssertNear(new Vector3(0, 0, 1), parts.Joystick.MoveDirection);
        Assert.False(parts.StickImage.Enabled || parts.BackgroundImage.Enabled);
    }

    [Fact]
    public void A_second_touch_while_one_is_tracked_does_not_restart_tracking()
    {
        var parts = NewJoystick();
        _host.Touch(P, TouchPhase.Began);
        // Finger 0 is reported as stationary so that it is still down, and no longer just begun,
        // when finger 1 lands.
        _host.Host.InputInjector.Touch(0, P, TouchPhase.Stationary);
        _host.Touch(P + new Vector2(200, 300), TouchPhase.Began, finger: 1);
        _host.Touch(P + new Vector2(60, 0), TouchPhase.Moved);
        AssertNear(P, parts.BackgroundAt);
        // Finger 0 is still measured from P: 60 / 150 = 0.4. Had finger 1 taken over, the centre
        // would have jumped to its position.
        Assert.Equal(0.4f, parts.Joystick.MoveCoef, 4);
    }

    /// <summary>
    /// A saved behaviour other than None wins over the default; None falls back to the default, and
    /// None in both places ends as Fixed.
    /// </summary>
    [Theory]
    [InlineData(JoystickBehaviours.None, JoystickBehaviours.Dynamic, JoystickBehaviours.Dynamic)]
    [InlineData(JoystickBehaviours.None, JoystickBehaviours.Fixed, JoystickBehaviours.Fixed)]
    [InlineData(JoystickBehaviours.Fixed, JoystickBehaviours.Dynamic, JoystickBehaviours.Fixed)]
    [InlineData(JoystickBehaviours.None, JoystickBehaviours.None, JoystickBehaviours.Fixed)]
    public void The_saved_behaviour_is_used_else_the_default_and_the_choice_is_saved(JoystickBehaviours saved, JoystickBehaviours byDefault, JoystickBehaviours expected)
    {
        Save.JoystickBehaviour = saved;
        var parts = NewJoystick(new JoystickSettingsSO { DefaultJoystickBehaviour = byDefault });
        Assert.Equal(expected, parts.Joystick.BehaviourType);
        Assert.IsType(expected == JoystickBehaviours.Dynamic ? typeof(DynamicJoysticBehaviour) : typeof(FixedJoysticBehaviour), parts.Joystick.Behaviour);
        // The resolved choice is written back, so a saved None is replaced as soon as a joystick
        // starts.
        Assert.Equal(expected, Save.JoystickBehaviour);
    }

    [Fact]
    public void Switching_the_behaviour_reapplies_the_tracked_touch_and_an_unknown_one_is_refused()
    {
        // The refused switch below logs an error on purpose, so the host is told to expect it.
        _host.Host.ExpectErrors();
        var first = NewJoystick();
        var second = NewJoystick();
        _host.Touch(P, TouchPhase.Began);
        _host.Touch(P + new Vector2(300, 0), TouchPhase.Moved);
        // The two joysticks cover the same area and either may take the touch, so the test asks
        // which one did.
        var tracked = first.Joystick.IsInProgress ? first : second;
        // Fixed keeps the centre at P although the finger is 300 away, twice the radius.
        AssertNear(P, tracked.BackgroundAt);

        // The static switch reaches both joysticks, and no touch event follows it: the tracked
        // finger's last position is applied again at once.
        Joystick.SwitchBehaviour(JoystickBehaviours.Dynamic);
        Assert.All(new[] { first, second }, p => Assert.IsType<DynamicJoysticBehaviour>(p.Joystick.Behaviour));
        Assert.Equal(JoystickBehaviours.Dynamic, Save.JoystickBehaviour);
        // The new behaviour took over the centre and dragged it toward the finger.
        AssertNear(P + new Vector2(150, 0), tracked.BackgroundAt);

        var kept = first.Joystick.Behaviour;
        Joystick.SwitchBehaviour(JoystickBehaviours.None);
        Assert.True(_host.Host.Log.Contains("Switch behaviour: target behaviour wasn't found! Did you forget to add it in switch case?", LogLevel.Error));
        // A refused switch keeps the same behaviour object and leaves the saved choice alone.
        Assert.Same(kept, first.Joystick.Behaviour);
        Assert.Equal(JoystickBehaviours.Dynamic, Save.JoystickBehaviour);
    }

    /// <summary>
    /// Each radius is the screen height × 150 / 1920, for example 2400 gives 187.5. The background
    /// size is twice the radius in canvas units, with a scale that works out as the smaller of
    /// width / 1080 and height / 1920. At 1440 × 2560 that is 400 / 1.333 = 300, and at 1080 × 2400
    /// it is 375 / 1 = 375.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 150f, 300f)]
    [InlineData(1080, 2400, 187.5f, 375f)]
    [InlineData(1440, 2560, 200f, 300f)]
    [InlineData(1080, 1620, 126.5625f, 300f)]
    public void Sizes_are_fitted_to_the_screen_and_the_stick_stays_under_a_finger_on_the_rim(int width, int height, float radius, float backgroundSize)
    {
        // The size is set before the joystick is built, since this test covers the fitting done at
        // start-up.
        Screen.Set(width, height);
        var parts = NewJoystick();
        Assert.Equal(radius, parts.Joystick.JoystickScaledBackgroundRadius, 3);
        Assert.Equal(new Vector2(backgroundSize), parts.Background.SizeDelta);
        // The stick keeps its authored share of the background, 60 of 300.
        Assert.Equal(new Vector2(backgroundSize / 5f), parts.Stick.SizeDelta);

        _host.Touch(P, TouchPhase.Began);
        AssertNear(P, parts.BackgroundAt);
        _host.Touch(P + new Vector2(0, radius), TouchPhase.Moved);
        Assert.Equal(1f, parts.Joystick.MoveCoef, 4);
        AssertNear(P + new Vector2(0, radius), parts.StickAt);
        // The drawn background spans the move zone on screen.
        Assert.Equal(2f * radius, UIGeometry.GetScreenRect(parts.Background, null).Width, 1);
    }

    [Fact]
    public void A_screen_change_seen_by_the_safe_area_manager_fits_the_sizes_again()
    {
        var parts = NewJoystick();
        // One frame at the old size comes first, so that the next one sees a change.
        _host.Step();
        Screen.Set(1080, 2400);
        _host.Step();
        Assert.Equal(187.5f, parts.Joystick.JoystickScaledBackgroundRadius, 3);
    }

    [Fact]
    public void Disabling_lets_the_touch_go_and_enabling_under_a_held_finger_picks_it_up()
    {
        var parts = NewJoystick();
        _host.Touch(P, TouchPhase.Began);
        _host.Touch(P + new Vector2(60, 0), TouchPhase.Moved);
        parts.Joystick.IsEnabled = false;
        Assert.False(parts.Joystick.SceneObject.ActiveSelf);
        Assert.False(parts.Joystick.IsInProgress);
        Assert.Equal(0f, parts.Joystick.MoveCoef);

        // The finger moves on while the joystick is off, which separates its current position from
        // the old centre at P.
        var held = P + new Vector2(100, 100);
        _host.Touch(held, TouchPhase.Moved);
        parts.Joystick.IsEnabled = true;
        Assert.True(parts.Joystick.IsInProgress);
        // The pick-up starts afresh, with the centre under the finger as if it had just landed.
        AssertNear(held, parts.BackgroundAt);
        _host.Touch(held + new Vector2(0, -150), TouchPhase.Moved);
        AssertNear(new Vector3(0, 0, -1), parts.Joystick.MoveDirection);
    }

    [Fact]
    public void Enabling_without_a_touch_hides_the_pictures_and_losing_focus_lets_a_touch_go()
    {
        var parts = NewJoystick();
        parts.Joystick.IsEnabled = false;
        parts.Joystick.IsEnabled = true;
        Assert.False(parts.Joystick.IsVisible);

        _host.Touch(P, TouchPhase.Began);
        // No Ended event arrives for this finger; the loss of focus alone must release it.
        _host.Host.SetFocus(false);
        Assert.False(parts.Joystick.IsInProgress);
        Assert.False(parts.StickImage.Enabled);
    }

    [Fact]
    public void With_pictures_off_for_good_the_joystick_still_steers()
    {
        var parts = NewJoystick(new JoystickSettingsSO { RenderJoystickOnUI = false });
        // Here the picture objects themselves are inactive, whereas a merely idle joystick only
        // has its images disabled.
        Assert.False(parts.Background.SceneObject.ActiveSelf || parts.Stick.SceneObject.ActiveSelf);
        _host.Touch(P, TouchPhase.Began);
        _host.Touch(P + new Vector2(0, 300), TouchPhase.Moved);
        Assert.Equal(1f, parts.Joystick.MoveCoef);
        Assert.False(parts.Background.SceneObject.ActiveSelf);
    }
}
