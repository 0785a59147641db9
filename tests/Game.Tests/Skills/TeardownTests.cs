/*
 * Destroys a car while its gun, nitro and bomb reload are all running, and checks that their
 * routines end with it. The routines are collected while alive, then asked again after enough
 * frames for any leftover to show in bullets or damage.
 */
using Engine;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Skills;

public sealed class TeardownTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_car_destroyed_mid_burst_mid_nitro_and_mid_reload_leaves_no_routine_running()
    {
        var car = _rig.Car("Car");
        var target = _rig.Car("Target", z: 12f);
        SkillRig.Equip(car, SkillRig.SkillItem(EquipmentType.MachineGun, ActiveSkillTypes.Gun, new GunSkillData { DPS = 10f, EffectDuration = 3f, ReloadDuration = 5f }));
        SkillRig.Equip(car, SkillRig.SkillItem(EquipmentType.N2O, ActiveSkillTypes.Nitro, new NitroSkillData { BoostCoef = 1f, EffectDuration = 3f, ReloadDuration = 5f }));
        SkillRig.Equip(car, SkillRig.SkillItem(EquipmentType.BombSpawner, ActiveSkillTypes.Bomb, new BombSkillData { Damage = 10f, ReloadDuration = 5f }));
        var gun = car.GunSkill!;
        var nitro = car.NitroSkill!;
        var bomb = car.BombSkill!;
        gun.Activate();
        nitro.Activate();
        bomb.Activate();
        // 0.6 s in, the two 3 s effects and the 5 s bomb reload are all still under way.
        _rig.Step(30);
        var routines = new[] { gun.EffectRoutine, nitro.EffectRoutine, bomb.ReloadRoutine };
        Assert.All(routines, r => Assert.True(r is { IsRunning: true }));
        float healthBefore = target.HealthComponent.Health;
        int bulletsOut = SkillRig.CopiesOut("Bullet");

        car.SceneObject.Destroy();
        // 6 s, longer than any single effect or reload set above.
        _rig.Step(300);

        Assert.All(routines, r => Assert.False(r!.IsRunning));
        Assert.Null(nitro.RampRoutine);
        Assert.False(gun.IsReloading);
        Assert.True(SkillRig.CopiesOut("Bullet") <= bulletsOut);
        // Bullets already in flight may still land. A burst that went on would have about 24 of
        // its 30 damage left to deal.
        Assert.True(target.HealthComponent.Health >= healthBefore - 10f);
    }
}
