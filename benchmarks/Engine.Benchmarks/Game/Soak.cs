/*
 * Plays match after match in one process to show whether memory, objects or signal listeners pile
 * up. Run writes a prepared save file and passes its folder to Play, which boots the game on it
 * and lets a random player act until enough matches have returned to the menu. At intervals Play
 * forces a garbage collection and prints one table row, using reflection to count listeners and,
 * on request, collection sizes. The exit code is 1 if a match overruns its time limit or errors
 * were counted, otherwise 0.
 */
using System.Diagnostics;
using System.Reflection;
using Engine;
using Engine.Hosting;
using Roadforge;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.Tests.Journey;

namespace Engine.Benchmarks.Game;

/// <summary>Many matches in one process, headless, by a random but legal player who starts past the first-match
/// tutorial and goes menu → match → results → menu each time. After every tenth match it prints the managed
/// heap, the scene objects and components alive, the listeners on static signals, and how many earlier matches
/// are still held in memory. All must stay flat. A mode of the benchmark program ("soak [matches] [seed]").</summary>
public static class Soak
{
    /// <summary>
    /// Taken from the player so that the host and the player step time by the same amount.
    /// </summary>
    const float FRAME = RandomPlayer.FRAME;
    // A match of three rounds is about two minutes of game time; ten minutes is a player who cannot finish.
    const double MATCH_LIMIT = 600.0;

    public static int Run(string[] args)
    {
        // A missing or unreadable number falls back to the default: 100 matches here, seed 1
        // below.
        int matches = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1;
        using var folder = new ScratchFolder("soak");
        // The save must be on disk before Play boots the host, since the game starts from the file
        // in this folder.
        File.WriteAllBytes(Path.Combine(folder.Path, SaveSystem.FileName), SaveSystem.Serializer.ToBytes(PastFirstFlow()));
        return Play(folder.Path, matches, seed);
    }

    static SaveData PastFirstFlow()
    {
        var save = new SaveData
        {
            GameVersion = "0.1.0",
            PlayerData = new UserData { Nickname = "Player 1234567" },
            Cards = new(),
            // The menu's guided steps done too: they wait for their own taps by design.
            TutorialsCompleted = [AppStart.FIRST_FLOW_TUTORIAL_ID, "UpgradeCard", "StartGame"],
            PlayerItemCollectionsUnlocked = true,
        };
        save.AnalyticsData!.GamesPlayedCount = 1;
        return save;
    }

    static int Play(string folder, int matches, int seed)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ProductName = "Roadforge", PersistentDataPath = folder, FrameTime = FRAME });
        GameContent.Reset();
        GameContent.Load(FindContent());
        GameScenes.RegisterAll();
        // The seed also shifts the starting day, so runs with different seeds begin on different
        // dates.
        Platform.Clock = new GameTimeClock(GameTimeClock.Start.AddDays(seed));
        host.Boot(SceneSystem.LOADER_SCENE);
        // The game's own random source and the player's get the same seed, so one number sets
        // both.
        Rng.Seed(seed);
        var player = new RandomPlayer(host, seed);
        var signals = StaticSignals();
        // Weak references let the collector free finished matches; ordinary ones would keep every
        // match alive and make the count meaningless.
        var oldMatches = new List<WeakReference<LevelManager>>();
        var wall = Stopwatch.StartNew();
        Console.WriteLine($"soak: {matches} matches, seed {seed}, {signals.Count} static signals watched");
        Console.WriteLine("| matches | game time s | wall s | managed heap KB | scene objects | components | static listeners | earlier matches alive | log lines | errors logged | save file bytes |");
        Console.WriteLine("|--:|--:|--:|--:|--:|--:|--:|--:|--:|--:|--:|");
        // ROADFORGE_SOAK_COLLECTIONS=1: the sizes of static collections and of the persistent objects' collections,
        // to tell which one grows when the heap does.
        var collections = Environment.GetEnvironmentVariable("ROADFORGE_SOAK_COLLECTIONS") == "1" ? new Dictionary<string, List<int>>() : null;
        int played = 0, errors = 0;
        var firstErrors = new List<string>();
        LevelManager? current = null;
        double matchStart = 0;
        bool verbose = Environment.GetEnvironmentVariable("ROADFORGE_SOAK_VERBOSE") == "1";
        double shownAt = 0;
        while (played < matches)
        {
            player.Act();
            // Verbose progress appears at most once per 10 s of game time, not of wall time.
            if (verbose && Time.TimeSinceStart - shownAt > 10)
            {
                shownAt = Time.TimeSinceStart;
                Console.WriteLine($"{Time.TimeSinceStart:0} s {Scenes.ActiveName} {LevelManager.instance?.CurrentStage?.GetType().Name} {player.Summary()} popups: {string.Join(",", Scenes.FindAll<UIPopup>().Where(p => p.IsActive).Select(p => p.GetType().Name + "/" + p.SceneObject.ActiveInHierarchy))}");
            }
            // A new match is recognised by a LevelManager instance other than the one being
            // followed, and its time limit starts at that moment.
            if (Scenes.ActiveName == SceneSystem.GAME_SCENE && LevelManager.instance is { } lm && lm != current)
            {
                current = lm;
                matchStart = Time.TimeSinceStart;
            }
            // A match counts as played only once the menu is back. The menu shown before the first
            // match is ignored because current is still null.
            if (current is not null && Scenes.ActiveName == SceneSystem.MAIN_MENU_SCENE)
            {
                oldMatches.Add(new WeakReference<LevelManager>(current));
                // This strong reference has to go before the collection below, or the match just
                // finished would always count as alive.
                current = null;
                played++;
                // With 25 matches the rows come after 10, 20 and 25.
                if (played % 10 == 0 || played == matches)
                {
                    // The host's own records (the captured log, the fake SDK's calls) grow by design: counted, then let go.
                    int logged = host.Log.Entries.Count;
                    // Errors add up over the whole run, while the logged count covers only the
                    // time since the last row, because the log is cleared afterwards.
                    errors += host.Log.Entries.Count(e => e.Level >= Engine.Diagnostics.LogLevel.Error);
                    foreach (var e in host.Log.Entries)
                        if (e.Level >= Engine.Diagnostics.LogLevel.Error) firstErrors.Add($"{e.Level}: {e.Message}");
                    host.Log.Clear();
                    host.Analytics.Calls.Clear();
                    // The first collection finds objects with finalizers, the wait lets those run,
                    // and the second frees what they were still holding. Without this the heap and
                    // survivor figures would include garbage.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    var (objects, components) = LiveObjects();
                    int listeners = 0;
                    foreach (var signal in signals) listeners += signal();
                    int alive = 0;
                    foreach (var old in oldMatches) if (old.TryGetTarget(out _)) alive++;
                    if (collections is not null) Collections(collections, played);
                    Console.WriteLine($"| {played} | {Time.TimeSinceStart:0} | {wall.Elapsed.TotalSeconds:0.0} | {GC.GetTotalMemory(false) / 1024} | {objects} | {components} | {listeners} | {alive} | {logged} | {errors} | {new FileInfo(Path.Combine(folder, SaveSystem.FileName)).Length} |");
                }
            }
            // The limit covers everything up to the menu, results screen included. Overrunning it
            // ends the run at once, without the closing summary.
            if (current is not null && Time.TimeSinceStart - matchStart > MATCH_LIMIT)
            {
                Console.WriteLine($"soft lock: match {played + 1} has not reached the menu after {MATCH_LIMIT} s of game time (stage {current.CurrentStage?.GetType().Name ?? "none"})");
                return 1;
            }
        }
        Console.WriteLine(player.Summary());
        // The last sample is compared with the third, leaving the first two as warm-up, and at
        // least four are needed. Sizes 5 5 8 8 are not reported; 5 5 8 9 are.
        if (collections is not null)
            foreach (var (name, counts) in collections)
                if (counts.Count > 3 && counts[^1] > counts[2]) Console.WriteLine($"grows: {name}: {string.Join(" ", counts)}");
        // The list holds every error collected with the rows; only the first 20 are printed, to
        // keep the output readable.
        foreach (var e in firstErrors.Take(20)) Console.WriteLine(e);
        return errors == 0 ? 0 : 1;
    }

    static void Collections(Dictionary<string, List<int>> into, int played)
    {
        // Adds the current size to the history kept under this name, creating the history on first
        // sight. Null and values without the non-generic ICollection are passed over; List and
        // Dictionary have it.
        void Note(string name, object? value)
        {
            if (value is not System.Collections.ICollection c) return;
            if (!into.TryGetValue(name, out var list)) into[name] = list = new List<int>();
            list.Add(c.Count);
        }
        const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in new[] { typeof(EngineRuntime).Assembly, typeof(LevelManager).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                // Static fields of an open generic type cannot be read, as they exist only per
                // closed type.
                if (type.ContainsGenericParameters) continue;
                // Constants are skipped since they cannot grow. Reading a static field may run its
                // type's initializer, which can throw, so a failing field is left out instead of
                // ending the run.
                foreach (var field in type.GetFields(ALL | BindingFlags.Static))
                    if (!field.IsLiteral) { try { Note(type.FullName + "." + field.Name, field.GetValue(null)); } catch (Exception) { } }
            }
        // Persistent objects outlive scene changes, so collections in their instance fields can
        // grow from match to match; inactive children are searched too.
        if (Scenes.Persistent is { } persistent)
            foreach (var root in persistent.RootObjects)
                foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
                    foreach (var field in component.GetType().GetFields(ALL | BindingFlags.Instance))
                        Note(component.GetType().Name + "." + field.Name, field.GetValue(component));
    }

    static (int Objects, int Components) LiveObjects()
    {
        int objects = 0, components = 0;
        // Counts this transform's object and its components, then goes down through the children,
        // so each object in the tree is counted once.
        void Walk(Transform t)
        {
            objects++;
            components += t.SceneObject.Components.Count;
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        // Both scenes are walked, as objects kept across scene changes live outside the active
        // one; a scene that is null adds nothing.
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
            if (scene is not null)
                foreach (var root in scene.RootObjects) Walk(root.Transform);
        return (objects, components);
    }

    /// <summary>A counter of every static signal of the engine and the game.</summary>
    static List<Func<int>> StaticSignals()
    {
        var list = new List<Func<int>>();
        foreach (var assembly in new[] { typeof(EngineRuntime).Assembly, typeof(LevelManager).Assembly })
        {
            // When some types fail to load, the exception still carries the others, with null in
            // place of each failure, so the nulls are filtered out and the rest are searched.
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (!IsSignal(field.FieldType)) continue;
                    // The property is looked up once per field, so each later count costs only two
                    // reflective reads.
                    var count = field.FieldType.GetProperty("Count")!;
                    // The field is read anew at each call, so a signal assigned later is still
                    // counted, and a null field counts as 0.
                    list.Add(() => field.GetValue(null) is { } signal ? (int)count.GetValue(signal)! : 0);
                }
            }
        }
        return list;
    }

    /// <summary>
    /// Climbs the base types and compares generic definitions, because a closed type such as
    /// SignalBase&lt;int&gt; never equals the open SignalBase&lt;&gt; itself.
    /// </summary>
    static bool IsSignal(Type t)
    {
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(SignalBase<>)) return true;
        return false;
    }

    static string FindContent()
    {
        // Climbs from the program's folder to the nearest parent holding content/README.md, so it
        // works from a nested build folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "content", "README.md"))) dir = dir.Parent;
        // With no such parent, falls back to a content folder beside the program, without checking
        // that it exists.
        return dir is null ? Path.Combine(AppContext.BaseDirectory, "content") : Path.Combine(dir.FullName, "content");
    }
}
