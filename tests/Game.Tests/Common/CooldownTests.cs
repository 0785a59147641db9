/*
 * Pins down when the cooldown types and the manual timer count as elapsed. The host advances the
 * engine clock in steps of a chosen length, and the cooldowns read that clock, whereas ManualTimer
 * moves only through its own calls. The host is created per test and disposed afterwards.
 */
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class CooldownTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_cooldown_elapses_once_the_clock_passes_its_time_and_exactly_its_time_is_not_enough()
    {
        var c = new Cooldown(2f);
        // Twenty steps of 0.1 make 2 seconds, which must not be enough; the next step makes 2.1.
        _host.Step(20, 0.1f);
        Assert.False(c.IsElapsed);
        _host.Step(1, 0.1f);
        Assert.True(c.IsElapsed);
        c.Reset();
        _host.Step(20, 0.1f);
        Assert.False(c.IsElapsed);
        c.CompleteCooldown();
        Assert.True(c.IsElapsed);
    }

    [Fact]
    public void Increment_counts_time_as_passed_and_the_unscaled_twin_ignores_the_time_scale()
    {
        var scaled = new Cooldown(2f);
        var real = new CooldownUnscaled(2f);
        _host.Step(1, 0.5f);
        scaled.Reset();
        real.Reset();
        scaled.Increment(1f);
        Engine.Time.Scale = 0f;
        // Real time gains 1.1 seconds while scaled time stands still, leaving the scaled cooldown
        // at the 1 second from Increment. The next 11 steps bring them to 2.2 and 2.1.
        _host.Step(11, 0.1f);
        Assert.False(scaled.IsElapsed);
        Assert.False(real.IsElapsed);
        Engine.Time.Scale = 1f;
        _host.Step(11, 0.1f);
        Assert.True(scaled.IsElapsed);
        Assert.True(real.IsElapsed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Both_cooldowns_measure_a_short_time_alike_however_long_the_app_has_run(int hours)
    {
        // Three hours are 10800 seconds, where neighbouring floats lie about 0.001 apart, too
        // coarse for the 1e-5 tolerance below.
        _host.Step(hours * 3600 * 4, 0.25f);
        var scaled = new Cooldown(0.11f);
        var real = new CooldownUnscaled(0.11f);
        scaled.Reset();
        real.Reset();
        _host.Step(6, 1f / 60f);
        Assert.False(scaled.IsElapsed || real.IsElapsed);
        _host.Step(1, 1f / 60f);
        Assert.True(scaled.IsElapsed && real.IsElapsed);
        Assert.Equal(7f / 60f, scaled.ElapsedSeconds, 1e-5f);
        Assert.Equal(7f / 60f, real.ElapsedSeconds, 1e-5f);
    }

    [Fact]
    public void A_manual_timer_elapses_strictly_after_its_delay()
    {
        var t = new ManualTimer(1f);
        t.Increment(1f);
        Assert.False(t.IsElapsed);
        t.Increment(0.01f);
        Assert.True(t.IsElapsed);
        t.NullTimer();
        Assert.False(t.IsElapsed);
        t.Complete();
        Assert.True(t.IsElapsed);
    }
}
