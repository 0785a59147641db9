/*
 * Checks the meshes that MeshFactory generates: vertex and triangle counts, winding, normals,
 * texture orientation, bounds and rejected arguments. Make maps a shape name to one fixed set of
 * arguments, so the theories can run over names, and their expected numbers hold only for those
 * arguments. Winding is judged in a left-handed frame, where a front face is clockwise and the
 * cross product of its edges points out of the front. The tests need no scene or host, as they
 * work on plain mesh arrays.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// Four points with a straight first span of length 5, then a bend to the right that also
    /// climbs. Several expected values below depend on these coordinates.
    /// </summary>
    static readonly Vector3[] s_path = { new(0, 0, 0), new(0, 0, 5), new(2, 1, 9), new(6, 1, 11) };

    /// <summary>
    /// The products follow the arguments in Make. The sphere with 12 segments and 8 rings has 9 x
    /// 13 = 117 vertices and 12 x 14 = 168 triangles, since the two pole rows have one triangle per
    /// segment instead of two. The strip has two vertices for each of its 4 points and two
    /// triangles for each of its 3 spans.
    /// </summary>
    public static TheoryData<string, int, int> CountCases => new()
    {
        { "box", 24, 12 },
        { "cylinder", 4 * 8 + 4, 4 * 8 },
        { "sphere", 9 * 13, 12 * (2 * 8 - 2) },
        { "plane", 4 * 3, 3 * 2 * 2 },
        { "wedge", 18, 8 },
        { "strip", 8, 6 },
    };

    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 1, 3)),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 8),
        "sphere" => MeshFactory.Sphere(1.5f, 12, 8),
        "plane" => MeshFactory.Plane(4, 2, 3, 2),
        "wedge" => MeshFactory.Wedge(new Vector3(2, 1, 4)),
        "strip" => MeshFactory.Strip(s_path, 3),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void Shapes_have_the_expected_vertices_and_triangles(string shape, int vertices, int triangles)
    {
        var mesh = Make(shape);
        Assert.Equal(vertices, mesh.Vertices.Length);
        Assert.Equal(vertices, mesh.Normals.Length);
        Assert.Equal(vertices, mesh.UVs.Length);
        Assert.Equal(triangles * 3, mesh.Indices.Length);
        // An index outside the vertex array would make the mesh unusable, so the range is checked
        // apart from the count.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, vertices - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    // A point inside each closed shape; every face must point away from it.
    public static TheoryData<string, Vector3> ClosedShapes => new()
    {
        { "box", Vector3.Zero },
        { "cylinder", Vector3.Zero },
        { "sphere", Vector3.Zero },
        { "wedge", new(0, -0.25f, 1f) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_wound_clockwise_seen_from_outside_and_their_normals_point_out(string shape, Vector3 inside)
    {
        var mesh = Make(shape);
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // Left-handed: clockwise seen from the front makes (b - a) x (c - a) point out of the front.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle without area has a zero cross product, so the direction checks after this
            // would say nothing about its winding.
            Assert.True(face.LengthSquared() > 1e-10f, $"{shape}: triangle {t / 3} has no area");
            var centroid = (v[a] + v[b] + v[c]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - inside) > 0, $"{shape}: triangle {t / 3} faces inwards");
            // Normals are only required to lean to the same side as the face, because smooth
            // shapes such as the sphere have vertex normals that differ from the flat face normal.
            foreach (var i in new[] { a, b, c })
                Assert.True(Vector3.Dot(mesh.Normals[i], face) > 0, $"{shape}: normal {i} disagrees with triangle {t / 3}");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("plane")]
    [InlineData("wedge")]
    [InlineData("strip")]
    public void Textures_are_upright_and_unmirrored_seen_from_the_front(string shape)
    {
        var mesh = Make(shape);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.UVs[mesh.Indices[t]];
            // Edges are taken relative to the first corner, so the sign of their 2D cross product
            // gives the winding. For corners (0,0), (0,1), (1,1) it is 0 * 1 - 1 * 1 = -1, which
            // is clockwise.
            var b = mesh.UVs[mesh.Indices[t + 1]] - a;
            var c = mesh.UVs[mesh.Indices[t + 2]] - a;
            // A front face is clockwise on screen; with u to the right and v up its texture triangle is clockwise too.
            Assert.True(b.X * c.Y - b.Y * c.X < 0, $"{shape}: triangle {t / 3} shows its texture mirrored");
        }
    }

    [Theory]
    [InlineData("box", -1, -0.5f, -1.5f, 1, 0.5f, 1.5f)]
    [InlineData("cylinder", -0.5f, -1, -0.5f, 0.5f, 1, 0.5f)]
    [InlineData("sphere", -1.5f, -1.5f, -1.5f, 1.5f, 1.5f, 1.5f)]
    [InlineData("wedge", -1, -0.5f, -2, 1, 0.5f, 2)]
    [InlineData("plane", -2, 0, -1, 2, 0, 1)]
    public void Shapes_fill_their_size_around_the_origin(string shape, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var mesh = Make(shape);
        Assert.True(Vector3.Distance(new Vector3(minX, minY, minZ), mesh.BoundsMin) < 1e-4f, $"{mesh.BoundsMin}");
        Assert.True(Vector3.Distance(new Vector3(maxX, maxY, maxZ), mesh.BoundsMax) < 1e-4f, $"{mesh.BoundsMax}");
    }

    [Fact]
    public void A_flat_plane_faces_up_and_clockwise_from_above()
    {
        var mesh = MeshFactory.Plane(4, 2, 3, 2);
        AssertFacesUp(mesh);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void A_strip_runs_through_its_points_with_the_width_across_and_faces_up()
    {
        var mesh = MeshFactory.Strip(s_path, 3);
        AssertFacesUp(mesh);
        for (int i = 0; i < s_path.Length; i++)
        {
            // Vertices come in pairs per point, left at 2i and right at 2i + 1. Their midpoint
            // must be the path point itself.
            var left = mesh.Vertices[2 * i];
            var right = mesh.Vertices[2 * i + 1];
            Assert.True(Vector3.Distance(s_path[i], (left + right) / 2) < 1e-4f);
            Assert.Equal(3f, Vector3.Distance(left, right), 4);
            Assert.Equal((0f, 1f), (mesh.UVs[2 * i].X, mesh.UVs[2 * i + 1].X));
        }
        // Turning right (towards +x) keeps the right edge on the +x side; v counts the distance in widths.
        Assert.True(mesh.Vertices[1].X > mesh.Vertices[0].X);
        // The first span is 5 long and the strip 3 wide, so the second point has v = 5/3.
        Assert.Equal(5f / 3f, mesh.UVs[2].Y, 4);
        Assert.True(mesh.UVs[6].Y > mesh.UVs[4].Y);
    }

    [Fact]
    public void A_strip_follows_the_banking_given_per_point()
    {
        var points = new[] { Vector3.Zero, new Vector3(0, 0, 10) };
        // An up vector leaning towards +x tips the surface to the right: across becomes (1, -1, 0)
        // normalised, which puts the right edge at about y = -0.71 and the left one at +0.71.
        var banked = Vector3.Normalize(new Vector3(1, 1, 0));
        var mesh = MeshFactory.Strip(points, 2, new[] { banked, banked });
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(banked, n) < 1e-4f));
        Assert.True(mesh.Vertices[1].Y < mesh.Vertices[0].Y, "the right edge dips when the road banks to the right");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_strip_needs_two_points(int count)
    {
        // Assert.Throws accepts the exact type only, so an exception derived from
        // ArgumentException would fail here.
        Assert.Throws<ArgumentException>(() => MeshFactory.Strip(s_path.Take(count).ToArray(), 1));
    }

    [Fact]
    public void Wrong_sizes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Cylinder(segments: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Sphere(rings: 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Plane(cellsX: 0));
        // This path runs straight along y, the direction an unbanked strip faces, so it gives no
        // usable direction across. The next call passes one up vector for four points.
        Assert.Throws<ArgumentException>(() => MeshFactory.Strip(new[] { Vector3.Zero, Vector3.UnitY }, 1));
        Assert.Throws<ArgumentException>(() => MeshFactory.Strip(s_path, 1, new[] { Vector3.UnitY }));
    }

    /// <summary>
    /// Takes the y part of the cross product of two edges, which is positive for a triangle wound
    /// clockwise seen from above. Sloping triangles pass as well, as long as they do not face down.
    /// </summary>
    static void AssertFacesUp(Mesh mesh)
    {
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            Assert.True(Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y > 0, $"triangle {t / 3} faces down");
        }
    }
}
