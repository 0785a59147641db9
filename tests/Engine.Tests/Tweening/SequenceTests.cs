/*
 * Builds sequences out of small linear tweens on three floats and steps the host to known times to
 * compare the values. The tweens are not run on their own: once appended, the sequence's timeline
 * drives them, including its loops, its ease and its end. Frames last 0.1 s unless a step names
 * another length.
 */
using Engine.Hosting;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : EngineTest
{
    float _x, _y, _z;

    public SequenceTests() : base(new HeadlessOptions { FrameTime = 0.1f }) { }

    static Tween Linear(Func<float> get, Action<float> set, float to, float duration) =>
        Tweens.To(get, set, to, duration).WithEase(Ease.Linear);

    Tween X(float to, float duration = 1f) => Linear(() => _x, v => _x = v, to, duration);
    Tween Y(float to, float duration = 1f) => Linear(() => _y, v => _y = v, to, duration);
    Tween Z(float to, float duration = 1f) => Linear(() => _z, v => _z = v, to, duration);

    [Fact]
    public void Join_insert_intervals_and_callbacks_land_at_their_times()
    {
        var calls = new List<int>();
        // x: 0-1 s up, 1.5-2.5 s down; y with the first x for 0.5 s; z inserted at 0.5 s.
        var sequence = Tweens.Sequence()
            .Append(X(10f))
            .Join(Y(4f, 0.5f))
            .AppendInterval(0.5f)
            .Append(X(0f))
            .Insert(0.5f, Z(1f))
            .InsertCallback(1.2f, () => calls.Add(Time.FrameCount))
            .AppendCallback(() => calls.Add(Time.FrameCount));
        // The appended parts add up to 1 + 0.5 + 1 s. The inserted z ends at 1.5 s and so does not
        // lengthen the sequence.
        Assert.Equal(2.5f, sequence.Duration, 3);

        (float t, float x, float y, float z, int calls)[] checkpoints =
        [
            (0.5f, 5f, 4f, 0f, 0),
            (1.0f, 10f, 4f, 0.5f, 0),
            (1.5f, 10f, 4f, 1f, 1),
            (2.0f, 5f, 4f, 1f, 1),
            (2.5f, 0f, 4f, 1f, 2),
        ];
        foreach (var c in checkpoints)
        {
            Host.Step(5);
            Assert.Equal((c.x, c.y, c.z), (MathF.Round(_x, 3), MathF.Round(_y, 3), MathF.Round(_z, 3)));
            Assert.Equal(c.calls, calls.Count);
        }
        // The callbacks run in the frames that reach 1.2 s and 2.5 s, frames 12 and 25 at 0.1 s
        // each.
        Assert.Equal([12, 25], calls);
        Assert.False(sequence.IsActive);
    }

    [Theory]
    // (x, y) at 0.5, 1.5, 2.5, 3.5 and 4 s of two passes over x then y, and how often the end callback ran.
    [InlineData(LoopKind.Restart, new[] { 5f, 0f, 10f, 5f, 5f, 0f, 10f, 5f, 10f, 10f }, 2)]
    [InlineData(LoopKind.Yoyo, new[] { 5f, 0f, 10f, 5f, 10f, 5f, 5f, 0f, 0f, 0f }, 1)]
    public void A_looping_sequence_restarts_or_runs_back(LoopKind kind, float[] xy, int endCalls)
    {
        int ends = 0;
        // One pass takes 2 s. Restarting passes the end twice, while running back turns around at
        // the end and so calls the callback once.
        Tweens.Sequence().Append(X(10f)).Append(Y(10f)).AppendCallback(() => ends++).Loop(2, kind);
        int[] frames = [5, 10, 10, 10, 5];
        for (int i = 0; i < frames.Length; i++)
        {
            Host.Step(frames[i]);
            Assert.Equal((xy[2 * i], xy[2 * i + 1]), (MathF.Round(_x, 3), MathF.Round(_y, 3)));
        }
        Assert.Equal(endCalls, ends);
    }

    [Fact]
    public void A_sequence_eases_its_whole_timeline()
    {
        Tweens.Sequence().Append(X(10f)).WithEase(Ease.QuadIn);
        Host.Step(5);
        // QuadIn turns half the time into a quarter of the timeline, so the linear tween inside
        // stands at 0.25 s, or 2.5.
        Assert.Equal(2.5f, _x, 3);
    }

    [Fact]
    public void A_frame_that_jumps_over_a_whole_tween_still_finishes_it()
    {
        int completed = 0;
        Tweens.Sequence().Append(X(10f, 0.05f).WhenCompleted(() => completed++)).Append(Y(10f));
        // Of the single 0.3 s frame, x uses 0.05 s and the remaining 0.25 s carries over into y,
        // giving 2.5.
        Host.Step(1, 0.3f);
        Assert.Equal((10f, 2.5f, 1), (_x, MathF.Round(_y, 3), completed));
    }

    [Fact]
    public void The_sequence_controls_the_tweens_inside_it()
    {
        var inner = X(10f);
        var sequence = Tweens.Sequence().Append(inner);
        // A kill through the inner handle is ignored while the sequence owns the tween; killing
        // the sequence ends it.
        inner.Kill();
        Host.Step(5);
        Assert.True(inner.IsActive);
        Assert.Equal(5f, _x, 3);
        sequence.Kill(complete: true);
        Assert.Equal(10f, _x, 3);
        Assert.False(inner.IsActive);
        // A tween that already ran, or one already in a sequence, is refused.
        var started = Y(1f);
        Host.Step();
        Tweens.Sequence().Append(started);
        Host.Step();
        Assert.True(started.IsActive);
        // Two frames of 0.1 s on its own clock: the refused append neither stopped nor restarted
        // the tween.
        Assert.Equal(0.2f, _y, 3);
    }
}
