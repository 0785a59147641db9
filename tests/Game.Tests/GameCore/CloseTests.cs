/*
 * Checks that closing the host writes changed save data, whether or not the window has the focus,
 * by reading the save file from a component that is destroyed during the close.
 */
using Engine;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class CloseTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_writes_what_changed_also_while_the_window_was_unfocused(bool focusedAtClose)
    {
        var host = new GameTestHost();
        var path = Path.Combine(Platform.PersistentDataPath, SaveSystem.FileName);
        var folder = Platform.PersistentDataPath;
        var data = SaveSystem.Instance.Data;
        // Focus is lost before ArenaIndex changes, so a save made at that moment cannot hold the
        // 7; the write on closing has to bring it.
        host.Host.SetFocus(false);
        if (focusedAtClose) host.Host.SetFocus(true);
        data.ArenaIndex = 7;
        var text = "";
        // The host removes its temporary folder when it closes, so the file is read in the save moment.
        new SceneObject("reader").AddComponent<ReadOnClose>().Read = () => text = File.ReadAllText(path);
        host.Dispose();
        Assert.Contains("\"ArenaIndex\": 7", text);
        Assert.False(Directory.Exists(folder));
    }

    sealed class ReadOnClose : Component
    {
        public Action? Read;
        protected override void WhenDestroyed() => Read?.Invoke();
    }
}
