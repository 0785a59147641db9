/*
 * Tests the time manager: freezing and scaling game time, slow-motion and speed-up effects,
 * countdowns, and the formatting and conversion of times. The tests drive it by stepping the host
 * with fixed frame lengths and then read the global time scale and physics step. Freeze reports
 * are gathered in a list by a listener that lives as long as the test. Time values are global, so
 * what an effect or a freeze restores matters as much as what it sets.
 */
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class TimeManagerTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly List<bool> _freezeEvents = new();
    /// <summary>
    /// Held in a field because removal needs the same delegate that was added; a second lambda with
    /// the same body would not match.
    /// </summary>
    readonly Action<TimeEvent> _onFreeze;

    public TimeManagerTests()
    {
        _onFreeze = e => _freezeEvents.Add(e.IsFreezed);
        GlobalEventsManager.OnTimeFreezeChanged.Add(_onFreeze);
    }

    public void Dispose()
    {
        // The event is static and outlives the test, so a listener left behind would go on filling
        // this test's list.
        GlobalEventsManager.OnTimeFreezeChanged.Remove(_onFreeze);
        _host.Dispose();
    }

    static TimeManager Manager => TimeManager.Instance;

    [Fact]
    public void A_duplicate_in_the_next_scene_removes_itself_and_the_first_keeps_its_defaults()
    {
        var first = Manager;
        TimeManager? duplicate = null;
        Scenes.Register("With a manager", _ => duplicate = new SceneObject("duplicate").AddComponent<TimeManager>());
        // Set after the first manager exists and before the duplicate appears, so a default taken
        // over from the duplicate would read 0.5 rather than 1.
        Time.Scale = 0.5f;
        Scenes.Load("With a manager");
        _host.Step();

        Assert.NotNull(duplicate);
        Assert.False(duplicate.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Same(first, TimeManager.Instance);
        Assert.Equal(1f, first.DefaultTimeScale);
    }

    // ---- freeze and scale -------------------------------------------------------------------

    [Fact]
    public void Freeze_then_unfreeze_restores_the_scale_held_before_and_reports_both()
    {
        Manager.SetTimeScale(0.5f);
        Manager.FreezeTime();
        Assert.Equal(0f, Time.Scale);
        // A second freeze must neither report again nor store the present 0 as the scale to return
        // to.
        Manager.FreezeTime();
        Manager.UnfreezeTime(false);
        Assert.Equal(0.5f, Time.Scale);
        // Already running again, so this call changes nothing and adds no third event.
        Manager.UnfreezeTime(false);
        Assert.Equal([true, false], _freezeEvents);
    }

    [Fact]
    public void Unfreezing_to_the_defaults_restores_the_default_physics_step_too()
    {
        // Fetched before the physics step is changed, so 0.005 cannot become its default.
        var manager = Manager;
        Time.PhysicsStep = 0.005f;
        Manager.SetTimeScale(3f);
        Manager.FreezeTime();
        // True asks for the defaults, so neither the scale of 3 nor the step of 0.005 from before
        // the freeze comes back.
        Manager.UnfreezeTime(true);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0.02f, Time.PhysicsStep);
        Assert.Equal(manager.DefaultFixedDeltaTime, Time.PhysicsStep);
        Assert.Equal([true, false], _freezeEvents);
    }

    [Fact]
    public void Setting_scale_0_freezes_and_a_positive_scale_while_frozen_unfreezes()
    {
        Manager.SetTimeScale(0f);
        Assert.Equal([true], _freezeEvents);
        // The new scale wins over the one held from before the freeze, and the change is reported
        // as an unfreeze.
        Manager.SetTimeScale(0.5f);
        Assert.Equal(0.5f, Time.Scale);
        Assert.Equal([true, false], _freezeEvents);
        Manager.SetTimeScale(2f);
        Assert.Equal([true, false], _freezeEvents);
    }

    [Fact]
    public void Scale_0_while_frozen_keeps_the_scale_to_return_to()
    {
        Manager.SetTimeScale(0.75f);
        Manager.FreezeTime();
        // The 0 must not replace the held 0.75, or the unfreeze below would leave time standing
        // still.
        Manager.SetTimeScale(0f);
        Assert.Equal([true], _freezeEvents);
        Manager.UnfreezeTime(false);
        Assert.Equal(0.75f, Time.Scale);
        Assert.Equal([true, false], _freezeEvents);
    }

    [Fact]
    public void A_negative_scale_is_refused_and_logged()
    {
        Manager.SetTimeScale(0.5f);
        Manager.SetTimeScale(-1f);
        Assert.Equal(0.5f, Time.Scale);
        Assert.True(_host.Host.Log.Contains("time scale -1 refused", LogLevel.Warning));
        Assert.Empty(_freezeEvents);
    }

    [Fact]
    public void The_real_second_tick_keeps_running_while_time_is_frozen()
    {
        int ticks = 0;
        Action onTick = () => ticks++;
        TimeManager.OnRealSecondTick.Add(onTick);
        try
        {
            Manager.FreezeTime();
            // 25 frames of 0.125 s are 3.125 real seconds, hence three ticks. 0.125 is exact in
            // binary, so the sum carries no rounding error.
            _host.Step(25, 0.125f);
            Assert.Equal(3, ticks);
        }
        finally
        {
            // The event is static, so the listener is removed even when the check above fails.
            TimeManager.OnRealSecondTick.Remove(onTick);
        }
    }

    // ---- slow motion ------------------------------------------------------------------------

    [Fact]
    public void Slow_motion_eases_down_holds_and_ends_exactly_at_the_start_values()
    {
        int ended = 0;
        var scales = new List<float>();
        var steps = new List<float>();
        Manager.DoSlowMotion(new TimeMotionEffectData(), () => ended++);
        for (int frame = 0; frame < 100; frame++)
        {
            _host.Step(1, 0.02f);
            // Entry i is the state after i + 1 frames of 0.02 s, so index 27 stands for 0.56 s.
            scales.Add(Time.Scale);
            steps.Add(Time.PhysicsStep);
        }

        // Down from 1 to 0.2 over about half a real second, never rising on the way.
        for (int i = 1; i < 25; i++) Assert.True(scales[i] <= scales[i - 1], $"scale rose at frame {i}");
        Assert.True(scales[20] > 0.2f);
        Assert.Equal(0.2f, scales[27]);
        // Slow motion shrinks the physics step along with the scale: 0.02 * 0.2 = 0.004.
        Assert.Equal(0.004f, steps[27], 5);
        // Held for half a second, then back up.
        Assert.Equal(0.2f, scales[45]);
        Assert.True(scales[65] > 0.2f && scales[65] < 1f);
        Assert.Equal(1f, scales[^1]);
        Assert.Equal(0.02f, steps[^1]);
        Assert.Equal(1, ended);
        // Each phase lasts about its time: the way back is done around 1.5 s.
        int backAt = scales.FindIndex(30, s => s == 1f);
        // Three phases of 0.5 s take 75 frames, which is index 74; the range leaves room for
        // phases that run a frame or so over. The search starts at 30, inside the hold, to skip
        // early frames that might still read 1.
        Assert.InRange(backAt, 72, 80);
    }

    [Fact]
    public void Speed_up_eases_the_scale_and_leaves_the_physics_step_alone()
    {
        Manager.DoSpeedUpMotion(new TimeMotionEffectData { Scale = 2f, TimeIn = 0.1f, Duration = 0.1f, TimeOut = 0.1f }, null);
        // 8 frames are 0.16 s: past the rise of 0.1 s and still inside the hold, which lasts until
        // 0.2 s.
        _host.Step(8, 0.02f);
        Assert.Equal(2f, Time.Scale);
        // Unlike slow motion, which scales the step, speeding up leaves it at 0.02.
        Assert.Equal(0.02f, Time.PhysicsStep);
        _host.Step(20, 0.02f);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_new_effect_restores_the_running_ones_start_values_first()
    {
        var order = new List<string>();
        // Records the scale at the moment of the callback, which shows that the start values are
        // back before the callback runs.
        Manager.DoSlowMotion(new TimeMotionEffectData(), () => order.Add($"first ended at {Time.Scale.ToString(CultureInfo.InvariantCulture)}"));
        _host.Step(10, 0.02f);
        Assert.True(Time.Scale < 1f);
        // The first effect ends inside this call, without a frame in between. If its values were
        // not restored first, the second would take a half-eased scale as its start and finally
        // return to that.
        Manager.DoSlowMotion(new TimeMotionEffectData { Scale = 0.5f }, () => order.Add("second ended"));
        Assert.Equal(["first ended at 1"], order);
        _host.Step(100, 0.02f);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0.02f, Time.PhysicsStep);
        Assert.Equal(["first ended at 1", "second ended"], order);
    }

    [Fact]
    public void A_negative_duration_stays_slow_until_reset_and_a_stop_restores_nothing()
    {
        int ended = 0;
        // With a negative duration the effect ends after easing in: the callback runs once, and
        // nothing eases the scale back.
        Manager.DoSlowMotion(new TimeMotionEffectData { Duration = -1f }, () => ended++);
        _host.Step(60, 0.02f);
        Assert.Equal(0.2f, Time.Scale);
        Assert.Equal(1, ended);
        // Stopping leaves the scale where it is and does not run the callback a second time; only
        // the reset below brings the defaults back.
        Manager.StopTimeMotionEffect();
        Assert.Equal(0.2f, Time.Scale);
        Assert.Equal(1, ended);
        Manager.ResetTimeToDefault();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0.02f, Time.PhysicsStep);
    }

    [Fact]
    public void Effects_are_ignored_while_frozen_and_a_freeze_stops_the_running_one()
    {
        int ended = 0;
        Manager.FreezeTime();
        // Dropped altogether while frozen: the scale stays at 0 and the callback does not run, not
        // even later.
        Manager.DoSlowMotion(new TimeMotionEffectData(), () => ended++);
        _host.Step(10, 0.02f);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(0, ended);

        Manager.UnfreezeTime(false);
        Manager.DoSlowMotion(new TimeMotionEffectData(), () => ended++);
        _host.Step(10, 0.02f);
        // The freeze ends the running effect, callback included, and holds the effect's start
        // scale of 1 rather than the eased value, as the unfreeze below shows.
        Manager.FreezeTime();
        Assert.Equal(1, ended);
        Manager.UnfreezeTime(false);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0.02f, Time.PhysicsStep);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_phase_of_no_length_takes_one_step(float phase)
    {
        int ended = 0;
        Manager.DoSlowMotion(new TimeMotionEffectData { TimeIn = phase, Duration = 0f, TimeOut = phase }, () => ended++);
        // Five frames are enough, because a phase of zero or negative length must neither hang nor
        // divide its way to a wrong scale.
        _host.Step(5, 0.02f);
        Assert.Equal(1, ended);
        Assert.Equal(1f, Time.Scale);
    }

    // ---- countdowns -------------------------------------------------------------------------

    [Theory]
    [InlineData(3f, false, 1f, "3@0 2@1 1@2 0@3")]
    [InlineData(2.5f, false, 1f, "2@0.5 1@1.5 0@2.5")]
    [InlineData(0f, false, 1f, "0@0")]
    [InlineData(-1.5f, false, 1f, "-1.5@0")]
    [InlineData(2f, false, 0.5f, "2@0 1@2 0@4")]   // game seconds at half speed
    [InlineData(2f, true, 0.5f, "2@0 1@1 0@2")]    // real seconds ignore the scale
    [InlineData(1.5f, true, 0.5f, "1@0.5 0@1.5")]
    public void Countdowns_tick_the_whole_seconds_left(float seconds, bool unscaled, float scale, string expected)
    {
        Time.Scale = scale;
        var ticks = new List<string>();
        double start = Time.RealTimeSinceStart;
        // Notes the value and the real seconds since the start. A fraction is waited out first:
        // 2.5 gives 2 after 0.5 s, then 1 and 0 a second apart. Zero or less is passed on once, at
        // once and unchanged. At half speed a game second takes two real ones.
        Manager.RunTimerInt(seconds, unscaled, v => ticks.Add(string.Create(CultureInfo.InvariantCulture, $"{v}@{Time.RealTimeSinceStart - start}")));
        // 48 frames of 0.125 s are 6 real seconds, past the longest row, which ends at 4.
        _host.Step(48, 0.125f);
        Assert.Equal(expected, string.Join(" ", ticks));
    }

    [Fact]
    public void StopTimer_stops_the_countdown_and_nulls_the_handle()
    {
        var ticks = new List<float>();
        var handle = Manager.RunTimerInt(3f, true, ticks.Add);
        // One real second: 3 came inside the call and 2 at the end of this second.
        _host.Step(8, 0.125f);
        Assert.Equal([3f, 2f], ticks);
        Manager.StopTimer(ref handle);
        Assert.Null(handle);
        _host.Step(40, 0.125f);
        Assert.Equal([3f, 2f], ticks);
        Manager.StopTimer(ref handle);
    }

    [Fact]
    public void A_countdown_on_a_component_ends_with_it_and_a_missing_callback_is_refused()
    {
        // Any component would do here; it only has to own the countdown and be destroyed with its
        // object.
        var host = new SceneObject("screen").AddComponent<InputUpdater>();
        var ticks = new List<float>();
        Manager.RunTimerInt(host, 3f, false, ticks.Add);
        host.SceneObject.Destroy();
        _host.Step(40, 0.125f);
        // The 3 was sent before the object was destroyed; the countdown then ends without a
        // closing 0.
        Assert.Equal([3f], ticks);
        // The missing callback is refused in the call itself, not at the first tick.
        Assert.Throws<ArgumentNullException>(() => Manager.RunTimerInt(3f, false, null!));
    }

    // ---- texts and dates --------------------------------------------------------------------

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(5, "00:05")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(125, "02:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00")] // hours and minutes from here on
    [InlineData(3725, "01:02")]
    public void FormatTime00x00_shows_minutes_and_seconds_then_hours_and_minutes(int seconds, string expected) =>
        Assert.Equal(expected, TimeManager.FormatTime00x00(seconds));

    [Fact]
    public void Unix_time_stamps_become_utc_dates_in_whole_units()
    {
        // The fraction is cut, not rounded: 1500.7 ms becomes 1 s and 500 ms, where rounding would
        // give 501.
        var fromMs = TimeManager.UnixTimeStampMillisecondsToUTCDateTime(1500.7);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), fromMs);
        // Checked separately because comparing two DateTime values ignores their Kind.
        Assert.Equal(DateTimeKind.Utc, fromMs.Kind);
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc), TimeManager.UnixTimeStampSecondsToUTCDateTime(86400.9));
    }
}
