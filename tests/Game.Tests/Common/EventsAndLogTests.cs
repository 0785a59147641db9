/*
 * Checks the global game-over event and the format and level of log lines. The event lives in a
 * static manager that outlasts a test, so Dispose clears its listeners before ending the host. Log
 * output is read back from the host's entries.
 */
using Engine.Diagnostics;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class EventsAndLogTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose()
    {
        GlobalEventsManager.OnGameOver.Clear();
        _host.Dispose();
    }

    [Fact]
    public void A_listener_added_twice_runs_twice()
    {
        int calls = 0;
        void OnOver(GameOverEvent e) => calls++;
        GlobalEventsManager.OnGameOver.Add(OnOver);
        // The two delegates compare equal, so a listener list that dropped duplicates would give
        // one call.
        GlobalEventsManager.OnGameOver.Add(OnOver);
        GlobalEventsManager.GameOver(new GameOverEvent(GameOverType.Win));
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(CustomLogMessageType.System, LogLevel.Warning, "<color=#73b2ff>[System]</color>: <color=#dedede>hi</color>")]
    [InlineData(CustomLogMessageType.Debug, LogLevel.Plain, "<color=#ffe51f>[Debug]</color>: <color=#dedede>hi</color>")]
    [InlineData(CustomLogMessageType.Game, LogLevel.Plain, "<color=#75ff78>[Game]</color>: <color=#dedede>hi</color>")]
    [InlineData(CustomLogMessageType.Error, LogLevel.Error, "<color=#ff0f37>[Error]</color>: <color=#dedede>hi</color>")]
    [InlineData((CustomLogMessageType)7, LogLevel.Plain, "<color=#ffffff>[7]</color>: <color=#ffffff>hi</color>")]
    public void Push_writes_a_coloured_tag_at_the_type_level(CustomLogMessageType type, LogLevel level, string line)
    {
        // The Error row writes at error level, so the host is told beforehand to expect it.
        _host.Host.ExpectErrors();
        Log.Push("hi", type);
        Assert.Contains(new LogEntry(level, line), _host.Host.Log.Entries);
    }

    [Fact]
    public void An_empty_text_writes_nothing_and_no_type_means_debug()
    {
        Log.Push("", CustomLogMessageType.Error);
        Assert.Empty(_host.Host.Log.Entries);
        Log.Push("plain");
        Assert.Contains(_host.Host.Log.Entries, e => e.Message.Contains("[Debug]") && e.Level == LogLevel.Plain);
    }
}
