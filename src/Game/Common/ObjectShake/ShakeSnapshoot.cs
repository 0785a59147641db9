namespace Roadforge.Common;

/// <summary>An authored set of shake parameters.</summary>
public struct ShakeSnapshoot
{
    public float ShakeAmount;

    /// <summary>How far along the noise the shake moves per second.</summary>
    public float Frequency;

    /// <summary>Game time when true, real time when false.</summary>
    public bool TimeDependent;

    /// <summary>Attack, seconds.</summary>
    public float ShakeTimeIn;

    /// <summary>Hold, seconds.</summary>
    public float ShakeTimeDecay;

    /// <summary>Release, seconds.</summary>
    public float ShakeTimeOut;

    public bool OverrideShakeIfRunning;

    /// <summary>Noise seed; negative means random.</summary>
    public float Seed;
}
