using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Shrinks a window on screens narrower than the reference resolution; authored inside another component.</summary>
public sealed class ScaleRectByScreenWidth_Composed
{
    /// <summary>1 scales fully with the width ratio, 0 not at all.</summary>
    public float _scaleFactor = 1f;
    public Vector2 _refResolution = new(1080f, 1920f);

    public Vector2 RefResoulution => _refResolution;

    public float RefAspect => _refResolution.X / _refResolution.Y;

    /// <summary>Multiplies the window's scale again on every call, while the screen is narrower.</summary>
    public void ChangeScale(RectTransform windowRect)
    {
        if (TryGetNarrowScreenScale(_refResolution, _scaleFactor, out float k)) windowRect.LocalScale *= k;
    }

    /// <summary>The factor below 1 for a screen narrower than the reference (in aspect); false on any other screen.</summary>
    public static bool TryGetNarrowScreenScale(Vector2 refResolution, float scaleFactor, out float k)
    {
        float refAspect = refResolution.X / refResolution.Y;
        float screenAspect = (float)Screen.Width / Screen.Height;
        k = 1f;
        if (!(refAspect > screenAspect)) return false;
        k = (screenAspect / refAspect - 1f) * Math.Clamp(scaleFactor, 0f, 1f) + 1f;
        return true;
    }
}
