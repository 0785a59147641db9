/*
 * Assembles the objects of one match in a fixed order: race camera and sun, inventory world, UI,
 * then the player and the level manager. Build hands the result of each step to later ones: the
 * inventory camera goes to the grid, the item tooltip, the floating texts and the match, while the
 * grid and the bought-items row go to the player. Dependencies are written straight into component
 * fields, and settings assets are fetched from GameContent.Library by key. BotTemplate is passed
 * to the level manager as its bot prefab.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using UIText = Engine.UI.Text;

namespace Roadforge.SceneBuilders;

/// <summary>"GameScene": one match. The race camera rig, the inventory world (grid, bought-items row and their own
/// orthographic camera, far from the road), the game screens and popups, and the match manager with the player and
/// the bot template. The match builds its level, road and racers before the first frame.</summary>
internal static class RaceScene
{
    /// <summary>The inventory world sits far below the road, beyond the race camera's far plane; the row centres on world x = 0.</summary>
    public static readonly Vector3 InventoryOrigin = new(0f, -2000f, 0f);

    /// <summary>The drag plane lies behind the grid and the row, so a dragged piece always finds a point.</summary>
    public const float DRAG_PLANE_Z = 1f;

    /// <summary>
    /// Both keys are looked up in the library, this one inside BotTemplate and the next one in
    /// BuildMatch, so each text has to match the name its asset is registered under.
    /// </summary>
    public const string BOT_SETTINGS = "BotBalanced";
    public const string EXPAND_INVENTORY_CARD = "UpgradeCard.expand";

    /// <summary>The scene's first screen.</summary>
    public const string SCREEN_NAME = GameSceneUI.MAIN_STATE;

    public static void Build(Scene scene)
    {
        var library = GameContent.Library;
        var settings = library.Get<GameSceneSO>(MatchContent.GAME_SCENE);
        var prepareSettings = library.Get<PrepareLevelStageSO>(MatchContent.PREPARE_LEVEL_STAGE);
        var costs = library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);

        var rig = RoadSceneParts.RaceCamera();
        // The converted array keeps the length and order of the settings list, so an index names
        // the same view in the settings and in the rig.
        var povs = new CameraPOVData[settings.CameraPOVs.Count];
        for (int i = 0; i < povs.Length; i++) povs[i] = settings.CameraPOVs[i].ToData();
        rig.CameraPOV_s = povs;
        // The stages turn the rig themselves (the shop's side view, the race's lane turn).
        rig.CopyFollowTargetRotation = false;
        RoadSceneParts.Sun();

        var inventoryWorld = new SceneObject("Inventory World");
        // The camera and the drag plane are placed by local position under this object, so moving
        // the origin carries them along. The plane, at local z = 1, ends up at world (0, -2000,
        // 1).
        inventoryWorld.Transform.Position = InventoryOrigin;
        // Created ahead of the grid, the tooltip, the floating texts and the match, because all of
        // them take this camera.
        var inventoryCamera = InventoryCamera(inventoryWorld.Transform, settings);
        var grid = InventorySceneParts.Grid(inventoryWorld.Transform, settings.InventoryGridPosition, camera: inventoryCamera);
        var row = InventorySceneParts.BoughtRow(inventoryWorld.Transform, settings.BoughtItemsRowPosition);
        var dragPlane = new SceneObject("Drag Plane", inventoryWorld.Transform);
        dragPlane.Transform.LocalPosition = new Vector3(0f, 0f, DRAG_PLANE_Z);
        // The box has to stay larger than the area the inventory camera shows; a drag beyond its
        // edge would find no point on the plane.
        dragPlane.AddComponent<FlatBox>().Size = new Vector2(60f, 60f);

        new SceneObject("InputUpdater").AddComponent<InputUpdater>();
        var setup = new SceneObject("SceneSetupper");
        setup.AddComponent<SceneSetupper>();
        var container = SceneObject.CreateUI("SceneUIContainer", setup.Transform).AddComponent<SceneUIContainer>();
        var screens = GameSceneUI.Build(container.Transform, prepareSettings, costs);
        container._canvasToActivate = screens.Main;
        // Relies on GameSceneUI.Build having created the tooltip; the null-forgiving operator only
        // silences the compiler and does not check.
        screens.Popups._itemInfoTooltip!._itemsCamera = inventoryCamera;
        var cardsCanvas = SceneParts.Canvas("CardUpgradeCanvas", container.Transform, 8);
        var cards = InventorySceneParts.CardOffer(cardsCanvas.Transform);
        screens.Popups._cardUpgradePopup = cards;
        // The card popup is built after GameSceneUI has returned its popups, so it must be added
        // to the list by hand as well as stored in its own field.
        screens.Popups._popups.Add(cards);
        var upgrades = new SceneObject("UpgradesManager").AddComponent<UpgradesManager>();
        upgrades._upgradeCardsSO = GameContent.Library.Get<GlobalUpgradeCardsSO>(ItemsContent.GLOBAL_UPGRADE_CARDS);
        var floating = FloatingTexts(container.Transform, inventoryCamera);
        InventorySceneParts.Loot(null, floating);
        // Runs once the card popup has joined screens.Popups, so it receives the complete set.
        GameScreensUI.Build(container, screens);

        BuildMatch(settings, prepareSettings, screens, grid, row, inventoryCamera);
        TutorialSceneParts.AddGameSceneTutorialManager(screens, grid);
    }

    static Camera InventoryCamera(Transform parent, GameSceneSO settings)
    {
        var obj = new SceneObject("Inventory Camera", parent);
        obj.Transform.LocalPosition = settings.InventoryCameraPosition;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = settings.InventoryCameraOrthographicSize;
        // Clearing depth alone keeps the colours already drawn, so the inventory is laid over the
        // picture beneath it. A full clear would wipe that picture.
        camera.Clear = CameraClear.DepthOnly;
        camera.Depth = 1f;
        camera.NearClip = 0.1f;
        // Whatever the inventory shows must lie within 40 units in front of the camera. With the
        // camera at local z = -10, for example, the drag plane at z = 1 is 11 units away.
        camera.FarClip = 40f;
        obj.AddComponent<GlowPrePass>();
        obj.AddComponent<GlowComposite>();
        return camera;
    }

    static UIPopupCanvas FloatingTexts(Transform container, Camera inventoryCamera)
    {
        var canvas = SceneParts.Canvas("UIPopupCanvas", container, 20);
        // These texts only decorate, so the canvas takes no part in raycasts and touches reach the
        // UI and the inventory below it.
        canvas.GetComponent<CanvasRaycaster>()!.Enabled = false;
        var layer = canvas.AddComponent<UIPopupCanvas>();
        layer._layerBack = ScreensUI.Stretched("Back", canvas.Transform);
        layer._layerFront = ScreensUI.Stretched("Front", canvas.Transform);
        // One settings asset drives both the token and the cash text, so editing it changes the
        // two together.
        var fly = GameContent.Library.Get<PopupTextSO>(MatchContent.GAIN_TEXT);
        layer._tokenTextPopup = GainText("Token gain", Currencies.Token, ScreensArt.Go, fly);
        layer._cashTextPopup = GainText("Cash gain", Currencies.Cash, ScreensArt.Win, fly);
        layer._inventoryRenderCamera = inventoryCamera;
        return layer;
    }

    static Template GainText(string name, Currencies currency, Color color, PopupTextSO fly) => new(name, root =>
    {
        ((RectTransform)root.Transform).SizeDelta = new Vector2(260f, 90f);
        // With centred pivots the label covers x from -70 to 130 and the 64-wide icon from -132 to
        // -68, which together fill the 260-wide root. Change the offsets and widths as a set.
        var text = ScreensUI.Label(root.Transform, "Text", "", ScreensUI.Center, new Vector2(30f, 0f), new Vector2(200f, 90f), 64, color);
        ScreensUI.Icon(root.Transform, "Icon", GameContent.CurrenciesSettings.GetCurrencyIconByType(currency), ScreensUI.Center, new Vector2(-100f, 0f), 64f);
        var popup = root.AddComponent<PopupText>();
        popup._text = text;
        popup._canvasGroup = root.AddComponent<CanvasGroup>();
        popup._settings = fly;
    }, ui: true);

    /// <summary>
    /// Each call returns a new factory, so the player and every bot hold their own instance, filled
    /// from the same three library entries.
    /// </summary>
    static EquipmentFactory Factory()
    {
        var library = GameContent.Library;
        return new EquipmentFactory
        {
            _globalEquipmentSettings = library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS),
            _parametersSettings = library.Get<ParametersSettingsSO>(ItemsContent.PARAMETERS_SETTINGS),
            _equipmentLevelsSettings = library.Get<EquipmentLevelsSettingsSO>(ItemsContent.EQUIPMENT_LEVELS_SETTINGS),
        };
    }

    /// <summary>
    /// The lookups sit inside the lambda, so they run when the template invokes it and not when
    /// this field is initialised. The library must hold these entries by then.
    /// </summary>
    public static readonly Template BotTemplate = new("Bot", root =>
    {
        var bot = root.AddComponent<Bot>();
        bot._config = GameContent.Library.Get<BotSettingsSO>(BOT_SETTINGS);
        bot._costsShared = GameContent.Library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        bot._equipmentFactory = Factory();
        bot._upgradesSettings = GameContent.Library.Get<GlobalUpgradeCardsSO>(ItemsContent.GLOBAL_UPGRADE_CARDS);
    });

    /// <summary>
    /// Joins the parts made by Build into a player and a level manager under one "Match" root. The
    /// player comes first because the manager needs a reference to it.
    /// </summary>
    static void BuildMatch(GameSceneSO settings, PrepareLevelStageSO prepareSettings, GameSceneUI.Screens screens,
        CellBasedInventory grid, BoughtItemsHolder row, Camera inventoryCamera)
    {
        var library = GameContent.Library;
        var root = new SceneObject("Match");
        var player = new SceneObject("Player", root.Transform).AddComponent<Player>();
        player._boughtItemsHolder = row;
        player._inventory = grid;
        player._equipmentFactory = Factory();
        player._costsShared = library.Get<CostsSharedSO>(GameContent.COSTS_SHARED);
        player._cameraEffects = library.Get<CameraEffectsSO>(RoadContent.CAMERA_EFFECTS);
        player._expandInventoryUpgradeCard = library.Get<UpgradeCardSO>(EXPAND_INVENTORY_CARD);
        player._controlTouchCoef = settings.ControlTouchCoef;
        player._whileTouchDownCarBoostCoef = settings.WhileTouchDownCarBoostCoef;
        player._incountAsTapIfHoldDurationLess = settings.TapTime;
        player._countAsDragIfTouchMovedDistance = settings.DragDistance;
        player._draggingObjectFollowLerp = settings.DraggingFollowLerp;

        var match = new SceneObject("LevelManager", root.Transform).AddComponent<LevelManager>();
        match._levelsSettings = MatchContent.LevelsSettings;
        match._allCars = RoadContent.CarsSettings;
        match._player = player;
        match._botPrefab = BotTemplate;
        match._inventoryCamera = inventoryCamera;
        // The stages and the race info are filled here but never created here, so they have to
        // exist as soon as AddComponent returns.
        match._prepareLevelStage._config = prepareSettings;
        match._prepareLevelStage._prepareBarFill = screens.PrepareBar;
        match._startLevelStage._config = library.Get<StartLevelStageSO>(MatchContent.START_LEVEL_STAGE);
        match._raceLevelStage._config = library.Get<RaceLevelStageSO>(MatchContent.RACE_LEVEL_STAGE);
        match._runtimeRaceInfo._usersConfig = library.Get<UsersConfigSO>(GameContent.USERS_CONFIG);
    }
}
