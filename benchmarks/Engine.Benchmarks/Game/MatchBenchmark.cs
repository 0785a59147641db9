using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.UI;
using Roadforge;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Engine.Benchmarks.Game;

/// <summary>Whole matches of the real game scene, headless at a fixed 1/60 s frame: Go as soon as it unlocks, the
/// first card of each offer, then the race to the next pit stop or the finish. One match warms up; the next ones
/// are timed. Reports game time over wall time and the bytes allocated per race frame once a leg is under way.</summary>
public static class MatchBenchmark
{
    const float FRAME = 1f / 60f;

    // Frames of a race leg left out of the allocation count: the leg's start (HUD fade, camera turn, first segments).
    const int LEG_WARM_UP_FRAMES = 180;

    public static int Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        using var folder = new ScratchFolder("match-bench");
        using var host = BootPlainMatches(folder.Path);
        Settle(host);
        PlayMatch(host, out _, out _, out _);

        double gameSeconds = 0, wallSeconds = 0;
        long raceBytes = 0, raceFrames = 0, allocatingFrames = 0;
        for (int i = 0; i < matches; i++)
        {
            SceneSystem.Instance.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut);
            Settle(host);
            double start = Time.TimeSinceStart;
            var watch = Stopwatch.StartNew();
            PlayMatch(host, out long bytes, out long frames, out long allocating);
            watch.Stop();
            gameSeconds += Time.TimeSinceStart - start;
            wallSeconds += watch.Elapsed.TotalSeconds;
            raceBytes += bytes;
            raceFrames += frames;
            allocatingFrames += allocating;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{matches} matches: {gameSeconds:0.0} s of game in {wallSeconds:0.00} s = {gameSeconds / wallSeconds:0}x real time"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"race frames measured: {raceFrames}, allocated {raceBytes} bytes ({(double)raceBytes / Math.Max(raceFrames, 1):0.0} per frame), frames that allocated: {allocatingFrames}"));
        return 0;
    }

    /// <summary>The game booted headless at 1/60 s frames into its loader, with the first-match level played as an
    /// ordinary match (the scripted lesson would wait for its own touches).</summary>
    internal static HeadlessHost BootPlainMatches(string folder)
    {
        var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = folder, FrameTime = FRAME });
        host.Analytics.ReportAtOnce = true;
        GameContent.Load();
        Roadforge.Game.MatchContent.LevelsSettings.TutorialLevel?.AdditionalSpawnObjects.Remove(Roadforge.Addons.FirstFlowTemplates.FirstFlow);
        GameScenes.RegisterAll();
        host.Boot(SceneSystem.LOADER_SCENE);
        return host;
    }

    static void Settle(HeadlessHost host)
    {
        if (!host.RunUntil(() => Scenes.ActiveName == SceneSystem.GAME_SCENE && !LoadScreenManager.IsActive && LevelManager.instance is not null, 3600))
            throw new InvalidOperationException("The game scene did not come up.");
    }

    static void PlayMatch(HeadlessHost host, out long raceBytes, out long raceFrames, out long allocatingFrames)
    {
        raceBytes = raceFrames = allocatingFrames = 0;
        var match = LevelManager.instance!;
        var ui = UIManager.instance!;
        var prepare = ui.GetCanvas<PrepareRaceState>()!;
        var hud = ui.GetCanvas<RaceStateUI>()!;
        var cards = UIPopupManager.instance?._cardUpgradePopup;
        int legFrames = 0;
        for (int frame = 0; frame < 60 * 60 * 20 && !match.IsGameOver; frame++)
        {
            if (match.CurrentStage is PrepareLevelStage)
            {
                legFrames = 0;
                if (prepare.IsActive && prepare.GoBattleButton is { Interactable: true } go)
                    host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)go.Transform));
                else if (cards is { IsOpen: true } && cards._cards.FirstOrDefault(c => c.SceneObject.ActiveInHierarchy) is { _getBtn: { } get })
                    host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)get.Transform));
                else host.Step(1, FRAME);
                continue;
            }
            bool racing = match.CurrentStage is RaceLevelStage && hud.IsActive && ++legFrames > LEG_WARM_UP_FRAMES;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1, FRAME);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!racing || match.CurrentStage is not RaceLevelStage) continue;
            raceFrames++;
            raceBytes += allocated;
            if (allocated > 0) allocatingFrames++;
        }
        if (!match.IsGameOver) throw new InvalidOperationException("The match did not end.");
    }
}
