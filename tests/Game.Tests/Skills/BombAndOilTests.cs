/*
 * Runs the bomb and oil skills in a live simulation, from equipping an item to its effect on the
 * cars that meet what was dropped. Each test gets its own SkillRig, places cars on the rig's
 * straight road, equips items built by BombItem or OilItem, activates the skill and steps frames
 * until a contact shows in health, boost or lost control. Dropped bombs are found through their
 * scene pool, so ArmedBomb has a result only after an activation has put one out. The rig owns the
 * host, and Dispose ends it after each test.
 */
using System.Numerics;
using Engine;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Skills;

public sealed class BombAndOilTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static EquipmentItemConfigSO BombItem(float damage = 100f, float slow = 0.1f, float slowFor = 0.2f) =>
        SkillRig.SkillItem(EquipmentType.BombSpawner, ActiveSkillTypes.Bomb,
            new BombSkillData { Damage = damage, SlowDownCoef = slow, SlowDownDuration = slowFor, ReloadDuration = 1f });

    static EquipmentItemConfigSO OilItem(float lostControl) =>
        SkillRig.SkillItem(EquipmentType.OilSpawner, ActiveSkillTypes.Oil,
            new OilSpawnSkillData { LostControlValue = lostControl, ReloadDuration = 1f });

    /// <summary>
    /// Null both when the pool's holder does not exist yet and when no copy in it is active, so a
    /// bomb that has exploded and been hidden is not returned.
    /// </summary>
    static Bomb? ArmedBomb() => Scenes.FindObject("Bomb scene_pool") is { } holder
        ? FirstActive<Bomb>(holder.Transform) : null;

    static T? FirstActive<T>(Transform holder) where T : class
    {
        for (int i = 0; i < holder.ChildCount; i++)
            if (holder.GetChild(i).SceneObject is { ActiveSelf: true } obj && obj.GetComponent<T>() is { } found) return found;
        return null;
    }

    [Theory]
    [InlineData(ActiveSkillTypes.Bomb)]
    [InlineData(ActiveSkillTypes.Oil)]
    [InlineData(ActiveSkillTypes.Gun)]
    public void Items_of_one_kind_add_their_values_into_one_skill_and_take_them_back_when_removed(ActiveSkillTypes kind)
    {
        // The car stands still, as only the equipped values matter here and no frame is stepped.
        var car = _rig.Car("Car", race: false);
        (EquipmentItemConfigSO Item, Func<float> Value) Kind(float value) => kind switch
        {
            ActiveSkillTypes.Bomb => (BombItem(damage: value), () => car.BombSkill!.Damage),
            ActiveSkillTypes.Oil => (OilItem(value), () => car.OilSkill!.LostControlValue),
            _ => (SkillRig.SkillItem(EquipmentType.MachineGun, ActiveSkillTypes.Gun, new GunSkillData { DPS = value, ReloadDuration = 1f }),
                () => car.GunSkill!.DPS),
        };
        // The getter of the first call serves the whole test: it reads the skill from the car anew
        // each time, so it sees later sums. It may only run while an item is equipped, because the
        // skill is dereferenced without a null check.
        var (firstItem, value) = Kind(10f);
        var first = new EquipmentItemData(firstItem, 0);
        var second = new EquipmentItemData(Kind(25f).Item, 0);

        car.AddItem(first, null);
        Assert.Equal(10f, value());
        car.AddItem(second, null);
        // 10 + 25 = 35, held by a single skill entry rather than one per item.
        Assert.Equal(35f, value());
        Assert.Single(car.EquippedSkills);

        car.RemoveItem(second);
        Assert.Equal(10f, value());
        car.RemoveItem(first);
        Assert.Empty(car.EquippedSkills);
        // Equipped again after all were gone, the skill starts from the item alone.
        car.AddItem(second, null);
        Assert.Equal(25f, value());
    }

    [Fact]
    public void A_bomb_hurts_and_slows_the_car_that_runs_into_it_for_real_time_then_explodes_and_hides()
    {
        // The bomb drops 2.6 behind the dropper, near z = 27.4, so the victim starting at z = 10
        // drives into it while the dropper drives away.
        var dropper = _rig.Car("Dropper", z: 30f);
        var victim = _rig.Car("Victim", z: 10f);
        // With 300 health the 100 damage leaves the victim alive, so the boost below shows the
        // slow-down alone and not the further loss of a destroyed car.
        victim.HealthComponent.Set(300f, 300f);
        SkillRig.Equip(dropper, BombItem());
        var bombSkill = dropper.BombSkill!;

        bombSkill.Activate();
        var bomb = ArmedBomb();
        Assert.NotNull(bomb);
        Assert.True(bombSkill.IsReloading);
        Assert.False(dropper.BombSpawner!.CartBomb!.SceneObject.ActiveSelf);

        // Game time at half speed: the slow-down still lasts 0.2 s of real time.
        Time.Scale = 0.5f;
        Assert.True(_rig.Host.Host.RunUntil(() => victim.HealthComponent.Health < 300f, maxFrames: 600, frameTime: SkillRig.FRAME));
        Assert.Equal(200f, victim.HealthComponent.Health);
        // The slow-down is subtracted from the resting coefficient: 1 - 0.1 = 0.9.
        Assert.Equal(0.9f, victim.TargetBoostCoef, 4);
        Assert.False(bomb!.SceneObject.ActiveSelf);
        Assert.Equal(1, SkillRig.CopiesOut("BombExplosion"));

        // 11 frames of 0.02 s are 0.22 s of real time but only 0.11 s of game time, so a slow-down
        // counted in game time would still be on.
        _rig.Step(11);
        Assert.Equal(1f, victim.TargetBoostCoef, 4);
        Assert.Equal(100f, dropper.HealthComponent.Health);

        // The cart shows a new bomb once the reload is over.
        Time.Scale = 1f;
        _rig.RunFor(1.2f);
        Assert.True(dropper.BombSpawner.CartBomb.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.7f, true)]
    public void The_dropper_is_safe_from_its_own_bomb_for_its_first_15_s(float waitBeforeBackingInto, bool hit)
    {
        // The dropper stands still, so only moving the bomb can bring the two together.
        var dropper = _rig.Car("Dropper", race: false);
        SkillRig.Equip(dropper, BombItem(damage: 30f, slow: 0f));
        dropper.BombSkill!.Activate();
        var bomb = ArmedBomb()!;
        _rig.RunFor(waitBeforeBackingInto);
        // The bomb is moved onto the standing car rather than the car onto the bomb.
        bomb.Transform.Position = dropper.Transform.Position;
        _rig.Step(3);
        // The second spot is still within the 1.6 half length of the car's box. Both tries take
        // 0.12 s, so the 1.0 s case ends at about 1.12 s, inside the protected time, and the 1.7 s
        // case starts beyond it.
        bomb.Transform.Position = dropper.Transform.Position + new Vector3(0f, 0f, 0.5f);
        _rig.Step(3);
        // One hit only, even though the bomb was placed twice: 100 - 30 = 70, not 40.
        Assert.Equal(hit ? 70f : 100f, dropper.HealthComponent.Health);
    }

    [Fact]
    public void A_bomb_without_slow_down_only_deals_damage()
    {
        var dropper = _rig.Car("Dropper", z: 30f);
        var victim = _rig.Car("Victim", z: 10f);
        // The duration keeps its default of 0.2 s, so it is the zero coefficient that has to leave
        // the boost untouched.
        SkillRig.Equip(dropper, BombItem(damage: 20f, slow: 0f));
        dropper.BombSkill!.Activate();
        Assert.True(_rig.Host.Host.RunUntil(() => victim.HealthComponent.Health < 100f, maxFrames: 600, frameTime: SkillRig.FRAME));
        Assert.Equal(80f, victim.HealthComponent.Health);
        Assert.Equal(1f, victim.TargetBoostCoef, 5);
    }

    /// <summary>
    /// The expected seconds are the lost control value divided by one plus the upgrade: 2 / (1 + 0)
    /// = 2, 2 / (1 + 1) = 1 and 3 / (1 + 0.5) = 2.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 2f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(3f, 0.5f, 2f)]
    public void Oil_makes_every_car_that_drives_in_slide_for_its_value_over_the_car_control(float lostControl, float controlUpgrade, float seconds)
    {
        var dropper = _rig.Car("Dropper", z: 40f);
        // Side by side at the same z, 1.4 apart between their boxes, the two cars do not touch and
        // reach the one splash together.
        var first = _rig.Car("First", x: -1.5f, z: 10f);
        var second = _rig.Car("Second", x: 1.5f, z: 10f);
        first.ControlUpgrade(controlUpgrade);
        second.ControlUpgrade(controlUpgrade);
        SkillRig.Equip(dropper, OilItem(lostControl));

        dropper.OilSkill!.Activate();
        Assert.True(dropper.OilSkill.IsReloading);
        // The splash comes half way through the barrel's punch.
        _rig.RunFor(0.3f);
        Assert.NotNull(Scenes.FindObject("OilSplash scene_pool"));

        Assert.True(_rig.Host.Host.RunUntil(() => first.LostControl && second.LostControl, maxFrames: 600, frameTime: SkillRig.FRAME));
        // Frames are counted from the moment both cars slide. The cap of 1000 frames, 20 s, ends
        // the loop if control never returns, and the range check then fails.
        int frames = 0;
        while (first.LostControl && frames < 1000)
        {
            _rig.Step();
            frames++;
        }
        // The tolerance of 0.05 s is two and a half frames, since the end of the slide is only
        // seen at frame steps.
        Assert.InRange(frames * SkillRig.FRAME, seconds - 0.05f, seconds + 0.05f);
        Assert.False(dropper.LostControl);
    }
}
