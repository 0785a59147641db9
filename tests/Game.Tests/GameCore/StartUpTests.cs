/*
 * Starts the whole app without a window and checks where the player lands and what the boot leaves
 * behind. A test creates a BootedGame, with no save or with one from ReturningPlayer, steps its
 * host frame by frame, then reads the save, the singletons, the log and the analytics calls. That
 * state is static, so it is read while the test's own game is alive. Where timing matters, tests
 * assert on both sides of the frame in which the change is due, so shifting a boot step by one
 * frame breaks them.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class StartUpTests
{
    /// <summary>
    /// Turns the timeout in seconds into a number of frames, so it has to match the frame length
    /// the booted host steps with.
    /// </summary>
    const float FRAME = 1f / 60f;

    /// <summary>
    /// One match played and the first tutorial done, which is enough to start in the menu. The
    /// callback runs last, so a test can override any of these values.
    /// </summary>
    static SaveData ReturningPlayer(Action<SaveData>? change = null)
    {
        var save = new SaveData
        {
            GameVersion = "0.1.0",
            Currencies = new() { [Currencies.Cash] = 100, [Currencies.Trophy] = 250 },
            DeltaCurrencies = new() { [Currencies.Cash] = 0 },
            PlayerData = new UserData { Nickname = "Player 1234567" },
            UsersData = new List<UserData> { new() { Nickname = "Kept" } },
            Cards = new(),
            TutorialsCompleted = new List<string> { AppStart.FIRST_FLOW_TUTORIAL_ID },
        };
        save.AnalyticsData!.GamesPlayedCount = 1;
        change?.Invoke(save);
        return save;
    }

    [Fact]
    public void A_first_start_creates_the_save_fills_it_for_a_new_player_and_plays_the_first_match_from_seed_1()
    {
        // The state of the generator when the match scene has loaded, before the match draws for its set-up.
        (uint, uint, uint, uint)? atMatchLoad = null;
        void Record(Scene scene)
        {
            // ??= keeps the state of the first load; loading the match scene again cannot
            // overwrite it.
            if (scene.Name == SceneSystem.GAME_SCENE) atMatchLoad ??= Rng.Game.State;
        }
        using var game = new BootedGame(beforeFirstFrame: () => Scenes.Loaded.Add(Record));
        Assert.False(File.Exists(game.SavePath));
        game.Host.Step();
        Assert.True(File.Exists(game.SavePath));
        Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));

        // Nothing draws from the generator on the way in, so the match's set-up draws from a fresh seed 1;
        // the nickname's re-seed from the clock came before.
        Scenes.Loaded.Remove(Record);
        // Compares the whole state rather than a seed, so even one extra draw during the boot
        // makes this fail.
        Assert.Equal(new RandomGenerator(1).State, atMatchLoad);

        var save = BootedGame.Save;
        var users = GameContent.Library.Get<UsersConfigSO>(GameContent.USERS_CONFIG).FakeUsers;
        Assert.Equal(users.Select(u => (u.Nickname, u.LeaderboardValue)), save.UsersData!.Select(u => (u.Nickname, u.LeaderboardValue)));
        // Equal values but a different object: editing the save must not change the shared config
        // asset.
        Assert.NotSame(users[0], save.UsersData![0]);
        Assert.Matches("^Player [1-9]{7}$", save.PlayerData!.Nickname);
        Assert.Equal(("", 0, 0), (save.PlayerData.Clan, save.PlayerData.AvatarIndex, save.PlayerData.LeaderboardValue));
        // A new save starts with the configured start cards, each a copy.
        var equipment = GameContent.Library.Get<Roadforge.Game.GlobalEquipmentSettingsSO>(Roadforge.Game.ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        Assert.Equal(equipment.StartItemCards.Keys.Select(item => item.UniqueKey), save.Cards!.Keys);
        Assert.DoesNotContain(save.Cards.Values, card => equipment.StartItemCards.Values.Contains(card));
        Assert.Equal("0.1.0", save.GameVersion);
        Assert.Equal(SceneTypes.LevelScene, SceneSystem.Instance.CurrentSceneType);
        Assert.Equal((false, AppStart.TARGET_FRAME_RATE, false), (Time.VSync, Time.TargetFrameRate, Engine.Tweening.Tweens.ReportWarnings));
    }

    [Fact]
    public void The_scene_kind_is_undefined_while_the_first_switch_covers_and_the_target_once_it_loaded()
    {
        using var game = new BootedGame();
        Assert.True(game.Host.RunUntil(() => LoadScreenManager.IsActive));
        Assert.Equal(SceneTypes.Undefined, SceneSystem.Instance.CurrentSceneType);
        Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));
        Assert.Equal(SceneTypes.LevelScene, SceneSystem.Instance.CurrentSceneType);
    }

    /// <summary>
    /// The menu needs both conditions: a finished tutorial with 0 matches, or 1 match without the
    /// tutorial, still leads into the match scene.
    /// </summary>
    [Theory]
    [InlineData(1, true, SceneSystem.MAIN_MENU_SCENE)]
    [InlineData(1, false, SceneSystem.GAME_SCENE)]
    [InlineData(0, true, SceneSystem.GAME_SCENE)]
    public void A_later_start_goes_to_the_menu_only_after_a_played_match_and_the_first_flow_tutorial(int played, bool tutorialDone, string scene)
    {
        using var game = new BootedGame(save: ReturningPlayer(s =>
        {
            s.AnalyticsData!.GamesPlayedCount = played;
            if (!tutorialDone) s.TutorialsCompleted!.Clear();
        }));
        Assert.True(game.RunUntilSettled(scene));
        var save = BootedGame.Save;
        // An existing list is kept; the configured fake users are filled in for a new player, not
        // over saved ones.
        Assert.Equal(["Kept"], save.UsersData!.Select(u => u.Nickname));
        Assert.Equal("Player 1234567", save.PlayerData!.Nickname);
    }

    [Fact]
    public void A_match_left_unfinished_is_reported_lost_and_its_saved_cash_gain_is_taken_back()
    {
        using var game = new BootedGame(save: ReturningPlayer(s =>
        {
            s.AnalyticsData!.StartEventRaised = true;
            s.AnalyticsData.LevelName = "Arena_2";
            // ReturningPlayer has 100 cash, so taking back 40 leaves 60 in the wallet and in the
            // save, and the gain drops to 0.
            s.DeltaCurrencies![Currencies.Cash] = 40;
        }));
        game.Host.Step();

        // The order counts: the abandoned match is reported before Initialize is called.
        Assert.Equal(["GameFinished:False:0:Arena_2", "Initialize"], game.Host.Analytics.Calls);
        var save = BootedGame.Save;
        Assert.False(save.AnalyticsData!.StartEventRaised);
        Assert.Equal(60f, CashManager.Instance.GetAmount(Currencies.Cash));
        Assert.Equal(60f, save.Currencies![Currencies.Cash]);
        Assert.Equal(0f, save.DeltaCurrencies![Currencies.Cash]);
    }

    [Fact]
    public void Without_the_sdks_report_the_start_goes_on_after_5_seconds_of_real_time_with_a_warning()
    {
        // With game time stopped, the timeout can run out only if it is counted in real time.
        using var game = new BootedGame(sdkReportsAtOnce: false, beforeFirstFrame: () => Time.Scale = 0f);
        var systems = Scenes.FindObject(LoaderScene.SYSTEMS_ROOT_NAME)!.Transform;
        // The systems sit under this root until the boot releases them: an unchanged count means
        // it is still waiting, 0 means they have left.
        int authored = systems.ChildCount;

        // The first frame starts the boot and the wait counts from the next one: 5 s of frames leave it one short.
        game.Host.Step((int)MathF.Round(AppStart.SDK_REPORT_TIMEOUT / FRAME));
        Assert.Equal(authored, systems.ChildCount);
        Assert.Null(UIManager.instance);
        Assert.False(game.Host.Log.Contains("analytics SDK", LogLevel.Warning));

        // 5 s at 60 frames a second is 300 frames. The first step just starts the boot, so the
        // wait runs out in frame 301.
        game.Host.Step(1);
        Assert.Equal(0, systems.ChildCount);
        Assert.NotNull(UIManager.instance);
        Assert.True(game.Host.Log.Contains("analytics SDK", LogLevel.Warning));
        // A late report changes nothing.
        game.Host.Analytics.FinishInitialization();
        Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));
    }

    [Fact]
    public void The_sdks_report_releases_the_systems_and_the_splash_waits_real_time_even_at_time_scale_0()
    {
        using var game = new BootedGame(sdkReportsAtOnce: false, beforeFirstFrame: () => Time.Scale = 0f);
        game.Host.Step(10);
        game.Host.Analytics.FinishInitialization();
        // The report is seen in the next frame, which releases the systems; one frame later the splash time starts.
        game.Host.Step(2);
        Assert.NotNull(UIManager.instance);
        // Compares exact types on root objects, so a system sitting under another object, or
        // replaced by a subclass, does not pass.
        Assert.All(new Type[] { typeof(CashManager), typeof(PoolManager), typeof(AudioManager), typeof(UIManager), typeof(LoadScreenManager), typeof(TimeManager), typeof(SceneSystem) },
            type => Assert.Contains(Scenes.Persistent.RootObjects, root => root.Components.Any(c => c.GetType() == type)));

        // The splash lasts 60 frames, one second at this rate: after 59 the load screen is still
        // off, and the next frame turns it on.
        game.Host.Step(59);
        Assert.False(LoadScreenManager.IsActive);
        game.Host.Step(1);
        Assert.True(LoadScreenManager.IsActive);
        Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));
        Assert.False(game.Host.Log.Contains("analytics SDK", LogLevel.Warning));
    }

    [Fact]
    public void Closing_the_app_writes_the_save_file()
    {
        using var game = new BootedGame();
        Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));
        // Set in memory after the boot created the file, so finding 3 on disk shows that a write
        // came after this change.
        BootedGame.Save.ArenaIndex = 3;
        var nickname = BootedGame.Save.PlayerData!.Nickname;
        game.Close();

        var written = SaveSystem.Serializer.Deserialize<SaveData>(File.OpenRead(game.SavePath))!;
        Assert.Equal(3, written.ArenaIndex);
        Assert.Equal(nickname, written.PlayerData!.Nickname);
        Assert.NotEmpty(written.UsersData!);
    }
}
