/*
 * Covers the life of a single tween: start, delay, loops, pause, restart, completion and kill,
 * along with its callbacks and the static settings in Tweens. Most tests tween the _value field
 * with the Linear helper and step the host a known number of frames, so an expected number can be
 * worked out by hand. xUnit makes a new instance for each test, so _value begins at 0. Handles are
 * tested too, since a Tween can outlive the object behind it.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    // Frames of 0.1 s keep the times in the tables readable.
    float _value;

    public TweenTests() : base(new HeadlessOptions { FrameTime = 0.1f }) { }

    /// <summary>
    /// With the defaults the value rises by 1 per 0.1 s frame, so after n frames it reads n.
    /// </summary>
    Tween Linear(float to = 10f, float duration = 1f) =>
        Tweens.To(() => _value, v => _value = v, to, duration).WithEase(Ease.Linear);

    /// <summary>
    /// Where a restarting pass ends, the value already shows the start of the next pass, 0, and
    /// only the last pass ends on 10. Yoyo runs forward, back and forward again, and Incremental
    /// begins each pass where the last one stopped.
    /// </summary>
    public static TheoryData<LoopKind, float[]> LoopCases => new()
    {
        // Values every 0.5 s over three passes of 0 -> 10 in 1 s.
        { LoopKind.Restart, [5, 0, 5, 0, 5, 10] },
        { LoopKind.Yoyo, [5, 10, 5, 0, 5, 10] },
        { LoopKind.Incremental, [5, 10, 15, 20, 25, 30] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Three_passes_follow_their_loop_kind(LoopKind kind, float[] everyHalfSecond)
    {
        var calls = new List<string>();
        var tween = Linear().Loop(3, kind)
            .WhenStarted(() => calls.Add("start"))
            .WhenLoopDone(() => calls.Add("pass"))
            .WhenCompleted(() => calls.Add("complete"))
            .WhenKilled(() => calls.Add("kill"));
        foreach (var expected in everyHalfSecond)
        {
            Host.Step(5);
            Assert.Equal(expected, _value, 3);
        }
        Assert.False(tween.IsActive);
        // The start is reported once, not per pass. The last pass is reported before the
        // completion, and a natural end also raises the kill callback, last of all.
        Assert.Equal(["start", "pass", "pass", "pass", "complete", "kill"], calls);
    }

    [Fact]
    public void An_endless_tween_runs_until_completed_and_then_ends_with_its_current_pass()
    {
        var tween = Linear().Loop(-1, LoopKind.Yoyo);
        // 10.5 s is ten whole passes and half of the eleventh, which runs forward again, so the
        // value is 5 and completing it leads to 10.
        Host.Step(105);
        Assert.True(tween.IsActive);
        Assert.Equal(5f, _value, 3);
        tween.Complete();
        Assert.False(tween.IsActive);
        Assert.Equal(10f, _value, 3);
    }

    [Fact]
    public void Relative_ends_at_start_plus_change_and_the_default_ease_is_settable()
    {
        _value = 2f;
        Tweens.To(() => _value, v => _value = v, 3f, 1f).Relative();
        Host.Step(5);
        // Out-quad at half time is 1 - 0.5 * 0.5 = 0.75, applied to the change of 3 and not to an
        // end value of 3.
        Assert.Equal(2f + 3f * 0.75f, _value, 3); // out-quad by default
        Host.Step(5);
        Assert.Equal(5f, _value, 3);

        // The default is static and is used by tweens that get no WithEase; in-quad at half time
        // gives 0.25 * 10 = 2.5.
        Tweens.DefaultEase = Ease.QuadIn;
        _value = 0f;
        Tweens.To(() => _value, v => _value = v, 10f, 1f);
        Host.Step(5);
        Assert.Equal(2.5f, _value, 3);
    }

    [Fact]
    public void Counters_vectors_and_rotations_tween_and_a_given_start_shows_at_once()
    {
        int coins = 0, countdown = 0;
        var size = Vector2.Zero;
        var rect = Vector4.One;
        var turn = Quaternion.Identity;
        Tweens.To(() => coins, v => coins = v, 9, 1f).WithEase(Ease.Linear);
        Tweens.FromTo(20, 10, 1f, v => countdown = v).WithEase(Ease.Linear);
        Tweens.To(() => size, v => size = v, new Vector2(10f, -10f), 1f).WithEase(Ease.Linear);
        // The start value is written on creation despite the delay: rect turns from one to zero
        // before any frame runs.
        Tweens.FromTo(Vector4.Zero, new Vector4(10f, 20f, 30f, 40f), 1f, v => rect = v).WithEase(Ease.Linear).AfterDelay(0.3f);
        Tweens.To(() => turn, v => turn = v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), 1f).WithEase(Ease.Linear);
        Assert.Equal((20, Vector4.Zero), (countdown, rect));

        Host.Step(3);
        // 2.7 coins show as 3: counters round to the nearest whole number.
        Assert.Equal((3, 17), (coins, countdown));
        NumericAssert.Near(new Vector2(3f, -3f), size);
        // At 0.3 s the delay has only just run out, so the rect still shows its start.
        Assert.Equal(Vector4.Zero, rect);
        NumericAssert.SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * MathF.PI / 2f), turn);

        // 13 frames in total are 1.3 s, just enough for the delay of 0.3 s and the 1 s that
        // follow.
        Host.Step(10);
        Assert.Equal((9, 10), (coins, countdown));
        NumericAssert.Near(new Vector2(10f, -10f), size);
        Assert.Equal(new Vector4(10f, 20f, 30f, 40f), rect);
        NumericAssert.SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), turn);
    }

    [Fact]
    public void A_curve_eases_by_its_value_at_the_progress()
    {
        // The curve reaches 1 at half time and holds it, so the value arrives at 10 early and must
        // stay there.
        var rushThenHold = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));
        Tweens.To(() => _value, v => _value = v, 10f, 1f).WithEase(rushThenHold);
        Host.Step(5);
        Assert.Equal(10f, _value, 3);
        Host.Step(2);
        Assert.Equal(10f, _value, 3);
    }

    [Fact]
    public void A_tween_counts_from_the_frame_after_its_creation_even_inside_a_callback()
    {
        // Created in this frame's step 6, just before the tweens advance: it still waits a frame.
        Tween early = default;
        DelayedActions.NextFrame(() => early = Linear());
        Host.Step();
        Assert.Equal(0f, _value);
        Host.Step();
        Assert.Equal(1f, _value, 3);
        // Both tweens would write _value, so the first one is removed before the next part.
        early.Kill();

        float second = 0f;
        Tween follower = default;
        // The follower is created while tweens are advancing, and it must not be moved on in that
        // same frame.
        var first = Linear(duration: 1f).WhenCompleted(() =>
            follower = Tweens.To(() => second, v => second = v, 1f, 0.5f).WithEase(Ease.Linear));
        int frames = 0;
        while (first.IsActive)
        {
            Host.Step(1, 1f / 60f);
            frames++;
        }
        // Adding 1/60 s sixty times must count as the full second; rounding may not cost an extra
        // frame.
        Assert.Equal(60, frames);
        Assert.True(follower.IsActive);
        Assert.Equal(0f, second);
        // 15 frames are 0.25 s, half of the follower's 0.5 s.
        Host.Step(15, 1f / 60f);
        Assert.Equal(0.5f, second, 3);
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 10f, true)]
    public void At_time_scale_0_only_real_time_tweens_and_calls_run(bool realTime, float expected, bool called)
    {
        // Frames still pass in real time: 10 of them make 1 s, enough for the tween to end and the
        // call at 0.5 s to run.
        Time.Scale = 0f;
        bool wasCalled = false;
        Linear().InRealTime(realTime);
        Tweens.CallAfter(0.5f, () => wasCalled = true, realTime);
        Host.Step(10);
        Assert.Equal(expected, _value, 3);
        Assert.Equal(called, wasCalled);
    }

    [Fact]
    public void Delay_waits_before_the_start_value_is_read()
    {
        var tween = Linear().AfterDelay(0.5f);
        Host.Step(3);
        // Set while the delay is still running. A start read at creation would be 0; read after
        // the delay it is 4, and halfway to 10 gives 7.
        _value = 4f;
        Host.Step(2);
        Assert.Equal(4f, _value, 3);
        Host.Step(5);
        Assert.Equal(7f, _value, 3);
        // Elapsed leaves the delay out: 1 s has passed since creation, but only 0.5 s of the
        // tween.
        Assert.Equal(0.5f, tween.Elapsed, 3);
        Assert.Equal(0.5f, tween.Progress, 3);
    }

    [Fact]
    public void A_tween_tied_to_an_object_dies_with_it_without_completing()
    {
        var owner = new SceneObject("owner");
        int completed = 0, killed = 0;
        var tween = Linear().TiedTo(owner).WhenCompleted(() => completed++).WhenKilled(() => killed++);
        Host.Step(3);
        owner.Destroy();
        Host.Step(10);
        Assert.False(tween.IsActive);
        Assert.Equal(3f, _value, 3);
        Assert.Equal((0, 1), (completed, killed));
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_for_good_and_completes_only_when_asked(bool complete, float expected, int completions)
    {
        int completed = 0, killed = 0, updates = 0;
        var tween = Linear().WhenCompleted(() => completed++).WhenKilled(() => killed++).WhenUpdated(() => updates++);
        Host.Step(5);
        tween.Kill(complete);
        // Read after the kill, so an update raised by completing is not mistaken for one that came
        // later.
        int updatesAtKill = updates;
        Host.Step(10);
        // On a tween that has ended, these three calls must change nothing: no second kill
        // callback, no completion and no jump to 10.
        tween.Kill();
        tween.Kill(complete: true);
        tween.Complete();
        Assert.Equal(expected, _value, 3);
        Assert.Equal((completions, 1, updatesAtKill), (completed, killed, updates));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_a_finished_tween_or_default_does_nothing()
    {
        int completed = 0;
        var tween = Linear().WhenCompleted(() => completed++);
        Host.Step(10);
        // A value that the tween would not leave behind, so a repeated write of the end value
        // would show.
        _value = 3f;
        tween.Complete();
        // A default handle refers to no tween, and calls on it must be harmless.
        default(Tween).Complete();
        default(Tween).Kill();
        Assert.Equal((1, 3f), (completed, _value));
    }

    [Fact]
    public void A_stale_handle_does_not_reach_the_tween_that_reuses_its_object()
    {
        var old = Linear();
        old.Kill();
        // After the kill and one frame, the slot is free and the next tween takes it over.
        Host.Step();
        float other = 0f;
        var fresh = Tweens.To(() => other, v => other = v, 10f, 1f).WithEase(Ease.Linear);
        Assert.Same(old.Slot, fresh.Slot);
        // The slot is shared but the handles differ, which is how calls through the old one can be
        // told apart and ignored.
        Assert.NotEqual(old, fresh);

        old.Pause();
        old.Kill();
        old.Loop(5).WithEase(Ease.BounceOut);
        Host.Step(5);
        Assert.True(fresh.IsActive);
        Assert.True(fresh.IsPlaying);
        // Linear at half time gives 5; had the stale handle changed the ease to BounceOut, it
        // would be about 7.66.
        Assert.Equal(5f, other, 3);
    }

    [Fact]
    public void Pause_holds_play_goes_on_and_restart_goes_back_to_the_start()
    {
        var tween = Linear();
        Host.Step(3);
        tween.Pause();
        Host.Step(3);
        // The three paused frames do not count, so the two frames after Play lead to 5 and not 8.
        Assert.Equal((3f, false), (_value, tween.IsPlaying));
        tween.Play();
        Host.Step(2);
        Assert.Equal(5f, _value, 3);
        tween.Restart();
        // Restart writes the start value at once, without waiting for a frame.
        Assert.Equal(0f, _value, 3);
        Host.Step(4);
        Assert.Equal(4f, _value, 3);
    }

    [Fact]
    public void Kill_all_of_a_target_spares_the_others()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.TweenLocalPosition(System.Numerics.Vector3.One, 1f);
        a.TweenLocalScale(2f, 1f);
        var other = b.TweenLocalScale(2f, 1f);
        // The shortcuts register the transform as their target, so both tweens of a match although
        // they move different properties.
        Assert.Equal(2, Tweens.KillAll(a));
        Assert.True(other.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Misuse_warnings_can_be_switched_off_while_failures_are_always_logged(bool reportWarnings, int warnings)
    {
        Tweens.ReportWarnings = reportWarnings;
        // Append on a tween that is not a sequence is misuse, which warns but does not throw. The
        // throwing setter below is a failure and is logged whatever the switch says.
        Linear().Append(Linear());
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        Host.Step(2);
        Assert.Equal(warnings, Host.Log.Of(LogLevel.Warning).Count(e => e.Message.StartsWith("Tween:", StringComparison.Ordinal)));
        Assert.Single(Host.Log.Of(LogLevel.Exception), e => e.Message.Contains("setter broke"));
    }

    [Fact]
    public void A_failing_setter_kills_its_tween_while_a_failing_callback_does_not()
    {
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        var noisy = Linear().WhenUpdated(() => throw new InvalidOperationException("listener broke"));
        Host.Step(10);
        Assert.False(broken.IsActive);
        Assert.Equal(10f, _value, 3);
        var errors = Host.Log.Of(LogLevel.Exception).Select(e => e.Message).ToList();
        // One message over ten frames shows that the first failure ended the tween. The failing
        // listener is called again each frame, hence ten messages, and its tween still reaches 10.
        Assert.Single(errors, m => m.Contains("setter broke"));
        Assert.Equal(10, errors.Count(m => m.Contains("listener broke")));
        // Inactive because it ran its full second, not because its callback failed.
        Assert.False(noisy.IsActive);
    }
}
