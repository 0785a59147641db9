using System.Diagnostics.Tracing;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;
using Engine.Hosting;
using Engine.UI;
using Roadforge;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;

namespace Engine.Benchmarks.Game;

/// <summary>The bytes allocated per steady frame of a real match ("GameScene" through the headless host, one
/// thread, 1/60 s frames), counted apart for the race and for the prepare round. The scripted player buys a piece
/// as the shop opens, stands idle, then drags the piece round in circles, and goes; in the race it steers now and
/// then and presses its skill buttons. Every racer carries a nitro, a machine gun, a bomb cart and an oil barrel
/// ("bare": none), so skills fire and props break. The first match of the process warms up; the first seconds of
/// each stage are left out. "steady [matches] [bare]"; ROADFORGE_ALLOC_STACKS=1 also lists who allocated in the
/// counted frames: the runtime's allocation samples (one per ~100 KB allocated), with their types and call stacks.</summary>
public static class SteadyFrames
{
    const float FRAME = 1f / 60f;
    // Left out of each stage: a race leg's start (HUD fade, camera turn), the shop's opening (fades, the bought piece flying in).
    const int RACE_WARM_UP = 180, SHOP_WARM_UP = 150;
    const int IDLE_FRAMES = 360, DRAG_FRAMES = 360;
    static readonly string[] s_skillItems = { "Item.nitro.2", "Item.gun.2", "Item.bomb.2", "Item.oil.2" };

    sealed class Counts
    {
        public long Bytes, Frames, Allocating, Largest;

        public void Add(long bytes)
        {
            Frames++;
            Bytes += bytes;
            if (bytes > 0) Allocating++;
            Largest = Math.Max(Largest, bytes);
        }

        public string Row(string what) => string.Create(CultureInfo.InvariantCulture,
            $"| {what} | {Frames:N0} | {Bytes:N0} | {(double)Bytes / Math.Max(Frames, 1):0.0} | {Allocating:N0} | {Largest:N0} |");
    }

    static readonly Counts s_race = new(), s_idle = new(), s_quiet = new(), s_drag = new();

    public static int Run(string[] args)
    {
        int matches = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        bool armed = !(args.Length > 1 && args[1] == "bare");
        var stacks = Environment.GetEnvironmentVariable("ROADFORGE_ALLOC_STACKS") == "1" ? new AllocationStacks() : null;
        using var folder = new ScratchFolder("steady");
        using var host = MatchBenchmark.BootPlainMatches(folder.Path);
        var race = s_race;
        var idle = s_idle;
        var quiet = s_quiet;
        var drag = s_drag;
        for (int i = 0; i <= matches; i++)
        {
            if (i > 0) SceneSystem.Instance.LoadSceneSwitch(SceneSystem.GAME_SCENE, SceneTypes.LevelScene, LoadScreens.FadeInOut);
            if (!host.RunUntil(() => Scenes.ActiveName == SceneSystem.GAME_SCENE && !LoadScreenManager.IsActive && LevelManager.instance is not null, 3600))
                throw new InvalidOperationException("The game scene did not come up.");
            // The first match warms up: its counts go nowhere.
            bool counted = i > 0;
            PlayMatch(host, armed, counted ? race : null, counted ? idle : null, counted ? quiet : null, counted ? drag : null);
        }
        Console.WriteLine($"{matches} matches after one of warm-up, {(armed ? "every racer with four skill items" : "no skill items")}:");
        Console.WriteLine();
        Console.WriteLine("| frames | measured | bytes | bytes per frame | frames that allocated | most in one frame |");
        Console.WriteLine("| --- | --: | --: | --: | --: | --: |");
        Console.WriteLine(race.Row("race"));
        Console.WriteLine(idle.Row("prepare, idle"));
        Console.WriteLine(quiet.Row("prepare, idle, no bot shop move"));
        Console.WriteLine(drag.Row("prepare, dragging a piece"));
        stacks?.StopAndPrint();
        return 0;
    }

    static void PlayMatch(HeadlessHost host, bool armed, Counts? race, Counts? idle, Counts? quiet, Counts? drag)
    {
        var match = LevelManager.instance!;
        if (armed)
        {
            foreach (var id in s_skillItems) match.Player.Car.AddItem(new EquipmentItemData(GameContent.Library.Get<EquipmentItemConfigSO>(id)), null);
            match.Player.Car.RefreshView();
            foreach (var bot in match.Bots)
                foreach (var id in s_skillItems) bot.AddStartEquipItem(GameContent.Library.Get<EquipmentItemConfigSO>(id));
        }
        var ui = UIManager.instance!;
        var prepare = ui.GetCanvas<PrepareRaceState>()!;
        var hud = ui.GetCanvas<RaceStateUI>()!;
        var cards = UIPopupManager.instance?._cardUpgradePopup;
        int legFrames = 0, shopFrames = 0;
        for (int frame = 0; frame < 60 * 60 * 20 && !match.IsGameOver; frame++)
        {
            if (match.CurrentStage is PrepareLevelStage)
            {
                legFrames = 0;
                if (cards is { IsOpen: true } && cards._cards.FirstOrDefault(c => c.SceneObject.ActiveInHierarchy) is { _getBtn: { } get })
                {
                    host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)get.Transform));
                    continue;
                }
                if (!prepare.IsActive) { host.Step(1, FRAME); continue; }
                if (shopFrames++ == 0 && prepare.BuyItemButton is { Interactible: true } buy)
                {
                    host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)buy.Transform));
                    continue;
                }
                if (shopFrames < SHOP_WARM_UP) { host.Step(1, FRAME); continue; }
                for (int k = 0; k < IDLE_FRAMES; k++) MeasuredIdle(host, match, idle, quiet);
                DragAPiece(host, match, drag);
                if (prepare.GoBattleButton is { Interactable: true } go)
                    host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)go.Transform));
                else host.RunUntil(() => match.CurrentStage is not PrepareLevelStage || !prepare.IsActive, 3600);
                continue;
            }
            shopFrames = 0;
            bool racing = match.CurrentStage is RaceLevelStage && hud.IsActive && ++legFrames > RACE_WARM_UP;
            if (!racing) { host.Step(1, FRAME); continue; }
            // Now and then a steering drag across the touch pad, and every skill button that is ready.
            if (legFrames % 240 == 0 && hud.TouchControlUI is { } pad)
            {
                var from = UIGeometry.GetScreenCenter((RectTransform)pad.Transform);
                host.InputInjector.MouseMove(from);
                host.InputInjector.MouseDown();
                for (int k = 1; k <= 30 && !match.IsGameOver; k++)
                {
                    host.InputInjector.MouseMove(from + new Vector2(MathF.Sin(k / 30f * MathF.Tau) * 120f, 0f));
                    Measured(host, race);
                }
                host.InputInjector.MouseUp();
            }
            if (legFrames % 120 == 0)
                foreach (var (_, skill) in hud._activeSkillButtons)
                    if (skill.Button is { } b && b.IsInteractable())
                    {
                        host.InputInjector.MouseMove(UIGeometry.GetScreenCenter((RectTransform)b.Transform));
                        host.InputInjector.MouseDown();
                        Measured(host, race);
                        host.InputInjector.MouseUp();
                        break;
                    }
            if (match.CurrentStage is RaceLevelStage) Measured(host, race);
            else host.Step(1, FRAME);
        }
        if (!match.IsGameOver) throw new InvalidOperationException("The match did not end.");
    }

    // Presses on a piece of the bought row (or the grid), circles it over the board, and lets it go where it was taken.
    static void DragAPiece(HeadlessHost host, LevelManager match, Counts? drag)
    {
        var player = match.Player;
        InventoryItem? piece = player.BoughtItemsHolder is { Items.Count: > 0 } row ? row.Items[0]
            : player.Inventory is { Items.Count: > 0 } grid ? grid.Items[0] : null;
        if (piece is null || match.InventoryCamera is not { } camera) return;
        var p = camera.WorldToScreenPoint(piece.Position);
        var from = new Vector2(p.X, p.Y);
        host.InputInjector.MouseMove(from);
        host.InputInjector.MouseDown();
        host.Step(1, FRAME);
        var centre = new Vector2(host.Options.ScreenWidth * 0.5f, host.Options.ScreenHeight * 0.45f);
        // A few frames to lift it off before counting.
        for (int k = 0; k < DRAG_FRAMES + 30; k++)
        {
            float a = k / 90f * MathF.Tau;
            host.InputInjector.MouseMove(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * host.Options.ScreenWidth * 0.25f);
            if (k < 30) host.Step(1, FRAME);
            else Measured(host, drag);
        }
        host.InputInjector.MouseMove(from);
        host.Step(1, FRAME);
        host.InputInjector.MouseUp();
        host.Step(30, FRAME);
    }

    // An idle frame of the prepare round, counted also apart when no bot bought, merged, placed or sold in it (a bought
    // item is a new object).
    static void MeasuredIdle(HeadlessHost host, LevelManager match, Counts? idle, Counts? quiet)
    {
        if (idle is null || quiet is null)
        {
            host.Step(1, FRAME);
            return;
        }
        long before = BotShopState(match);
        long bytes = Counted(host, idle);
        if (BotShopState(match) == before) quiet.Add(bytes);
    }

    static readonly Currencies[] s_currencies = Enum.GetValues<Currencies>();

    // Changes with any shop move of any bot: its rows' items, its cells and its money. (A sale and a buy at the same
    // price leave the counts and the money as they were: the items themselves tell.)
    static long BotShopState(LevelManager match)
    {
        long state = 0;
        unchecked
        {
            foreach (var bot in match.Bots)
            {
                state = state * 31 + bot.BoughtItems.Count * 1000 + bot.InventoryItems.Count * 100 + bot.TotalInventoryCellsUnlockedCount;
                foreach (var currency in s_currencies) state = state * 7 + BitConverter.SingleToInt32Bits(bot.GetCurrency(currency));
                foreach (var item in bot.BoughtItems) state = state * 17 + RuntimeHelpers.GetHashCode(item) + item.LevelIndex;
                foreach (var item in bot.InventoryItems) state = state * 13 + RuntimeHelpers.GetHashCode(item) + item.LevelIndex;
            }
        }
        return state;
    }

    // A frame whose bytes are counted into the given counts; the warm-up match's frames are stepped plainly.
    static void Measured(HeadlessHost host, Counts? into)
    {
        if (into is null) host.Step(1, FRAME);
        else Counted(host, into);
    }

    // A method of its own, so the allocation stacks can tell the counted frames by it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static long Counted(HeadlessHost host, Counts into)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1, FRAME);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        into.Add(bytes);
        return bytes;
    }

    /// <summary>The runtime's allocation samples (GC AllocationTick, about one per 100 KB allocated) of this process,
    /// taken by an event session on itself; after the run, those taken in counted frames are grouped by type and the
    /// calls nearest the game's code. Samples, not totals: a group seen often allocates much or often.</summary>
    sealed class AllocationStacks
    {
        readonly EventPipeSession _session;
        readonly string _file = Path.Combine(Path.GetTempPath(), "roadforge-steady-" + Guid.NewGuid().ToString("N") + ".nettrace");
        readonly Task _copy;

        public AllocationStacks()
        {
            var client = new DiagnosticsClient(Environment.ProcessId);
            _session = client.StartEventPipeSession(new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, 0x1), requestRundown: true);
            _copy = Task.Run(() =>
            {
                using var file = File.Create(_file);
                _session.EventStream.CopyTo(file);
            });
        }

        public void StopAndPrint()
        {
            _session.Stop();
            _copy.Wait();
            _session.Dispose();
            string etlx = TraceLog.CreateFromEventPipeDataFile(_file);
            var groups = new Dictionary<string, int>();
            using (var log = new TraceLog(etlx))
                foreach (var e in log.Events)
                {
                    if (e is not GCAllocationTickTraceData tick) continue;
                    var frames = new List<string>();
                    bool counted = false;
                    for (var call = e.CallStack(); call is not null; call = call.Caller)
                    {
                        string name = call.CodeAddress.FullMethodName;
                        if (string.IsNullOrEmpty(name)) continue;
                        if (name.Contains("SteadyFrames.Counted", StringComparison.Ordinal)) { counted = true; break; }
                        frames.Add(name.Split('(')[0]);
                    }
                    if (!counted) continue;
                    int game = frames.FindIndex(f => f.StartsWith("Roadforge.", StringComparison.Ordinal));
                    string key = tick.TypeName + " <- " + string.Join(" <- ", frames.Skip(Math.Max(0, game - 1)).Take(6));
                    groups[key] = groups.GetValueOrDefault(key) + 1;
                }
            File.Delete(_file);
            File.Delete(etlx);
            Console.WriteLine();
            Console.WriteLine("allocation samples in counted frames (samples: type <- calls):");
            foreach (var (key, samples) in groups.OrderByDescending(g => g.Value).Take(40)) Console.WriteLine($"  {samples}: {key}");
        }
    }
}
