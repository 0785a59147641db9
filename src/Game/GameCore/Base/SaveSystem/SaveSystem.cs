using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>Owns the save record: reads or creates the file at start and writes the record when the app loses focus.</summary>
public sealed class SaveSystem : Component
{
    public const string SaveDataBackupFolderName = "backup gdata ";
    public const string FileName = "savedata.pnd";

    static SaveSystem? _instance;
    static readonly SaveJSONSerializer _saveSerializer = new();

    /// <summary>Raised just before the record is written.</summary>
    public static readonly Signal<SaveData> OnDataSave = new();

    public bool _verboseLogging;

    // More dated copies of unreadable saves than this, and the next one is left where it is.
    const int MAX_ASIDE_COPIES = 100;

    SaveData _data = null!;
    string _savePath = "";

    // Why nothing may be written this run; null while writing is fine.
    string? _writeRefusal;

    public static SaveSystem Instance
    {
        get
        {
            if (_instance.Alive()) return _instance;
            var found = Scenes.FindFirst<SaveSystem>(includeInactive: true);
            if (found is not null)
            {
                _instance = found;
                if (found._savePath.Length == 0) found.LoadData();
                return found;
            }
            new SceneObject("SaveSystem").AddComponent<SaveSystem>();
            return _instance!;
        }
    }

    public SaveData Data => _data;

    public static string PathToFiles => Platform.PersistentDataPath;

    /// <summary>The serializer of the save file and its backups.</summary>
    public static SaveJSONSerializer Serializer => _saveSerializer;

    protected override void WhenCreated()
    {
        if (SingleInstance.Claim(ref _instance, this) && _savePath.Length == 0) LoadData();
    }

    protected override void WhenFocusChanged(bool hasFocus)
    {
        if (hasFocus || _instance != this) return;
        if (SaveData() && _verboseLogging) Logger.Info("data was saved");
    }

    public void LoadData()
    {
        _savePath = Path.Combine(PathToFiles, FileName);
        _writeRefusal = null;
        if (_verboseLogging) Logger.Info("save path: " + _savePath);
        SaveFiles.RemoveLeftoverTemps(PathToFiles, FileName);
        SaveFiles.RemoveLeftoverTemps(Path.Combine(PathToFiles, SaveDataBackupFolderName), FileName);
        if (Directory.Exists(_savePath))
        {
            // Whatever the folder holds is not ours to remove.
            _writeRefusal = $"the save path '{_savePath}' is a folder, not a file";
            Logger.Error($"The save path '{_savePath}' is a folder, not a file: it is left as it is, and progress will not be saved.");
        }
        else if (File.Exists(_savePath))
        {
            if (_verboseLogging) Logger.Info("Found save file -> read data.");
            var loaded = SaveFiles.Read<SaveData>(_savePath, _saveSerializer);
            if (loaded is not null)
            {
                _data = DropNullEntries(loaded);
                return;
            }
            if (!KeepAside(_savePath)) _writeRefusal = $"the unreadable save file '{_savePath}' could not be kept aside";
        }
        else if (_verboseLogging) Logger.Info("New save was created! No save file was found.");
        _data = NewRecord();
        if (_writeRefusal is null) WriteRecord(_data);
    }

    static SaveData NewRecord() => new() { GameVersion = "" };

    /// <summary>A damaged list (a stray comma) reads as a null entry that later code would trip on; such entries
    /// are dropped.</summary>
    static SaveData DropNullEntries(SaveData data)
    {
        int dropped = (data.UsersData?.RemoveAll(u => u is null) ?? 0)
            + (data.TutorialsCompleted?.RemoveAll(t => t is null) ?? 0)
            + (data.PlayerItemsCollection?.RemoveAll(i => i is null) ?? 0);
        if (data.Cards is { } cards)
        {
            for (int i = cards.Count - 1; i >= 0; i--)
                if (cards.GetAt(i).Value is null)
                {
                    cards.RemoveAt(i);
                    dropped++;
                }
        }
        if (dropped > 0) Logger.Warning(string.Create(CultureInfo.InvariantCulture, $"The save file held {dropped} empty list entries; they were dropped."));
        return data;
    }

    /// <summary>An unreadable save is moved aside under a dated name that no earlier copy has, or copied there
    /// when it cannot be moved; false when neither worked, and then nothing may be written over it.</summary>
    static bool KeepAside(string path)
    {
        var stamp = Platform.Clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        Exception? moveFailure = null;
        for (int n = 1; n <= MAX_ASIDE_COPIES; n++)
        {
            var aside = AsideName(path, stamp, n);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (moveFailure is null)
                {
                    File.Move(path, aside, overwrite: false);
                    Logger.Error($"The save file could not be read; it was kept as '{Path.GetFileName(aside)}' and a fresh record is used.");
                }
                else
                {
                    File.Copy(path, aside, overwrite: false);
                    Logger.Error($"The save file could not be read nor moved ({moveFailure.Message}); a copy was kept as '{Path.GetFileName(aside)}' and a fresh record is used.");
                }
                return true;
            }
            // Copy instead, to the first name still free (a failed move may have taken this one).
            catch (Exception ex) when (moveFailure is null)
            {
                moveFailure = ex;
                n--;
            }
            catch (Exception ex)
            {
                Logger.Error($"The save file '{path}' could not be read, nor kept aside ({ex.Message}). It stays where it is and is not written over: the game goes on with a fresh record, and progress will not be saved.");
                return false;
            }
        }
        Logger.Error($"The save file '{path}' could not be read, and {MAX_ASIDE_COPIES} earlier copies already sit beside it. It stays where it is and is not written over: progress will not be saved.");
        return false;
    }

    static string AsideName(string path, string stamp, int n) =>
        path + ".unreadable-" + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>Writes the record; false (and an error in the log) when nothing was written.</summary>
    public bool SaveData()
    {
        if (_data is null)
        {
            Logger.Error("There is no save record to write.");
            return false;
        }
        if (_writeRefusal is not null)
        {
            Logger.Error($"Progress was not saved: {_writeRefusal}.");
            return false;
        }
        if (_savePath.Length == 0 || !File.Exists(_savePath))
        {
            Logger.Error("Missing current Save path!");
            return false;
        }
        OnDataSave.Raise(_data);
        return WriteRecord(_data);
    }

    bool WriteRecord(SaveData data) => SaveFiles.Write(_savePath, data, _saveSerializer);

    // ---- file helpers --------------------------------------------------------------------

    public static T? LoadData<T>(string filePath, ISaveSerializer? serializer = null)
    {
        var path = SaveFiles.InsideFolder(PathToFiles, filePath);
        if (!File.Exists(path)) return default;
        return SaveFiles.Read<T>(path, serializer ?? _saveSerializer);
    }

    /// <summary>Writes a record under the data folder, replacing the file atomically; false when it failed.</summary>
    public static bool SaveData<T>(T data, string filePath, ISaveSerializer? serializer = null) =>
        SaveFiles.Write(SaveFiles.InsideFolder(PathToFiles, filePath), data, serializer ?? _saveSerializer);

    public static void ClearFileContent(string pathToFile)
    {
        if (!File.Exists(pathToFile)) return;
        using var stream = new FileStream(pathToFile, FileMode.Truncate);
        stream.SetLength(0);
    }

    public string[] GetSaveNames()
    {
        var names = Directory.Exists(PathToFiles)
            ? Directory.GetFiles(PathToFiles, "*.sqw").Select(Path.GetFileName).OfType<string>().ToArray()
            : Array.Empty<string>();
        Array.Reverse(names);
        return names;
    }

    public static void DeleteSaveFile() => DeleteFile(Path.Combine(PathToFiles, FileName));

    public static void DeleteSaveFile(string filePath) => DeleteFile(SaveFiles.InsideFolder(PathToFiles, filePath));

    static void DeleteFile(string path)
    {
        if (!File.Exists(path))
        {
            Logger.Error("There is no save file to delete");
            return;
        }
        File.Delete(path);
        Logger.Warning("Save file was successfuly deleted");
    }
}
