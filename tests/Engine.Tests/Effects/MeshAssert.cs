/*
 * Mesh checks for the effect tests, both based on the cross product of two triangle edges, whose
 * length is twice the area and whose direction gives the facing.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Effects;

static class MeshAssert
{
    /// <summary>Every triangle with an area turns clockwise as seen from the eye (its front faces it).</summary>
    public static void AllTrianglesFace(Mesh mesh, Vector3 eye)
    {
        var v = mesh.Vertices;
        var i = mesh.Indices;
        for (int t = 0; t + 2 < i.Length; t += 3)
        {
            var face = Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]);
            // A triangle without area has no usable normal, so it is skipped instead of failing.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, eye - v[i[t]]) > 0f, $"Triangle {t / 3} faces away from {eye}.");
        }
    }

    /// <summary>
    /// Uses the same area limit as the facing check, so a test can make sure that check had
    /// triangles to look at.
    /// </summary>
    public static int TrianglesWithArea(Mesh mesh)
    {
        int count = 0;
        var v = mesh.Vertices;
        var i = mesh.Indices;
        for (int t = 0; t + 2 < i.Length; t += 3)
            if (Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]).LengthSquared() > 1e-12f) count++;
        return count;
    }
}
