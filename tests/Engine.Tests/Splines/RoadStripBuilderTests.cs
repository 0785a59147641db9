/*
 * Checks the mesh that RoadStripBuilder.Build sweeps along a spline: a surface divided into lanes,
 * with optional kerbs on both sides. The tests build a spline, vary the shared Settings through
 * with expressions, and compare counts, winding, texture coordinates and bounds with values worked
 * out from the cross section. Rows of vertices follow the spline's samples, and columns follow the
 * lanes and kerbs. Passing an existing mesh to Build refills it instead of creating another.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Splines;
using Xunit;

namespace Engine.Tests.Splines;

public sealed class RoadStripBuilderTests : EngineTest
{
    /// <summary>
    /// Half the width is 4 and the kerb adds 0.5, so the road reaches 4.5 to either side at point
    /// size 1. The expected positions below rest on these numbers.
    /// </summary>
    static readonly RoadStripSettings Settings = new() { Width = 8f, LaneCount = 4, KerbWidth = 0.5f, KerbHeight = 0.25f, UvLength = 5f };

    [Theory]
    // lanes, kerb width, kerb height, vertex columns, quads across
    [InlineData(4, 0.5f, 0.25f, 5 + 6 * 2, 4 + 6)]
    [InlineData(1, 0.5f, 0.25f, 2 + 6 * 2, 1 + 6)]
    [InlineData(3, 0.5f, 0f, 4 + 2 * 2, 3 + 2)]
    [InlineData(2, 0f, 0.25f, 3, 2)]
    public void Vertex_and_triangle_counts_follow_the_cross_section(int lanes, float kerbWidth, float kerbHeight, int columns, int quadsAcross)
    {
        var spline = SplineShapes.Line(Vector3.Zero, new Vector3(0, 0, 30), resolution: 6);
        var mesh = RoadStripBuilder.Build(spline, Settings with { LaneCount = lanes, KerbWidth = kerbWidth, KerbHeight = kerbHeight });

        int rows = spline.Samples.Count;
        Assert.Equal(7, rows);
        Assert.Equal(columns * rows, mesh.Vertices.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        // Quads lie between neighbouring rows, hence rows - 1. The first case gives 10 x 6 quads,
        // which is 120 triangles or 360 indices.
        Assert.Equal(quadsAcross * (rows - 1) * 2 * 3, mesh.Indices.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
    }

    [Theory]
    [InlineData("s bend")]
    [InlineData("straight")]
    public void Triangles_are_clockwise_from_outside(string shape)
    {
        var spline = shape == "straight" ? SplineShapes.Line(Vector3.Zero, new Vector3(0, 0, 30)) : SplineShapes.SBend();
        var mesh = RoadStripBuilder.Build(spline, Settings);
        var v = mesh.Vertices;

        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = v[mesh.Indices[t]];
            var b = v[mesh.Indices[t + 1]];
            var c = v[mesh.Indices[t + 2]];
            // Clockwise seen from the front in a left-handed frame: (b - a) x (c - a) points out of the front.
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centre = (a + b + c) / 3f;
            // Projects the triangle's centre back onto the spline, so that up and across are
            // measured in the road's frame at that place. World axes would not do on a bend.
            var sample = spline.Project(centre);
            var local = Vector3.Transform(centre - sample.Position, Quaternion.Inverse(sample.Rotation));
            float up = Vector3.Dot(normal, sample.Up), across = Vector3.Dot(normal, sample.Right);

            // The larger component decides whether the face is flat (surface or kerb top) or a
            // wall, and the 0.9 limits then check its sign.
            if (MathF.Abs(up) > MathF.Abs(across))
            {
                Assert.True(up > 0.9f, $"a flat face at {local} faces down");
            }
            else
            {
                // Walls: the inner kerb walls face the road, the outer ones face away.
                bool inner = MathF.Abs(MathF.Abs(local.X) - Settings.Width / 2f) < 0.1f;
                // Multiplying by the side's sign makes the value positive when the wall faces away
                // from the middle, on the left as well as on the right.
                float outward = MathF.Sign(local.X) * across;
                Assert.True(inner ? outward < -0.9f : outward > 0.9f, $"a wall at {local} faces the wrong way");
            }
        }
    }

    [Fact]
    public void Uvs_run_by_lane_across_and_by_distance_along()
    {
        var spline = SplineShapes.Line(Vector3.Zero, new Vector3(0, 0, 30), resolution: 3);
        var mesh = RoadStripBuilder.Build(spline, Settings with { KerbWidth = 0f });

        // Surface only: the last row holds lane boundaries 0..4 at v = 30 / 5.
        var lastRow = mesh.UVs.Skip(mesh.UVs.Length - 5).ToArray();
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f }, lastRow.Select(uv => uv.X));
        Assert.All(lastRow, uv => NumericAssert.Near(6f, uv.Y, 1e-4f));
        // Resolution 3 puts rows at z = 0, 10, 20 and 30 with 5 vertices in each, so index 5
        // starts the second row and has v = 10 / 5.
        NumericAssert.Near(2f, mesh.UVs[5].Y, 1e-4f);
        NumericAssert.Near(new Vector3(-4, 0, 0), mesh.Vertices[0]);
        NumericAssert.Near(new Vector3(4, 0, 30), mesh.Vertices[^1]);
    }

    [Fact]
    public void Point_size_scales_the_surface_width_but_not_the_kerbs()
    {
        var spline = new Spline();
        spline.SetPoints(new[] { new SplinePoint(Vector3.Zero) { Size = 0.5f }, new SplinePoint(new Vector3(0, 0, 10)) { Size = 0.5f } });
        var mesh = RoadStripBuilder.Build(spline, Settings);

        // The surface shrinks to 8 x 0.5 = 4, or 2 to each side, and the unscaled kerb adds 0.5.
        // The kerb's height stays at 0.25 too.
        Assert.Equal(-2.5f, mesh.BoundsMin.X, 1e-4f);
        Assert.Equal(2.5f, mesh.BoundsMax.X, 1e-4f);
        Assert.Equal(0.25f, mesh.BoundsMax.Y, 1e-4f);
    }

    [Fact]
    public void The_mesh_lies_in_the_spline_objects_local_space_and_can_be_refilled()
    {
        var obj = new SceneObject("road");
        // If the object's position or rotation leaked into the vertices, the bounds below would
        // move away from the spline's own coordinates.
        obj.Transform.SetPositionAndRotation(new Vector3(50, 2, -7), MathUtil.AngleAxis(30, Vector3.UnitY));
        var path = obj.AddComponent<SplinePath>();
        path.Spline.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 10) });

        var mesh = RoadStripBuilder.Build(path.Spline, Settings with { KerbWidth = 0f });
        NumericAssert.Near(new Vector3(-4, 0, 0), mesh.BoundsMin, 1e-3f);
        NumericAssert.Near(new Vector3(4, 0, 10), mesh.BoundsMax, 1e-3f);

        int version = mesh.Version;
        path.Spline.SetPoint(1, new SplinePoint(new Vector3(0, 0, 20)));
        Assert.Same(mesh, RoadStripBuilder.Build(path.Spline, Settings with { KerbWidth = 0f }, mesh));
        // The instance stays the same on a refill, so the higher Version is what shows that its
        // contents changed.
        Assert.True(mesh.Version > version);
        NumericAssert.Near(new Vector3(4, 0, 20), mesh.BoundsMax, 1e-3f);
    }

    [Fact]
    public void A_spline_without_a_span_gives_an_empty_mesh()
    {
        var spline = new Spline();
        // A single point leaves nothing to sweep along. Build answers with an empty mesh rather
        // than an exception.
        spline.SetPoints(new[] { Vector3.One });
        var mesh = RoadStripBuilder.Build(spline, Settings);
        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Indices);
    }

    /// <summary>
    /// Each row spoils one field and leaves the rest valid, so the error can only come from that
    /// field. NaN has its own row because every ordered comparison with it is false, and a plain
    /// check for negative values would let it through.
    /// </summary>
    public static TheoryData<RoadStripSettings, string> InvalidSettings => new()
    {
        { Settings with { Width = 0f }, "Width" },
        { Settings with { LaneCount = 0 }, "LaneCount" },
        { Settings with { KerbWidth = -1f }, "KerbWidth" },
        { Settings with { KerbHeight = float.NaN }, "KerbHeight" },
        { Settings with { UvLength = 0f }, "UvLength" },
    };

    [Theory]
    [MemberData(nameof(InvalidSettings))]
    public void Refuses_settings_that_make_no_road_naming_the_argument_and_its_field(RoadStripSettings settings, string field)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => RoadStripBuilder.Build(SplineShapes.SBend(), settings));
        Assert.Equal("settings", error.ParamName);
        // ParamName can only name the whole settings argument, so the message has to begin with
        // the field, for example "Width:".
        Assert.StartsWith(field + ":", error.Message, StringComparison.Ordinal);
    }
}
