namespace Roadforge.Game;

/// <summary>The main parameter each stat group is measured in; the groups themselves are the car's tests.</summary>
internal static class EquipmentGroups
{
    public static ItemTypes GroupOf(EquipmentType type) =>
        CarController.IsSpeedType(type) ? ItemTypes.Speed
        : CarController.IsControlType(type) ? ItemTypes.Control
        : CarController.IsArmorType(type) ? ItemTypes.Armor
        : ItemTypes.None;

    public static MainParameterType MainParameterOf(EquipmentType type) => MainParameterOf(GroupOf(type));

    public static MainParameterType MainParameterOf(ItemTypes group) => group switch
    {
        ItemTypes.Speed => MainParameterType.Speed,
        ItemTypes.Control => MainParameterType.Control,
        ItemTypes.Armor => MainParameterType.Armor,
        _ => MainParameterType.None,
    };

    /// <summary>The skill kind an equipment type carries; None for the rest.</summary>
    public static ActiveSkillTypes SkillOf(EquipmentType type) => type switch
    {
        EquipmentType.N2O => ActiveSkillTypes.Nitro,
        EquipmentType.OilSpawner => ActiveSkillTypes.Oil,
        EquipmentType.BombSpawner => ActiveSkillTypes.Bomb,
        EquipmentType.MachineGun => ActiveSkillTypes.Gun,
        _ => ActiveSkillTypes.None,
    };
}
