/*
 * Plays the bot's shop phase. StartPrepareAI runs PrepareSteps as a routine that waits, then calls
 * MakeDecision, until a decision reports no progress; SingleFramePrepare makes the same decisions
 * with no waits. A decision buys into _boughtItems, then tries to merge or place items on the car,
 * and sells when the row is too full. AddCarItem and RemoveCarItem keep _inventoryItems, the car
 * and _freeCellsCount in step, so items should go on and off the car only through them. The
 * config, costs, equipment factory and car must be set before any decision is made.
 */
using System.Collections;
using Engine;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The bot's prepare rounds: a shop without a screen. It keeps its own wallet, bought-items row and count
/// of free cells, buys random items, merges and places them on its car and sells the weakest.</summary>
public sealed partial class Bot
{
    public float _lineOffsetChangeSpeed = 10f;
    public bool CanBuyExpandInventoryItem = true;
    public bool _manualRaceHandle;
    readonly List<EquipmentItemData> _inventoryItems = new(10);
    readonly List<EquipmentItemData> _boughtItems = new(5);
    int _totalInventoryCellsUnlockedCount;
    /// <summary>
    /// Counts every unlocked cell, free ones too, and sets the price of the next cell.
    /// </summary>
    int _inventoryCellsBuyCount;
    /// <summary>
    /// Goes up by one per unlocked cell and by an item's cell need when it leaves the car, and down
    /// by that need when one is added.
    /// </summary>
    int _freeCellsCount;
    Routine? _prepareBehaviour;
    float _tryUseSkillDelay = 0.2f;
    float _tryUseSkillTimer;
    /// <summary>
    /// Raised by the LuckyUpgrade card and passed to the factory with each item draw.
    /// </summary>
    int _luckyLevelIndex;

    public IReadOnlyList<EquipmentItemData> InventoryItems => _inventoryItems;
    public IReadOnlyList<EquipmentItemData> BoughtItems => _boughtItems;
    public int TotalInventoryCellsUnlockedCount => _totalInventoryCellsUnlockedCount;
    public int FreeCellsCount => _freeCellsCount;
    public int LuckyLevelIndex => _luckyLevelIndex;
    public float RoundAdditionalRewardCount => _roundAdditionalRewardCount;
    public bool IsPreparing => _prepareBehaviour is { IsRunning: true };

    public void StartPrepareAI()
    {
        // Set before the early return below, so a bot that does not shop still enters the Prepare
        // stage.
        _currentStage = LevelStages.Prepare;
        // Ends a run left from an earlier start, or two routines would shop from the same wallet.
        if (_prepareBehaviour is not null) StopRoutine(_prepareBehaviour);
        _prepareBehaviour = null;
        // A bot that copies the player's items does not shop, in the first round either.
        if (_manualDecisions) return;
        var steps = _prepareSteps ??= new PrepareSteps(this);
        // The reused steps still have _begun set from the last round; without this the first
        // decision would come with no first delay.
        steps.Begin();
        _prepareBehaviour = StartRoutine(steps, _prepareRun);
        if (_prepareBehaviour is not null) _prepareRun = _prepareBehaviour;
    }

    WaitRealSeconds? _decisionWait;
    PrepareSteps? _prepareSteps;
    /// <summary>
    /// Keeps the last routine object to pass to the next start, since _prepareBehaviour is cleared
    /// when a round ends.
    /// </summary>
    Routine? _prepareRun;

    /// <summary>The shop round's decisions, a wait before each: made once and run again every round, with one wait
    /// reset before each decision, so a round allocates nothing for them.</summary>
    sealed class PrepareSteps(Bot bot) : IEnumerator
    {
        readonly WaitRealSeconds _wait = bot._decisionWait ??= new WaitRealSeconds(0f);
        bool _begun;

        public object? Current => _wait;

        public void Begin() => _begun = false;

        /// <summary>
        /// The first call only sets the opening delay; each later call makes one decision and then
        /// asks for a random wait. With three useful decisions there are four waits, and the fourth
        /// decision, which does nothing, ends the round.
        /// </summary>
        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                _wait.Seconds = bot._config!.FirstDecisionDelay;
                return true;
            }
            if (bot.MakeDecision())
            {
                var range = bot._config!.MakeDecisionRandomTime;
                _wait.Seconds = Rng.Range(range.X, range.Y);
                return true;
            }
            // Cleared by the steps themselves at the natural end, so nobody later stops a finished
            // run.
            bot._prepareBehaviour = null;
            return false;
        }

        public void Reset() => Begin();
    }

    /// <summary>Shop decisions until one does nothing.</summary>
    public void SingleFramePrepare()
    {
        while (MakeDecision()) { }
    }

    /// <summary>
    /// One shop move: the first merge or placement that succeeds ends it, so later steps run only
    /// when the earlier ones found nothing. The result tells the caller whether to go on.
    /// </summary>
    bool MakeDecision()
    {
        bool bought = TryBuyBunchOfItems();
        if (_inventoryItems.Count > 0 && TryMergeBoughtZoneAndInventoryItem()) return true;
        if (TryReplaceItemInInventoryFromBoughtZone()) return true;
        if (TryMergeBoughtZoneAndInventoryItem()) return true;
        if (TryMergeTwoItemsInInventory()) return true;
        if (TryMergeBoughtZoneAndInventoryItem()) return true;

        bool merged = TryMergeAllPossibleInBoughtHolder();
        if (merged && TryMergeBoughtZoneAndInventoryItem()) return true;

        // Integer division: with a maximum of 5, selling starts at three items in the row.
        if (_boughtItems.Count > _config!.BoughtItemsMaxCount / 2)
        {
            // The upper bound is not included, so this is one or two items.
            int toSell = Rng.Range(1, 3);
            int sold = 0;
            for (int i = 0; i < toSell; i++)
            {
                if (!TrySellItemBoughtZone()) break;
                sold++;
            }
            // Selling makes room and money for another purchase, but this counts as progress only
            // if an item then reaches the car by placement or merge.
            if (sold > 0 && TryBuyBunchOfItems() && (TryReplaceItemInInventoryFromBoughtZone() || TryMergeBoughtZoneAndInventoryItem()))
                return true;
        }
        return bought || merged;
    }

    bool TryBuyBunchOfItems()
    {
        var cost = _costsShared!.BuyItemCost;
        if (!IsEnoughCurrency(cost.Type, cost.Value)) return false;
        var range = _config!.SingleDecisionItemsBuyCount;
        // The + 1 makes the configured maximum reachable: a range of 1 to 3 gives 1, 2 or 3 tries.
        int count = Rng.Range(range.X, range.Y + 1);
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            // Stops at the first failure, when the row is full or the money is short; the items
            // bought before it still count.
            if (!TryBuyItem()) break;
            any = true;
        }
        return any;
    }

    bool TryBuyItem()
    {
        var cost = _costsShared!.BuyItemCost;
        if (_boughtItems.Count >= _config!.BoughtItemsMaxCount || !IsEnoughCurrency(cost.Type, cost.Value)) return false;
        // When the factory's drop type is the expander and there are cells left to unlock, the
        // purchase gives one or two cells and no item is drawn. The cells are free because the
        // item price below pays for them.
        if (_equipmentFactory!.RandomItemTypeDrop == InventoryItemTypes.InventoryExpander && CanBuyExpandInventoryItem
            && _totalInventoryCellsUnlockedCount < _config.InventoryMaxCellsCount)
        {
            TryExpandInventorySize(Rng.Range(1, 3), true);
        }
        else
        {
            var item = _equipmentFactory!.GetEquipmentItem(_luckyLevelIndex, Rarity.None, EquipmentType.None, null);
            // A draw that finds no item leaves the row as it was; the price is paid all the same.
            if (item is null) { }
            else if (item.ItemType == InventoryItemTypes.InventoryExpander) TryExpandInventorySize(item.LevelIndex + 1, true);
            else _boughtItems.Add(item);
        }
        SpendCurrency(cost.Type, cost.Value);
        return true;
    }

    /// <summary>
    /// Unlocks up to max cells and returns how many it added. With a limit of 12 and 11 unlocked, a
    /// request for 3 adds 1.
    /// </summary>
    int TryExpandInventorySize(int max, bool forFree)
    {
        int limit = _config!.InventoryMaxCellsCount;
        if (_totalInventoryCellsUnlockedCount >= limit) return 0;
        var currency = _costsShared!.ExpandInventoryCellCostCurrency;
        float price = _costsShared.GetInventoryExpandCellCost(_inventoryCellsBuyCount);
        int added = 0;
        for (int i = 0; i < max; i++)
        {
            if (_totalInventoryCellsUnlockedCount >= limit) break;
            if (!forFree && !IsEnoughCurrency(currency, price)) break;
            _totalInventoryCellsUnlockedCount++;
            _inventoryCellsBuyCount++;
            _freeCellsCount++;
            if (!forFree) SpendCurrency(currency, price);
            // The price depends on the count just raised, so it is read again for the next cell.
            price = _costsShared.GetInventoryExpandCellCost(_inventoryCellsBuyCount);
            added++;
        }
        return added;
    }

    /// <summary>
    /// The car's item survives one level higher and the bought one is used up. This needs no check
    /// of free cells before it.
    /// </summary>
    bool TryMergeBoughtZoneAndInventoryItem()
    {
        for (int b = 0; b < _boughtItems.Count; b++)
        {
            var bought = _boughtItems[b];
            for (int i = 0; i < _inventoryItems.Count; i++)
            {
                var onCar = _inventoryItems[i];
                if (!Merges(bought, onCar)) continue;
                _boughtItems.RemoveAt(b);
                // Off the car before the level changes and back on after, so the car and the
                // free-cell count take away the old state and add the new one.
                RemoveCarItem(onCar);
                onCar.OnLevelUp();
                AddCarItem(onCar, i);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Puts the first bought item that fits the free cells on the car and takes none off. The row
    /// is sorted weakest first: with 2 free cells and needs of 3, 2 and 1, the second item goes on.
    /// </summary>
    bool TryReplaceItemInInventoryFromBoughtZone()
    {
        SortBoughtByPower();
        for (int b = 0; b < _boughtItems.Count; b++)
        {
            var item = _boughtItems[b];
            if (item.NeedCellsCount > _freeCellsCount) continue;
            _boughtItems.RemoveAt(b);
            AddCarItem(item, 0);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Compares only the first item with the later ones. The merged item returns at index 0, so the
    /// next call tries it first, and the cells of the other item become free.
    /// </summary>
    bool TryMergeTwoItemsInInventory()
    {
        if (_inventoryItems.Count < 2) return false;
        var first = _inventoryItems[0];
        for (int i = 1; i < _inventoryItems.Count; i++)
        {
            var later = _inventoryItems[i];
            if (!Merges(first, later)) continue;
            RemoveCarItem(first);
            RemoveCarItem(later);
            later.OnLevelUp();
            AddCarItem(later, 0);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Each successful merge removes one item from the row, so the loop must end.
    /// </summary>
    bool TryMergeAllPossibleInBoughtHolder()
    {
        if (_boughtItems.Count < 2) return false;
        bool any = false;
        while (TryMergeTwoItemsInBoughtHolder()) any = true;
        return any;
    }

    bool TryMergeTwoItemsInBoughtHolder()
    {
        if (_boughtItems.Count < 2) return false;
        var first = _boughtItems[0];
        for (int i = 1; i < _boughtItems.Count; i++)
        {
            var later = _boughtItems[i];
            if (!Merges(first, later)) continue;
            // The later item takes the level and the first is dropped, so the next call starts
            // from what was the second item.
            later.OnLevelUp();
            _boughtItems.RemoveAt(0);
            return true;
        }
        return false;
    }

    bool TrySellItemBoughtZone()
    {
        if (_boughtItems.Count == 0) return false;
        int weakest = 0;
        // The strict comparison keeps the earliest of equally weak items.
        for (int i = 1; i < _boughtItems.Count; i++)
            if (PowerOf(_boughtItems[i]) < PowerOf(_boughtItems[weakest])) weakest = i;
        var item = _boughtItems[weakest];
        _boughtItems.RemoveAt(weakest);
        AddCurrency(_costsShared!.BuyItemCost.Type, _costsShared.GetItemSellCost(item.LevelIndex));
        return true;
    }

    /// <summary>
    /// Uses the merge system only as a test and drops its result; the caller raises the level.
    /// Items without a configuration do not merge.
    /// </summary>
    static bool Merges(EquipmentItemData a, EquipmentItemData b) =>
        a.ItemConfig is not null && b.ItemConfig is not null && MergeSystem.TryMerge(a.ItemConfig, b.ItemConfig) is not null;

    /// <summary>
    /// An item without a configuration counts as 0.
    /// </summary>
    static float PowerOf(EquipmentItemData item) => item.ItemConfig?.GetPower(1f) ?? 0f;

    // Powers less than one apart count as equal; the sort is stable, so equals keep their order.
    void SortBoughtByPower()
    {
        for (int i = 1; i < _boughtItems.Count; i++)
        {
            var item = _boughtItems[i];
            int j = i - 1;
            // The cast drops the fraction: 5.9 against 5.0 gives 0 and stays, 6.0 against 5.0
            // gives 1 and moves behind.
            while (j >= 0 && (int)(PowerOf(_boughtItems[j]) - PowerOf(item)) > 0)
            {
                _boughtItems[j + 1] = _boughtItems[j];
                j--;
            }
            _boughtItems[j + 1] = item;
        }
    }

    /// <summary>
    /// Does not check for room, so callers that must respect the free cells compare them first. An
    /// index past the end adds the item last.
    /// </summary>
    void AddCarItem(EquipmentItemData item, int index)
    {
        _inventoryItems.Insert(Math.Min(index, _inventoryItems.Count), item);
        _car!.AddItem(item, null);
        _car.RefreshView();
        _freeCellsCount -= item.NeedCellsCount;
    }

    void RemoveCarItem(EquipmentItemData item)
    {
        // An item that is not on the car changes nothing, so its cells can't be given back twice.
        if (!_inventoryItems.Remove(item)) return;
        _car!.RemoveItem(item);
        _car.RefreshView();
        _freeCellsCount += item.NeedCellsCount;
    }

    /// <summary>Puts a Normal item of that configuration on the car, first.</summary>
    public void AddStartEquipItem(EquipmentItemConfigSO config) =>
        AddCarItem(new EquipmentItemData(config) { Rarity = Rarity.Normal }, 0);

    public void OverrideNextEquipmentDrop(List<EquipmentItemConfigSO> items) => _equipmentFactory!.SetNextDropItems(items);

    /// <summary>The smallest cell need in the row; 1000 when the row is empty.</summary>
    public int GetMinCellsCountItemSizeFromBoughtZone()
    {
        int min = 1000;
        foreach (var item in _boughtItems) min = Math.Min(min, item.NeedCellsCount);
        return min;
    }

    /// <summary>
    /// An amount equal to the balance is enough.
    /// </summary>
    bool IsEnoughCurrency(Currencies currency, float amount) => amount <= GetCurrency(currency);

    /// <summary>
    /// Does not check the balance; callers ask IsEnoughCurrency first, or the wallet would go below
    /// zero.
    /// </summary>
    void SpendCurrency(Currencies currency, float amount) => _cash[currency] = GetCurrency(currency) - amount;

    /// <summary>
    /// A currency the bot has never held reads as 0.
    /// </summary>
    public float GetCurrency(Currencies currency) => _cash.TryGetValue(currency, out var have) ? have : 0f;
}
