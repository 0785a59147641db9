using Engine.Diagnostics;

namespace Roadforge.GameCore;

/// <summary>File operations of the save system: atomic replacement and paths kept inside the data folder.</summary>
public static class SaveFiles
{
    /// <summary>Writes to a temporary file beside the target, flushes it to disk and moves it over the target
    /// in one step, so the old file survives any failure.</summary>
    public static bool WriteAtomic(string path, byte[] content)
    {
        var temp = path + ".tmp";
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
            Logger.Exception(ex);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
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
