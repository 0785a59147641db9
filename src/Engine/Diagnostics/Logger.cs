namespace Engine.Diagnostics;

public enum LogLevel
{
    Plain,
    Warning,
    Error,
    Exception,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogHandler
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's log. The handler is pluggable: the console by default, a file in the app, a capture in tests.</summary>
public static class Logger
{
    static readonly List<ILogHandler> s_handlers = new() { new ConsoleLogHandler() };

    public static void SetHandlers(params ILogHandler[] handlers)
    {
        s_handlers.Clear();
        s_handlers.AddRange(handlers);
    }

    public static void AddHandler(ILogHandler handler) => s_handlers.Add(handler);
    public static void RemoveHandler(ILogHandler handler) => s_handlers.Remove(handler);

    public static void Info(string message) => Write(LogLevel.Plain, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs the message and stack trace.</summary>
    public static void Exception(Exception ex) => Write(LogLevel.Exception, ex.ToString());

    public static void Write(LogLevel level, string message)
    {
        for (int i = 0; i < s_handlers.Count; i++)
        {
            try { s_handlers[i].Write(level, message); }
            catch { /* a broken handler must not take the game down */ }
        }
    }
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

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    public IEnumerable<LogEntry> Of(LogLevel level) => _entries.Where(e => e.Level == level);

    public bool Contains(string fragment, LogLevel? level = null) =>
        _entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();
}

/// <summary>Appends to a log file; the desktop app keeps one in the persistent data folder.</summary>
public sealed class FileLogHandler : ILogHandler, IDisposable
{
    readonly StreamWriter _writer;

    public FileLogHandler(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) =>
        _writer.WriteLine($"{DateTime.UtcNow:O} {level}: {message}");

    public void Dispose() => _writer.Dispose();
}
