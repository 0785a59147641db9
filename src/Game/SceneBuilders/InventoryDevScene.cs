using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.SceneBuilders;

/// <summary>A development scene of the prepare round's inventory, outside the shipped scene list: the grid with
/// its cells, locks and prices, pieces placed by code on the grid and in the bought-items row, and a merge of two
/// equal pieces on the grid.</summary>
public static class InventoryDevScene
{
    public const string SCENE = "InventoryDev";

    /// <summary>What the scene built, for checks; the pieces come before its first frame.</summary>
    public sealed class Parts(Camera camera, CellBasedInventory grid, BoughtItemsHolder row)
    {
        public Camera Camera { get; } = camera;
        public CellBasedInventory Grid { get; } = grid;
        public BoughtItemsHolder Row { get; } = row;
        public InventoryItem? Merged { get; internal set; }
        public InventoryItem? RowPartner { get; internal set; }
    }

    public static void Register() => Scenes.Register(SCENE, _ => Build());

    public static Parts Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, -0.6f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 7.5f;
        camera.ClearColor = Color.FromHex("#3B4A66");
        cameraObject.AddComponent<GlowPrePass>();
        cameraObject.AddComponent<GlowComposite>();
        new SceneObject("PoolManager").AddComponent<PoolManager>();

        var grid = InventorySceneParts.Grid(null, new Vector3(0f, 1.2f, 0f), camera: camera);
        var row = InventorySceneParts.BoughtRow(null, new Vector3(0f, -4.6f, 0f));
        var parts = new Parts(camera, grid, row);
        // The grid's set-up needs the wallet, which wakes with the scene: the pieces come at its start.
        new SceneObject("InventoryDevSetup").AddComponent<Setup>().Parts = parts;
        return parts;
    }

    /// <summary>Sets the grid up as the player would, places the pieces and merges two.</summary>
    public static void Populate(Parts parts)
    {
        var (camera, grid, row) = (parts.Camera, parts.Grid, parts.Row);
        grid.Init(camera, new List<EquipmentItemCollectionInfo>());
        grid.SetCellBuyVisible(true);
        grid.SetCellLocksInteractible(true);

        Place(grid, row, "muffler", 1, (1, 0), (2, 0));
        Place(grid, row, "bumper", 0, (1, 1), (2, 1));
        var target = Place(grid, row, "steering", 2, (3, 0));
        var dragged = Place(grid, row, "steering", 2, (3, 1));

        // The player's drop of one equal piece on the other: off the grid, merged, the result collected.
        grid.RemoveItem(dragged);
        var merged = MergeSystem.TryMergeItems(dragged, target)!;
        grid.TryAddItemToPlayerCollection(merged.ItemConfig);

        var partner = row.Spawn(Data("muffler", 1, Rarity.Rare));
        row.Spawn(Data("nitro", 0, Rarity.Normal));
        row.Spawn(Data("gun", 1, Rarity.Epic));
        row.Spawn(ItemPieces.Expander(ItemArt.Wide), EquipmentFactory.GetExpandInventoryData(ItemPieces.Expander(ItemArt.Wide), null));
        grid.HighlightMergableItemsWith(partner);

        var stats = new PlacedItemsStats(grid);
        grid.RefreshParamsSumValues(stats);
        grid.RefreshDeltaPerSecondSumValues(stats, partner.ItemConfig, null);
        parts.Merged = merged;
        parts.RowPartner = partner;
    }

    sealed class Setup : Component
    {
        public Parts? Parts;

        protected override void WhenStarted()
        {
            if (Parts is not null) Populate(Parts);
        }
    }

    static EquipmentItemData Data(string kind, int level, Rarity rarity)
    {
        var settings = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        var config = settings.GetItem(kind + "_0")!;
        for (int i = 0; i < level; i++) config = config.NextLevelItem!;
        return new EquipmentItemData(config, level) { Rarity = rarity };
    }

    static InventoryItem Place(CellBasedInventory grid, BoughtItemsHolder row, string kind, int level, params (int X, int Y)[] cells)
    {
        var piece = row.Create(Data(kind, level, Rarity.Normal));
        var covered = new InventoryCell?[cells.Length];
        for (int i = 0; i < cells.Length; i++) covered[i] = grid._cells[cells[i].Y * InventorySceneParts.GRID_COLUMNS + cells[i].X];
        grid.AddItem(piece, covered);
        return piece;
    }

    /// <summary>Stats of a plain car carrying what lies on the grid, without card bonuses.</summary>
    sealed class PlacedItemsStats(CellBasedInventory grid) : ICarStats
    {
        public float GetBasePower(ItemTypes statType) => statType switch { ItemTypes.Speed => 10f, ItemTypes.Control => 5f, ItemTypes.Armor => 60f, _ => 0f };

        public float GetPowerWithBoostCoefs(EquipmentItemConfigSO item) => item.GetPower(1f);

        public float GetPowerWithBoostCoefs(ItemTypes statType)
        {
            float sum = 0f;
            foreach (var item in grid.Items)
                if (item.ItemConfig is { } config && config.GetGenericItemType() == statType) sum += config.GetPower(1f);
            return sum;
        }
    }
}
