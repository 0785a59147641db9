using Engine;

namespace Roadforge.Common;

public static class EColor
{
    /// <summary>The mean of the three channels in each, alpha kept.</summary>
    public static Color ToGrey(this Color color)
    {
        float v = (color.R + color.G + color.B) * 0.3334f;
        return new Color(v, v, v, color.A);
    }
}
