namespace Roadforge.Game;

/// <summary>The stat group of an equipment type and the main parameter that group is measured in.</summary>
internal static class EquipmentGroups
{
    public static bool IsSpeedType(EquipmentType type) => type is EquipmentType.Muffler or EquipmentType.Radiator or EquipmentType.Engine;

    public static bool IsControlType(EquipmentType type) => type is EquipmentType.Spoiler or EquipmentType.Control or EquipmentType.Tires;

    public static bool IsArmorType(EquipmentType type) =>
        type is EquipmentType.AirIntake or EquipmentType.Bumper or EquipmentType.Armor or EquipmentType.Health;

    public static ItemTypes GroupOf(EquipmentType type) =>
        IsSpeedType(type) ? ItemTypes.Speed
        : IsControlType(type) ? ItemTypes.Control
        : IsArmorType(type) ? ItemTypes.Armor
        : ItemTypes.None;

    public static MainParameterType MainParameterOf(EquipmentType type) => GroupOf(type) switch
    {
        ItemTypes.Speed => MainParameterType.Speed,
        ItemTypes.Control => MainParameterType.Control,
        ItemTypes.Armor => MainParameterType.Armor,
        _ => MainParameterType.None,
    };

    public static MainParameterType MainParameterOf(ItemTypes group) => group switch
    {
        ItemTypes.Speed => MainParameterType.Speed,
        ItemTypes.Control => MainParameterType.Control,
        ItemTypes.Armor => MainParameterType.Armor,
        _ => MainParameterType.None,
    };
}
