using Engine;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Game;

namespace Roadforge.SceneBuilders;

/// <summary>The scene's tutorial manager: an overlay canvas above every screen holding the UI raycast blocker and,
/// on top of it, the root of the overlay tools.</summary>
public static class TutorialSceneParts
{
    /// <summary>Draws above the screens and popups of both scenes.</summary>
    public const int CANVAS_SORT_ORDER = 500;

    /// <summary>The menu's manager with its two tutorials and the menu objects their tools point at; the cards
    /// screen adds its first card ("CardButton") itself when the cards lesson starts.</summary>
    public static TutorialManager AddMainMenuTutorialManager(SceneObject cardsTabButton, SceneObject battleTabButton, SceneObject playButton, SceneObject cardUpgradeButton) =>
        AddTutorialManager(TutorialsContent.MainMenuTutorials(GameCore.GameContent.Library), new Dictionary<string, SceneObject>
        {
            [TutorialSceneReferences.CARDS_TAB_BUTTON] = cardsTabButton,
            [TutorialSceneReferences.BATTLE_TAB_BUTTON] = battleTabButton,
            [TutorialSceneReferences.PLAY_BUTTON] = playButton,
            [TutorialSceneReferences.CARD_UPGRADE_BUTTON] = cardUpgradeButton,
        });

    /// <summary>The game scene's manager with the first match's tutorials and the objects their tools and the
    /// first-match lesson point at.</summary>
    public static TutorialManager AddGameSceneTutorialManager(IReadOnlyDictionary<string, SceneObject> references) =>
        AddTutorialManager(TutorialsContent.GameSceneTutorials(GameCore.GameContent.Library), references);

    /// <summary>The skill the first match's scripted drops give, whose button the skill lesson points at.</summary>
    public const ActiveSkillTypes FIRST_MATCH_SKILL = ActiveSkillTypes.Oil;

    // Grid cells free at the start, left and right of the start item: where the lesson places its pieces.
    static readonly Vector2Int LeftPlaceCell = new(1, 0), RightPlaceCell = new(3, 0);

    /// <summary>The game scene's manager with the prepare screen's buttons, the first card of the offer, the
    /// skill button and two free grid cells as targets.</summary>
    internal static TutorialManager AddGameSceneTutorialManager(GameSceneUI.Screens screens, CellBasedInventory? grid = null)
    {
        var references = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var prepare = screens.Prepare;
        if (prepare.BuyItemButton is { } buy) references[TutorialSceneReferences.BUY_ITEM_BUTTON] = buy.SceneObject;
        if (prepare.GoBattleButton is { } go) references[TutorialSceneReferences.GO_BUTTON] = go.SceneObject;
        if (prepare.TrashButton is { } trash) references[TutorialSceneReferences.TRASH_BUTTON] = trash.SceneObject;
        if (screens.Popups._cardUpgradePopup is { _cards: [{ _getBtn: { } card }, ..] })
            references[TutorialSceneReferences.UPGRADE_CARD_BUTTON] = card.SceneObject;
        if (screens.Race._activeSkillButtons.TryGetValue(FIRST_MATCH_SKILL, out var skill) && skill.GetComponent<Button>() is { } skillButton)
            references[TutorialSceneReferences.SKILL_BUTTON] = skillButton.SceneObject;
        if (grid is not null && grid._rootHolder is { } holder)
        {
            references[TutorialSceneReferences.REPLACE_INVENTORY_LEFT_POINT] = PlacePoint(holder, TutorialSceneReferences.REPLACE_INVENTORY_LEFT_POINT, LeftPlaceCell);
            references[TutorialSceneReferences.REPLACE_INVENTORY_RIGHT_POINT] = PlacePoint(holder, TutorialSceneReferences.REPLACE_INVENTORY_RIGHT_POINT, RightPlaceCell);
        }
        return AddGameSceneTutorialManager(references);
    }

    static SceneObject PlacePoint(SceneObject gridHolder, string name, Vector2Int cell)
    {
        var point = new SceneObject(name, gridHolder.Transform);
        point.Transform.LocalPosition = InventorySceneParts.CellLocal(cell);
        return point;
    }

    public static TutorialManager AddTutorialManager(IEnumerable<Tutorial>? tutorials = null, IReadOnlyDictionary<string, SceneObject>? references = null)
    {
        var canvasObject = SceneParts.Canvas("TutorialManager", null, CANVAS_SORT_ORDER);
        canvasObject.SetActive(false);
        var blocker = SceneObject.CreateUI("RaycastBlocker", canvasObject.Transform);
        ((RectTransform)blocker.Transform).Stretch();
        // Clear but hit: while a step runs it catches every press outside the tools.
        blocker.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        blocker.SetActive(false);
        var toolsRoot = SceneObject.CreateUI("ToolsRoot", canvasObject.Transform);
        ((RectTransform)toolsRoot.Transform).Stretch();

        var manager = canvasObject.AddComponent<TutorialManager>();
        manager._canvas = canvasObject.GetComponent<Canvas>();
        manager._toolsRoot = toolsRoot.Transform;
        manager._raycastBlockImage = blocker;
        manager._attentionMaskPrefab = TutorialToolTemplates.AttentionMask;
        manager._arrowUIPrefab = TutorialToolTemplates.Arrow;
        manager._fingerUIPrefab = TutorialToolTemplates.Finger;
        manager._textUIPrefab = TutorialToolTemplates.Text;
        manager._invisibleLinkedButtonPrefab = TutorialToolTemplates.InvisibleButton;
        if (tutorials is not null) manager._tutorials.AddRange(tutorials);
        if (references is not null)
            foreach (var (id, obj) in references) manager._sceneReferences[id] = obj;
        canvasObject.SetActive(true);
        return manager;
    }
}
