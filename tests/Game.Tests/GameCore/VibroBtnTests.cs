/*
 * Presses a VibroBtn with simulated touches and checks what follows: the announced click, the
 * haptic pulse, the shrink animation, the click sound and the tint. NewButton places the button at
 * Centre, and Click, or the host's Touch and Hold, presses it there. The button itself just
 * announces a click; VibrationsManager turns it into a pulse, so the haptics tests create that
 * manager first. Several tests set the time scale to 0 to show that an effect runs on real time.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;
using Roadforge.GameCore;
using Roadforge.Tests.Common.UI;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class VibroBtnTests : IDisposable
{
    /// <summary>
    /// Long frames keep the step counts small; the 0.1 s tint fade, for example, takes two of them.
    /// </summary>
    const float FRAME = 0.05f;
    static readonly Vector2 Centre = new(540, 960);
    /// <summary>
    /// Four different values, so a side restored from the wrong component shows up.
    /// </summary>
    static readonly Vector4 AuthoredPadding = new(1, 2, 3, 4);

    /// <summary>
    /// Must stay above _canvas: field initialisers run in this order, and the canvas belongs in the
    /// scene this host boots.
    /// </summary>
    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });
    readonly Canvas _canvas = UIScene.Canvas();
    readonly List<HapticPreset> _clicks = new();
    readonly Action<HapticPreset> _onClick;

    public VibroBtnTests()
    {
        _onClick = _clicks.Add;
        VibroBtn.OnClick.Add(_onClick);
    }

    public void Dispose() => _host.Dispose();

    List<HapticPreset> Pulses => _host.Host.Haptics.Played;

    VibroBtn NewButton(Action<VibroBtn>? author = null)
    {
        var image = UIScene.Image("Button", _canvas.Transform, Centre, new Vector2(100, 50));
        image.RaycastPadding = AuthoredPadding;
        // Inactive while the component is added, so the author callback sets its fields before the
        // button first becomes active.
        image.SceneObject.SetActive(false);
        var button = image.SceneObject.AddComponent<VibroBtn>();
        author?.Invoke(button);
        image.SceneObject.SetActive(true);
        return button;
    }

    void Click()
    {
        _host.Touch(Centre, TouchPhase.Began);
        _host.Touch(Centre, TouchPhase.Ended);
    }

    /// <summary>
    /// With None the click is still announced but nothing is played, so the manager does the
    /// filtering and not the button.
    /// </summary>
    [Theory]
    [InlineData(HapticPreset.LightImpact, 1)]
    [InlineData(HapticPreset.HeavyImpact, 1)]
    [InlineData(HapticPreset.None, 0)]
    public void A_click_raises_the_buttons_preset_and_the_haptics_manager_plays_it(HapticPreset preset, int pulses)
    {
        VibrationsManager.Create();
        NewButton(b => b.VibrationType = preset);
        Click();
        Assert.Equal(new[] { preset }, _clicks);
        // The count needs its own check, because Assert.All passes on an empty list.
        Assert.Equal(pulses, Pulses.Count);
        Assert.All(Pulses, p => Assert.Equal(preset, p));
    }

    [Fact]
    public void Clicks_closer_than_a_fifth_of_a_second_of_real_time_give_one_pulse()
    {
        VibrationsManager.Create();
        NewButton();
        Engine.Time.Scale = 0f;
        Click();
        Click();
        // Both clicks reach the listeners while one pulse is played: the limit applies to the
        // pulses, not to the announcement.
        Assert.Equal(2, _clicks.Count);
        Assert.Single(Pulses);
        _host.Step(3);
        Click();
        Assert.Equal(2, Pulses.Count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_announces_a_click_nor_shrinks()
    {
        VibrationsManager.Create();
        var button = NewButton();
        button.Interactable = false;
        _host.Touch(Centre, TouchPhase.Began);
        _host.Hold(Centre, 3);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(AuthoredPadding, button.TargetGraphic!.RaycastPadding);
        _host.Touch(Centre, TouchPhase.Ended);
        Assert.Empty(_clicks);
        Assert.Empty(Pulses);
    }

    /// <summary>
    /// The growth per side is size * (1 / scale - 1) / 2. A width of 100 at 0.9 gives 5.5556, and
    /// (100 + 11.1111) * 0.9 is 100 again. A scale of 1 needs no growth.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 0.9f, 5.5556f, 2.7778f)]
    [InlineData(200f, 100f, 0.5f, 100f, 50f)]
    [InlineData(80f, 80f, 1f, 0f, 0f)]
    public void The_pressed_padding_grows_so_the_shrunk_rect_keeps_its_hit_area(float w, float h, float scale, float dx, float dy)
    {
        var growth = VibroBtn.PressedPaddingGrowth(new Vector2(w, h), scale);
        Assert.Equal(dx, growth.X, 3);
        Assert.Equal(dy, growth.Y, 3);
        Assert.Equal(growth.X, growth.Z);
        Assert.Equal(growth.Y, growth.W);
        // The grown rect, scaled, is as wide as the rect was.
        Assert.Equal(w, (w + growth.X + growth.Z) * scale, 3);
    }

    [Fact]
    public void A_press_shrinks_the_button_on_real_time_and_keeps_its_touch_area_until_the_release()
    {
        var button = NewButton();
        Engine.Time.Scale = 0f;
        _host.Touch(Centre, TouchPhase.Began);
        _host.Hold(Centre, 2);
        Assert.Equal(new Vector3(VibroBtn.AnimationScale), button.Transform.LocalScale);
        Assert.Equal(AuthoredPadding + VibroBtn.PressedPaddingGrowth(new Vector2(100, 50), VibroBtn.AnimationScale), button.TargetGraphic!.RaycastPadding);
        // Just inside the unscaled right edge (plus its authored padding) still hits the shrunk button.
        var edge = Centre + new Vector2(50f + AuthoredPadding.Z - 0.5f, 0f);
        // The probe is at x = 540 + 50 + 3 - 0.5 = 592.5. Shrunk to 0.9 without the growth, for
        // example, the touch area would end at 540 + 53 * 0.9 = 587.7 and miss it.
        Assert.Same(button.TargetGraphic, UIEventSystem.Raycast(edge)?.Graphic);

        _host.Touch(Centre, TouchPhase.Ended);
        // The padding is back as soon as the release is handled, while the scale gets two more
        // frames to animate back.
        Assert.Equal(AuthoredPadding, button.TargetGraphic.RaycastPadding);
        _host.Step(2);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_release_restores_scale_and_padding_even_when_the_button_stopped_being_interactable(bool interactableAtRelease)
    {
        var button = NewButton();
        _host.Touch(Centre, TouchPhase.Began);
        _host.Hold(Centre, 1);
        // Switching it off mid-press must not block the release, or the button would stay small
        // with an enlarged padding.
        button.Interactable = interactableAtRelease;
        _host.Touch(Centre, TouchPhase.Ended);
        _host.Step(3);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(AuthoredPadding, button.TargetGraphic!.RaycastPadding);
    }

    [Fact]
    public void A_button_hidden_mid_press_comes_back_at_its_own_size()
    {
        var button = NewButton();
        _host.Touch(Centre, TouchPhase.Began);
        _host.Hold(Centre, 3);
        button.SceneObject.SetActive(false);
        _host.Step();
        button.SceneObject.SetActive(true);
        // Checked with no step after the reactivation, so the reset cannot depend on a later
        // animation frame.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(AuthoredPadding, button.TargetGraphic!.RaycastPadding);
    }

    [Fact]
    public void The_press_animation_ends_with_the_button()
    {
        var button = NewButton();
        _host.Touch(Centre, TouchPhase.Began);
        button.SceneObject.Destroy();
        _host.Step();
        // The count is not limited to this button, so the test must not start a tween of its own.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Without_the_animation_a_press_changes_nothing()
    {
        var button = NewButton(b => b.UseAnimation = false);
        _host.Touch(Centre, TouchPhase.Began);
        _host.Hold(Centre, 3);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(AuthoredPadding, button.TargetGraphic!.RaycastPadding);
    }

    /// <summary>
    /// A sound needs all three: the switch, a clip and a listener. Each of the last three rows
    /// takes one away.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void A_click_sound_is_announced_only_for_a_button_with_one_and_a_listener(bool useSound, bool hasClip, bool listening, bool announced)
    {
        var clip = new SoundAudioClip { AudioClip = AudioClip.FromSamples("Click", new float[10]) };
        var heard = new List<SoundAudioClip>();
        Action<SoundAudioClip> listener = heard.Add;
        if (listening) VibroBtn.OnSoundClick.Add(listener);
        try
        {
            NewButton(b =>
            {
                b.UseClickSound = useSound;
                b.ClickSound = hasClip ? clip : null;
            });
            Click();
            Assert.Equal(announced ? new[] { clip } : [], heard);
        }
        finally
        {
            // OnSoundClick is static, so a listener left behind would outlive the test; finally
            // removes it even when a check fails.
            VibroBtn.OnSoundClick.Remove(listener);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tint_reaches_every_graphic_under_the_button_on_real_time_or_only_the_target(bool multiTint)
    {
        var pressed = new Color(1f, 0f, 0f, 0.5f);
        var button = NewButton(b =>
        {
            b.UseMultiImageTint = multiTint;
            b.Colors = ColorTint.Default with { Pressed = pressed, FadeDuration = 0.1f };
            var child = UIScene.Image("Label", b.Transform, Vector2.Zero, new Vector2(10, 10));
            // Keeps the label from taking the touch meant for the button under it.
            child.RaycastTarget = false;
            var hidden = UIScene.Image("Hidden", b.Transform, Vector2.Zero, new Vector2(10, 10));
            hidden.SceneObject.SetActive(false);
        });
        var graphics = button.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        // The button's own image, the label and the hidden one. The button's own comes first,
        // which Skip(1) below relies on.
        Assert.Equal(3, graphics.Count);
        Engine.Time.Scale = 0f;

        _host.Touch(Centre, TouchPhase.Began);
        _host.Hold(Centre, 2);
        Assert.Equal(pressed, button.TargetGraphic!.Tint);
        // With multi tint the inactive image must change too; without it, the children keep their
        // white.
        Assert.All(graphics.Skip(1), g => Assert.Equal(multiTint ? pressed : Color.White, g.Tint));

        _host.Touch(Centre, TouchPhase.Ended);
        _host.Step(3);
        Assert.All(graphics, g => Assert.NotEqual(pressed, g.Tint));
    }
}
