using System.Numerics;

namespace Engine.Tweening;

/// <summary>The arithmetic a value tween needs for one value type. Implemented by empty structs so the
/// generic tween code is specialised per type and never boxes.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Unclamped: eases such as back and elastic pass t outside [0, 1].</summary>
    static abstract T Lerp(T from, T to, float t);

    /// <summary>The change that takes from to to.</summary>
    static abstract T Difference(T to, T from);

    /// <summary>The value moved by the change the given number of times.</summary>
    static abstract T Offset(T value, T change, float times);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;
    public static float Difference(float to, float from) => to - from;
    public static float Offset(float value, float change, float times) => value + change * times;
}

/// <summary>Counters round to the nearest whole number.</summary>
internal readonly struct IntMath : ITweenMath<int>
{
    public static int Lerp(int from, int to, float t) => (int)Math.Round(from + ((double)to - from) * t);
    public static int Difference(int to, int from) => to - from;
    public static int Offset(int value, int change, float times) => (int)Math.Round(value + (double)change * times);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public static Vector2 Difference(Vector2 to, Vector2 from) => to - from;
    public static Vector2 Offset(Vector2 value, Vector2 change, float times) => value + change * times;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public static Vector3 Difference(Vector3 to, Vector3 from) => to - from;
    public static Vector3 Offset(Vector3 value, Vector3 change, float times) => value + change * times;
}

internal readonly struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + (to - from) * t;
    public static Vector4 Difference(Vector4 to, Vector4 from) => to - from;
    public static Vector4 Offset(Vector4 value, Vector4 change, float times) => value + change * times;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
    public static Color Difference(Color to, Color from) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
    public static Color Offset(Color value, Color change, float times) => value + change * times;
}

/// <summary>Rotations take the shortest arc. A change is the rotation applied after the start
/// (to = change * from), and repeating it turns on about the same axis.</summary>
internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Normalize(Quaternion.Slerp(from, to, t));

    public static Quaternion Difference(Quaternion to, Quaternion from) => Quaternion.Normalize(to * Quaternion.Inverse(from));

    public static Quaternion Offset(Quaternion value, Quaternion change, float times) =>
        Quaternion.Normalize(Power(change, times) * value);

    static Quaternion Power(Quaternion q, float times)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0) q = -q;
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (sinHalf < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        return Quaternion.CreateFromAxisAngle(axis, angle * times);
    }
}
