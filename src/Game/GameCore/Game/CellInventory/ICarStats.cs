namespace Roadforge.Game;

/// <summary>The stat queries of a car that the grid shows as sums and preview deltas.</summary>
public interface ICarStats
{
    /// <summary>The car model's own parameter of the group.</summary>
    float GetBasePower(ItemTypes statType);

    /// <summary>The item's group power with the card bonus.</summary>
    float GetPowerWithBoostCoefs(EquipmentItemConfigSO item);

    /// <summary>The sum over the equipped items of the group.</summary>
    float GetPowerWithBoostCoefs(ItemTypes statType);
}
