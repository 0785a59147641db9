using Engine.Diagnostics;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Platform;

using Platform = Engine.Platform;

public sealed class PlatformTests : EngineTest
{
    public PlatformTests() : base(new HeadlessOptions { ScreenWidth = 720, ScreenHeight = 1280, SafeArea = new Rect(0, 40, 720, 1200) })
    {
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is used; a relative one falls back to the folder under home.
    /// The ~ is this table's own mark and is replaced by the real home folder before comparing.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/Roadforge")]
    [InlineData("", "~/.local/share/Roadforge")]
    [InlineData("relative/path", "~/.local/share/Roadforge")]
    public void The_persistent_folder_follows_the_xdg_rule_on_linux(string xdgDataHome, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgDataHome);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home), Platform.DefaultPersistentDataPath("Roadforge"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void Product_name_and_version_come_from_the_assembly()
    {
        // Reads this test assembly, so renaming the project or changing its version breaks the two
        // values below.
        Platform.ReadIdentity(typeof(PlatformTests).Assembly);
        Assert.Equal("Engine.Tests", Platform.ProductName);
        Assert.Equal("1.0.0", Platform.AppVersion);
    }

    [Fact]
    public void The_host_gives_the_screen_a_temporary_folder_and_fakes()
    {
        Assert.Equal((720, 1280), (Screen.Width, Screen.Height));
        Assert.Equal(new Rect(0, 40, 720, 1200), Screen.SafeArea);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        // The orientation follows the size: 720 by 1280 was portrait, and wider than high is
        // landscape.
        Screen.Set(1280, 720);
        Assert.Equal(ScreenOrientation.Landscape, Screen.Orientation);
        Assert.True(Directory.Exists(Host.PersistentDataPath));

        // The host's fakes only record these calls, so no browser opens and the lists below can be
        // checked.
        Platform.OpenUrl("https://example.org");
        Platform.Haptics.Play(HapticPreset.Success);
        Assert.Equal(new[] { "https://example.org" }, Host.UrlOpener.Opened);
        Assert.Equal(new[] { HapticPreset.Success }, Host.Haptics.Played);

        // Keeps the path, since closing the host deletes the folder and the test then has to look
        // for it.
        var folder = Host.PersistentDataPath;
        Host.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_desktop_analytics_sdk_reports_its_initialisation_on_the_next_frame()
    {
        var sdk = new DesktopAnalyticsSdk();
        bool initialised = false;
        // The callback must not run inside Initialize; it waits for the next frame, so callers can
        // finish their own setup first.
        sdk.Initialize((_, _) => initialised = true);
        Assert.False(initialised);
        Host.Step();
        Assert.True(initialised);
    }

    [Fact]
    public void The_desktop_notifications_grant_permission_at_once_and_keep_what_they_scheduled_until_cancelled()
    {
        var notifications = new LoggingNotifications();
        notifications.RequestPermission();
        Assert.False(notifications.IsPermissionPending);

        notifications.Schedule(new LocalNotification(7, "channel", "Title", "Text", new DateTime(2030, 1, 2, 12, 30, 0), null));
        notifications.Schedule(new LocalNotification(8, "channel", "Title", "Text", new DateTime(2030, 1, 2, 12, 30, 0), TimeSpan.FromDays(7)));
        // Id 9 was never scheduled. Unknown is the answer for that as well as for a cancelled id,
        // so the two cannot be told apart.
        Assert.Equal((NotificationStatus.Scheduled, NotificationStatus.Unknown), (notifications.GetStatus(7), notifications.GetStatus(9)));
        notifications.Cancel(7);
        Assert.Equal((NotificationStatus.Unknown, NotificationStatus.Scheduled), (notifications.GetStatus(7), notifications.GetStatus(8)));
        notifications.CancelAll();
        Assert.Equal(NotificationStatus.Unknown, notifications.GetStatus(8));
    }

    sealed class StoppedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }

    [Fact]
    public void A_boot_puts_the_system_clock_back()
    {
        // The clock is static and would outlive this host, so a test's fake could leak into the
        // next one. After a close and a new boot it must be the system clock again.
        Platform.Clock = new StoppedClock();
        Host.Dispose();
        using var next = new HeadlessHost();
        Assert.Same(TimeProvider.System, Platform.Clock);
    }

    sealed class FocusProbe : Probe
    {
        protected internal override void WhenFocusChanged(bool hasFocus) => Note(hasFocus ? "focus" : "unfocus");
    }

    /// <summary>
    /// The second SetFocus(true) changes nothing and adds no entry. The last entry of the second
    /// row comes from the extra loss of focus before the close.
    /// </summary>
    [Theory]
    [InlineData(true, "a:unfocus a:focus")]
    [InlineData(false, "a:unfocus a:focus a:unfocus")]
    public void Focus_changes_reach_components_and_closing_always_loses_focus_before_anything_is_torn_down(bool focusedAtClose, string before)
    {
        var obj = new SceneObject("a");
        obj.AddComponent<FocusProbe>();
        obj.KeepAcrossScenes();
        // Lets the component start, then drops what it traced so far, so that only focus entries
        // remain to compare.
        Host.Step();
        TestTrace.Clear();

        Host.SetFocus(false);
        Host.SetFocus(true);
        Host.SetFocus(true);
        if (!focusedAtClose) Host.SetFocus(false);
        Assert.Equal(before, TestTrace.Take());

        // Fetched before the close because the closing message is looked up after the host is
        // gone.
        var log = Host.Log;
        Host.Dispose();
        // Unfocused or not, the close is the game's moment to save.
        Assert.Equal("a:unfocus a:disabled a:destroyed", TestTrace.Take());
        Assert.True(log.Contains("Engine: closing", LogLevel.Plain));
    }

    [Fact]
    public void Each_start_keeps_the_previous_runs_log_beside_the_new_one()
    {
        var path = Path.Combine(Platform.PersistentDataPath, "log.txt");
        var previous = Path.Combine(Platform.PersistentDataPath, "log-previous.txt");
        // There is no log yet, so nothing is kept and the result is false.
        Assert.False(FileLogHandler.KeepPrevious(path, previous));
        foreach (var run in new[] { "first run", "second run", "third run" })
        {
            FileLogHandler.KeepPrevious(path, previous);
            // Disposed at the end of each pass, so the file is closed before the next pass moves
            // it. After three runs the log holds the third, the previous file the second, and the
            // first is gone.
            using var file = new FileLogHandler(path);
            file.Write(LogLevel.Error, run + " crashed");
        }
        Assert.EndsWith("third run crashed", File.ReadAllText(path).TrimEnd());
        Assert.EndsWith("second run crashed", File.ReadAllText(previous).TrimEnd());
    }

    [Fact]
    public void The_log_goes_to_every_handler_and_a_log_file()
    {
        // The test does not create the logs folder, so the handler has to.
        var path = Path.Combine(Platform.PersistentDataPath, "logs", "app.txt");
        // The block closes the file before it is read back below.
        using (var file = new FileLogHandler(path))
        {
            Logger.AddHandler(file);
            Logger.Warning("low fuel");
            Logger.Exception(new InvalidOperationException("engine stalled"));
            Logger.RemoveHandler(file);
        }
        Assert.True(Host.Log.Contains("low fuel", LogLevel.Warning));
        var lines = File.ReadAllLines(path);
        Assert.EndsWith("Warning: low fuel", lines[0]);
        Assert.Contains("Exception: System.InvalidOperationException: engine stalled", lines[1]);
    }

    [Fact]
    public void Run_helpers_step_until_a_condition_or_for_a_time()
    {
        Assert.True(Host.RunUntil(() => Time.FrameCount == 5, maxFrames: 10));
        Assert.Equal(5, Time.FrameCount);
        // The condition never holds, so the limit of 3 frames ends the run: 5 + 3 gives frame 8.
        Assert.False(Host.RunUntil(() => false, maxFrames: 3));
        Assert.Equal(8, Time.FrameCount);

        // 0.5 s in frames of 0.1 s is 5 frames, from 8 to 13. Rounding must not add a sixth.
        Host.RunFor(0.5f, frameTime: 0.1f);
        Assert.Equal(13, Time.FrameCount);
    }
}
