/*
 * Tests a component that moves a transform around its rest position by noise and puts it back when
 * the shake ends. A shake runs through an attack, a hold and a release; the component is enabled
 * when one starts and disabled when it ends, so Enabled serves here as the sign of a running
 * shake. The tests start a shake, advance the host by frames of 1/60 s and compare the offset from
 * Rest with the amount the envelope allows at that frame.
 */
using System.Numerics;
using Engine;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class ObjectShakeTests : IDisposable
{
    const float DT = 1f / 60f;
    static readonly Vector3 Rest = new(1f, 2f, 3f);

    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    static ObjectShake Shake(string name = "shaken")
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = Rest;
        return obj.AddComponent<ObjectShake>();
    }

    /// <summary>
    /// Takes the largest axis, not the length, because the shake amount limits each axis on its
    /// own.
    /// </summary>
    static float Offset(ObjectShake shake)
    {
        var d = shake.Transform.LocalPosition - Rest;
        return MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z)));
    }

    /// <summary>The largest offset on any axis over the frames.</summary>
    float Peak(ObjectShake shake, int frames)
    {
        // Steps the host itself, so successive calls measure successive stretches of the same
        // shake.
        float peak = 0f;
        for (int i = 0; i < frames; i++)
        {
            _host.Step(1, DT);
            peak = MathF.Max(peak, Offset(shake));
        }
        return peak;
    }

    [Fact]
    public void A_shake_stays_within_its_envelope_and_ends_exactly_at_rest()
    {
        var shake = Shake();
        Assert.False(shake.Enabled);
        shake.DoShake(0.5f, 3f, 0.2f, 0.5f, 0.3f, true, false, 3f);
        Assert.True(shake.Enabled);

        // Attack 12 frames, hold 30, release 18; the amount follows the linear in and out curves.
        Assert.InRange(Peak(shake, 6), 0f, 0.5f * 6f / 12f);
        // Frames 7 to 36 reach full strength; the lower limit of 0.1 catches a shake that hardly
        // moves.
        Assert.InRange(Peak(shake, 30), 0.1f, 0.5f);
        _host.Step(18, DT);
        // By now about 12 of the 18 release frames have run. The limit is taken at 8 of them, 0.5
        // * 10 / 18 = 0.28, which leaves some slack.
        Assert.InRange(Peak(shake, 4), 0f, 0.5f * (1f - 8f / 18f));
        _host.Step(8, DT);
        Assert.False(shake.Enabled);
        Assert.Equal(Rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void The_same_seed_gives_the_same_noise_path_and_a_negative_seed_a_random_one()
    {
        var a = Shake("a");
        var b = Shake("b");
        var c = Shake("c");
        var d = Shake("d");
        a.DoShake(1f, 2f, 0f, 1f, 0f, true, false, 3f);
        b.DoShake(1f, 2f, 0f, 1f, 0f, true, false, 3f);
        c.DoShake(1f, 2f, 0f, 1f, 0f, true, false, -1f);
        d.DoShake(1f, 2f, 0f, 1f, 0f, true, false, -1f);
        bool randomDiffer = false;
        for (int i = 0; i < 20; i++)
        {
            _host.Step(1, DT);
            Assert.Equal(a.Transform.LocalPosition, b.Transform.LocalPosition);
            // Two random paths may meet on a frame, so one differing frame out of the 20 is
            // enough.
            randomDiffer |= c.Transform.LocalPosition != d.Transform.LocalPosition;
        }
        Assert.True(randomDiffer);
    }

    [Fact]
    public void A_running_shake_is_restarted_only_by_an_override_and_from_its_rest_position()
    {
        var shake = Shake();
        shake.DoShake(1f, 5f, 0f, 5f, 0f, true, false, 1.5f);
        _host.Step(10, DT);
        var shaken = shake.Transform.LocalPosition;
        Assert.NotEqual(Rest, shaken);

        // Without the override flag the call is refused and the first shake, with its 5 s hold,
        // goes on.
        shake.DoFastShake(1f, 10f, false, true);
        _host.Step(1, DT);
        Assert.True(shake.Enabled);

        shake.DoFastShake(1f, 10f, true, true);
        // The fast shake lasts 0.2 + 0.5 + 0.3 s and goes back to the rest of the first shake.
        _host.Step(66, DT);
        // 66 frames are 1.1 s. Had the override not replaced the first shake, its 5 s hold would
        // still be running; had it taken the shaken position as rest, the object would not end at
        // Rest.
        Assert.False(shake.Enabled);
        Assert.Equal(Rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void A_continuous_shake_holds_until_stopped_then_releases_to_rest()
    {
        var shake = Shake();
        shake.DoContiniousShake(0.5f, 4f, 0.1f, 0.5f, true, 2f);
        Assert.True(shake.IsContiniusShakeOn);
        // 300 frames are 5 s, far beyond the 0.1 s attack, and the shake has not ended by itself.
        Assert.InRange(Peak(shake, 300), 0.1f, 0.5f);
        Assert.True(shake.Enabled);

        shake.StopContiniousShake(false);
        // The flag drops at once, while the component stays enabled until the release has run.
        Assert.False(shake.IsContiniusShakeOn);
        // The release of 30 frames runs down from the full amount.
        Assert.True(Peak(shake, 10) > 0f);
        _host.Step(10, DT);
        // Release frames 21 to 25, held to the limit of frame 19: 0.5 * 11 / 30 = 0.18.
        Assert.InRange(Peak(shake, 5), 0f, 0.5f * (1f - 19f / 30f));
        _host.Step(10, DT);
        Assert.False(shake.Enabled);
        Assert.Equal(Rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void A_continuous_shake_stopped_immediately_is_at_rest_at_once()
    {
        var shake = Shake();
        shake.DoContiniousShake(new ShakeSnapshoot { ShakeAmount = 1f, Frequency = 3f, ShakeTimeIn = 0.1f, ShakeTimeOut = 0.2f, TimeDependent = true, Seed = 4f });
        _host.Step(20, DT);
        shake.StopContiniousShake(true);
        Assert.False(shake.Enabled);
        Assert.Equal(Rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void A_continuous_shake_restarts_its_attack_after_a_release()
    {
        var shake = Shake();
        shake.DoContiniousShake(1f, 3f, 0.1f, 0.2f, true, 4f);
        _host.Step(30, DT);
        // Unlike StopContiniousShake, this leaves IsContiniusShakeOn set.
        shake.StopShakeWithReleaseTime();
        // The release runs down, then the loop starts over because the continuous shake is still on.
        _host.Step(30, DT);
        Assert.True(shake.Enabled);
        Assert.True(shake.IsContiniusShakeOn);
        Assert.InRange(Peak(shake, 60), 0.1f, 1f);
    }

    [Fact]
    public void Ignoring_shakes_stops_the_running_one_and_refuses_new_ones_until_cleared()
    {
        var shake = Shake();
        shake.DoShake(1f, 5f, 0f, 5f, 0f, true, false, 2f);
        _host.Step(5, DT);
        // The setter itself stops the shake and restores the rest position, before any further
        // step.
        shake.IgnoreShake = true;
        Assert.False(shake.Enabled);
        Assert.Equal(Rest, shake.Transform.LocalPosition);

        shake.DoShake(new ShakeSnapshoot { ShakeAmount = 1f, Frequency = 5f, ShakeTimeDecay = 1f, TimeDependent = true }, -1);
        shake.DoContiniousShake(1f, 5f, 0f, 0f, true, 2f);
        Assert.False(shake.Enabled);
        Assert.False(shake.IsContiniusShakeOn);

        shake.IgnoreShake = false;
        shake.DoFastShake(1f, 5f, false, true);
        Assert.True(shake.Enabled);
    }

    [Fact]
    public void Stopping_an_idle_shake_leaves_the_transform_where_it_is()
    {
        var shake = Shake();
        shake.StopShake();
        Assert.Equal(Rest, shake.Transform.LocalPosition);
    }

    // Game-time shakes freeze with the time scale; real-time shakes go on.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_time_flag_picks_the_clock(bool timeDependent, bool stillRunning)
    {
        var shake = Shake();
        Engine.Time.Scale = 0f;
        shake.DoShake(1f, 5f, 0.1f, 0.2f, 0.1f, timeDependent, false, 2f);
        // 60 frames are 1 s, more than the whole 0.4 s shake, so one that still runs had a stopped
        // clock.
        _host.Step(60, DT);
        Assert.Equal(stillRunning, shake.Enabled);
    }

    [Fact]
    public void The_shaken_transform_may_be_another_one()
    {
        var shake = Shake();
        var other = new SceneObject("other").Transform;
        shake.ObjShakeTransform = other;
        shake.SetShakeInOutCurves(Curve.Constant(1f), null);
        shake.DoShake(1f, 5f, 0.5f, 0.5f, 0.2f, true, false, 2.5f);
        _host.Step(3, DT);
        Assert.Equal(Rest, shake.Transform.LocalPosition);
        // A flat attack curve gives the full amount from the first step.
        Assert.NotEqual(Vector3.Zero, other.LocalPosition);
        // Each axis may reach 1, so the length may reach the root of 3.
        Assert.InRange(other.LocalPosition.Length(), 0f, MathF.Sqrt(3f));
    }
}
