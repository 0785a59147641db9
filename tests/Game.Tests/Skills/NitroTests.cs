/*
 * Follows the nitro boost through its ramp up, hold, ramp down and reload, and covers cancelling,
 * stacking of items and the states that forbid it. Time moves only when a test steps the rig, so a
 * value read straight after a call shows what that call did by itself. Tests compare
 * TargetBoostCoef with its resting value of 1, and the skill's IsInProgress and IsReloading tell
 * which phase it is in.
 */
using Engine;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Skills;

public sealed class NitroTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static EquipmentItemConfigSO NitroItem(float boost = 1.5f, float effect = 3f, float reload = 2f) =>
        SkillRig.SkillItem(EquipmentType.N2O, ActiveSkillTypes.Nitro,
            new NitroSkillData { BoostCoef = boost, EffectDuration = effect, ReloadDuration = reload });

    [Fact]
    public void The_boost_ramps_in_over_015_s_holds_for_the_effect_and_ramps_back_to_exactly_where_it_was()
    {
        var car = _rig.Car("Car");
        SkillRig.Equip(car, NitroItem());
        // The upgrade scales the boost rather than adding to it: 1 + 1.5 * (1 + 0.2) = 2.8.
        car.NitroBoostUpgrade(0.2f);
        var nitro = car.NitroSkill!;
        var nitroStates = new List<bool>();
        car.OnNitroStateChanged.Add(nitroStates.Add);

        nitro.Activate();
        Assert.True(nitro.IsInProgress);
        // Four frames are 0.08 s, about half of the ramp; four more make 0.16 s, just past its
        // 0.15 s.
        _rig.Step(4);
        Assert.InRange(car.TargetBoostCoef, 1.4f, 2.7f);
        _rig.Step(4);
        Assert.Equal(2.8f, car.TargetBoostCoef, 4);

        // This reaches 2.86 s, shortly before the 3 s effect ends.
        _rig.RunFor(2.7f);
        Assert.Equal(2.8f, car.TargetBoostCoef, 4);
        Assert.True(nitro.IsInProgress);

        // At 3.26 s the effect is over but the boost is still on its way down, so it must lie
        // strictly between 1 and 2.8.
        _rig.RunFor(0.4f);
        Assert.False(nitro.IsInProgress);
        Assert.True(nitro.IsReloading);
        Assert.Equal(new[] { true, false }, nitroStates);
        Assert.InRange(car.TargetBoostCoef, 1.0001f, 2.7999f);

        _rig.RunFor(0.6f);
        Assert.Equal(1f, car.TargetBoostCoef, 5);
        Assert.Equal(0f, nitro.CurrentBoostShare, 5);
    }

    [Fact]
    public void A_frame_longer_than_the_ramp_applies_the_whole_ramp_at_once()
    {
        var car = _rig.Car("Car");
        SkillRig.Equip(car, NitroItem());
        // The long frame comes before the activation, and none is stepped after it. The whole 1.5
        // must therefore be applied inside Activate, leaving no ramp routine behind.
        _rig.Host.Step(1, 0.3f);
        car.NitroSkill!.Activate();
        Assert.Equal(2.5f, car.TargetBoostCoef, 4);
        Assert.Null(car.NitroSkill.RampRoutine);
    }

    [Fact]
    public void A_cancel_takes_the_boost_back_at_once_turns_the_flames_off_and_starts_the_reload()
    {
        var car = _rig.Car("Car");
        SkillRig.Equip(car, NitroItem());
        var nitro = car.NitroSkill!;
        nitro.Activate();
        _rig.RunFor(0.5f);
        // Null stands for no event at all, and Assert.False fails on null, so the cancel has to
        // report the flames as off.
        bool? flames = null;
        car.OnNitroStateChanged.Add(on => flames = on);

        car.ForceStopAndReloadNitro();

        Assert.Equal(1f, car.TargetBoostCoef, 5);
        Assert.False(flames);
        Assert.False(nitro.IsInProgress);
        Assert.True(nitro.IsReloading);
        // A ramp or effect left running would take the boost back a second time and push it below
        // 1.
        _rig.RunFor(1f);
        Assert.Equal(1f, car.TargetBoostCoef, 5);
    }

    [Fact]
    public void Two_nitro_items_last_twice_the_duration_with_the_boost_of_the_higher_level()
    {
        var car = _rig.Car("Car");
        SkillRig.Equip(car, NitroItem(boost: 0.5f, effect: 2f), levelIndex: 0);
        SkillRig.Equip(car, NitroItem(boost: 0.8f, effect: 3f), levelIndex: 2);
        var nitro = car.NitroSkill!;
        // The duration is the higher level's 3 s doubled, not the sum 2 + 3. A third item of a
        // middle level changes neither value, so the duration stays at 6 and does not grow to 9.
        Assert.Equal((0.8f, 6f), (nitro.BoostCoef, nitro.EffectDuration));
        SkillRig.Equip(car, NitroItem(boost: 0.3f, effect: 3f), levelIndex: 1);
        Assert.Equal((0.8f, 6f), (nitro.BoostCoef, nitro.EffectDuration));
    }

    [Fact]
    public void Nitro_is_not_used_off_the_road_state()
    {
        var car = _rig.Car("Car");
        SkillRig.Equip(car, NitroItem());
        // Being trapped in oil takes the car out of its normal driving state, so the activation
        // must be ignored.
        car.OnOilTrapped(5f);
        Assert.False(car.NitroSkill!.IsReadyToUse);
        car.NitroSkill.Activate();
        Assert.False(car.NitroSkill.IsInProgress);
        Assert.Equal(1f, car.TargetBoostCoef);
    }
}
