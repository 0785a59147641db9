/*
 * Checks what contacts between cars and bomb hits do to speed, nitro, health and lateral position.
 * The contact tests set speeds or line offsets and step the rig until the cars meet; the bomb
 * tests call OnBombTrapped directly, so no bomb has to be dropped. Most results are read from
 * TargetBoostCoef, on which nitro, pushes, slow-downs and destruction all act, so each expected
 * value is a sum or a ratio of those parts.
 */
using Engine;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Skills;

public sealed class ContactTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static EquipmentItemConfigSO NitroItem() =>
        SkillRig.SkillItem(EquipmentType.N2O, ActiveSkillTypes.Nitro, new NitroSkillData { BoostCoef = 1f, EffectDuration = 5f, ReloadDuration = 1f });

    [Fact]
    public void A_rear_hit_holds_the_car_ahead_at_80_percent_of_the_rear_car_speed_for_03_s_and_cancels_the_rear_nitro()
    {
        // At 60 against 20 with nitro, the cars close 16 at most in the first 0.4 s, less than the
        // 26.8 between their boxes. The boost read then is still free of any push.
        var rear = _rig.Car("Rear", z: 0f);
        var ahead = _rig.Car("Ahead", z: 30f);
        SkillRig.Equip(rear, NitroItem());
        SkillRig.Equip(ahead, NitroItem());
        rear.SetSpeedImmediately(30f);
        ahead.SetSpeedImmediately(10f);
        ahead.NitroSkill!.Activate();
        rear.NitroSkill!.Activate();
        _rig.RunFor(0.4f);
        float aheadBoost = ahead.TargetBoostCoef;
        Assert.Equal(2f, aheadBoost, 4);
        Assert.Equal(2f, ahead.BoostSpeedCoef, 4);
        // The contact also cancels the rear nitro, so the speed read in the frame that notices it
        // may already be lower. Keeping the reading of the frame before gives the speed at which
        // they met.
        float rearSpeed = 0f, rearSpeedBefore = 0f;
        bool hit = _rig.RunUntil(() =>
        {
            rearSpeedBefore = rearSpeed;
            rearSpeed = rear.SpeedWithCoef;
            return !rear.NitroSkill.IsInProgress;
        }, maxFrames: 200);
        rearSpeed = rearSpeedBefore;

        Assert.True(hit);
        Assert.True(rear.NitroSkill.IsReloading);
        Assert.Equal(1f, rear.TargetBoostCoef, 4);
        Assert.True(ahead.NitroSkill.IsInProgress);
        // The car ahead drives at 80 % of what the rear car had when they met.
        Assert.Equal(0.8f * rearSpeed, 10f * ahead.TargetBoostCoef, 1);
        Assert.Equal((100f, 100f), (rear.HealthComponent.Health, ahead.HealthComponent.Health));

        // 16 frames, just past the 0.3 s hold. The nitro of the car ahead lasts 5 s and is still
        // running, so the boost must return to 2 and not to 1.
        _rig.RunFor(0.32f);
        Assert.Equal(aheadBoost, ahead.TargetBoostCoef, 3);
    }

    [Fact]
    public void A_second_contact_within_02_s_applies_nothing()
    {
        var rear = _rig.Car("Rear", z: 0f);
        // The boxes are 3.2 long, which leaves a gap of 0.8. It closes at a speed of 20, in about
        // two frames.
        var ahead = _rig.Car("Ahead", z: 4f);
        rear.SetSpeedImmediately(30f);
        ahead.SetSpeedImmediately(10f);
        Assert.True(_rig.RunUntil(() => ahead.TargetBoostCoef > 1.01f, maxFrames: 200));
        float pushed = ahead.TargetBoostCoef;
        // Pushed apart and together again at once: the cooldown holds it to one push.
        ahead.Transform.Position -= new System.Numerics.Vector3(0f, 0f, 0.6f);
        // Two frames are 0.04 s, well inside the 0.2 s cooldown.
        _rig.Step(2);
        Assert.Equal(pushed, ahead.TargetBoostCoef, 4);
    }

    [Fact]
    public void A_car_moving_sideways_into_another_pushes_the_other_pivot_without_damage()
    {
        // The boxes are 1.6 wide, so the cars start 0.2 apart and do not touch until the pusher
        // steers.
        var pusher = _rig.Car("Pusher", x: -1.8f, z: 0f);
        var other = _rig.Car("Other", x: 0f, z: 0f);
        _rig.Step(10);
        float pivotBefore = other.LinePivotOffsetX;
        // The condition also does the steering: it is evaluated as frames go by and renews both
        // line offsets, then stops at the first change of the other car's pivot.
        Assert.True(_rig.Host.Host.RunUntil(() =>
        {
            pusher.UpdateLineOffset(4f);
            other.UpdateLineOffset(0f);
            return other.LinePivotOffsetX != pivotBefore;
        }, maxFrames: 200, frameTime: SkillRig.FRAME));
        Assert.True(other.LinePivotOffsetX > pivotBefore);
        Assert.Equal((100f, 100f), (pusher.HealthComponent.Health, other.HealthComponent.Health));
    }

    [Fact]
    public void A_car_whose_health_empties_races_on_slowed_and_a_bomb_that_kills_leaves_its_nitro_running()
    {
        var car = _rig.Car("Car");
        SkillRig.Equip(car, NitroItem());
        car.NitroSkill!.Activate();
        _rig.Step(10);
        Assert.Equal(2f, car.TargetBoostCoef, 4);

        // 150 damage exceeds the 100 health, so this hit destroys the car.
        car.OnBombTrapped(150f, 0.1f, 0.2f);

        Assert.True(car.IsDestroyed);
        Assert.True(car.NitroSkill.IsInProgress);
        // From the nitro's 2, destruction takes 0.5 and the bomb's slow-down 0.1, giving 1.4.
        // After 0.3 s the slow-down of 0.2 s has ended and only the 0.5 stays off.
        Assert.Equal(2f - 0.5f - 0.1f, car.TargetBoostCoef, 4);
        Assert.Equal(MoveState.DefaultSplineFollow, car.MoveState);
        _rig.RunFor(0.3f);
        Assert.Equal(1.5f, car.TargetBoostCoef, 4);
    }

    [Fact]
    public void A_bomb_that_does_not_kill_cancels_the_nitro()
    {
        var car = _rig.Car("Car");
        SkillRig.Equip(car, NitroItem());
        car.NitroSkill!.Activate();
        _rig.Step(10);
        // Zero slow-down and duration leave the cancelled nitro as the only thing that can change
        // the boost, which drops from 2 to 1.
        car.OnBombTrapped(10f, 0f, 0f);
        Assert.False(car.NitroSkill.IsInProgress);
        Assert.Equal(1f, car.TargetBoostCoef, 4);
        Assert.Equal(90f, car.HealthComponent.Health);
    }
}
