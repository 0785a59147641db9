/*
 * Checks MathUtil.PerlinNoise by its properties rather than by stored samples: its range, its
 * smoothness and its repeat.
 */
using Xunit;

namespace Engine.Tests.Mathematics;

public sealed class PerlinNoiseTests
{
    [Fact]
    public void Stays_in_zero_to_one_and_uses_most_of_the_range()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 400; i++)
        for (int j = 0; j < 400; j++)
        {
            // The strides are fractions, so samples land all over the lattice cells; whole
            // coordinates would give 0.5 again and again.
            float n = MathUtil.PerlinNoise(i * 0.137f - 20f, j * 0.113f + 3.5f);
            Assert.InRange(n, 0f, 1f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        Assert.True(min < 0.2f && max > 0.8f, $"range only [{min}, {max}]");
    }

    [Fact]
    public void Is_continuous()
    {
        const float step = 1e-3f;
        for (int i = 0; i < 2000; i++)
        {
            float x = i * 0.0517f - 30f, y = i * 0.0231f + 7f;
            float n = MathUtil.PerlinNoise(x, y);
            // The gradients bound the slope, so a tiny step can only make a tiny change.
            Assert.True(MathF.Abs(MathUtil.PerlinNoise(x + step, y) - n) < 4f * step, $"jump at ({x}, {y})");
            Assert.True(MathF.Abs(MathUtil.PerlinNoise(x, y + step) - n) < 4f * step, $"jump at ({x}, {y})");
        }
    }

    [Fact]
    public void Is_deterministic_varies_and_repeats_every_256_units()
    {
        Assert.Equal(MathUtil.PerlinNoise(3.3f, 4.4f), MathUtil.PerlinNoise(3.3f, 4.4f));
        // Whole coordinates sit on a lattice corner, where gradient noise is zero before it is
        // shifted to the middle of the range.
        Assert.Equal(0.5f, MathUtil.PerlinNoise(5f, 9f));
        Assert.NotEqual(MathUtil.PerlinNoise(3.3f, 4.4f), MathUtil.PerlinNoise(4.4f, 3.3f));
        // 1.25 + 256 = 257.25 and 2.75 - 256 = -253.25, so negative coordinates have to wrap too.
        NumericAssert.Near(MathUtil.PerlinNoise(1.25f, 2.75f), MathUtil.PerlinNoise(257.25f, -253.25f), 1e-4f);
    }
}
