using System.Diagnostics;
using Engine.Hosting;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge;

namespace Engine.Benchmarks.Game;

/// <summary>A whole match simulated headless at 60 frames a second, from the loader to the results, with every
/// racer carrying a nitro, a machine gun, a bomb cart and an oil barrel, so the bots shoot and use their skills.
/// Reports the speed as a multiple of real time and the bytes allocated per race frame once the race runs
/// steadily. A mode of the benchmark program ("armed [runs]"), since a match is one long run, not a repeated call.</summary>
public static class MatchRun
{
    const float FRAME = 1f / 60f;
    static bool s_armed = true;
    static readonly string[] s_skillItems = { "Item.nitro.2", "Item.gun.2", "Item.bomb.2", "Item.oil.2" };

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        // "bare": the racers get no skill items, to tell the match's own costs from the skills'.
        s_armed = !(args.Length > 1 && args[1] == "bare");
        string content = FindContent();
        Console.WriteLine("| run | simulated s | wall s | × real time | race frames measured | bytes per race frame | skill uses |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        for (int i = 1; i <= runs; i++)
        {
            var r = OneMatch(content, seed: i);
            Console.WriteLine($"| {i} | {r.Simulated:0.0} | {r.Wall:0.00} | {r.Simulated / r.Wall:0} | {r.RaceFrames} | {r.BytesPerRaceFrame:0.0} | {r.SkillUses} |");
        }
        return 0;
    }

    internal static string FindContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "content", "README.md"))) dir = dir.Parent;
        return dir is null ? Path.Combine(AppContext.BaseDirectory, "content") : Path.Combine(dir.FullName, "content");
    }

    readonly record struct Result(double Simulated, double Wall, int RaceFrames, double BytesPerRaceFrame, int SkillUses);

    static Result OneMatch(string content, int seed)
    {
        using var folder = new ScratchFolder("match-bench");
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = folder.Path, FrameTime = FRAME });
        GameContent.Reset();
        GameContent.Load(content);
        // The first-match level as an ordinary match: the scripted lesson would wait for its own touches.
        Roadforge.Game.MatchContent.LevelsSettings.TutorialLevel?.AdditionalSpawnObjects.Remove(Roadforge.Addons.FirstFlowTemplates.FirstFlow);
        GameScenes.RegisterAll();
        host.Boot(SceneSystem.LOADER_SCENE);
        host.RunUntil(() => LevelManager.instance is { } lm && lm.CurrentStage is not null, maxFrames: 36000, frameTime: FRAME);
        var match = LevelManager.instance!;
        Rng.Seed(seed);
        if (s_armed) ArmEveryRacer(match);

        int skillUses = 0;
        foreach (var owner in match.CarOwners)
            foreach (var skill in owner.Car.EquippedSkills) skill.OnReloadStart.Add(() => skillUses++);

        var wall = Stopwatch.StartNew();
        double simulated = 0;
        long raceBytes = 0;
        int raceFrames = 0;
        float raceTime = 0f, prepareTime = 0f;
        ILevelStage? lastPrepare = null;
        while (!match.IsGameOver && simulated < 1200)
        {
            var stage = match.CurrentStage;
            if (stage is PrepareLevelStage prepare)
            {
                prepareTime += FRAME;
                if (prepare != lastPrepare || prepareTime < 0f) prepareTime = 0f;
                lastPrepare = prepare;
                if (prepareTime > 1.5f && prepareTime < 1.5f + FRAME * 1.5f) prepare.ForceEnd();
            }
            else lastPrepare = null;
            // Steady race: the racers are up to speed and the pools have grown.
            bool measure = stage is RaceLevelStage && (raceTime += FRAME) > 8f;
            if (stage is not RaceLevelStage) raceTime = 0f;
            long before = measure ? GC.GetAllocatedBytesForCurrentThread() : 0;
            host.Step(1, FRAME);
            if (measure)
            {
                raceBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                raceFrames++;
            }
            simulated += FRAME;
        }
        wall.Stop();
        return new Result(simulated, wall.Elapsed.TotalSeconds, raceFrames, raceFrames == 0 ? 0 : (double)raceBytes / raceFrames, skillUses);
    }

    /// <summary>The player's car gets the skill items at once, every bot at its start.</summary>
    internal static void ArmEveryRacer(LevelManager match)
    {
        Arm(match.Player.Car);
        foreach (var bot in match.Bots)
            foreach (var id in s_skillItems) bot.AddStartEquipItem(GameContent.Library.Get<EquipmentItemConfigSO>(id));
    }

    static void Arm(CarController car)
    {
        foreach (var id in s_skillItems) car.AddItem(new EquipmentItemData(GameContent.Library.Get<EquipmentItemConfigSO>(id)), null);
        car.RefreshView();
    }
}
