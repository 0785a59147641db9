namespace Engine.Tweening;

/// <summary>Named easing shapes. "In" starts slowly, "Out" ends slowly, "InOut" does both.</summary>
public enum Ease
{
    Linear,
    SineIn, SineOut, SineInOut,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    QuartIn, QuartOut, QuartInOut,
    QuintIn, QuintOut, QuintInOut,
    ExpoIn, ExpoOut, ExpoInOut,
    CircIn, CircOut, CircInOut,
    BackIn, BackOut, BackInOut,
    ElasticIn, ElasticOut, ElasticInOut,
    BounceIn, BounceOut, BounceInOut,
}

/// <summary>Maps linear progress in [0, 1] to eased progress. Every shape gives 0 at 0 and 1 at 1;
/// back and elastic leave [0, 1] in between.</summary>
public static class Easing
{
    // How far the back shapes pull behind the start before moving on.
    const float BACK = 1.70158f;
    const float BACK_IN_OUT = BACK * 1.525f;
    const float ELASTIC_PERIOD = 2f * MathF.PI / 3f;
    const float ELASTIC_IN_OUT_PERIOD = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.SineIn => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.SineOut => MathF.Sin(t * MathF.PI / 2f),
        Ease.SineInOut => (1f - MathF.Cos(MathF.PI * t)) / 2f,
        Ease.QuadIn => PowerIn(t, 2),
        Ease.QuadOut => PowerOut(t, 2),
        Ease.QuadInOut => PowerInOut(t, 2),
        Ease.CubicIn => PowerIn(t, 3),
        Ease.CubicOut => PowerOut(t, 3),
        Ease.CubicInOut => PowerInOut(t, 3),
        Ease.QuartIn => PowerIn(t, 4),
        Ease.QuartOut => PowerOut(t, 4),
        Ease.QuartInOut => PowerInOut(t, 4),
        Ease.QuintIn => PowerIn(t, 5),
        Ease.QuintOut => PowerOut(t, 5),
        Ease.QuintInOut => PowerInOut(t, 5),
        Ease.ExpoIn => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        Ease.ExpoOut => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        Ease.ExpoInOut => t <= 0f ? 0f : t >= 1f ? 1f
            : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f,
        Ease.CircIn => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        Ease.CircOut => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f))),
        Ease.CircInOut => t < 0.5f
            ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
            : (1f + MathF.Sqrt(MathF.Max(0f, 1f - (2f - 2f * t) * (2f - 2f * t)))) / 2f,
        Ease.BackIn => (BACK + 1f) * t * t * t - BACK * t * t,
        Ease.BackOut => 1f + (BACK + 1f) * Cube(t - 1f) + BACK * (t - 1f) * (t - 1f),
        Ease.BackInOut => t < 0.5f
            ? 4f * t * t * ((BACK_IN_OUT + 1f) * 2f * t - BACK_IN_OUT) / 2f
            : ((2f * t - 2f) * (2f * t - 2f) * ((BACK_IN_OUT + 1f) * (2f * t - 2f) + BACK_IN_OUT) + 2f) / 2f,
        Ease.ElasticIn => t <= 0f ? 0f : t >= 1f ? 1f
            : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ELASTIC_PERIOD),
        Ease.ElasticOut => t <= 0f ? 0f : t >= 1f ? 1f
            : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ELASTIC_PERIOD) + 1f,
        Ease.ElasticInOut => t <= 0f ? 0f : t >= 1f ? 1f
            : t < 0.5f
                ? -MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ELASTIC_IN_OUT_PERIOD) / 2f
                : MathF.Pow(2f, 10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * ELASTIC_IN_OUT_PERIOD) / 2f + 1f,
        Ease.BounceIn => 1f - BounceOut(1f - t),
        Ease.BounceOut => BounceOut(t),
        Ease.BounceInOut => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, null),
    };

    static float Cube(float x) => x * x * x;

    static float PowerIn(float t, int p) => MathF.Pow(t, p);

    static float PowerOut(float t, int p) => 1f - MathF.Pow(1f - t, p);

    static float PowerInOut(float t, int p) =>
        t < 0.5f ? MathF.Pow(2f, p - 1) * MathF.Pow(t, p) : 1f - MathF.Pow(2f - 2f * t, p) / 2f;

    // Four falling arcs, each a quarter as high as the one before.
    static float BounceOut(float t)
    {
        const float K = 7.5625f;
        const float W = 2.75f;
        if (t < 1f / W) return K * t * t;
        if (t < 2f / W) { t -= 1.5f / W; return K * t * t + 0.75f; }
        if (t < 2.5f / W) { t -= 2.25f / W; return K * t * t + 0.9375f; }
        t -= 2.625f / W;
        return K * t * t + 0.984375f;
    }
}

/// <summary>How a tween runs its passes after the first.</summary>
public enum LoopKind
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,

    /// <summary>Passes alternate forward and backward.</summary>
    Yoyo,

    /// <summary>Each pass continues from where the last one ended, moving by the same change.</summary>
    Incremental,
}
