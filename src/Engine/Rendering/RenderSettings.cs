namespace Engine.Rendering;

/// <summary>Scene-wide lighting and fog that every lit material uses.</summary>
public static class RenderSettings
{
    static readonly Color s_defaultAmbient = new(0.35f, 0.37f, 0.42f);

    public static Color AmbientColor { get; set; } = s_defaultAmbient;

    /// <summary>Linear fog: none up to <see cref="FogStart"/>, full <see cref="FogColor"/> from <see cref="FogEnd"/> on,
    /// by distance from the camera.</summary>
    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = Color.Gray;
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; } = 300f;

    internal static void Reset()
    {
        AmbientColor = s_defaultAmbient;
        Fog = false;
        FogColor = Color.Gray;
        FogStart = 0f;
        FogEnd = 300f;
    }
}
