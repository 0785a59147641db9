/*
 * Destroys objects while tweens or async work are still running and then steps well past the time
 * they would have ended. Tweens started through shortcuts must die with their object, a tween on a
 * shared material must go on, and awaited delays must be cancelled. Frames last 0.1 s, so
 * Host.Step(n) moves time on by n tenths of a second.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Tweening;

/// <summary>What shortcut tweens and async work of a component are tied to.</summary>
public sealed class LifetimeTests : EngineTest
{
    public LifetimeTests() : base(new HeadlessOptions { FrameTime = 0.1f }) { }

    public static TheoryData<string> Shortcuts => new()
    {
        "position", "local rotation", "local scale punch", "anchored position", "image colour", "group alpha", "fill", "own material",
    };

    /// <summary>
    /// The arms must match the names in Shortcuts; an unknown name throws. Durations are 1 s, so a
    /// tween is still running when its object is destroyed after 0.3 s.
    /// </summary>
    static Tween Start(string shortcut, SceneObject obj) => shortcut switch
    {
        "position" => obj.Transform.TweenPosition(new Vector3(10, 0, 0), 1f),
        "local rotation" => obj.Transform.TweenLocalRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 1f),
        "local scale punch" => obj.Transform.TweenLocalScalePunch(Vector3.One, 1f),
        "anchored position" => ((RectTransform)obj.Transform).TweenAnchoredPosition(new Vector2(10, 0), 1f),
        "image colour" => obj.GetOrAddComponent<Image>().TweenColor(Color.Red, 1f),
        "group alpha" => obj.GetOrAddComponent<CanvasGroup>().TweenAlpha(0f, 1f),
        "fill" => obj.GetOrAddComponent<Image>().TweenFillAmount(0f, 1f),
        "own material" => obj.GetOrAddComponent<MeshRenderer>().Material.TweenColor(Color.Red, 1f),
        _ => throw new ArgumentException(shortcut),
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void A_shortcut_tween_is_killed_without_completing_when_its_targets_object_is_destroyed(string shortcut)
    {
        // The object needs a RectTransform, because the "anchored position" arm casts its
        // transform to one.
        var obj = SceneObject.CreateUI("target");
        var events = new List<string>();
        var tween = Start(shortcut, obj)
            .WhenUpdated(() => events.Add("update"))
            .WhenCompleted(() => events.Add("complete"))
            .WhenKilled(() => events.Add("kill"));
        Host.Step(3);
        Assert.Contains("update", events);
        // Clearing here leaves only what happens from the destruction on, so a late update or
        // completion would show up next to the kill.
        events.Clear();

        obj.Destroy();
        Host.Step(20);
        Assert.Equal(new[] { "kill" }, events);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_shared_materials_tween_outlives_the_renderers_that_use_it()
    {
        var shared = new Material("shared");
        var obj = new SceneObject("user");
        obj.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var tween = shared.TweenColor(Color.Red, 1f);
        obj.Destroy();
        Host.Step(20);
        // Inactive here means finished, not killed: the colour below reached the end value after
        // the renderer was gone.
        Assert.False(tween.IsActive);
        Assert.Equal(Color.Red, shared.Color);
    }

    sealed class Worker : Component
    {
        public readonly List<string> Done = new();
        public EngineTask? Task;

        public void Begin() => Task = Work();

        async EngineTask Work()
        {
            // Delays are in milliseconds: "first" is due after 0.2 s and "second" after 1.2 s.
            // Passing the token is what ties each wait to the component.
            await Wait.Delay(200, DestroyCancellation);
            Done.Add("first");
            await Wait.Delay(1000, DestroyCancellation);
            Done.Add("second");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Async_work_tied_to_a_component_ends_when_it_or_its_object_is_destroyed(bool objectDestroyed)
    {
        var worker = new SceneObject("worker").AddComponent<Worker>();
        worker.Begin();
        // 0.4 s lies after the first delay and well before the end of the second, so the
        // destruction hits a pending wait.
        Host.Step(4);
        Assert.Equal(new[] { "first" }, worker.Done);

        if (objectDestroyed) worker.SceneObject.Destroy();
        else worker.Destroy();
        // The token is cancelled during Destroy itself, before another frame runs.
        Assert.True(worker.DestroyCancellation.IsCancellationRequested);
        Host.Step(20);
        Assert.Equal(new[] { "first" }, worker.Done);
        Assert.True(worker.Task!.IsCancelled);
        // Cancellation is a normal end, so it must leave no warning or error in the log.
        Assert.DoesNotContain(Host.Log.Entries, e => e.Level != LogLevel.Plain);
    }
}
