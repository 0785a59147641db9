namespace Roadforge.Game;

// The values are stored in configuration files and in the save file, so they never change.

public enum Rarity
{
    None = 0,
    Normal = 1,
    Rare = 2,
    Epic = 3,
}

public enum EquipmentType
{
    Body = 0,
    Muffler = 1,
    Radiator = 2,
    AirIntake = 3,
    Bumper = 4,
    Armor = 5,
    Spoiler = 6,
    N2O = 7,
    OilSpawner = 8,
    BombSpawner = 9,
    MachineGun = 10,
    Engine = 11,
    Control = 12,
    Tires = 13,
    Health = 14,
    None = 200,
}

/// <summary>The stat group of an item.</summary>
public enum ItemTypes
{
    Speed = 0,
    Control = 1,
    Armor = 2,
    Skill = 3,
    None = 20,
}

public enum MainParameterType
{
    None = 0,
    Armor = 1,
    Speed = 2,
    Control = 3,
    ReloadTime = 4,
    Damage = 5,
    AccelerationUp = 6,
    LostControlValue = 7,
    NitroBoost = 8,
    DamagePerSecond = 9,
}

public enum AdditionalParameterType
{
    None = 0,
    HealthRecovery = 1,
}

/// <summary>The kind of an item piece: an item to equip, or an expander that unlocks grid cells.</summary>
public enum InventoryItemTypes
{
    Default = 0,
    InventoryExpander = 1,
}
