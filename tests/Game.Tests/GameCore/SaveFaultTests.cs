/*
 * Boots the game, or only its save system, on a temporary folder that has been spoiled in some
 * way, then checks the start, the log and what is left on disk. Where permissions matter, files
 * and modes are prepared before an OtherUser scope begins, because the user inside it may lack the
 * rights to do so. BootedGame runs start, play and close, while GameTestHost leaves loading to the
 * first use of SaveSystem.Instance. Every test works in its own new folder, which Dispose opens up
 * again and deletes.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Roadforge.GameCore;
using Xunit;
using static System.IO.UnixFileMode;

namespace Roadforge.Tests.GameCore;

/// <summary>What the disk can do to the save file: none of it may keep the game from starting, and none of it
/// may cost the player the file they had.</summary>
public sealed class SaveFaultTests : IDisposable
{
    const UnixFileMode OPEN_TO_ALL = UserRead | UserWrite | UserExecute | GroupRead | GroupWrite | GroupExecute | OtherRead | OtherWrite | OtherExecute;
    /// <summary>
    /// On a folder the missing write bit stops a user other than root from adding, renaming or
    /// deleting entries, while read and execute still allow listing and opening them.
    /// </summary>
    const UnixFileMode READ_ONLY = UserRead | UserExecute | GroupRead | GroupExecute | OtherRead | OtherExecute;
    /// <summary>
    /// The version comes before the bad word, so a reader that kept what it had parsed so far would
    /// show 0.1.0 instead of an empty version.
    /// </summary>
    const string DAMAGED = "{ \"GameVersion\": \"0.1.0\", oops";

    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-faults-" + Guid.NewGuid().ToString("N"));

    public SaveFaultTests() => Directory.CreateDirectory(_folder);

    string SavePath => Path.Combine(_folder, SaveSystem.FileName);

    string[] Aside() => Directory.GetFiles(_folder, SaveSystem.FileName + ".unreadable-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // A recursive delete must remove entries from each folder, which fails where a test took
        // the write bit away. Files need no change, since on Unix deleting one depends on its
        // folder's mode.
        foreach (var path in Directory.EnumerateFileSystemEntries(_folder, "*", SearchOption.AllDirectories).Prepend(_folder))
            if (Directory.Exists(path)) OtherUser.Mode(path, OPEN_TO_ALL);
        Directory.Delete(_folder, recursive: true);
    }

    static byte[] Bytes(SaveData save) => SaveSystem.Serializer.ToBytes(save);

    static SaveData Returning() => new() { GameVersion = "0.1.0", ArenaIndex = 3, Currencies = new() { [Currencies.Cash] = 500 } };

    [Fact]
    public void A_save_that_cannot_be_opened_is_kept_aside_the_start_reaches_the_first_scene_and_the_close_saves_a_record()
    {
        var original = Bytes(Returning());
        File.WriteAllBytes(SavePath, original);
        // With no bits set the file cannot be opened, yet renaming it needs rights on the folder
        // only, which the next line grants.
        OtherUser.Mode(SavePath, UnixFileMode.None);
        OtherUser.Mode(_folder, OPEN_TO_ALL);

        using (OtherUser.Begin())
        {
            using var game = new BootedGame(_folder, expectErrors: true);
            Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));
            Assert.True(game.Host.Log.Contains("could not be read", LogLevel.Error));
            game.Close();
        }

        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Aside())));
        var written = SaveSystem.Serializer.FromText<SaveData>(File.ReadAllText(SavePath));
        Assert.NotNull(written);
        // A fresh record starts with an empty version, so this stamp was set during the run,
        // before the close wrote the file.
        Assert.Equal("0.1.0", written.GameVersion);
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_moved_is_copied_aside()
    {
        // In a folder with the sticky bit only a file's owner may move it; anyone may add files. Handing the
        // file to another owner takes root.
        if (!Environment.IsPrivilegedProcess) return;
        File.WriteAllText(SavePath, DAMAGED);
        OtherUser.Mode(_folder, OPEN_TO_ALL | StickyBit);
        Chown(SavePath, 1234);

        // Disposal runs in reverse order: the host shuts down while the other user is still in
        // force.
        using var other = OtherUser.Begin();
        using var host = new GameTestHost(new HeadlessOptions { PersistentDataPath = _folder });
        host.Host.ExpectErrors();
        // First use of Instance loads the file. The empty version means a fresh record, not the
        // 0.1.0 that stands before the damage.
        Assert.Equal("", SaveSystem.Instance.Data.GameVersion);
        // A failed move may leave a hard link beside the copy; either holds the damaged text.
        var aside = Aside();
        Assert.NotEmpty(aside);
        Assert.All(aside, path => Assert.Equal(DAMAGED, File.ReadAllText(path)));
        Assert.True(host.Host.Log.Contains("a copy was kept", LogLevel.Error));
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_kept_aside_is_never_written_over()
    {
        File.WriteAllText(SavePath, DAMAGED);
        // The text can still be read here, but neither a rename nor a new copy can be made in this
        // folder.
        OtherUser.Mode(_folder, READ_ONLY);

        using (OtherUser.Begin())
        using (var game = new BootedGame(_folder, expectErrors: true))
        {
            Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));
            game.Close();
            Assert.True(game.Host.Log.Contains($"The save file '{SavePath}' could not be read, nor kept aside", LogLevel.Error));
            Assert.True(game.Host.Log.Contains("Progress was not saved", LogLevel.Error));
        }

        Assert.Equal(DAMAGED, File.ReadAllText(SavePath));
        Assert.Empty(Aside());
    }

    [Fact]
    public void Damaged_saves_in_the_same_second_keep_a_copy_each()
    {
        using var host = new GameTestHost(new HeadlessOptions { PersistentDataPath = _folder });
        host.Host.ExpectErrors();
        // Set before the first load, so the loads below put their files aside under one and the
        // same time stamp.
        Platform.Clock = new FixedClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var system = SaveSystem.Instance;
        var copies = new[] { "first damage", "second damage", "third damage" };
        foreach (var text in copies)
        {
            File.WriteAllText(SavePath, text);
            system.LoadData();
        }

        var aside = Aside();
        Assert.Equal(3, aside.Length);
        // Both sides are sorted because the names need not follow the order of the damage; what
        // counts is that no text was overwritten by a later one.
        Assert.Equal(copies.Order(StringComparer.Ordinal), aside.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        // Noon UTC becomes T120000Z. Contains leaves room after the stamp for whatever keeps the
        // three names apart.
        Assert.All(aside, path => Assert.Contains(".unreadable-20260501T120000Z", path, StringComparison.Ordinal));
    }

    public static TheoryData<string> UnwritableFolders => new() { "read-only", "plain file" };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void An_unwritable_data_folder_lets_the_game_start_and_play_says_where_and_keeps_the_old_save(string kind)
    {
        var dataFolder = Path.Combine(_folder, "Roadforge");
        byte[]? original = null;
        if (kind == "plain file") File.WriteAllText(dataFolder, "not a folder");
        else
        {
            Directory.CreateDirectory(dataFolder);
            // An older version's save, so the start also tries to back it up.
            original = Bytes(new SaveData { GameVersion = "0.0.9", ArenaIndex = 3 });
            File.WriteAllBytes(Path.Combine(dataFolder, SaveSystem.FileName), original);
            OtherUser.Mode(dataFolder, READ_ONLY);
        }

        using (OtherUser.Begin())
        using (var game = new BootedGame(dataFolder, expectErrors: true))
        {
            Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));
            game.Host.Step(120);
            game.Close();
            Assert.Empty(game.Host.Log.Of(LogLevel.Exception));
            // There is no closing quote after the path, so a message about the folder itself or
            // about a file inside it matches.
            Assert.Contains(game.Host.Log.Of(LogLevel.Error), e => e.Message.StartsWith($"Could not write '{dataFolder}", StringComparison.Ordinal));
        }

        if (original is null) Assert.Equal("not a folder", File.ReadAllText(dataFolder));
        else Assert.Equal(original, File.ReadAllBytes(Path.Combine(dataFolder, SaveSystem.FileName)));
    }

    [Fact]
    public void A_save_path_that_is_a_folder_is_left_alone_and_the_log_says_progress_is_not_saved()
    {
        // A folder at this path cannot be read as a file by any user, so no OtherUser scope is
        // needed.
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "keep.txt"), "mine");

        using (var game = new BootedGame(_folder, expectErrors: true))
        {
            Assert.True(game.RunUntilSettled(SceneSystem.GAME_SCENE));
            game.Close();
            Assert.True(game.Host.Log.Contains($"The save path '{SavePath}' is a folder, not a file: it is left as it is, and progress will not be saved.", LogLevel.Error));
            Assert.Empty(game.Host.Log.Of(LogLevel.Exception));
        }

        Assert.Equal(new[] { Path.Combine(SavePath, "keep.txt") }, Directory.GetFileSystemEntries(SavePath));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(SavePath, "keep.txt")));
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_start_and_never_listed_as_backups()
    {
        var backups = Path.Combine(_folder, SaveSystem.SaveDataBackupFolderName);
        Directory.CreateDirectory(backups);
        File.WriteAllBytes(SavePath, Bytes(Returning()));
        var leftovers = new[] { SavePath + SaveFiles.TempSuffix, Path.Combine(backups, "0.0.8 " + SaveSystem.FileName + SaveFiles.TempSuffix) };
        foreach (var path in leftovers) File.WriteAllText(path, "half a rec");
        File.WriteAllText(Path.Combine(backups, "0.0.7 " + SaveSystem.FileName), "{}");

        // The app version equals the saved one, so the version check has no reason to add a backup
        // that would disturb the list below.
        using var host = new GameTestHost(new HeadlessOptions { PersistentDataPath = _folder, AppVersion = "0.1.0" });
        // This read triggers the load and must come before the leftovers are checked. Arena 3
        // shows the real save was used.
        Assert.Equal(3, SaveSystem.Instance.Data.ArenaIndex);
        Assert.All(leftovers, path => Assert.False(File.Exists(path)));

        // One more left while the game runs is still no backup.
        File.WriteAllText(leftovers[1], "half a rec");
        var validator = new VersionValidator(SaveSystem.Instance.Data);
        // A listed version is the file name with the save file's name cut off, which leaves the
        // trailing space; GetBackupSave is asked without it.
        Assert.Equal(new[] { "0.0.7 " }, validator.GetBackupSaves()!.Select(b => b.Version));
        Assert.Null(validator.GetBackupSave("0.0.8"));
    }

    /// <summary>
    /// Each case puts an empty entry next to the good entries A and B. The doubled comma in the
    /// first counts as an empty entry too, not as broken syntax.
    /// </summary>
    [Theory]
    [InlineData("\"UsersData\": [ { \"Nickname\": \"A\" },, { \"Nickname\": \"B\" } ]", "UsersData")]
    [InlineData("\"UsersData\": [ null, { \"Nickname\": \"A\" }, { \"Nickname\": \"B\" } ]", "UsersData")]
    [InlineData("\"TutorialsCompleted\": [ \"A\", null, \"B\" ]", "TutorialsCompleted")]
    [InlineData("\"PlayerItemsCollection\": [ { \"ItemKey\": \"A\" }, null, { \"ItemKey\": \"B\" } ]", "PlayerItemsCollection")]
    [InlineData("\"Cards\": { \"A\": { \"Level\": 2 }, \"X\": null, \"B\": { \"Level\": 3 } }", "Cards")]
    public void Null_entries_of_saved_lists_are_dropped(string member, string list)
    {
        File.WriteAllText(SavePath, "{ \"GameVersion\": \"0.1.0\", " + member + " }");
        using var host = new GameTestHost(new HeadlessOptions { PersistentDataPath = _folder });
        var data = SaveSystem.Instance.Data;

        Assert.Equal("0.1.0", data.GameVersion);
        IEnumerable<string?> kept = list switch
        {
            "UsersData" => data.UsersData!.Select(u => u.Nickname),
            "TutorialsCompleted" => data.TutorialsCompleted!,
            "PlayerItemsCollection" => data.PlayerItemsCollection!.Select(i => i.ItemKey),
            _ => data.Cards!.Keys,
        };
        Assert.Equal(new[] { "A", "B" }, kept);
        Assert.True(host.Host.Log.Contains("empty list entries", LogLevel.Warning));
    }

    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The C call reports failure by a non-zero result, not an exception; throwing here stops a
    /// test whose setup did not take hold. The id serves as both owner and group.
    /// </summary>
    static void Chown(string path, int uid)
    {
        if (chown(path, uid, uid) != 0) throw new IOException($"chown failed for {path}");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int chown(string path, int owner, int group);
}
