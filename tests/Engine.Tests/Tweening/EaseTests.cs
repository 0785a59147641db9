/*
 * Samples the eases in one table at progress 0, 0.5 and 1, so a wrong formula or a mixed-up
 * direction shows as a wrong number.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// An Out ease mirrors its In ease, so their values at half add up to 1, as in 0.292893 +
    /// 0.707107, and InOut gives 0.5. Back and Elastic leave the range 0 to 1 on purpose.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.SineIn, 0.292893f)]
    [InlineData(Ease.SineOut, 0.707107f)]
    [InlineData(Ease.SineInOut, 0.5f)]
    [InlineData(Ease.QuadIn, 0.25f)]
    [InlineData(Ease.QuadOut, 0.75f)]
    [InlineData(Ease.QuadInOut, 0.5f)]
    [InlineData(Ease.CubicIn, 0.125f)]
    [InlineData(Ease.CubicOut, 0.875f)]
    [InlineData(Ease.CubicInOut, 0.5f)]
    [InlineData(Ease.QuartIn, 0.0625f)]
    [InlineData(Ease.QuartOut, 0.9375f)]
    [InlineData(Ease.QuartInOut, 0.5f)]
    [InlineData(Ease.QuintIn, 0.03125f)]
    [InlineData(Ease.QuintOut, 0.96875f)]
    [InlineData(Ease.QuintInOut, 0.5f)]
    [InlineData(Ease.ExpoIn, 0.03125f)]
    [InlineData(Ease.ExpoOut, 0.96875f)]
    [InlineData(Ease.ExpoInOut, 0.5f)]
    [InlineData(Ease.CircIn, 0.133975f)]
    [InlineData(Ease.CircOut, 0.866025f)]
    [InlineData(Ease.CircInOut, 0.5f)]
    [InlineData(Ease.BackIn, -0.0876975f)]
    [InlineData(Ease.BackOut, 1.0876975f)]
    [InlineData(Ease.BackInOut, 0.5f)]
    [InlineData(Ease.ElasticIn, -0.015625f)]
    [InlineData(Ease.ElasticOut, 1.015625f)]
    [InlineData(Ease.ElasticInOut, 0.5f)]
    [InlineData(Ease.BounceIn, 0.234375f)]
    [InlineData(Ease.BounceOut, 0.765625f)]
    [InlineData(Ease.BounceInOut, 0.5f)]
    public void Eases_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float atHalf)
    {
        // The ends must be hit to four decimals: a bare 2^(10t - 10) gives 0.00098 at t = 0 and
        // would fail for ExpoIn.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }
}
