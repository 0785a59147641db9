/*
 * Gives the inventory tests short ways to reach authored content and to build a grid, a wallet
 * amount, a piece or a car with chosen stats. Grid loads the content itself, while Item, Piece,
 * Equipment and Costs read GameContent.Library and need it loaded before. Piece builds on Item, so
 * both name an item by its kind key and a level counted from 0.
 */
using Engine;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;

namespace Roadforge.Tests.Items;

/// <summary>The authored grid and row in a test scene, the wallet, and a car whose stats the test sets.</summary>
internal static class InventoryKit
{
    public static GlobalEquipmentSettingsSO Equipment => GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);

    public static CostsSharedSO Costs => GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);

    public static CellBasedInventory Grid(bool allCellsUnlocked = false, List<EquipmentItemCollectionInfo>? collection = null)
    {
        GameContent.Load();
        var grid = InventorySceneParts.Grid(null, new System.Numerics.Vector3(0f, 1f, 0f), allCellsUnlocked);
        grid.Init(null, collection);
        return grid;
    }

    public static CashManager Wallet(float tokens)
    {
        var wallet = CashManager.Instance;
        wallet.SetCurrencyValue(Currencies.Token, tokens, false);
        return wallet;
    }

    /// <summary>
    /// Columns and rows count from 0 and the list runs row by row. Only the list's own bounds are
    /// checked, so an x past the last column lands in the next row.
    /// </summary>
    public static InventoryCell Cell(CellBasedInventory grid, int x, int y) => grid._cells[y * InventorySceneParts.GRID_COLUMNS + x];

    /// <summary>A first-level item of the authored content by its kind key ("muffler").</summary>
    public static EquipmentItemConfigSO Item(string kind, int level = 0)
    {
        var item = Equipment.GetItem(kind + "_0") ?? throw new ArgumentException(kind);
        // Walks up one link per level, so level must stay below the length of the chain; the
        // null-forgiving mark checks nothing at run time.
        for (int i = 0; i < level; i++) item = item.NextLevelItem!;
        return item;
    }

    public static InventoryItem Piece(string kind, int level = 0, Rarity rarity = Rarity.Normal)
    {
        var config = Item(kind, level);
        var piece = config.Shape!.Instantiate();
        // The level index is passed along with the configuration of that level, so the two agree.
        piece.Setup(new EquipmentItemData(config, level) { Rarity = rarity });
        return piece;
    }

    /// <summary>
    /// Stats without an entry read as 0. An item without an entry in Power falls back to its own
    /// power with a coefficient of 1, so a test sets only the numbers it needs.
    /// </summary>
    public sealed class Car : ICarStats
    {
        public readonly Dictionary<ItemTypes, float> Base = new();
        public readonly Dictionary<ItemTypes, float> Equipped = new();
        public readonly Dictionary<EquipmentItemConfigSO, float> Power = new();

        public float GetBasePower(ItemTypes statType) => Base.GetValueOrDefault(statType);
        public float GetPowerWithBoostCoefs(EquipmentItemConfigSO item) => Power.TryGetValue(item, out var p) ? p : item.GetPower(1f);
        public float GetPowerWithBoostCoefs(ItemTypes statType) => Equipped.GetValueOrDefault(statType);
    }
}
