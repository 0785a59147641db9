/*
 * Checks how the tutorial manager starts, queues, steps through and completes tutorials. The
 * constructor subscribes to the static tutorial events, which write short lines into _events, so
 * tests can compare the exact order of what happened. Tutorials here are mostly chains of
 * TapOnScreen steps, moved on by raising the global touch event after a frame. Completion is read
 * from the list of ids in the save, which a test can also fill beforehand to make a tutorial count
 * as already done.
 */
using Engine;
using Roadforge.Addons;
using Roadforge.Common;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Addons;

public sealed class TutorialEngineTests : IDisposable
{
    /// <summary>A tool that records its activations in a shared log.</summary>
    sealed class LogTool(string name, List<string> log, float delay = 0f) : ToolInvokeData
    {
        readonly string _name = name;
        public override void Activate(TutorialManager manager) => log.Add("+" + _name);
        public override void Deactivate(TutorialManager manager) => log.Add("-" + _name);
        /// <summary>
        /// The delay given to the constructor takes effect only through this call.
        /// </summary>
        public LogTool Delayed() { InvokeDelay = delay; return this; }
    }

    sealed class Ordered(byte priority, Transform t) : ITransformSiblingOrderPriority
    {
        public byte LastSiblingIndexPriority => priority;
        public Transform transform => t;
    }

    readonly GameTestHost _host = new();
    readonly List<string> _events = new();
    readonly TutorialManager _manager;
    readonly SceneObject _blocker;

    public TutorialEngineTests()
    {
        // A new list, since Completed reads it without a null check and ids from elsewhere would
        // block tutorials that show only once.
        SaveSystem.Instance.Data.TutorialsCompleted = new List<string>();
        // These events are static and outlive the test, so Dispose has to remove the same four
        // handlers; otherwise they would go on firing during other tests.
        Tutorial.OnStart.Add(OnStarted);
        Tutorial.OnComplete.Add(OnCompleted);
        Tutorial.OnStepStart.Add(OnStepStarted);
        Tutorial.OnStepComplete.Add(OnStepCompleted);
        _blocker = new SceneObject("Blocker");
        _blocker.SetActive(false);
        var obj = new SceneObject("TutorialManager");
        // The object is inactive while the manager is added, so the blocker is already assigned
        // when the manager becomes active.
        obj.SetActive(false);
        _manager = obj.AddComponent<TutorialManager>();
        _manager._raycastBlockImage = _blocker;
        obj.SetActive(true);
    }

    public void Dispose()
    {
        Assert.Empty(_host.Host.Log.Of(Engine.Diagnostics.LogLevel.Exception));
        Tutorial.OnStart.Remove(OnStarted);
        Tutorial.OnComplete.Remove(OnCompleted);
        Tutorial.OnStepStart.Remove(OnStepStarted);
        Tutorial.OnStepComplete.Remove(OnStepCompleted);
        _host.Dispose();
    }

    void OnStarted(Tutorial t) => _events.Add("start " + t.Id);
    void OnCompleted(Tutorial t) => _events.Add("complete " + t.Id);
    void OnStepStarted(TutorialStep s) => _events.Add("step " + s.Name);
    void OnStepCompleted(TutorialStep s) => _events.Add("done " + s.Name);

    /// <summary>
    /// Step names are the id plus a number from 1, so three steps of "Cards" are Cards1 to Cards3.
    /// The gate is the time in seconds during which a step ignores taps.
    /// </summary>
    static Tutorial Make(string id, int steps = 1, bool once = true, Tutorial? next = null, float gate = 0f) =>
        new(id, Enumerable.Range(1, steps).Select(i => new TapOnScreen(id + i, completeIgnoreTime: gate)), once, next);

    /// <summary>
    /// Runs one frame before the touch, so successive taps fall in different frames.
    /// </summary>
    void Tap()
    {
        _host.Step();
        PlayerInput.OnTouchBegan.Raise();
    }

    /// <summary>
    /// The live list of the save, so adding an id here marks that tutorial as completed.
    /// </summary>
    static List<string> Completed => SaveSystem.Instance.Data.TutorialsCompleted!;

    [Fact]
    public void Steps_run_in_order_with_their_events_and_completion_lands_in_the_save_record()
    {
        var tutorial = Make("Cards", steps: 3);
        _manager.EnqueueTutorial(tutorial);
        Assert.Same(tutorial, _manager.RunningTutorial);
        Assert.True(_blocker.ActiveSelf);
        Tap();
        Tap();
        Tap();
        // The first step raises no step event of its own; the start of the tutorial stands for it.
        // From the second step on, the end of one step comes before the start of the next.
        Assert.Equal(new[] { "start Cards", "done Cards1", "step Cards2", "done Cards2", "step Cards3", "done Cards3", "complete Cards" }, _events);
        Assert.Equal(new[] { "Cards" }, Completed);
        Assert.Null(_manager.RunningTutorial);
        Assert.False(tutorial.InProgress);
        // The index goes back to 0 on completion, which lets a repeatable tutorial run again.
        Assert.Equal(0, tutorial.StepIndex);
        Assert.False(_blocker.ActiveSelf);
    }

    [Fact]
    public void The_queue_holds_tutorials_until_a_completion_starts_the_first_that_can_start()
    {
        var first = Make("A");
        var done = Make("Done");
        var second = Make("B");
        Completed.Add("Done");
        _manager.EnqueueTutorial(first);
        _manager.EnqueueTutorial(done);
        _manager.EnqueueTutorial(second);
        // The second request for the same waiting tutorial is ignored, so the queue holds it once.
        _manager.EnqueueTutorial(second);
        Assert.Equal(new[] { done, second }, _manager.Queue);

        Tap();
        // The completed show-only-once tutorial is passed over and stays queued for the rest of the scene.
        Assert.Same(second, _manager.RunningTutorial);
        Assert.Equal(new[] { done }, _manager.Queue);
        Tap();
        // "Done" leads because the test wrote it there itself; A and B follow in the order they
        // completed.
        Assert.Equal(new[] { "Done", "A", "B" }, Completed);
        Assert.Null(_manager.RunningTutorial);
    }

    [Fact]
    public void Enqueueing_a_queued_tutorial_does_nothing_even_when_it_could_start_now()
    {
        var running = Make("Run");
        var waiting = Make("Wait", once: false);
        _manager.EnqueueTutorial(running);
        _manager.EnqueueTutorial(waiting);
        // Stopping does not move the queue on, unlike a completion, so the waiting tutorial stays
        // where it is.
        _manager.StopRunningTutorial();
        _manager.EnqueueTutorial(waiting);
        Assert.Null(_manager.RunningTutorial);
        Assert.Equal(new[] { waiting }, _manager.Queue);
        Assert.DoesNotContain("complete Run", _events);
    }

    [Fact]
    public void A_repeatable_tutorial_starts_again_and_its_id_is_recorded_once()
    {
        var again = Make("Again", once: false);
        _manager.EnqueueTutorial(again);
        Tap();
        Assert.True(_manager.TryStartTutorial("Again") == false, "ids are looked up in the authored list only");
        _manager._tutorials.Add(again);
        // Starts although its id is already in the save, because it is not limited to one showing.
        Assert.True(_manager.TryStartTutorial("Again"));
        Tap();
        Assert.Equal(new[] { "Again" }, Completed);
        Assert.False(_manager.TryStartTutorial("Nope"));
        // An id missing from the authored list is dropped and not queued.
        _manager.EnqueueTutorial("Nope");
        Assert.Empty(_manager.Queue);
    }

    [Fact]
    public void A_successor_that_cannot_start_is_queued_and_nothing_else_starts_in_that_completion()
    {
        var successor = Make("Next");
        // Marks the successor as done, so it cannot start when its turn comes.
        Completed.Add("Next");
        var first = Make("First", next: successor);
        var other = Make("Other");
        _manager.EnqueueTutorial(first);
        _manager.EnqueueTutorial(other);
        Tap();
        Assert.Null(_manager.RunningTutorial);
        // The successor joins the end of the queue, behind "Other". "Other" could have started,
        // but a completion with a successor tries only that one.
        Assert.Equal(new[] { other, successor }, _manager.Queue);
    }

    [Fact]
    public void Taps_inside_the_gate_are_dropped_and_the_next_one_after_it_ends_the_step()
    {
        var gated = Make("Gate", gate: 1f);
        _manager.EnqueueTutorial(gated);
        // The first tap comes at 0.5 seconds, inside the one-second gate, and is not remembered.
        // The second comes at 1.1 seconds and counts.
        _host.Host.RunFor(0.5f);
        PlayerInput.OnTouchBegan.Raise();
        Assert.True(gated.InProgress);
        _host.Host.RunFor(0.6f);
        PlayerInput.OnTouchBegan.Raise();
        Assert.False(gated.InProgress);
        Assert.Contains("complete Gate", _events);
    }

    [Fact]
    public void A_delayed_tool_whose_time_has_not_come_is_never_activated_but_every_tool_is_deactivated()
    {
        var log = new List<string>();
        var step = new TapOnScreen("s", tools: [new LogTool("now", log), new LogTool("later", log, 2f).Delayed()]);
        _manager.EnqueueTutorial(new Tutorial("Tools", [step]));
        _host.Host.RunFor(1f);
        PlayerInput.OnTouchBegan.Raise();
        // The step ended after 1 second, so this runs on past the tool's 2-second mark, where a
        // late activation would show up in the log.
        _host.Host.RunFor(2f);
        // "-later" comes without a "+later", so a tool's Deactivate must cope with never having
        // been activated.
        Assert.Equal(new[] { "+now", "-now", "-later" }, log);
    }

    [Fact]
    public void Destroying_the_manager_leaves_a_running_tutorial_idle_at_its_first_step_without_completing()
    {
        var tutorial = Make("Stop", steps: 2);
        _manager.EnqueueTutorial(tutorial);
        // Moves to the second step, so that the return to index 0 can be told from never having
        // left it.
        Tap();
        Assert.Equal(1, tutorial.StepIndex);
        _manager.SceneObject.Destroy();
        _host.Step();
        Assert.Null(TutorialManager.instance);
        Assert.False(tutorial.InProgress);
        Assert.Equal(0, tutorial.StepIndex);
        // A touch after the manager is gone shows that the step no longer listens.
        PlayerInput.OnTouchBegan.Raise();
        Assert.DoesNotContain("complete Stop", _events);
        Assert.Empty(Completed);
    }

    [Fact]
    public void Skipping_past_the_end_of_a_running_tutorial_completes_it()
    {
        var tutorial = Make("Skip", steps: 3);
        // Before the start, skipping only moves the index and raises no event.
        tutorial.SkipSteps(1);
        Assert.Equal(1, tutorial.StepIndex);
        _manager.EnqueueTutorial(tutorial);
        tutorial.SkipSteps(1);
        // A skipped step raises no "done" event: the skip from index 1 to 2 only announces Skip3.
        Assert.Equal(new[] { "start Skip", "step Skip3" }, _events);
        tutorial.SkipSteps(1);
        Assert.Equal("complete Skip", _events[^1]);
        Assert.Equal(new[] { "Skip" }, Completed);
    }

    [Fact]
    public void Scene_references_keep_the_first_object_under_an_id_and_a_missing_one_logs_an_error()
    {
        // Looking up a removed id logs an error, so errors are announced to the host first.
        _host.Host.ExpectErrors();
        var a = new SceneObject("a");
        Assert.True(_manager.AddSceneReference(a, "card"));
        Assert.False(_manager.AddSceneReference(new SceneObject("b"), "card"));
        Assert.Same(a, _manager.GetGameObjectById("card"));
        _manager.RemoveSceneReference("card");
        // Removing an id that is already gone must not throw.
        _manager.RemoveSceneReference("card");
        Assert.Null(_manager.GetGameObjectById("card"));
        Assert.True(_host.Host.Log.Contains("GameObject reference with id 'card' not found!", Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Tool_objects_are_drawn_in_priority_order_with_equal_priorities_in_arrival_order()
    {
        var root = new SceneObject("Tools").Transform;
        var items = new List<Ordered>();
        // The two 20s arrive third and last, which makes the order among equals visible.
        foreach (byte p in new byte[] { 56, 0, 20, 100, 55, 20 })
        {
            var item = new Ordered(p, new SceneObject("p" + p, root).Transform);
            items.Add(item);
            _manager.AddTransformChildSiblingOrder(item);
        }
        Assert.Equal(new byte[] { 0, 20, 20, 55, 56, 100 }, _manager.ToolsDrawingOrder.Select(i => i.LastSiblingIndexPriority));
        // The sorted order is 0, 20, 20, so index 2 is the later of the two 20s.
        Assert.Same(items[5], _manager.ToolsDrawingOrder[2]);
        var childOrder = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject.Name);
        Assert.Equal(new[] { "p0", "p20", "p20", "p55", "p56", "p100" }, childOrder);
        // Both 20s have the same name, so only the transform tells that they kept their order.
        Assert.Same(items[5].transform, root.GetChild(2));
    }

    [Fact]
    public void A_tutorial_is_authored_in_content_with_its_steps_and_successor()
    {
        GameContent.Register();
        var library = Engine.Content.ContentLibrary.FromTexts(new Engine.Content.ContentText("t.json", """
            { "assets": [
              { "id": "T1", "type": "Tutorial", "_id": "First", "_nextAutoRunTutorial": "T2",
                "_steps": [ { "type": "TapOnScreen", "_name": "hello", "_blockUIRaycasts": false, "_completeActionsIgnoreTime": 0.5 } ] },
              { "id": "T2", "type": "Tutorial", "_id": "Second", "_showOnlyOnce": false, "_steps": [ { "type": "TapOnScreen" } ] } ] }
            """));
        var first = library.Get<Tutorial>("T1");
        // The two flags are missing from T1's text, so this also checks that they default to true.
        Assert.Equal(("First", true, true), (first.Id, first.ShowOnlyOnce, first.SendToAnalytics));
        Assert.Same(library.Get<Tutorial>("T2"), first.NextAutoRunTutorial);
        Assert.Equal("hello", Assert.IsType<TapOnScreen>(Assert.Single(first.Steps)).Name);
        Assert.False(first.Steps[0].BlockUIRaycasts);
    }

    [Fact]
    public void Analytics_reports_the_start_and_the_completion_of_tutorials_that_send_to_analytics()
    {
        new SceneObject("Analytics").AddComponent<Analytics>();
        var calls = _host.Host.Analytics.Calls;
        // Drops what has been recorded so far, leaving only the calls of the two tutorials.
        calls.Clear();
        _manager.EnqueueTutorial(new Tutorial("Told", [new TapOnScreen("a")]));
        Tap();
        _manager.EnqueueTutorial(new Tutorial("Quiet", [new TapOnScreen("b")], sendToAnalytics: false));
        Tap();
        Assert.Equal(new[] { "Custom:TutorialStart:Told", "Custom:TutorialComplete:Told" }, calls);
    }
}
