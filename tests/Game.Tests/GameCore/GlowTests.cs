/*
 * Drives a GlowObject on a headless host through SetColor and Disable, advances game time with
 * Step, and reads the result from the marker's colour, LastColor and the object's active flag. The
 * last test instead covers the two camera components that feed the static GlowSettings. Frame
 * counts assume the host's default step of a sixtieth of a second, so a fade of a fifth of a
 * second takes 12 steps.
 */
using Engine;
using Engine.Effects;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class GlowTests : IDisposable
{
    static readonly Color Gold = new(1f, 0.8f, 0.1f, 1f);

    readonly GameTestHost _host = new();
    readonly GlowObject _glow;

    public GlowTests() => _glow = new SceneObject("Cell").AddComponent<GlowObject>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The Glowable is absent until the first SetColor, so read this only after one.
    /// </summary>
    Color Marker => _glow.GetComponent<Glowable>()!.Color;

    static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void Set_color_shows_a_hidden_object_and_fades_from_opaque_black_over_a_fifth_of_a_second_of_game_time()
    {
        _glow.SceneObject.SetActive(false);
        _glow.SetColor(Gold);
        Assert.True(_glow.SceneObject.ActiveSelf);
        Near(new Color(0, 0, 0, 1), Marker);

        // Six of the twelve frames land mid-fade; the range excludes both the black start and the
        // finished gold.
        _host.Step(6);
        Assert.InRange(Marker.R, 0.05f, 0.99f);
        _host.Step(6);
        Near(Gold, Marker);
        Near(Gold, _glow.LastColor);

        // Game time: a frozen game holds the fade.
        _glow.SetColor(Color.White);
        Time.Scale = 0f;
        // Thirty frames would finish the fade more than twice over if it ran on real time.
        _host.Step(30);
        Near(new Color(0, 0, 0, 1), Marker);
    }

    /// <summary>
    /// Alpha 0.5 gives 0.5 × 0.2 s = 0.1 s, or 6 frames; alpha 1 gives 12.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 6)]
    [InlineData(1f, 12)]
    public void Disable_fades_out_over_the_alpha_times_a_fifth_of_a_second_then_hides_the_object(float alpha, int frames)
    {
        _glow.SetColor(Gold with { A = alpha });
        _host.Step(12);
        _glow.Disable();
        Assert.False(_glow.IsGlowing);

        // Stopping one frame short pins the exact frame on which the object is hidden.
        _host.Step(frames - 1);
        Assert.True(_glow.SceneObject.ActiveSelf);
        _host.Step(1);
        Assert.False(_glow.SceneObject.ActiveSelf);
        Near(new Color(0, 0, 0, 0), _glow.LastColor);
    }

    [Fact]
    public void Disable_on_a_glow_that_is_off_does_nothing_and_set_color_during_a_fade_out_keeps_the_object()
    {
        _glow.Disable();
        Assert.Null(_glow.GetComponent<Glowable>());

        _glow.SetColor(Gold);
        _host.Step(12);
        _glow.Disable();
        _host.Step(3);
        _glow.SetColor(Gold);
        Near(new Color(0, 0, 0, 1), Marker);
        // Thirty frames outlast what was left of the interrupted fade-out, so a hide still pending
        // would show up here.
        _host.Step(30);
        Assert.True(_glow.SceneObject.ActiveSelf);
        Assert.True(_glow.IsGlowing);
        Near(Gold, Marker);
    }

    [Fact]
    public void The_camera_parts_switch_the_hosts_glow_images_and_set_its_intensity()
    {
        var camera = new SceneObject("Glow camera");
        var prePass = camera.AddComponent<GlowPrePass>();
        var composite = camera.AddComponent<GlowComposite>();
        Assert.True(GlowSettings.Enabled);

        composite.Intensity = 15f;
        // 15 is clamped to the upper limit of 10.
        Assert.Equal(10f, composite.Intensity);
        Assert.Equal(10f, GlowSettings.Intensity);

        prePass.Enabled = false;
        composite.Enabled = false;
        Assert.False(GlowSettings.Enabled);
        Assert.Equal(0f, GlowSettings.Intensity);

        // Reactivating the object must not switch the glow back on while both components are
        // disabled.
        camera.SetActive(false);
        camera.SetActive(true);
        Assert.False(GlowSettings.Enabled);
        prePass.Enabled = true;
        composite.Enabled = true;
        Assert.True(GlowSettings.Enabled);
        Assert.Equal(10f, GlowSettings.Intensity);
    }
}
