/*
 * Checks which reports Analytics sends for matches and tutorials, and how the state of a match
 * survives a restart. A fake SDK in Platform.Analytics records each report as a string, while the
 * level name, match number and StartEventRaised flag live in the save data. OnLevelStart raises
 * that flag and OnLevelFinish clears it.
 */
using Engine;
using Engine.Fakes;
using Engine.Hosting;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class AnalyticsTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly FakeAnalyticsSdk _sdk = new();

    /// <summary>
    /// The field initializers have run by now, so the host is up before the fake is put in place.
    /// </summary>
    public AnalyticsTests() => Platform.Analytics = _sdk;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, so after the restart it gives the reloaded data and not the old
    /// object.
    /// </summary>
    static AnalyticsData Match => SaveSystem.Instance.Data.AnalyticsData!;

    [Fact]
    public void A_match_started_twice_reports_one_start_with_its_number()
    {
        Match.LevelName = "Arena_3";
        Match.GamesPlayedCount = 12;
        Analytics.Instance.OnLevelStart();
        // The flag raised by the first call silences this one. A single start sends two reports,
        // the start and the match number.
        Analytics.Instance.OnLevelStart();
        Assert.Equal(new[] { "GameStarted:Arena_3", "Custom:RacePlayNumber:12" }, _sdk.Calls);
        Assert.True(Match.StartEventRaised);
    }

    [Theory]
    [InlineData(true, "GameFinished:True:100:Tutorial")]
    [InlineData(false, "GameFinished:False:0:Tutorial")]
    public void A_finished_match_reports_its_result_and_clears_the_pending_start(bool isWin, string report)
    {
        Match.LevelName = "Tutorial";
        var analytics = Analytics.Instance;
        analytics.OnLevelStart();
        analytics.OnLevelFinish(isWin);
        // A finish without a pending start is reported too.
        analytics.OnLevelFinish(isWin);
        // The first two calls belong to OnLevelStart.
        Assert.Equal(new[] { report, report }, _sdk.Calls.Skip(2));
        Assert.False(Match.StartEventRaised);
    }

    [Fact]
    public void Tutorial_reports_carry_their_id()
    {
        Analytics.Instance.OnTutorialStart("FirstFlow");
        Analytics.Instance.OnTutorialFinish("BuyFirstItems");
        Assert.Equal(new[] { "Custom:TutorialStart:FirstFlow", "Custom:TutorialComplete:BuyFirstItems" }, _sdk.Calls);
    }

    [Fact]
    public void After_a_restart_during_a_match_the_finish_carries_the_saved_level_name()
    {
        // Read while the first host is still running; the second one needs the same folder and
        // product name to find the save.
        var folder = _host.Host.PersistentDataPath;
        Match.LevelName = "Arena_2";
        Analytics.Instance.OnLevelStart();
        // The app closes: focus loss saves, then everything goes.
        _host.Host.SetFocus(false);
        EngineRuntime.Shutdown();

        using var restarted = new HeadlessHost(new HeadlessOptions { ProductName = GameTestHost.ProductName, PersistentDataPath = folder });
        var sdk = new FakeAnalyticsSdk();
        Platform.Analytics = sdk;
        var analytics = Analytics.Instance;
        analytics.Init(SaveSystem.Instance.Data);
        Assert.True(Match.StartEventRaised);
        // No start and no level name are given after the restart, so both the flag and "Arena_2"
        // come from the save.
        analytics.OnLevelFinish(false);
        Assert.Equal(new[] { "GameFinished:False:0:Arena_2" }, sdk.Calls);
    }

    [Fact]
    public void The_instance_is_found_or_made_once_and_a_second_one_removes_itself()
    {
        var authored = new SceneObject("Systems");
        authored.SetActive(false);
        var inactive = authored.AddComponent<Analytics>();
        // The lookup also finds a component on an inactive object, so no second one is made.
        Assert.Same(inactive, Analytics.Instance);
        authored.SetActive(true);
        Assert.Same(inactive, Analytics.Instance);
        // The duplicate is gone as soon as AddComponent returns, without a frame in between.
        Assert.False(new SceneObject("Again").AddComponent<Analytics>().IsAlive);

        authored.Destroy();
        // The frame lets the destruction finish before the next lookup, which then makes a new
        // object in the Persistent scene.
        _host.Step();
        var made = Analytics.Instance;
        Assert.Equal(("Analytics", "Persistent"), (made.SceneObject.Name, made.SceneObject.Scene!.Name));
    }
}
