/*
 * Checks that an object logged with a message is kept apart from the text in the recorded entry,
 * while a handler that takes only text gets the object's name on a second line.
 */
using Engine.Diagnostics;
using Xunit;

namespace Engine.Tests.Diagnostics;

public sealed class LogContextTests : EngineTest
{
    sealed class TextOnly : ILogHandler
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Keeps the text exactly as handed over, so the test sees what was appended for the
        /// context.
        /// </summary>
        public void Write(LogLevel level, string message) => Lines.Add(message);
    }

    [Fact]
    public void The_context_travels_beside_the_message_and_text_handlers_show_it_after_it()
    {
        var obj = new SceneObject("Shop");
        var text = new TextOnly();
        Logger.AddHandler(text);
        Logger.Error("Not here.", obj);
        Logger.Error("Plain.");

        Assert.Equal(new LogEntry(LogLevel.Error, "Not here.", obj), Host.Log.Entries[^2]);
        Assert.Null(Host.Log.Entries[^1].Context);
        Assert.Equal(new[] { "Not here.\n  (context: Shop)", "Plain." }, text.Lines);
    }
}
