/*
 * Runs the whole app inside the test process with a broken content folder, home folder, data
 * folder or save file, and checks the exit code together with what reached stderr. The constructor
 * points XDG_DATA_HOME into a fresh temp folder and swaps Console.Error for a string writer; each
 * test then damages one thing, starts the app and reads Stderr. Both settings belong to the whole
 * process, so Dispose has to put them back before other tests run.
 */
using Engine.Content;
using Roadforge.App;
using Xunit;

namespace Window.Tests;

/// <summary>Starts that cannot go on end with 1 and the reason on stderr before any window opens; a data folder
/// that takes no writes is said on stderr, and the game plays on.</summary>
public sealed class AppStartFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives every test a folder of its own.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-appfault-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A null here means the variable was unset; handing null back to SetEnvironmentVariable
    /// removes it again, so unset stays unset.
    /// </summary>
    readonly (string? Home, string? DataHome) _saved = (Environment.GetEnvironmentVariable("HOME"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
    readonly TextWriter _stderr = Console.Error;
    readonly StringWriter _captured = new();

    public AppStartFaultTests()
    {
        Directory.CreateDirectory(_folder);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_folder, "data"));
        Console.SetError(_captured);
    }

    public void Dispose()
    {
        // The process-wide settings go back before the delete, so a folder that fails to delete
        // cannot leave them changed.
        Console.SetError(_stderr);
        Environment.SetEnvironmentVariable("HOME", _saved.Home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _saved.DataHome);
        Directory.Delete(_folder, recursive: true);
    }

    string Stderr => _captured.ToString();

    [Fact]
    public void A_missing_content_file_names_its_assets_on_stderr_and_ends_with_1()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(content);
        foreach (var file in Directory.GetFiles(ContentLibrary.DefaultFolder, "*.json", SearchOption.AllDirectories))
        {
            // Leaving out this one file must surface as the two missing assets checked below.
            if (Path.GetFileName(file) == "economy.json") continue;
            // The relative path keeps the subfolders, so the copy has the same layout as the
            // source.
            var target = Path.Combine(content, Path.GetRelativePath(ContentLibrary.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Assert.Equal(1, Program.Run(["--frames", "1"], content));
        Assert.Contains("content: asset 'CurrenciesSettings': missing", Stderr, StringComparison.Ordinal);
        Assert.Contains("content: asset 'CostsShared': missing", Stderr, StringComparison.Ordinal);
        // It ended before the window: a missing display would have been the complaint otherwise.
        Assert.DoesNotContain("display", Stderr, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Without_a_usable_home_folder_the_app_says_so_and_ends_with_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A relative HOME, with the constructor's XDG_DATA_HOME removed, leaves the app no
        // absolute path for its data.
        Environment.SetEnvironmentVariable("HOME", "relative/home");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);

        Assert.Equal(1, Program.Run(["--frames", "1"], ContentLibrary.DefaultFolder));
        Assert.Contains("There is no usable home folder", Stderr, StringComparison.Ordinal);
        // A relative home would resolve against the current directory, so nothing may have been
        // created there.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "relative")));
    }

    [WindowFact]
    public void A_plain_file_in_place_of_the_data_folder_is_said_on_stderr_and_the_game_plays()
    {
        var dataFolder = Path.Combine(_folder, "data", "Roadforge");
        // Just the parent is created, leaving the folder's own name free for the plain file.
        Directory.CreateDirectory(Path.GetDirectoryName(dataFolder)!);
        File.WriteAllText(dataFolder, "not a folder");

        Assert.Equal(0, Program.Main(["--frames", "60"]));
        Assert.Contains($"Cannot write to the data folder '{dataFolder}'", Stderr, StringComparison.Ordinal);
        Assert.Contains($"Could not write '{Path.Combine(dataFolder, "savedata.pnd")}'", Stderr, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(dataFolder));
    }

    [WindowFact]
    public void A_damaged_save_is_reported_once_and_kept_aside_and_the_game_plays()
    {
        // The app reads the save ahead to have its reader compiled; that reading must say nothing of its own.
        var dataFolder = Path.Combine(_folder, "data", "Roadforge");
        Directory.CreateDirectory(dataFolder);
        // The JSON stops after a key, so parsing has to fail.
        File.WriteAllText(Path.Combine(dataFolder, "savedata.pnd"), "{ \"GameVersion\": ");

        Assert.Equal(0, Program.Main(["--frames", "5"]));
        // Single also fails on a second match, which catches a report made by both readings.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(Stderr, "The save file could not be read"));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(Stderr, @"\[Exception\]"));
        Assert.Single(Directory.GetFiles(dataFolder, "savedata.pnd.unreadable-*"));
    }
}
