using Engine;

namespace Roadforge.Common;

/// <summary>A slow-motion or speed-up effect: ease to <see cref="Scale"/>, hold, ease back. Times are real seconds.</summary>
public sealed class TimeMotionEffectData
{
    public float Scale = 0.2f;
    public float TimeIn = 0.5f;

    /// <summary>How long the target scale holds; a negative value keeps it and ends the effect there.</summary>
    public float Duration = 0.5f;

    public float TimeOut = 0.5f;

    /// <summary>Easing of the way in, over progress 0 to 1.</summary>
    public Curve CurveIn = Curve.Linear();

    /// <summary>Easing of the way back, over progress 0 to 1.</summary>
    public Curve CurveOut = Curve.Linear();
}
