using BenchmarkDotNet.Running;

namespace Engine.Benchmarks;

public static class Program
{
    /// <summary>"draw [frames]" and "draw-scene [frames] [picture folder]" run the window draw benchmarks, "race-fps
    /// [seconds] [level id] [picture folder]" the real race in the window, "match [count]" whole matches, "armed
    /// [runs] [bare]" whole matches with every racer carrying the four skill items, "soak [matches] [seed]" many
    /// matches in one process, "steady [matches] [bare]" the bytes per steady race and prepare frame; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "draw") return Drawing.DrawBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw-scene") return Drawing.SceneDrawBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "race-fps") return Drawing.RaceFpsBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "match") return Game.MatchBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "armed") return Game.MatchRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "steady") return Game.SteadyFrames.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return Game.Soak.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
