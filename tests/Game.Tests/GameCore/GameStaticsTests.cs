/*
 * Runs two headless hosts in turn in one process and checks that static state set under the first
 * (the new-version flag, the click listeners, the active scene) is gone under the second.
 */
using Engine;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class GameStaticsTests
{
    [Fact]
    public void Nothing_of_one_headless_run_reaches_the_next()
    {
        using (var first = new GameTestHost(new Engine.Hosting.HeadlessOptions { AppVersion = "2.0" }))
        {
            // A save from 1.0 under app version 2.0 raises the flag.
            _ = new VersionValidator(new SaveData { GameVersion = "1.0" });
            VibrationsManager.Create();
            VibroBtn.OnClick.Add(_ => { });
            Assert.True(VersionValidator.NewVersion);
            // One listener is the manager's, the other the empty one added above.
            Assert.Equal(2, VibroBtn.OnClick.Count);
            Assert.NotNull(SceneSystem.ActiveScene ?? Scenes.Active);
        }
        using var second = new GameTestHost();
        Assert.False(VersionValidator.NewVersion);
        Assert.Equal(0, VibroBtn.OnClick.Count);
        Assert.Null(SceneSystem.ActiveScene);
        // A fresh manager listens once, to this run's clicks.
        VibrationsManager.Create();
        Assert.Equal(1, VibroBtn.OnClick.Count);
    }
}
