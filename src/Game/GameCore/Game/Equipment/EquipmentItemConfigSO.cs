using Engine;
using Engine.Content;
using Engine.Rendering;
using Newtonsoft.Json;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>One merge level of an item kind. Level 0 links on through <see cref="NextLevelItem"/>; every level
/// links back to level 0 through <see cref="FirstLevelItem"/>.</summary>
public sealed class EquipmentItemConfigSO : IValidated
{
    [JsonProperty] string _uniqueKey = "";

    /// <summary>Identifies this level; a first level's key is also the key of the kind's card in the save.</summary>
    public string UniqueKey => _uniqueKey;

    /// <summary>For items made in code (tests, tools); content sets the key from the file.</summary>
    internal void SetUniqueKey(string key) => _uniqueKey = key;

    public string Name = "";
    public string Description = "";
    public EquipmentType Type;

    /// <summary>The active skill of a skill item, or none.</summary>
    public ActiveSkillSO? Skill;
    public OrderedDictionary<MainParameterType, float> MainParameters = new();
    public OrderedDictionary<AdditionalParameterType, float> AdditionalParameters = new();
    public CarViewItemData CarViewItemData = new();

    /// <summary>The piece made for this level; its cell points are the footprint on the grid.</summary>
    public InventoryItemTemplate? Shape;

    /// <summary>The glow behind Rare and Epic pieces.</summary>
    public Sprite? RarityEffectSprite;

    public Sprite? InventorySprite;
    public float InformationSpriteRotation;
    public float InformationSpriteScaleCoef = 1f;
    public EquipmentItemConfigSO? NextLevelItem;
    public EquipmentItemConfigSO? FirstLevelItem;
    public Cost CollectionReward = new(Currencies.Hard, 1f);

    /// <summary>The item's group stat times the coefficient: Speed, Control or Armor for group items; 0 for the
    /// rest. A missing entry counts as 0 (content validation reports it).</summary>
    public float GetPower(float powerCoef)
    {
        var parameter = EquipmentGroups.MainParameterOf(Type);
        if (parameter != MainParameterType.None) return MainParameters.GetValueOrDefault(parameter) * powerCoef;
        return Skill is { } skill ? skill.GetPower() * powerCoef : 0f;
    }

    public ItemTypes GetGenericItemType()
    {
        var group = EquipmentGroups.GroupOf(Type);
        return group == ItemTypes.None && Skill is not null ? ItemTypes.Skill : group;
    }

    public override string ToString() => _uniqueKey.Length > 0 ? _uniqueKey : Name;

    public void Validate(ValidationReport report)
    {
        if (string.IsNullOrWhiteSpace(_uniqueKey)) report.Error(nameof(_uniqueKey), "must not be empty");
        if (string.IsNullOrWhiteSpace(Name)) report.Error(nameof(Name), "must not be empty");
        if (Type == EquipmentType.None) report.Error(nameof(Type), "must name an equipment type");
        var parameter = EquipmentGroups.MainParameterOf(Type);
        if (parameter != MainParameterType.None && !MainParameters.ContainsKey(parameter))
            report.Error(nameof(MainParameters), $"a {Type} item needs its group parameter {parameter}");
        if (Shape is null) report.Error(nameof(Shape), "must name a piece");
        var skill = EquipmentGroups.SkillOf(Type);
        if (skill != ActiveSkillTypes.None && Skill?.Type != skill) report.Error(nameof(Skill), $"a {Type} item needs a {skill} skill");
        if (skill == ActiveSkillTypes.None && Skill is not null) report.Error(nameof(Skill), $"a {Type} item carries no skill");
        if (InventorySprite is null) report.Error(nameof(InventorySprite), "must name a picture");
        report.InRange(nameof(InformationSpriteScaleCoef), InformationSpriteScaleCoef, 0.2f, 1f);
        if (FirstLevelItem is null) report.Error(nameof(FirstLevelItem), "must name level 0 of the chain");
        if (NextLevelItem == this) report.Error(nameof(NextLevelItem), "must not be the item itself");
    }
}

/// <summary>How an item looks on the car while equipped.</summary>
public sealed class CarViewItemData
{
    public Template? Prefab;
    public Texture? Texture;
    [JsonIgnore] public Mesh? Mesh;
}
