using Engine.Diagnostics;
using Xunit;

namespace Engine.Tests.Core;

public sealed class SignalTests : EngineTest
{
    static readonly Signal<int> s_static = new();

    public override void Dispose()
    {
        s_static.Clear();
        base.Dispose();
    }

    [Fact]
    public void Listeners_run_in_the_order_added_and_twice_when_added_twice()
    {
        var signal = new Signal<int>();
        Action<int> a = n => TestTrace.Add($"a{n}");
        signal.Add(a);
        signal.Add(n => TestTrace.Add($"b{n}"));
        signal.Add(a);
        signal.Raise(1);
        Assert.Equal("a1 b1 a1", TestTrace.Take());

        Assert.True(signal.Remove(a));
        signal.Raise(2);
        Assert.Equal("a2 b2", TestTrace.Take());
    }

    [Fact]
    public void A_raise_calls_the_listeners_present_when_it_began()
    {
        var signal = new Signal();
        Action late = () => TestTrace.Add("late");
        Action removed = () => TestTrace.Add("removed");
        signal.Add(() =>
        {
            TestTrace.Add("first");
            signal.Add(late);
            signal.Remove(removed);
        });
        signal.Add(removed);

        signal.Raise();
        Assert.Equal("first removed", TestTrace.Take());
        signal.Raise();
        Assert.Equal("first late", TestTrace.Take());
    }

    [Fact]
    public void An_exception_in_one_listener_is_logged_and_the_rest_still_run()
    {
        var signal = new Signal<string>();
        signal.Add(_ => throw new InvalidOperationException("listener broke"));
        signal.Add(s => TestTrace.Add(s));
        signal.Raise("after");
        Assert.Equal("after", TestTrace.Take());
        Assert.True(Host.Log.Contains("listener broke", LogLevel.Exception));
    }

    sealed class Listener : Component
    {
        public void OnValue(int n) => TestTrace.Add($"method{n}");

        public void ListenWithMethod() => s_static.Add(OnValue);
        public void ListenWithLambda() => s_static.Add(n => TestTrace.Add($"{Name}{n}"));

        // The lambda's closure holds the loop's closure, which holds this.
        public void ListenFromNestedScope()
        {
            int offset = 10;
            foreach (var tag in new[] { "nested" })
                s_static.Add(n => TestTrace.Add($"{tag}{n + offset}{Name}"));
        }
    }

    public enum Subscription { Method, Lambda, NestedLambda, ExplicitOwner }

    static void Subscribe(Listener listener, Subscription how)
    {
        switch (how)
        {
            case Subscription.Method: listener.ListenWithMethod(); break;
            case Subscription.Lambda: listener.ListenWithLambda(); break;
            case Subscription.NestedLambda: listener.ListenFromNestedScope(); break;
            case Subscription.ExplicitOwner: s_static.Add(n => TestTrace.Add($"explicit{n}"), listener.SceneObject); break;
        }
    }

    [Theory]
    [InlineData(Subscription.Method)]
    [InlineData(Subscription.Lambda)]
    [InlineData(Subscription.NestedLambda)]
    [InlineData(Subscription.ExplicitOwner)]
    public void A_listener_of_a_destroyed_owner_is_skipped_at_once_and_dropped(Subscription how)
    {
        var listener = new SceneObject("owner").AddComponent<Listener>();
        Subscribe(listener, how);
        s_static.Raise(1);
        Assert.NotEqual("", TestTrace.Take());

        listener.SceneObject.Destroy();
        s_static.Raise(2);
        Assert.Equal("", TestTrace.Take());
        Assert.Equal(0, s_static.Count);
    }

    [Theory]
    [InlineData(Subscription.Method)]
    [InlineData(Subscription.NestedLambda)]
    [InlineData(Subscription.ExplicitOwner)]
    public void A_static_signal_lets_go_of_a_destroyed_owner_without_being_raised(Subscription how)
    {
        var listener = new SceneObject("owner").AddComponent<Listener>();
        Subscribe(listener, how);
        s_static.Add(n => TestTrace.Add($"static{n}"));

        listener.SceneObject.Destroy();
        Host.Step();
        Assert.Equal(1, s_static.Count);
        s_static.Raise(3);
        Assert.Equal("static3", TestTrace.Take());
    }

    [Fact]
    public void A_destroyed_component_alone_loses_its_listeners()
    {
        var listener = new SceneObject("owner").AddComponent<Listener>();
        listener.ListenWithLambda();
        listener.Destroy();
        Host.Step();
        Assert.Equal(0, s_static.Count);
    }
}
