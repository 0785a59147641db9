/*
 * Checks the camera rig: a root that follows a target, a holder below it that carries the view
 * offset, and a lens. The tests build a rig with named views Near and Far through CameraRig, give
 * it targets, and step the host to play following, view changes, target changes and focus tours.
 * CameraFollower keeps its events and its current instance in static members, so the constructor
 * subscribes the counters before a rig exists and Dispose takes them off again. Rig clears the
 * view counters after start-up, and tests that count the start-up itself call CameraRig.Build
 * directly.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class CameraFollowerTests : IDisposable
{
    const float DT = 1f / 60f;

    readonly GameTestHost _host = new();
    /// <summary>
    /// Count the static events since the test began, or since Rig cleared the two view counters.
    /// </summary>
    int _povStarts, _povEnds, _focusStarts, _focusFinishes;
    readonly List<CameraFocusPoint> _focused = new();

    public CameraFollowerTests()
    {
        CameraFollower.OnPOVChangeStart.Add(CountPovStart);
        CameraFollower.OnPOVChangeEnd.Add(CountPovEnd);
        CameraFollower.OnFocusStart.Add(CountFocusStart);
        CameraFollower.OnFocusFinished.Add(CountFocusFinish);
        CameraFollower.OnFocused.Add(_focused.Add);
    }

    public void Dispose()
    {
        CameraFollower.OnPOVChangeStart.Remove(CountPovStart);
        CameraFollower.OnPOVChangeEnd.Remove(CountPovEnd);
        CameraFollower.OnFocusStart.Remove(CountFocusStart);
        CameraFollower.OnFocusFinished.Remove(CountFocusFinish);
        // This delegate is a new object, but it equals the one added in the constructor because
        // target and method are the same, so it can be used to remove it.
        CameraFollower.OnFocused.Remove(_focused.Add);
        _host.Dispose();
    }

    void CountPovStart() => _povStarts++;
    void CountPovEnd() => _povEnds++;
    void CountFocusStart() => _focusStarts++;
    void CountFocusFinish() => _focusFinishes++;

    /// <summary>A rig whose start-up view change is not counted.</summary>
    CameraFollower Rig(Action<CameraFollower>? configure = null)
    {
        var rig = CameraRig.Build(configure);
        // Building a rig applies its first view and raises both view events once, which would put
        // the counts in the tests off by one.
        _povStarts = _povEnds = 0;
        return rig;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Creation_registers_the_rig_applies_the_first_view_and_a_second_rig_removes_itself()
    {
        var rig = CameraRig.Build();
        Assert.Same(rig, CameraFollower.instance);
        Assert.Equal("Near", rig.ActivePov?.Name);
        Assert.Equal(CameraRig.NearPosition, rig.Holder().LocalPosition);
        Assert.Equal(CameraRig.NEAR_LENS, rig.Lens());
        // The first view is applied at once, yet it still raises its start and end event.
        Assert.Equal((1, 1), (_povStarts, _povEnds));
        Assert.NotNull(Scenes.FindObject("CameraFollower EmptyPointFrom"));

        var second = CameraRig.Build();
        // The rig that came first keeps the static slot. The second one is already gone when Build
        // returns, without a frame in between.
        Assert.False(second.IsAlive);
        Assert.Same(rig, CameraFollower.instance);

        rig.SceneObject.Destroy();
        Assert.Null(CameraFollower.instance);
    }

    /// <summary>
    /// FollowPositionLerp is set per mode because its scale differs: 10 suits the lerp, while the
    /// damped mode gets 0.1.
    /// </summary>
    [Theory]
    [InlineData(CameraFollowMode.AlwaysSnap, 10f)]
    [InlineData(CameraFollowMode.Lerp, 10f)]
    [InlineData(CameraFollowMode.SmoothDamp, 0.1f)]
    public void The_root_stays_on_its_leash_behind_a_moving_target_and_settles_on_it(CameraFollowMode mode, float rate)
    {
        var rig = Rig(r =>
        {
            r._followMode = mode;
            r.FollowPositionLerp = rate;
        });
        var target = CameraRig.Point("car", Vector3.Zero);
        rig.FollowTarget = target;
        var velocity = new Vector3(1f, 0f, 3f);
        // In the first second the target moves 0.05 along z and about 0.017 along x per frame,
        // which tests the leash. The three seconds after that, with the target at rest, test that
        // the root closes the remaining gap.
        for (int frame = 0; frame < 60; frame++)
        {
            target.Position += velocity * DT;
            _host.Step(1, DT);
            var offset = target.Position - rig.Transform.Position;
            // The leash plus one frame of travel.
            Assert.InRange(MathF.Abs(offset.Z), 0f, rig.MaxFollowOffsetLocalZ + velocity.Z * DT + 1e-4f);
            Assert.InRange(MathF.Abs(offset.X), 0f, rig.MaxFollowOffsetLocalX + velocity.X * DT + 1e-4f);
        }
        _host.Step(180, DT);
        AssertNear(target.Position, rig.Transform.Position, 1e-3f);
    }

    // The leash measures from where the root was before the frame and adds to the newly computed position.
    [Theory]
    [InlineData(CameraFollowMode.Lerp, 0f, 2f, 0f, 2f / 6f + 1.5f)]
    [InlineData(CameraFollowMode.Lerp, -2f, 0f, -(2f / 6f + 1.5f), 0f)]
    [InlineData(CameraFollowMode.AlwaysSnap, 0f, 2f, 0f, 3.5f)]
    [InlineData(CameraFollowMode.AlwaysSnap, 0.4f, 0.4f, 0.4f, 0.4f)]
    public void A_target_jump_beyond_the_leash_adds_the_excess_to_the_new_position(CameraFollowMode mode, float jumpX, float jumpZ, float expectedX, float expectedZ)
    {
        var rig = Rig(r => r._followMode = mode);
        var target = CameraRig.Point("car", Vector3.Zero);
        rig.FollowTarget = target;
        // One frame at the origin first, so the jump below is measured from a root that already
        // sits on its target.
        _host.Step(1, DT);

        target.Position = new Vector3(jumpX, 0f, jumpZ);
        _host.Step(1, DT);
        AssertNear(new Vector3(expectedX, 0f, expectedZ), rig.Transform.Position);
    }

    [Fact]
    public void The_root_turns_with_the_target_only_when_asked()
    {
        var rig = Rig(r => r.CopyFollowTargetRotation = true);
        var target = CameraRig.Point("car", Vector3.Zero);
        target.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        rig.FollowTarget = target;
        _host.Step(120, DT);
        Assert.True(MathUtil.Angle(target.Rotation, rig.Transform.Rotation) < 0.01f);

        rig.CopyFollowTargetRotation = false;
        // The target turns back by 90 degrees, so a root that still copied it would move away from
        // the 90 checked below.
        target.Rotation = Quaternion.Identity;
        _host.Step(30, DT);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, 90f, 0f), rig.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_timed_view_change_blends_holder_and_lens_silences_the_shake_and_calls_back_once()
    {
        var rig = Rig();
        var calls = new List<string>();
        rig.AppendOnPOV_ChangedCallback(() => calls.Add("idle"));
        // With no view change running there is nothing to wait for, so the callback runs inside
        // the call that appends it.
        Assert.Equal(["idle"], calls);
        calls.Clear();

        rig.ChangePov("Far", 0.5f);
        Assert.Equal(1, _povStarts);
        // The new view counts as active from the start of the change, while the holder and lens
        // still have the way to go.
        Assert.Equal("Far", rig.ActivePov?.Name);
        rig.AppendOnPOV_ChangedCallback(() => calls.Add("replaced"));
        // Set discards what was appended before it and Append adds to what is there, so of the
        // three callbacks only "set" and "appended" are left, in that order.
        rig.SetOnPOV_ChangedCallback(() => calls.Add("set"));
        rig.AppendOnPOV_ChangedCallback(() => calls.Add("appended"));
        rig.ShakeEffect.DoFastShake(1f, 10f, true, true);
        // A shake asked for during the blend doesn't start. The same request after the end, below,
        // does.
        Assert.False(rig.ShakeEffect.Enabled);

        // Fifteen frames are half of the 0.5 seconds, so holder and lens must both be well away
        // from either end. The 20 frames after that carry the change past its end.
        _host.Step(15, DT);
        var halfway = rig.Holder().LocalPosition;
        Assert.InRange(halfway.Y, CameraRig.NearPosition.Y + 1f, CameraRig.FarPosition.Y - 1f);
        Assert.InRange(rig.Lens(), CameraRig.FAR_LENS + 1f, CameraRig.NEAR_LENS - 1f);
        Assert.Empty(calls);
        Assert.Equal(0, _povEnds);

        _host.Step(20, DT);
        Assert.Equal(CameraRig.FarPosition, rig.Holder().LocalPosition);
        Assert.True(MathUtil.Angle(CameraRig.FarRotation, rig.Holder().LocalRotation) < 1e-3f);
        Assert.Equal(CameraRig.FAR_LENS, rig.Lens());
        Assert.Equal(["set", "appended"], calls);
        Assert.Equal(1, _povEnds);
        rig.ShakeEffect.DoFastShake(1f, 10f, true, true);
        Assert.True(rig.ShakeEffect.Enabled);

        // Another full length of the change goes by to show that the callbacks are not called a
        // second time.
        _host.Step(30, DT);
        Assert.Equal(["set", "appended"], calls);
    }

    // A second change, timed or instant, replaces the running one and drops what it promised to call.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void A_new_view_change_stops_the_running_one_and_drops_its_callbacks(float secondTime)
    {
        var rig = Rig();
        int called = 0;
        rig.ChangePov("Far", 1f);
        rig.AppendOnPOV_ChangedCallback(() => called++);
        _host.Step(10, DT);

        rig.ChangePov("Near", secondTime);
        bool instant = secondTime <= 0f;
        // An instant change has raised its end event already. The replaced change raises none, so
        // the total is still 1 at the end in both cases.
        Assert.Equal(instant ? 1 : 0, _povEnds);
        if (instant)
        {
            Assert.Equal(CameraRig.NearPosition, rig.Holder().LocalPosition);
            Assert.Equal(CameraRig.NEAR_LENS, rig.Lens());
        }
        // An instant change lifts the shake silence of the change it replaced; a timed one keeps it to its end.
        rig.ShakeEffect.DoFastShake(1f, 10f, true, true);
        Assert.Equal(instant, rig.ShakeEffect.Enabled);
        // Ends the shake in the instant case, so it can't disturb the holder and lens checked
        // after the frames below.
        rig.ShakeEffect.StopShake();

        // Ninety frames outlast the replaced one-second change too, so anything left of it would
        // show in the checks that follow.
        _host.Step(90, DT);
        Assert.Equal(0, called);
        Assert.Equal(1, _povEnds);
        Assert.Equal(CameraRig.NearPosition, rig.Holder().LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Holder().LocalRotation);
        Assert.Equal(CameraRig.NEAR_LENS, rig.Lens());
    }

    /// <summary>
    /// The rig has two views, Near at index 0 and Far at index 1. Names that aren't found are
    /// passed over without the error, while an index outside 0 to 1 is reported.
    /// </summary>
    [Theory]
    [InlineData("active name", false)]
    [InlineData("unknown name", false)]
    [InlineData("active index", false)]
    [InlineData("index past the end", true)]
    [InlineData("negative index", true)]
    public void A_view_request_that_names_no_other_view_changes_nothing(string request, bool logsError)
    {
        _host.Host.ExpectErrors();
        var rig = Rig();
        switch (request)
        {
            case "active name": rig.ChangePov("Near", 0.5f); break;
            case "unknown name": rig.ChangePov("Nowhere", 0.5f); break;
            case "active index": rig.ChangePov(0, 0.5f); break;
            case "index past the end": rig.ChangePov(2, 0.5f); break;
            case "negative index": rig.ChangePov(-1, 0.5f); break;
        }
        _host.Step(40, DT);
        Assert.Equal(0, _povStarts);
        Assert.Equal("Near", rig.ActivePov?.Name);
        Assert.Equal(CameraRig.NearPosition, rig.Holder().LocalPosition);
        Assert.Equal(logsError, _host.Host.Log.Contains("doesn't exist", LogLevel.Error));
        // The message counts views from one, so index 2 is reported as number 3.
        if (request == "index past the end") Assert.True(_host.Host.Log.Contains("POV number 3 doesn't exist", LogLevel.Error));
        Assert.Equal(1, rig.GetPOV_Index("Far"));
        Assert.Equal(-1, rig.GetPOV_Index("Nowhere"));
        // View names are matched with their case, so "far" does not find "Far".
        Assert.Null(rig.GetPOV("far"));
    }

    [Fact]
    public void An_instant_target_change_jumps_to_the_target_and_keeps_the_rotation()
    {
        var rig = Rig();
        rig.Transform.Rotation = MathUtil.FromEuler(0f, 45f, 0f);
        var target = CameraRig.Point("finish", new Vector3(3f, 0f, 40f));
        // The target faces -90 degrees and the root 45, so a copied rotation would be noticed.
        target.Rotation = MathUtil.FromEuler(0f, -90f, 0f);
        rig.ChangeTarget(target, 0f);
        Assert.Equal(target.Position, rig.Transform.Position);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, 45f, 0f), rig.Transform.Rotation) < 1e-3f);
        Assert.Same(target, rig.FollowTarget);
    }

    [Fact]
    public void A_timed_target_change_waits_blends_over_then_follows_and_calls_back_once()
    {
        var rig = Rig();
        var car = CameraRig.Point("car", Vector3.Zero);
        var finish = CameraRig.Point("finish", new Vector3(10f, 0f, 0f));
        rig.FollowTarget = car;
        int idleCalls = 0, endCalls = 0;
        rig.AppendOnChangeTarget_FinishedCallback(() => idleCalls++);
        Assert.Equal(1, idleCalls);

        // The arguments are the blend time and then the delay: 0.25 seconds or 15 frames of
        // waiting, then 30 frames of blending. The checks fall at frame 12 in the delay, frame 30
        // in mid-blend, and frame 50 after the end.
        rig.ChangeTarget(finish, 0.5f, 0.25f);
        rig.AppendOnChangeTarget_FinishedCallback(() => endCalls++);
        // A move of 0.3 stays within the leash, so no excess is added and the root can settle on
        // the car during the delay.
        car.Position = new Vector3(0f, 0f, 0.3f);
        _host.Step(12, DT);
        // Still following during the delay.
        AssertNear(car.Position, rig.Transform.Position);
        Assert.Same(car, rig.FollowTarget);

        _host.Step(18, DT);
        // While blending, the rig has no follow target, so following can't pull the root off its
        // path. The new target is set only when the blend ends.
        Assert.Null(rig.FollowTarget);
        Assert.InRange(rig.Transform.Position.X, 1f, 9f);

        _host.Step(20, DT);
        AssertNear(finish.Position, rig.Transform.Position);
        Assert.Same(finish, rig.FollowTarget);
        Assert.Equal(1, endCalls);
        Assert.Equal(1, idleCalls);

        // A late move of the target shows that normal following has taken over, and that it
        // doesn't call the callback again.
        finish.Position += new Vector3(0f, 0f, 0.2f);
        _host.Step(5, DT);
        AssertNear(finish.Position, rig.Transform.Position);
        Assert.Equal(1, endCalls);
    }

    [Fact]
    public void Setting_the_target_stops_a_running_target_change_and_drops_its_callbacks()
    {
        var rig = Rig();
        var finish = CameraRig.Point("finish", new Vector3(10f, 0f, 0f));
        var other = CameraRig.Point("other", new Vector3(-4f, 0f, 0f));
        int called = 0;
        rig.ChangeTarget(finish, 0.5f);
        rig.AppendOnChangeTarget_FinishedCallback(() => called++);
        _host.Step(10, DT);

        rig.FollowTarget = other;
        // Sixty frames are twice the length of the stopped change, so neither its movement nor its
        // callback can still be pending.
        _host.Step(60, DT);
        Assert.Equal(0, called);
        AssertNear(other.Position, rig.Transform.Position);
    }

    [Fact]
    public void A_focus_tour_visits_its_point_then_flies_back_to_the_target_set_meanwhile()
    {
        var rig = Rig();
        var car = CameraRig.Point("car", Vector3.Zero);
        var prop = CameraRig.Point("prop", new Vector3(0f, 0f, 10f));
        var otherCar = CameraRig.Point("other car", new Vector3(5f, 0f, 0f));
        rig.FollowTarget = car;
        _host.Step(1, DT);

        var point = new CameraFocusPoint { Point = prop, MoveDuration = 0.5f, OnReachedPointFocusDuration = 0.3f, POV_Name = "Far" };
        rig.AddFocusPoint(point);
        // The tour begins inside AddFocusPoint: before any frame, the start event is raised, the
        // follow target is cleared and the point's view is active.
        Assert.True(rig.IsFocusing);
        Assert.Equal(1, _focusStarts);
        Assert.Null(rig.FollowTarget);
        Assert.Equal("Far", rig.ActivePov?.Name);

        // The move takes 30 frames. One more makes sure the arrival is reported, and the stay of
        // 0.3 seconds still has time to run.
        _host.Step(31, DT);
        Assert.Equal([point], _focused);
        AssertNear(prop.Position, rig.Transform.Position);

        // During the tour the setter only moves the way back.
        rig.FollowTarget = otherCar;
        Assert.Null(rig.FollowTarget);
        // Moving the old car away separates the two outcomes: a return to it would end at z -3,
        // while the target set during the tour is at x 5.
        car.Position = new Vector3(0f, 0f, -3f);
        _host.Step(90, DT);
        Assert.False(rig.IsFocusing);
        Assert.Equal(1, _focusFinishes);
        Assert.Same(otherCar, rig.FollowTarget);
        AssertNear(otherCar.Position, rig.Transform.Position);
        // The point's view lasts only for the tour, and the view from before it comes back with
        // the return.
        Assert.Equal("Near", rig.ActivePov?.Name);
        Assert.Equal(CameraRig.NearPosition, rig.Holder().LocalPosition);
    }

    [Fact]
    public void Points_added_during_a_tour_are_visited_in_order_before_the_return()
    {
        var rig = Rig();
        var car = CameraRig.Point("car", Vector3.Zero);
        rig.FollowTarget = car;
        var first = CameraRig.Point("first", new Vector3(0f, 0f, 5f));
        var second = CameraRig.Point("second", new Vector3(5f, 0f, 5f));
        rig.AddFocusPoint(first, 0.1f);
        _host.Step(10, DT);
        // The first point's tour is still running, so this one joins it. That is why there is a
        // single start event and, below, a single finish.
        rig.AddFocusPoint(second, 0.1f);
        Assert.Equal(1, _focusStarts);

        Assert.True(_host.Host.RunUntil(() => !rig.IsFocusing, 600, DT));
        Assert.Equal([first, second], _focused.Select(p => p.Point));
        Assert.Equal(1, _focusFinishes);
        AssertNear(car.Position, rig.Transform.Position);
        Assert.Same(car, rig.FollowTarget);
    }

    [Fact]
    public void Moving_the_root_under_a_still_camera_keeps_the_holders_world_pose()
    {
        var rig = Rig();
        var holder = rig.Holder();
        var position = holder.Position;
        var rotation = holder.Rotation;

        // The holder sits below the root, so moving the root alone would carry the camera along.
        // Its local pose has to be changed by the opposite amount for the world pose to stay the
        // same.
        rig.SetSystemLocalPositionAndRotationButKeepCamera(new Vector3(3f, 0f, 1f), MathUtil.FromEuler(0f, 60f, 0f));
        Assert.Equal(new Vector3(3f, 0f, 1f), rig.Transform.LocalPosition);
        AssertNear(position, holder.Position);
        Assert.True(MathUtil.Angle(rotation, holder.Rotation) < 1e-3f);

        rig.SetSystemLocalRotationButKeepCamera(MathUtil.FromEuler(0f, -30f, 0f));
        AssertNear(position, holder.Position);
        Assert.True(MathUtil.Angle(rotation, holder.Rotation) < 1e-3f);

        // Puts the root back at the origin so that the position-only call starts from a known
        // pose. The holder's world pose must survive both calls.
        rig.SetSystemLocalPositionAndRotationButKeepCamera(Vector3.Zero, Quaternion.Identity);
        rig.SetSystemLocalPositionButKeepCamera(new Vector3(-2f, 1f, 4f));
        Assert.Equal(new Vector3(-2f, 1f, 4f), rig.Transform.LocalPosition);
        AssertNear(position, holder.Position);
    }

    [Fact]
    public void The_rates_reset_to_their_authored_values()
    {
        // Values set in this callback count as the authored ones. Those assigned after the rig is
        // built are what the two resets undo.
        var rig = Rig(r =>
        {
            r.FollowPositionLerp = 4f;
            r.FollowRotationLerp = 6f;
        });
        rig.FollowPositionLerp = 1f;
        rig.FollowRotationLerp = 1f;
        rig.ResetFollowPositionLerp();
        rig.ResetFollowRotationLerp();
        Assert.Equal(4f, rig.FollowPositionLerp);
        Assert.Equal(6f, rig.FollowRotationLerp);
    }
}
