using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Roadforge.SceneBuilders;

/// <summary>The authored merge grid and bought-items row of the game scene, ready to place in any scene: the grid
/// with its cells, locks for sale, price buttons and stat sums, and the row where bought pieces wait.</summary>
public static class InventorySceneParts
{
    public const int GRID_COLUMNS = 5;
    public const int GRID_ROWS = 4;

    /// <summary>Canvas units per world unit of the grid's lock canvas.</summary>
    public const float CANVAS_UNITS_PER_CELL = 100f;

    /// <summary>The cells open at the start of a match: the middle three of the two bottom rows.</summary>
    public static readonly Vector2Int[] StartCells = [new(1, 0), new(2, 0), new(3, 0), new(1, 1), new(2, 1), new(3, 1)];

    /// <summary>The locked cells in their selling order; each touches an open cell or one sold before it.</summary>
    public static readonly Vector2Int[] UnlockOrder =
    [
        new(0, 0), new(4, 0), new(0, 1), new(4, 1), new(2, 2), new(1, 2), new(3, 2),
        new(0, 2), new(4, 2), new(2, 3), new(1, 3), new(3, 3), new(0, 3), new(4, 3),
    ];

    /// <summary>The grid centred on <paramref name="position"/> under <paramref name="parent"/>; not yet initialised
    /// (the player's set-up calls <see cref="CellBasedInventory.Init"/>).</summary>
    public static CellBasedInventory Grid(Transform? parent, Vector3 position, bool allCellsUnlocked = false)
    {
        var root = new SceneObject("CellBasedInventory", parent);
        root.Transform.LocalPosition = position;
        var inventory = root.AddComponent<CellBasedInventory>();
        var holder = new SceneObject("RootHolder", root.Transform);
        inventory._rootHolder = holder;
        inventory._equipmentSettings = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        inventory._costsShared = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        inventory._allCellsUnlocked = allCellsUnlocked;
        inventory._unlockedCellSprite = InventoryArt.Sprites[InventoryArt.UNLOCKED_CELL_ID];
        inventory._lockedCellSprite = InventoryArt.Sprites[InventoryArt.LOCKED_CELL_ID];
        inventory._lockedCellMaterial = new Material("LockedCell") { Color = new Color(0.72f, 0.72f, 0.76f) };
        inventory._deltaArrowUp = InventoryArt.Sprites[InventoryArt.ARROW_UP_ID];
        inventory._deltaArrowDown = InventoryArt.Sprites[InventoryArt.ARROW_DOWN_ID];
        foreach (var footprint in new[] { ItemArt.Single, ItemArt.Tall, ItemArt.Wide })
            inventory._expandInventoryPiecesBySize[footprint.Size] = ItemPieces.Expander(footprint);
        var startPoint = new SceneObject("StartItemPoint", holder.Transform);
        startPoint.Transform.LocalPosition = CellLocal(new Vector2Int(2, 0));
        inventory._startItemPoint = startPoint.Transform;

        // The lock overlays and the stat sums sit on a world canvas just in front of the cells.
        var canvasObject = SceneObject.CreateUI("LockCanvas", holder.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        var canvasRect = (RectTransform)canvasObject.Transform;
        canvasRect.SizeDelta = new Vector2(GRID_COLUMNS, GRID_ROWS + 2f) * CANVAS_UNITS_PER_CELL;
        canvasRect.LocalPosition = new Vector3(0f, 0f, -0.05f);
        canvasRect.LocalScale = new Vector3(1f / CANVAS_UNITS_PER_CELL);
        inventory._canvasGraphicRaycaster = canvasObject.AddComponent<CanvasRaycaster>();

        var cellSettings = GameContent.Library.Get<InventoryCellSO>(ItemsContent.INVENTORY_CELL_SETTINGS);
        var cells = new Dictionary<Vector2Int, InventoryCell>();
        for (int y = 0; y < GRID_ROWS; y++)
            for (int x = 0; x < GRID_COLUMNS; x++)
            {
                var at = new Vector2Int(x, y);
                var cell = Cell(holder.Transform, at, cellSettings, inventory._unlockedCellSprite);
                cells.Add(at, cell);
                inventory._cells.Add(cell);
            }
        foreach (var at in UnlockOrder)
        {
            var cell = cells[at];
            LockOverlay(cell, canvasRect, at);
            inventory._unlockCellsOrder.Add(cell);
        }

        StatSums(inventory, canvasRect);
        return inventory;
    }

    static void LockOverlay(InventoryCell cell, RectTransform canvas, Vector2Int at)
    {
        var local = CellLocal(at);
        var overlay = ScreensUI.Rect($"Lock {at.X},{at.Y}", canvas, ScreensUI.Center, new Vector2(local.X, local.Y) * CANVAS_UNITS_PER_CELL, new Vector2(CANVAS_UNITS_PER_CELL));
        var lockUI = overlay.SceneObject.AddComponent<InventoryCellLockUI>();
        ScreensUI.Icon(overlay, "Lock", InventoryArt.Sprites[InventoryArt.LOCK_ID], ScreensUI.Center, new Vector2(0f, 18f), 46f);
        var button = ScreensUI.CostButton(overlay, "Price", "", ScreensUI.Center, new Vector2(0f, -24f), new Vector2(92f, 44f), new Cost(Currencies.Token, 0f), ScreensArt.Go);
        if (button._costText is { } price) price.FontSize = 30;
        if (button._costIcon is { } icon) icon.RectTransform.SizeDelta = new Vector2(26f);
        lockUI.CostButton = button;
        cell._lockUI = lockUI;
    }

    static InventoryCell Cell(Transform parent, Vector2Int at, InventoryCellSO settings, Sprite? sprite)
    {
        var obj = new SceneObject($"Cell {at.X},{at.Y}", parent) { Layer = InventoryCell.LAYER };
        obj.Transform.LocalPosition = CellLocal(at);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = 0;
        obj.AddComponent<FlatBox>().Size = Vector2.One;
        var glow = new SceneObject("Glow", obj.Transform);
        glow.Transform.LocalPosition = Vector3.Zero;
        glow.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0f);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.Sprite = ItemArt.Sprites[ItemArt.GlowId(ItemArt.Single)];
        glowRenderer.SortingOrder = 1;
        var glowObject = glow.AddComponent<GlowObject>();
        glow.SetActive(false);
        var cell = obj.AddComponent<InventoryCell>();
        cell._spriteRenderer = renderer;
        cell._settings = settings;
        cell._glowObject = glowObject;
        return cell;
    }

    /// <summary>The local position of a cell: the grid centred on its origin, cells one unit apart.</summary>
    public static Vector3 CellLocal(Vector2Int at) =>
        new(at.X - (GRID_COLUMNS - 1) * 0.5f, at.Y - (GRID_ROWS - 1) * 0.5f, 0f);

    // Speed, Control and Armor above the grid, each with its preview delta.
    static void StatSums(CellBasedInventory inventory, RectTransform canvas)
    {
        float top = (GRID_ROWS * 0.5f + 0.55f) * CANVAS_UNITS_PER_CELL;
        var groups = new[] { ItemTypes.Speed, ItemTypes.Control, ItemTypes.Armor };
        for (int i = 0; i < groups.Length; i++)
        {
            var group = groups[i];
            float x = (i - 1) * 165f;
            var pill = ScreensUI.Panel(canvas, group + "Sum", ScreensUI.Center, new Vector2(x, top), new Vector2(155f, 62f), ScreensArt.PanelDark, 28f);
            var icon = ScreensUI.Icon(pill.Transform, "Icon", (Sprite)ItemsContent.Objects[ItemsContent.StatIconId(group)], ScreensUI.Center, new Vector2(-48f, 0f), 44f);
            var text = ScreensUI.Label(pill.Transform, "Value", "0", ScreensUI.Center, new Vector2(20f, 0f), new Vector2(96f, 50f), 34, Color.White);
            var sum = new TextWithIcon { _text = text, _icon = icon };
            switch (group)
            {
                case ItemTypes.Speed: inventory._damagePerSecondSum = sum; break;
                case ItemTypes.Control: inventory._healPerSecondSum = sum; break;
                default: inventory._armorPerSecondSum = sum; break;
            }
            var deltaText = ScreensUI.Label(pill.Transform, "Delta", "", ScreensUI.Center, new Vector2(24f, 52f), new Vector2(90f, 40f), 30, Color.White);
            var arrow = ScreensUI.Icon(deltaText.Transform, "Arrow", null, ScreensUI.Center, new Vector2(-52f, 0f), 30f);
            deltaText.SceneObject.SetActive(false);
            inventory._perSecondDeltaUIPairs[group] = new StatDeltaChangeUI { _text = deltaText, _arrow = arrow };
        }
    }

    /// <summary>The row of bought pieces at <paramref name="position"/> (its world x is ignored: the row centres on x = 0).</summary>
    public static BoughtItemsHolder BoughtRow(Transform? parent, Vector3 position)
    {
        var obj = new SceneObject("BoughtItemsHolder", parent);
        obj.Transform.LocalPosition = position;
        var row = obj.AddComponent<BoughtItemsHolder>();
        row._config = GameContent.Library.Get<BoughtItemsHolderSO>(ItemsContent.BOUGHT_ITEMS_HOLDER);
        row._kitLibrary = GameContent.Library.Get<ItemsKitLibrary>(ItemsContent.ITEMS_KIT_LIBRARY);
        row._equipmentSettings = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        return row;
    }

    /// <summary>The scene's loot manager, paying through the given popup canvas (floating texts).</summary>
    public static LootManager Loot(Transform? parent, UIPopupCanvas? popupCanvas)
    {
        var loot = new SceneObject("LootManager", parent).AddComponent<LootManager>();
        loot._currencies = GameContent.CurrenciesSettings;
        loot._settings = GameContent.Library.Get<GameLootAnimationSettingsSO>(ItemsContent.GAME_LOOT_ANIMATION_SETTINGS);
        loot._popupCanvas = popupCanvas;
        return loot;
    }
}
