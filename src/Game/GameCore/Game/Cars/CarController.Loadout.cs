/*
 * Turns the equipment on a car into numbers, skills and visible parts. AddItem takes a record from
 * the pool, works out the item's card level, hands its skill to the skills side and adds its main
 * parameters to the run-time values; RemoveItem takes them off again. Armor doubles as the car's
 * maximum health, so changes to it also go to the health component. The card-level lookup leaves
 * its table in one shared buffer, so each item's lookup has to come right before its use.
 * RefreshView, called separately, shows the strongest item of each slot.
 */
using Engine;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Roadforge.Game;

// The equipment side: base and run-time parameters, equipped items, card bonuses, upgrade hooks, the round
// health bonus, stat queries and the visible part per slot.
public sealed partial class CarController : ICarStats
{
    /// <summary>
    /// Records made up front; AddItem creates more when the pool runs dry, so this does not limit
    /// the number of equipped items.
    /// </summary>
    const int ITEMS_POOL_SIZE = 10;

    /// <summary>
    /// InitParameters copies these values, so items and upgrades change the copy and GetBasePower
    /// still answers with the plain car.
    /// </summary>
    public Dictionary<MainParameterType, float> _baseParameters = new()
    {
        [MainParameterType.Armor] = 100f,
        [MainParameterType.Speed] = 20f,
        [MainParameterType.Control] = 1f,
        [MainParameterType.AccelerationUp] = 10f,
    };

    public Dictionary<AdditionalParameterType, float> _additionalParameters = new();
    /// <summary>
    /// Base values plus what equipped items and kits add. The armor entry already has the armor
    /// coefficient multiplied into the added share, while the speed and control coefficients are
    /// applied where those values are read.
    /// </summary>
    readonly Dictionary<MainParameterType, float> _runtimeMainParameters = new();
    public CarSharedSO _sharedSettings = new();
    public GlobalEquipmentSettingsSO? _equipmentSettings;
    readonly HealthComponent _healthComponent = new(100f, 100f);
    /// <summary>
    /// Kept in the order of equipping, which settles ties in RefreshView.
    /// </summary>
    readonly List<CarItemData> _items = new();
    readonly Queue<CarItemData> _itemsPool = new();
    /// <summary>
    /// The upgrade coefficients start at 1 and grow by addition, so two upgrades of 0.1 give 1.2
    /// and not 1.21.
    /// </summary>
    float _armorUpgradeCoef = 1f;
    float _speedCoef = 1f;
    float _controlUpgradeCoef = 1f;
    float _activeSkillsReloadCoef = 1f;
    float _bombDamageUpgradeCoef = 1f;
    float _gunDamageUpgradeCoef = 1f;
    float _nitroBoostUpgradeCoef = 1f;
    float _oilLostControlUpgradeCoef = 1f;
    /// <summary>
    /// Share of the maximum health that ContinueRace adds for the coming round: 0.2 turns 100 into
    /// 120.
    /// </summary>
    float _temporaryHealthAddCoefForRound;
    readonly List<EquipmentType> _allViewCarPartTypes = new();
    /// <summary>
    /// Looked up by the UniqueKey of an item kind's first-level config, so the levels of one kind
    /// share a card.
    /// </summary>
    Dictionary<string, CardSaveData> _cardUpgrades = new();
    /// <summary>
    /// The level table found by the last card lookup, or null when none was found. It belongs to
    /// one item at a time, and a stat query that looks up another item replaces it.
    /// </summary>
    List<CardLevelData>? _cardUpgradeLevelsBuffer;

    // Grouping buffers of RefreshView, kept so that refreshing allocates nothing.
    readonly List<EquipmentType> _viewGroupOrder = new();
    readonly Dictionary<EquipmentType, CarItemData> _viewStrongest = new();
    /// <summary>
    /// A snapshot for TestSetSameItemsFrom, because RemoveItem changes _items and a walk over that
    /// list itself would fail.
    /// </summary>
    readonly List<CarItemData> _itemsCopy = new();

    public HealthComponent HealthComponent => _healthComponent;
    public IReadOnlyList<CarItemData> EquippedItems => _items;
    public float ControlParameter => GetRuntimeParameter(MainParameterType.Control) * _controlUpgradeCoef;
    public IReadOnlyDictionary<MainParameterType, float> RuntimeMainParameters => _runtimeMainParameters;
    public float SpeedCoef => _speedCoef;
    public float ArmorUpgradeCoef => _armorUpgradeCoef;
    public float ControlUpgradeCoef => _controlUpgradeCoef;
    public float ActiveSkillsReloadCoef => _activeSkillsReloadCoef;
    public float BombDamageUpgradeCoef => _bombDamageUpgradeCoef;
    public float GunDamageUpgradeCoef => _gunDamageUpgradeCoef;
    public float NitroBoostUpgradeCoef => _nitroBoostUpgradeCoef;
    public float OilLostControlUpgradeCoef => _oilLostControlUpgradeCoef;
    public float TemporaryHealthAddCoefForRound => _temporaryHealthAddCoefForRound;
    public IReadOnlyList<EquipmentType> AllViewCarPartTypes => _allViewCarPartTypes;

    /// <summary>
    /// The speed, control and armor groups have no type in common. A type in none of them, such as
    /// N2O or MachineGun, counts as ItemTypes.None and gives 0 in GetPowerWithBoostCoefs.
    /// </summary>
    public static bool IsSpeedType(EquipmentType type) => type is EquipmentType.Muffler or EquipmentType.Radiator or EquipmentType.Engine;

    public static bool IsControlType(EquipmentType type) => type is EquipmentType.Spoiler or EquipmentType.Control or EquipmentType.Tires;

    public static bool IsArmorType(EquipmentType type) =>
        type is EquipmentType.AirIntake or EquipmentType.Bumper or EquipmentType.Armor or EquipmentType.Health;

    /// <summary>
    /// A parameter without an entry reads as 0, which lets AddItemMainParameter add to it without a
    /// check.
    /// </summary>
    public float GetRuntimeParameter(MainParameterType type) => _runtimeMainParameters.GetValueOrDefault(type);

    /// <summary>
    /// Set the cards before equipping: AddItem and RemoveItem each look up the level anew, so a
    /// change in between would take off another amount than was added. Null means no cards, and
    /// each item then counts as level 1.
    /// </summary>
    public void SetCardUpgrades(Dictionary<string, CardSaveData>? cards) => _cardUpgrades = cards ?? new Dictionary<string, CardSaveData>();

    void InitItemsPool()
    {
        for (int i = 0; i < ITEMS_POOL_SIZE; i++) _itemsPool.Enqueue(new CarItemData());
    }

    /// <summary>
    /// Starts over from the base values and drops what items had added, so it has to run before the
    /// first AddItem. Init takes the maximum health from the armor value set here.
    /// </summary>
    void InitParameters()
    {
        _runtimeMainParameters.Clear();
        foreach (var (type, value) in _baseParameters) _runtimeMainParameters[type] = value;
    }

    /// <summary>
    /// The slots that RefreshView empties when no item fills them. A type left out of this list
    /// would keep showing its last part after its item is removed.
    /// </summary>
    void BuildViewPartTypes()
    {
        _allViewCarPartTypes.Clear();
        _allViewCarPartTypes.AddRange(
        [
            EquipmentType.Armor, EquipmentType.N2O, EquipmentType.OilSpawner, EquipmentType.BombSpawner, EquipmentType.AirIntake,
            EquipmentType.Bumper, EquipmentType.MachineGun, EquipmentType.Muffler, EquipmentType.Radiator, EquipmentType.Spoiler,
            EquipmentType.Tires,
        ]);
    }

    partial void InitDevices();

    partial void AddSkill(ActiveSkillSO skill, int cardUpgradeLevel, CarItemData carItem);

    partial void RemoveSkill(ActiveSkillSO skill, int cardUpgradeLevel, CarItemData carItem);

    partial void SetBombSpawnerVisuals(CarViewItemData? itemData, int levelIndex);

    /// <summary>The upgrade coefficients of the skills changed; the skills take the new values.</summary>
    partial void OnSkillCoefsChanged();

    // ---- items ---------------------------------------------------------------------------------

    public CarItemData AddItem(EquipmentItemData item, IFiller? filler)
    {
        var record = _itemsPool.Count > 0 ? _itemsPool.Dequeue() : new CarItemData();
        record.Init(item, filler);
        record.SetReloadTimeCoef(1f);
        item.SetHeroItemData(record);
        _items.Add(record);
        var config = item.ItemConfig;
        // An item without a config stays in the list but brings neither a skill nor parameters.
        if (config is null) return record;
        // Has to run before the two calls below, because both read the level table that it puts in
        // the buffer.
        int level = RefreshCardUpgradesBufferAndGetUpgradeLevel(config.FirstLevelItem ?? config);
        if (config.Skill is { } skill) AddSkill(skill, level, record);
        AddItemMainParameters(config.MainParameters, level, +1f);
        return record;
    }

    /// <summary>
    /// Works the item's values out again and adds them with the opposite sign. An item that is not
    /// on this car, or was removed before, changes nothing, so its parameters cannot come off
    /// twice.
    /// </summary>
    public void RemoveItem(EquipmentItemData item)
    {
        if (item.CarItemData is not { } record || !_items.Remove(record)) return;
        // The record is queued for reuse while RemoveSkill below still needs it to find the
        // skill's entry; this works because nothing takes a record from the pool in between.
        _itemsPool.Enqueue(record);
        var config = item.ItemConfig;
        if (config is not null)
        {
            int level = RefreshCardUpgradesBufferAndGetUpgradeLevel(config.FirstLevelItem ?? config);
            if (config.Skill is { } skill) RemoveSkill(skill, level, record);
            AddItemMainParameters(config.MainParameters, level, -1f);
        }
        item.SetHeroItemData(null);
    }

    // The concrete dictionary, so the walk allocates no enumerator.
    void AddItemMainParameters(OrderedDictionary<MainParameterType, float> values, int level, float sign)
    {
        // The buffer must hold the table of the item these values come from. At level 1, or
        // without a table, the plain value counts.
        foreach (var (parameter, value) in values)
        {
            float delta = level < 2 || _cardUpgradeLevelsBuffer is null ? value : Card.GetValueWithCardUpgrade(value, level, _cardUpgradeLevelsBuffer, parameter);
            AddItemMainParameter(parameter, delta * sign);
        }
    }

    /// <summary>Also used by item kits.</summary>
    public void AddItemMainParameter(MainParameterType type, float deltaValue)
    {
        switch (type)
        {
            case MainParameterType.Armor:
                // The coefficient in force now is used for adding and for removing. ArmorUpgrade
                // moves the share of equipped armor items when the coefficient changes, so the
                // sums still match: 40 goes in at 1, a rise to 1.25 adds 10, and removal takes off
                // 50.
                float change = _armorUpgradeCoef * deltaValue;
                _runtimeMainParameters[type] = GetRuntimeParameter(type) + change;
                _healthComponent.IncreaseTotalHealth(change, true);
                break;
            case MainParameterType.Speed:
            case MainParameterType.Control:
            case MainParameterType.AccelerationUp:
                _runtimeMainParameters[type] = GetRuntimeParameter(type) + deltaValue;
                break;
        }
    }

    public void AddItemAdditionalParameter(AdditionalParameterType type, float deltaValue) { }

    /// <summary>The card level of an item kind for this racer (1 without a card), and its level table in the buffer.</summary>
    public int RefreshCardUpgradesBufferAndGetUpgradeLevel(EquipmentItemConfigSO firstLevelItemConfig)
    {
        // Overwrites the buffer even when the racer has no card for the item. A null anywhere on
        // the way gives a null table, and the callers then use plain values.
        _cardUpgradeLevelsBuffer = _equipmentSettings?.GetCardMetaData(firstLevelItemConfig)?.CardLevelsData;
        return _cardUpgrades.TryGetValue(firstLevelItemConfig.UniqueKey, out var card) ? card.Level : 1;
    }

    // ---- upgrade hooks -------------------------------------------------------------------------

    public void SpeedCoefAdd(float addCoef01) => _speedCoef += addCoef01;

    /// <summary>Max and current health follow the change of the armor that the equipped items give.</summary>
    public void ArmorUpgrade(float addCoef01)
    {
        // Only the items' share moves, not the base armor: items worth 60 with a coefficient going
        // from 1 to 1.2 add 12 to armor and health. Without armor items nothing moves now, but the
        // new coefficient still counts for items added later.
        float before = ArmorFromItems();
        _armorUpgradeCoef += addCoef01;
        float after = ArmorFromItems();
        if (after == before) return;
        _runtimeMainParameters[MainParameterType.Armor] = GetRuntimeParameter(MainParameterType.Armor) + (after - before);
        _healthComponent.IncreaseTotalHealth(after - before, true);
    }

    /// <summary>The same per-item values as adding and removing use (card bonus included), times the armor coefficient.</summary>
    float ArmorFromItems()
    {
        // Each lookup below replaces the shared level table, so a table fetched before this call
        // is no longer in the buffer after it.
        float sum = 0f;
        foreach (var record in _items)
        {
            if (record.Config is not { } config || !IsArmorType(config.Type)) continue;
            float armor = config.MainParameters.GetValueOrDefault(MainParameterType.Armor);
            int level = RefreshCardUpgradesBufferAndGetUpgradeLevel(config.FirstLevelItem ?? config);
            if (level >= 2 && _cardUpgradeLevelsBuffer is not null) armor = Card.GetValueWithCardUpgrade(armor, level, _cardUpgradeLevelsBuffer, MainParameterType.Armor);
            sum += armor * _armorUpgradeCoef;
        }
        return sum;
    }

    public void ControlUpgrade(float addCoef01) => _controlUpgradeCoef += addCoef01;

    /// <summary>
    /// Skills are given their coefficients, so a change has to be passed on at once. The speed and
    /// control coefficients need no such call because they are read at the moment of use.
    /// </summary>
    public void BombDamageUpgrade(float addCoef01)
    {
        _bombDamageUpgradeCoef += addCoef01;
        OnSkillCoefsChanged();
    }

    public void GunDamageUpgrade(float addCoef01)
    {
        _gunDamageUpgradeCoef += addCoef01;
        OnSkillCoefsChanged();
    }

    public void NitroBoostUpgrade(float addCoef01)
    {
        _nitroBoostUpgradeCoef += addCoef01;
        OnSkillCoefsChanged();
    }

    public void OilLostControlUpgrade(float addCoef01)
    {
        _oilLostControlUpgradeCoef += addCoef01;
        OnSkillCoefsChanged();
    }

    public void ActiveSkillsReloadUpgrade(float addCoef01)
    {
        _activeSkillsReloadCoef += addCoef01;
        OnSkillCoefsChanged();
    }

    /// <summary>
    /// Leaves health alone until ContinueRace applies the sum; calls before that add up, so 0.1 and
    /// 0.2 give 30 percent.
    /// </summary>
    public void NextRoundArmorUpgrade(float addCoef01Temporary) => _temporaryHealthAddCoefForRound += addCoef01Temporary;

    /// <summary>Between rounds: back to full health; a round bonus ends here and the exact earlier maximum returns.</summary>
    public void RestoreHealth()
    {
        float c = _temporaryHealthAddCoefForRound;
        if (c == 0f)
        {
            if (!_healthComponent.IsFullHealth) _healthComponent.RestoreFullHealth();
            return;
        }
        // The stored maximum is preferred. Without one the bonus is divided out and rounded, which
        // gives 100 for a maximum of 120 and a bonus of 0.2.
        float max = _roundBonusBaseMaxHealth ?? MathF.Round(_healthComponent.MaxHealth / (1f + c), MidpointRounding.ToEven);
        _healthComponent.Set(max, max);
        _temporaryHealthAddCoefForRound = 0f;
        _roundBonusBaseMaxHealth = null;
    }

    // The maximum before the round bonus was added, so that taking the bonus back is exact.
    float? _roundBonusBaseMaxHealth;

    void ApplyRoundHealthBonus()
    {
        // The maximum is noted before it grows. If the bonus is applied again before
        // RestoreHealth, the first noted value stays, so the car still returns to its maximum
        // without any bonus.
        if (!(_temporaryHealthAddCoefForRound > 0f)) return;
        _roundBonusBaseMaxHealth ??= _healthComponent.MaxHealth;
        _healthComponent.IncreaseTotalHealth(_temporaryHealthAddCoefForRound * _healthComponent.MaxHealth, true);
    }

    // ---- stat queries --------------------------------------------------------------------------

    public float GetBasePower(ItemTypes statType) => statType switch
    {
        ItemTypes.Speed => _baseParameters.GetValueOrDefault(MainParameterType.Speed),
        ItemTypes.Control => _baseParameters.GetValueOrDefault(MainParameterType.Control),
        ItemTypes.Armor => _baseParameters.GetValueOrDefault(MainParameterType.Armor),
        _ => 0f,
    };

    /// <summary>
    /// Combines the coefficient of the item's group with its card bonus. Below level 2 no table is
    /// passed on, the same threshold that AddItemMainParameters uses.
    /// </summary>
    public float GetPowerWithBoostCoefs(EquipmentItemConfigSO item)
    {
        int level = RefreshCardUpgradesBufferAndGetUpgradeLevel(item.FirstLevelItem ?? item);
        var (coef, parameter) = GroupOf(item.Type);
        if (parameter == MainParameterType.None) return 0f;
        return Card.GetValueWithCardUpgrade(item.GetPower(coef), level, level < 2 ? null : _cardUpgradeLevelsBuffer, parameter);
    }

    /// <summary>
    /// Each item's own lookup runs inside the call for that item, so the shared table matches the
    /// item being summed.
    /// </summary>
    public float GetPowerWithBoostCoefs(ItemTypes statType)
    {
        if (statType is not (ItemTypes.Speed or ItemTypes.Control or ItemTypes.Armor)) return 0f;
        float sum = 0f;
        foreach (var record in _items)
            if (record.Config is { } config && GroupItemType(config.Type) == statType) sum += GetPowerWithBoostCoefs(config);
        return sum;
    }

    static ItemTypes GroupItemType(EquipmentType type) =>
        IsSpeedType(type) ? ItemTypes.Speed : IsControlType(type) ? ItemTypes.Control : IsArmorType(type) ? ItemTypes.Armor : ItemTypes.None;

    (float Coef, MainParameterType Parameter) GroupOf(EquipmentType type) =>
        IsSpeedType(type) ? (_speedCoef, MainParameterType.Speed)
        : IsControlType(type) ? (_controlUpgradeCoef, MainParameterType.Control)
        : IsArmorType(type) ? (_armorUpgradeCoef, MainParameterType.Armor)
        : (1f, MainParameterType.None);

    // ---- view ----------------------------------------------------------------------------------

    /// <summary>Shows the strongest equipped item of each slot on the car.</summary>
    public void RefreshView()
    {
        // The first pass picks one winner per type. A later item needs strictly more power to
        // replace it, so the one equipped first wins a tie; upgrade coefficients play no part, as
        // the power is taken with 1.
        _viewGroupOrder.Clear();
        _viewStrongest.Clear();
        foreach (var record in _items)
        {
            if (record.Config is not { } config) continue;
            if (!_viewStrongest.TryGetValue(config.Type, out var best))
            {
                _viewGroupOrder.Add(config.Type);
                _viewStrongest[config.Type] = record;
            }
            else if (record.GetPower(1f) > best.GetPower(1f)) _viewStrongest[config.Type] = record;
        }
        foreach (var type in _viewGroupOrder)
        {
            var record = _viewStrongest[type];
            var config = record.Config!;
            // Items without a skill and the three listed types go to the car view, while the bomb
            // spawner is given its look together with the item's level. A skill item of another
            // type leaves its slot as it was.
            if (config.Skill is null || type is EquipmentType.N2O or EquipmentType.OilSpawner or EquipmentType.MachineGun)
                _view?.SetItem(type, config.CarViewItemData);
            else if (type == EquipmentType.BombSpawner)
                SetBombSpawnerVisuals(config.CarViewItemData, record.EquipmentData?.LevelIndex ?? 0);
        }
        foreach (var type in _allViewCarPartTypes)
        {
            if (_viewStrongest.ContainsKey(type)) continue;
            _view?.SetItem(type, null);
            if (type == EquipmentType.BombSpawner) SetBombSpawnerVisuals(null, 0);
        }
    }

    /// <summary>A bot that copies the player's equipment at the race start.</summary>
    public void TestSetSameItemsFrom(CarController car)
    {
        // With the skill list cleared first, the removals below skip the subtraction in
        // RemoveSkill, and the first new item of each kind sets the skill's value afresh instead
        // of adding to the old one.
        ClearEquippedSkills();
        _itemsCopy.Clear();
        _itemsCopy.AddRange(_items);
        foreach (var record in _itemsCopy)
            if (record.EquipmentData is { } data) RemoveItem(data);
        foreach (var record in car._items)
            if (record.Config is { } config) AddItem(new EquipmentItemData(config), null);
        RefreshView();
    }

    partial void ClearEquippedSkills();

    /// <summary>
    /// Spreads the reload progress between 0 and 0.8, so that the items do not all become ready at
    /// the same moment.
    /// </summary>
    public void RandomReloadTimerForItems()
    {
        foreach (var record in _items) record.SetReloadProgress(Rng.Range(0f, 0.8f));
    }
}
