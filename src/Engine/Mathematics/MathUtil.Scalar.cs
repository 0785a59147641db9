namespace Engine;

public static partial class MathUtil
{
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Interpolates from a to b; t is clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Interpolates between two angles in degrees the short way round; t is clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>The shortest signed turn in degrees from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Steps current towards target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.CopySign(maxDelta, d);
    }

    /// <summary>Like <see cref="MoveTowards(float, float, float)"/> for degrees, turning the short way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.CopySign(maxDelta, d);
    }

    /// <summary>Wraps t into [0, length).</summary>
    public static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land exactly on length, which is the same place as 0.
        return r >= length || r < 0f ? 0f : r;
    }

    /// <summary>Goes from 0 up to length and back down as t grows.</summary>
    public static float PingPong(float t, float length) => length - MathF.Abs(Repeat(t, length * 2f) - length);

    /// <summary>Equal within a millionth, relative to the larger size (or to 1 near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
}
