using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>Debug shapes made of lines; they draw only while debug drawing is on.</summary>
public static class DebugExtensions
{
    static readonly Vector3[] s_cubeCorners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f),
        new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    static readonly (int, int)[] s_cubeEdges =
    [
        (0, 1), (1, 2), (2, 3), (3, 0),
        (4, 5), (5, 6), (6, 7), (7, 4),
        (0, 4), (1, 5), (2, 6), (3, 7),
    ];

    /// <summary>The twelve edges of a box of the given size, turned by the rotation, around the position.</summary>
    public static void DrawCube(Vector3 position, Vector3 size, Quaternion? rotation = null, Color? color = null, float duration = 0f)
    {
        if (!DebugDraw.Enabled) return;
        DrawBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position),
            color ?? Color.Red, duration);
    }

    /// <summary>The twelve edges of the unit cube centred on the origin, under the given matrix.</summary>
    internal static void DrawBox(Matrix4x4 matrix, Color color, float duration)
    {
        foreach (var (a, b) in s_cubeEdges)
            DebugDraw.Line(Vector3.Transform(s_cubeCorners[a], matrix), Vector3.Transform(s_cubeCorners[b], matrix), color, duration);
    }

    /// <summary>A closed polygon in the rotation's x–y plane around the centre.</summary>
    public static void DrawCircle(Vector3 center, float radius, Quaternion? rotation = null, Color? color = null, float duration = 0f, int? segments = null)
    {
        if (!DebugDraw.Enabled) return;
        var rot = rotation ?? Quaternion.Identity;
        var c = color ?? Color.Red;
        int n = Math.Max(1, segments ?? 24);
        var start = new Vector3(radius, 0f, 0f);
        var previous = center + Vector3.Transform(start, rot);
        for (int i = 1; i <= n; i++)
        {
            var turn = MathUtil.AngleAxis(i / (float)n * 360f, Vector3.UnitZ);
            var next = center + Vector3.Transform(Vector3.Transform(start, turn), rot);
            DebugDraw.Line(previous, next, c, duration);
            previous = next;
        }
    }
}
