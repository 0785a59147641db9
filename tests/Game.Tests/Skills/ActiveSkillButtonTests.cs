/*
 * Tests how skill buttons follow the skills of a car. The first class builds one button with a
 * reload fill and a blink image, binds it to a skill equipped on a car from the rig, and checks
 * taps, haptics and images as time runs. The second builds the race HUD with four buttons and
 * checks that ShowCarSkills binds or hides each by kind. In the first class Configure must come
 * before Init, and a skill must be bound before a tap can use it.
 */
using System.Numerics;
using Engine;
using Engine.Fakes;
using Engine.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Skills;

public sealed class ActiveSkillButtonTests : IDisposable
{
    readonly SkillRig _rig = new();
    readonly FakeHaptics _haptics = new();
    readonly ActiveSkillButton _button;
    readonly Image _fill;
    readonly Image _blink;

    public ActiveSkillButtonTests()
    {
        Platform.Haptics = _haptics;
        // The manager is dropped once the fake is in place, so one left by an earlier test cannot
        // stay in use.
        VibrationsManager.DeleteInstance();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = SceneObject.CreateUI("Skill button", canvas.Transform);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        // Content is the button's first child and holds both images; the tap test reads its scale
        // through GetChild(0).
        var content = SceneObject.CreateUI("Content", obj.Transform);
        _fill = SceneObject.CreateUI("Reload", content.Transform).AddComponent<Image>();
        _blink = SceneObject.CreateUI("Blink", content.Transform).AddComponent<Image>();
        _button = obj.AddComponent<ActiveSkillButton>();
        _button.Configure(null, _fill, _blink, (RectTransform)content.Transform, HapticPreset.MediumImpact);
        _button.Init();
    }

    public void Dispose()
    {
        // A manager created during this test is removed here, so it does not reach the next one.
        VibrationsManager.DeleteInstance();
        _rig.Dispose();
    }

    CarController CarWith(ActiveSkillConfigData config, ActiveSkillTypes kind, EquipmentType type)
    {
        // Kind, equipment type and config must describe the same skill, because the tests then
        // read it from the matching property of the car, such as BombSkill.
        var car = _rig.Car("Car");
        SkillRig.Equip(car, SkillRig.SkillItem(type, kind, config));
        return car;
    }

    [Fact]
    public void A_tap_uses_the_skill_plays_the_haptic_and_the_fill_empties_while_it_reloads()
    {
        var car = CarWith(new BombSkillData { ReloadDuration = 1f }, ActiveSkillTypes.Bomb, EquipmentType.BombSpawner);
        _button.SetSkill(car.BombSkill);
        Assert.False(_fill.SceneObject.ActiveSelf);

        _button.OnClick();

        Assert.True(car.BombSkill!.IsReloading);
        Assert.Equal(new[] { HapticPreset.MediumImpact }, _haptics.Played);
        Assert.False(_button.Button!.Interactable);
        Assert.True(_fill.SceneObject.ActiveSelf);
        // Half of the 1 s reload leaves the fill near 0.5; the range allows for the length of a
        // frame.
        _rig.RunFor(0.5f);
        Assert.InRange(_fill.FillAmount, 0.4f, 0.6f);

        // A tap during the reload is refused, so the haptic count stays at one.
        _button.OnClick();
        Assert.Single(_haptics.Played);

        // This makes 1.1 s in total, just past the reload.
        _rig.RunFor(0.6f);
        Assert.True(_button.Button.Interactable);
        Assert.False(_fill.SceneObject.ActiveSelf);
        // The extra time lets the content finish its scale animation, which must end at exactly
        // normal size.
        _rig.RunFor(0.7f);
        Assert.Equal(Vector3.One, _button.Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void The_effect_image_blinks_only_while_a_lasting_effect_runs()
    {
        var car = CarWith(new GunSkillData { DPS = 1f, EffectDuration = 1f, ReloadDuration = 1f }, ActiveSkillTypes.Gun, EquipmentType.MachineGun);
        _button.SetSkill(car.GunSkill);
        _button.OnClick();
        Assert.True(_blink.SceneObject.ActiveSelf);
        _rig.RunFor(0.5f);
        Assert.True(_blink.SceneObject.ActiveSelf);
        // At 1.2 s the 1 s effect is over; the image must be off and its alpha back at zero.
        _rig.RunFor(0.7f);
        Assert.False(_blink.SceneObject.ActiveSelf);
        Assert.Equal(0f, _blink.Color.A);
    }

    [Fact]
    public void Binding_the_same_skill_changes_nothing_and_binding_none_hides_the_button()
    {
        var car = CarWith(new BombSkillData { ReloadDuration = 1f }, ActiveSkillTypes.Bomb, EquipmentType.BombSpawner);
        _button.SetSkill(car.BombSkill);
        _button.SetSkill(car.BombSkill);
        // The skill is used directly, not by a tap, so the fill can appear only if the button
        // still listens after the repeated binding.
        car.BombSkill!.Activate();
        Assert.True(_fill.SceneObject.ActiveSelf);

        _button.SetSkill(null);
        Assert.False(_button.SceneObject.ActiveSelf);
        Assert.Null(_button.ActiveSkill);
        // The 1 s reload has to end first, or the use below would start no new reload and the
        // check would prove nothing.
        _rig.RunFor(1.5f);
        car.BombSkill.Activate();
        // An unbound button hears nothing of its old skill.
        _fill.SceneObject.SetActive(false);
        _rig.RunFor(0.2f);
        Assert.False(_fill.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_while_the_car_slides_does_nothing()
    {
        var car = CarWith(new BombSkillData { ReloadDuration = 1f }, ActiveSkillTypes.Bomb, EquipmentType.BombSpawner);
        _button.SetSkill(car.BombSkill);
        // The skill is bound and not reloading, so the refusal can come only from the slide.
        car.OnOilTrapped(3f);
        _button.OnClick();
        Assert.False(car.BombSkill!.IsReloading);
        Assert.Empty(_haptics.Played);
    }
}

public sealed class RaceHudSkillButtonsTests : IDisposable
{
    readonly SkillRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_race_hud_binds_each_valid_skill_to_the_button_of_its_kind_and_hides_the_rest()
    {
        var canvas = SceneObject.CreateUI("RaceStateUI");
        canvas.AddComponent<Canvas>();
        var hud = canvas.AddComponent<RaceStateUI>();
        foreach (var kind in new[] { ActiveSkillTypes.Nitro, ActiveSkillTypes.Gun, ActiveSkillTypes.Bomb, ActiveSkillTypes.Oil })
        {
            var obj = SceneObject.CreateUI("Skill " + kind, canvas.Transform);
            obj.AddComponent<Image>();
            obj.AddComponent<Button>();
            var button = obj.AddComponent<ActiveSkillButton>();
            // These buttons are initialised without Configure, so binding and hiding must work
            // with no fill, blink or content set.
            button.Init();
            hud._activeSkillButtons[kind] = button;
        }

        var car = _rig.Car("Car");
        // The bomb item is kept in a variable because the same instance is removed later.
        var bomb = new EquipmentItemData(GameContent.Library.Get<EquipmentItemConfigSO>("Item.bomb.0"));
        car.AddItem(bomb, null);
        car.AddItem(new EquipmentItemData(GameContent.Library.Get<EquipmentItemConfigSO>("Item.nitro.0")), null);

        hud.ShowCarSkills(car.GetSkills());
        Assert.Same(car.BombSkill, hud._activeSkillButtons[ActiveSkillTypes.Bomb].ActiveSkill);
        Assert.Same(car.NitroSkill, hud._activeSkillButtons[ActiveSkillTypes.Nitro].ActiveSkill);
        // The car has no item for the gun or oil, so their buttons are hidden even though the HUD
        // holds them.
        Assert.False(hud._activeSkillButtons[ActiveSkillTypes.Gun].SceneObject.ActiveSelf);
        Assert.False(hud._activeSkillButtons[ActiveSkillTypes.Oil].SceneObject.ActiveSelf);

        // A skill that lost its last item is cleared at the next race start.
        car.RemoveItem(bomb);
        // The skills are read from the car again after the removal; this second call must clear
        // the bomb button and leave nitro bound.
        hud.ShowCarSkills(car.GetSkills());
        Assert.Null(hud._activeSkillButtons[ActiveSkillTypes.Bomb].ActiveSkill);
        Assert.False(hud._activeSkillButtons[ActiveSkillTypes.Bomb].SceneObject.ActiveSelf);
        Assert.True(hud._activeSkillButtons[ActiveSkillTypes.Nitro].SceneObject.ActiveSelf);
    }
}
