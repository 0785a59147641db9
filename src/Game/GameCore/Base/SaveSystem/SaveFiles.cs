using Engine.Diagnostics;
using Roadforge.Common;

namespace Roadforge.GameCore;

/// <summary>File operations of the save system: the one write path (serialize to bytes, then replace the file
/// atomically), reads that never throw, and paths kept inside the data folder.</summary>
public static class SaveFiles
{
    /// <summary>Ends the name of the file a write goes to before it replaces its target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Serializes the record and writes it atomically; false (with the reason in the log) when nothing
    /// was written.</summary>
    public static bool Write<T>(string path, T data, ISaveSerializer serializer)
    {
        var bytes = ToBytes(data, serializer);
        return bytes is not null && WriteAtomic(path, bytes);
    }

    /// <summary>The serialized record, or null when the serializer failed (it logs why).</summary>
    public static byte[]? ToBytes<T>(T data, ISaveSerializer serializer)
    {
        // A memory stream still hands out its bytes after the serializer closed it.
        var buffer = new MemoryStream();
        return serializer.Serialize(data, buffer) ? buffer.ToArray() : null;
    }

    /// <summary>Writes to a temporary file beside the target, flushes it to disk and moves it over the target
    /// in one step, so the old file survives any failure.</summary>
    public static bool WriteAtomic(string path, byte[] content)
    {
        var temp = path + TempSuffix;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            Logger.Error($"Could not write '{path}': {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Reads a record through the serializer; null when the file could not be opened or read, for
    /// whatever reason (the reason is logged).</summary>
    public static T? Read<T>(string path, ISaveSerializer serializer)
    {
        Stream stream;
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
        catch (Exception ex)
        {
            Logger.Error($"Could not read '{path}': {ex.Message}");
            return default;
        }
        return serializer.Deserialize<T>(stream);
    }

    /// <summary>Removes what killed writes left behind: the temporary files of <paramref name="targetName"/>
    /// (and of every file whose name ends with it) in the folder.</summary>
    public static void RemoveLeftoverTemps(string folder, string targetName)
    {
        string[] leftovers;
        try
        {
            if (!Directory.Exists(folder)) return;
            leftovers = Directory.GetFiles(folder, "*" + targetName + TempSuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in leftovers) TryDelete(file);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Joins the folder with a relative path; refuses a path that would leave the folder
    /// (names taken from a save file, such as a version stamp, must not pick where we write).</summary>
    public static string InsideFolder(string folder, string relativePath)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"The path '{relativePath}' leaves the data folder.", nameof(relativePath));
        return full;
    }
}
