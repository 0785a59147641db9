using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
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
    /// (the player's set-up calls <see cref="CellBasedInventory.Init"/>). The lock canvas is seen through the camera
    /// (the set-up replaces it by the camera follower's).</summary>
    public static CellBasedInventory Grid(Transform? parent, Vector3 position, bool allCellsUnlocked = false, Camera? camera = null)
    {
        var root = new SceneObject("CellBasedInventory", parent);
        root.Transform.LocalPosition = position;
        var inventory = root.AddComponent<CellBasedInventory>();
        var holder = new SceneObject("RootHolder", root.Transform);
        inventory._rootHolder = holder;
        inventory._equipmentSettings = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        inventory._costsShared = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        inventory._allCellsUnlocked = allCellsUnlocked;
        // Hidden for the race, the grid drops a whole view height: its placed pieces travel with it, and a shorter
        // drop left them peeking over the race and the results.
        if (camera is { Orthographic: true }) inventory._hideDeltaMove = new Vector3(0f, -2f * camera.OrthographicSize, 0f);
        inventory._unlockedCellSprite = InventoryArt.Sprites[InventoryArt.UNLOCKED_CELL_ID];
        inventory._lockedCellSprite = InventoryArt.Sprites[InventoryArt.LOCKED_CELL_ID];
        inventory._lockedCellMaterial = new Material("LockedCell") { Color = new Color(0.72f, 0.72f, 0.76f) };
        inventory._deltaArrowUp = InventoryArt.Sprites[InventoryArt.ARROW_UP_ID];
        inventory._deltaArrowDown = InventoryArt.Sprites[InventoryArt.ARROW_DOWN_ID];
        foreach (var footprint in new[] { ItemArt.Single, ItemArt.Tall, ItemArt.Wide })
            inventory._expandInventoryPiecesBySize[footprint.Size] = ItemPieces.Expander(footprint);
        Board(holder.Transform, inventory._unlockedCellSprite);
        var startPoint = new SceneObject("StartItemPoint", holder.Transform);
        startPoint.Transform.LocalPosition = CellLocal(new Vector2Int(2, 0));
        inventory._startItemPoint = startPoint.Transform;

        // The lock overlays and the stat sums sit on a world canvas just in front of the cells.
        var canvasObject = SceneObject.CreateUI("LockCanvas", holder.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Camera = camera;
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

    /// <summary>How far the board reaches beyond the outer cells, in cells.</summary>
    public const float BOARD_MARGIN = 0.16f;

    // The tray under every cell of the full grid, behind the cells and never hit by a ray (it has no collider).
    // A faint socket marks each place, so the cells still hidden read as room to grow.
    static void Board(Transform holder, Sprite? socket)
    {
        var board = new SceneObject("Board", holder);
        board.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        var renderer = board.AddComponent<SpriteRenderer>();
        renderer.Sprite = InventoryArt.Sprites[InventoryArt.BOARD_ID];
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Size = new Vector2(GRID_COLUMNS, GRID_ROWS) + new Vector2(BOARD_MARGIN * 2f);
        renderer.SortingOrder = -2;
        var tint = new Color(0.08f, 0.1f, 0.14f, 0.45f);
        for (int y = 0; y < GRID_ROWS; y++)
            for (int x = 0; x < GRID_COLUMNS; x++)
            {
                var place = new SceneObject($"Socket {x},{y}", board.Transform);
                place.Transform.LocalPosition = CellLocal(new Vector2Int(x, y));
                var mark = place.AddComponent<SpriteRenderer>();
                mark.Sprite = socket;
                mark.Color = tint;
                mark.SortingOrder = -1;
            }
    }

    static void LockOverlay(InventoryCell cell, RectTransform canvas, Vector2Int at)
    {
        var local = CellLocal(at);
        var overlay = ScreensUI.Rect($"Lock {at.X},{at.Y}", canvas, ScreensUI.Center, new Vector2(local.X, local.Y) * CANVAS_UNITS_PER_CELL, new Vector2(CANVAS_UNITS_PER_CELL));
        var lockUI = overlay.SceneObject.AddComponent<InventoryCellLockUI>();
        // The lock keeps the cell's top strip; the price button fills the rest, tall enough to tap, without covering it.
        ScreensUI.Icon(overlay, "Lock", InventoryArt.Sprites[InventoryArt.LOCK_ID], ScreensUI.Center, new Vector2(0f, 35f), 28f);
        var size = new Vector2(94f, 68f);
        var face = ScreensUI.Button(overlay, "Price", "", ScreensUI.Center, new Vector2(0f, -16f), size, ScreensArt.Go);
        var obj = face.SceneObject;
        obj.SetActive(false);
        var button = obj.AddComponent<CostButton>();
        button._costIcon = ScreensUI.Icon(obj.Transform, "Icon", null, ScreensUI.Center, new Vector2(-24f, 4f), 32f);
        var price = ScreensUI.FitInBox(ScreensUI.Label(obj.Transform, "Price", "", ScreensUI.Center, new Vector2(18f, 4f), new Vector2(54f, 44f), 34,
            Color.White, TextAlign.MiddleLeft), 20);
        button._costText = price;
        button._cost = new Cost(Currencies.Token, 0f);
        button._selfSetCostDataOnInit = true;
        obj.SetActive(true);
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
        glowRenderer.Color = new Color(1f, 1f, 1f, 0.6f);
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

    public const int OFFER_SLOTS = 3;
    public const int HISTORY_SLOTS = 6;

    /// <summary>The upgrade-card offer as a hidden popup under an overlay canvas: three card slots, the strip of
    /// taken cards, the choose-time bar and the reroll price with the wallet beside it.</summary>
    public static CardUpgradePopup CardOffer(Transform canvas)
    {
        var cardsSettings = GameContent.Library.Get<GlobalUpgradeCardsSO>(ItemsContent.GLOBAL_UPGRADE_CARDS);
        var animations = GameContent.Library.Get<UpgradeCardAnimationsSO>(ItemsContent.UPGRADE_CARD_ANIMATIONS);
        var root = ScreensUI.Stretched("CardUpgradePopup", canvas);
        var obj = root.SceneObject;
        obj.SetActive(false);
        ScreensUI.Backdrop(root);
        var panel = ScreensUI.Panel(root, "Panel", ScreensUI.Center, new Vector2(0f, 40f), new Vector2(1000f, 1160f), ScreensArt.PanelLight, 40f);
        ScreensUI.Label(panel.Transform, "Title", "CHOOSE AN UPGRADE", ScreensUI.Top, new Vector2(0f, -80f), new Vector2(900f, 100f), 64, ScreensArt.TextDark);
        var popup = obj.AddComponent<CardUpgradePopup>();
        popup._cardsSettings = cardsSettings;
        popup._animationsSettings = animations;
        popup._showOnTopOtherUIElements = true;

        var starTemplate = new Template("CardLevelStar", star =>
        {
            ((RectTransform)star.Transform).SizeDelta = new Vector2(44f);
            var back = star.AddComponent<Image>();
            back.Sprite = ScreensArt.Light(ScreensArt.Disabled);
            back.RaycastTarget = false;
            var fill = ScreensUI.Icon(star.Transform, "Fill", ScreensArt.Light(ScreensArt.Win), ScreensUI.Center, Vector2.Zero, 40f);
            star.AddComponent<CardLevelStar>()._starFillImage = fill;
        }, ui: true);

        popup._cards = new UpgradeCard[OFFER_SLOTS];
        for (int i = 0; i < OFFER_SLOTS; i++)
            popup._cards[i] = Card(panel.Transform, i, animations, starTemplate);

        // The strip of the cards taken this match.
        var strip = ScreensUI.Rect("History", panel.Transform, ScreensUI.Bottom, new Vector2(0f, 250f), new Vector2(900f, 120f));
        for (int i = 0; i < HISTORY_SLOTS; i++)
        {
            var slot = ScreensUI.Rect($"Slot {i}", strip, ScreensUI.Center, new Vector2((i - (HISTORY_SLOTS - 1) * 0.5f) * 140f, 0f), new Vector2(120f));
            var background = slot.SceneObject.AddComponent<Image>();
            background.RaycastTarget = false;
            ScreensUI.Icon(slot, "Icon", null, ScreensUI.Center, Vector2.Zero, 84f);
            var count = ScreensUI.Label(slot, "Count", "", ScreensUI.BottomRight, new Vector2(-14f, 18f), new Vector2(70f, 44f), 34, Color.White);
            count.SceneObject.SetActive(false);
            slot.SceneObject.SetActive(false);
            popup._historyCards.Add(new CardUpgradePopup.HistoryCard { _background = background, _xText = count });
        }

        popup._timerFill = ScreensUI.ColoredBar(panel.Transform, "ChooseTime", ScreensUI.Top, new Vector2(0f, -170f), new Vector2(820f, 44f));
        popup._rerollBtn = ScreensUI.CostButton(panel.Transform, "Reroll", "REROLL", ScreensUI.Bottom, new Vector2(-160f, 110f), new Vector2(360f, 150f),
            cardsSettings.RerollCost, ScreensArt.Secondary);
        popup._rerollCashUpdater = ScreensUI.CashCounter(panel.Transform, "Wallet", cardsSettings.RerollCost.Type, ScreensUI.Bottom, new Vector2(220f, 110f));
        var block = ScreensUI.Stretched("TapBlock", root);
        block.SceneObject.AddComponent<Image>().Color = Color.Clear;
        block.SceneObject.SetActive(false);
        popup._raycastBlock = block.SceneObject;
        return popup;
    }

    static UpgradeCard Card(Transform parent, int index, UpgradeCardAnimationsSO animations, Template starTemplate)
    {
        var size = new Vector2(290f, 520f);
        var rect = ScreensUI.Rect($"Card {index}", parent, ScreensUI.Center, new Vector2((index - (OFFER_SLOTS - 1) * 0.5f) * 310f, 60f), size);
        var obj = rect.SceneObject;
        var group = obj.AddComponent<CanvasGroup>();
        var background = obj.AddComponent<Image>();
        background.Sprite = ScreensArt.Panel(size, Color.White, 30f);
        var button = obj.AddComponent<PressableButton>();
        button._face = background;
        var face = ScreensUI.Rect("Face", rect, ScreensUI.Center, Vector2.Zero, size);
        var rarity = ScreensUI.Panel(face, "Rarity", ScreensUI.Top, new Vector2(0f, -90f), new Vector2(250f, 160f), Color.White, 24f);
        var icon = ScreensUI.Icon(face, "Icon", null, ScreensUI.Top, new Vector2(0f, -90f), 130f);
        var info = ScreensUI.Label(face, "Info", "", ScreensUI.Center, new Vector2(0f, -10f), new Vector2(260f, 130f), 34, ScreensArt.TextDark);
        var value = ScreensUI.Label(face, "Value", "", ScreensUI.Bottom, new Vector2(0f, 130f), new Vector2(260f, 80f), 56, ScreensArt.TextDark);
        value.RichText = true;
        var stars = ScreensUI.Rect("Stars", face, ScreensUI.Bottom, new Vector2(0f, 50f), new Vector2(260f, 50f));
        var layout = stars.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildAlignment = Alignment.MiddleCenter;
        var card = obj.AddComponent<UpgradeCard>();
        card._animationsSettings = animations;
        card._background = background;
        card._backgroundRarity = rarity;
        card._icon = icon;
        card._info = info;
        card._value = value;
        card._valueColor = Color.FromHex("#2E9E44");
        card._levelStarPrefab = starTemplate;
        card._levelStarsParentTransform = stars;
        card._getBtn = button;
        card._mainCanvasGroup = group;
        card._elementsContainer = face.SceneObject;
        return card;
    }
}
