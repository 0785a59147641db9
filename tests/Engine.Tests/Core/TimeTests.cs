/*
 * Checks the engine clock: how frame time becomes physics steps, and how scaled and real time,
 * their limits and the frame count behave. The tests set the scale or step, run headless frames of
 * a chosen length, and read the clock or a component that counts its physics steps. The counter is
 * set to zero before each frame so that the steps of single frames can be compared. Two tests
 * switch scenes midway: the physics remainder starts anew, while the running totals go on.
 */
using Engine.Diagnostics;
using Xunit;

namespace Engine.Tests.Core;

public sealed class TimeTests : EngineTest
{
    sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void EveryPhysicsStep()
        {
            Steps++;
            // Read inside the step, where the frame's delta is replaced by the physics step's
            // length.
            SeenDelta = Time.DeltaTime;
        }
    }

    // Steps run per frame for a run of frames.
    [Theory]
    [InlineData(1f / 60f, 0.02f, 1f, new[] { 0, 1, 1, 1, 1, 1 })]
    [InlineData(0.05f, 0.02f, 1f, new[] { 2, 3, 2, 3 })]
    [InlineData(0.05f, 0.02f, 0.3f, new[] { 0, 1, 1, 1, 0 })]
    [InlineData(0.05f, 0.02f, 0f, new[] { 0, 0, 0 })]
    public void Physics_steps_consume_the_accumulated_scaled_time(float frame, float step, float scale, int[] expected)
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Time.PhysicsStep = step;
        Time.Scale = scale;
        var steps = new List<int>();
        // Time short of a step carries over. With frames of 0.05 and steps of 0.02, two steps
        // leave 0.01, and the next frame's 0.06 gives three. At scale 0.3 a frame adds 0.015, so
        // the first gives no step and the second, at 0.03, gives one.
        for (int i = 0; i < expected.Length; i++)
        {
            counter.Steps = 0;
            Host.Step(1, frame);
            steps.Add(counter.Steps);
        }
        Assert.Equal(expected, steps);
        // Without any step the component has seen no delta, as in the row with scale 0, so there
        // is nothing to compare.
        if (steps.Sum() > 0) Assert.Equal(step, counter.SeenDelta);
        // Outside the physics steps the delta is the scaled frame again.
        Assert.Equal(frame * scale, Time.DeltaTime, 5);
    }

    [Fact]
    public void At_most_eight_steps_run_in_a_frame_and_the_backlog_is_dropped()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Time.PhysicsStep = 0.025f;
        var steps = new List<int>();
        // 0.33 s asks for 13 steps: 8 run, and of the 0.13 s left only the part short of a step is kept.
        foreach (var frame in new[] { 0.33f, 0.01f, 0.015f })
        {
            counter.Steps = 0;
            Host.Step(1, frame);
            steps.Add(counter.Steps);
        }
        // Of the 0.13 s left over, 0.005 is kept. The second frame brings it to 0.015, short of a
        // step, and the third to 0.03, enough for one.
        Assert.Equal(new[] { 8, 0, 1 }, steps);
    }

    // Frames of 1/60 s leave a part of a step over; the new scene's steps fall as in a fresh start, whatever was left.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_scene_switch_starts_the_physics_steps_afresh(int framesBefore)
    {
        Scenes.Register("Next", _ => { });
        Host.Step(framesBefore, 1f / 60f);
        Scenes.Load("Next");
        // This frame carries out the switch. The counter is made after it, so that it belongs to
        // the new scene and is not removed with the old one.
        Host.Step(1, 1f / 60f);
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        var steps = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            counter.Steps = 0;
            Host.Step(1, 1f / 60f);
            steps.Add(counter.Steps);
        }
        Assert.Equal("Next", Scenes.ActiveName);
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1 }, steps);
    }

    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(1f / 3f, 1f / 3f)]
    [InlineData(0.5f, 1f / 3f)]
    [InlineData(6f, 1f / 3f)]
    public void A_long_frame_counts_as_a_third_of_a_second_at_most(float frame, float counted)
    {
        // A scale other than 1 separates the two deltas: a 6 s frame counts as 1/3 s unscaled and
        // 1/6 s scaled.
        Time.Scale = 0.5f;
        Host.Step(1, frame);
        Assert.Equal(counted, Time.UnscaledDeltaTime, 6);
        Assert.Equal(counted * 0.5f, Time.DeltaTime, 6);
        Assert.Equal(counted, Time.RealTimeSinceStart, 6);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(-1f, 1f, true)]
    [InlineData(float.NaN, 1f, true)]
    public void The_time_scale_is_zero_or_more(float requested, float expected, bool warned)
    {
        // Zero is a valid scale and freezes time without a warning. A negative number or NaN
        // leaves the scale at 1, not 0, and logs one.
        Time.Scale = requested;
        Assert.Equal(expected, Time.Scale);
        Assert.Equal(warned, Host.Log.Contains("Time scale", LogLevel.Warning));
    }

    [Theory]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0.00001f, 0.0001f)]
    [InlineData(-1f, 0.0001f)]
    public void The_physics_step_is_never_below_a_tenth_of_a_millisecond(float requested, float expected)
    {
        // Too small or negative values are raised to the lower limit, so a frame's time is never
        // divided into steps of zero or negative length.
        Time.PhysicsStep = requested;
        Assert.Equal(expected, Time.PhysicsStep);
    }

    [Fact]
    public void Scaled_and_real_time_and_the_frame_count_run_on_across_scenes()
    {
        Scenes.Register("Next", _ => { });
        Time.Scale = 0.5f;
        // Frames of 0.25 s lie below the limit of a third of a second and count in full: eight of
        // them make 2 s of real time and, at half scale, 1 s of scaled time.
        Host.Step(4, 0.25f);
        Scenes.Load("Next");
        Host.Step(4, 0.25f);
        Assert.Equal("Next", Scenes.ActiveName);
        Assert.Equal(8, Time.FrameCount);
        Assert.Equal(2.0, Time.RealTimeSinceStart, 6);
        Assert.Equal(1.0, Time.TimeSinceStart, 6);
        Assert.Equal(0.125f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
    }
}
