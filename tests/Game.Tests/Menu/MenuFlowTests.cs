/*
 * Follows the chain of steps the main menu runs after a match: level-up popup, arena popup, loot
 * flying into the counters, unlock popup, tutorials. Returning prepares a save, Boot starts the
 * game on it and hands back the menu's root canvas, and ReturnFromMatch enters the menu again
 * within the same run. The save holds the full amounts from the start, while the wallet trails
 * behind by the gains still to be flown in, so many checks compare the two. Steps take time, so
 * the tests run the host until a condition holds or for a set time.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Menu;

/// <summary>The real game booted into "MainMenu" from a prepared save.</summary>
public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// Null until Boot, and again after a test has closed and disposed the game itself; Dispose
    /// then has nothing to do.
    /// </summary>
    BootedGame? _game;

    public void Dispose()
    {
        if (_game is null) return;
        Assert.Empty(_game.Host.Log.Of(LogLevel.Exception));
        _game.Dispose();
    }

    /// <summary>
    /// The amounts already include the gains: cash 400 with a gain of 100 means 300 before the
    /// match. The first-flow tutorial is counted as done, and the ids in completed are added to it.
    /// </summary>
    static SaveData Returning(int played, int wins, float cash = 400f, float cashGain = 100f, float trophyGain = 30f, bool unlocked = false,
        params string[] completed)
    {
        var save = new SaveData
        {
            GameVersion = "0.1.0",
            Currencies = new() { [Currencies.Cash] = cash, [Currencies.Hard] = 10, [Currencies.Trophy] = 180, [Currencies.Exp] = 0 },
            DeltaCurrencies = new() { [Currencies.Cash] = cashGain, [Currencies.Trophy] = trophyGain, [Currencies.Exp] = 0 },
            PlayerData = new UserData { Nickname = "Player 7654321" },
            TutorialsCompleted = new List<string> { AppStart.FIRST_FLOW_TUTORIAL_ID },
            PlayerItemCollectionsUnlocked = unlocked,
        };
        save.TutorialsCompleted.AddRange(completed);
        save.AnalyticsData!.GamesPlayedCount = played;
        save.AnalyticsData.GamesWonCount = wins;
        return save;
    }

    /// <summary>
    /// Waits until the menu scene has settled, because its root canvas can be fetched only then.
    /// Tests replace the tutorials on the returned canvas before the chain gets to them.
    /// </summary>
    MainMenuCanvas Boot(SaveData save)
    {
        _game = new BootedGame(save: save);
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        return UIManager.instance!.GetCanvas<MainMenuCanvas>()!;
    }

    /// <summary>
    /// Read through the singleton on each use, so it follows the running game's record.
    /// </summary>
    static SaveData Save => SaveSystem.Instance.Data;
    /// <summary>
    /// The runtime amount, which lags behind the saved one while loot is on its way.
    /// </summary>
    static float Cash => CashManager.Instance.GetAmount(Currencies.Cash);

    void Click(Component c)
    {
        _game!.Host.Step();
        _game.Host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)c.Transform));
    }

    void ClickResult(UIPopup popup, PopupResults result) => Click(popup.GetButton(result)!.ButtonReferece!);

    /// <summary>
    /// Turns seconds into frames at 60 a second, so the default 10 seconds allow 600 frames before
    /// the test fails.
    /// </summary>
    void RunUntil(Func<bool> condition, float maxSeconds = 10f) =>
        Assert.True(_game!.Host.RunUntil(condition, maxFrames: (int)(maxSeconds * 60)), "condition not reached in time");

    /// <summary>
    /// The id decides whether the menu counts the tutorial as done: with "Cards" in the save's
    /// completed list it is not started.
    /// </summary>
    static Tutorial OneTap(string id) => new(id, [new TapOnScreen(id)]);

    [Fact]
    public void After_a_won_match_the_arena_popup_then_the_flying_loot_then_the_delayed_unlock_popup_then_the_cards_tutorial()
    {
        // One win moves the arena index from 0 to 1, and one match played with the tab locked
        // calls for the unlock popup.
        var root = Boot(Returning(played: 1, wins: 1));
        var battle = root._battleState!;
        var cards = OneTap("Cards");
        var start = OneTap("StartGame");
        root._upgradeItemTutorial = cards;
        root._startGameTutorial = start;

        // 1. The arena changed: its popup comes first, the gains wait in the save only.
        Assert.Equal(1, Save.ArenaIndex);
        Assert.True(root._newArenaPopup!.IsActive);
        // 400 in the save less the gain of 100 still to be shown. The gain has moved from the
        // save's deltas to the battle tab, so a restart would not replay it.
        Assert.Equal(300f, Cash);
        Assert.Equal(400f, Save.Currencies![Currencies.Cash]);
        Assert.All(Save.DeltaCurrencies!.Values, v => Assert.Equal(0f, v));
        Assert.Equal(100f, battle.DeltaCurrencies[Currencies.Cash]);
        // Asking for the next step or enabling the canvas again must not start the loot behind an
        // open popup.
        root.TryShowPopup();
        root.EnableCanvas(true, 0f);
        Assert.False(battle.IsLootFlying);

        _game!.Host.RunFor(0.5f);
        ClickResult(root._newArenaPopup, PopupResults.Closed);
        // 2. Then the gains fly into the counters, once, with touches blocked.
        RunUntil(() => battle.IsLootFlying);
        Assert.True(root._imageBlockRaycasts!.ActiveSelf);
        Assert.Equal(battle._arenaName!.Content, GameContent.Library.Get<GlobalLevelsSettingsSO>("GlobalLevelsSettings").Levels[1].ArenaData.Name);
        // The same two calls during the flight must not start it twice; the exact 400 and 180
        // below would show a second payment.
        root.TryShowPopup();
        root.EnableCanvas(true, 0f);
        RunUntil(() => !battle.IsLootFlying);
        Assert.Equal(400f, Cash);
        Assert.Equal(180f, CashManager.Instance.GetAmount(Currencies.Trophy));

        // 3. One match played and the tab locked: the unlock popup half a second later.
        var unlock = root._buttomBarFeatureUnlocked!;
        Assert.True(root._imageBlockRaycasts.ActiveSelf);
        // Brackets the half-second delay: nothing after 0.4 seconds, the popup after 0.6.
        _game.Host.RunFor(0.4f);
        Assert.False(unlock.IsActive);
        _game.Host.RunFor(0.2f);
        Assert.True(unlock.IsActive);
        _game.Host.RunFor(0.4f);
        ClickResult(unlock, PopupResults.Closed);
        // The click alone unlocks nothing. The popup first flies its copy to the tab and then
        // reports, which the next 1.5 seconds leave room for.
        Assert.False(Save.PlayerItemCollectionsUnlocked);
        _game.Host.RunFor(1.5f);

        // 4. Closing it unlocks the tab, and the cards tutorial starts at once.
        Assert.True(Save.PlayerItemCollectionsUnlocked);
        Assert.True(root._bottomBar!._itemsCollectionButton!.SceneObject.ActiveSelf);
        Assert.Same(cards, TutorialManager.instance!.RunningTutorial);
        Assert.False(root._imageBlockRaycasts.ActiveSelf);
        Assert.False(root.IsStepPending);
        Assert.Same(battle, root.ActiveState);
    }

    [Fact]
    public void A_player_who_never_played_goes_from_the_flying_loot_straight_to_the_start_game_tutorial()
    {
        Boot(Returning(played: 1, wins: 0));
        // A returning save always has a match played; the menu is entered again as if none had been.
        Save.AnalyticsData!.GamesPlayedCount = 0;
        Save.DeltaCurrencies![Currencies.Cash] = 50f;
        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu);
        // The scene switch takes some frames, so this is still the old menu's canvas. Waiting for
        // it to die keeps the test from taking it for the new one.
        var first = UIManager.instance!.GetCanvas<MainMenuCanvas>();
        Assert.True(_game!.Host.RunUntil(() => !first.Alive(), maxFrames: 600));
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        var root = UIManager.instance!.GetCanvas<MainMenuCanvas>()!;
        var start = OneTap("StartGame");
        root._startGameTutorial = start;
        // A different tutorial from the one expected, so the identity check below tells which of
        // the two was started.
        root._upgradeItemTutorial = OneTap("Cards");
        Assert.False(root._newArenaPopup!.IsActive);
        RunUntil(() => TutorialManager.instance!.RunningTutorial is not null);
        Assert.Same(start, TutorialManager.instance!.RunningTutorial);
        Assert.False(root._buttomBarFeatureUnlocked!.IsActive);
        Assert.Equal(400f, Cash);
    }

    [Fact]
    public void With_both_tutorials_done_and_nothing_new_the_chain_ends_after_the_flying_loot()
    {
        // No wins leave the arena alone, the tab is already unlocked and both tutorials are in the
        // completed list, so the loot is the one step left.
        var root = Boot(Returning(played: 3, wins: 0, unlocked: true, completed: ["Cards", "StartGame"]));
        root._startGameTutorial = OneTap("StartGame");
        root._upgradeItemTutorial = OneTap("Cards");
        RunUntil(() => !root._battleState!.IsLootFlying && !root.IsStepPending);
        // A further second would show a tutorial that starts late.
        _game!.Host.RunFor(1f);
        Assert.Null(TutorialManager.instance!.RunningTutorial);
        Assert.False(root._imageBlockRaycasts!.ActiveSelf);
        Assert.Equal(400f, Cash);
        // Three matches played: the store review is asked once in this run.
        Assert.True(Save.SessionRateUsWas);
    }

    /// <summary>
    /// The values include shares a float cannot hold exactly, such as 100 / 3 and 2 / 10, where
    /// rounding could leave the total slightly off.
    /// </summary>
    [Theory]
    [InlineData(100f, 3)]
    [InlineData(100f, 7)]
    [InlineData(2f, 10)]
    [InlineData(12.5f, 3)]
    [InlineData(40f, 0)]
    public void Flying_loot_pays_exactly_the_value_and_calls_back_once_after_the_last_piece(float value, int count)
    {
        // Booted without gains, so that the menu's own loot does not mix with the flight started
        // here.
        var root = Boot(Returning(played: 3, wins: 0, unlocked: true, cashGain: 0f, trophyGain: 0f, completed: ["Cards", "StartGame"]));
        var battle = root._battleState!;
        RunUntil(() => !root.IsStepPending);
        // The value counts as already in the wallet: it is taken out first and comes back piece by
        // piece, so the flight ends on the starting amount.
        float before = Cash;
        int calls = 0;
        var changes = new List<float>();
        // Kept in a variable so that the same delegate can be removed from the static event
        // afterwards.
        Action<float, float, Currencies> record = (_, delta, currency) => { if (currency == Currencies.Cash) changes.Add(delta); };
        CashManager.OnCurrencyUpdated.Add(record);
        _ = battle.StartRoutine(battle.SpawnFlyLoot(new() { [Currencies.Cash] = value }, () => calls++, Vector3.Zero, true, count, false));
        RunUntil(() => calls > 0);
        CashManager.OnCurrencyUpdated.Remove(record);
        Assert.Equal(1, calls);
        Assert.Equal(before, Cash);
        // A count of 0 takes the scene's own count of pieces.
        Assert.Equal((count > 0 ? count : battle._flyingLootsData[Currencies.Cash].Count) + 1, changes.Count);
        // The first change is the withdrawal; the rest are the pieces landing. For 100 in 3 pieces
        // that makes 4 changes, and no landing may pay zero or less.
        Assert.DoesNotContain(changes.Skip(1), d => d <= 0f);
        // Leaves time for a second callback to show itself.
        _game!.Host.RunFor(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Flying_loot_cut_short_pays_what_had_not_arrived_and_still_calls_back_once()
    {
        var root = Boot(Returning(played: 3, wins: 0, unlocked: true, cashGain: 100f, trophyGain: 30f, completed: ["Cards", "StartGame"]));
        var battle = root._battleState!;
        RunUntil(() => battle.IsLootFlying);
        // Makes sure the cut comes while something is still in the air; otherwise the checks below
        // would prove nothing.
        Assert.True(Cash < 400f || CashManager.Instance.GetAmount(Currencies.Trophy) < 180f);
        // Switching tabs hides the battle tab in the middle of the flight.
        root._bottomBar!.SetState(root._bottomBar._itemsCollectionButton!);
        // No frame runs after the switch, so hiding the tab must itself end the flight, pay the
        // remainder and lift the touch block.
        Assert.False(battle.IsLootFlying);
        Assert.Equal(400f, Cash);
        Assert.Equal(180f, CashManager.Instance.GetAmount(Currencies.Trophy));
        Assert.False(root._imageBlockRaycasts!.ActiveSelf);
        // Pieces that were under way must not pay again later.
        _game!.Host.RunFor(2f);
        Assert.Equal(400f, Cash);
    }

    [Fact]
    public void The_arena_follows_the_wins_round_the_levels_and_each_change_is_announced()
    {
        var root = Boot(Returning(played: 3, wins: 0, unlocked: true, completed: ["Cards", "StartGame"]));
        var battle = root._battleState!;
        RunUntil(() => !root.IsStepPending);
        // With three arenas the index is the wins modulo 3: 4 gives 1, 5 gives 2 and 6 comes round
        // to 0.
        var levels = new GlobalLevelsSettingsSO
        {
            Levels = Enumerable.Range(1, 3).Select(i => new LevelSettingsSO { ArenaData = new ArenaData { Name = "A" + i, TrophyValue = i * 100 } }).ToArray(),
        };
        battle._globalLevelsSettings = levels;
        var seen = new List<(int Wins, int Index, string? Announced)>();
        // The repeated 4 checks that an unchanged arena is not announced a second time.
        foreach (int wins in new[] { 4, 4, 5, 6 })
        {
            Save.AnalyticsData!.GamesWonCount = wins;
            battle.SetArenaInfoByWinsCount();
            seen.Add((wins, Save.ArenaIndex, root.PendingNewArena?.Name));
            // Clears the announcement, so each round reports what its own call set.
            root.SetNewArenaData(null!, null);
        }
        Assert.Equal(new (int, int, string?)[] { (4, 1, "A2"), (4, 1, null), (5, 2, "A3"), (6, 0, "A1") }, seen);

        // The unused rule by trophies: 90 and the last match's 30 cross the first arena's 100.
        CashManager.Instance.SetCurrencyValue(Currencies.Trophy, 90f, false);
        battle.SetArenaInfoByTrophies();
        // The index was already 0 after the round with 6 wins, so the announcement comes from
        // crossing the threshold and not from a changed index.
        Assert.Equal(("A1", 0, 100f), (root.PendingNewArena?.Name, Save.ArenaIndex, Save.MinTrophiesValue));
        // Below the first threshold the first arena still counts, rather than an index before the first.
        CashManager.Instance.SetCurrencyValue(Currencies.Trophy, 10f, false);
        battle.SetArenaInfoByTrophies();
        // 10 and the gain of 30 make 40, which is below the first arena's 100.
        Assert.Equal(0, Save.ArenaIndex);
    }

    /// <summary>Plays a match's gains into the wallet the way the results screen pays them, then enters the menu again.</summary>
    MainMenuCanvas ReturnFromMatch(float exp, float cash, bool won)
    {
        var wallet = CashManager.Instance;
        wallet.AddAndSave(exp, Currencies.Exp, true);
        wallet.AddAndSave(cash, Currencies.Cash, true);
        if (won) Save.AnalyticsData!.GamesWonCount++;
        // The counts change before the scene is loaded, because the new menu chooses its steps
        // from them on entry.
        Save.AnalyticsData!.GamesPlayedCount++;
        var first = UIManager.instance!.GetCanvas<MainMenuCanvas>();
        SceneSystem.Instance.LoadSceneSwitch(SceneSystem.MAIN_MENU_SCENE, SceneTypes.MainMenu);
        Assert.True(_game!.Host.RunUntil(() => !first.Alive(), maxFrames: 600));
        Assert.True(_game.RunUntilSettled(SceneSystem.MAIN_MENU_SCENE));
        return UIManager.instance!.GetCanvas<MainMenuCanvas>()!;
    }

    [Fact]
    public void A_level_up_and_a_new_arena_from_one_match_show_the_level_up_first_then_the_arena_then_the_loot()
    {
        var first = Boot(Returning(played: 3, wins: 0, unlocked: true, cashGain: 0f, trophyGain: 0f, completed: ["Cards", "StartGame"]));
        // Lets the first visit's chain finish, so that what follows comes from the match alone.
        RunUntil(() => !first.IsStepPending);
        var xp = GameContent.Library.Get<PlayerXpConfigSO>(ItemsContent.PLAYER_XP_CONFIG);
        // Enough experience for the first two levels and one point over, which takes the player
        // from level 1 to 3. The win brings the new arena.
        var root = ReturnFromMatch(exp: xp.XpAmountPerLevel[0] + xp.XpAmountPerLevel[1] + 1, cash: 50f, won: true);

        var levelUp = root._newLevelPopup!;
        Assert.True(levelUp.IsActive);
        Assert.False(root._newArenaPopup!.IsActive);
        // Two levels in one match: one popup, for the newest level.
        Assert.Equal("3", levelUp._levelText!.Content);
        // Rewards count from 0, so index 1 is the one for reaching level 3.
        Assert.Equal(xp.GetReward(1).Currencies[0], levelUp.PaidReward);
        // The flag is already used up when the popup shows, so the same level-up is not announced
        // again.
        Assert.False(root._playerInfoBar!.WasLevelUp);

        // The continue button appears some time after the popup, so the click has to wait for it.
        RunUntil(() => levelUp._continueBtn!.SceneObject.ActiveSelf);
        _game!.Host.RunFor(0.5f);
        ClickResult(levelUp, PopupResults.Accepted);
        RunUntil(() => root._newArenaPopup.IsActive, 2f);
        Assert.False(root._battleState!.IsLootFlying);
        _game.Host.RunFor(0.5f);
        ClickResult(root._newArenaPopup, PopupResults.Closed);
        RunUntil(() => root._battleState.IsLootFlying, 3f);
    }

    [Fact]
    public void A_level_up_reward_paid_while_the_gains_are_still_flying_back_keeps_every_gain_in_the_file_when_the_app_is_killed()
    {
        var first = Boot(Returning(played: 3, wins: 0, unlocked: true, cashGain: 0f, trophyGain: 0f, completed: ["Cards", "StartGame"]));
        RunUntil(() => !first.IsStepPending);
        var xp = GameContent.Library.Get<PlayerXpConfigSO>(ItemsContent.PLAYER_XP_CONFIG);
        var reward = xp.GetReward(0).Currencies[0];
        // The sums below add the reward to the cash, so they hold only if the first reward is
        // cash.
        Assert.Equal(Currencies.Cash, reward.Type);
        // Exactly one level's experience and no win, so the level-up popup comes without an arena
        // popup behind it.
        var root = ReturnFromMatch(exp: xp.XpAmountPerLevel[0], cash: 100f, won: false);

        Assert.True(root._newLevelPopup!.IsActive);
        // The wallet has the reward but not yet the match's 100, while the save holds both: 400 +
        // 100 + reward. Writing the wallet's amount over the saved one would lose the 100.
        Assert.Equal(400f + reward.Value, Cash);
        Assert.Equal(500f + reward.Value, Save.Currencies![Currencies.Cash]);

        // Killed before the gains have flown back: focus is lost and the record is written as it stands.
        _game!.Close();
        // Read back from disk, since the record in memory cannot show what a killed app leaves
        // behind.
        var written = SaveSystem.Serializer.Deserialize<SaveData>(File.OpenRead(_game.SavePath))!;
        Assert.Equal(500f + reward.Value, written.Currencies![Currencies.Cash]);
        _game.Dispose();
        // Sends Dispose out at its null check, as the game has been disposed here already.
        _game = null;
    }
}
