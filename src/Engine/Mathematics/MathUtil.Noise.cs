namespace Engine;

public static partial class MathUtil
{
    // 256 lattice hashes, doubled so a second lookup never needs wrapping. Built once from a fixed seed,
    // so the noise is the same on every run and every machine.
    static readonly byte[] s_noisePermutation = BuildNoisePermutation();

    /// <summary>Smooth gradient noise over the plane, in [0, 1], 0.5 at whole-number points.
    /// The same input always gives the same value; it repeats every 256 units.</summary>
    public static float PerlinNoise(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        var p = s_noisePermutation;
        int a = p[xi] + yi, b = p[xi + 1] + yi;
        float bottom = LerpUnclamped(Gradient(p[a], dx, dy), Gradient(p[b], dx - 1f, dy), u);
        float top = LerpUnclamped(Gradient(p[a + 1], dx, dy - 1f), Gradient(p[b + 1], dx - 1f, dy - 1f), u);
        // With these gradients the raw value lies in [-1, 1].
        return Clamp01((LerpUnclamped(bottom, top, v) + 1f) * 0.5f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    static byte[] BuildNoisePermutation()
    {
        var table = new byte[512];
        for (int i = 0; i < 256; i++) table[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            // xorshift32 drives a Fisher-Yates shuffle.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }
        Array.Copy(table, 0, table, 256, 256);
        return table;
    }
}
