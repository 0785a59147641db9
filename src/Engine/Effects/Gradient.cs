namespace Engine.Effects;

/// <summary>A colour blending from <see cref="Start"/> at 0 to <see cref="End"/> at 1, held beyond both.</summary>
public readonly record struct Gradient(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.Lerp(Start, End, t);

    /// <summary>White that fades out: particles that vanish towards the end of their life.</summary>
    public static Gradient FadeOut => new(Color.White, Color.White.WithAlpha(0f));
}
