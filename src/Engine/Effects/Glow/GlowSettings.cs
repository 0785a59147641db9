namespace Engine.Effects;

/// <summary>How the host's outline glow pass combines the glow with the main camera's picture.</summary>
public static class GlowSettings
{
    public const float MaxIntensity = 10f;

    static float s_intensity = 2f;
    static int s_blurPasses = 4;

    /// <summary>Whether the host runs the glow at all; switched off, it releases its images at once.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>How strongly the blurred halo is added, 0 to 10.</summary>
    public static float Intensity
    {
        get => s_intensity;
        set => s_intensity = float.IsNaN(value) ? s_intensity : Math.Clamp(value, 0f, MaxIntensity);
    }

    /// <summary>Rounds of blurring at half the screen size, 1 to 8; more spread the halo wider.</summary>
    public static int BlurPasses
    {
        get => s_blurPasses;
        set => s_blurPasses = Math.Clamp(value, 1, 8);
    }

    internal static void Reset()
    {
        Enabled = true;
        s_intensity = 2f;
        s_blurPasses = 4;
    }
}
