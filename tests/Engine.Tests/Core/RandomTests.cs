/*
 * Tests the shared Rng and separate RandomGenerator objects for repeatability, independence of
 * seeds and the limits of their draws. The statistical checks use fixed seeds, so a result does
 * not vary from run to run.
 */
using Xunit;

namespace Engine.Tests.Core;

public sealed class RandomTests : EngineTest
{
    static float[] Draws(int count)
    {
        var draws = new float[count];
        for (int i = 0; i < count; i++) draws[i] = Rng.Value;
        return draws;
    }

    [Fact]
    public void A_seed_repeats_the_game_draws_and_the_engine_generator_never_shifts_them()
    {
        Rng.Seed(42);
        var first = Draws(20);
        Rng.Seed(42);
        var second = new float[20];
        for (int i = 0; i < 20; i++)
        {
            // Drawing from the engine's generator between the game's draws would shift the second
            // sequence if the two shared their state.
            Rng.Engine.Range(-1f, 1f);
            second[i] = Rng.Value;
        }
        Assert.Equal(first, second);
    }

    [Fact]
    public void Nearby_seeds_give_unrelated_sequences()
    {
        // Consecutive seeds once gave first draws a fixed step apart.
        const int N = 2000;
        var firsts = new double[N];
        for (int s = 0; s < N; s++) firsts[s] = new RandomGenerator(s).Value;
        double mean = firsts.Average();
        double covariance = 0, variance = 0;
        for (int i = 0; i < N; i++)
        {
            variance += (firsts[i] - mean) * (firsts[i] - mean);
            if (i > 0) covariance += (firsts[i] - mean) * (firsts[i - 1] - mean);
        }
        // This is the correlation between first draws of neighbouring seeds. For 2000 unrelated
        // values it scatters around 0 by about 1/sqrt(2000) = 0.022, so 0.1 leaves wide room for
        // chance.
        Assert.InRange(covariance / variance, -0.1, 0.1);
    }

    [Fact]
    public void Draws_stay_in_their_ranges()
    {
        Rng.Seed(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The integer range leaves out its upper end: the set collected below holds -2 to 1
            // and no 2.
            ints.Add(Rng.Range(-2, 2));
            Assert.InRange(Rng.Value, 0f, 1f);
            Assert.InRange(Rng.Range(3f, 4f), 3f, 4f);
            Assert.True(Rng.InsideUnitCircle.Length() <= 1f);
            Assert.True(Rng.InsideUnitSphere.Length() <= 1f + 1e-6f);
            Assert.Equal(1f, Rng.OnUnitSphere.Length(), 5);
        }
        Assert.Equal(new[] { -2, -1, 0, 1 }, ints.Order());
        // An empty range returns its bound, for integers as well as floats, and does not throw.
        Assert.Equal(5, Rng.Range(5, 5));
        Assert.Equal(2.5f, Rng.Range(2.5f, 2.5f));
    }

    /// <summary>
    /// With 23 bits read, an end turns up about once in 8,388,608 draws, so the states are set
    /// directly instead of drawing until it happens.
    /// </summary>
    [Fact]
    public void Value_includes_both_ends()
    {
        var generator = new RandomGenerator();
        // States whose next output has the low 23 bits, which the value reads, all set or all clear.
        generator.State = (0, 0, 0, 0x7FFFF0);
        var top = generator.Value;
        generator.State = (0, 0, 0, 0);
        var bottom = generator.Value;
        Assert.Equal(1f, top);
        Assert.Equal(0f, bottom);
    }
}
