using System.Collections;
using Engine;
using Engine.Diagnostics;
using Engine.Tweening;
using Roadforge.Common.UI;

namespace Roadforge.GameCore;

/// <summary>The boot routine of the loader scene: brings up the save record and the services every scene relies
/// on, fills what a new save lacks, waits for the analytics SDK, releases the authored system objects, lets the
/// splash show and loads the menu for a returning player or the first match for a new one.</summary>
public sealed class AppStart : Component
{
    /// <summary>The first-match tutorial's id in the completed list.</summary>
    public const string FIRST_FLOW_TUTORIAL_ID = "FirstFlow";

    /// <summary>Real seconds to wait for the SDK's report before going on without it.</summary>
    public const float SDK_REPORT_TIMEOUT = 5f;

    public const int TARGET_FRAME_RATE = 120;

    /// <summary>Real seconds the splash shows before the first scene is loaded.</summary>
    public float _splashScreenDurationTime = 1f;

    /// <summary>Cleared when the boot starts; set again before the splash step, it loads the first scene at once.</summary>
    public bool SkipSplashScreenAnim = true;

    /// <summary>Parent of the authored system objects, which wake when released to the scene root.</summary>
    public Transform? _systemsRoot;

    /// <summary>The fake leaderboard users a new save starts with.</summary>
    public UsersConfigSO? _usersConfig;

    /// <summary>The item settings with the start cards. Until the item model provides them this stays unset and a
    /// new save starts with no cards.</summary>
    public IStartCardsSettings? _equipmentSettings;

    bool _isBrevuntInited;

    protected override void WhenStarted() => StartRoutine(Boot());

    IEnumerator Boot()
    {
        SkipSplashScreenAnim = false;
        BeforeSplashScreenAppear();
        Platform.Analytics.Initialize(OnBrevuntInited);
        float waited = 0f;
        while (!IsBrevuntReady())
        {
            // Summed float frame times fall a hair short of whole seconds.
            if (waited + 1e-4f >= SDK_REPORT_TIMEOUT)
            {
                Logger.Warning("The analytics SDK did not report its start-up within 5 s; starting without its report.");
                break;
            }
            yield return null;
            waited += Engine.Time.UnscaledDeltaTime;
        }
        RunAllSystems();
        if (SkipSplashScreenAnim)
        {
            LoadStartScene();
            yield break;
        }
        yield return null;
        yield return new WaitRealSeconds(_splashScreenDurationTime);
        LoadStartScene();
    }

    /// <summary>The SDK's start-up report; the consent flags are not looked at.</summary>
    public void OnBrevuntInited(bool adConsent, bool analyticsConsent) => _isBrevuntInited = true;

    public bool IsBrevuntReady() => _isBrevuntInited;

    void BeforeSplashScreenAppear()
    {
        var data = SaveSystem.Instance.Data;
        _ = new VersionValidator(data);
        var wallet = CashManager.Instance;
        wallet.Init();
        VibrationsManager.Create();
        var analytics = Analytics.Instance;
        analytics.Init(data);

        // The app was closed during a match: that match counts as lost, and what it paid is taken back below.
        bool matchAbandoned = data.AnalyticsData?.StartEventRaised == true;
        if (matchAbandoned) analytics.OnLevelFinish(false);

        if (data.UsersData is not { Count: > 0 })
        {
            if (_usersConfig is null) Logger.Error("The loader has no users configuration; the leaderboard starts empty.");
            data.UsersData = _usersConfig?.GetUsersStartDataCopy() ?? new List<UserData>();
        }

        _equipmentSettings?.Init();
        data.Cards ??= _equipmentSettings?.GetStartItemCardsDictionary() ?? new OrderedDictionary<string, CardSaveData>();

        data.PlayerData ??= new UserData
        {
            Nickname = UserData.GenerateRandomNick(),
            Clan = "",
            AvatarIndex = 0,
            LeaderboardValue = (int)data.Currencies![Currencies.Trophy],
        };

        if (matchAbandoned) wallet.RevertDeltaCurrency(Currencies.Cash);

        Engine.Time.VSync = false;
        Engine.Time.TargetFrameRate = TARGET_FRAME_RATE;
        // The engine's log is always on; of the tween library only errors reach it.
        Tweens.ReportWarnings = false;
    }

    /// <summary>Each authored system object becomes a root object of the loader scene, which wakes it.</summary>
    void RunAllSystems()
    {
        if (_systemsRoot is null) return;
        int count = _systemsRoot.ChildCount;
        for (int i = 0; i < count; i++) _systemsRoot.GetChild(0).SetParent(null);
    }

    void LoadStartScene()
    {
        var data = SaveSystem.Instance.Data;
        bool returning = data.AnalyticsData is { GamesPlayedCount: > 0 } && data.TutorialsCompleted?.Contains(FIRST_FLOW_TUTORIAL_ID) == true;
        if (returning)
        {
            SceneSystem.Instance.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu, LoadScreens.FadeInOut);
            return;
        }
        // Every install plays its first match from the same random state.
        Rng.Seed(1);
        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut);
    }
}
