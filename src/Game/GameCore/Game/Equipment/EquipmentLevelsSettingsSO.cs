using Engine.Content;

namespace Roadforge.Game;

/// <summary>Rarity chances by the owner's lucky level index.</summary>
public sealed class EquipmentLevelsSettingsSO : IValidated
{
    public List<EquipmentLevelData> Levels = new();

    /// <summary>The row at the index; an index beyond the table takes the last row.</summary>
    public EquipmentLevelData GetLevelData(int levelIndex) => Levels[Math.Clamp(levelIndex, 0, Levels.Count - 1)];

    public void Validate(ValidationReport report)
    {
        report.NotEmpty(nameof(Levels), Levels);
        for (int i = 0; i < Levels.Count; i++)
        {
            var row = Levels[i].RarityDropChances;
            var path = $"{nameof(Levels)}[{i}].{nameof(EquipmentLevelData.RarityDropChances)}";
            report.NotEmpty(path, row);
            foreach (var (rarity, chance) in row)
            {
                if (rarity == Rarity.None) report.Error(path, "None is not a rarity to drop");
                report.InRange($"{path}.{rarity}", chance, 0f, 1f);
            }
        }
    }
}

public sealed class EquipmentLevelData
{
    /// <summary>Walked in stored order by the rarity draw, so the order of the entries is part of the data.</summary>
    public OrderedDictionary<Rarity, float> RarityDropChances = new();
}
