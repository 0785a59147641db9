using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Effects;
using Newtonsoft.Json;

namespace Roadforge.Game;

/// <summary>The item kits of the game.</summary>
public sealed class ItemsKitLibrary
{
    [JsonProperty] List<ItemsKitSO> _kits = new();

    public IReadOnlyList<ItemsKitSO> Kits => _kits;

    /// <summary>The first kit, in list order, that has the item's first level; null when none has.</summary>
    public ItemsKitSO? GetKitInfoWithItem(EquipmentItemConfigSO? config)
    {
        var first = config?.FirstLevelItem;
        if (first is null) return null;
        foreach (var kit in _kits)
            if (kit.FirstMergeLevelItems.ContainsKey(first)) return kit;
        return null;
    }
}

/// <summary>A group of item kinds that belong together, with the bonuses per kit level of each member.</summary>
public sealed class ItemsKitSO : IValidated
{
    public ItemsKitVisualsSO? VisualsConfig;

    // Written as a list of entries: a file's map keys can only be texts.
    [JsonProperty] List<ItemsKitMemberEntry> _members = new();
    OrderedDictionary<EquipmentItemConfigSO, List<ItemKitLevelParams>>? _firstMergeLevelItems;

    /// <summary>Each member's first level with its bonuses; entry 0 is kit level 1.</summary>
    [JsonIgnore]
    public OrderedDictionary<EquipmentItemConfigSO, List<ItemKitLevelParams>> FirstMergeLevelItems
    {
        get
        {
            if (_firstMergeLevelItems is not null) return _firstMergeLevelItems;
            var map = new OrderedDictionary<EquipmentItemConfigSO, List<ItemKitLevelParams>>(_members.Count);
            foreach (var member in _members)
                if (member.Item is not null) map.TryAdd(member.Item, member.Levels);
            return _firstMergeLevelItems = map;
        }
    }

    public void Validate(ValidationReport report)
    {
        if (VisualsConfig is null) report.Error(nameof(VisualsConfig), "must name the kit's look");
        report.NotEmpty(nameof(_members), _members);
        for (int i = 0; i < _members.Count; i++)
        {
            var item = _members[i].Item;
            if (item is null) report.Error($"{nameof(_members)}[{i}].Item", "must name an item");
            else if (item.FirstLevelItem != item) report.Error($"{nameof(_members)}[{i}].Item", $"'{item.UniqueKey}' is not a first level");
        }
    }
}

public sealed class ItemsKitMemberEntry
{
    public EquipmentItemConfigSO? Item;
    public List<ItemKitLevelParams> Levels = new();
}

/// <summary>The bonuses of one member at one kit level.</summary>
public sealed class ItemKitLevelParams
{
    public List<ItemKitLevelParameter> KitLevelParams = new();
}

/// <summary>A bonus to a main parameter when its main type is set, else to an additional one.</summary>
public sealed class ItemKitLevelParameter
{
    public float Value;
    public MainParameterType MainParameterType;
    public AdditionalParameterType AdditionalParameterType;

    public ItemKitLevelParameter() { }

    public ItemKitLevelParameter(ItemKitLevelParameter other)
    {
        Value = other.Value;
        MainParameterType = other.MainParameterType;
        AdditionalParameterType = other.AdditionalParameterType;
    }

    public bool IsTypeEquals(ItemKitLevelParameter other) =>
        MainParameterType == other.MainParameterType && AdditionalParameterType == other.AdditionalParameterType;
}

/// <summary>How a kit looks: the cell backgrounds of its pieces, the colour and glow of the cells under them and
/// the effect that plays when one lands.</summary>
public sealed class ItemsKitVisualsSO
{
    public Template? BoostKitFX;
    public Template? HeroAuraKitFX;
    public Template? CellReplacedFX;
    public Color NotInKitBackgroundColor = Color.Gray;
    [JsonProperty] Template? _cellBackgroundPrefab = null;
    [JsonProperty] Color _cellBackgroundColor = Color.White;
    public Color CellBackgroundReloadColor = Color.Gray;
    public Color CellGlowColor = new(1f, 0f, 0f, 1f);

    public Color CellBackgroundColor => _cellBackgroundColor;

    /// <summary>A background under the transform at the local position, in the kit colour; null without a template.</summary>
    public SpriteRenderer? CreateCellBackground(Transform underTransform, Vector3 atLocalPosition)
    {
        if (_cellBackgroundPrefab is null) return null;
        var background = _cellBackgroundPrefab.Instantiate(underTransform);
        background.Transform.LocalPosition = atLocalPosition;
        var renderer = background.GetComponent<SpriteRenderer>() ?? background.GetComponentInChildren<SpriteRenderer>();
        if (renderer is not null) renderer.Color = _cellBackgroundColor;
        return renderer;
    }
}
