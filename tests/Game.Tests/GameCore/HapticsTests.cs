/*
 * Sends haptic presets through the VibrationsManager singleton into a FakeHaptics, whose Played
 * list shows which ones got past the on/off switch and the cooldown of a fifth of a second. Host
 * steps with an explicit frame time move the clock between calls.
 */
using Engine;
using Engine.Fakes;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class HapticsTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly FakeHaptics _haptics = new();

    public HapticsTests() => Platform.Haptics = _haptics;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Pulses_closer_than_a_fifth_of_a_second_of_real_time_are_dropped()
    {
        VibrationsManager.Create();
        var haptics = VibrationsManager.Instance;
        // With game time frozen, only real time can end the cooldown.
        Engine.Time.Scale = 0f;
        haptics.DoVibro(HapticPreset.LightImpact);
        _host.Step(1, 0.1f);
        haptics.DoVibro(HapticPreset.HeavyImpact);
        _host.Step(1, 0.15f);
        // HeavyImpact came at 0.1 s and was dropped. At 0.25 s Failure plays, although only 0.15 s
        // have passed since that dropped pulse, so a drop does not restart the cooldown. Success
        // follows at the same instant and is dropped.
        haptics.DoVibro(HapticPreset.Failure);
        haptics.DoVibro(HapticPreset.Success);
        Assert.Equal(new[] { HapticPreset.LightImpact, HapticPreset.Failure }, _haptics.Played);
        Assert.Equal(1, _haptics.Initialized);
    }

    [Fact]
    public void Switched_off_or_asked_for_none_nothing_plays_and_the_cooldown_is_not_restarted()
    {
        var haptics = VibrationsManager.Instance;
        haptics.DoVibro(HapticPreset.LightImpact);
        _host.Step(1, 0.25f);
        haptics.HapticEnabled = false;
        haptics.DoVibro(HapticPreset.MediumImpact);
        haptics.HapticEnabled = true;
        haptics.DoVibro(HapticPreset.None);
        // This would be dropped if either call above had restarted the cooldown.
        haptics.DoVibro(HapticPreset.RigidImpact);
        Assert.Equal(new[] { HapticPreset.LightImpact, HapticPreset.RigidImpact }, _haptics.Played);
    }

    [Fact]
    public void The_switch_is_read_from_the_record_and_saved_with_it()
    {
        SaveSystem.Instance.Data.HapticEnabled = false;
        var haptics = VibrationsManager.Instance;
        haptics.DoVibro(HapticPreset.LightImpact);
        Assert.Empty(_haptics.Played);

        haptics.HapticEnabled = true;
        haptics.DoVibro(HapticPreset.LightImpact);
        Assert.Single(_haptics.Played);
        // Losing focus writes the save file, so it can be read straight afterwards.
        _host.Host.SetFocus(false);
        var saved = File.ReadAllText(Path.Combine(Platform.PersistentDataPath, SaveSystem.FileName));
        Assert.Contains("\"HapticEnabled\": true", saved, StringComparison.Ordinal);
    }
}
