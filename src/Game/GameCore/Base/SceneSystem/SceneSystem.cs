using System.Collections;
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Roadforge.Common;
using Roadforge.Common.UI;

namespace Roadforge.GameCore;

/// <summary>Switches between the game's scenes behind a load screen: shows the screen, loads the scene once the
/// screen covers everything, waits for the new scene's start-up work, hides the screen and announces that the
/// scene is ready. A switch whose load would start while another one loads or starts up is dropped.</summary>
public sealed class SceneSystem : Component
{
    public const string MAIN_MENU_SCENE = "MainMenu";
    public const string GAME_SCENE = "GameScene";
    public const string LOADER_SCENE = "_Loader";

    const float FULL_READY_DELAY_OUTSIDE_LOADER = 0.5f;

    static SceneSystem? _instance;

    /// <summary>The new scene is loaded and its start-up work is done.</summary>
    public static readonly Signal OnSceneFullReady = new();

    /// <summary>Forwarded from the engine for every unloaded scene.</summary>
    public static readonly Signal<Scene> OnSceneUnloaded = new();

    /// <summary>A switch starts loading the next scene.</summary>
    public static readonly Signal OnSceneStartLoading = new();

    /// <summary>Progress prints and the busy error.</summary>
    public bool VerboseLogs;

    SceneTypes _currentSceneType;
    Routine? _sceneLoading;
    Routine? _scriptsInitialization;
    readonly List<SceneLoadOperation> _scenesLoad = new();
    LoadScreen? _hideLoadScreenTransition;
    float _totalSceneLoadProgress;
    float _totalInitialisationProgress;

    /// <summary>The registered instance; else an active one in the scenes; else a new object with one.</summary>
    public static SceneSystem Instance => SingleInstance.FindOrCreate(ref _instance, "SceneSystem");

    /// <summary>The scene loaded last (the active scene when the system was created).</summary>
    public static Scene? ActiveScene { get; private set; }

    /// <summary>The scene that was <see cref="ActiveScene"/> before the last load.</summary>
    public static Scene? PreviousScene { get; private set; }

    /// <summary>The kind of the scene last loaded through this system; Undefined until the first load completes.</summary>
    public SceneTypes CurrentSceneType => _currentSceneType;

    /// <summary>A load or the new scene's start-up is running. Checks the handles' state rather than their presence:
    /// a routine that ends inside its own start call must not leave the guard closed.</summary>
    bool IsBusy => _sceneLoading is { IsRunning: true } || _scriptsInitialization is { IsRunning: true };

    internal static void ResetStatics()
    {
        ActiveScene = null;
        PreviousScene = null;
    }

    protected override void WhenCreated()
    {
        if (!SingleInstance.Claim(ref _instance, this)) return;
        Scenes.Loaded.Add(OnEngineSceneLoaded, this);
        Scenes.Unloaded.Add(OnEngineSceneUnloaded, this);
        ActiveScene = Scenes.Active;
        PreviousScene = null;
    }

    protected override void WhenStarted()
    {
        if (_instance != this || ActiveScene?.Name == LOADER_SCENE) return;
        // Started straight in a game scene (a developer run): nobody switched, so announce it after a moment.
        CoroutineHelper.WaitForAction(this, OnSceneFullReady.Raise, FULL_READY_DELAY_OUTSIDE_LOADER, unscaledTime: true);
    }

    protected override void WhenDestroyed()
    {
        Scenes.Loaded.Remove(OnEngineSceneLoaded);
        Scenes.Unloaded.Remove(OnEngineSceneUnloaded);
    }

    void OnEngineSceneLoaded(Scene scene)
    {
        if (scene == ActiveScene) return;
        PreviousScene = ActiveScene;
        ActiveScene = scene;
    }

    static void OnEngineSceneUnloaded(Scene scene) => OnSceneUnloaded.Raise(scene);

    // ---- synchronous switches ------------------------------------------------------------------

    public void LoadSceneSwitch(string sceneName, SceneTypes sceneType) =>
        Switch(sceneName, sceneType, async: false, entry: null, exit: null);

    public void LoadSceneSwitch(string sceneName, SceneTypes sceneType, LoadScreens loadScreen) =>
        SwitchBehind(sceneName, sceneType, async: false, loadScreen);

    public void LoadSceneSwitch(string sceneName, SceneTypes sceneType, LoadScreens loadScreenIn, LoadScreens loadScreenOut) =>
        SwitchBehind(sceneName, sceneType, async: false, loadScreenIn, LoadScreenManager.CreateLoadScreen(loadScreenOut));

    public void LoadSceneSwitch(string sceneName, SceneTypes sceneType, LoadScreens loadScreenIn, LoadScreen? loadScreenOut) =>
        SwitchBehind(sceneName, sceneType, async: false, loadScreenIn, loadScreenOut);

    public void LoadSceneSwitch(string sceneName, SceneTypes sceneType, LoadScreen loadScreenIn, LoadScreen? loadScreenOut) =>
        Switch(sceneName, sceneType, async: false, loadScreenIn, loadScreenOut ?? loadScreenIn);

    // ---- asynchronous switches -----------------------------------------------------------------

    public void AsyncLoadSceneSwitch(string sceneName, SceneTypes sceneType) =>
        Switch(sceneName, sceneType, async: true, entry: null, exit: null);

    public void AsyncLoadSceneSwitch(string sceneName, SceneTypes sceneType, LoadScreens loadScreen) =>
        SwitchBehind(sceneName, sceneType, async: true, loadScreen);

    public void AsyncLoadSceneSwitch(string sceneName, SceneTypes sceneType, LoadScreens loadScreenIn, LoadScreens loadScreenOut) =>
        SwitchBehind(sceneName, sceneType, async: true, loadScreenIn, LoadScreenManager.CreateLoadScreen(loadScreenOut));

    public void AsyncLoadSceneSwitch(string sceneName, SceneTypes sceneType, LoadScreens loadScreenIn, LoadScreen? loadScreenOut) =>
        SwitchBehind(sceneName, sceneType, async: true, loadScreenIn, loadScreenOut);

    public void AsyncLoadSceneSwitch(string sceneName, SceneTypes sceneType, LoadScreen loadScreenIn, LoadScreen? loadScreenOut) =>
        Switch(sceneName, sceneType, async: true, loadScreenIn, loadScreenOut ?? loadScreenIn);

    // ---- reloads -------------------------------------------------------------------------------

    public void ReloadActiveScene(bool async)
    {
        var name = ActiveSceneName;
        if (async) AsyncLoadSceneSwitch(name, _currentSceneType);
        else LoadSceneSwitch(name, _currentSceneType);
    }

    public void ReloadActiveScene(LoadScreens loadScreenType, bool async)
    {
        var name = ActiveSceneName;
        if (async) AsyncLoadSceneSwitch(name, _currentSceneType, loadScreenType);
        else LoadSceneSwitch(name, _currentSceneType, loadScreenType);
    }

    static string ActiveSceneName => (ActiveScene ?? Scenes.Active)?.Name ?? "";

    // ---- the switch ----------------------------------------------------------------------------

    /// <summary>A new screen of the entry kind covers; the exit screen (the same one when none is given) uncovers.</summary>
    void SwitchBehind(string sceneName, SceneTypes sceneType, bool async, LoadScreens entryKind, LoadScreen? exit = null)
    {
        // When the screen already covers, the callback runs inside the call, before the screen is returned; a
        // missing exit screen then means the active one, which the hide at the end takes anyway.
        LoadScreen? entry = null;
        entry = LoadScreenManager.ShowLoadScreen(entryKind, () => StartLoad(sceneName, sceneType, async, entry, exit ?? entry));
    }

    void Switch(string sceneName, SceneTypes sceneType, bool async, LoadScreen? entry, LoadScreen? exit)
    {
        if (entry is null)
        {
            StartLoad(sceneName, sceneType, async, null, exit);
            return;
        }
        // Another switch's screen is still covering: this one would lose anyway when its load came up, and showing
        // a second instance now would leave the first one running untracked.
        var active = LoadScreenManager.GetActiveScreen();
        if (active.Alive() && active != entry && active.CurrentState == LoadScreenState.Showing)
        {
            Drop(entry, exit);
            return;
        }
        LoadScreenManager.ShowLoadScreen(entry, () => StartLoad(sceneName, sceneType, async, entry, exit));
    }

    /// <summary>Runs when the entry screen is fully shown (at once without one).</summary>
    void StartLoad(string sceneName, SceneTypes sceneType, bool async, LoadScreen? entry, LoadScreen? exit)
    {
        if (IsBusy)
        {
            Drop(entry, exit);
            return;
        }
        if (!Scenes.IsRegistered(sceneName))
        {
            // A wrong name must not leave the game frozen behind a cover.
            Logger.Error($"There is no scene named '{sceneName}' to switch to.");
            if (LoadScreenManager.GetActiveScreen().Alive()) LoadScreenManager.HideLoadScreen(exit, null);
            else if (exit.Alive()) exit.SceneObject.Destroy();
            return;
        }
        _hideLoadScreenTransition = exit;
        OnSceneStartLoading.Raise();
        if (sceneType == SceneTypes.LevelScene) GlobalEventsManager.StartLevelSceneLoading();
        else if (sceneType == SceneTypes.MainMenu && _currentSceneType == SceneTypes.LevelScene) GlobalEventsManager.ReturnMainManuFromLevel();
        if (VerboseLogs) Logger.Info("Начинаю загрузку " + sceneName + "!");

        var leaving = Scenes.Active;
        if (async) _scenesLoad.Add(Scenes.LoadAsync(sceneName));
        else Scenes.Load(sceneName);
        _sceneLoading = StartRoutine(SceneLoading(sceneType, leaving));
    }

    /// <summary>A dropped switch takes its own screens with it; the screen of the switch that runs stays.</summary>
    void Drop(LoadScreen? entry, LoadScreen? exit)
    {
        if (VerboseLogs) Logger.Error("Scene is already loading or scripts is not initialized yet!");
        var active = LoadScreenManager.GetActiveScreen();
        if (entry.Alive() && entry != active) entry.SceneObject.Destroy();
        if (exit.Alive() && exit != active && exit != entry) exit.SceneObject.Destroy();
    }

    IEnumerator SceneLoading(SceneTypes sceneType, Scene? leaving)
    {
        foreach (var operation in _scenesLoad)
        {
            while (!operation.IsDone)
            {
                _totalSceneLoadProgress = _scenesLoad.Average(static op => op.Progress);
                if (VerboseLogs) Logger.Info(string.Format(CultureInfo.InvariantCulture, "прогресс сцены: {0}!", _totalSceneLoadProgress));
                yield return null;
            }
        }
        _totalSceneLoadProgress = 1f;
        _currentSceneType = sceneType;
        _scriptsInitialization = StartRoutine(ScriptsInitialization(leaving));
        _scenesLoad.Clear();
        _sceneLoading = null;
    }

    IEnumerator ScriptsInitialization(Scene? leaving)
    {
        // The new scene wakes at the end of the frame in which its load was asked for; asked for between two
        // frames, that is the end of the next one, after this routine's first resume.
        do yield return null;
        while (Scenes.Active == leaving);
        var activeScreen = LoadScreenManager.GetActiveScreen();
        while (Initialization.current.Alive() && !Initialization.current.IsDone)
        {
            _totalInitialisationProgress = Initialization.current.GetInitProgress();
            if (activeScreen.Alive()) activeScreen.OnUpdateLoadProgress((_totalInitialisationProgress + _totalSceneLoadProgress) * 0.5f);
            yield return null;
        }
        if (activeScreen.Alive())
        {
            activeScreen.OnUpdateLoadProgress(1f);
            LoadScreenManager.HideLoadScreen(_hideLoadScreenTransition, null);
        }
        else if (_hideLoadScreenTransition.Alive())
        {
            _hideLoadScreenTransition.SceneObject.Destroy();
        }
        _hideLoadScreenTransition = null;
        _scriptsInitialization = null;
        OnSceneFullReady.Raise();
    }
}
