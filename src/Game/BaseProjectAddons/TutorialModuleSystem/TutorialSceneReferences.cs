namespace Roadforge.Addons;

/// <summary>The scene reference ids the authored tutorials and the first-match lesson point at, per scene. The scene
/// builders register these objects with the scene's tutorial manager.</summary>
public static class TutorialSceneReferences
{
    // The menu.
    public const string CARDS_TAB_BUTTON = "CardsTabButton";
    public const string BATTLE_TAB_BUTTON = "BattleTabButton";
    public const string PLAY_BUTTON = "PlayButton";
    public const string CARD_BUTTON = "CardButton";
    public const string CARD_UPGRADE_BUTTON = "CardUpgradeButton";

    // The game scene.
    public const string BUY_ITEM_BUTTON = "BuyItemButton";
    public const string GO_BUTTON = "GoButton";
    public const string UPGRADE_CARD_BUTTON = "UpgradeCardButton";
    public const string SKILL_BUTTON = "SkillButton";
    public const string REPLACE_INVENTORY_LEFT_POINT = "ReplaceInventoryLeftPoint";
    public const string REPLACE_INVENTORY_RIGHT_POINT = "ReplaceInventoryRightPoint";
    public const string TRASH_BUTTON = "TrashButton";

    public static readonly string[] MainMenu = [CARDS_TAB_BUTTON, BATTLE_TAB_BUTTON, PLAY_BUTTON, CARD_BUTTON, CARD_UPGRADE_BUTTON];

    public static readonly string[] GameScene =
    [
        BUY_ITEM_BUTTON, GO_BUTTON, UPGRADE_CARD_BUTTON, SKILL_BUTTON,
        REPLACE_INVENTORY_LEFT_POINT, REPLACE_INVENTORY_RIGHT_POINT, TRASH_BUTTON,
    ];
}
