/*
 * Compares the version stamped in a save record with the running app and, when they differ, copies
 * the record before changing the stamp. The constructor does all of this, so creating the object
 * is the whole upgrade step. The other methods work on the backup folder: they list the copies,
 * find one, pick the highest version or delete them. The version travels in the file name, so
 * writing and reading must agree on its form. The flag behind NewVersion is static and outlives
 * the instance until it is reset.
 */
using System.Globalization;
using Engine;
using Engine.Diagnostics;

namespace Roadforge.GameCore;

/// <summary>Once per start: backs up a record that an older (or newer) app version stamped, then stamps it.</summary>
public sealed class VersionValidator
{
    static bool _newVersion;
    readonly SaveData _curSave;

    public VersionValidator(SaveData currentSave)
    {
        _curSave = currentSave;
        if (_curSave.GameVersion != Platform.AppVersion) UpdateVersion();
    }

    public static bool NewVersion => _newVersion;

    internal static void ResetStatics() => _newVersion = false;

    static string BackupFolder => Path.Combine(SaveSystem.PathToFiles, SaveSystem.SaveDataBackupFolderName);

    void UpdateVersion()
    {
        _newVersion = true;
        // The copy comes before the new stamp, so the old version is still in the record and in
        // the file name. If copying fails, the error is logged and the stamp is still changed.
        try { BackupOldSave(); }
        catch (Exception ex) { Logger.Exception(ex); }
        _curSave.GameVersion = Platform.AppVersion;
    }

    void BackupOldSave()
    {
        var version = _curSave.GameVersion;
        // A record with no stamp has no version to name a file after, so nothing is copied.
        if (string.IsNullOrEmpty(version) || version == Platform.AppVersion) return;
        var relative = Path.Combine(SaveSystem.SaveDataBackupFolderName, version + " " + SaveSystem.FileName);
        SaveSystem.SaveData(_curSave, relative, new Common.SaveJSONSerializer());
    }

    /// <summary>The backup files of the folder; what a killed write left behind is not one.</summary>
    static string[] BackupFiles() =>
        Directory.Exists(BackupFolder)
            ? Directory.GetFiles(BackupFolder).Where(f => f.EndsWith(SaveSystem.FileName, StringComparison.Ordinal)).ToArray()
            : [];

    internal List<BackupSaveFile>? GetBackupSaves()
    {
        var files = BackupFiles();
        if (files.Length == 0) return null;
        // Removing the file name leaves the space written after the version, as in "1.4 "; the
        // parsing in CompareTo accepts that space.
        return files.Select(f => new BackupSaveFile(Path.GetFileName(f).Replace(SaveSystem.FileName, "", StringComparison.Ordinal), f)).ToList();
    }

    internal BackupSaveFile? GetBackupSave(string gameVersion)
    {
        var path = BackupFiles().FirstOrDefault(f => f.Contains(gameVersion, StringComparison.Ordinal));
        return path is null ? null : new BackupSaveFile(gameVersion, path);
    }

    internal BackupSaveFile? GetTopVersionBackupSave()
    {
        var saves = GetBackupSaves();
        if (saves is null) return null;
        // Negated to put the highest version first; CompareTo returns -1, 0 or 1, so the negation
        // cannot overflow.
        saves.Sort((a, b) => -a.CompareTo(b));
        return saves[0];
    }

    internal void RemoveAllBackupSaves()
    {
        foreach (var save in GetBackupSaves() ?? new List<BackupSaveFile>()) File.Delete(save.PathToFile);
    }

    public sealed class BackupSaveFile : IComparable<BackupSaveFile>
    {
        public string Version = "";
        public string PathToFile = "";

        public BackupSaveFile() { }

        public BackupSaveFile(string version, string pathToFile)
        {
            Version = version;
            PathToFile = pathToFile;
        }

        /// <summary>Orders by the numbers of the versions; letters are ignored; an unreadable part makes them equal.</summary>
        public int CompareTo(BackupSaveFile? other)
        {
            if (other is null) return 1;
            var a = Parts(Version);
            var b = Parts(other.Version);
            for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
            {
                if (!int.TryParse(a[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x) ||
                    !int.TryParse(b[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y))
                    return 0;
                // Parts compare as numbers, so 1.10 ranks above 1.9, which text order would
                // reverse.
                if (x != y) return x < y ? -1 : 1;
            }
            // The shared parts are equal here, so the longer version ranks higher: 1.2 comes
            // before 1.2.1.
            return a.Length.CompareTo(b.Length) switch { < 0 => -1, > 0 => 1, _ => 0 };
        }

        /// <summary>
        /// Letters go before the split, so "1.4b" gives "1" and "4".
        /// </summary>
        static string[] Parts(string version) =>
            new string(version.Where(c => !(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z')).ToArray()).Split('.');

        public override string ToString() => "Version: " + Version + "\nFile: " + PathToFile;
    }
}
