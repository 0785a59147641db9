/*
 * Checks how the save record is created, shared, written and recovered, and how it is stamped and
 * backed up when the app version changes. Creating the host loads nothing: the first use of
 * SaveSystem.Instance reads the file or makes one, so a test plants its file before that. Later
 * writes come from a loss of focus or a direct SaveData call. The version tests need no SaveSystem
 * instance, because constructing a VersionValidator on a record does the backup and the stamp.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class SaveSystemTests : IDisposable
{
    readonly GameTestHost _host = new();

    string SavePath => Path.Combine(Platform.PersistentDataPath, SaveSystem.FileName);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_first_start_creates_the_file_at_once_and_focus_loss_writes_the_record()
    {
        var data = SaveSystem.Instance.Data;
        Assert.Equal("", data.GameVersion);
        Assert.Contains("\"Currencies\": null", File.ReadAllText(SavePath));
        data.ArenaIndex = 4;
        _host.Host.SetFocus(false);
        Assert.Contains("\"ArenaIndex\": 4", File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_second_instance_removes_itself_and_callers_share_one_record()
    {
        var first = SaveSystem.Instance;
        var second = new SceneObject("dup").AddComponent<SaveSystem>();
        Assert.False(second.IsAlive);
        Assert.Same(first.Data, SaveSystem.Instance.Data);
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_record_is_saved()
    {
        _host.Host.ExpectErrors();
        // Planted after the host exists but before the first use of Instance, which does the
        // loading.
        File.WriteAllText(SavePath, "{ not json");
        var data = SaveSystem.Instance.Data;
        Assert.Equal("", data.GameVersion);
        var aside = Directory.GetFiles(Platform.PersistentDataPath, SaveSystem.FileName + ".unreadable-*");
        Assert.Single(aside);
        Assert.Equal("{ not json", File.ReadAllText(aside[0]));
        Assert.True(File.Exists(SavePath));
        Assert.True(_host.Host.Log.Contains("could not be read", LogLevel.Error));
    }

    [Fact]
    public void An_empty_file_gives_a_fresh_record_without_an_exception()
    {
        _host.Host.ExpectErrors();
        File.WriteAllText(SavePath, "");
        Assert.Equal(1, SaveSystem.Instance.Data.AnalyticsData!.Attempts);
        Assert.Empty(_host.Host.Log.Of(LogLevel.Exception));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_reports_it()
    {
        _host.Host.ExpectErrors();
        var system = SaveSystem.Instance;
        var before = File.ReadAllText(SavePath);
        system.Data.ArenaIndex = 9;
        Directory.CreateDirectory(SavePath + ".tmp"); // the temporary file cannot be made
        Assert.False(system.SaveData());
        // The record goes to the temporary file first, so a failure there leaves the old text
        // untouched.
        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.True(_host.Host.Log.Contains($"Could not write '{SavePath}'", LogLevel.Error));
        Assert.DoesNotContain(_host.Host.Log.Entries, e => e.Message == "data was saved");
    }

    [Fact]
    public void Saving_without_a_file_logs_the_missing_path()
    {
        _host.Host.ExpectErrors();
        var system = SaveSystem.Instance;
        // SaveData expects the file made at the start to be there; with it gone, the call returns
        // false and logs the error.
        File.Delete(SavePath);
        Assert.False(system.SaveData());
        Assert.True(_host.Host.Log.Contains("Missing current Save path!", LogLevel.Error));
    }

    [Fact]
    public void The_store_review_flag_is_false_after_the_next_start()
    {
        SaveSystem.Instance.Data.SessionRateUsWas = true;
        _host.Host.SetFocus(false);
        var back = SaveSystem.Serializer.FromText<SaveData>(File.ReadAllText(SavePath))!;
        Assert.False(back.SessionRateUsWas);
    }

    [Fact]
    public void File_helpers_refuse_paths_outside_the_data_folder()
    {
        // The dots would lead one level above the data folder; the path is refused with an
        // exception, and no file appears there.
        Assert.Throws<ArgumentException>(() => SaveSystem.SaveData(new SaveData(), "../escape.pnd"));
        Assert.False(File.Exists(Path.Combine(Platform.PersistentDataPath, "..", "escape.pnd")));
    }
}

/// <summary>
/// Runs VersionValidator as app version 1.4 against records with other stamps. The constructor does
/// the work: if the record's stamp is not empty and differs from the app version, it backs the
/// record up under the old stamp, then writes the new stamp into the same object.
/// </summary>
public sealed class VersionValidatorTests : IDisposable
{
    readonly GameTestHost _host = new(new Engine.Hosting.HeadlessOptions { AppVersion = "1.4" });

    string BackupFolder => Path.Combine(Platform.PersistentDataPath, SaveSystem.SaveDataBackupFolderName);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_record_gets_the_stamp_without_a_backup()
    {
        var data = new SaveData { GameVersion = "" };
        _ = new VersionValidator(data);
        Assert.Equal("1.4", data.GameVersion);
        Assert.False(Directory.Exists(BackupFolder));
    }

    [Fact]
    public void Each_update_adds_a_backup_of_the_old_record()
    {
        var data = new SaveData { GameVersion = "1.3", ArenaIndex = 2 };
        _ = new VersionValidator(data);
        Platform.AppVersion = "1.5";
        _ = new VersionValidator(data);
        var files = Directory.GetFiles(BackupFolder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "1.3 savedata.pnd", "1.4 savedata.pnd" }, files);
        Assert.Contains("\"GameVersion\": \"1.3\"", File.ReadAllText(Path.Combine(BackupFolder, "1.3 savedata.pnd")));
        Assert.Equal("1.5", data.GameVersion);
    }

    [Fact]
    public void A_stamp_that_would_leave_the_data_folder_is_not_written_but_the_record_is_stamped()
    {
        _host.Host.ExpectErrors();
        var data = new SaveData { GameVersion = "../../x" };
        // The stamp becomes part of the backup's file name: from the backup folder, ../../x climbs
        // past the data folder to its parent. The error is logged, not thrown, and the new stamp
        // still goes on.
        _ = new VersionValidator(data);
        Assert.Equal("1.4", data.GameVersion);
        Assert.NotEmpty(_host.Host.Log.Of(LogLevel.Exception));
        Assert.False(File.Exists(Path.Combine(Platform.PersistentDataPath, "..", "x savedata.pnd")));
    }

    [Fact]
    public void A_downgrade_backs_up_the_newer_record()
    {
        var data = new SaveData { GameVersion = "1.5" };
        _ = new VersionValidator(data);
        // NewVersion means a different version, not a higher one: going from 1.5 down to 1.4 sets
        // it too.
        Assert.True(VersionValidator.NewVersion);
        Assert.Equal("1.4", data.GameVersion);
        Assert.Contains("\"GameVersion\": \"1.5\"", File.ReadAllText(Path.Combine(BackupFolder, "1.5 savedata.pnd")));
    }

    [Fact]
    public void Backups_are_listed_by_version_found_by_version_and_removed()
    {
        var data = new SaveData();
        foreach (var old in new[] { "1.9", "1.10", "1.2" })
        {
            data.GameVersion = old;
            _ = new VersionValidator(data);
        }
        // The record is at 1.4 by now, equal to the app, so this validator adds no fourth backup.
        var validator = new VersionValidator(data);
        Assert.Equal(new[] { "1.10 ", "1.2 ", "1.9 " }, validator.GetBackupSaves()!.Select(b => b.Version).Order(StringComparer.Ordinal));
        // Versions compare by number, so 10 beats 9; as plain text 1.9 would come out on top.
        Assert.Equal("1.10 ", validator.GetTopVersionBackupSave()!.Version);
        var found = validator.GetBackupSave("1.9")!;
        Assert.Equal(("1.9", Path.Combine(BackupFolder, "1.9 savedata.pnd")), (found.Version, found.PathToFile));
        Assert.Equal("Version: 1.9\nFile: " + found.PathToFile, found.ToString());
        Assert.Null(validator.GetBackupSave("2.0"));

        validator.RemoveAllBackupSaves();
        // Having no backups is reported as null, not as an empty list.
        Assert.Null(validator.GetBackupSaves());
        Assert.Null(validator.GetTopVersionBackupSave());
    }

    /// <summary>
    /// A leading v is ignored, and a longer version wins when the shared parts are equal. 1..2 ties
    /// with 1.5 but stays below 2.0, so against these only its leading 1 counts.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("v2.0", "2.0", 0)]
    [InlineData("1.2", "1.2.1", -1)]
    [InlineData("1..2", "1.5", 0)]
    [InlineData("1..2", "2.0", -1)]
    public void Versions_compare_by_their_numbers(string a, string b, int expected)
    {
        Assert.Equal(expected, new VersionValidator.BackupSaveFile(a, "").CompareTo(new VersionValidator.BackupSaveFile(b, "")));
    }
}
