using Newtonsoft.Json;

namespace Roadforge.Game;

/// <summary>One item: the configuration of its current merge level, that level and its rarity. An expander piece
/// has no configuration.</summary>
public sealed class EquipmentItemData
{
    public EquipmentItemConfigSO? ItemConfig;
    public Rarity Rarity;
    public InventoryItemTypes ItemType;
    [JsonProperty] int _levelIndex;
    [JsonProperty] int _needCellsCount;
    CarItemData? _carItemData;

    public EquipmentItemData() { }

    public EquipmentItemData(int levelIndex) => _levelIndex = levelIndex;

    /// <summary>Takes the piece kind and the cell count from the configuration's piece.</summary>
    public EquipmentItemData(EquipmentItemConfigSO config)
    {
        ItemConfig = config;
        if (config.Shape is { } shape)
        {
            ItemType = shape.ItemType;
            _needCellsCount = shape.CellsCount;
        }
    }

    public EquipmentItemData(EquipmentItemConfigSO config, int levelIndex) : this(config) => _levelIndex = levelIndex;

    public int LevelIndex => _levelIndex;

    /// <summary>The grid cells the piece covers.</summary>
    public int NeedCellsCount => _needCellsCount;

    /// <summary>The car-side record while the item is equipped on a car.</summary>
    public CarItemData? CarItemData => _carItemData;

    public void SetHeroItemData(CarItemData? data) => _carItemData = data;

    /// <summary>Moves on to the next merge level, which must exist.</summary>
    public void OnLevelUp()
    {
        ItemConfig = ItemConfig?.NextLevelItem ?? throw new InvalidOperationException($"{ItemConfig?.UniqueKey ?? "An expander"} has no next level.");
        _levelIndex++;
    }

    public override string ToString() => $"{ItemConfig?.UniqueKey ?? ItemType.ToString()} lvl {_levelIndex} {Rarity}";
}
