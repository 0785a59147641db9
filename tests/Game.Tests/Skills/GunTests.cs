/*
 * Measures the damage a gun burst deals by letting standing cars shoot along the road at a target
 * ahead. Each test equips an item from GunItem, activates the gun skill once and runs past the end
 * of the burst, so the last bullets can land before anything is read. Damage is checked through
 * the target's health or its change events, which also give the size of each single hit.
 */
using Engine;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Skills;

public sealed class GunTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static EquipmentItemConfigSO GunItem(float dps, float effect) =>
        SkillRig.SkillItem(EquipmentType.MachineGun, ActiveSkillTypes.Gun,
            new GunSkillData { DPS = dps, EffectDuration = effect, ReloadDuration = 1f });

    /// <summary>
    /// The total is DPS times duration, as in 7 * 1.3 = 9.1. With a duration of zero the burst
    /// never starts, yet the skill still goes into its reload.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, 30f)]
    [InlineData(7f, 1.3f, 9.1f)]
    [InlineData(10f, 0f, 0f)]
    public void A_burst_deals_exactly_dps_times_duration_to_the_car_ahead(float dps, float effect, float total)
    {
        var shooter = _rig.Car("Shooter", race: false);
        var target = _rig.Car("Target", z: 12f, race: false);
        SkillRig.Equip(shooter, GunItem(dps, effect));
        var gun = shooter.GunSkill!;
        var hits = new List<float>();
        // The event reports a loss as a negative change, so it is negated to collect positive
        // damage.
        target.HealthComponent.OnHealthChanged.Add((_, change) => hits.Add(-change));

        gun.Activate();
        Assert.Equal(effect > 0f, gun.IsInProgress);
        // Half a second past the burst is also half of the 1 s reload, so IsReloading must still
        // be true.
        _rig.RunFor(effect + 0.5f);

        Assert.False(gun.IsInProgress);
        Assert.True(gun.IsReloading);
        Assert.Equal(total, hits.Sum(), 3);
        Assert.Equal(100f - total, target.HealthComponent.Health, 3);
        Assert.Equal(100f, shooter.HealthComponent.Health);
        // A shot can come up to one frame later than its delay, so the least number of hits is
        // counted with the delay plus one frame, rounded down.
        if (total > 0f) Assert.True(hits.Count >= (int)(effect / (shooter.Gun!.DelayBetweenShots + SkillRig.FRAME)), $"{hits.Count} hits");
    }

    [Fact]
    public void Each_shot_carries_the_damage_of_its_interval_and_the_rest_goes_in_a_last_one()
    {
        var shooter = _rig.Car("Shooter", race: false);
        var target = _rig.Car("Target", z: 12f, race: false);
        SkillRig.Equip(shooter, GunItem(10f, 1f));
        var hits = new List<float>();
        target.HealthComponent.OnHealthChanged.Add((_, change) => hits.Add(-change));

        shooter.GunSkill!.Activate();
        _rig.RunFor(1.5f);

        float interval = shooter.Gun!.DelayBetweenShots;
        // A shot carries the damage of the time since the one before. One frame of delay adds up
        // to 0.02 * 10 = 0.2, and 0.25 leaves a little room. The last hit is left out because it
        // holds only the remainder.
        Assert.All(hits.Take(hits.Count - 1), h => Assert.InRange(h, interval * 10f, interval * 10f + 0.25f));
        Assert.Equal(10f, hits.Sum(), 3);
    }

    [Fact]
    public void Bullets_stop_at_a_solid_wall_and_do_not_hurt_what_is_behind_it()
    {
        var shooter = _rig.Car("Shooter", race: false);
        var target = _rig.Car("Target", z: 14f, race: false);
        var wall = new SceneObject("Wall") { Tag = CarController.WallTag };
        // The wall stands halfway to the target and spans x from -3 to 3 and y from -1 to 3, so it
        // covers the muzzle's line at height 0.9.
        wall.Transform.Position = new System.Numerics.Vector3(0f, 1f, 7f);
        wall.AddComponent<Engine.Physics.BoxShape>().Size = new System.Numerics.Vector3(6f, 4f, 0.3f);
        SkillRig.Equip(shooter, GunItem(10f, 1f));
        shooter.GunSkill!.Activate();
        _rig.RunFor(1.5f);
        Assert.Equal(100f, target.HealthComponent.Health);
    }

    [Fact]
    public void A_car_ignoring_damage_lets_the_burst_through_and_takes_nothing()
    {
        var shooter = _rig.Car("Shooter", race: false);
        var shield = _rig.Car("Shield", z: 7f, race: false);
        var target = _rig.Car("Target", z: 14f, race: false);
        shield.SetIgnoreDamage(true);
        SkillRig.Equip(shooter, GunItem(10f, 1f));
        shooter.GunSkill!.Activate();
        _rig.RunFor(1.5f);
        Assert.Equal(100f, shield.HealthComponent.Health);
        // The full burst of 10 * 1 arrives, so the shield in between used up none of it.
        Assert.Equal(90f, target.HealthComponent.Health, 3);
    }
}
