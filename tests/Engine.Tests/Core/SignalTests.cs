/*
 * Pins down how signals treat their listeners: the order of calls, changes made during a raise,
 * exceptions, and the tie between a listener and the engine object that owns it. Listeners write
 * short words to the test trace, and taking the trace gives the words joined by spaces and empties
 * it for the next raise. The first tests use a signal of their own. The ownership tests share one
 * static signal, subscribe to it in several ways, destroy the owner, and then look at both the
 * trace and the listener count.
 */
using Engine.Diagnostics;
using Xunit;

namespace Engine.Tests.Core;

public sealed class SignalTests : EngineTest
{
    /// <summary>
    /// Outlives any single test, while the counts asserted below are absolute. They hold only if no
    /// listener from an earlier test is left when a test begins.
    /// </summary>
    static readonly Signal<int> s_static = new();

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

        // One call removes one entry, and it is the last: a b a becomes a b. Taking the first
        // instead would give "b2 a2" below.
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
        // Changes the list in the middle of a raise, adding one listener and removing another that
        // has not had its turn yet.
        signal.Add(() =>
        {
            TestTrace.Add("first");
            signal.Add(late);
            signal.Remove(removed);
        });
        signal.Add(removed);

        signal.Raise();
        Assert.Equal("first removed", TestTrace.Take());
        // The first listener adds "late" a second time during this raise, but that copy came after
        // the raise began, so the word appears once.
        signal.Raise();
        Assert.Equal("first late", TestTrace.Take());
    }

    // Changes outside raises work on the array in place: a change inside a nested raise must still leave the
    // outer raise its own listeners, and after both the change holds.
    [Fact]
    public void A_change_inside_a_nested_raise_leaves_the_outer_raise_its_listeners()
    {
        var signal = new Signal<int>();
        Action<int> last = n => TestTrace.Add($"last{n}");
        // With 1 it starts a second raise inside the first; with 2, in that inner raise, it
        // removes the listener both raises have yet to reach.
        signal.Add(n =>
        {
            TestTrace.Add($"first{n}");
            if (n == 1) signal.Raise(2);
            if (n == 2) signal.Remove(last);
        });
        signal.Add(last);

        // The order is first1, then the nested first2, which removes the last listener. The nested
        // raise still calls it (last2), and so does the outer one when it resumes (last1).
        signal.Raise(1);
        Assert.Equal("first1 first2 last2 last1", TestTrace.Take());
        // Both changes happen with no raise under way. They must cancel out and leave the one
        // listener, which shows that the nested raises left no stale state behind.
        signal.Add(last);
        signal.Remove(last);
        signal.Raise(3);
        Assert.Equal("first3", TestTrace.Take());
        Assert.Equal(1, signal.Count);
    }

    // Room made ahead (also from inside a raise) keeps the listeners, their order and the raise under way.
    [Fact]
    public void Room_reserved_keeps_the_listeners_and_a_raise_under_way()
    {
        var signal = new Signal<int>();
        signal.Add(n =>
        {
            TestTrace.Add($"first{n}");
            if (n == 1) signal.Reserve(8);
        });
        signal.Add(n => TestTrace.Add($"second{n}"));
        signal.Raise(1);
        Assert.Equal("first1 second1", TestTrace.Take());
        // Less room than the two listeners already take, so the request must not drop any.
        signal.Reserve(1);
        signal.Add(n => TestTrace.Add($"third{n}"));
        signal.Raise(2);
        Assert.Equal("first2 second2 third2", TestTrace.Take());
        Assert.Equal(3, signal.Count);
    }

    [Fact]
    public void An_exception_in_one_listener_is_logged_and_the_rest_still_run()
    {
        var signal = new Signal<string>();
        // Added first, so that the second listener runs only if the exception is caught for each
        // listener and not around the whole raise.
        signal.Add(_ => throw new InvalidOperationException("listener broke"));
        signal.Add(s => TestTrace.Add(s));
        signal.Raise("after");
        Assert.Equal("after", TestTrace.Take());
        Assert.True(Host.Log.Contains("listener broke", LogLevel.Exception));
    }

    sealed class Listener : Component
    {
        public void OnValue(int n) => TestTrace.Add($"method{n}");

        /// <summary>
        /// A delegate made from an instance method has the component as its target, so the owner
        /// can be found without being named.
        /// </summary>
        public void ListenWithMethod() => s_static.Add(OnValue);
        /// <summary>
        /// The lambda uses nothing but the component's own members, so this is the only thing it
        /// captures.
        /// </summary>
        public void ListenWithLambda() => s_static.Add(n => TestTrace.Add($"{Name}{n}"));

        // The lambda's closure holds the loop's closure, which holds this.
        public void ListenFromNestedScope()
        {
            // Declared outside the loop while the tag is declared inside it, which gives the two
            // variables separate closures. Moving this into the loop would lose the nested case.
            int offset = 10;
            foreach (var tag in new[] { "nested" })
                s_static.Add(n => TestTrace.Add($"{tag}{n + offset}{Name}"));
        }
    }

    /// <summary>
    /// The ways of subscribing that the theories below go through. They differ in how, or whether,
    /// the signal can tell which object owns the listener.
    /// </summary>
    public enum Subscription { Method, Lambda, NestedLambda, ExplicitOwner, CapturedWithOwner, CapturedComponent, CapturedTransform }

    static void Subscribe(Listener listener, Subscription how)
    {
        switch (how)
        {
            case Subscription.Method: listener.ListenWithMethod(); break;
            case Subscription.Lambda: listener.ListenWithLambda(); break;
            case Subscription.NestedLambda: listener.ListenFromNestedScope(); break;
            // The lambda captures nothing, so only the owner passed beside it links it to the
            // object. That owner is the scene object and not the component.
            case Subscription.ExplicitOwner: s_static.Add(n => TestTrace.Add($"explicit{n}"), listener.SceneObject); break;
            // Captures the listener as a local variable, as the next case does, but names the
            // owner and so must not cause a warning.
            case Subscription.CapturedWithOwner: s_static.Add(n => TestTrace.Add($"{listener.Name}{n}"), listener); break;
            // Lambdas that capture another object than 'this' and name no owner.
            case Subscription.CapturedComponent: s_static.Add(n => TestTrace.Add($"{listener.Name}{n}")); break;
            case Subscription.CapturedTransform:
                // Copied to a local so that the lambda captures the transform alone and not the
                // listener.
                var t = listener.Transform;
                s_static.Add(n => TestTrace.Add($"{t.ChildCount}{n}"));
                break;
        }
    }

    [Theory]
    [InlineData(Subscription.Method)]
    [InlineData(Subscription.Lambda)]
    [InlineData(Subscription.NestedLambda)]
    [InlineData(Subscription.ExplicitOwner)]
    [InlineData(Subscription.CapturedWithOwner)]
    public void A_listener_of_a_destroyed_owner_is_skipped_at_once_and_dropped(Subscription how)
    {
        var listener = new SceneObject("owner").AddComponent<Listener>();
        Subscribe(listener, how);
        // Shows that the subscription works before the owner goes; otherwise the silence after the
        // destruction would prove nothing.
        s_static.Raise(1);
        Assert.NotEqual("", TestTrace.Take());

        listener.SceneObject.Destroy();
        // No frame runs between the destruction and this raise, so the raise itself has to pass
        // over the listener. The count of 0 afterwards shows that the entry is gone as well.
        s_static.Raise(2);
        Assert.Equal("", TestTrace.Take());
        Assert.Equal(0, s_static.Count);
    }

    [Theory]
    [InlineData(Subscription.Method)]
    [InlineData(Subscription.NestedLambda)]
    [InlineData(Subscription.ExplicitOwner)]
    [InlineData(Subscription.CapturedWithOwner)]
    public void A_static_signal_lets_go_of_a_destroyed_owner_without_being_raised(Subscription how)
    {
        var listener = new SceneObject("owner").AddComponent<Listener>();
        Subscribe(listener, how);
        // Captures nothing and has no owner, so it must survive the clean-up and be the one
        // listener counted below.
        s_static.Add(n => TestTrace.Add($"static{n}"));

        listener.SceneObject.Destroy();
        // A frame alone must release the entry. Without that, a static signal that is seldom
        // raised would keep destroyed objects in memory.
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
        // Destroys the component only and not the scene object, so the lambda's owner must be
        // taken to be the component.
        listener.Destroy();
        Host.Step();
        Assert.Equal(0, s_static.Count);
    }

    [Theory]
    [InlineData(Subscription.Method, false)]
    [InlineData(Subscription.Lambda, false)]
    [InlineData(Subscription.NestedLambda, false)]
    [InlineData(Subscription.ExplicitOwner, false)]
    [InlineData(Subscription.CapturedWithOwner, false)]
    [InlineData(Subscription.CapturedComponent, true)]
    [InlineData(Subscription.CapturedTransform, true)]
    public void A_lambda_that_captures_another_object_without_naming_an_owner_is_warned_about_once(Subscription how, bool warned)
    {
        var listener = new SceneObject("owner").AddComponent<Listener>();
        Subscribe(listener, how);
        // The same lambda is subscribed twice, yet one warning is expected: the warning is given
        // once for a piece of code and not for each subscription.
        Subscribe(listener, how);
        // Captures nothing at all, so it has no object to outlive and must not add a warning.
        s_static.Add(n => TestTrace.Add("plain"));
        var warnings = Host.Log.Of(LogLevel.Warning).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned) Assert.Contains("Pass the owner", warnings[0].Message, StringComparison.Ordinal);
        Assert.Empty(Host.Log.Of(LogLevel.Error));
    }

    /// <summary>
    /// Subscribes when created and unsubscribes when destroyed, so its own removal meets the
    /// signal's dropping of listeners whose owner is destroyed.
    /// </summary>
    sealed class SelfRemover : Component
    {
        public void OnValue(int n) => TestTrace.Add($"{Name}{n}");
        protected internal override void WhenCreated() => s_static.Add(OnValue);
        /// <summary>
        /// Remove must return true here, so the signal may not have discarded the entry before this
        /// hook runs.
        /// </summary>
        protected internal override void WhenDestroyed() => Assert.True(s_static.Remove(OnValue));
    }

    [Fact]
    public void Listeners_removed_or_dropped_while_their_owners_are_destroyed_are_gone_after_the_frame()
    {
        var owners = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            var obj = new SceneObject("o" + i);
            obj.AddComponent<SelfRemover>();
            owners.Add(obj);
        }
        var kept = new SceneObject("kept").AddComponent<SelfRemover>();
        Assert.Equal(6, s_static.Count);
        foreach (var o in owners) o.Destroy();
        // Raised after the five owners were destroyed but before the frame ends, so their entries
        // must be skipped while the sixth still answers.
        s_static.Raise(1);
        Assert.Equal("kept1", TestTrace.Take());
        Host.Step();
        Assert.Equal(1, s_static.Count);
        s_static.Raise(2);
        Assert.Equal("kept2", TestTrace.Take());
        // Naming the method again makes a new delegate. It is found because delegates with the
        // same target and method are equal.
        Assert.True(s_static.Remove(kept.OnValue));
        Assert.Equal(0, s_static.Count);
    }
}
