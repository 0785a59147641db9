/*
 * Checks how earned experience becomes levels, first on the bare table and then through the live
 * manager and wallet. Table builds the small configuration whose numbers the expectations rest on,
 * and Manager puts an amount in the wallet, starts the manager on it and records its two events in
 * _levelUps and _progress. A test then adds currency through CashManager, which drives the
 * manager, and compares the recorded events with the manager's properties. Manager runs one frame
 * before it returns, so _progress already holds that frame's report and tests that look at later
 * reports clear it first.
 */
using Engine.Hosting;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Items;

public sealed class ExperienceTests : IDisposable
{
    /// <summary>
    /// Manager advances this host by one frame to let the component start.
    /// </summary>
    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = 0.05f });
    readonly List<int> _levelUps = new();
    readonly List<(int InLevel, int Span, bool Zero)> _progress = new();

    public ExperienceTests() => GameContent.Load();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The steps add up to thresholds of 100, 300 and 600, so a finite table has four levels. With
    /// forever set, each further 100 is one more level: 700 gives level 5 and 800 gives level 6.
    /// </summary>
    static PlayerXpConfigSO Table(bool forever = false) => new() { XpAmountPerLevel = [100, 200, 300], ForeverLevels = forever, XpAmountPerLevelAfterMainLevels = 100 };

    /// <summary>
    /// A threshold belongs to the level it opens: 299 is still level 2 and 300 is level 3. Negative
    /// amounts count as level 1, and anything past 600 stays at level 4.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(299, 2)]
    [InlineData(300, 3)]
    [InlineData(599, 3)]
    [InlineData(600, 4)]
    [InlineData(5000, 4)]
    public void A_finite_table_gives_levels_from_their_thresholds_up_to_the_top(int xp, int level) => Assert.Equal(level, Table().GetLevel(xp));

    [Theory]
    [InlineData(650, 4)]
    [InlineData(700, 5)]
    [InlineData(800, 6)]
    public void Forever_levels_go_on_in_equal_steps(int xp, int level) => Assert.Equal(level, Table(forever: true).GetLevel(xp));

    [Fact]
    public void Level_thresholds_stop_at_the_table_unless_levels_go_on()
    {
        // Levels 0 and 1 both need nothing. Level 5 does not exist in the finite table, so it
        // repeats the 600 of level 4.
        Assert.Equal(new[] { 0, 0, 100, 300, 600, 600 }, Enumerable.Range(0, 6).Select(Table().GetXpRequiredForLevel));
        Assert.Equal(800, Table(forever: true).GetXpRequiredForLevel(6));
    }

    PlayerGlobalXpManager Manager(PlayerXpConfigSO table, float exp)
    {
        var wallet = CashManager.Instance;
        wallet.SetCurrencyValue(Currencies.Exp, exp, true);
        var obj = new Engine.SceneObject("Xp");
        // The object stays inactive until _xpConfig is set, so the component is not activated
        // without its table.
        obj.SetActive(false);
        var manager = obj.AddComponent<PlayerGlobalXpManager>();
        manager._xpConfig = table;
        obj.SetActive(true);
        PlayerGlobalXpManager.OnLevelUp.Add(_levelUps.Add, manager);
        PlayerGlobalXpManager.OnLevelProgress.Add((a, b, c) => _progress.Add((a, b, c)), manager);
        // Both listeners are added before this step, or the report of the first frame would be
        // missed.
        _host.Step();
        return manager;
    }

    [Fact]
    public void The_first_frame_reports_the_progress_of_a_zero_change()
    {
        // 150 lies 50 above the level 2 threshold of 100, and the span to 300 is 200. The true
        // flag marks a report without a change of amount.
        var manager = Manager(Table(), 150f);
        Assert.Equal((2, 50, 200), (manager.Level, manager.LevelScopeExp, manager.LevelUpDeltaRequiredXp));
        Assert.Equal(new[] { (50, 200, true) }, _progress);
        Assert.Empty(_levelUps);
    }

    [Fact]
    public void A_gain_across_two_levels_raises_one_level_up_with_the_final_level_then_one_progress()
    {
        // 50 + 300 = 350 passes both 100 and 300. Only the final level 3 is raised, and progress
        // is 350 - 300 = 50 of the 300 that level 4 needs.
        Manager(Table(), 50f);
        _progress.Clear();
        CashManager.Instance.AddAndSave(300f, Currencies.Exp, false);
        Assert.Equal(new[] { 3 }, _levelUps);
        Assert.Equal(new[] { (50, 300, false) }, _progress);
        Assert.Equal(300, PlayerGlobalXpManager.Instance.EarnedExp);
    }

    [Fact]
    public void A_gain_exactly_to_a_threshold_raises_the_level()
    {
        var manager = Manager(Table(), 90f);
        CashManager.Instance.Add(10f, Currencies.Exp);
        Assert.Equal(2, manager.Level);
        Assert.Equal(new[] { 2 }, _levelUps);
    }

    [Fact]
    public void At_the_top_of_a_finite_table_later_gains_are_taken_back_without_events()
    {
        // The gain that reaches the top is kept whole, so 590 + 50 leaves 640, not 600. Only a
        // gain made when already at the top is undone, both in the wallet and in the saved data.
        var manager = Manager(Table(), 590f);
        CashManager.Instance.AddAndSave(50f, Currencies.Exp, false);
        Assert.Equal(4, manager.Level);
        Assert.Equal(new[] { 4 }, _levelUps);
        _progress.Clear();
        CashManager.Instance.AddAndSave(20f, Currencies.Exp, false);
        Assert.Equal(640f, CashManager.Instance.GetAmount(Currencies.Exp));
        Assert.Equal(640f, SaveSystem.Instance.Data.Currencies![Currencies.Exp]);
        Assert.Equal(new[] { 4 }, _levelUps);
        Assert.Empty(_progress);
        // The top level has no span; its bar reads as full.
        Assert.Equal((0, 1f), (manager.LevelUpDeltaRequiredXp, manager.LevelProgress));
    }

    [Fact]
    public void Other_currencies_raise_nothing_and_the_old_level_counts_back_the_earned_exp()
    {
        // 250 + 100 = 350 is level 3. The old level is taken from the amount without the earned
        // 100, so 250 gives level 2.
        var manager = Manager(Table(), 250f);
        _progress.Clear();
        CashManager.Instance.Add(30f, Currencies.Cash);
        Assert.Empty(_progress);
        CashManager.Instance.Add(100f, Currencies.Exp);
        Assert.Equal((3, 2, 250), (manager.Level, manager.GetOldLevel(), manager.ExpWithoutEarned));
        // With the earned amount cleared, the old level is counted from the full 350 and equals
        // the current one.
        manager.ResetEarnedExp();
        Assert.Equal(3, manager.GetOldLevel());
        // This lifts the amount from 350 exactly to the next threshold, 600.
        manager.TestLevelUp();
        Assert.Equal((600, 4), (manager.Exp, manager.Level));
    }

    [Fact]
    public void The_authored_table_has_positive_steps_and_a_reward_per_level()
    {
        var config = GameContent.Library.Get<PlayerXpConfigSO>(ItemsContent.PLAYER_XP_CONFIG);
        Assert.All(config.XpAmountPerLevel, step => Assert.True(step > 0));
        Assert.NotEmpty(config.GetReward(0).Currencies);
        // A level index beyond the reward list takes the last reward.
        Assert.Same(config.LevelRewards[^1], config.GetReward(1000));
    }
}
