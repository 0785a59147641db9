using Engine;
using Engine.Hosting;

namespace Roadforge.Tests;

/// <summary>A headless host booted into an empty scene, for tests of single pieces. A logged exception or error
/// fails the test unless it calls <see cref="HeadlessHost.ExpectErrors"/>.</summary>
public sealed class GameTestHost : IDisposable
{
    /// <summary>The name the app runs under; the engine's hosts know no game.</summary>
    public const string ProductName = "Roadforge";

    public GameTestHost(HeadlessOptions? options = null)
    {
        Host = new HeadlessHost((options ?? new HeadlessOptions()) with { ProductName = ProductName, FailOnLoggedError = true });
        Scenes.Register("Test", _ => { });
        Scenes.Register("Other", _ => { });
        Host.Boot("Test");
    }

    public HeadlessHost Host { get; }

    public void Step(int frames = 1, float? frameTime = null) => Host.Step(frames, frameTime);

    public void Dispose() => Host.Dispose();
}
