/*
 * Registers the names that content files can use for item types and ready-made objects. Register
 * hands the types to ContentTypes and the pictures, rarity materials and stat icons to
 * ContentObjects, and calls UpgradeKinds and ItemPieces to do their own part. The materials and
 * icons come from Make, which runs once behind Objects, so a repeated Register passes on the same
 * instances.
 */
using Engine;
using Engine.Art;
using Engine.Content;
using Engine.Rendering;

namespace Roadforge.Game;

/// <summary>Makes the item model's asset types, pictures, pieces and materials nameable by the content files.</summary>
public static class ItemsContent
{
    /// <summary>
    /// Register does not read these constants. The type names it registers are separate texts, and
    /// most differ from these by an SO ending.
    /// </summary>
    public const string GLOBAL_EQUIPMENT_SETTINGS = "GlobalEquipmentSettings";
    public const string EQUIPMENT_LEVELS_SETTINGS = "EquipmentLevelsSettings";
    public const string PARAMETERS_SETTINGS = "ParametersSettings";
    public const string ITEMS_KIT_LIBRARY = "ItemsKitLibrary";
    public const string BOUGHT_ITEMS_HOLDER = "BoughtItemsHolder";
    public const string INVENTORY_CELL_SETTINGS = "InventoryCellSettings";
    public const string GAME_LOOT_ANIMATION_SETTINGS = "GameLootAnimationSettings";
    public const string MENU_LOOT_ANIMATION_SETTINGS = "MenuLootAnimationSettings";
    public const string GLOBAL_UPGRADE_CARDS = "GlobalUpgradeCards";
    public const string UPGRADE_CARD_ANIMATIONS = "UpgradeCardAnimations";
    public const string PLAYER_XP_CONFIG = "PlayerXpConfig";

    /// <summary>
    /// The id holds the enum member's name, as in "Material.Rarity.Epic", so renaming a Rarity
    /// member changes the id that content must use. StatIconId works the same way with ItemTypes.
    /// </summary>
    public static string RarityMaterialId(Rarity rarity) => "Material.Rarity." + rarity;
    public static string StatIconId(ItemTypes group) => "Icon.Stat." + group;

    /// <summary>
    /// Created on first use and then shared, so a change to one of these materials shows wherever
    /// it is used.
    /// </summary>
    static readonly Lazy<IReadOnlyDictionary<string, object>> s_objects = new(Make);

    /// <summary>The rarity materials and stat-group icons, by id.</summary>
    public static IReadOnlyDictionary<string, object> Objects => s_objects.Value;

    /// <summary>Safe to call again.</summary>
    public static void Register()
    {
        // The text is the name content refers to and is independent of the class name, so renaming
        // the class alone does not break content. PlayerXpConfigSO below uses nameof, and there a
        // rename does change it.
        ContentTypes.Register<EquipmentItemConfigSO>("EquipmentItemConfigSO");
        ContentTypes.Register<GlobalEquipmentSettingsSO>("GlobalEquipmentSettingsSO");
        ContentTypes.Register<EquipmentLevelsSettingsSO>("EquipmentLevelsSettingsSO");
        ContentTypes.Register<ParametersSettingsSO>("ParametersSettingsSO");
        ContentTypes.Register<ItemsKitLibrary>("ItemsKitLibrary");
        ContentTypes.Register<ItemsKitSO>("ItemsKitSO");
        ContentTypes.Register<ItemsKitVisualsSO>("ItemsKitVisualsSO");
        ContentTypes.Register<BoughtItemsHolderSO>("BoughtItemsHolderSO");
        ContentTypes.Register<InventoryCellSO>("InventoryCellSO");
        ContentTypes.Register<GameLootAnimationSettingsSO>("GameLootAnimationSettingsSO");
        ContentTypes.Register<MenuLootAnimationSettingsSO>("MenuLootAnimationSettingsSO");
        // Reading Sprites builds the table of ids but paints nothing yet, because the textures are
        // deferred.
        foreach (var (id, sprite) in ItemArt.Sprites) ContentObjects.Register(id, sprite);
        foreach (var (id, sprite) in InventoryArt.Sprites) ContentObjects.Register(id, sprite);
        UpgradeKinds.Register();
        ContentTypes.Register<PlayerXpConfigSO>(nameof(PlayerXpConfigSO));
        foreach (var (id, sprite) in UpgradeCardArt.Sprites) ContentObjects.Register(id, sprite);
        ItemPieces.RegisterForContent();
        foreach (var (id, value) in Objects) ContentObjects.Register(id, value);
    }

    /// <summary>
    /// Builds three materials and four icons. A Rarity or ItemTypes value that is not listed here
    /// has no object, although the id methods still return a text for it.
    /// </summary>
    static IReadOnlyDictionary<string, object> Make()
    {
        var objects = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (rarity, hex) in new[] { (Rarity.Normal, "#8FA3BF"), (Rarity.Rare, "#3D8BFF"), (Rarity.Epic, "#B45CFF") })
        {
            var id = RarityMaterialId(rarity);
            // The id doubles as the material's name. Add throws if a rarity is listed twice.
            objects.Add(id, new Material(id) { Color = Color.FromHex(hex) });
        }
        foreach (var (group, icon, hex) in new[]
        {
            (ItemTypes.Speed, IconKind.Bolt, "#F0642D"),
            (ItemTypes.Control, IconKind.Arrow, "#3CC45A"),
            (ItemTypes.Armor, IconKind.Badge, "#5A8FD8"),
            (ItemTypes.Skill, IconKind.Star, "#FFC928"),
        })
        {
            var id = StatIconId(group);
            // A 64 pixel icon whose painting is deferred, like the item pictures.
            objects.Add(id, new Sprite(Icons.Deferred(icon, id, 64, Color.FromHex(hex)), name: id));
        }
        return objects;
    }
}
