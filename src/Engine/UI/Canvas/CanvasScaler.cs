using System.Numerics;

namespace Engine.UI;

public enum ScreenMatch
{
    /// <summary>The whole reference area stays visible: the smaller of the two axis ratios.</summary>
    Expand,

    /// <summary>The reference area fills the screen: the larger ratio, cropping the other axis.</summary>
    Shrink,

    /// <summary>A blend between matching the width (0) and the height (1).</summary>
    WidthOrHeight,
}

/// <summary>Scales a root canvas so its units match a reference resolution on any screen.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public ScreenMatch Match { get; set; } = ScreenMatch.Expand;

    /// <summary>Used by <see cref="ScreenMatch.WidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        float kx = screenWidth / ReferenceResolution.X;
        float ky = screenHeight / ReferenceResolution.Y;
        return Match switch
        {
            ScreenMatch.Expand => MathF.Min(kx, ky),
            ScreenMatch.Shrink => MathF.Max(kx, ky),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(kx), MathF.Log2(ky), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
