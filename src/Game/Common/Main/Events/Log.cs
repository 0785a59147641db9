/*
 * Sends coloured, tagged messages to the engine log. Push makes sure a Log component exists, wraps
 * tag and text in colour markup and gives them to the TaggedLogger, which hands them back to the
 * component's LogFormat to be joined and written. The component and its logger are static state
 * set in WhenCreated, so Instance must be read before the logger is used.
 */
using System.Globalization;
using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common;

public enum CustomLogMessageType
{
    System = 0,
    Debug = 1,
    Game = 2,
    Error = 3,
}

/// <summary>Tagged, coloured messages into the engine log.</summary>
public sealed class Log : Component
{
    public const string WHITE_COLOR = "#ffffff";
    public const string GRAY_COLOR = "#dedede";

    static Log? _instance;
    static TaggedLogger? _logger;
    static readonly string _system_color = "#73b2ff";
    static readonly string _debug_color = "#ffe51f";
    static readonly string _game_color = "#75ff78";
    static readonly string _error_color = "#ff0f37";

    public static Log Instance
    {
        get
        {
            // Tests for a live component rather than for null, so one that has been destroyed is
            // replaced by a new one.
            if (_instance.Alive()) return _instance;
            return new SceneObject(typeof(Log).FullName!).AddComponent<Log>();
        }
    }

    public static TaggedLogger? Logger => _logger;

    protected override void WhenCreated()
    {
        // The logger is made only when the claim succeeds, so it writes through the component that
        // holds the instance.
        if (SingleInstance.Claim(ref _instance, this)) _logger = new TaggedLogger(this);
    }

    public static void Push(string text, CustomLogMessageType type, object? context = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        // The instance (and with it the logger) is created on first use.
        _ = Instance;
        // Error gives "<color=#ff0f37>[Error]</color>"; an undeclared value such as 7 prints its
        // number in white, "[7]".
        var tag = string.Format(CultureInfo.InvariantCulture, "<color={0}>[{1}]</color>", GetColorSystem(type), type);
        var message = "<color=" + GetColorMessage(type) + ">" + text + "</color>";
        _logger!.Log(GetLogType(type), tag, message, context);
    }

    /// <summary>
    /// A message type passed second still picks the overload above, because an exact match beats
    /// conversion to object.
    /// </summary>
    public static void Push(string text, object? context = null) => Push(text, CustomLogMessageType.Debug, context);

    public static string GetColorSystem(CustomLogMessageType type) => type switch
    {
        CustomLogMessageType.System => _system_color,
        CustomLogMessageType.Debug => _debug_color,
        CustomLogMessageType.Game => _game_color,
        CustomLogMessageType.Error => _error_color,
        _ => WHITE_COLOR,
    };

    public static string GetColorMessage(CustomLogMessageType type) =>
        Enum.IsDefined(type) ? GRAY_COLOR : WHITE_COLOR;

    /// <summary>
    /// Debug, Game and undeclared values are all written at the plain level.
    /// </summary>
    public static LogLevel GetLogType(CustomLogMessageType type) => type switch
    {
        CustomLogMessageType.System => LogLevel.Warning,
        CustomLogMessageType.Error => LogLevel.Error,
        _ => LogLevel.Plain,
    };

    /// <summary>Handler side: forwards unchanged to the engine's log.</summary>
    public void LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
        Engine.Diagnostics.Logger.Write(level, args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args), context);

    public void LogException(Exception exception, object? context) => Engine.Diagnostics.Logger.Exception(exception);
}

/// <summary>Writes "tag: message" lines to its handler.</summary>
public sealed class TaggedLogger
{
    readonly Log _handler;

    public TaggedLogger(Log handler) => _handler = handler;

    /// <summary>
    /// Tag and message go in as arguments, not as part of the format, so braces in the text are
    /// printed as they are.
    /// </summary>
    public void Log(LogLevel level, string tag, string message, object? context) =>
        _handler.LogFormat(level, context, "{0}: {1}", tag, message);
}
