/*
 * Runs a drag from touch to drop. OnTouchBegan arms two triggers, a hold time and a move distance,
 * and the first to fire calls TryToDragObject. The physics step finds the point to aim for,
 * PrepareEveryFrame moves the piece toward it, and OnTouchMoved refreshes the cells below.
 * OnTouchEnded copies those cells, tries a sale, passes an unsold piece to DropDraggedItem and
 * closes with EndDrag. InventoryAddItem, InventoryRemoveItem and MergeOnGrid change grid and car
 * together, so equipment changes should go through them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Roadforge.Game;

/// <summary>The prepare-round half of the player: touches become dragged item pieces between the bought-items row
/// and the grid; pieces are placed, replaced, merged and sold; items are bought; a tap shows an item's info. The
/// car's equipment always equals what lies in the grid.</summary>
public partial class Player
{
    /// <summary>
    /// Limits what a drop on the grid may do; DropDraggedItem reads it. The limits cover the drop
    /// by cells, not the later merge with a piece found under the finger.
    /// </summary>
    public enum InventoryItemAddConditions
    {
        None = 0,
        /// <summary>
        /// A merge is accepted; any other drop of an ordinary piece sends it back.
        /// </summary>
        MergeOnly = 1,
        /// <summary>
        /// The drop is accepted only if no touched cell holds an item, so nothing is pushed out to
        /// the row.
        /// </summary>
        FreeCellsReplace = 2,
        Locked = 3,
    }

    public static readonly Signal<InventoryItem> OnItemMergeResult = new();
    public static readonly Signal OnItemReplacedToInventory = new();
    public static readonly Signal OnItemDragStart = new();
    public static readonly Signal<InventoryItem> OnItemSell = new();

    /// <summary>
    /// Size of the slot arrays. A piece with more cell points than this could never count as fully
    /// covering cells, because the search stops when the slots are full.
    /// </summary>
    public const int MaxTouchedCellsPerItem = 10;

    public BoughtItemsHolder? _boughtItemsHolder;
    public CellBasedInventory? _inventory;
    public EquipmentFactory? _equipmentFactory;
    public CostsSharedSO? _costsShared;
    public Template? _mergeFX;
    public Template? _expandInventoryFX;

    public bool CanBuyExpandInventoryItem = true;
    public bool CanSellInventoryItem = true;
    public bool CanMergeInBoughtHolder = true;
    public bool CanTakeItemFromInventory = true;
    public bool CanTakeItemFromBoughtHolder = true;
    public bool CanCheckItemInfoByTap = true;
    /// <summary>
    /// When set, a drag can start only on this piece; null lifts the limit.
    /// </summary>
    public InventoryItem? CanTakeThisItemOnly;
    public InventoryItemAddConditions InventoryItemAddCondition = InventoryItemAddConditions.None;

    /// <summary>
    /// One threshold splits taps from holds: a touch up to this long can show item info, and a
    /// longer one starts a drag by itself.
    /// </summary>
    public float _incountAsTapIfHoldDurationLess;
    public float _countAsDragIfTouchMovedDistance = 20f;
    public float _draggingObjectFollowLerp = 15f;

    Camera? _inventoryCamera;
    PrepareRaceState? _prepareBattleState;
    bool _isSubscribedToTouchEvents;
    bool _canDragItems = true;
    float _tapDuration;
    bool _wasTouchOnUIOnStart;
    /// <summary>
    /// True from the start of a touch until its one attempt to pick something up.
    /// </summary>
    bool _tapAutoDragNeed;
    int _luckyLevelIndex = 0;
    float _screenCoef = 1f;

    IDragObject? _draggingObject;
    /// <summary>
    /// Written in the physics step and approached every frame, which is why the piece trails the
    /// finger.
    /// </summary>
    Vector3 _draggingObjectNextPosition;
    InventoryItem? _draggingInventoryItem;
    /// <summary>
    /// Filled from slot 0 without gaps, so the first null ends the list; the loops over it rely on
    /// that.
    /// </summary>
    InventoryCell?[] _draggingItemTouchedCellsCached = new InventoryCell?[MaxTouchedCellsPerItem];
    /// <summary>
    /// Keeps the touched cells for the drop, because OnTouchEnded empties the live slots first.
    /// </summary>
    readonly InventoryCell?[] _touchedCellsCopy = new InventoryCell?[MaxTouchedCellsPerItem];
    readonly List<InventoryItem> _overlappedItemsLastFrame = new(3);
    LevelStages _currentLevelStage = LevelStages.None;
    /// <summary>
    /// One buffer shared by the multi-hit rays, so its contents last only until the next such cast;
    /// a loop over it must not cast again and then go on.
    /// </summary>
    readonly FlatHit[] _rayHits = new FlatHit[16];

    public bool SubscribedToTouchEvents
    {
        get => _isSubscribedToTouchEvents;
        set
        {
            if (value) SubscribeTouchEvents();
            else UnsubscribeTouchEvents();
        }
    }

    public bool IsDragging => _draggingObject is not null;
    public InventoryItem? DraggingItem => _draggingInventoryItem;
    public LevelStages CurrentLevelStage => _currentLevelStage;

    /// <summary>
    /// Slot 0 can answer for all cells, because OnTouchMoved gives Good only when the whole set of
    /// touched cells fits.
    /// </summary>
    public bool CanReplaceDraggingItem =>
        _draggingItemTouchedCellsCached[0] is { } cell && cell.ReplaceIndicator == InventoryCell.ReplaceIndicators.Good;

    // ---- subscriptions and stage hooks ----------------------------------------------------------

    void SubscribeTouchEvents()
    {
        // Both the stage change and OnPrepareBegin call this, so a second call must not add the
        // handlers twice.
        if (_isSubscribedToTouchEvents) return;
        PlayerInput.OnTouchBegan.Add(OnTouchBegan, this);
        PlayerInput.OnTouchEnded.Add(OnTouchEnded, this);
        PlayerInput.OnTouchMoved.Add(OnTouchMoved, this);
        _isSubscribedToTouchEvents = true;
    }

    void UnsubscribeTouchEvents()
    {
        PlayerInput.OnTouchBegan.Remove(OnTouchBegan);
        PlayerInput.OnTouchEnded.Remove(OnTouchEnded);
        PlayerInput.OnTouchMoved.Remove(OnTouchMoved);
        // A touch still in progress may have left this handler attached.
        PlayerInput.OnTouchMoved.Remove(CheckTouchMoveDeltaForDrag);
        _isSubscribedToTouchEvents = false;
    }

    void OnLevelStageChanged(ILevelStage? newStage, ILevelStage? oldStage)
    {
        // Leaving is handled before entering, so a change from one prepare stage to another ends
        // up subscribed.
        if (oldStage is PrepareLevelStage) UnsubscribeTouchEvents();
        if (newStage is PrepareLevelStage) SubscribeTouchEvents();
        if (oldStage is RaceLevelStage) RemoveTouchBoost();
        _currentLevelStage = newStage?.Type ?? LevelStages.None;
    }

    void OnPrepareBegin()
    {
        _canDragItems = true;
        SubscribeTouchEvents();
    }

    void HandleGameOver(GameOverEvent gameOver)
    {
        RemoveTouchBoost();
        if (!_isSubscribedToTouchEvents) return;
        // Settles a held piece as if the finger had lifted, since the real end of the touch won't
        // be heard after the next line.
        OnTouchEnded();
        UnsubscribeTouchEvents();
    }

    void OnPrepareEnter()
    {
        if (_inventory is null) return;
        _inventory.ResetItemsFill();
        _inventory.SetCellLocksInteractible(true);
        _inventory.SetCellBuyVisible(true);
    }

    void OnPrepareReady() => OnPrepareEnd();

    void OnPrepareEnd()
    {
        // The held piece is dropped before the row is sold, so one that falls back into the row is
        // sold with the rest.
        if (_draggingObject is not null) OnTouchEnded();
        _boughtItemsHolder?.SellAllItems(_costsShared!);
        _inventory?.SetCellLocksInteractible(false);
        _inventory?.SetCellBuyVisible(false);
        _canDragItems = false;
    }

    // ---- frame and physics ----------------------------------------------------------------------

    void PrepareEveryFrame()
    {
        if (_currentLevelStage != LevelStages.Prepare) return;
        if (_draggingObject is not null)
        {
            var t = _draggingObject.transform;
            // Moves a share of the remaining distance: at 60 frames a second, 15 / 60 is a quarter
            // per frame. The clamp stops a long frame from overshooting.
            t.Position = Vector3.Lerp(t.Position, _draggingObjectNextPosition, Math.Clamp(_draggingObjectFollowLerp * Time.DeltaTime, 0f, 1f));
            // The piece trails the finger, so the cells under it change after the finger stopped moving: the
            // preview (and the drop that reads it) follows the piece every frame, not only the finger's moves.
            OnTouchMoved();
            return;
        }
        if (!PlayerInput.IsOnTouch) return;
        // Starts the drag for a finger that is held still, where no move event would do it.
        if (_tapAutoDragNeed && _canDragItems && _tapDuration > _incountAsTapIfHoldDurationLess && !PlayerInput.IsTouchOnUI)
            TryToDragObject();
        _tapDuration += Time.DeltaTime;
    }

    protected override void EveryPhysicsStep()
    {
        if (_draggingObject is null) return;
        // When the ray hits nothing, the last target stays and the piece waits there.
        if (RaycastFromInventoryCamera(PlayerInput.LastTouchPos, out var hit))
            _draggingObjectNextPosition = hit.Point + _draggingObject.OffsetWhileDragging;
    }

    bool RaycastFromInventoryCamera(Vector3 screenPoint, out FlatHit hit)
    {
        hit = default;
        if (_inventoryCamera is null) return false;
        var ray = _inventoryCamera.ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        return FlatPhysics.CastRay(ray.Origin, ray.Direction, out hit);
    }

    // ---- touches --------------------------------------------------------------------------------

    void OnTouchBegan()
    {
        // Kept for OnTouchEnded, so a touch that began on the UI isn't taken for a tap on an item.
        _wasTouchOnUIOnStart = PlayerInput.IsTouchOnUI;
        if (_wasTouchOnUIOnStart) return;
        _tapDuration = 0f;
        if (!_canDragItems) return;
        _tapAutoDragNeed = true;
        // Removed before it is added, so a touch whose end was missed can't leave the handler
        // attached twice.
        PlayerInput.OnTouchMoved.Remove(CheckTouchMoveDeltaForDrag);
        PlayerInput.OnTouchMoved.Add(CheckTouchMoveDeltaForDrag, this);
    }

    public virtual void CheckTouchMoveDeltaForDrag()
    {
        if (PlayerInput.MoveDelta.Length() * _screenCoef > _countAsDragIfTouchMovedDistance) TryToDragObject();
    }

    void TryToDragObject()
    {
        // Each touch gets one attempt. Even if nothing was under the finger, both triggers are
        // switched off below, so sliding onto a piece later doesn't pick it up.
        if (_draggingObject is null) StartDragUnderTouch();
        _tapAutoDragNeed = false;
        PlayerInput.OnTouchMoved.Remove(CheckTouchMoveDeltaForDrag);
    }

    void StartDragUnderTouch()
    {
        if (!RaycastFromInventoryCamera(PlayerInput.CenterTouchPos, out var hit)) return;
        var dragged = hit.Shape.GetComponentInParent<IDragObject>();
        if (dragged is null) return;
        if (dragged is InventoryItem item)
        {
            if (CanTakeThisItemOnly is not null && CanTakeThisItemOnly != item) return;
            // The row is asked first, then the grid; each removal also tells whether the piece was
            // there. The empty body is the finished row case: only a piece taken off the grid
            // changes the car and needs a refresh.
            if (CanTakeItemFromBoughtHolder && _boughtItemsHolder is not null && _boughtItemsHolder.RemoveItem(item)) { }
            else if (CanTakeItemFromInventory && InventoryRemoveItem(item)) RefreshHeroView();
            else return;
            _draggingInventoryItem = item;
            // An expander is dropped on locked cells, so those light up; other pieces show their
            // merge partners.
            if (item.ItemType == InventoryItemTypes.InventoryExpander) _inventory?.HighlightLockedCells();
            else
            {
                _inventory?.HighlightMergableItemsWith(item);
                _boughtItemsHolder?.HighlightMergableItemsWith(item);
            }
        }
        _draggingObject = dragged;
        // OnTouchEnded switches the colliders on again, so every way of ending a drag has to pass
        // through it.
        _inventory?.SetItemsColliders(false);
        dragged.OnStartDragging();
        _draggingObjectNextPosition = dragged.transform.Position;
        if (RaycastFromInventoryCamera(PlayerInput.LastTouchPos, out var next))
            _draggingObjectNextPosition = next.Point + dragged.OffsetWhileDragging;
        // Run once now, so the touched cells and the preview exist even if the finger never moves.
        OnTouchMoved();
        _prepareBattleState?.TrashButton?.StartInteractBouncing();
        OnItemDragStart.Raise();
    }

    void OnTouchMoved()
    {
        var item = _draggingInventoryItem;
        if (item is null || _draggingObject is null) return;
        var points = item.CellRaycastPointOffsets;
        int touched = FindCellsUnder(item, _draggingItemTouchedCellsCached, reportChanges: true);
        // True only if each cell point of the piece found a cell. A two-cell piece with one half
        // off the grid finds 1 of 2 and stays Neutral.
        bool covers = touched == points.Length;
        if (item.ItemType == InventoryItemTypes.Default)
        {
            bool allUnlocked = true;
            for (int i = 0; i < touched; i++)
                if (!_draggingItemTouchedCellsCached[i]!.IsUnlocked) allUnlocked = false;
            // An ordinary piece fits when it covers only unlocked cells. Cells that hold items
            // still count as Good, because the drop merges with those items or moves them out.
            var indicator = covers && allUnlocked ? InventoryCell.ReplaceIndicators.Good : InventoryCell.ReplaceIndicators.Neutral;
            for (int i = 0; i < touched; i++)
            {
                var cell = _draggingItemTouchedCellsCached[i]!;
                if (!cell.IsUnlocked) continue;
                if (item.IsFromKit) cell.SetReplaceIndicator(indicator, item.KitVisuals!.CellBackgroundColor);
                else cell.SetReplaceIndicator(indicator);
            }
            TryRefreshInventoryDeltaStats();
        }
        else
        {
            // The rule is reversed for an expander: each cell it covers must still be locked.
            bool allLocked = true;
            for (int i = 0; i < touched; i++)
                if (_draggingItemTouchedCellsCached[i]!.IsUnlocked) allLocked = false;
            var indicator = covers && allLocked ? InventoryCell.ReplaceIndicators.Good : InventoryCell.ReplaceIndicators.Neutral;
            for (int i = 0; i < touched; i++) _draggingItemTouchedCellsCached[i]!.SetReplaceIndicator(indicator);
        }
        // Clears cells left from an earlier position: if 3 were touched before and 2 are now, slot
        // 2 is reset and emptied.
        for (int i = touched; i < MaxTouchedCellsPerItem; i++)
        {
            if (_draggingItemTouchedCellsCached[i] is not { } old) break;
            old.SetReplaceIndicator(InventoryCell.ReplaceIndicators.None);
            _draggingItemTouchedCellsCached[i] = null;
        }
    }

    /// <summary>The cells under the piece's cell points, from slot 0; points beyond the slots are not looked at.</summary>
    int FindCellsUnder(InventoryItem item, InventoryCell?[] slots, bool reportChanges)
    {
        var points = item.CellRaycastPointOffsets;
        int touched = 0;
        var basePosition = item.Position;
        for (int p = 0; p < points.Length && touched < slots.Length; p++)
        {
            var from = basePosition + points[p];
            // Every ray starts at the same depth whatever the piece's own Z, and runs along
            // positive Z.
            from.Z = -1f;
            var cell = CellAlongZ(from);
            // A point without a cell takes no slot, which keeps the list free of gaps.
            if (cell is null) continue;
            // This can clear a cell that is still touched. Moving from cells A, B to B, C resets B
            // in slot 1 although it now fills slot 0, so the caller must set the indicators again
            // afterwards, as OnTouchMoved does.
            if (reportChanges && slots[touched] is { } old && old != cell) old.SetReplaceIndicator(InventoryCell.ReplaceIndicators.None);
            slots[touched++] = cell;
        }
        return touched;
    }

    InventoryCell? CellAlongZ(Vector3 from)
    {
        // The dragged piece and other shapes may lie on the same line, so all hits are searched
        // for the first that belongs to a cell.
        int count = FlatPhysics.CastRayAll(from, Vector3.UnitZ, _rayHits);
        for (int i = 0; i < count; i++)
            if (_rayHits[i].Shape.GetComponentInParent<InventoryCell>() is { } cell) return cell;
        return null;
    }

    void TryRefreshInventoryDeltaStats()
    {
        var item = _draggingInventoryItem;
        if (item is null || _inventory is null || _car is null) return;
        _overlappedItemsLastFrame.Clear();
        // When the piece can't be placed here, the list of overlapped items stays empty and the
        // preview shows the piece alone.
        if (CanReplaceDraggingItem)
        {
            CollectOverlapped(_draggingItemTouchedCellsCached, _overlappedItemsLastFrame);
            // A merge preview needs every touched cell to belong to the same mergeable item; the
            // numbers then show its next level. With one cell on the item and one empty, the piece
            // is previewed as a replacement.
            if (_overlappedItemsLastFrame.Count == 1 && SingleLinkedItem(_draggingItemTouchedCellsCached) is { } under
                && MergeSystem.CanMerge(item, under, false) && item.ItemConfig?.NextLevelItem is { } next)
            {
                _inventory.RefreshDeltaPerSecondSumValues(_car, next, _overlappedItemsLastFrame);
                return;
            }
        }
        if (item.ItemConfig is { } config) _inventory.RefreshDeltaPerSecondSumValues(_car, config, _overlappedItemsLastFrame);
    }

    static void CollectOverlapped(InventoryCell?[] cells, List<InventoryItem> into)
    {
        // An item that spans several cells is listed once.
        for (int i = 0; i < cells.Length && cells[i] is { } cell; i++)
            if (cell.LinkedItem is { } linked && !into.Contains(linked)) into.Add(linked);
    }

    /// <summary>The one item every touched cell links to, or none.</summary>
    static InventoryItem? SingleLinkedItem(InventoryCell?[] cells)
    {
        InventoryItem? found = null;
        for (int i = 0; i < cells.Length && cells[i] is { } cell; i++)
        {
            // One empty cell is enough to rule out a single item; no cells at all also gives null.
            if (cell.LinkedItem is not { } linked) return null;
            if (found is null) found = linked;
            else if (found != linked) return null;
        }
        return found;
    }

    void OnTouchEnded()
    {
        PlayerInput.OnTouchMoved.Remove(CheckTouchMoveDeltaForDrag);
        if (_draggingObject is null)
        {
            // No drag started, so this was a tap if it was short enough and touched no UI at
            // either end.
            if (_tapDuration <= _incountAsTapIfHoldDurationLess && !_wasTouchOnUIOnStart && !PlayerInput.IsTouchOnUI && CanCheckItemInfoByTap)
                TryRaycastForItemInfo();
            return;
        }
        _inventory?.SetItemsColliders(true);
        // Selling, placing and merging clear the drag fields, but EndDrag still has to tell the
        // object that dragging stopped.
        var remembered = _draggingObject;
        var item = _draggingInventoryItem;
        // Read before the loop below empties slot 0, which the answer depends on.
        bool blocked = !CanReplaceDraggingItem;
        Array.Copy(_draggingItemTouchedCellsCached, _touchedCellsCopy, MaxTouchedCellsPerItem);
        for (int i = 0; i < MaxTouchedCellsPerItem; i++)
        {
            _draggingItemTouchedCellsCached[i]?.SetReplaceIndicator(InventoryCell.ReplaceIndicators.None);
            _draggingItemTouchedCellsCached[i] = null;
        }
        TrySellItemIfItemOverTrashButton();
        // Read again because a sale destroys the piece and clears the field; the sale has already
        // switched off the highlights.
        item = _draggingInventoryItem;
        if (item is not null)
        {
            if (item.ItemType == InventoryItemTypes.InventoryExpander) _inventory?.StopHighlightLockedCells();
            else
            {
                StopMergeHighlights();
                _inventory?.HideDeltaPerSecondValues();
            }
            DropDraggedItem(item, blocked);
        }
        EndDrag(remembered);
    }

    void DropDraggedItem(InventoryItem item, bool blocked)
    {
        // Refused if the cells don't fit, if the grid is locked, or if only free cells are allowed
        // and one holds an item.
        bool gridOk = !blocked && InventoryItemAddCondition != InventoryItemAddConditions.Locked
            && (InventoryItemAddCondition != InventoryItemAddConditions.FreeCellsReplace || !AnyCellHoldsItem(_touchedCellsCopy));
        if (gridOk && _inventory is not null)
        {
            if (item.ItemType == InventoryItemTypes.Default)
            {
                // A merge is tried before anything is moved, because otherwise the partner would
                // be pushed out to the row.
                if (SingleLinkedItem(_touchedCellsCopy) is { } under && MergeSystem.CanMerge(item, under, false))
                    MergeOnGrid(item, under);
                else if (InventoryItemAddCondition == InventoryItemAddConditions.MergeOnly) ReturnDraggingItemBack();
                else
                {
                    // Overlapped items leave the grid and the car first, so the new piece takes
                    // over freed cells.
                    MoveOverlapItemsFromInventoryToBoughtHolder(_touchedCellsCopy);
                    InventoryAddItem(item, _touchedCellsCopy);
                }
                RefreshHeroView();
            }
            else
            {
                // The callback may run after another drop has refilled the shared copy, so it gets
                // an array of its own.
                var cells = (InventoryCell?[])_touchedCellsCopy.Clone();
                var inventory = _inventory;
                var piece = item;
                inventory.ReplaceButNotAdd(piece, cells, () =>
                {
                    inventory.UnlockCells(cells);
                    if (_expandInventoryFX is not null)
                        foreach (var offset in piece.CellRaycastPointOffsets)
                            PlayEffect(_expandInventoryFX, piece.Position + offset + TowardCamera(0.15f));
                    // Destroyed last, because the effects above still read its position and cell
                    // points.
                    if (piece.IsAlive) piece.SceneObject.Destroy();
                });
                _draggingInventoryItem = null;
            }
            return;
        }
        // Off the grid, or after a refusal, an ordinary piece can still merge with a piece under
        // the finger.
        if (item.ItemType == InventoryItemTypes.Default && CanMergeInBoughtHolder && TryMergeUnderTouchInRow(item)) return;
        ReturnDraggingItemBack();
    }

    static bool AnyCellHoldsItem(InventoryCell?[] cells)
    {
        for (int i = 0; i < cells.Length && cells[i] is { } cell; i++)
            if (cell.LinkedItem is not null) return true;
        return false;
    }

    void MergeOnGrid(InventoryItem dragged, InventoryItem under)
    {
        // The grid piece leaves the car, levels up and comes back, so the car never holds a stale level.
        _car?.RemoveItem(under.EquipmentItemData);
        var result = MergeSystem.TryMergeItems(dragged, under);
        // A failed merge puts the grid piece back on the car, undoing the removal above.
        if (result is null)
        {
            _car?.AddItem(under.EquipmentItemData, under);
            ReturnDraggingItemBack();
            return;
        }
        _car?.AddItem(result.EquipmentItemData, result);
        if (result.ItemConfig is { } config) _inventory?.TryAddItemToPlayerCollection(config);
        OnItemMerged(result);
    }

    bool TryMergeUnderTouchInRow(InventoryItem dragged)
    {
        if (_inventoryCamera is null) return false;
        var ray = _inventoryCamera.ScreenPointToRay(new Vector2(PlayerInput.LastTouchPos.X, PlayerInput.LastTouchPos.Y));
        // Takes all hits, because the dragged piece may itself lie under the finger and would hide
        // the one below; it is skipped in the loop.
        int count = FlatPhysics.CastRayAll(ray.Origin, ray.Direction, _rayHits);
        for (int i = 0; i < count; i++)
        {
            if (_rayHits[i].Shape.GetComponentInParent<InventoryItem>() is not { } other || other == dragged) continue;
            if (!MergeSystem.CanMerge(dragged, other, false)) continue;
            // A grid piece found by this ray merges as on the grid: off the car before, back after.
            bool onGrid = _inventory is not null && _inventory.Items.Contains(other);
            if (onGrid)
            {
                MergeOnGrid(dragged, other);
                RefreshHeroView();
                return true;
            }
            var result = MergeSystem.TryMergeItems(dragged, other);
            if (result is null) continue;
            // A row piece isn't on the car, so this path needs no change to the car and no
            // refresh.
            if (result.ItemConfig is { } config) _inventory?.TryAddItemToPlayerCollection(config);
            OnItemMerged(result);
            return true;
        }
        return false;
    }

    void EndDrag(IDragObject? remembered)
    {
        // The piece remembered when the touch ended: placing or merging has let it go by now.
        if (remembered is not null && (remembered is not EngineObject obj || obj.IsAlive)) remembered.OnStopDragging();
        _prepareBattleState?.TrashButton?.StopInteractBouncing();
        _draggingObject = null;
        _draggingInventoryItem = null;
    }

    void StopMergeHighlights()
    {
        _inventory?.StopItemsHighlightForMerge();
        _boughtItemsHolder?.StopItemsHighlightForMerge();
    }

    void ReturnDraggingItemBack()
    {
        var item = _draggingInventoryItem;
        if (item is null) return;
        var inventory = _inventory;
        // Back to its old cells only if the row is full, the piece was the last one taken off the
        // grid and those cells are all still free. In other cases the row takes it.
        bool backToCells = inventory is not null && _boughtItemsHolder is not null && !_boughtItemsHolder.HasFreeSpace
            && inventory.IsLastRemovedItem(item) && inventory.IsAllLastRemovedItemCellsFree();
        if (!backToCells) _boughtItemsHolder?.AddItem(item);
        else
        {
            // Goes through InventoryAddItem so the car regains the item it lost when the drag
            // began.
            InventoryAddItem(item, inventory!.LastRemovedItemCells);
            RefreshHeroView();
        }
        _draggingInventoryItem = null;
    }

    void TrySellItemIfItemOverTrashButton()
    {
        var item = _draggingInventoryItem;
        var trash = _prepareBattleState?.TrashButton;
        if (item is null || trash is null || !trash.IsActive || !CanSellInventoryItem) return;
        // The finger must be on the trash button or on one of its children, such as a label inside
        // it.
        if (PlayerInput.GetCurrentTouchUIElement() is not { } hit || !IsUnder(hit.SceneObject, trash.SceneObject)) return;
        // Raised before the piece is destroyed, so listeners can still read it.
        OnItemSell.Raise(item);
        var costs = _costsShared!;
        // The refund is paid in the currency that buying costs, and its size depends on the item's
        // level.
        LootManager.instance?.DropInventory(costs.BuyItemCost.Type, costs.GetItemSellCost(item.LevelIndex), trash.Transform.Position, 1f);
        // Done here because OnTouchEnded skips its own clean-up once the piece is gone.
        if (item.ItemType == InventoryItemTypes.InventoryExpander) _inventory?.StopHighlightLockedCells();
        else
        {
            StopMergeHighlights();
            _inventory?.HideDeltaPerSecondValues();
        }
        item.SceneObject.Destroy();
        _draggingInventoryItem = null;
        _draggingObject = null;
    }

    static bool IsUnder(SceneObject obj, SceneObject root)
    {
        // Climbs from the object itself, so the root counts as being under itself.
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    // ---- buying ---------------------------------------------------------------------------------

    public void OnBuyItemClick()
    {
        var row = _boughtItemsHolder;
        var factory = _equipmentFactory;
        var screen = _prepareBattleState;
        var costs = _costsShared!;
        if (row is null || factory is null || _cashManager is null) return;
        // Space and price are checked first; a refused purchase uses no scripted drop and no random draw.
        if (!row.HasFreeSpace)
        {
            screen?.ShowButtonsErrorMessage(costs.BuyItemNoSpaceErrorText, 1f);
            return;
        }
        if (!_cashManager.IsEnough(costs.BuyItemCost))
        {
            screen?.ShowButtonsErrorMessage(costs.BuyItemNoMoneyErrorText, 1f);
            return;
        }
        InventoryItem? spawned = null;
        // The shape is drawn last: the conditions before it stop the test early, so no random
        // piece is used up when expanders are off or all cells are bought. If any condition fails,
        // an ordinary draw follows.
        if (factory.RandomItemTypeDrop == InventoryItemTypes.InventoryExpander && CanBuyExpandInventoryItem
            && _inventory is not null && !_inventory.IsAllCellsBought && _inventory.GetRandomExpandInventoryPiece() is { } shape)
        {
            spawned = row.Spawn(shape, EquipmentFactory.GetExpandInventoryData(shape, null));
        }
        else
        {
            var data = factory.GetEquipmentItem(_luckyLevelIndex, Rarity.None, EquipmentType.None, null);
            if (data is not null)
            {
                // The factory can return an expander as well; its shape is taken out and the
                // configuration cleared before the row spawns it.
                if (data.ItemType == InventoryItemTypes.InventoryExpander && data.ItemConfig?.Shape is { } expander)
                {
                    data.ItemConfig = null;
                    spawned = row.Spawn(expander, data);
                }
                else spawned = row.Spawn(data);
            }
        }
        // Nothing was drawn, so the player leaves without being charged.
        if (spawned is null) return;
        // Charged only once something was drawn.
        if (screen?.BuyItemButton is { } button) button.Buy();
        else _cashManager.SpendAndSave(costs.BuyItemCost);
        // A piece that arrives above the lowest level gets the merge effect.
        if (spawned.LevelIndex > 0 && _mergeFX is not null) PlayEffect(_mergeFX, spawned.Position + TowardCamera(0.5f));
    }

    // ---- grid and car ---------------------------------------------------------------------------

    void OnItemMerged(InventoryItem result)
    {
        if (_mergeFX is not null) PlayEffect(_mergeFX, result.Position + TowardCamera(0.5f));
        // The drag is released before the signal is raised, so listeners already see IsDragging as
        // false.
        _draggingInventoryItem = null;
        _draggingObject = null;
        OnItemMergeResult.Raise(result);
    }

    public void InventoryAddItem(InventoryItem item, InventoryCell?[] cells)
    {
        if (_inventory is null) return;
        _inventory.AddItem(item, cells);
        // Only a piece the grid took joins the car.
        if (_inventory.Items.Contains(item)) _car?.AddItem(item.EquipmentItemData, item);
        else _boughtItemsHolder?.AddItem(item);
        // Items added for other reasons, such as the starting equipment, must not end a drag in
        // progress.
        if (item == _draggingInventoryItem)
        {
            _draggingInventoryItem = null;
            _draggingObject = null;
        }
        OnItemReplacedToInventory.Raise();
    }

    public bool InventoryRemoveItem(InventoryItem item)
    {
        // False means the item wasn't in the grid and nothing changed; StartDragUnderTouch uses
        // that as its test.
        if (_inventory is null || !_inventory.Items.Contains(item)) return false;
        _inventory.RemoveItem(item);
        _car?.RemoveItem(item.EquipmentItemData);
        return true;
    }

    void RefreshHeroView()
    {
        if (_car is null) return;
        // The car is refreshed first, then the sums are worked out with it.
        _car.RefreshView();
        _inventory?.RefreshParamsSumValues(_car);
    }

    void MoveOverlapItemsFromInventoryToBoughtHolder(InventoryCell?[] cells)
    {
        for (int i = 0; i < cells.Length && cells[i] is { } cell; i++)
        {
            if (cell.LinkedItem is not { } linked) continue;
            // An item lying under two touched cells is added to the row once: after the first
            // removal it is no longer in the grid, so a second attempt returns false.
            if (InventoryRemoveItem(linked)) _boughtItemsHolder?.AddItem(linked);
        }
    }

    bool TryRaycastForItemInfo()
    {
        if (_prepareBattleState is null || !_prepareBattleState.IsActive) return false;
        if (!RaycastFromInventoryCamera(PlayerInput.LastTouchPos, out var hit)) return false;
        // Only ordinary items with a configuration have an info popup; expanders are ignored.
        if (hit.Shape.GetComponentInParent<InventoryItem>() is not { ItemType: InventoryItemTypes.Default } item || item.ItemConfig is null) return false;
        UIPopupManager.instance?.TryShowItemInGameInfoPopup(item.Position, item.ItemConfig, _car);
        return true;
    }

    Vector3 TowardCamera(float distance)
    {
        var camera = _inventoryCamera;
        // Without a camera, the step goes toward negative Z, the side the cell rays start from.
        if (camera is null) return new Vector3(0f, 0f, -distance);
        return -camera.Transform.Forward * distance;
    }

    void PlayEffect(Template template, Vector3 position)
    {
        var pools = PoolManager.instance;
        if (pools is null) return;
        // The pool is made the first time an effect is played and reused afterwards.
        if (!pools.HasPoolOf(template)) pools.CreateScenePool(template, 2, Transform, true, 2);
        pools.ReuseGameObjectScenePool(template, position, Quaternion.Identity);
    }

    // ---- first-match tutorial hooks -------------------------------------------------------------

    public void OverrideNextEquipmentDrop(List<EquipmentItemConfigSO> items) => _equipmentFactory?.SetNextDropItems(items);

    public void AddStartEquipItem(EquipmentItemConfigSO configuration)
    {
        if (_boughtItemsHolder is null || _inventory is null || _equipmentFactory is null) return;
        var data = _equipmentFactory.GetEquipmentItem(0, Rarity.Normal, EquipmentType.None, configuration);
        if (data is null) return;
        var item = _boughtItemsHolder.Create(data);
        // The piece is placed first, because the cell search below casts rays from its position,
        // just as for a dragged piece.
        item.Position = _inventory.StartItemPosition;
        // A separate array leaves the slots of a running drag untouched, and reportChanges is
        // false so no indicator changes.
        var cells = new InventoryCell?[10];
        FindCellsUnder(item, cells, reportChanges: false);
        InventoryAddItem(item, cells);
        RefreshHeroView();
    }

    public void ShowInventory(float duration) => _inventory?.Show(duration);

    public void HideInventory(float duration) => _inventory?.Hide(duration);

    public (InventoryItem?, InventoryItem?) GetBoughtAndInventoryFirstMergableItemsEntry()
    {
        if (_boughtItemsHolder is null || _inventory is null) return (null, null);
        // Returns the first match in row order, then grid order, as (row item, grid item).
        foreach (var rowItem in _boughtItemsHolder.Items)
            foreach (var gridItem in _inventory.Items)
                if (MergeSystem.CanMerge(rowItem, gridItem, false)) return (rowItem, gridItem);
        return (null, null);
    }

    public (InventoryItem?, InventoryItem?) GetBoughtZoneFirstMergableItemsEntry()
    {
        if (_boughtItemsHolder is null) return (null, null);
        var copy = new List<InventoryItem>(_boughtItemsHolder.Items);
        // Starting j after i tests each pair once and never a piece with itself.
        for (int i = 0; i < copy.Count; i++)
            for (int j = i + 1; j < copy.Count; j++)
                if (MergeSystem.CanMerge(copy[i], copy[j], false)) return (copy[i], copy[j]);
        return (null, null);
    }

    public InventoryItem? GetFirstInventoryItemEntry() => _inventory?.GetFirstOrDefaultItemWithoutRemove();

    public InventoryItem? GetFirstBoughtHolderItemEntry() => _boughtItemsHolder?.GetFirstOrDefaultItemWithoutRemove();
}
