using System.Numerics;

namespace Engine.Rendering;

/// <summary>A debug line in world space, shown until <see cref="VisibleUntil"/> (real seconds since start).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double VisibleUntil);

/// <summary>A debug sphere in world space, solid or as wires.</summary>
public readonly record struct DebugSphere(Vector3 Center, float Radius, Color Color, bool Solid, double VisibleUntil);

/// <summary>Development drawing: lines and spheres that the desktop host draws over the scene while
/// <see cref="Enabled"/> is on. Off by default, and then nothing is recorded. Headless the shapes are only kept.
/// A shape with duration 0 lasts one frame.</summary>
public static class DebugDraw
{
    static readonly List<DebugLine> s_lines = new();
    static readonly List<DebugSphere> s_spheres = new();
    static double s_now;

    public static bool Enabled { get; set; }

    /// <summary>The lines to draw this frame.</summary>
    public static IReadOnlyList<DebugLine> Lines => s_lines;

    /// <summary>The spheres to draw this frame.</summary>
    public static IReadOnlyList<DebugSphere> Spheres => s_spheres;

    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (Enabled) s_lines.Add(new DebugLine(from, to, color, Until(duration)));
    }

    public static void Sphere(Vector3 center, float radius, Color color, bool solid, float duration = 0f)
    {
        if (Enabled) s_spheres.Add(new DebugSphere(center, radius, color, solid, Until(duration)));
    }

    static double Until(float duration) => Time.RealTimeSinceStart + Math.Max(0f, duration);

    internal static void Clear()
    {
        Enabled = false;
        s_lines.Clear();
        s_spheres.Clear();
    }

    /// <summary>Drops shapes whose time ran out before this frame; those of the last frame have been drawn.</summary>
    internal static void DropExpired()
    {
        s_now = Time.RealTimeSinceStart;
        if (s_lines.Count > 0) s_lines.RemoveAll(static l => l.VisibleUntil < s_now);
        if (s_spheres.Count > 0) s_spheres.RemoveAll(static s => s.VisibleUntil < s_now);
    }
}

/// <summary>Ages the debug shapes before the frame's moments add new ones.</summary>
internal sealed class DebugDrawModule : EngineModule
{
    public override void Reset() => DebugDraw.Clear();

    public override void BeforeFrameMoments() => DebugDraw.DropExpired();
}
