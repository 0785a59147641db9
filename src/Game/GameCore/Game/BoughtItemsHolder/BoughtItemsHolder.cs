using System.Numerics;
using Engine;
using Engine.Content;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The row where bought pieces wait before they go onto the grid: kept left to right, spread evenly and
/// centred, the newest with a slight random tilt; what is left is sold when the prepare round ends.</summary>
public sealed class BoughtItemsHolder : Component
{
    public BoughtItemsHolderSO _config = new();
    public ItemsKitLibrary? _kitLibrary;
    public GlobalEquipmentSettingsSO? _equipmentSettings;

    readonly List<InventoryItem> _inventoryItems = new();
    Vector3[] _itemsTargetPositions = [];

    public List<InventoryItem> Items => _inventoryItems;
    public bool HasFreeSpace => _inventoryItems.Count < _config.MaxItemsIn;

    /// <summary>The target position of each held piece, left to right.</summary>
    public ReadOnlySpan<Vector3> TargetPositions => _itemsTargetPositions.AsSpan(0, _inventoryItems.Count);

    protected override void WhenCreated() => _itemsTargetPositions = new Vector3[Math.Max(_config.MaxItemsIn, 1)];

    /// <summary>A piece of the item at the row, set up with its rarity's material and its kit look; not added.</summary>
    public InventoryItem Create(EquipmentItemData data)
    {
        var shape = data.ItemConfig?.Shape ?? throw new InvalidOperationException($"The item {data} has no piece to make.");
        var item = shape.Instantiate(Transform.Position, Quaternion.Identity);
        item.Setup(data, RarityMaterial(data.Rarity));
        if (_kitLibrary?.GetKitInfoWithItem(data.ItemConfig) is { VisualsConfig: { } visuals })
        {
            item.LinkKitVisuals(visuals);
            item.CreateKitCellBackgrounds(visuals);
        }
        return item;
    }

    Engine.Rendering.Material? RarityMaterial(Rarity rarity) =>
        _equipmentSettings?.EquipmentRaritiesData.GetValueOrDefault(rarity)?.RarityMaterial;

    public InventoryItem Spawn(EquipmentItemData data)
    {
        var item = Create(data);
        item.SetInBoughtHolderScale();
        AddItem(item);
        return item;
    }

    /// <summary>A piece of the given template (an expander) in the row; set up only when data is given.</summary>
    public InventoryItem Spawn(InventoryItemTemplate customItem, EquipmentItemData? data)
    {
        var item = customItem.Instantiate(Transform.Position, Quaternion.Identity);
        item.SetInBoughtHolderScale();
        if (data is not null) item.Setup(data, RarityMaterial(data.Rarity));
        AddItem(item);
        return item;
    }

    /// <summary>Inserts the piece by its x, before the first held piece further right.</summary>
    public void AddItem(InventoryItem item)
    {
        if (_inventoryItems.Contains(item)) return;
        int index = _inventoryItems.Count;
        float x = item.Transform.Position.X;
        for (int i = 0; i < _inventoryItems.Count; i++)
            if (_inventoryItems[i].Transform.Position.X > x)
            {
                index = i;
                break;
            }
        _inventoryItems.Insert(index, item);
        item.SetMergeHelpCollider(true);
        RefreshItemsArrangement(item);
    }

    public void AddItems(List<InventoryItem> items)
    {
        foreach (var item in items)
        {
            if (_inventoryItems.Contains(item)) continue;
            _inventoryItems.Add(item);
            item.SetMergeHelpCollider(true);
        }
        RefreshItemsArrangement(null);
    }

    public bool RemoveItem(InventoryItem item)
    {
        bool held = _inventoryItems.Remove(item);
        if (_inventoryItems.Count > 0) RefreshItemsArrangement(null);
        if (!held) return false;
        if (item.IsAlive) item.SetMergeHelpCollider(false);
        return true;
    }

    public InventoryItem? GetFirstOrDefaultItemWithoutRemove() => _inventoryItems.Count > 0 ? _inventoryItems[0] : null;

    /// <summary>Sells every held piece at its level's price in the item price's currency, then empties the row.</summary>
    public void SellAllItems(CostsSharedSO costsShared)
    {
        var loot = LootManager.instance;
        foreach (var item in _inventoryItems)
        {
            if (!item.IsAlive) continue;
            loot?.DropInventory(costsShared.BuyItemCost.Type, costsShared.GetItemSellCost(item.LevelIndex), item.Transform.Position, 0.2f);
            item.SceneObject.Destroy();
        }
        _inventoryItems.Clear();
    }

    /// <summary>Does nothing.</summary>
    public object? SellAllItems() => null;

    public void HighlightMergableItemsWith(InventoryItem item)
    {
        foreach (var held in _inventoryItems)
            if (MergeSystem.CanMerge(held, item, false)) held.HighlightForMerge();
    }

    public void StopItemsHighlightForMerge()
    {
        foreach (var held in _inventoryItems) held.StopHightlightForMerge();
    }

    // ---- arrangement -----------------------------------------------------------------------

    /// <summary>Evenly spread around world x = 0, never wider than the line width.</summary>
    public void RecalculateItemsTargetPositions(int count)
    {
        if (_itemsTargetPositions.Length < count) Array.Resize(ref _itemsTargetPositions, count);
        float spacing = _config.MaxDistanceBetweenItems;
        if (count > 1 && spacing * (count - 1) >= _config.ReplaceLineWidth)
            spacing *= _config.ReplaceLineWidth / (spacing * (count - 1));
        int h = (count - 1) / 2;
        float firstX = count % 2 == 1 ? -h * spacing : -(spacing / 2f + h * spacing);
        float y = Transform.Position.Y;
        float z = _config.BaseInventoryItemPrefab?.OffsetWhileDragging.Z ?? Transform.Position.Z;
        for (int i = 0; i < count; i++) _itemsTargetPositions[i] = new Vector3(firstX + i * spacing, y, z);
    }

    public void RefreshItemsArrangement(InventoryItem? newItem)
    {
        RecalculateItemsTargetPositions(_inventoryItems.Count);
        int newIndex = newItem is null ? -1 : _inventoryItems.IndexOf(newItem);
        if (newIndex >= 0) _itemsTargetPositions[newIndex].Y += Rng.Range(-_config.PositionYRandom, _config.PositionYRandom);
        for (int i = 0; i < _inventoryItems.Count; i++)
        {
            var item = _inventoryItems[i];
            item.SnapTo(_itemsTargetPositions[i], _config.MoveItemsDuration);
            float scale = item.ScaleCoefInBoughtHolder;
            if (scale != 1f && item.Transform.LocalScale.X != scale) item.JoinScale(scale, _config.MoveItemsDuration);
            if (item.IsFromKit) item.AppendMoveSequenceCallback(item.EnableKitCellBackgrounds);
        }
        if (newIndex >= 0)
        {
            newItem!.JoinRotation(new Vector3(0f, 0f, Rng.Range(-_config.RotateZRandom, _config.RotateZRandom)), _config.MoveItemsDuration);
            newItem.AppendMoveSequenceCallback(newItem.ResetSortingOrder);
        }
    }
}

/// <summary>The settings of the bought-items row.</summary>
public sealed class BoughtItemsHolderSO : IValidated
{
    public int MaxItemsIn = 5;

    /// <summary>A piece template whose dragging offset z gives the row's depth.</summary>
    public InventoryItemTemplate? BaseInventoryItemPrefab;

    public float ReplaceLineWidth = 10f;
    public float MaxDistanceBetweenItems = 2f;
    public float MoveItemsDuration = 0.5f;
    public float RotateZRandom = 15f;
    public float PositionYRandom = 5f;

    public void Validate(ValidationReport report)
    {
        report.AtLeast(nameof(MaxItemsIn), MaxItemsIn, 1);
        if (!(ReplaceLineWidth > 0f)) report.Error(nameof(ReplaceLineWidth), "must be above 0");
        report.AtLeast(nameof(MaxDistanceBetweenItems), MaxDistanceBetweenItems, 0f);
        report.AtLeast(nameof(MoveItemsDuration), MoveItemsDuration, 0f);
        report.AtLeast(nameof(RotateZRandom), RotateZRandom, 0f);
        report.AtLeast(nameof(PositionYRandom), PositionYRandom, 0f);
    }
}
