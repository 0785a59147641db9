/*
 * Pins the frame count StepUntil returns and the timeout it throws once maxFrames are used up.
 */
using Xunit;

namespace Engine.Tests.Core;

public sealed class HostStepTests : EngineTest
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(40, 40)]
    public void Step_until_says_how_many_frames_the_condition_took(int frames, int expected)
    {
        int start = Time.FrameCount;
        // A condition that already holds costs 0 frames, and one met exactly at the limit of 40
        // still succeeds.
        Assert.Equal(expected, Host.StepUntil(() => Time.FrameCount - start >= frames, maxFrames: 40));
    }

    [Fact]
    public void Step_until_fails_when_the_condition_never_holds()
    {
        Assert.Throws<TimeoutException>(() => Host.StepUntil(() => false, maxFrames: 10));
        Assert.Equal(10, Time.FrameCount);
    }
}
