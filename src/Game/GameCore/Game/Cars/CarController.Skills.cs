/*
 * Turns equipped items into active skills and passes their effects on to the car's devices.
 * AddSkill creates one skill object per kind, at the first item of that kind, and the object is
 * kept when its items are gone. _skillItems tells which items feed a skill, and _equippedSkills
 * lists the skills in use. Oil, bomb and gun values add up over their items, while nitro takes the
 * boost of its highest-level item. AddSkill and RemoveSkill rely on the card-level table that
 * AddItem and RemoveItem look up just before calling them.
 */
using System.Collections;
using Engine;
using Roadforge.Screens;

namespace Roadforge.Game;

// The skills side: one skill object per kind, fed by every equipped item of that kind, and the devices that
// drop bombs and oil and fire the gun.
public sealed partial class CarController
{
    public OilBarrel? _oilBarrel;
    public BombSpawner? _bombSpawner;
    public Gun? _gun;
    public Engine.Effects.TrailRenderer? _nitroTrail;
    /// <summary>
    /// Stays set after the last item of the kind is removed, so a non-null skill field does not
    /// mean that the skill is equipped; _equippedSkills tells that.
    /// </summary>
    GunSkill? _gunSkill;
    BombSkill? _bombSkill;
    NitroSkill? _nitroSkill;
    OilSpawnSkill? _oilSpawnSkill;
    readonly List<ActiveSkill> _equippedSkills = new();
    /// <summary>
    /// An entry keeps its empty list when the items are gone, and the list is filled again when the
    /// skill comes back.
    /// </summary>
    readonly Dictionary<ActiveSkill, List<CarItemData>> _skillItems = new();

    public GunSkill? GunSkill => _gunSkill;
    public BombSkill? BombSkill => _bombSkill;
    public NitroSkill? NitroSkill => _nitroSkill;
    public OilSpawnSkill? OilSkill => _oilSpawnSkill;
    public IReadOnlyList<ActiveSkill> EquippedSkills => _equippedSkills;

    /// <summary>
    /// Hands out the live list, so a change made by the caller changes the car's skills.
    /// </summary>
    public List<ActiveSkill> GetSkills() => _equippedSkills;

    public OilBarrel? OilBarrel => _oilBarrel;
    public BombSpawner? BombSpawner => _bombSpawner;
    public Gun? Gun => _gun;

    partial void InitDevices()
    {
        _oilBarrel?.Init(this);
        _bombSpawner?.Init(this);
        // The stored delegate doubles as the mark that the car has subscribed, so a second Init
        // does not make it listen twice.
        if (_createSkillPools is not null) return;
        RaceLevelStage.OnRaceStart.Add(_createSkillPools = CreateSkillPools, this);
    }

    Action? _createSkillPools;

    // As a race leg starts, the devices of the skills the car has make their pools, so their first use builds nothing.
    void CreateSkillPools()
    {
        if (_gunSkill is not null) _gun?.CreatePools();
        if (_bombSkill is not null) _bombSpawner?.CreatePools();
        if (_oilSpawnSkill is not null) _oilBarrel?.CreatePools();
    }

    partial void SetBombSpawnerVisuals(CarViewItemData? itemData, int levelIndex) => _bombSpawner?.SetVisuals(itemData, levelIndex);

    /// <summary>
    /// Leaves _skillItems and the skill objects as they are. TestSetSameItemsFrom removes the items
    /// right afterwards, and that empties the item lists.
    /// </summary>
    partial void ClearEquippedSkills() => _equippedSkills.Clear();

    partial void StopNitroSkill()
    {
        // Does nothing unless a boost is running, so a car that reaches a pit stop with its nitro
        // idle keeps its reload progress.
        if (_nitroSkill is not { IsInProgress: true } nitro) return;
        nitro.ResetBoostOnDeactivate();
        nitro.Reload();
    }

    partial void OnSkillCoefsChanged()
    {
        // These four go to each skill object that exists, equipped or not. The reload coefficient
        // goes to the listed skills, and CreateSkill gives it to new ones.
        _bombSkill?.SetDamageCoef(_bombDamageUpgradeCoef);
        _gunSkill?.SetDamageCoef(_gunDamageUpgradeCoef);
        _nitroSkill?.SetBoostCoef(_nitroBoostUpgradeCoef);
        _oilSpawnSkill?.SetLostControlValueCoef(_oilLostControlUpgradeCoef);
        foreach (var skill in _equippedSkills) skill.SetReloadSpeedCoef(_activeSkillsReloadCoef);
    }

    partial void AddSkill(ActiveSkillSO skill, int cardUpgradeLevel, CarItemData carItem)
    {
        var table = _cardUpgradeLevelsBuffer;
        switch (skill.Config)
        {
            case NitroSkillData data:
            {
                var nitro = _nitroSkill ??= CreateSkill<NitroSkill>(skill, data);
                // Has to be read before AddSkillToCollections, which puts the skill in the list
                // and would make the answer true each time.
                bool wasEquipped = _equippedSkills.Contains(nitro);
                AddSkillToCollections(nitro, carItem);
                if (wasEquipped)
                {
                    // Boosts of several nitro items do not add up; the item with the highest level
                    // supplies the number. If none can be found, the new item's own data is used.
                    var top = TopNitroData(_skillItems[nitro]) ?? data;
                    nitro.SetBoost(Card.GetValueWithCardUpgrade(top.BoostCoef, cardUpgradeLevel, table, MainParameterType.NitroBoost));
                    // The duration counts twice at most: with 3 seconds, one item gives 3, two
                    // give 6 and a third still gives 6.
                    nitro.SetEffectDuration(data.EffectDuration * Math.Min(_skillItems[nitro].Count, 2));
                }
                else
                {
                    nitro.SetBoost(Card.GetValueWithCardUpgrade(data.BoostCoef, cardUpgradeLevel, table, MainParameterType.NitroBoost));
                    nitro.SetEffectDuration(data.EffectDuration);
                }
                nitro.SetBoostCoef(_nitroBoostUpgradeCoef);
                break;
            }
            case OilSpawnSkillData data:
            {
                var oil = _oilSpawnSkill ??= CreateSkill<OilSpawnSkill>(skill, data);
                // The current value is read as an argument, before the item joins the skill, so it
                // is the sum over the earlier items.
                oil.SetLostControlValue(EquipStacking(oil, carItem, data.LostControlValue, oil.LostControlValue, cardUpgradeLevel,
                    MainParameterType.LostControlValue));
                oil.SetLostControlValueCoef(_oilLostControlUpgradeCoef);
                break;
            }
            case BombSkillData data:
            {
                var bomb = _bombSkill ??= CreateSkill<BombSkill>(skill, data);
                // Damage adds up: a skill at 20 that gets an item worth 12 after its card bonus
                // goes to 32.
                bomb.SetDamage(EquipStacking(bomb, carItem, data.Damage, bomb.Damage, cardUpgradeLevel, MainParameterType.Damage));
                bomb.SetDamageCoef(_bombDamageUpgradeCoef);
                break;
            }
            case GunSkillData data:
            {
                var gun = _gunSkill ??= CreateSkill<GunSkill>(skill, data);
                gun.SetDPS(EquipStacking(gun, carItem, data.DPS, gun.DPS, cardUpgradeLevel, MainParameterType.Damage));
                gun.SetDamageCoef(_gunDamageUpgradeCoef);
                break;
            }
        }
    }

    /// <summary>
    /// The item leaves the collections first. While other items still feed the skill, its value is
    /// corrected; after the last one the value is left alone, because the next first item replaces
    /// it. The guards on each case skip a kind that was never created.
    /// </summary>
    partial void RemoveSkill(ActiveSkillSO skill, int cardUpgradeLevel, CarItemData carItem)
    {
        var table = _cardUpgradeLevelsBuffer;
        switch (skill.Config)
        {
            case NitroSkillData data when _nitroSkill is { } nitro:
                RemoveSkillFromCollections(nitro, carItem);
                // The boost now comes from the best item left and the duration follows the new
                // count: going from two items to one halves it, going from three to two leaves it
                // unchanged.
                if (_equippedSkills.Contains(nitro) && TopNitroData(_skillItems[nitro]) is { } top)
                {
                    nitro.SetBoost(Card.GetValueWithCardUpgrade(top.BoostCoef, cardUpgradeLevel, table, MainParameterType.NitroBoost));
                    nitro.SetEffectDuration(data.EffectDuration * Math.Min(_skillItems[nitro].Count, 2));
                }
                break;
            case OilSpawnSkillData data when _oilSpawnSkill is { } oil:
                RemoveSkillFromCollections(oil, carItem);
                if (_equippedSkills.Contains(oil))
                    oil.AddLostControlValue(-Card.GetValueWithCardUpgrade(data.LostControlValue, cardUpgradeLevel, table, MainParameterType.LostControlValue));
                break;
            case BombSkillData data when _bombSkill is { } bomb:
                RemoveSkillFromCollections(bomb, carItem);
                if (_equippedSkills.Contains(bomb))
                    bomb.AddDamage(-Card.GetValueWithCardUpgrade(data.Damage, cardUpgradeLevel, table, MainParameterType.Damage));
                break;
            case GunSkillData data when _gunSkill is { } gun:
                RemoveSkillFromCollections(gun, carItem);
                if (_equippedSkills.Contains(gun))
                    gun.AddDPS(-Card.GetValueWithCardUpgrade(data.DPS, cardUpgradeLevel, table, MainParameterType.Damage));
                break;
        }
    }

    /// <summary>Adds the item to the skill and gives the skill's new value: the item's card-upgraded value, on top of
    /// what the skill already had when it was equipped before.</summary>
    float EquipStacking(ActiveSkill skill, CarItemData carItem, float itemValue, float currentValue, int cardUpgradeLevel,
        MainParameterType bonus)
    {
        // Taken before the item is added, since adding lists the skill. A first item gives just
        // its own value and so discards what the skill held from earlier equipment.
        bool wasEquipped = _equippedSkills.Contains(skill);
        AddSkillToCollections(skill, carItem);
        float v = Card.GetValueWithCardUpgrade(itemValue, cardUpgradeLevel, _cardUpgradeLevelsBuffer, bonus);
        return wasEquipped ? v + currentValue : v;
    }

    /// <summary>The nitro numbers of the highest-level item (the first one on ties).</summary>
    static NitroSkillData? TopNitroData(List<CarItemData> items)
    {
        // An item without equipment data counts as level 0.
        CarItemData? top = null;
        foreach (var item in items)
            if (top is null || (item.EquipmentData?.LevelIndex ?? 0) > (top.EquipmentData?.LevelIndex ?? 0)) top = item;
        // Null for an empty list, or when the top item does not carry a nitro skill; both callers
        // allow for that.
        return top?.Config?.Skill?.Config as NitroSkillData;
    }

    /// <summary>
    /// Link comes before Init, so the skill has its car when it is set up. Init receives a clone
    /// and not the config object held by the settings.
    /// </summary>
    T CreateSkill<T>(ActiveSkillSO settings, ActiveSkillConfigData data) where T : ActiveSkill, ICarSkill, new()
    {
        var skill = new T();
        skill.Link(this);
        skill.Init(settings, data.Clone());
        skill.SetReloadSpeedCoef(_activeSkillsReloadCoef);
        return skill;
    }

    /// <summary>
    /// Marks the skill valid each time, which also revives one that was switched off when its last
    /// item went.
    /// </summary>
    void AddSkillToCollections(ActiveSkill skill, CarItemData carItem)
    {
        if (!_skillItems.TryGetValue(skill, out var items)) _skillItems[skill] = items = new List<CarItemData>(3);
        items.Add(carItem);
        if (!_equippedSkills.Contains(skill)) _equippedSkills.Add(skill);
        skill.SetValid(true);
    }

    void RemoveSkillFromCollections(ActiveSkill skill, CarItemData carItem)
    {
        if (!_skillItems.TryGetValue(skill, out var items)) return;
        // One item left is enough to keep the skill listed and valid. With none left it is
        // unlisted and marked invalid, but the object stays for later use.
        items.Remove(carItem);
        if (items.Count > 0) return;
        _equippedSkills.Remove(skill);
        skill.SetValid(false);
    }

    // ---- devices -------------------------------------------------------------------------------

    public void StartNitro()
    {
        _view?.SetNitroFXActive(true);
        if (_nitroTrail is not null) _nitroTrail.Emitting = true;
        OnNitroStateChanged.Raise(true);
    }

    public void EndNitro()
    {
        _view?.SetNitroFXActive(false);
        if (_nitroTrail is not null) _nitroTrail.Emitting = false;
        OnNitroStateChanged.Raise(false);
    }

    public void SpawnBomb(float damage, float slowDownCoef, float slowDownDuration) => _bombSpawner?.Use(damage, slowDownCoef, slowDownDuration);

    public void AppearNewBomb() => _bombSpawner?.AppearBomb();

    public void SpawnOilSplash(float lostControlValue) => _oilBarrel?.Use(lostControlValue);

    /// <summary>A burst of the machine gun; ends when its last bullet is out.</summary>
    public IEnumerator GunFire(float damagePerSeconds, float duration)
    {
        // Without a gun the routine ends at once, so a caller waiting for it is not held up.
        if (_gun is null) yield break;
        _gun.PrepareShots(damagePerSeconds, duration, _owner);
        yield return _gun.RunShots();
    }

    /// <summary>As <see cref="GunFire"/> step by step, for a caller that reuses its routine: false without a gun.</summary>
    internal bool BeginGunFire(float damagePerSeconds, float duration)
    {
        // Call this once for a burst and then GunFireStep each frame until that returns false.
        if (_gun is null) return false;
        _gun.PrepareShots(damagePerSeconds, duration, _owner);
        _gun.BeginShots();
        return true;
    }

    /// <summary>One frame of the burst begun by <see cref="BeginGunFire"/>; false when it is over.</summary>
    internal bool GunFireStep() => _gun is not null && _gun.ShotStep();

    public void OnGunFireInterrupted() { }

    /// <summary>The skills go with the car: their reloads, bursts and boosts on the persistent runner end here.</summary>
    protected override void WhenDestroyed()
    {
        // Goes by the four fields and not by _equippedSkills, because a skill whose items were
        // removed still exists and has to be disposed as well.
        _oilSpawnSkill?.Dispose();
        _nitroSkill?.Dispose();
        _bombSkill?.Dispose();
        _gunSkill?.Dispose();
    }
}
