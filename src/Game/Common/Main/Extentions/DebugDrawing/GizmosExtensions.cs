/*
 * Builds wire shapes out of straight debug lines, plus spheres drawn by the engine. Circles are
 * full arcs, and cylinders and capsules are put together from two circles, four side lines and,
 * for capsules, half circles at the ends. Shapes are worked out around the origin with y up, then
 * turned by the rotation and moved to the centre. No state is kept, so a caller must draw again in
 * each frame in which the shape should show.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>Development gizmos: arrows, arcs, circles and wire shapes. They draw for one frame and only while
/// debug drawing is on. An all-zero rotation counts as none.</summary>
public static class GizmosExtensions
{
    public static void DrawArrow(Vector3 from, Vector3 to, float arrowHeadLength = 0.25f, float arrowHeadAngle = 20f, Color? color = null)
    {
        if (!DebugDraw.Enabled) return;
        var c = color ?? Color.White;
        DebugDraw.Line(from, to, c);
        var direction = to - from;
        // Points closer than about a millionth of a unit give no direction to aim a head along, so
        // just the line is drawn.
        if (direction.LengthSquared() < 1e-12f) return;
        var look = MathUtil.LookRotation(direction);
        // With the default 20 degrees the strokes are turned 200 and 160 degrees from the arrow's
        // direction, so both run back from the tip, one on each side of the shaft.
        foreach (var angle in (ReadOnlySpan<float>)[180f + arrowHeadAngle, 180f - arrowHeadAngle])
        {
            // The right-hand rotation applies first: the stroke is turned about the local up axis,
            // then aimed along the arrow.
            var stroke = Vector3.Transform(Vector3.UnitZ, look * MathUtil.AngleAxis(angle, Vector3.UnitY));
            DebugDraw.Line(to, to + stroke * arrowHeadLength, c);
        }
    }

    public static void DrawWireCircle(Vector3 center, float radius, int segments = 20, Quaternion rotation = default, Color? color = null) =>
        DrawWireArc(center, radius, 360f, segments, rotation, color);

    /// <summary>An arc of the given degrees about the up axis, starting at the forward axis, in straight segments.</summary>
    public static void DrawWireArc(Vector3 center, float radius, float angle, int segments = 20, Quaternion rotation = default, Color? color = null)
    {
        if (!DebugDraw.Enabled) return;
        var rot = OrIdentity(rotation);
        var c = color ?? Color.White;
        // A count of zero or less becomes one segment, a single chord from the arc's start to its
        // end.
        int n = Math.Max(1, segments);
        var previous = center + Vector3.Transform(new Vector3(0f, 0f, radius), rot);
        for (int i = 1; i <= n; i++)
        {
            // An angle of 90 in 3 segments ends them at 30, 60 and 90 degrees. The turn comes
            // before the rotation, so the arc lies around the rotated up axis.
            var local = Vector3.Transform(new Vector3(0f, 0f, radius), MathUtil.AngleAxis(angle * i / n, Vector3.UnitY));
            var next = center + Vector3.Transform(local, rot);
            DebugDraw.Line(previous, next, c);
            previous = next;
        }
    }

    /// <summary>The same arc, starting at the given forward direction.</summary>
    public static void DrawWireArc(Vector3 center, Vector3 forward, float radius, float angle, int segments = 20, Color? color = null)
    {
        // A forward of almost no length has no direction to start from, so nothing is drawn.
        if (forward.LengthSquared() < 1e-12f) return;
        DrawWireArc(center, radius, angle, segments, MathUtil.LookRotation(forward), color);
    }

    /// <summary>A small solid sphere at each transform.</summary>
    public static void DrawPoints(IReadOnlyList<Transform> points, Color color, float radius = 0.1f)
    {
        if (!DebugDraw.Enabled) return;
        foreach (var p in points) DebugDraw.Sphere(p.Position, radius, color, solid: true);
    }

    public static void DrawWireCube(Vector3 center, Vector3 size, Quaternion rotation = default, Color? color = null)
    {
        if (!DebugDraw.Enabled) return;
        // Matrices apply from left to right here: scale, turn, then move. With the move first, the
        // centre itself would be scaled and turned.
        var matrix = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(OrIdentity(rotation)) * Matrix4x4.CreateTranslation(center);
        DebugExtensions.DrawBox(matrix, color ?? Color.White, 0f);
    }

    public static void DrawWireSphere(Vector3 center, float radius, Color? color = null) =>
        DebugDraw.Sphere(center, radius, color ?? Color.White, solid: false);

    /// <summary>Two circles about the up axis joined by four lines; the height is the whole height.</summary>
    public static void DrawWireCylinder(Vector3 center, float radius, float height, Quaternion rotation = default, Color? color = null)
    {
        if (!DebugDraw.Enabled) return;
        var rot = OrIdentity(rotation);
        // Half the height as a rotated vector, so adding and subtracting it gives the centres of
        // the two end circles.
        var up = Vector3.Transform(new Vector3(0f, height * 0.5f, 0f), rot);
        DrawWireCircle(center + up, radius, 20, rot, color);
        DrawWireCircle(center - up, radius, 20, rot, color);
        DrawSides(center, up, radius, rot, color ?? Color.White);
    }

    /// <summary>A cylinder of the straight part capped by half circles in two upright planes; the height is the whole height.</summary>
    public static void DrawWireCapsule(Vector3 center, float radius, float height, Quaternion rotation = default, Color? color = null)
    {
        if (!DebugDraw.Enabled) return;
        var rot = OrIdentity(rotation);
        // Half of the straight part: height 2 and radius 0.5 give 0.5, and the caps bring each end
        // to 1. A height under twice the radius clamps to 0, leaving a sphere outline that is
        // taller than the height asked for.
        var up = Vector3.Transform(new Vector3(0f, MathF.Max(0f, height * 0.5f - radius), 0f), rot);
        DrawWireCircle(center + up, radius, 20, rot, color);
        DrawWireCircle(center - up, radius, 20, rot, color);
        DrawSides(center, up, radius, rot, color ?? Color.White);
        var c = color ?? Color.White;
        var x = Vector3.Transform(Vector3.UnitX, rot);
        var y = Vector3.Transform(Vector3.UnitY, rot);
        var z = Vector3.Transform(Vector3.UnitZ, rot);
        foreach (var end in (ReadOnlySpan<float>)[1f, -1f])
        {
            // The sign flips both the cap's centre and its bulge, so the lower cap curves
            // downwards.
            DrawHalfCircle(center + up * end, x, y * end, radius, c);
            DrawHalfCircle(center + up * end, z, y * end, radius, c);
        }
    }

    // From +a over +b to −a.
    static void DrawHalfCircle(Vector3 center, Vector3 a, Vector3 b, float radius, Color color)
    {
        const int SEGMENTS = 10;
        var previous = center + a * radius;
        for (int i = 1; i <= SEGMENTS; i++)
        {
            float t = MathF.PI * i / SEGMENTS;
            // The two axes must be perpendicular unit vectors for a true half circle; at step 5 of
            // 10 the point lies on b, one radius from the centre.
            var next = center + (a * MathF.Cos(t) + b * MathF.Sin(t)) * radius;
            DebugDraw.Line(previous, next, color);
            previous = next;
        }
    }

    /// <summary>
    /// Expects the half-height vector already rotated, while the side offsets are rotated here;
    /// both need the same rotation for the lines to meet the circles.
    /// </summary>
    static void DrawSides(Vector3 center, Vector3 up, float radius, Quaternion rot, Color color)
    {
        foreach (var side in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
        {
            var offset = Vector3.Transform(side * radius, rot);
            DebugDraw.Line(center + offset + up, center + offset - up, color);
        }
    }

    /// <summary>
    /// An omitted rotation arrives as four zeros, since the identity is not a constant and cannot
    /// be a parameter default. The comparison is exact.
    /// </summary>
    static Quaternion OrIdentity(Quaternion q) => q == default ? Quaternion.Identity : q;
}
