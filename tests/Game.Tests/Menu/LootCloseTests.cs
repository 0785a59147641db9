using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Menu;

/// <summary>The app closed while the menu is still replaying the last match's gains: the file keeps every gain, and
/// the next start shows the full amounts.</summary>
public sealed class LootCloseTests
{
    // What the results left in the save: the gains are in the amounts already and wait in the deltas to be replayed.
    const float CASH = 400f, CASH_GAIN = 100f, HARD = 12f, HARD_GAIN = 2f, TROPHY = 180f, TROPHY_GAIN = 30f;

    static readonly (Currencies Currency, float Amount, float Gain)[] Gains =
        [(Currencies.Cash, CASH, CASH_GAIN), (Currencies.Hard, HARD, HARD_GAIN), (Currencies.Trophy, TROPHY, TROPHY_GAIN)];

    /// <param name="gained">The results' gains are in the file already; else the wallet holds what it had before the match.</param>
    static SaveData Saved(bool newArena, bool gained)
    {
        var save = new SaveData
        {
            GameVersion = "0.1.0",
            Currencies = new() { [Currencies.Exp] = 0f },
            DeltaCurrencies = new() { [Currencies.Exp] = 0f },
            PlayerData = new UserData { Nickname = "Player 7654321" },
            TutorialsCompleted = [AppStart.FIRST_FLOW_TUTORIAL_ID, "UpgradeCard", "StartGame"],
            PlayerItemCollectionsUnlocked = true,
        };
        foreach (var (currency, amount, gain) in Gains)
        {
            save.Currencies[currency] = gained ? amount : amount - gain;
            save.DeltaCurrencies[currency] = gained ? gain : 0f;
        }
        save.AnalyticsData!.GamesPlayedCount = 3;
        // A win that moves the wins count round to the next arena raises the arena popup first.
        save.AnalyticsData.GamesWonCount = newArena && gained ? 1 : 0;
        return save;
    }

    /// <summary>The menu entered from the results in the same run: the gains paid the way the results pay them,
    /// then the menu scene loaded again.</summary>
    static void ReturnFromResults(BootedGame game, bool won)
    {
        var root = UIManager.instance!.GetCanvas<MainMenuCanvas>()!;
        Assert.True(game.Host.RunUntil(() => !root._battleState!.IsLootFlying && !root.IsStepPending, 1200));
        foreach (var (currency, _, gain) in Gains) CashManager.Instance.AddAndSave(gain, currency, true);
        var data = SaveSystem.Instance.Data.AnalyticsData!;
        data.GamesPlayedCount++;
        if (won) data.GamesWonCount++;
        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu);
        Assert.True(game.Host.RunUntil(() => !root.Alive(), 600));
        Assert.True(game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
    }

    static float Runtime(Currencies currency) => CashManager.Instance.GetAmount(currency);

    /// <summary>Steps the menu to the moment of the close; false when the moment never came.</summary>
    static bool RunTo(BootedGame game, MainMenuCanvas root, bool newArena, string moment)
    {
        var host = game.Host;
        var battle = root._battleState!;
        var popup = root._newArenaPopup!;
        if (newArena)
        {
            if (!popup.IsActive) return false;
            if (moment == "menu opened") return true;
            host.RunFor(0.5f);
            if (moment == "popup open a while") return true;
            host.Step();
            host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)popup.GetButton(PopupResults.Closed)!.ButtonReferece!.Transform));
            if (moment == "popup closing") return popup.IsActive && !battle.IsLootFlying;
            if (!host.RunUntil(() => !popup.IsActive, 300)) return false;
            if (moment == "popup closed") return true;
        }
        else if (moment == "menu opened") return true;
        return moment switch
        {
            "first piece landed" => host.RunUntil(() => battle.IsLootFlying && Runtime(Currencies.Cash) > CASH - CASH_GAIN, 600)
                && Runtime(Currencies.Trophy) < TROPHY,
            "last group flying" => host.RunUntil(() => Runtime(Currencies.Trophy) > TROPHY - TROPHY_GAIN, 1200)
                && Runtime(Currencies.Trophy) < TROPHY && battle.IsLootFlying,
            "all landed" => host.RunUntil(() => !battle.IsLootFlying && !root.IsStepPending, 1200),
            _ => throw new ArgumentException(moment),
        };
    }

    static readonly string[] PlainMoments = ["menu opened", "first piece landed", "last group flying", "all landed"];
    static readonly string[] ArenaMoments = ["menu opened", "popup open a while", "popup closing", "popup closed", "first piece landed", "last group flying", "all landed"];

    public static TheoryData<bool, bool, string> Moments()
    {
        var data = new TheoryData<bool, bool, string>();
        foreach (bool sameRun in new[] { false, true })
        {
            foreach (var moment in PlainMoments) data.Add(sameRun, false, moment);
            foreach (var moment in ArenaMoments) data.Add(sameRun, true, moment);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void Closed_at_any_moment_of_the_replay_the_file_keeps_every_gain_and_the_next_start_shows_them(bool sameRun, bool newArena, string moment)
    {
        var folder = Path.Combine(Path.GetTempPath(), "roadforge-loot-close-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var first = new BootedGame(folder, Saved(newArena, gained: !sameRun));
            Assert.True(first.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
            if (sameRun) ReturnFromResults(first, won: newArena);
            var root = UIManager.instance!.GetCanvas<MainMenuCanvas>()!;
            Assert.True(RunTo(first, root, newArena, moment), "the moment " + moment + " never came");
            Assert.Empty(first.Host.Log.Of(LogLevel.Exception));
            first.Close();

            var written = SaveSystem.Serializer.FromText<SaveData>(File.ReadAllText(first.SavePath))!;
            foreach (var (currency, amount, _) in Gains) Assert.Equal((currency, amount), (currency, written.Currencies![currency]));
            // The gains were replayed on screen (or were about to be): they are not replayed, nor counted, twice.
            Assert.All(written.DeltaCurrencies!.Values, v => Assert.Equal(0f, v));
            Assert.Equal(newArena ? 1 : 0, written.ArenaIndex);

            using var next = new BootedGame(folder);
            Assert.True(next.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
            var again = UIManager.instance!.GetCanvas<MainMenuCanvas>()!;
            Assert.False(again._newArenaPopup!.IsActive);
            foreach (var (currency, amount, _) in Gains) Assert.Equal((currency, amount), (currency, Runtime(currency)));
            Assert.True(next.Host.RunUntil(() => !again._battleState!.IsLootFlying && !again.IsStepPending, 1200));
            foreach (var (currency, amount, _) in Gains) Assert.Equal((currency, amount), (currency, Runtime(currency)));
            Assert.Empty(next.Host.Log.Of(LogLevel.Exception));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
