using System.Diagnostics;
using System.Globalization;
using Engine.Raylib;
using Engine.Rendering;
using Roadforge;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Engine.Benchmarks.Drawing;

/// <summary>The real "GameScene" race in the real window, 540 × 960, vsync off: every racer armed with the four skill
/// items (as the "armed" match run), prepare rounds ended early, then race frames measured once each leg is 3 s
/// under way, until the given seconds of race are measured. Reports the frame rate (median, and the worst 1 % of
/// frame times), the tick's and the drawing's shares, and the mesh draws and draw calls per frame. A mode of the
/// benchmark program ("race-fps [seconds] [level id] [picture folder]"); every frame advances the game by 1/60 s, so
/// the same frames are drawn on every run and the pictures of two builds can be compared.</summary>
internal static class RaceFpsBenchmark
{
    const float FRAME = 1f / 60f;
    const float LEG_SETTLE = 3f;

    public static int Run(string[] args)
    {
        using var folder = new ScratchFolder("race-fps");
        return Measure(args, folder.Path);
    }

    static int Measure(string[] args, string folder)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        string? level = args.Length > 1 && args[1] != "-" ? args[1] : null;
        string? pictures = args.Length > 2 ? Path.GetFullPath(args[2]) : null;
        int wanted = (int)Math.Round(seconds / FRAME);
        // Pictures at a quarter, half and three quarters of the measured race.
        int[] shotsAt = [wanted / 4, wanted / 2, wanted * 3 / 4];

        GameContent.Reset();
        GameContent.Load(Game.MatchRun.FindContent());
        var levels = MatchContent.LevelsSettings;
        // The first-match level as an ordinary match (the scripted lesson would wait for its own touches), or
        // another level in its place.
        if (level is not null) levels.TutorialLevel = GameContent.Library.Get<LevelSettingsSO>(level);
        else levels.TutorialLevel?.AdditionalSpawnObjects.Remove(Roadforge.Addons.FirstFlowTemplates.FirstFlow);

        using var host = new DesktopHost(new DesktopHostOptions { Resizable = false, Title = "Roadforge race fps", FixedFrameTime = FRAME });
        Time.VSync = false;
        Time.TargetFrameRate = -1;
        Platform.ProductName = "Roadforge";
        Platform.PersistentDataPath = folder;
        GameScenes.RegisterAll();
        host.Boot(SceneSystem.LOADER_SCENE);
        for (int i = 0; i < 36000 && LevelManager.instance is not { CurrentStage: not null }; i++) host.Run(1);
        var match = LevelManager.instance ?? throw new InvalidOperationException("no match started");
        Rng.Seed(1);
        Game.MatchRun.ArmEveryRacer(match);

        var frameMs = new List<double>(wanted);
        var tickMs = new List<double>(wanted);
        var drawMs = new List<double>(wanted);
        var meshDraws = new List<int>(wanted);
        var drawCalls = new List<int>(wanted);
        float legTime = 0f, prepareTime = 0f;
        int shot = 0, legs = 0;
        bool inRace = false;
        var watch = new Stopwatch();
        double threadStart = 0, processStart = 0;
        while (frameMs.Count < wanted && !match.IsGameOver)
        {
            var stage = match.CurrentStage;
            if (stage is PrepareLevelStage prepare)
            {
                prepareTime += FRAME;
                if (prepareTime > 1.5f && prepareTime < 1.5f + FRAME * 1.5f) prepare.ForceEnd();
            }
            else prepareTime = 0f;
            bool race = stage is RaceLevelStage;
            if (race && !inRace) legs++;
            inRace = race;
            legTime = race ? legTime + FRAME : 0f;
            bool measure = race && legTime > LEG_SETTLE;
            // The game caps its frame rate at start; the benchmark measures the uncapped frame.
            Time.TargetFrameRate = -1;
            if (measure && frameMs.Count == 0)
            {
                threadStart = ThreadMilliseconds();
                processStart = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            }
            watch.Restart();
            host.Run(1);
            double ms = watch.Elapsed.TotalMilliseconds;
            if (!measure) continue;
            frameMs.Add(ms);
            tickMs.Add(host.LastFrameTimes.Tick.TotalMilliseconds);
            drawMs.Add(host.LastFrameTimes.Draw.TotalMilliseconds);
            var stats = host.Renderer.LastFrameStats;
            meshDraws.Add(stats.MeshDraws);
            drawCalls.Add(stats.DrawCalls);
            if (pictures is not null && shot < shotsAt.Length && frameMs.Count == shotsAt[shot])
            {
                Directory.CreateDirectory(pictures);
                host.SaveScreenshot(Path.Combine(pictures, $"race-{++shot}.png"));
            }
        }
        double threadMs = ThreadMilliseconds() - threadStart;
        double processMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - processStart;
        if (frameMs.Count == 0)
        {
            Console.WriteLine("no race frames measured");
            return 1;
        }

        double median = Percentile(frameMs, 0.5), worst = Percentile(frameMs, 0.99);
        string name = level ?? GameContent.Library.IdOf(levels.TutorialLevel!) ?? "first-match level";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}, {match.CarOwners.Count} racers armed, {Screen.Width}x{Screen.Height}, {frameMs.Count} race frames ({frameMs.Count * FRAME:0.0} s) over {legs} legs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame: median {median:0.00} ms ({1000 / median:0.0} fps), worst 1 % {worst:0.00} ms ({1000 / worst:0.0} fps), mean {frameMs.Average():0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tick: median {Percentile(tickMs, 0.5):0.00} ms; drawing and swap: median {Percentile(drawMs, 0.5):0.00} ms"));
        // The software driver shades on worker threads: the process's time beyond the drawing thread's is theirs.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"processor time per frame: drawing thread {threadMs / frameMs.Count:0.00} ms, whole process {processMs / frameMs.Count:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mesh draws per frame: median {Percentile(meshDraws, 0.5):0}, max {meshDraws.Max()}; draw calls per frame: median {Percentile(drawCalls, 0.5):0}, max {drawCalls.Max()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {frameMs.Count * FRAME:0} s | {1000 / median:0.0} | {worst:0.00} ms ({1000 / worst:0}) | {Percentile(meshDraws, 0.5):0} (max {meshDraws.Max()}) | {Percentile(drawCalls, 0.5):0} (max {drawCalls.Max()}) |"));
        return 0;
    }

    /// <summary>User and system time of the calling thread, from Linux's /proc (in its ticks of 10 ms).</summary>
    static double ThreadMilliseconds()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
    }

    static double Percentile<T>(List<T> values, double p) where T : IConvertible
    {
        var sorted = new double[values.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = values[i].ToDouble(CultureInfo.InvariantCulture);
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * sorted.Length))];
    }
}
