using System.Globalization;
using Engine.Diagnostics;

namespace Engine;

/// <summary>Frame time, scaled and real. Inside physics moments the frame time reads as the step length.</summary>
public static class Time
{
    const float MIN_STEP = 0.0001f;
    static float s_scale = 1f;
    static float s_physicsStep = 0.02f;

    static float s_deltaTime;
    internal static bool inPhysicsStep;

    /// <summary>Scaled time of this frame (the step length inside physics moments).</summary>
    public static float DeltaTime => inPhysicsStep ? s_physicsStep : s_deltaTime;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, kept across scenes.</summary>
    public static double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public static double RealTimeSinceStart { get; private set; }

    /// <summary>Scaled seconds the physics steps have covered so far.</summary>
    public static double PhysicsTime { get; internal set; }

    public static int FrameCount { get; private set; }

    public static float Scale
    {
        get => s_scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Logger.Warning(string.Create(CultureInfo.InvariantCulture, $"Time scale {value} refused; it must be 0 or more."));
                return;
            }
            s_scale = value;
        }
    }

    /// <summary>The physics step length, never below 0.0001 s.</summary>
    public static float PhysicsStep
    {
        get => s_physicsStep;
        set
        {
            if (!float.IsFinite(value))
            {
                Logger.Warning(string.Create(CultureInfo.InvariantCulture, $"Physics step {value} refused."));
                return;
            }
            s_physicsStep = Math.Max(MIN_STEP, value);
        }
    }

    /// <summary>Physics steps per frame at most; a longer backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    /// <summary>The longest frame the clock takes, in real seconds: after a slow synchronous load the next frame
    /// counts as this, so fades, waits and physics do not jump.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>Host setting; -1 means as fast as the host likes.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool VSync { get; set; } = true;

    internal static void Reset()
    {
        s_scale = 1f;
        s_physicsStep = 0.02f;
        s_deltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeSinceStart = 0;
        RealTimeSinceStart = 0;
        PhysicsTime = 0;
        FrameCount = 0;
        TargetFrameRate = -1;
        VSync = true;
        inPhysicsStep = false;
    }

    internal static void Advance(float realDelta)
    {
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta)) realDelta = 0;
        if (realDelta > MaxDeltaTime) realDelta = MaxDeltaTime;
        UnscaledDeltaTime = realDelta;
        s_deltaTime = realDelta * s_scale;
        TimeSinceStart += s_deltaTime;
        RealTimeSinceStart += realDelta;
        FrameCount++;
    }
}
