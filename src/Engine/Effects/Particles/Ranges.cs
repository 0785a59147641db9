namespace Engine.Effects;

/// <summary>A value drawn anew for each particle, uniformly between <see cref="Min"/> and <see cref="Max"/>; a
/// single number converts to a range that always gives it.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(RandomGenerator random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour drawn anew for each particle, blended at random between two colours.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color color) => new(color, color);

    public Color Pick(RandomGenerator random) => A == B ? A : Color.Lerp(A, B, random.Value);
}

/// <summary>A number of particles emitted at once when the system's playback time reaches <see cref="Time"/>
/// (seconds in [0, duration); every cycle again when looping).</summary>
public readonly record struct Burst(float Time, int Count);
