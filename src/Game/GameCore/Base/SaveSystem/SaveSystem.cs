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

    SaveData _data = null!;
    string _savePath = "";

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
        if (_verboseLogging) Logger.Info("save path: " + _savePath);
        if (File.Exists(_savePath))
        {
            if (_verboseLogging) Logger.Info("Found save file -> read data.");
            var loaded = ReadRecord(_savePath, out bool unreadable);
            if (loaded is not null)
            {
                _data = loaded;
                return;
            }
            if (unreadable) KeepAside(_savePath);
        }
        else if (_verboseLogging) Logger.Info("New save was created! No save file was found.");
        _data = NewRecord();
        WriteRecord(_data);
    }

    static SaveData NewRecord() => new() { GameVersion = "" };

    static SaveData? ReadRecord(string path, out bool unreadable)
    {
        unreadable = false;
        try
        {
            var data = _saveSerializer.Deserialize<SaveData>(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read));
            unreadable = data is null;
            return data;
        }
        catch (IOException ex)
        {
            Logger.Exception(ex);
            unreadable = true;
            return null;
        }
    }

    /// <summary>An unreadable save is kept under a dated name rather than overwritten.</summary>
    static void KeepAside(string path)
    {
        var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Logger.Error($"The save file could not be read; it was kept as '{Path.GetFileName(aside)}' and a fresh record is used.");
        }
        catch (Exception ex)
        {
            Logger.Error("The save file could not be read, nor kept aside; a fresh record is used.");
            Logger.Exception(ex);
        }
    }

    /// <summary>Writes the record; false (and an error in the log) when nothing was written.</summary>
    public bool SaveData()
    {
        if (_savePath.Length == 0 || !File.Exists(_savePath))
        {
            Logger.Error("Missing current Save path!");
            return false;
        }
        OnDataSave.Raise(_data);
        return WriteRecord(_data);
    }

    bool WriteRecord(SaveData data)
    {
        byte[] bytes;
        try { bytes = _saveSerializer.ToBytes(data); }
        catch (Exception ex)
        {
            Logger.Exception(ex);
            return false;
        }
        return SaveFiles.WriteAtomic(_savePath, bytes);
    }

    // ---- file helpers --------------------------------------------------------------------

    public static T? LoadData<T>(string filePath, ISaveSerializer? serializer = null)
    {
        var path = SaveFiles.InsideFolder(PathToFiles, filePath);
        if (!File.Exists(path)) return default;
        return (serializer ?? _saveSerializer).Deserialize<T>(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read));
    }

    /// <summary>Writes a record under the data folder, replacing the file atomically; false when it failed.</summary>
    public static bool SaveData<T>(T data, string filePath, ISaveSerializer? serializer = null)
    {
        var path = SaveFiles.InsideFolder(PathToFiles, filePath);
        using var buffer = new MemoryStream();
        if (!(serializer ?? _saveSerializer).Serialize(data, new NonClosingStream(buffer))) return false;
        return SaveFiles.WriteAtomic(path, buffer.ToArray());
    }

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

    /// <summary>Lets a serializer close its stream without losing the buffer behind it.</summary>
    sealed class NonClosingStream(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
