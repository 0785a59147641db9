namespace Roadforge.Game;

/// <summary>The merge rule: two equal items (same level asset, not the top level) make one item of the next level.</summary>
public static class MergeSystem
{
    public static bool CanMerge(InventoryItem? itemA, InventoryItem? itemB, bool ignoreCanMergeProperty)
    {
        if (itemA is null || itemB is null || !itemA.IsAlive || !itemB.IsAlive || itemA == itemB) return false;
        if (!ignoreCanMergeProperty && (!itemA.CanMerge || !itemB.CanMerge)) return false;
        return itemA.LevelIndex == itemB.LevelIndex && itemA.Id == itemB.Id && !itemA.IsMaxLevel && !itemB.IsMaxLevel;
    }

    /// <summary>Destroys the dragged piece A and levels up the piece B it landed on; none when they cannot merge.</summary>
    public static InventoryItem? TryMergeItems(InventoryItem? itemA, InventoryItem? itemB)
    {
        if (!CanMerge(itemA, itemB, false)) return null;
        itemA!.SceneObject.Destroy();
        itemB!.LevelUp();
        return itemB;
    }

    public static bool TryMerge(IMergeObject? objA, IMergeObject? objB)
    {
        if (objA is null || objB is null || !objA.CanMerge || !objB.CanMerge) return false;
        if (objA is not InventoryItem a || objB is not InventoryItem b) return false;
        return TryMergeItems(a, b) is not null;
    }

    /// <summary>The next level of B when A and B are the same asset and B has one; the bots merge on configurations.</summary>
    public static EquipmentItemConfigSO? TryMerge(EquipmentItemConfigSO? itemA, EquipmentItemConfigSO? itemB) =>
        itemA is not null && itemA == itemB ? itemB.NextLevelItem : null;
}
