/*
 * Checks the tween extension methods by running real tweens on a stepped engine host: killing a
 * tween, and endless noise-driven shakes of position, rotation and anchored position. A test
 * starts a tween, advances time with _host.Step(frames, seconds) and then reads what the tween
 * wrote to its target. Noise recomputes the expected offset independently, so a change to how the
 * shakes use seed, axis or time must be matched there.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class TweenHelperTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SafeKill_stops_a_running_tween_and_leaves_a_finished_or_empty_one_alone()
    {
        float value = 0f;
        int completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).WhenCompleted(() => completed++);
        _host.Step(2, 0.1f);
        // At 0.2 s of a 1 s tween, completing jumps the value to its end, 10, and fires the
        // callback; the repeat below must not fire it again.
        tween.SafeKill(complete: true);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        tween.SafeKill(complete: true);
        Assert.Equal(1, completed);
        default(Tween).SafeKill(complete: true);

        var other = Tweens.To(() => value, v => value = v, 0f, 1f).WhenCompleted(() => completed++);
        _host.Step(2, 0.1f);
        other.SafeKill();
        float left = value;
        // Twenty steps of 0.1 s outlast the 1 s tween, so if it were still alive it would reach 0
        // and raise the count to 2.
        _host.Step(20, 0.1f);
        Assert.Equal(left, value);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Stretches noise from 0..1 to -1..1, so 0.75 becomes 0.5. Adding the axis to the seed gives
    /// X, Y and Z different curves; at is elapsed time multiplied by the shake's frequency.
    /// </summary>
    static float Noise(float seed, int axis, float at) => 2f * MathUtil.PerlinNoise(seed + axis, at) - 1f;

    [Fact]
    public void An_endless_shake_without_a_ramp_shakes_at_full_amount_from_its_first_update()
    {
        var target = new SceneObject("item").Transform;
        target.LocalPosition = new Vector3(1, 2, 3);
        var shake = target.DoContiniousShakePosition(2f, 3f, 0f, 0.37f);
        _host.Step(1, 0.1f);
        float t = 0.1f;
        var expected = new Vector3(1, 2, 3) + 2f * new Vector3(Noise(0.37f, 0, t * 3f), Noise(0.37f, 1, t * 3f), Noise(0.37f, 2, t * 3f));
        Assert.Equal(expected.X, target.LocalPosition.X, 4);
        Assert.Equal(expected.Y, target.LocalPosition.Y, 4);
        Assert.Equal(expected.Z, target.LocalPosition.Z, 4);
        shake.SafeKill();
    }

    [Fact]
    public void An_endless_shake_grows_over_its_ramp_runs_until_killed_and_stays_where_it_was_left()
    {
        var target = new SceneObject("item").Transform;
        var shake = target.DoContiniousShakePositionXY(1f, 2f, 1f, 5.5f);
        float maxEarly = 0f, maxLate = 0f;
        for (int i = 0; i < 200; i++)
        {
            _host.Step(1, 0.05f);
            float size = target.LocalPosition.Length();
            // The ramp lasts 1 s. The first four steps end at 0.2 s, where the shake is still
            // weak, while steps after i = 40 lie beyond 2 s, at full strength.
            if (i < 4) maxEarly = MathF.Max(maxEarly, size);
            else if (i > 40) maxLate = MathF.Max(maxLate, size);
            Assert.Equal(0f, target.LocalPosition.Z);
        }
        Assert.True(maxEarly < 0.2f, $"early {maxEarly}");
        Assert.True(maxLate > 0.3f, $"late {maxLate}");
        Assert.True(shake.IsActive);
        shake.SafeKill();
        var left = target.LocalPosition;
        _host.Step(10, 0.05f);
        Assert.Equal(left, target.LocalPosition);
    }

    [Fact]
    public void The_z_shake_turns_about_z_only_and_the_rect_shake_moves_the_anchored_position()
    {
        var target = new SceneObject("needle").Transform;
        var turn = target.DoContiniousShakeRotationZ(10f, 1f, 0f, 1.5f);
        var rect = (Engine.UI.RectTransform)SceneObject.CreateUI("badge").Transform;
        rect.AnchoredPosition = new Vector2(5, 5);
        var move = rect.DoContiniousShakePositionRect(3f, 1f, 0f, 2.5f);
        _host.Step(7, 0.1f);
        var euler = target.EulerAngles;
        // Euler angles wrap at 360, so a tiny negative turn can read as 359.99; taking the shorter
        // way round turns that into 0.01.
        Assert.Equal(0f, MathF.Min(euler.X, 360f - euler.X), 3);
        Assert.Equal(0f, MathF.Min(euler.Y, 360f - euler.Y), 3);
        float expectedZ = 10f * Noise(1.5f, 0, 0.7f);
        // The expected angle may be negative while the read one is wrapped, so their difference is
        // compared instead of the raw values.
        Assert.Equal(0f, MathUtil.DeltaAngle(expectedZ, euler.Z), 2);
        Assert.Equal(5f + 3f * Noise(2.5f, 0, 0.7f), rect.AnchoredPosition.X, 3);
        turn.SafeKill();
        move.SafeKill();
    }

    [Fact]
    public void A_shake_ends_with_its_target()
    {
        var obj = new SceneObject("item");
        var shake = obj.Transform.DoContiniousShakeRotation(5f, 1f, 0f, 0f);
        _host.Step(2, 0.1f);
        obj.Destroy();
        _host.Step(2, 0.1f);
        Assert.False(shake.IsActive);
    }
}
