using System.Collections;
using Engine;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>Pays a result and shows it: currency changes into the wallet (counted as gains for the menu), then card
/// parts into the save's collection, a tile per entry with a pause after each. Payment happens when a drop is
/// asked for; the tiles only show it, so leaving mid-way loses nothing.</summary>
public class DropLootPanel : Component
{
    public GlobalEquipmentSettingsSO? _equipmentSettings;
    public CurrenciesSettingsSO? _currenciesSettings;
    public Transform? _cashDropTransformParent;
    public Transform? _cardsDropTransformParent;
    public Template? _cashDropPrefab;
    public Template? _cardDropPrefab;
    public float _dropCardDelay = 0.35f;

    readonly List<CashDrop> _cashTiles = new();
    readonly List<CardDrop> _cardTiles = new();

    public IReadOnlyList<CashDrop> CashTiles => _cashTiles;
    public IReadOnlyList<CardDrop> CardTiles => _cardTiles;

    GlobalEquipmentSettingsSO Equipment => _equipmentSettings ??= GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
    CurrenciesSettingsSO Currencies => _currenciesSettings ??= GameContent.CurrenciesSettings;

    static OrderedDictionary<string, CardSaveData> Cards
    {
        get
        {
            var save = SaveSystem.Instance.Data;
            return save.Cards ??= new OrderedDictionary<string, CardSaveData>(StringComparer.Ordinal);
        }
    }

    /// <summary>One card kind granted by a drop, with the parts and whether the kind was new.</summary>
    public readonly record struct GrantedCard(EquipmentItemConfigSO Item, int Parts, bool IsNew);

    // ---- currencies ------------------------------------------------------------------------

    public void DropCash(List<Cost> cashLoot, Action? callback)
    {
        var wallet = CashManager.Instance;
        var shown = new List<Cost>(cashLoot.Count);
        foreach (var cost in cashLoot)
        {
            wallet.AddAndSave(cost.Value, cost.Type, true);
            if (Currencies.CurrenciesData.TryGetValue(cost.Type, out var settings) && settings.ShowInDrop) shown.Add(cost);
        }
        Run(ShowCash(shown, callback));
    }

    IEnumerator ShowCash(List<Cost> shown, Action? callback)
    {
        var wait = new WaitSeconds(_dropCardDelay);
        foreach (var cost in shown)
        {
            if (_cashDropPrefab is not null && _cashDropTransformParent is not null
                && _cashDropPrefab.Instantiate(_cashDropTransformParent).GetComponent<CashDrop>() is { } tile)
            {
                tile._currenciesSettings ??= _currenciesSettings;
                tile.Setup(cost);
                tile.Show();
                _cashTiles.Add(tile);
            }
            yield return wait;
        }
        callback?.Invoke();
    }

    // ---- cards -----------------------------------------------------------------------------

    public void DropCards(Vector2Int cardTypesAmountRange, Vector2Int cardsPerTypeAmountRange, Action? callback, EquipmentItemConfigSO? newCardType) =>
        ShowCards(GrantRandomCards(cardTypesAmountRange, cardsPerTypeAmountRange, newCardType), callback);

    public void DropCards(Dictionary<EquipmentItemConfigSO, int>? cards, Action? callback)
    {
        if (cards is null)
        {
            callback?.Invoke();
            return;
        }
        ShowCards(GrantCards(cards), callback);
    }

    /// <summary>Draws and grants the random card parts of a result: n owned kinds (one of them replaced by the new
    /// kind when there is one), each with its parts. Both ranges include their ends. Saved keys of items the game
    /// no longer has take no part; with no owned kind a due new card drops alone.</summary>
    public List<GrantedCard> GrantRandomCards(Vector2Int cardTypesAmountRange, Vector2Int cardsPerTypeAmountRange, EquipmentItemConfigSO? newCardType)
    {
        var cards = Cards;
        var owned = new List<string>(cards.Count);
        foreach (var key in cards.Keys)
            if (Equipment.GetItem(key) is not null) owned.Add(key);
        owned.Shuffle();
        int n = Rng.Range(cardTypesAmountRange.X, cardTypesAmountRange.Y + 1);
        if (n < 1) n = 1;
        if (n > owned.Count) n = owned.Count;
        if (newCardType is not null)
        {
            var newKey = (newCardType.FirstLevelItem ?? newCardType).UniqueKey;
            if (n == 0)
            {
                owned.Add(newKey);
                n = 1;
            }
            else
            {
                owned[Rng.Range(0, n)] = newKey;
            }
        }

        var granted = new List<GrantedCard>(n);
        for (int i = 0; i < n; i++)
        {
            var key = owned[i];
            int parts = Rng.Range(cardsPerTypeAmountRange.X, cardsPerTypeAmountRange.Y + 1);
            bool isNew = !cards.TryGetValue(key, out var card);
            if (isNew) cards[key] = new CardSaveData { Level = 1, PartsAmount = parts };
            else card!.PartsAmount += parts;
            if (Equipment.GetItem(key) is { } item) granted.Add(new GrantedCard(item, parts, newCardType is not null && item == (newCardType.FirstLevelItem ?? newCardType)));
        }
        return granted;
    }

    /// <summary>Grants fixed card parts (the first match's), in dictionary order.</summary>
    public List<GrantedCard> GrantCards(Dictionary<EquipmentItemConfigSO, int> cards)
    {
        var saved = Cards;
        var granted = new List<GrantedCard>(cards.Count);
        foreach (var (item, parts) in cards)
        {
            var key = (item.FirstLevelItem ?? item).UniqueKey;
            bool isNew = !saved.TryGetValue(key, out var card);
            if (isNew) saved[key] = new CardSaveData { Level = 1, PartsAmount = parts };
            else card!.PartsAmount += parts;
            granted.Add(new GrantedCard(item, parts, isNew));
        }
        return granted;
    }

    /// <summary>Shows granted cards one tile after another, then calls back.</summary>
    public void ShowCards(List<GrantedCard> granted, Action? callback) => Run(ShowCardTiles(granted, callback));

    IEnumerator ShowCardTiles(List<GrantedCard> granted, Action? callback)
    {
        var wait = new WaitSeconds(_dropCardDelay);
        var cards = Cards;
        foreach (var card in granted)
        {
            if (_cardDropPrefab is not null && _cardsDropTransformParent is not null
                && _cardDropPrefab.Instantiate(_cardsDropTransformParent).GetComponent<CardDrop>() is { } tile)
            {
                var key = (card.Item.FirstLevelItem ?? card.Item).UniqueKey;
                tile.Setup(card.Item, Equipment, card.Parts, cards.TryGetValue(key, out var save) ? save : new CardSaveData(), card.IsNew);
                tile.Show();
                _cardTiles.Add(tile);
            }
            yield return wait;
        }
        callback?.Invoke();
    }

    // A panel that is not on screen (its state still fading in) cannot host a routine: the persistent runner
    // does, and the steps stop once the panel is gone.
    void Run(IEnumerator steps)
    {
        if (IsActiveAndEnabled) StartRoutine(steps);
        else CoroutineHelper.Run(WhileAlive(steps));
    }

    IEnumerator WhileAlive(IEnumerator steps)
    {
        while (IsAlive && steps.MoveNext()) yield return steps.Current;
    }
}
