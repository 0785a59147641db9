/*
 * Runs the grid that holds the player's pieces, from selling locked cells to previewing what a
 * dragged piece would change. Init must come first: it locks the cells left in _unlockCellsOrder,
 * copies the locked material and stores the resting position that Show and Hide move around. Later
 * unlocks, whether paid, free or by expander, take the cell out of that list and advance
 * _boughtCellsCount, which prices the next one. AddItem and RemoveItem keep _items, _itemCells and
 * the cells' links in step. Stat previews gather in _statsDeltaChange, and a StatDeltaChangeUI is
 * touched only when the rounded number differs from the last one shown.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.Game;

/// <summary>The merge grid of the player's car: authored cells with an unlock order sold for the match currency,
/// the pieces placed on them, the player's item collection, the summed stats with preview deltas, the pulse of
/// the locked cells and the merge highlight.</summary>
public sealed class CellBasedInventory : Component
{
    public const string HighlightShaderProperty = "_HitEffectBlend";

    /// <summary>Raised once after each unlock operation.</summary>
    public readonly Signal OnNewCellUnlocked = new();

    public SceneObject? _rootHolder;
    public GlobalEquipmentSettingsSO? _equipmentSettings;
    public List<InventoryCell> _cells = new();

    /// <summary>The locked cells in their selling order; the first is on sale.</summary>
    public List<InventoryCell> _unlockCellsOrder = new();

    public Transform? _startItemPoint;
    public CanvasRaycaster? _canvasGraphicRaycaster;
    public CostsSharedSO? _costsShared;
    public TextWithIcon _damagePerSecondSum = new();
    public TextWithIcon _armorPerSecondSum = new();
    public TextWithIcon _healPerSecondSum = new();
    public Sprite? _deltaArrowUp, _deltaArrowDown;
    public Color _deltaUpColor = Color.FromHex("#4CD964"), _deltaDownColor = Color.FromHex("#FF4D4D");
    public Dictionary<ItemTypes, StatDeltaChangeUI> _perSecondDeltaUIPairs = new();
    public Sprite? _unlockedCellSprite, _lockedCellSprite;
    public Material? _lockedCellMaterial, _unlockedCellMaterial;
    public float _highlightLockedCellPower = 0.5f;
    public float _hightlightForLockedCellDuration = 1f;
    /// <summary>
    /// Keyed by width and height in cells. A size without an entry makes
    /// GetRandomExpandInventoryPiece return null, even while cells are still locked.
    /// </summary>
    public Dictionary<Vector2Int, InventoryItemTemplate> _expandInventoryPiecesBySize = new();
    /// <summary>
    /// A random draw must exceed this before a piece larger than 1x1 is considered, so a higher
    /// value means more single-cell expanders.
    /// </summary>
    public float _chanceToDropExpandSize1 = 0.75f;
    public Vector3 _hideDeltaMove = new(0f, -2f, 0f);
    /// <summary>
    /// When true, Init unlocks the whole selling order and empties it, so nothing is sold, and
    /// neither _boughtCellsCount nor OnNewCellUnlocked reacts.
    /// </summary>
    public bool _allCellsUnlocked = true;

    readonly List<InventoryItem> _items = new();
    /// <summary>
    /// The cells each placed item covers, anchor first. It must hold the same items as _items;
    /// AddItem and RemoveItem update both together.
    /// </summary>
    readonly Dictionary<InventoryItem, InventoryCell[]> _itemCells = new();
    /// <summary>
    /// Kept after a removal so that callers can ask whether the place the item came from is still
    /// free.
    /// </summary>
    InventoryCell[] _lastRemovedItemCells = [];
    InventoryItem? _lastRemovedItem;
    int _boughtCellsCount;
    /// <summary>
    /// The caller's own list from Init, which TryAddItemToPlayerCollection adds to directly. Null
    /// turns collecting off.
    /// </summary>
    List<EquipmentItemCollectionInfo>? _playerItemsCollection;
    /// <summary>
    /// Raw sums of the current preview, before the display coefficient. The three groups are
    /// entered up front because later code indexes them without checking that the key exists.
    /// </summary>
    readonly Dictionary<ItemTypes, float> _statsDeltaChange = new() { [ItemTypes.Speed] = 0f, [ItemTypes.Control] = 0f, [ItemTypes.Armor] = 0f };
    /// <summary>
    /// The values last sent to the indicators, already scaled and rounded, so they compare with new
    /// display values and not with the raw sums.
    /// </summary>
    readonly Dictionary<ItemTypes, float> _oldStatsDeltaChange = new() { [ItemTypes.Speed] = 0f, [ItemTypes.Control] = 0f, [ItemTypes.Armor] = 0f };
    Tween _moveTween;
    Tween _hightlightForCellUnlockSeq;
    Vector3 _initPos;
    /// <summary>
    /// Scratch set shared by the glow checks of one item's cells. It is cleared before each item.
    /// </summary>
    readonly HashSet<InventoryCell> _glowCheckedCells = new(4);
    /// <summary>
    /// Cells whose OnBought is already subscribed; the same cell can be put on sale several times.
    /// </summary>
    readonly HashSet<InventoryCell> _listenedCells = new();
    readonly HashSet<Vector2Int> _expandSizes = new();
    Color _lockedMaterialColor = Color.White;
    float _lockedHighlight;

    static readonly ItemTypes[] s_statGroups = [ItemTypes.Speed, ItemTypes.Control, ItemTypes.Armor];

    public List<InventoryItem> Items => _items;
    public InventoryCell[] LastRemovedItemCells => _lastRemovedItemCells;
    public Vector3 StartItemPosition => _startItemPoint?.Position ?? Transform.Position;
    public bool IsAllCellsBought => _unlockCellsOrder.Count == 0;

    /// <summary>Cells unlocked so far in this match by any means: the index of the next cell price.</summary>
    public int BoughtCellsCount => _boughtCellsCount;

    public IReadOnlyDictionary<InventoryItem, InventoryCell[]> ItemCells => _itemCells;
    public InventoryCell? CellOnSale => _unlockCellsOrder.Count > 0 ? _unlockCellsOrder[0] : null;
    public float LockedCellsHighlight => _lockedHighlight;
    public bool IsLockedCellsHighlightRunning => _hightlightForCellUnlockSeq.IsActive;

    /// <summary>The world canvas of the lock overlays: the raycaster's canvas.</summary>
    Canvas? LockCanvas => _canvasGraphicRaycaster?.GetComponent<Canvas>();

    // ---- set-up and visibility -----------------------------------------------------------

    /// <summary>Once per match, from the player; the camera is not used.</summary>
    public void Init(Camera? camera, List<EquipmentItemCollectionInfo>? playerItemsCollection)
    {
        // The root is switched on for the set-up and put back to its earlier state at the end.
        // Without a root holder the grid counts as active, so nothing is switched off.
        bool wasActive = _rootHolder?.ActiveSelf ?? true;
        _rootHolder?.SetActive(true);

        var lockCanvas = LockCanvas;
        // The canvas is drawn through its camera: one that already sees the grid (an inventory camera) stays.
        if (lockCanvas is not null && !lockCanvas.Camera.Alive() && CameraFollower.instance?.GetComponentInChildren<Camera>() is { } followerCamera)
            lockCanvas.Camera = followerCamera;
        _playerItemsCollection = playerItemsCollection;

        foreach (var cell in _cells) cell.Init(camera);

        if (_allCellsUnlocked)
        {
            foreach (var cell in _unlockCellsOrder) cell.Unlock();
            _unlockCellsOrder.Clear();
        }

        if (_lockedCellMaterial is not null)
        {
            // The pulse writes to the material's colour and shader value, so it works on a copy
            // and leaves the shared asset unchanged. The copy must exist before the loop below
            // hands it to the cells, and the base colour is stored so that the pulse can return to
            // it.
            _lockedCellMaterial = new Material(_lockedCellMaterial);
            _lockedMaterialColor = _lockedCellMaterial.Color;
        }
        // Read before the locked material is assigned below: the first cell may itself be locked,
        // and its normal look would then be lost.
        if (_cells.Count > 0 && _cells[0].GetMaterial() is { } first) _unlockedCellMaterial = first;

        foreach (var cell in _unlockCellsOrder)
        {
            if (lockCanvas is not null) cell.ParentUITo(lockCanvas.Transform);
            cell.Lock();
            cell.SetSprite(_lockedCellSprite);
            cell.SetMaterial(_lockedCellMaterial);
            cell.SetCanBuy(false);
        }
        // A separate pass, so that the neighbour check runs after the whole selling order has been
        // locked rather than halfway through.
        foreach (var cell in _unlockCellsOrder) cell.HideVisibilityIfNoUnlockedNearBy();

        _damagePerSecondSum.Init();
        _armorPerSecondSum.Init();
        _healPerSecondSum.Init();
        foreach (var indicator in _perSecondDeltaUIPairs.Values) indicator.Init(_deltaArrowUp, _deltaArrowDown, _deltaUpColor, _deltaDownColor);

        // Show and Hide aim at positions relative to this one, so the grid must be at its resting
        // place when Init runs.
        _initPos = Transform.LocalPosition;

        if (_unlockCellsOrder.Count > 0)
        {
            if (_unlockCellsOrder[0].HasLockUI) SetupNextLockedCellForBuy();
            // Subscribed only when something is left to sell. Each later unlock can then change
            // which locked cells are visible.
            OnNewCellUnlocked.Add(RefreshLockedCellsVisibility, this);
        }

        if (!wasActive) _rootHolder?.SetActive(false);
    }

    public void SetRootHolderActive(bool active) => _rootHolder?.SetActive(active);

    public void Show(float duration)
    {
        // A hide still running must not switch the grid off after this show.
        _moveTween.SafeKill();
        _rootHolder?.SetActive(true);
        // The limit is a squared distance, so 1e-10 means 0.00001 units. A grid already in place
        // needs no tween.
        if (Vector3.DistanceSquared(Transform.LocalPosition, _initPos) < 1e-10f) return;
        _moveTween = Transform.TweenLocalPosition(_initPos, duration);
    }

    public void Hide(float duration)
    {
        _moveTween.SafeKill();
        // The target is computed from the resting position, not the current one, so hiding again
        // midway does not push the grid further away. The root goes inactive only once the move
        // has completed.
        _moveTween = Transform.TweenLocalPosition(_initPos + _hideDeltaMove, duration).WhenCompleted(() => _rootHolder?.SetActive(false));
    }

    public void SetCellBuyVisible(bool visible)
    {
        if (_unlockCellsOrder.Count > 0) _unlockCellsOrder[0].SetCanBuy(visible);
    }

    public void SetCellLocksInteractible(bool interactible)
    {
        if (_canvasGraphicRaycaster is not null) _canvasGraphicRaycaster.Enabled = interactible;
    }

    // ---- cells -----------------------------------------------------------------------------

    public void SetupNextLockedCellForBuy()
    {
        // Puts the head of the selling order on sale at the price for the current count. It may
        // run again for the same cell: if an expander opens the second cell while the first is on
        // sale, the first stays at the head, is repriced from index 0 to 1, and _listenedCells
        // prevents a second purchase handler.
        if (_unlockCellsOrder.Count == 0) return;
        var cell = _unlockCellsOrder[0];
        cell.SetCanBuy(true);
        var costs = _costsShared ?? GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        cell.SetCost(costs.GetInventoryExpandCellCost(_boughtCellsCount), costs.ExpandInventoryCellCostCurrency);
        if (_listenedCells.Add(cell)) cell.OnBought.Add(OnCellBought, this);
    }

    /// <summary>The cell's purchase was paid (or the cell was unlocked for free).</summary>
    public void OnCellBought(InventoryCell cell)
    {
        // The list and the counter must change before the next cell is set up, since that step
        // reads both. After the first purchase the count goes from 0 to 1 and the new head gets
        // the price at index 1. The cell is not unlocked here; TryUnlockNextCellForFree does that
        // before calling.
        _unlockCellsOrder.Remove(cell);
        _boughtCellsCount++;
        ShowUnlocked(cell);
        if (cell.HasLockUI) SetupNextLockedCellForBuy();
        OnNewCellUnlocked.Raise();
    }

    public bool TryUnlockNextCellForFree()
    {
        if (_unlockCellsOrder.Count == 0) return false;
        var cell = _unlockCellsOrder[0];
        cell.Unlock();
        OnCellBought(cell);
        return true;
    }

    /// <summary>Unlocks the cells under a dropped expander, read up to the first empty entry.</summary>
    public void UnlockCells(InventoryCell?[] cells)
    {
        bool any = false;
        foreach (var cell in cells)
        {
            if (cell is null) break;
            // A cell bought while the expander snapped is already counted.
            if (cell.IsUnlocked) continue;
            // Each cell opened advances the price index, so an expander over two locked cells
            // moves the count from 3 to 5, while the event below is raised once for the pair. The
            // cells need not be at the head of the selling order.
            cell.Unlock();
            ShowUnlocked(cell);
            _unlockCellsOrder.Remove(cell);
            _boughtCellsCount++;
            any = true;
        }
        if (!any) return;
        OnNewCellUnlocked.Raise();
        // Reprices the head of the order even if it was already on sale, because the count has
        // changed. The first entry cannot be null here, as at least one cell was unlocked.
        if (cells[0] is { HasLockUI: true }) SetupNextLockedCellForBuy();
    }

    void ShowUnlocked(InventoryCell cell)
    {
        cell.SetSprite(_unlockedCellSprite);
        cell.SetMaterial(_unlockedCellMaterial);
    }

    public void RefreshLockedCellsVisibility()
    {
        foreach (var cell in _unlockCellsOrder) cell.UpdateVisibility();
    }

    /// <summary>The expander piece a purchase gives, by the room the locked cells leave; none when nothing is locked.</summary>
    public InventoryItemTemplate? GetRandomExpandInventoryPiece()
    {
        if (_unlockCellsOrder.Count == 0) return null;
        _expandSizes.Clear();
        _expandSizes.Add(new Vector2Int(1, 1));
        // Each locked cell adds the larger shapes that can start from it; 1x1 is already in the
        // set, so a single-cell piece remains possible whatever the layout.
        foreach (var cell in _unlockCellsOrder) cell.FillExpandInventoryForm(_expandSizes);
        var size = new Vector2Int(1, 1);
        // With the default 0.75, a draw of 0.6 keeps the 1x1 piece, while 0.8 moves on to a larger
        // one if the locked cells allow it. When both two-cell shapes fit, a second draw picks
        // between them evenly.
        if (_expandSizes.Count > 1 && Rng.Value > _chanceToDropExpandSize1)
        {
            _expandSizes.Remove(size);
            bool tall = _expandSizes.Contains(InventoryCell.Size1x2y), wide = _expandSizes.Contains(InventoryCell.Size2x1y);
            size = tall && wide ? (Rng.Value < 0.5f ? InventoryCell.Size1x2y : InventoryCell.Size2x1y) : tall ? InventoryCell.Size1x2y : InventoryCell.Size2x1y;
        }
        return _expandInventoryPiecesBySize.GetValueOrDefault(size);
    }

    public void TestGetRandomExpandItem() => Engine.Diagnostics.Logger.Info((GetRandomExpandInventoryPiece()?.Name ?? "None") + " provided");

    // ---- items -----------------------------------------------------------------------------

    /// <summary>Places the item on the cells (up to the first empty entry; the first is the anchor).</summary>
    public void AddItem(InventoryItem item, InventoryCell?[] cellsReplaced)
    {
        // An item already on the grid is ignored; to move it, call RemoveItem first. An array that
        // is empty or starts with null places nothing.
        if (_itemCells.ContainsKey(item)) return;
        int count = CountCells(cellsReplaced);
        if (count == 0) return;
        for (int i = 0; i < count; i++) cellsReplaced[i]!.LinkItem(item);
        if (item.IsFromKit)
        {
            // The glow check runs after all the cells are linked to the item; RemoveItem likewise
            // runs it before unlinking them.
            _glowCheckedCells.Clear();
            for (int i = 0; i < count; i++) cellsReplaced[i]!.CheckForGlowEdgeMove(true, _glowCheckedCells);
        }
        TryAddItemToPlayerCollection(item.ItemConfig);

        // An array of its own, trimmed to the filled entries, so that later changes to the
        // caller's array reach neither the stored record nor the landing callback.
        var used = new InventoryCell[count];
        Array.Copy(cellsReplaced, used, count);
        SnapOnto(item, used[0]);
        item.AppendMoveSequenceCallback(() =>
        {
            item.ResetSortingOrder();
            if (item.KitVisuals is { } kit) PlayItemKitCellReplacedEffect(kit.CellReplacedFX, used);
        });
        // Registered at once, without waiting for the snap to finish, so queries and stat sums
        // already count the item while it is still moving.
        _items.Add(item);
        _itemCells[item] = used;
    }

    /// <summary>Moves a dropped expander onto the cells without placing it; the callback runs when it lands.</summary>
    public void ReplaceButNotAdd(InventoryItem item, InventoryCell?[] cellsReplaced, Action? callback)
    {
        // Without an anchor cell the method returns and the callback is not invoked. Cells are not
        // linked and the item does not enter _items.
        if (cellsReplaced.Length == 0 || cellsReplaced[0] is not { } anchor) return;
        SnapOnto(item, anchor);
        item.AppendMoveSequenceCallback(() =>
        {
            item.ResetSortingOrder();
            callback?.Invoke();
        });
    }

    void SnapOnto(InventoryItem item, InventoryCell anchor)
    {
        item.Transform.SetParent(Transform);
        // Converts the anchor to grid space, then shifts the item so that its first raycast point,
        // not its pivot, lands there. An anchor at (1, 2, 0) with a point offset of (0.5, 0.5, 0)
        // and no drag offset gives (0.5, 1.5, 0). The item needs at least one raycast point.
        var target = Transform.InverseTransformPoint(anchor.Transform.Position) - item.CellRaycastPointOffsets[0] + item.OffsetWhileDragging;
        item.SnapToLocal(target, 0.2f);
    }

    static int CountCells(InventoryCell?[] cells)
    {
        // Entries after the first null are not counted: A, B, null, C gives 2.
        int count = 0;
        while (count < cells.Length && cells[count] is not null) count++;
        return count;
    }

    public void RemoveItem(InventoryItem item)
    {
        // An item that is not on the grid changes nothing, so the last-removed record still
        // describes the previous removal.
        if (!_items.Remove(item)) return;
        if (_itemCells.TryGetValue(item, out var cells))
        {
            if (item.IsFromKit)
            {
                _glowCheckedCells.Clear();
                foreach (var cell in cells) cell.CheckForGlowEdgeMove(false, _glowCheckedCells);
            }
            foreach (var cell in cells) cell.LinkItem(null);
            _lastRemovedItemCells = cells;
            _itemCells.Remove(item);
        }
        _lastRemovedItem = item;
        // An item that is no longer alive is still cleared from the records above, but its
        // transform is left alone.
        if (item.IsAlive) item.Transform.SetParent(null);
    }

    public bool IsLastRemovedItem(InventoryItem item) => _lastRemovedItem == item;

    public bool IsAllLastRemovedItemCellsFree()
    {
        // True as well before the first removal, when the array is empty.
        foreach (var cell in _lastRemovedItemCells)
            if (cell.LinkedItem is not null) return false;
        return true;
    }

    public InventoryItem? GetFirstOrDefaultItemWithoutRemove() => _items.Count > 0 ? _items[0] : null;

    /// <summary>Adds the item and the lower levels of its chain to the player's collection.</summary>
    public void TryAddItemToPlayerCollection(EquipmentItemConfigSO? config)
    {
        if (_playerItemsCollection is null || config is null || HasCollected(config.UniqueKey)) return;
        // Walks up from the first level and stops after the given one, so higher levels stay
        // uncollected. With level 1 already owned, placing level 3 adds levels 2 and 3 as new. If
        // the given item is already owned, the lower levels are not looked at.
        for (var level = config.FirstLevelItem ?? config; level is not null; level = level.NextLevelItem)
        {
            if (!HasCollected(level.UniqueKey)) _playerItemsCollection.Add(new EquipmentItemCollectionInfo { ItemKey = level.UniqueKey, IsNew = true });
            if (level == config) break;
        }
    }

    bool HasCollected(string key)
    {
        // Call only after checking that the collection is not null. Keys are compared one by one
        // through the list.
        foreach (var entry in _playerItemsCollection!)
            if (entry.ItemKey == key) return true;
        return false;
    }

    public void PlayItemKitCellReplacedEffect(Template? fx, InventoryCell?[] cellsReplaced)
    {
        if (fx is null || PoolManager.instance is not { } pools) return;
        // The pool for an effect is made the first time that effect is played; later calls reuse
        // it.
        if (!pools.HasPoolOf(fx)) pools.CreateScenePool(fx, 4, Transform, true, 2);
        foreach (var cell in cellsReplaced)
        {
            if (cell is null) break;
            pools.ReuseGameObjectScenePool(fx, cell.Transform.Position + new Vector3(0f, 0f, -0.5f), Quaternion.Identity);
        }
    }

    public void ResetItemsFill()
    {
        foreach (var item in _items) item.SetFill(0f);
    }

    public void SetItemsColliders(bool active)
    {
        foreach (var item in _items) item.SetColliders(active);
    }

    public void HighlightMergableItemsWith(InventoryItem item)
    {
        foreach (var placed in _items)
            if (MergeSystem.CanMerge(placed, item, false)) placed.HighlightForMerge();
    }

    public void StopItemsHighlightForMerge()
    {
        foreach (var placed in _items)
            if (placed.IsHighlightedForMerge) placed.StopHightlightForMerge();
    }

    // ---- locked-cell pulse -----------------------------------------------------------------

    public void HighlightLockedCells()
    {
        _hightlightForCellUnlockSeq.SafeKill(true);
        // One way takes half the configured duration, so with the defaults the value climbs to 0.5
        // in half a second and falls back in the next. It loops until it is killed.
        _hightlightForCellUnlockSeq = Tweens.To(() => _lockedHighlight, SetLockedHighlight, _highlightLockedCellPower, _hightlightForLockedCellDuration * 0.5f)
            .Loop(-1, LoopKind.Yoyo)
            .TiedTo(this);
    }

    public void StopHighlightLockedCells()
    {
        _hightlightForCellUnlockSeq.SafeKill();
        // Read after the kill, since killing an earlier fade resets the value to 0. The fade time
        // shrinks with the remaining brightness: with the defaults, 0.5 fades in 0.25 seconds and
        // 0.25 in 0.125.
        float current = _lockedHighlight;
        // With no pulse power there is nothing to fade back.
        float duration = _highlightLockedCellPower > 0f ? current / _highlightLockedCellPower * _hightlightForLockedCellDuration * 0.25f : 0f;
        _hightlightForCellUnlockSeq = Tweens.To(() => _lockedHighlight, SetLockedHighlight, 0f, duration)
            .TiedTo(this)
            .WhenKilled(ResetLockedCellsHighlight);
    }

    public void ResetLockedCellsHighlight() => SetLockedHighlight(0f);

    void SetLockedHighlight(float value)
    {
        // Stored before the material check because the tweens read their current value from this
        // field, which must advance even when there is no locked material.
        _lockedHighlight = value;
        if (_lockedCellMaterial is null) return;
        _lockedCellMaterial.SetFloat(HighlightShaderProperty, value);
        // The material's colour carries the pulse too, so it shows without a special shader.
        _lockedCellMaterial.Color = Color.Lerp(_lockedMaterialColor, Color.White, value);
    }

    // ---- stats -----------------------------------------------------------------------------

    public void RefreshParamsSumValues(ICarStats car)
    {
        // The label names differ from the stat groups: the damage text shows Speed, the heal text
        // Control and the armour text Armor.
        SetSum(_damagePerSecondSum, car, ItemTypes.Speed);
        SetSum(_healPerSecondSum, car, ItemTypes.Control);
        SetSum(_armorPerSecondSum, car, ItemTypes.Armor);
    }

    void SetSum(TextWithIcon text, ICarStats car, ItemTypes group)
    {
        float value = (car.GetPowerWithBoostCoefs(group) + car.GetBasePower(group)) * DisplayCoef(group);
        // Halves go to the even neighbour, so 14.5 shows as 14 and 15.5 as 16. The preview rounds
        // the same way.
        text.text = ESimpleTypes.FormatIntToString((int)MathF.Round(value, MidpointRounding.ToEven));
    }

    float DisplayCoef(ItemTypes group)
    {
        var settings = _equipmentSettings;
        // A group without a configured coefficient is shown unscaled.
        return settings is not null && settings.DisplayValueCoefs.TryGetValue(group, out var coef) ? coef : 1f;
    }

    /// <summary>The preview while a piece is dragged over the grid: what placing it would add, minus what it replaces.</summary>
    public void RefreshDeltaPerSecondSumValues(ICarStats car, EquipmentItemConfigSO? addItemConfig, List<InventoryItem>? removedItems)
    {
        foreach (var group in s_statGroups) _statsDeltaChange[group] = 0f;
        if (addItemConfig is not null) AddDeltaStats(car, addItemConfig, 1f);
        if (removedItems is not null)
            foreach (var removed in removedItems)
                if (removed.ItemConfig is { } config) AddDeltaStats(car, config, -1f);
        foreach (var group in s_statGroups)
        {
            // Scaled first, then rounded. Adding a piece worth 12.4 over one worth 10 at
            // coefficient 1 leaves 2.4 and shows 2, while a total of 0.4 rounds to 0 and hides the
            // indicator.
            float shown = MathF.Round(_statsDeltaChange[group] * DisplayCoef(group), MidpointRounding.ToEven);
            // Dragging can repeat the same preview many times; an unchanged number leaves the UI
            // alone.
            if (shown == _oldStatsDeltaChange[group]) continue;
            if (_perSecondDeltaUIPairs.TryGetValue(group, out var indicator)) indicator.SetDeltaValue(shown);
            _oldStatsDeltaChange[group] = shown;
        }
    }

    public void HideDeltaPerSecondValues()
    {
        foreach (var group in s_statGroups)
        {
            _statsDeltaChange[group] = 0f;
            // The last shown value is cleared along with the indicator; otherwise the next drag
            // giving the same number would be taken as unchanged and stay hidden.
            if (_oldStatsDeltaChange[group] == 0f) continue;
            if (_perSecondDeltaUIPairs.TryGetValue(group, out var indicator)) indicator.SetDeltaValue(0f);
            _oldStatsDeltaChange[group] = 0f;
        }
    }

    public void AddDeltaStats(ICarStats car, EquipmentItemConfigSO config, float coef)
    {
        var group = config.GetGenericItemType();
        // Other item types have no entry in the dictionary, and adding to a missing key would
        // throw. The sum builds up over calls until a refresh or hide sets it back to zero.
        if (group is not (ItemTypes.Speed or ItemTypes.Control or ItemTypes.Armor)) return;
        _statsDeltaChange[group] += car.GetPowerWithBoostCoefs(config) * coef;
    }

    /// <summary>
    /// Returns the scaled, rounded number last shown, and 0 for groups that have no preview.
    /// </summary>
    public float GetShownDelta(ItemTypes group) => _oldStatsDeltaChange.GetValueOrDefault(group);
}

/// <summary>The delta indicator of one stat group: a number with an up or down arrow.</summary>
[Serializable]
public sealed class StatDeltaChangeUI
{
    public UIText? _text;
    public Image? _arrow;
    public Color _upColor, _downColor;
    public Sprite? _up, _down;
    public Color _lastColor;

    /// <summary>
    /// Overwrites the sprites and colours set on the indicator itself with the grid's shared ones,
    /// so it must run before the first value is shown.
    /// </summary>
    public void Init(Sprite? up, Sprite? down, Color upColor, Color downColor)
    {
        _up = up;
        _down = down;
        _upColor = upColor;
        _downColor = downColor;
    }

    public void SetDeltaValue(float value)
    {
        if (_text is null) return;
        var textObject = _text.SceneObject;
        if (value == 0f)
        {
            // Zero hides the text object instead of printing 0; the next non-zero value switches
            // it on again.
            if (textObject.ActiveSelf) textObject.SetActive(false);
            return;
        }
        if (!textObject.ActiveSelf) textObject.SetActive(true);
        var sprite = value < 0f ? _down : _up;
        // Sprite and colour change together when the sign flips: going from 5 to 8 touches
        // neither, going from 8 to -3 swaps both. Without an arrow there is no sprite to compare,
        // so the colour is set on each call.
        if (_arrow is not null && _arrow.Sprite != sprite)
        {
            _arrow.Sprite = sprite;
            _text.Color = value < 0f ? _downColor : _upColor;
        }
        else if (_arrow is null) _text.Color = value < 0f ? _downColor : _upColor;
        // The cast drops any fraction; the grid passes values that are already rounded, so nothing
        // is lost there.
        _text.Content = ESimpleTypes.FormatIntToString((int)value);
    }
}
