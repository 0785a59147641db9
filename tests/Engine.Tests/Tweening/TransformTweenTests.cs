/*
 * Runs transform shortcuts on a child object and compares its properties halfway and at the end.
 * The child sits under a parent that is moved away from the origin, so world and local positions
 * differ and a mix-up of the two would show. Punches and shakes are watched through an update
 * callback, because their interesting values lie between the ends. Frames last 0.1 s.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class TransformTweenTests : EngineTest
{
    readonly Transform _transform;

    public TransformTweenTests()
        : base(new HeadlessOptions { FrameTime = 0.1f })
    {
        var parent = new SceneObject("parent").Transform;
        // The child starts at local zero and so at world x = 10; a world tween to 20 therefore
        // passes 15 at half time, not 10.
        parent.Position = new Vector3(10, 0, 0);
        _transform = new SceneObject("child", parent).Transform;
    }

    /// <summary>
    /// Maps a name to the tween to start, the property to read and the values at half time and at
    /// the end. Euler tweens move the angles as numbers: 270 passes 135 at half time, where the
    /// shortest turn would go the other way through -45.
    /// </summary>
    static readonly Dictionary<string, (Func<Transform, Tween> start, Func<Transform, Vector3> read, Vector3 half, Vector3 end)> s_shortcuts = new()
    {
        ["position"] = (t => t.TweenPosition(new Vector3(20, 0, 0), 1f), t => t.Position, new(15, 0, 0), new(20, 0, 0)),
        ["local position"] = (t => t.TweenLocalPosition(new Vector3(0, 4, 0), 1f), t => t.LocalPosition, new(0, 2, 0), new(0, 4, 0)),
        ["euler angles"] = (t => t.TweenEulerAngles(new Vector3(0, 90, 0), 1f), t => t.EulerAngles, new(0, 45, 0), new(0, 90, 0)),
        ["local euler angles"] = (t => t.TweenLocalEulerAngles(new Vector3(0, 0, 270), 1f), t => t.LocalEulerAngles, new(0, 0, 135), new(0, 0, 270)),
        ["rotation"] = (t => t.TweenRotation(MathUtil.FromEuler(0, 90, 0), 1f), t => t.EulerAngles, new(0, 45, 0), new(0, 90, 0)),
        ["local rotation"] = (t => t.TweenLocalRotation(MathUtil.FromEuler(90, 0, 0), 1f), t => t.LocalEulerAngles, new(45, 0, 0), new(90, 0, 0)),
        ["local scale"] = (t => t.TweenLocalScale(3f, 1f), t => t.LocalScale, new(2, 2, 2), new(3, 3, 3)),
    };

    [Theory]
    [InlineData("position")]
    [InlineData("local position")]
    [InlineData("euler angles")]
    [InlineData("local euler angles")]
    [InlineData("rotation")]
    [InlineData("local rotation")]
    [InlineData("local scale")]
    public void Shortcuts_move_their_property(string name)
    {
        var (start, read, half, end) = s_shortcuts[name];
        // A linear ease replaces the default, so that half the time means half the way.
        start(_transform).WithEase(Ease.Linear);
        Host.Step(5);
        NumericAssert.Near(half, read(_transform));
        Host.Step(5);
        NumericAssert.Near(end, read(_transform));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_punch_swings_out_and_comes_back_behind_the_start_only_with_elasticity(float elasticity)
    {
        // Both extremes begin at the start value of 0, so low stays exactly 0 unless the punch
        // swings behind the start.
        float low = 0f, high = 0f;
        _transform.TweenLocalPositionPunch(new Vector3(0, 2, 0), 2f, vibrato: 2, elasticity)
            .WhenUpdated(() =>
            {
                low = MathF.Min(low, _transform.LocalPosition.Y);
                high = MathF.Max(high, _transform.LocalPosition.Y);
            });
        // 20 frames cover the full 2 s, after which the offset must be gone.
        Host.Step(20);
        NumericAssert.Near(Vector3.Zero, _transform.LocalPosition);
        Assert.InRange(high, 1f, 2f);
        if (elasticity == 0f) Assert.Equal(0f, low);
        else Assert.InRange(low, -2f, -0.5f);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_on_its_axes_and_ends_at_the_start()
    {
        // A start away from zero shows that the shake is added to the current position instead of
        // replacing it.
        _transform.LocalPosition = new Vector3(1, 1, 1);
        float widest = 0f;
        _transform.TweenLocalPositionShake(new Vector3(0.5f, 0, 0), 1f, vibrato: 10).WhenUpdated(() =>
        {
            var offset = _transform.LocalPosition - Vector3.One;
            // Compared exactly: an axis with zero strength must not move at all.
            Assert.Equal((0f, 0f), (offset.Y, offset.Z));
            widest = MathF.Max(widest, MathF.Abs(offset.X));
        });
        Host.Step(10);
        // The lower bound proves that the shake moved the object; the upper one is its strength.
        Assert.InRange(widest, 0.05f, 0.5f);
        NumericAssert.Near(Vector3.One, _transform.LocalPosition);
    }

    [Fact]
    public void A_path_passes_through_its_points()
    {
        // The path begins at the current local position, here zero, which is not among the listed
        // points.
        _transform.TweenLocalPositionAlongPath([new Vector3(10, 0, 0), new Vector3(10, 10, 0)], 2f).WithEase(Ease.Linear);
        // The two stretches mirror each other, so the middle point is reached halfway.
        Host.Step(10);
        NumericAssert.Near(new Vector3(10, 0, 0), _transform.LocalPosition, 0.05f);
        Host.Step(10);
        NumericAssert.Near(new Vector3(10, 10, 0), _transform.LocalPosition);
    }
}
