/*
 * Checks the health record on its own, without a car or a host. A Recorder subscribes to its four
 * events and writes each one down as text, so one joined string proves the values, the order and
 * the absence of further events.
 */
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Race;

public sealed class HealthTests
{
    sealed class Recorder
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Attach it after the setup calls: whatever the record reported earlier is not in the
        /// list.
        /// </summary>
        public Recorder(HealthComponent h)
        {
            h.OnHit.Add(() => Events.Add("hit"));
            h.OnHealthChanged.Add((v, d) => Events.Add($"changed {v} {d}"));
            h.OnHealthEmpty.Add(() => Events.Add("empty"));
            h.OnFullHealed.Add(() => Events.Add("full"));
        }
    }

    /// <summary>
    /// A hit of 30 on 20 health reports -20, the part really lost, and the empty event comes last,
    /// after the change.
    /// </summary>
    [Theory]
    [InlineData(20f, 100f, 30f, 0f, "hit|changed 0 -20|empty", true)]
    [InlineData(80f, 100f, 30f, 50f, "hit|changed 50 -30", false)]
    public void A_hit_reports_only_the_health_really_lost_and_empties_at_zero(float start, float max, float damage, float after, string events, bool dead)
    {
        var h = new HealthComponent(start, max);
        var r = new Recorder(h);
        h.Hit(damage);
        Assert.Equal((after, dead), (h.Health, h.IsDead));
        Assert.Equal(events, string.Join("|", r.Events));
    }

    /// <summary>
    /// From 80, a heal of 50 is cut to 20 and reports full before the change. At 100 the change is
    /// still reported, with a difference of 0, but full is not.
    /// </summary>
    [Theory]
    [InlineData(80f, 50f, "full|changed 100 20")]
    [InlineData(100f, 10f, "changed 100 0")]
    [InlineData(40f, 10f, "changed 50 10")]
    public void A_heal_stops_at_the_maximum_and_reports_full_only_when_it_was_not_full(float start, float heal, string events)
    {
        var h = new HealthComponent(start, 100f);
        var r = new Recorder(h);
        h.Heal(heal);
        Assert.Equal(events, string.Join("|", r.Events));
    }

    /// <summary>
    /// Ignoring damage blocks Hit only, so Kill gets through. Death is not final either: a heal of
    /// 5 or a Set with positive health makes the record alive again.
    /// </summary>
    [Fact]
    public void Immune_and_dead_records_ignore_hits_but_kill_and_heal_still_act()
    {
        var h = new HealthComponent(50f, 100f);
        h.SetIgnoreDamage(true);
        h.Hit(30f);
        Assert.Equal(50f, h.Health);
        h.Kill();
        Assert.True(h.IsDead);
        h.SetIgnoreDamage(false);
        h.Hit(10f);
        Assert.Equal(0f, h.Health);
        h.Heal(5f);
        Assert.False(h.IsDead);
        Assert.Equal(5f, h.Health);
        h.Kill();
        h.Set(10f, 100f);
        Assert.False(h.IsDead);
    }

    /// <summary>
    /// A start of 150 lifts a maximum of 100 to 150. The flag of IncreaseTotalHealth decides
    /// whether current health moves too: without it 60 stays 60 under a maximum of 125, with it
    /// -200 takes both below zero, and no empty event follows.
    /// </summary>
    [Fact]
    public void Construction_takes_the_larger_maximum_and_increasing_the_total_does_not_clamp()
    {
        var h = new HealthComponent(150f, 100f);
        Assert.Equal((150f, 150f), (h.Health, h.MaxHealth));

        h = new HealthComponent(60f, 100f);
        var r = new Recorder(h);
        h.IncreaseTotalHealth(25f, false);
        Assert.Equal((60f, 125f), (h.Health, h.MaxHealth));
        h.IncreaseTotalHealth(-200f, true);
        Assert.Equal((-140f, -75f), (h.Health, h.MaxHealth));
        Assert.Equal("changed 60 0|changed -140 -200", string.Join("|", r.Events));
        Assert.Equal("Health: -140.\nMax Health: -75.", h.ToString());
    }

    /// <summary>
    /// The order here is change, then full, the reverse of Heal, so listeners cannot rely on one
    /// order for both.
    /// </summary>
    [Fact]
    public void Restoring_full_health_revives_and_reports_the_change_then_full()
    {
        var h = new HealthComponent(0f, 80f);
        h.Kill();
        var r = new Recorder(h);
        h.RestoreFullHealth();
        Assert.False(h.IsDead);
        Assert.Equal("changed 80 80|full", string.Join("|", r.Events));
    }
}
