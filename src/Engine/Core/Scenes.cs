using Engine.Diagnostics;

namespace Engine;

/// <summary>Scene registry and switching. A requested switch happens at the end of the frame.</summary>
public static class Scenes
{
    static readonly Dictionary<string, Action<Scene>> s_builders = new();
    static Scene? s_active;
    static Scene s_persistent = new("Persistent", persistent: true);
    static string? s_requested;
    static SceneLoadOperation? s_async;

    /// <summary>Raised after a scene was built and its objects created.</summary>
    public static readonly Signal<Scene> Loaded = new();

    /// <summary>Raised after a scene's objects were destroyed; the incoming scene is already the active one.</summary>
    public static readonly Signal<Scene> Unloaded = new();

    public static Scene? Active => s_active;
    public static string ActiveName => s_active?.Name ?? "";
    public static Scene Persistent => s_persistent;

    internal static void Reset()
    {
        s_builders.Clear();
        s_active = null;
        s_persistent = new Scene("Persistent", persistent: true);
        s_requested = null;
        s_async = null;
        Loaded.Clear();
        Unloaded.Clear();
    }

    /// <summary>Registers a scene by name; the builder creates its objects.</summary>
    public static void Register(string name, Action<Scene> build) => s_builders[name] = build;

    public static bool IsRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>Requests a switch; it happens at the end of the current frame. The latest request wins.</summary>
    public static void Load(string name)
    {
        RequireRegistered(name);
        s_async = null;
        s_requested = name;
    }

    /// <summary>Starts a switch that reports growing progress over a few frames, then happens at the end of
    /// a frame. The latest request wins; a replaced operation never completes.</summary>
    public static SceneLoadOperation LoadAsync(string name)
    {
        RequireRegistered(name);
        s_requested = null;
        s_async = new SceneLoadOperation(name);
        return s_async;
    }

    static void RequireRegistered(string name)
    {
        if (!s_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
    }

    /// <summary>Switches at once; used by hosts to boot the first scene.</summary>
    internal static void LoadNow(string name)
    {
        RequireRegistered(name);
        var old = s_active;
        if (old is not null)
        {
            Lifecycle.TearDownScene(old);
            Lifecycle.RemoveDestroyed();
            old.IsLoaded = false;
        }
        var scene = new Scene(name);
        EngineRuntime.RestartPhysicsSteps();
        // Active before the unloaded listeners run, so what they make belongs to a loaded scene.
        s_active = scene;
        if (old is not null) Unloaded.Raise(old);
        Lifecycle.BeginBuild();
        try { s_builders[name](scene); }
        catch (Exception ex) { Logger.Exception(ex); }
        finally { Lifecycle.EndBuild(); }
        Loaded.Raise(scene);
        // Objects that removed themselves on creation (duplicate singletons) leave before the next frame.
        Lifecycle.RemoveDestroyed();
    }

    /// <summary>End of frame: performs a requested switch. A request made during the switch (by the new scene's
    /// builder, its creation moments or a loaded listener) waits for the end of the next frame.</summary>
    internal static void EndOfFrame()
    {
        if (s_requested is { } name)
        {
            s_requested = null;
            LoadNow(name);
        }
        else if (s_async is { } op && op.Advance())
        {
            s_async = null;
            LoadNow(op.SceneName);
            op.Finish();
        }
    }

    // ---- finding ---------------------------------------------------------------------------

    /// <summary>The first component of type T (a class or an interface) in the loaded scenes, active scene
    /// first, each depth first in hierarchy order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < 2; s++)
        {
            if (LoadedScene(s) is not { } scene) continue;
            foreach (var root in scene.roots)
                if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes, in the order of <see cref="FindFirst{T}"/>.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        for (int s = 0; s < 2; s++)
        {
            if (LoadedScene(s) is not { } scene) continue;
            foreach (var root in scene.roots) root.GetComponentsInChildren(includeInactive, into);
        }
        return into;
    }

    /// <summary>A root object of the loaded scenes by name, or an object by path "root/child".</summary>
    public static SceneObject? FindObject(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (int s = 0; s < 2; s++)
        {
            if (LoadedScene(s) is not { } scene) continue;
            foreach (var root in scene.roots)
            {
                if (!root.IsAlive || root.Name != rootName) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t is not null && t.SceneObject.IsAlive) return t.SceneObject;
            }
        }
        return null;
    }

    static Scene? LoadedScene(int index) => index == 0 ? s_active : s_persistent;
}

/// <summary>An asynchronous scene switch: progress grows over a few frames, then the switch happens at the
/// end of a frame and progress reads 1.</summary>
public sealed class SceneLoadOperation
{
    const int FRAMES = 4;
    int _frames;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }

    /// <summary>Raised once the new scene is loaded.</summary>
    public Signal<SceneLoadOperation> Completed { get; } = new();

    /// <summary>One frame of loading; true when the switch is due.</summary>
    internal bool Advance()
    {
        if (++_frames >= FRAMES) return true;
        Progress = 0.9f * _frames / FRAMES;
        return false;
    }

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed.Raise(this);
    }
}
