using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    static readonly List<string> s_log = new();

    sealed class Probe : Component
    {
        public string Id = "";
        protected internal override void WhenCreated() => s_log.Add($"{Id}:created");
        protected internal override void WhenEnabled() => s_log.Add($"{Id}:enabled");
        protected internal override void WhenStarted() => s_log.Add($"{Id}:start");
        protected internal override void EveryFrame() => s_log.Add($"{Id}:frame");
        protected internal override void WhenDisabled() => s_log.Add($"{Id}:disabled");
        protected internal override void WhenDestroyed() => s_log.Add($"{Id}:destroyed");
    }

    readonly HeadlessHost _host;

    public LifecycleTests()
    {
        s_log.Clear();
        _host = new HeadlessHost();
        Scenes.Register("Empty", _ => { });
        _host.Boot("Empty");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Moments_run_in_order_through_a_life()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>().Id = "a";
        Assert.Equal(new[] { ":created", ":enabled" }, s_log);
        s_log.Clear();
        _host.Step(2);
        Assert.Equal(new[] { "a:start", "a:frame", "a:frame" }, s_log);
        s_log.Clear();
        obj.Destroy();
        Assert.False(obj.IsAlive);
        _host.Step();
        Assert.Equal(new[] { "a:disabled", "a:destroyed" }, s_log);
    }
}
