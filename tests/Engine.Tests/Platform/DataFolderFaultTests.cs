/*
 * Checks two failures of the surroundings that must end in a clear error. The first test points
 * the home variables at relative paths and expects an exception, then shows that an absolute data
 * folder is enough. The second logs to a device that refuses writes and expects a single error
 * while the other log handler keeps working. Each returns early, and so passes, where the system
 * lacks what it needs.
 */
using Engine.Diagnostics;
using Xunit;

namespace Engine.Tests.Platform;

using Platform = Engine.Platform;

/// <summary>A home folder that is no place for data, and a disk that stops taking the log.</summary>
public sealed class DataFolderFaultTests : EngineTest
{
    [Theory]
    [InlineData("relative/home", null)]
    [InlineData("relative/home", "relative/data")]
    public void Without_a_usable_home_folder_the_data_folder_is_a_clear_error_not_a_relative_path(string home, string? xdgDataHome)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so both are put back in the finally
        // block even when an assertion fails. A null saved here removes the variable again.
        var saved = (Environment.GetEnvironmentVariable("HOME"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        try
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgDataHome);
            var error = Assert.Throws<InvalidOperationException>(() => Platform.DefaultPersistentDataPath("Roadforge"));
            Assert.Contains($"HOME is '{home}'", error.Message, StringComparison.Ordinal);
            Assert.Contains("absolute path", error.Message, StringComparison.Ordinal);

            // HOME is still relative at this point, so an absolute XDG_DATA_HOME must win without
            // it.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/xdg");
            Assert.Equal("/data/xdg/Roadforge", Platform.DefaultPersistentDataPath("Roadforge"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
        }
    }

    [Fact]
    public void A_full_disk_gives_up_the_log_file_with_one_error_and_closing_does_not_throw()
    {
        // Every write to /dev/full fails as on a full disk.
        if (!File.Exists("/dev/full")) return;
        var file = new FileLogHandler("/dev/full");
        Logger.AddHandler(file);
        Logger.Info("first");
        // A second message after the failed one: it must reach the host's log but must not cause a
        // second error.
        Logger.Warning("second");
        Logger.RemoveHandler(file);
        file.Dispose();

        var error = Assert.Single(Host.Log.Of(LogLevel.Error));
        Assert.StartsWith("The log file '/dev/full' cannot be written", error.Message, StringComparison.Ordinal);
        Assert.True(Host.Log.Contains("second", LogLevel.Warning));
    }
}
