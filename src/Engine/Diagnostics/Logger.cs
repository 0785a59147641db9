namespace Engine.Diagnostics;

public enum LogLevel
{
    Plain,
    Warning,
    Error,
    Exception,
}

/// <param name="Context">The object the message is about, when the caller named one.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context = null);

public interface ILogHandler
{
    void Write(LogLevel level, string message);

    /// <summary>A message about an object; handlers that only show text put the object after the message.</summary>
    void Write(LogLevel level, string message, object context) => Write(level, Logger.WithContext(message, context));
}

/// <summary>The engine's log. The handler is pluggable: the console by default, a file in the app, a capture in tests.</summary>
public static class Logger
{
    static ILogHandler[] s_handlers = { new ConsoleLogHandler() };

    // The handler list is replaced, never changed in place, so a handler may log or swap handlers while writing.
    public static void SetHandlers(params ILogHandler[] handlers) => s_handlers = (ILogHandler[])handlers.Clone();

    public static void AddHandler(ILogHandler handler) => s_handlers = [.. s_handlers, handler];
    public static void RemoveHandler(ILogHandler handler) => s_handlers = Array.FindAll(s_handlers, h => h != handler);

    public static void Info(string message) => Write(LogLevel.Plain, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error about <paramref name="context"/>; the message stays as given, the object travels beside it.</summary>
    public static void Error(string message, object? context) => Write(LogLevel.Error, message, context);

    /// <summary>Logs the message and stack trace.</summary>
    public static void Exception(Exception ex) => Write(LogLevel.Exception, ex.ToString());

    public static void Write(LogLevel level, string message) => Write(level, message, null);

    public static void Write(LogLevel level, string message, object? context)
    {
        var handlers = s_handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                if (context is null) handlers[i].Write(level, message);
                else handlers[i].Write(level, message, context);
            }
            catch (Exception) { /* a broken handler must not take the game down */ }
        }
    }

    /// <summary>The message with its context object on a line of its own, for handlers that show text.</summary>
    public static string WithContext(string message, object? context) => context is null ? message : $"{message}\n  (context: {context})";
}

public sealed class ConsoleLogHandler : ILogHandler
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Plain ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Plain ? message : $"[{level}] {message}");
    }
}

/// <summary>Keeps every entry in memory; tests read it.</summary>
public sealed class LogCapture : ILogHandler
{
    readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    // Work finishing on another thread may log too.
    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message));
    }

    public void Write(LogLevel level, string message, object context)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message, context));
    }

    public IEnumerable<LogEntry> Of(LogLevel level) => Entries.Where(e => e.Level == level);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}

/// <summary>Keeps the first error or exception logged, so a host or a test can fail on it.</summary>
public sealed class FirstErrorWatch : ILogHandler
{
    LogEntry? _first;

    public LogEntry? First
    {
        get { lock (this) return _first; }
    }

    public void Write(LogLevel level, string message)
    {
        if (level is not (LogLevel.Error or LogLevel.Exception)) return;
        lock (this) _first ??= new LogEntry(level, message);
    }
}

/// <summary>Writes the log to a file, replacing what it held; the desktop app keeps one in the persistent data
/// folder and moves the previous run's aside first (<see cref="KeepPrevious"/>). A file that stops taking writes
/// (a full disk) is given up with one error on the other handlers; the game goes on.</summary>
public sealed class FileLogHandler : ILogHandler, IDisposable
{
    readonly StreamWriter _writer;
    readonly string _path;
    bool _failed;

    public FileLogHandler(string path)
    {
        _path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        Exception? failure = null;
        lock (_writer)
        {
            if (_failed) return;
            try { _writer.WriteLine($"{DateTime.UtcNow:O} {level}: {message}"); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _failed = true;
                failure = ex;
            }
        }
        if (failure is not null) Logger.Error($"The log file '{_path}' cannot be written ({failure.Message}); the log goes on without it.");
    }

    public void Dispose()
    {
        lock (_writer)
        {
            // What a full disk kept in the buffer is lost either way; closing must not throw for it.
            try { _writer.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Moves the last run's log aside (replacing the one before it), so a crash's log outlives the
    /// restart after it. Call before opening the new log; false when there was none or it could not be moved.</summary>
    public static bool KeepPrevious(string path, string previousPath)
    {
        if (!File.Exists(path)) return false;
        try
        {
            File.Move(path, previousPath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
