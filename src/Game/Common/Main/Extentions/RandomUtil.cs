using System.Numerics;
using Engine;

namespace Roadforge.Common;

/// <summary>Random picks on the game's one generator.</summary>
public static class RandomUtil
{
    public static bool NextBool() => Rng.Range(0, 2) == 0;

    /// <summary>An index drawn in proportion to its weight; weights of 0 or less are never picked.</summary>
    public static int NextWeightedInd(params int[] weights)
    {
        int sum = 0;
        foreach (var w in weights) if (w > 0) sum += w;
        if (sum <= 0) throw new InvalidOperationException("Logic error!");
        int r = Rng.Range(0, sum);
        int running = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] <= 0) continue;
            running += weights[i];
            if (running > r) return i;
        }
        throw new InvalidOperationException("Logic error!");
    }

    /// <summary>An index drawn in proportion to its weight; weights of 0 or less are never picked.</summary>
    public static int NextWeightedInd(params float[] weights)
    {
        float sum = 0f;
        foreach (var w in weights) if (w > 0f) sum += w;
        if (sum <= 0f) throw new InvalidOperationException("Logic error!");
        float r = Rng.Range(0f, sum);
        float running = 0f;
        int lastPositive = -1;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] <= 0f) continue;
            lastPositive = i;
            running += weights[i];
            if (running >= r) return i;
        }
        // Rounding of the running sum can leave it a hair under a draw of the full sum.
        return lastPositive;
    }

    public static Vector2 NextPointOnLine(Vector2 a, Vector2 b) => a + (b - a) * Rng.Value;

    public static Vector3 NextPointOnLine(Vector3 a, Vector3 b) => a + (b - a) * Rng.Value;

    /// <summary>True with the given chance in percent.</summary>
    public static bool GetChance(int percent) => Rng.Range(0, 100) + 1 <= percent;

    /// <summary>True with the given chance in [0, 1].</summary>
    public static bool GetChance(float chance) => Rng.Value < chance;

    /// <summary>A random point inside the unit circle.</summary>
    public static Vector2 NextDirection() => Rng.InsideUnitCircle;

    public static float Range(float min, float max) => Rng.Range(min, max);

    public static Vector2 NextPointOnRect(Rect rect)
    {
        float x = Rng.Range(rect.X, rect.X + rect.Width);
        float y = Rng.Range(rect.Y, rect.Y + rect.Height);
        return new Vector2(x, y);
    }

    /// <summary>A uniformly random point on the outline: top, right, bottom, then left edge.</summary>
    public static Vector2 NextPointOnRectBorder(Rect rect)
    {
        float r = Rng.Range(0f, 2f * (rect.Width + rect.Height));
        if (r < rect.Width) return new Vector2(rect.X + r, rect.Y + rect.Height);
        r -= rect.Width;
        if (r < rect.Height) return new Vector2(rect.X + rect.Width, rect.Y + r);
        r -= rect.Height;
        if (r < rect.Width) return new Vector2(rect.X + r, rect.Y);
        r -= rect.Width;
        return new Vector2(rect.X, rect.Y + r);
    }
}
