/*
 * Exercises a registry that averages the progress of the processes added to it and counts as done
 * while it holds none. Each test builds its own host, gets the registry through
 * CreateOrGetCurrent, which makes it once and then returns the same one, and drives it with
 * Process stubs of fixed progress. Disposing the host closes each test.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class InitializationTests : IDisposable
{
    sealed class Process(float progress) : IInitializable
    {
        public float GetInitProgress() => progress;
    }

    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_empty_registry_is_done_and_one_with_processes_shows_their_mean_progress()
    {
        var registry = Initialization.CreateOrGetCurrent();
        Assert.Same(registry, Initialization.CreateOrGetCurrent());
        Assert.Equal("InitializationObject", registry.SceneObject.Name);
        Assert.Equal((true, 1f), (registry.IsDone, registry.GetInitProgress()));

        var half = new Process(0.5f);
        var whole = new Process(1f);
        registry.AddInitProc(half);
        registry.AddInitProc(whole);
        // The mean is (0.5 + 1) / 2 = 0.75, so taking the finished process out lowers the progress
        // to 0.5.
        Assert.Equal((false, 0.75f), (registry.IsDone, registry.GetInitProgress()));
        registry.RemoveInitProc(whole);
        Assert.Equal((false, 0.5f), (registry.IsDone, registry.GetInitProgress()));
        registry.RemoveInitProc(half);
        Assert.Equal((true, 1f), (registry.IsDone, registry.GetInitProgress()));

        registry.AddInitProc(new Process(0f));
        Assert.Equal((false, 0f), (registry.IsDone, registry.GetInitProgress()));
    }

    [Fact]
    public void Adding_a_process_twice_or_removing_a_stranger_logs_an_error_and_changes_nothing()
    {
        _host.Host.ExpectErrors();
        var registry = Initialization.CreateOrGetCurrent();
        var process = new Process(0.25f);
        registry.AddInitProc(process);
        registry.AddInitProc(process);
        registry.RemoveInitProc(new Process(1f));

        Assert.True(_host.Host.Log.Contains("script is already added to initialization current!", LogLevel.Error));
        Assert.True(_host.Host.Log.Contains("script isn't added to initialization current!", LogLevel.Error));
        Assert.Equal(0.25f, registry.GetInitProgress());
        registry.RemoveInitProc(process);
        // One removal empties the registry, which shows the second add stored nothing; the mean
        // alone can't tell, since (0.25 + 0.25) / 2 is 0.25 too.
        Assert.True(registry.IsDone);
    }

    [Fact]
    public void A_second_registry_removes_itself_and_the_registry_goes_with_its_scene()
    {
        var registry = Initialization.CreateOrGetCurrent();
        var second = new SceneObject("More").AddComponent<Initialization>();
        // The newcomer is gone as soon as AddComponent returns, with no step in between, and
        // current still points at the first.
        Assert.False(second.IsAlive);
        Assert.Same(registry, Initialization.current);

        Scenes.Load("Other");
        _host.Step(2);
        Assert.Null(Initialization.current);
    }
}
