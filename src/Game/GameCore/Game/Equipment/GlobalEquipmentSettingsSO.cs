using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Newtonsoft.Json;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The item settings of the whole game: first-level items by rarity (also the drop pool), the level-draw
/// tuning, the card tables of the item kinds, the start cards of a new save and the display data of the stat groups.</summary>
public sealed class GlobalEquipmentSettingsSO : IStartCardsSettings, IValidated
{
    /// <summary>How many levels a late-round draw may rise.</summary>
    public int EquipmentLevelRandomRangeValue;

    /// <summary>The late-round level draw: x is the chance of a lower level, y - x of no change, 1 - y of a higher one.</summary>
    public Vector2 ItemLevelsChances;

    public int ItemLevelChancesWorksFromRound = 3;
    public List<EquipmentType> EquipmentTypes = new();

    /// <summary>Chance that a bought item is an expander piece.</summary>
    public float ChanceToGetInventoryExpandItem = 1f;

    /// <summary>The order in which not-yet-owned item cards are granted.</summary>
    public List<EquipmentItemConfigSO> UnlockItemsOrder = new();

    public int UnlockItemsForWinCount = 3;
    public int UnlockItemsForLoseCount = 3;
    public OrderedDictionary<Rarity, EquipmentRarityData> EquipmentRaritiesData = new();
    public OrderedDictionary<MainParameterType, ParameterInfo> MainParametersInfo = new();
    public OrderedDictionary<ItemTypes, Sprite> ItemTypeIcons = new();
    public OrderedDictionary<ItemTypes, string> ItemTypeNames = new();

    // Maps keyed by item are written as lists of entries: a file's map keys can only be texts.
    [JsonProperty] List<ItemCardMetadataEntry> _itemsCardMetadata = new();
    [JsonProperty] List<StartItemCardEntry> _startItemCards = new();

    public OrderedDictionary<ItemTypes, float> DisplayValueCoefs = new()
    {
        [ItemTypes.Speed] = 10f,
        [ItemTypes.Control] = 1f,
        [ItemTypes.Armor] = 1f,
    };

    HashSet<EquipmentItemConfigSO> _allFirstLevelItems = new(100);
    readonly Dictionary<string, EquipmentItemConfigSO> _firstLevelItemsByUniqueKey = new(StringComparer.Ordinal);
    OrderedDictionary<EquipmentItemConfigSO, CardMetaData>? _itemsCardMetadataMap;
    OrderedDictionary<EquipmentItemConfigSO, CardSaveData>? _startItemCardsMap;

    /// <summary>The item kinds that have cards, each with its card level table.</summary>
    [JsonIgnore]
    public OrderedDictionary<EquipmentItemConfigSO, CardMetaData> ItemsCardMetadata => _itemsCardMetadataMap ??= ToMap(_itemsCardMetadata, e => e.Item, e => e.Card);

    /// <summary>The cards of a new save.</summary>
    [JsonIgnore]
    public OrderedDictionary<EquipmentItemConfigSO, CardSaveData> StartItemCards => _startItemCardsMap ??= ToMap(_startItemCards, e => e.Item, e => e.Card);

    /// <summary>The set built last by <see cref="GetAllFirstLevelItems"/>.</summary>
    [JsonIgnore]
    public HashSet<EquipmentItemConfigSO> AllFirstLevelItems => _allFirstLevelItems;

    /// <summary>Builds the set of first-level items and the key map; once at start-up.</summary>
    public void Init() => GetAllFirstLevelItems();

    /// <summary>Every item of every rarity (rarities in map order, items in list order), and the key map.</summary>
    public HashSet<EquipmentItemConfigSO> GetAllFirstLevelItems()
    {
        _firstLevelItemsByUniqueKey.Clear();
        _allFirstLevelItems = new HashSet<EquipmentItemConfigSO>(100);
        foreach (var rarity in EquipmentRaritiesData.Values)
            foreach (var item in rarity.Items)
                _allFirstLevelItems.Add(item);
        foreach (var item in _allFirstLevelItems)
            if (!_firstLevelItemsByUniqueKey.TryAdd(item.UniqueKey, item))
                throw new InvalidOperationException($"Two first-level items share the key '{item.UniqueKey}'.");
        return _allFirstLevelItems;
    }

    /// <summary>The first-level item with the key; null when no item has it (a save may keep keys of removed items).</summary>
    public EquipmentItemConfigSO? GetItem(string itemKey)
    {
        if (_firstLevelItemsByUniqueKey.Count == 0 && EquipmentRaritiesData.Count > 0) GetAllFirstLevelItems();
        return _firstLevelItemsByUniqueKey.GetValueOrDefault(itemKey);
    }

    /// <summary>The first rarity, in map order, that lists the first-level item; None when none does.</summary>
    public Rarity GetRarity(EquipmentItemConfigSO? item)
    {
        if (item is null) return Rarity.None;
        foreach (var (rarity, data) in EquipmentRaritiesData)
            if (data.Items.Contains(item)) return rarity;
        return Rarity.None;
    }

    /// <summary>A new card record per start card, keyed by the item's key.</summary>
    public OrderedDictionary<string, CardSaveData> GetStartItemCardsDictionary()
    {
        var cards = new OrderedDictionary<string, CardSaveData>(StringComparer.Ordinal);
        foreach (var (item, card) in StartItemCards)
            cards[item.UniqueKey] = new CardSaveData { Level = card.Level, PartsAmount = card.PartsAmount };
        return cards;
    }

    /// <summary>The card level table of a first-level item, or null when the kind has no card.</summary>
    public CardMetaData? GetCardMetaData(EquipmentItemConfigSO? firstLevelItem) =>
        firstLevelItem is not null && ItemsCardMetadata.TryGetValue(firstLevelItem, out var meta) ? meta : null;

    static OrderedDictionary<EquipmentItemConfigSO, TValue> ToMap<TEntry, TValue>(List<TEntry> entries,
        Func<TEntry, EquipmentItemConfigSO?> key, Func<TEntry, TValue> value)
    {
        var map = new OrderedDictionary<EquipmentItemConfigSO, TValue>(entries.Count, ReferenceEqualityComparer.Instance);
        foreach (var entry in entries)
            if (key(entry) is { } item) map.TryAdd(item, value(entry));
        return map;
    }

    public void Validate(ValidationReport report)
    {
        report.AtLeast(nameof(EquipmentLevelRandomRangeValue), EquipmentLevelRandomRangeValue, 0);
        report.InRange(nameof(ItemLevelsChances) + ".x", ItemLevelsChances.X, 0f, 1f);
        report.InRange(nameof(ItemLevelsChances) + ".y", ItemLevelsChances.Y, ItemLevelsChances.X, 1f);
        report.AtLeast(nameof(ItemLevelChancesWorksFromRound), ItemLevelChancesWorksFromRound, 1);
        report.InRange(nameof(ChanceToGetInventoryExpandItem), ChanceToGetInventoryExpandItem, 0f, 1f);
        report.NotEmpty(nameof(EquipmentRaritiesData), EquipmentRaritiesData);

        var pooled = new HashSet<EquipmentItemConfigSO>(ReferenceEqualityComparer.Instance);
        var firstKeys = new Dictionary<string, string>(StringComparer.Ordinal);
        var levelKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (rarity, data) in EquipmentRaritiesData)
        {
            var path = $"{nameof(EquipmentRaritiesData)}.{rarity}";
            if (rarity == Rarity.None) report.Error(path, "None is not a rarity of items");
            if (data.RarityMaterial is null) report.Error(path + "." + nameof(EquipmentRarityData.RarityMaterial), "must name a material");
            for (int i = 0; i < data.Items.Count; i++)
            {
                var item = data.Items[i];
                var itemPath = $"{path}.{nameof(EquipmentRarityData.Items)}[{i}]";
                if (item is null) { report.Error(itemPath, "must name an item"); continue; }
                if (!pooled.Add(item)) continue;
                if (item.FirstLevelItem != item) report.Error(itemPath, $"'{item.UniqueKey}' is not the first level of its chain");
                if (item.Shape is { ItemType: not InventoryItemTypes.Default }) report.Error(itemPath, $"'{item.UniqueKey}' is an expander; the pool holds items");
                if (!firstKeys.TryAdd(item.UniqueKey, itemPath)) report.Error(itemPath, $"the first-level key '{item.UniqueKey}' is also used at {firstKeys[item.UniqueKey]}");
                ValidateChain(report, itemPath, item, levelKeys);
            }
        }

        for (int i = 0; i < _itemsCardMetadata.Count; i++)
        {
            var entry = _itemsCardMetadata[i];
            var path = $"{nameof(_itemsCardMetadata)}[{i}]";
            if (entry.Item is null) report.Error(path + ".Item", "must name an item");
            else if (!pooled.Contains(entry.Item)) report.Error(path + ".Item", $"'{entry.Item.UniqueKey}' is not a first-level item of any rarity");
            report.NotEmpty(path + ".Card." + nameof(CardMetaData.CardLevelsData), entry.Card?.CardLevelsData);
            // The results screen divides the parts by this: a row that needs none would never read as progress.
            if (entry.Card?.CardLevelsData is { } rows)
                for (int r = 0; r < rows.Count; r++)
                    if (rows[r] is { CardsAmount: <= 0 }) report.Error($"{path}.Card.{nameof(CardMetaData.CardLevelsData)}[{r}].{nameof(CardLevelData.CardsAmount)}", "must be at least 1");
        }
        foreach (var item in pooled)
            if (!ItemsCardMetadata.ContainsKey(item)) report.Error(nameof(_itemsCardMetadata), $"'{item.UniqueKey}' has no card table");

        for (int i = 0; i < _startItemCards.Count; i++)
        {
            var entry = _startItemCards[i];
            var path = $"{nameof(_startItemCards)}[{i}]";
            if (entry.Item is null || !pooled.Contains(entry.Item)) report.Error(path + ".Item", "must name a pooled first-level item");
            else if (!ItemsCardMetadata.ContainsKey(entry.Item)) report.Error(path + ".Item", $"'{entry.Item.UniqueKey}' has no card table");
            if (entry.Card is null || entry.Card.Level < 1) report.Error(path + ".Card.Level", "must be at least 1");
        }
        for (int i = 0; i < UnlockItemsOrder.Count; i++)
        {
            var item = UnlockItemsOrder[i];
            var path = $"{nameof(UnlockItemsOrder)}[{i}]";
            if (item is null || !pooled.Contains(item)) report.Error(path, "must name a pooled first-level item");
            else if (!ItemsCardMetadata.ContainsKey(item)) report.Error(path, $"'{item.UniqueKey}' has no card table");
        }
        foreach (ItemTypes group in new[] { ItemTypes.Speed, ItemTypes.Control, ItemTypes.Armor })
            if (!DisplayValueCoefs.ContainsKey(group)) report.Error(nameof(DisplayValueCoefs), $"needs an entry for {group}");
    }

    // Every level links back to level 0, keeps its piece, and the chain ends.
    static void ValidateChain(ValidationReport report, string path, EquipmentItemConfigSO first, HashSet<string> levelKeys)
    {
        var seen = new HashSet<EquipmentItemConfigSO>(ReferenceEqualityComparer.Instance);
        for (var level = first; level is not null; level = level.NextLevelItem)
        {
            if (!seen.Add(level)) { report.Error(path, $"the chain of '{first.UniqueKey}' loops back to '{level.UniqueKey}'"); return; }
            if (!levelKeys.Add(level.UniqueKey)) report.Error(path, $"the level key '{level.UniqueKey}' is used twice");
            if (level.FirstLevelItem != first) report.Error(path, $"'{level.UniqueKey}' does not link back to '{first.UniqueKey}'");
            if (level.Shape != first.Shape) report.Error(path, $"'{level.UniqueKey}' has another piece than its first level; a chain keeps one footprint");
            if (level.Type != first.Type) report.Error(path, $"'{level.UniqueKey}' has another equipment type than its first level");
        }
    }
}

/// <summary>The items of one rarity and its look.</summary>
public sealed class EquipmentRarityData
{
    public Material? RarityMaterial;
    public Material? RarityMaterialUI;
    public ItemInfoRarityColors ItemInfoRarityColors = new();

    /// <summary>The first-level items of this rarity.</summary>
    public List<EquipmentItemConfigSO> Items = new();
}

public sealed class ItemInfoRarityColors
{
    public Color TopColor = Color.White;
    public Sprite? RarityTapeBackground;
    public Sprite? FrameBackground;
}

public sealed class ParameterInfo
{
    public Sprite? Icon;
    public string ValueType = "";
    public string MainParameterName = "";
    public string MainParameterPostfix = "hp";
}

/// <summary>The card level table of an item kind; entry 0 is card level 1.</summary>
public sealed class CardMetaData
{
    public List<CardLevelData> CardLevelsData = new();
}

public sealed class ItemMetaData
{
    public List<CardLevelData> CardLevelsData = new();
}

public sealed class CardLevelData
{
    /// <summary>The bonuses this card level adds.</summary>
    public List<ParameterKeyPair> Parameters = new();

    /// <summary>Card parts needed to reach the next level.</summary>
    public int CardsAmount;

    /// <summary>Price of the upgrade.</summary>
    public Cost Cost = new();

    /// <summary>The value of the first pair of the parameter, else 0.</summary>
    public float GetParameterValue(MainParameterType parameter)
    {
        foreach (var pair in Parameters)
            if (pair.Parameter == parameter) return pair.Value;
        return 0f;
    }
}

public sealed class ParameterKeyPair
{
    public MainParameterType Parameter;
    public float Value;
}

/// <summary>One item's card table as written in a file.</summary>
public sealed class ItemCardMetadataEntry
{
    public EquipmentItemConfigSO? Item;
    public CardMetaData Card = new();
}

/// <summary>One start card as written in a file.</summary>
public sealed class StartItemCardEntry
{
    public EquipmentItemConfigSO? Item;
    public CardSaveData Card = new();
}
