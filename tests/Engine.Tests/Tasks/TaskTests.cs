/*
 * Checks how async tasks resume inside the frame loop after delays, next-frame waits, conditions
 * and tweens, and how cancelling or an exception ends them. A frame lasts 0.1 s, so 100 ms of
 * delay is one frame, and time moves only when a test calls Host.Step. Mark writes a label with
 * the current frame number to _trace, which the tests compare with the expected order. xUnit
 * creates the class anew for each case, so the trace starts empty.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Tasks;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tasks;

public sealed class TaskTests : EngineTest
{
    readonly List<string> _trace = new();

    public TaskTests() : base(new HeadlessOptions { FrameTime = 0.1f }) { }

    void Mark(string what) => _trace.Add($"{what}@{Time.FrameCount}");

    [Fact]
    public void A_cancelled_delay_never_resumes_the_code_after_it()
    {
        using var cancel = new CancellationTokenSource();
        async EngineTask Flow()
        {
            await Wait.Delay(1000, cancel.Token);
            Mark("resumed");
        }
        var task = Flow();
        Host.Step(5);
        // The delay needs ten frames and is cancelled after five; the ten that follow run past the
        // moment it would have ended.
        cancel.Cancel();
        Host.Step(10);
        Assert.Empty(_trace);
        Assert.True(task.IsCancelled);
        Assert.DoesNotContain(Host.Log.Entries, e => e.Level != LogLevel.Plain);
        // A token that is already cancelled gives a cancelled wait at once, with no frame needed.
        Assert.True(Wait.Delay(10, cancel.Token).IsCancelled);
    }

    /// <summary>
    /// 500 ms are five frames, so the real-time delay resumes in frame 5, while the scaled one
    /// gains nothing at scale 0.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "resumed@5" })]
    public void While_time_is_frozen_only_real_time_delays_end(bool realTime, string[] expected)
    {
        Time.Scale = 0f;
        async EngineTask Flow()
        {
            await (realTime ? Wait.DelayRealTime(500) : Wait.Delay(500));
            Mark("resumed");
        }
        Flow().Forget();
        Host.Step(10);
        Assert.Equal(expected, _trace);
    }

    [Fact]
    public void Code_resumes_in_frame_order_after_next_frame_delays_and_conditions()
    {
        bool ready = false;
        async EngineTask Flow()
        {
            Mark("began");
            await Wait.NextFrame();
            Mark("next frame");
            await Wait.Delay(300);
            Mark("delay");
            await Wait.Until(() => ready);
            Mark("ready");
        }
        // Started in step 6 just before the waits are checked: the next frame is still the next one.
        DelayedActions.NextFrame(() => Flow().Forget());
        // The flow starts in frame 1 and continues in 2; 300 ms more bring it to 5. The condition
        // turns true only after frame 6, so it is seen in 7.
        Host.Step(6);
        ready = true;
        Host.Step();
        Assert.Equal(["began@1", "next frame@2", "delay@5", "ready@7"], _trace);
    }

    /// <summary>
    /// The tween lasts five frames. Killing it after two still resumes the awaiting code, in frame
    /// 3, whereas cancelling skips that code and ends the tween as well.
    /// </summary>
    [Theory]
    [InlineData("complete", "resumed@5", false)]
    [InlineData("kill", "resumed@3", false)]
    [InlineData("cancel", null, true)]
    public void An_awaited_tween_resumes_when_it_ends_and_dies_when_the_await_is_cancelled(string ending, string? resume, bool cancelled)
    {
        using var cancel = new CancellationTokenSource();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f);
        async EngineTask Flow()
        {
            if (ending == "complete") await tween;
            else await tween.AsTask(cancel.Token);
            Mark("resumed");
        }
        var task = Flow();
        Host.Step(2);
        if (ending == "kill") tween.Kill();
        if (ending == "cancel") cancel.Cancel();
        Host.Step(8);
        Assert.Equal(resume is null ? [] : [resume], _trace);
        Assert.Equal(cancelled, task.IsCancelled);
        Assert.False(tween.IsActive);
        Assert.Equal(ending == "complete", value == 1f);
    }

    /// <summary>
    /// Fails either before its first await, while the caller is still starting it, or one frame
    /// later from the loop.
    /// </summary>
    static async EngineTask Broken(bool atOnce)
    {
        if (atOnce) throw new InvalidOperationException("gearbox jammed");
        await Wait.NextFrame();
        throw new InvalidOperationException("gearbox jammed");
    }

    /// <summary>
    /// Outer only passes the failure on in the first three rows, and it must be logged once, not
    /// once per task. A caught failure logs nothing; thrown at once, it is caught in frame 0,
    /// before a step has run.
    /// </summary>
    [Theory]
    [InlineData("forgotten", false, 1, "")]
    [InlineData("dropped", false, 1, "")]
    [InlineData("dropped", true, 1, "")]
    [InlineData("caught", false, 0, "caught@1")]
    [InlineData("caught", true, 0, "caught@0")]
    public void A_failure_nobody_handles_is_logged_once_with_its_stack_trace(string how, bool atOnce, int logged, string caught)
    {
        async EngineTask Outer()
        {
            if (how != "caught")
            {
                await Broken(atOnce);
                return;
            }
            try { await Broken(atOnce); }
            catch (InvalidOperationException) { Mark("caught"); }
        }
        if (how == "forgotten") Outer().Forget();
        else _ = Outer();
        Host.Step(2);
        var errors = Host.Log.Of(LogLevel.Exception).Select(e => e.Message).ToList();
        Assert.Equal(logged, errors.Count);
        if (logged > 0)
        {
            Assert.Contains("gearbox jammed", errors[0]);
            Assert.Contains(nameof(Broken), errors[0]);
        }
        Assert.Equal(caught, string.Concat(_trace));
    }
}
