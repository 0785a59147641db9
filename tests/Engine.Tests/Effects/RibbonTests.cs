/*
 * Tests the ribbons that LineRenderer and TrailRenderer build, down to vertices, triangles, widths
 * and colours. NewLine and NewTrail each put a renderer on a fresh scene object. The line tests
 * then call BuildRibbon straight away with an eye point for the ribbon to face, while the trail
 * tests first move the object and call Host.Step, because a trail gains and loses its points as
 * frames pass. Each point of a ribbon gives two neighbouring vertices, 2i and 2i+1, so their
 * midpoint is the point and their distance is the width there.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Effects;

public sealed class RibbonTests : EngineTest
{
    const float FRAME = 0.02f;
    static readonly Vector3 s_eye = new(0f, 10f, -10f);

    /// <summary>
    /// The fixed frame time turns trail lifetimes into frame counts: 0.5 seconds is 25 frames.
    /// Changing FRAME shifts the step counts that the expiry tests rely on.
    /// </summary>
    public RibbonTests() : base(new HeadlessOptions { FrameTime = FRAME }) { }

    static LineRenderer NewLine(params Vector3[] points)
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    // Points round most of a circle on the ground, so that a loop closes without folding back.
    static Vector3[] Arc(int count) =>
        Enumerable.Range(0, count).Select(i => new Vector3(MathF.Cos(i * 1.2f), 0f, MathF.Sin(i * 1.2f)) * 3f).ToArray();

    /// <summary>
    /// Fewer than two points give an empty mesh. A loop repeats its first point at the end, so 5
    /// points make 6 pairs, 12 vertices, and 5 segments, 10 triangles. Two points cannot enclose
    /// anything, so looping them changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(1, false, 0, 0)]
    [InlineData(2, false, 4, 2)]
    [InlineData(5, false, 10, 8)]
    [InlineData(5, true, 12, 10)]
    [InlineData(2, true, 4, 2)]
    public void A_line_has_two_vertices_per_point_and_two_triangles_per_segment(int points, bool loop, int vertices, int triangles)
    {
        var line = NewLine(Arc(points));
        line.Loop = loop;

        var mesh = line.BuildRibbon(s_eye);

        Assert.Equal(vertices, mesh.Vertices.Length);
        Assert.Equal(triangles, MeshAssert.TrianglesWithArea(mesh));
        MeshAssert.AllTrianglesFace(mesh, s_eye);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_by_distance_with_the_curve_on_top()
    {
        // The uneven spacing tells distance from index: the middle point lies 1 along a length of
        // 4, so its fraction is 0.25 and not 0.5. Its width is 1 + (3 - 1) * 0.25 = 1.5, times the
        // curve's 0.5, which gives 0.75.
        var line = NewLine(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 0, 0));
        line.StartWidth = 1f;
        line.EndWidth = 3f;
        line.WidthCurve = Curve.Constant(0.5f);
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;

        var mesh = line.BuildRibbon(new Vector3(0f, 0f, -10f));

        NumericAssert.Near(0.5f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]));
        NumericAssert.Near(0.75f, Vector3.Distance(mesh.Vertices[2], mesh.Vertices[3]));
        NumericAssert.Near(1.5f, Vector3.Distance(mesh.Vertices[4], mesh.Vertices[5]));
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.25f), mesh.Colors[2]);
        Assert.Equal(new Vector2(1f, 1f), mesh.UVs[5]);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 5f)]
    public void Line_points_in_local_space_move_with_the_object(bool worldSpace, float expectedX)
    {
        var line = NewLine(Vector3.Zero, Vector3.UnitZ);
        line.UseWorldSpace = worldSpace;
        line.Transform.Position = new Vector3(5f, 0f, 0f);

        var mesh = line.BuildRibbon(s_eye);

        // The ribbon widens equally to both sides, so the average of the first pair is the first
        // point itself, whatever the width.
        NumericAssert.Near(expectedX, (mesh.Vertices[0].X + mesh.Vertices[1].X) * 0.5f);
    }

    [Fact]
    public void A_shorter_line_reuses_the_mesh_and_leaves_only_empty_triangles_past_its_end()
    {
        var line = NewLine(Arc(6));
        var mesh = line.BuildRibbon(s_eye);
        var vertices = mesh.Vertices;

        line.SetPositions(Arc(3));
        var again = line.BuildRibbon(s_eye);

        // The vertex array keeps its length for the longer line, so the array length does not tell
        // how long the current line is. Three points make two segments, hence the four triangles
        // that still have area.
        Assert.Same(mesh, again);
        Assert.Same(vertices, again.Vertices);
        Assert.Equal(4, MeshAssert.TrianglesWithArea(again));
    }

    static TrailRenderer NewTrail()
    {
        var trail = new SceneObject("trail").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 1f;
        return trail;
    }

    [Fact]
    public void A_trail_drops_a_point_only_once_the_object_moved_the_minimum_distance()
    {
        var trail = NewTrail();
        Host.Step();
        Assert.Equal(1, trail.PointCount);

        // Distance is measured from the last dropped point, not from the last frame: 1.7 is only
        // 0.5 past 1.2 and is skipped, while 2.2 is exactly 1 past it and counts.
        foreach (var x in new[] { 0.5f, 0.99f, 1.2f, 1.7f, 2.2f, 3.5f })
        {
            trail.Transform.Position = new Vector3(x, 0f, 0f);
            Host.Step();
        }

        Assert.Equal(new[] { 0f, 1.2f, 2.2f, 3.5f }, Enumerable.Range(0, trail.PointCount).Select(i => trail.GetPoint(i).X));
    }

    [Fact]
    public void Trail_points_expire_after_its_time_oldest_first()
    {
        var trail = NewTrail();
        // 0.51 lies between 25 and 26 frames of 0.02, so rounding in the summed time cannot decide
        // in which frame a point expires.
        trail.Time = 0.51f;
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i * 2f, 0f, 0f);
            Host.Step();
        }
        Assert.Equal(10, trail.PointCount);

        // Standing still from here; the first point was dropped in frame 1 and lives until frame 27.
        Host.Step(16);
        Assert.Equal(10, trail.PointCount);
        // Frame 28 has outlived the points of frames 1 and 2, at x 0 and 2, so the oldest one left
        // is at 4.
        Host.Step(2);
        Assert.Equal(8, trail.PointCount);
        Assert.Equal(4f, trail.GetPoint(0).X);
        // The last one goes too, and the object's spot is taken again as the trail keeps emitting.
        Host.Step(10);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(18f, trail.GetPoint(0).X);
    }

    [Fact]
    public void A_trail_that_stops_emitting_adds_nothing_and_fades_away()
    {
        var trail = NewTrail();
        Host.Step();
        trail.Emitting = false;
        trail.Transform.Position = new Vector3(5f, 0f, 0f);
        Host.Step();
        Assert.Equal(1, trail.PointCount);
        // The point is already one frame old here, so another half second takes it past its Time
        // of 0.5.
        Host.RunFor(0.5f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void The_trail_ribbon_starts_at_the_object_and_ends_at_its_oldest_point()
    {
        var trail = NewTrail();
        trail.StartWidth = 2f;
        trail.EndWidth = 0f;
        Host.Step();
        trail.Transform.Position = new Vector3(0f, 0f, 2f);
        Host.Step();
        // No step follows this move, so the object's spot is not a stored point; BuildRibbon has
        // to add it in front of the two that are.
        trail.Transform.Position = new Vector3(0f, 0f, 2.5f);

        var mesh = trail.BuildRibbon(new Vector3(0f, 10f, 0f));

        // The object's spot, then the points newest first.
        Assert.Equal(6, mesh.Vertices.Length);
        NumericAssert.Near(new Vector3(0f, 0f, 2.5f), (mesh.Vertices[0] + mesh.Vertices[1]) * 0.5f);
        NumericAssert.Near(2f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]));
        NumericAssert.Near(0f, Vector3.Distance(mesh.Vertices[4], mesh.Vertices[5]));
        MeshAssert.AllTrianglesFace(mesh, new Vector3(0f, 10f, 0f));
    }

    [Fact]
    public void Clear_and_disabling_drop_the_trail()
    {
        var trail = NewTrail();
        Host.Step();
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        // This step lets the trail emit again before it is disabled. The count is then read
        // without another step, so disabling itself must empty the trail.
        Host.Step();
        trail.SceneObject.SetActive(false);
        Assert.Equal(0, trail.PointCount);
    }
}
