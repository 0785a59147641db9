/*
 * Builds the start-up scene: a camera, a splash canvas with a title, and the AppStart component
 * that takes over from there. Build puts the splash together first, then calls Systems for the
 * tree of managers and hands AppStart that tree's root transform along with the user and equipment
 * settings. The managers do no work during the build, since their root stays inactive and AppStart
 * holds the one reference to it that is passed on.
 */
using System.Numerics;
using Engine;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.SceneBuilders;

/// <summary>"_Loader": the start-up, the persistent systems it releases, and a splash while they come up.</summary>
internal static class LoaderScene
{
    public const string SYSTEMS_ROOT_NAME = "Systems";
    public const string SPLASH_TITLE = "Roadforge";

    public static void Build(Scene scene)
    {
        SceneParts.MainCamera(new Vector3(0, 0, -10), Vector3.Zero, SceneParts.DarkBackground);
        var splash = SceneParts.Canvas("Splash", null);
        SceneParts.Background(splash.Transform, SceneParts.DarkBackground);
        SceneParts.Title(splash.Transform, SPLASH_TITLE, 0f, 160);

        var appStart = new SceneObject("AppStart").AddComponent<AppStart>();
        appStart._systemsRoot = Systems();
        appStart._usersConfig = GameContent.Library.Get<UsersConfigSO>(GameContent.USERS_CONFIG);
        appStart._equipmentSettings = GameContent.Library.Get<Roadforge.Game.GlobalEquipmentSettingsSO>(Roadforge.Game.ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
    }

    /// <summary>The persistent managers, asleep under an inactive root until the start-up releases them.</summary>
    static Transform Systems()
    {
        var root = new SceneObject(SYSTEMS_ROOT_NAME);
        // Switched off before any child is attached, so that no manager wakes halfway through the
        // wiring, for example PoolManager before its _soundPool is set or LoadScreenManager before
        // its _loadScreenPrefabs.
        root.SetActive(false);
        var parent = root.Transform;

        new SceneObject("CashManager", parent).AddComponent<CashManager>();
        new SceneObject("PoolManager", parent).AddComponent<PoolManager>()._soundPool = AudioTemplates.SoundPool;
        AudioTemplates.Manager.Instantiate(parent);
        var ui = SceneObject.CreateUI("UIManager", parent);
        ui.AddComponent<UICanvasContainer>();
        ui.AddComponent<Engine.UI.CanvasGroup>().Enabled = false;
        ui.AddComponent<UIManager>();
        new SceneObject("LoadScreenManager", parent).AddComponent<LoadScreenManager>()._loadScreenPrefabs = LoadScreenTemplates.All();
        new SceneObject("TimeManager", parent).AddComponent<TimeManager>();
        new SceneObject("SceneSystem", parent).AddComponent<SceneSystem>();
        new SceneObject("PlayerGlobalXpManager", parent).AddComponent<Roadforge.Game.PlayerGlobalXpManager>();
        return parent;
    }
}
