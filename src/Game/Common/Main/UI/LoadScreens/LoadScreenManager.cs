using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common.UI;

/// <summary>The persistent owner of the load screens: one template per kind, one screen in use at a time,
/// a fresh instance for every show. Its object is active exactly while a screen is in use. The static
/// operations work without a manager too: the callback then runs at once.</summary>
public sealed class LoadScreenManager : Component
{
    static LoadScreenManager? s_instance;

    /// <summary>Looked up by kind (first match); the first is the fallback.</summary>
    public LoadScreenTemplate[] _loadScreenPrefabs = LoadScreenTemplates.All();

    LoadScreen? _activeLoadScreen;
    bool _inUse;

    public static LoadScreenManager? instance => s_instance.Alive() ? s_instance : null;

    /// <summary>True from the start of a show until the end of its hide.</summary>
    public static bool IsActive => instance is { _inUse: true };

    LoadScreen? ActiveScreen => _activeLoadScreen.Alive() ? _activeLoadScreen : null;

    protected override void WhenCreated()
    {
        if (!SingleInstance.Claim(ref s_instance, this)) return;
        SceneObject.SetActive(false);
    }

    // ---- static operations -----------------------------------------------------------------

    public static LoadScreen? ShowLoadScreen(LoadScreens type, Action? callback)
    {
        if (instance is { } manager) return manager.Show(type, callback);
        Missing("show", callback);
        return null;
    }

    public static void ShowLoadScreen(LoadScreen loadScreenInstance, Action? callback)
    {
        if (instance is { } manager) manager.Show(loadScreenInstance, callback);
        else Missing("show", callback);
    }

    public static LoadScreen? HideLoadScreen(Action? callback, LoadScreens targetHideScreenTransition = LoadScreens.None)
    {
        if (instance is { } manager) return manager.Hide(callback, targetHideScreenTransition);
        Missing("hide", callback);
        return null;
    }

    public static LoadScreen? HideLoadScreen(LoadScreen? targetHideScreenTransitionInstance, Action? callback)
    {
        if (instance is { } manager) return manager.Hide(callback, targetHideScreenTransitionInstance);
        Missing("hide", callback);
        return null;
    }

    public static LoadScreen? CreateLoadScreen(LoadScreens type) => instance?.CreateInstance(type);

    public static LoadScreen? GetActiveScreen() => instance?.ActiveScreen;

    public static LoadScreenState GetActiveScreenState() => instance?.GetActiveState() ?? LoadScreenState.Undefined;

    static void Missing(string operation, Action? callback)
    {
        Logger.Warning($"LoadScreenManager doesn't exist, can't perform {operation}. Callback was executed");
        callback?.Invoke();
    }

    // ---- instance operations ---------------------------------------------------------------

    /// <summary>Shows a screen of the kind; a screen that is showing or shown already serves the call.</summary>
    public LoadScreen? Show(LoadScreens type, Action? callback)
    {
        int index = GetIndexOf(type);
        if (index < 0)
        {
            Logger.Error($"There is no {type} in array of loadScreensData!\nPicked up {_loadScreenPrefabs[0].Type} screen.");
            index = 0;
        }
        switch (ActiveScreen?.CurrentState)
        {
            case LoadScreenState.Active:
                callback?.Invoke();
                return ActiveScreen;
            case LoadScreenState.Showing:
                if (callback is not null) ActiveScreen!.OnLoaderShown.Add(callback);
                return ActiveScreen;
        }
        Show(CreateInstance(_loadScreenPrefabs[index]), callback);
        return ActiveScreen;
    }

    /// <summary>Shows the given instance. Another screen still showing or hiding is removed first (its waiting
    /// callbacks are dropped); a screen already fully shown serves the call instead.</summary>
    public void Show(LoadScreen screenInstance, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(screenInstance);
        if (ActiveScreen is { } active && active != screenInstance)
        {
            if (active.CurrentState == LoadScreenState.Active)
            {
                callback?.Invoke();
                return;
            }
            if (active.CurrentState == LoadScreenState.Showing)
                Logger.Warning($"{active.Type} is already showing, not null callback will be invoked");
            Remove(active);
        }
        _activeLoadScreen = screenInstance;
        SceneObject.SetActive(true);
        _inUse = true;
        switch (screenInstance.CurrentState)
        {
            case LoadScreenState.Showing:
                if (callback is not null) screenInstance.OnLoaderShown.Add(callback);
                break;
            case LoadScreenState.Hiding:
                screenInstance.ForceStop();
                screenInstance.ShowScreen(callback);
                break;
            case LoadScreenState.Active:
                callback?.Invoke();
                break;
            default:
                screenInstance.ShowScreen(callback);
                break;
        }
    }

    /// <summary>Hides the active screen, first swapping to a new screen of the given kind when it is not None
    /// and differs from the active one's.</summary>
    public LoadScreen? Hide(Action? callback, LoadScreens targetType)
    {
        if (ActiveScreen is not { } active || active.CurrentState == LoadScreenState.Inactive)
        {
            callback?.Invoke();
            return ActiveScreen;
        }
        LoadScreen? swap = null;
        if (targetType != LoadScreens.None && targetType != active.Type) swap = CreateInstance(Get(targetType));
        Hide(callback, swap);
        return ActiveScreen;
    }

    /// <summary>Hides the active screen. A different instance takes its place first, fully covering at once,
    /// so the covered picture changes look without uncovering.</summary>
    public LoadScreen? Hide(Action? callback, LoadScreen? hideScreenTransitionInstance)
    {
        if (ActiveScreen is not { } active || active.CurrentState == LoadScreenState.Inactive)
        {
            callback?.Invoke();
            return ActiveScreen;
        }
        if (hideScreenTransitionInstance.Alive() && hideScreenTransitionInstance != active)
        {
            active.HideScreenImmediately();
            active.SceneObject.Destroy();
            active = hideScreenTransitionInstance;
            _activeLoadScreen = active;
            active.ShowScreenImmediately();
        }
        switch (active.CurrentState)
        {
            case LoadScreenState.Showing:
                active.ForceStop();
                active.HideScreen(() => FinishHide(active, callback));
                break;
            case LoadScreenState.Active:
                active.HideScreen(() => FinishHide(active, callback));
                break;
            case LoadScreenState.Hiding:
                if (callback is not null) active.OnLoaderHiden.Add(callback);
                break;
            default:
                callback?.Invoke();
                break;
        }
        return ActiveScreen;
    }

    void FinishHide(LoadScreen screen, Action? callback)
    {
        if (screen == _activeLoadScreen)
        {
            SceneObject.SetActive(false);
            _inUse = false;
            _activeLoadScreen = null;
        }
        screen.SceneObject.Destroy();
        callback?.Invoke();
    }

    // A screen leaving mid-way: stopped, uncovered at once and destroyed.
    void Remove(LoadScreen screen)
    {
        screen.ForceStop();
        screen.HideScreenImmediately();
        screen.SceneObject.Destroy();
        _activeLoadScreen = null;
    }

    /// <summary>A new, inactive instance of the kind under the manager; the first template when the kind is missing.</summary>
    public LoadScreen CreateInstance(LoadScreens type)
    {
        int index = GetIndexOf(type);
        if (index < 0)
        {
            Logger.Warning($"Didn't find {type} load screen so took {_loadScreenPrefabs[0].Type}");
            index = 0;
        }
        var screen = CreateInstance(_loadScreenPrefabs[index]);
        screen.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>An instance under the manager, left as the template builds it.</summary>
    public LoadScreen CreateInstance(LoadScreenTemplate template) => template.Instantiate(Transform);

    public int GetIndexOf(LoadScreens type) => Array.FindIndex(_loadScreenPrefabs, t => t.Type == type);

    /// <summary>The template of the kind; the kind must be in the list.</summary>
    public LoadScreenTemplate Get(LoadScreens type) =>
        Array.Find(_loadScreenPrefabs, t => t.Type == type) ?? throw new ArgumentException($"There is no {type} load screen template.", nameof(type));

    public LoadScreenState GetActiveState() => ActiveScreen?.CurrentState ?? LoadScreenState.Undefined;
}
