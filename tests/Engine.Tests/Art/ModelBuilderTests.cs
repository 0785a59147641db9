/*
 * Checks that ModelBuilder merges parts into one mesh with the right counts, colours, bounds and
 * outward faces. Parts are added through chained calls, and Build turns what has been gathered so
 * far into a mesh without emptying the builder. The expected counts come from the plain
 * MeshFactory shapes, because placing a part must not change how many vertices or indices it has.
 */
using System.Numerics;
using Engine.Art;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Art;

public sealed class ModelBuilderTests
{
    [Fact]
    public void Parts_add_up_their_vertices_and_triangles_each_in_its_own_colour()
    {
        var box = MeshFactory.Box(1f);
        // The segment count must match the 12 given to the builder below, or the vertex counts
        // differ.
        var cylinder = MeshFactory.Cylinder(0.5f, 1f, 12);
        var wedge = MeshFactory.Wedge(Vector3.One);

        var mesh = new ModelBuilder()
            .Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), Color.Red)
            .Cylinder(new Vector3(1, 0.3f, 1.5f), 0.3f, 0.2f, Color.Black, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), segments: 12)
            .Wedge(new Vector3(0, 1.25f, 0), new Vector3(1.8f, 0.5f, 1), Color.Blue)
            .Build("Car");

        Assert.Equal(box.Vertices.Length + cylinder.Vertices.Length + wedge.Vertices.Length, mesh.Vertices.Length);
        Assert.Equal(box.Indices.Length + cylinder.Indices.Length + wedge.Indices.Length, mesh.Indices.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(Color.Red, mesh.Colors[0]);
        // Parts are stored in the order they were added, so the cylinder's vertices start right
        // after the box's.
        Assert.Equal(Color.Black, mesh.Colors[box.Vertices.Length]);
        Assert.Equal(Color.Blue, mesh.Colors[^1]);
        NumericAssert.Near(new Vector3(-1, 0, -2), mesh.BoundsMin);
        // The quarter turn lays the cylinder along X, where its 0.2 length centred on 1 reaches
        // 1.1. The wedge's top is 1.25 + 0.25 = 1.5, and the box reaches 2 in Z.
        NumericAssert.Near(new Vector3(1.1f, 1.5f, 2), mesh.BoundsMax);
    }

    /// <summary>
    /// The last two cases have an odd number of negative factors. That mirrors the box and would
    /// turn its triangles inside out unless their winding is reversed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(3f, 0.5f, 2f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(-2f, -1f, -1f)]
    public void Stretched_and_mirrored_parts_keep_their_faces_and_normals_pointing_out(float x, float y, float z)
    {
        // Away from the origin, so outward has to be measured from the box's own centre.
        var centre = new Vector3(5, 0, 0);
        var transform = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateTranslation(centre);
        var mesh = new ModelBuilder().Add(MeshFactory.Box(1f), transform, Color.White).Build();

        var v = mesh.Vertices;
        var i = mesh.Indices;
        for (int t = 0; t < i.Length; t += 3)
        {
            // The cross product of two edges gives the side the winding faces.
            var face = Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]);
            var outward = (v[i[t]] + v[i[t + 1]] + v[i[t + 2]]) / 3f - centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"triangle {t / 3} faces in");
            Assert.True(Vector3.Dot(mesh.Normals[i[t]], outward) > 0f, $"the normal at triangle {t / 3} points in");
        }
    }

    [Fact]
    public void Building_again_goes_on_from_the_parts_so_far_and_clear_starts_over()
    {
        var builder = new ModelBuilder().Box(Vector3.Zero, Vector3.One, Color.White);
        int one = builder.Build().Vertices.Length;
        builder.Sphere(Vector3.Zero, 1f, Color.White);
        Assert.True(builder.Build().Vertices.Length > one);
        builder.Clear();
        Assert.Equal((0, 0), (builder.VertexCount, builder.TriangleCount));
    }
}
