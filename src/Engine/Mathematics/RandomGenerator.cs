using System.Numerics;

namespace Engine;

/// <summary>A seedable xorshift128 generator.</summary>
public sealed class RandomGenerator
{
    uint _x, _y, _z, _w;

    public RandomGenerator(int seed = 0) => Seed(seed);

    public void Seed(int seed)
    {
        // SplitMix64 spreads the seed over the state, so nearby seeds give unrelated sequences.
        ulong s = (uint)seed;
        _x = (uint)SplitMix(ref s);
        _y = (uint)SplitMix(ref s);
        _z = (uint)SplitMix(ref s);
        _w = (uint)SplitMix(ref s);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public (uint, uint, uint, uint) State
    {
        get => (_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = value;
    }

    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>Uniform in [min, max), the upper bound excluded; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A point in the unit disc, uniform by area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float a = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>A unit vector, uniform over the sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = Value * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }

    /// <summary>A point in the unit ball, uniform by volume.</summary>
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
}

/// <summary>The game's one global generator, and the engine's separate one for its own effects.</summary>
public static class Rng
{
    static RandomGenerator s_game = new(Environment.TickCount);

    /// <summary>The engine's own effects draw from this, so they never shift the game's draws.</summary>
    public static RandomGenerator Engine { get; private set; } = new(12345);

    public static RandomGenerator Game => s_game;

    public static void Seed(int seed) => s_game.Seed(seed);
    public static float Value => s_game.Value;
    public static int Range(int min, int maxExclusive) => s_game.Range(min, maxExclusive);
    public static float Range(float min, float max) => s_game.Range(min, max);
    public static Vector2 InsideUnitCircle => s_game.InsideUnitCircle;
    public static Vector3 InsideUnitSphere => s_game.InsideUnitSphere;
    public static Vector3 OnUnitSphere => s_game.OnUnitSphere;

    internal static void Reset()
    {
        s_game = new RandomGenerator(Environment.TickCount);
        Engine = new RandomGenerator(12345);
    }
}
