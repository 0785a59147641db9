/*
 * Checks spline geometry and queries on curves whose answers are known: length, even sampling,
 * projection, travel, orientation, blending and rebuilding. Theories name a curve by string and
 * Shape builds a new one for each case, so cases share no spline. Expected values come from plain
 * geometry, from the slow search in NearestLine, or from a second spline built from scratch and
 * compared by SameSamples. Percent is a share of the length from 0 to 1, not the curve parameter.
 */
using System.Numerics;
using Engine.Splines;
using Xunit;

namespace Engine.Tests.Splines;

public sealed class SplineTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the theories pass a name and this turns it into a
    /// spline. Both circles have radius 10, which the expected lengths and radii in the theories
    /// rely on. A mistyped name throws instead of testing the wrong curve.
    /// </summary>
    static Spline Shape(string name) => name switch
    {
        "line" => SplineShapes.Line(new Vector3(1, 2, 3), new Vector3(1, 2, 43)),
        "uneven straight" => Straight(new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(0, 0, 30), new Vector3(0, 0, 31)),
        "bezier circle" => SplineShapes.BezierCircle(10f),
        "catmull-rom circle" => SplineShapes.CatmullRomCircle(10f, 12),
        "s bend" => SplineShapes.SBend(),
        "bezier s bend" => SplineShapes.SBend(SplineKind.Bezier),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Points given on one line at uneven gaps make a curve whose shape is trivial but whose
    /// parameter is not even in distance: the "uneven straight" case has spans of 2, 28 and 1, in
    /// all 31 units.
    /// </summary>
    static Spline Straight(params Vector3[] points)
    {
        var spline = new Spline();
        spline.SetPoints(points);
        return spline;
    }

    /// <summary>
    /// The line runs from z = 3 to z = 43, hence 40; a circle of radius 10 measures 20π, about
    /// 62.83. The circles get wider tolerances because cubic spans only come close to a true
    /// circle.
    /// </summary>
    [Theory]
    [InlineData("line", 40f, 1e-3f)]
    [InlineData("uneven straight", 31f, 1e-3f)]
    [InlineData("bezier circle", 20f * MathF.PI, 0.02f)]
    [InlineData("catmull-rom circle", 20f * MathF.PI, 0.1f)]
    public void Length_of_known_curves(string shape, float expected, float tolerance) =>
        NumericAssert.Near(expected, Shape(shape).Length, tolerance);

    [Theory]
    [InlineData("bezier circle")]
    [InlineData("catmull-rom circle")]
    public void Circle_samples_lie_on_the_circle(string shape)
    {
        foreach (var s in Shape(shape).Samples)
            NumericAssert.Near(10f, new Vector2(s.Position.X, s.Position.Z).Length(), 0.05f);
    }

    [Theory]
    [InlineData("uneven straight")]
    [InlineData("s bend")]
    [InlineData("bezier s bend")]
    [InlineData("bezier circle")]
    public void Samples_are_even_in_distance_and_percent(string shape)
    {
        var spline = Shape(shape);
        var samples = spline.Samples;
        // Count samples bound Count - 1 gaps, the last sample being at percent 1. Neighbours are
        // compared by straight distance, which falls slightly short of the arc on a bend, so 1% of
        // slack is allowed.
        float spacing = spline.Length / (samples.Count - 1);
        for (int k = 0; k < samples.Count; k++)
        {
            Assert.Equal((double)k / (samples.Count - 1), samples[k].Percent, 12);
            if (k > 0) NumericAssert.Near(spacing, Vector3.Distance(samples[k - 1].Position, samples[k].Position), spacing * 0.01f);
        }
    }

    [Fact]
    public void Sample_count_follows_the_resolution()
    {
        var spline = SplineShapes.SBend();
        spline.Resolution = 5;
        // Five points make 4 spans when open, and closing adds a fifth from the last point back to
        // the first. Each span gives 5 steps, and one more sample ends the curve: 21, then 26.
        Assert.Equal(4 * 5 + 1, spline.Samples.Count);
        spline.Closed = true;
        Assert.Equal(5 * 5 + 1, spline.Samples.Count);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.013)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.777)]
    [InlineData(1.0)]
    public void Projecting_an_evaluated_point_gives_back_its_percent(double percent)
    {
        var spline = SplineShapes.SBend();
        var sample = spline.Evaluate(percent);
        var projected = spline.Project(sample.Position);

        Assert.Equal(percent, projected.Percent, 5);
        NumericAssert.Near(sample.Position, projected.Position, 1e-3f);
        NumericAssert.SameRotation(sample.Rotation, projected.Rotation, 0.05f);

        // A point beside the road projects back to about the same place.
        var beside = spline.Project(sample.Position + sample.Right * 0.5f + sample.Up * 0.2f);
        // The percent error is multiplied by the length, so the limit of 0.05 is a distance along
        // the curve in world units.
        Assert.InRange(Math.Abs(beside.Percent - percent) * spline.Length, 0.0, 0.05);
    }

    /// <summary>The nearest line between samples, searched the slow way: every line, the first of equals.</summary>
    static (int Index, float Along) NearestLine(IReadOnlyList<SplineSample> samples, Vector3 point)
    {
        float best = float.PositiveInfinity;
        (int, float) found = (0, 0f);
        for (int i = 0; i < samples.Count - 1; i++)
        {
            var a = samples[i].Position;
            var ab = samples[i + 1].Position - a;
            float len2 = ab.LengthSquared();
            // The foot of the perpendicular is clamped to the two ends of the line. A line of zero
            // length would divide by zero, so it counts as its start point.
            float along = len2 > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(a + ab * along, point);
            // Strictly less keeps the first of equal lines. A point right on sample k is therefore
            // found at the end of line k - 1 (along = 1) and not at the start of line k; both give
            // the percent k / (Count - 1).
            if (d2 < best) (best, found) = (d2, (i, along));
        }
        return found;
    }

    [Theory]
    [InlineData("line")]
    [InlineData("uneven straight")]
    [InlineData("bezier circle")]
    [InlineData("catmull-rom circle")]
    [InlineData("s bend")]
    [InlineData("bezier s bend")]
    public void Projection_finds_the_same_point_as_a_search_of_every_line(string shape)
    {
        var spline = Shape(shape);
        var samples = spline.Samples;
        // The fixed seed makes the 400 points the same in each run, so a failure can be repeated.
        var random = new Random(5);
        for (int n = 0; n < 400; n++)
        {
            // Points near the curve, far from it, and right on its samples (where neighbouring lines tie).
            var point = n % 4 == 0
                ? samples[random.Next(samples.Count)].Position
                : new Vector3(random.NextSingle() * 80f - 40f, random.NextSingle() * 20f - 10f, random.NextSingle() * 80f - 20f);
            var (index, along) = NearestLine(samples, point);
            double percent = (index + (double)along) / (samples.Count - 1);
            // The end of a loop is the same place as its start, and Project has to report it as 0,
            // so a hit at 1 from the slow search is folded back before comparing.
            double expected = spline.Closed && percent >= 1.0 ? 0.0 : percent;
            Assert.Equal(expected, spline.Project(point).Percent, 12);
        }
    }

    /// <summary>
    /// The offsets in x and y do not change the percent: (3, 5, 37) projects to z = 37 of 100, so
    /// 0.37. Points before the start or past the end stop there, z = -20 at 0 and z = 130 at 100.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, 37f, 0.37, 37f)]
    [InlineData(-2f, 0f, 99.5f, 0.995, 99.5f)]
    [InlineData(0f, 0f, -20f, 0.0, 0f)]
    [InlineData(0f, 4f, 130f, 1.0, 100f)]
    public void Projection_is_exact_between_samples_and_stops_at_the_ends(float x, float y, float z, double percent, float alongZ)
    {
        // One span at resolution 1: only two samples, at the ends.
        var spline = SplineShapes.Line(Vector3.Zero, new Vector3(0, 0, 100), resolution: 1);
        Assert.Equal(2, spline.Samples.Count);

        var projected = spline.Project(new Vector3(x, y, z));
        Assert.Equal(percent, projected.Percent, 5);
        NumericAssert.Near(new Vector3(0, 0, alongZ), projected.Position, 1e-3f);
    }

    /// <summary>
    /// The line is 100 units long, so one unit is 0.01 in percent. From 0.9 a request for 30 finds
    /// only 10 units left and ends at 1.0 with 10 travelled. The travelled distance carries no
    /// sign: -20 from 0.5 gives 0.3 and 20.
    /// </summary>
    [Theory]
    [InlineData(0.0, 10f, 0.1, 10f)]
    [InlineData(0.5, -20f, 0.3, 20f)]
    [InlineData(0.9, 30f, 1.0, 10f)]
    [InlineData(0.05, -30f, 0.0, 5f)]
    [InlineData(1.0, 5f, 1.0, 0f)]
    [InlineData(0.0, -5f, 0.0, 0f)]
    [InlineData(0.2, 0f, 0.2, 0f)]
    public void Travel_on_an_open_spline_stops_at_the_ends(double from, float distance, double expectedPercent, float expectedTravelled)
    {
        var spline = SplineShapes.Line(Vector3.Zero, new Vector3(0, 0, 100));
        double percent = spline.Travel(from, distance, out float travelled);

        Assert.Equal(expectedPercent, percent, 6);
        NumericAssert.Near(expectedTravelled, travelled, 1e-3f);
    }

    /// <summary>
    /// Only the fraction of the turn counts for the result: 0.9 + 0.2 = 1.1 wraps to 0.1, 0.1 - 0.2
    /// = -0.1 wraps to 0.9, and 0.5 + 1.25 = 1.75 wraps to 0.75. A loop has no end to stop at, so
    /// the whole distance is travelled, again without a sign.
    /// </summary>
    [Theory]
    [InlineData(0.9, 0.2, 0.1)]
    [InlineData(0.1, -0.2, 0.9)]
    [InlineData(0.5, 1.25, 0.75)]
    public void Travel_on_a_closed_spline_wraps_round(double from, double fractionOfLength, double expectedPercent)
    {
        var spline = SplineShapes.BezierCircle(10f);
        float distance = (float)(fractionOfLength * spline.Length);
        double percent = spline.Travel(from, distance, out float travelled);

        Assert.Equal(expectedPercent, percent, 5);
        NumericAssert.Near(MathF.Abs(distance), travelled, 1e-3f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    [InlineData(40f)]
    public void Travelling_then_evaluating_lands_that_far_along_the_curve(float distance)
    {
        var spline = SplineShapes.BezierCircle(10f);
        double percent = spline.Travel(0.0, distance, out _);

        Assert.Equal(distance / (double)spline.Length, percent, 9);
        // An arc of length d on a circle of radius 10 turns through d / 10 radians, so the
        // expected point comes from trigonometry and not from the spline's own tables.
        NumericAssert.Near(SplineShapes.CirclePoint(10f, distance / 10f), spline.EvaluatePosition(percent), 0.05f);
    }

    [Fact]
    public void Travelling_forward_then_back_returns_to_the_start()
    {
        var spline = SplineShapes.SBend();
        // The straight gaps between the bend's points already add up to about 92 units, so 17.5
        // from percent 0.3 stays clear of the end. If the first trip were cut short there, the way
        // back would not return to 0.3.
        double there = spline.Travel(0.3, 17.5f, out float forward);
        double back = spline.Travel(there, -17.5f, out float backward);

        Assert.Equal(0.3, back, 6);
        NumericAssert.Near(17.5f, forward, 1e-3f);
        NumericAssert.Near(17.5f, backward, 1e-3f);
    }

    [Fact]
    public void Evaluation_clamps_an_open_spline_and_wraps_a_closed_one()
    {
        var open = SplineShapes.SBend();
        NumericAssert.Near(open.Samples[0].Position, open.EvaluatePosition(-0.5));
        NumericAssert.Near(open.Samples[^1].Position, open.EvaluatePosition(1.5));
        // The returned sample carries the clamped percent, not the 7.0 that was asked for.
        Assert.Equal(1.0, open.Evaluate(7.0).Percent);

        var loop = SplineShapes.BezierCircle(10f);
        NumericAssert.Near(loop.EvaluatePosition(0.0), loop.EvaluatePosition(1.0));
        NumericAssert.Near(loop.EvaluatePosition(0.25), loop.EvaluatePosition(1.25));
        NumericAssert.Near(loop.EvaluatePosition(0.75), loop.EvaluatePosition(-0.25));
        // Negative percents wrap upwards: -0.75 + 1 = 0.25, and the sample reports the wrapped
        // value.
        Assert.Equal(0.25, loop.Evaluate(-0.75).Percent, 9);
    }

    /// <summary>
    /// The expected right is the cross product of up and forward, for example y × z = x in the
    /// second row. A null up means the world's y axis is used, squared to the direction.
    /// </summary>
    public static TheoryData<Vector3, Vector3?, Vector3, Vector3> OrientationCases => new()
    {
        // Direction, up given at both points, then the expected up and right.
        { Vector3.UnitX, null, Vector3.UnitY, -Vector3.UnitZ },
        { Vector3.UnitZ, null, Vector3.UnitY, Vector3.UnitX },
        { Vector3.UnitZ, new Vector3(1, 1, 0), Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(new Vector3(1, -1, 0)) },
        // Up the slope of a ramp: up leans back so that it stays square to the road.
        { new Vector3(0, 1, 1), null, Vector3.Normalize(new Vector3(0, 1, -1)), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(OrientationCases))]
    public void Samples_face_along_the_spline_with_up_from_the_points_or_the_world(
        Vector3 direction, Vector3? pointUp, Vector3 expectedUp, Vector3 expectedRight)
    {
        var spline = new Spline();
        spline.SetPoints(new[]
        {
            new SplinePoint(Vector3.Zero) { Up = pointUp },
            new SplinePoint(direction * 20f) { Up = pointUp },
        });

        // Both ends and a place between them are checked, since the ends have a neighbour on one
        // side only.
        foreach (var percent in new[] { 0.0, 0.4, 1.0 })
        {
            var s = spline.Evaluate(percent);
            NumericAssert.Near(Vector3.Normalize(direction), s.Forward);
            NumericAssert.Near(expectedUp, s.Up);
            NumericAssert.Near(expectedRight, s.Right);
        }
    }

    [Fact]
    public void Up_and_size_blend_between_points()
    {
        var spline = new Spline();
        spline.SetPoints(new[]
        {
            new SplinePoint(Vector3.Zero) { Size = 1f },
            new SplinePoint(new Vector3(0, 0, 10)) { Up = Vector3.UnitX, Size = 3f },
        });
        // Halfway between sizes 1 and 3 is 2. The first point gives no up and so counts as world
        // up, which blends with +x to the diagonal (1, 1, 0), normalised.
        var middle = spline.Evaluate(0.5);

        NumericAssert.Near(2f, middle.Size);
        NumericAssert.Near(Vector3.Normalize(new Vector3(1, 1, 0)), middle.Up);
    }

    [Fact]
    public void Bezier_handles_shape_the_curve_and_a_missing_one_mirrors_the_other()
    {
        // Handles are offsets from their own point, so the span's control points are (0, 0, 0),
        // (0, 0, 5), (10, 0, 5) and (10, 0, 0). The midpoint is then x = (30 + 10) / 8 = 5 and z =
        // (15 + 15) / 8 = 3.75.
        var both = new Spline { Kind = SplineKind.Bezier };
        both.SetPoints(new[]
        {
            new SplinePoint(Vector3.Zero) { TangentOut = new Vector3(0, 0, 5) },
            new SplinePoint(new Vector3(10, 0, 0)) { TangentIn = new Vector3(0, 0, 5) },
        });
        // Each point gives only the handle that faces away from the span. The curve matches the
        // first one only if the missing handle is taken as the negative of the given one: in (0,
        // 0, -5) makes out (0, 0, 5).
        var mirrored = new Spline { Kind = SplineKind.Bezier };
        mirrored.SetPoints(new[]
        {
            new SplinePoint(Vector3.Zero) { TangentIn = new Vector3(0, 0, -5) },
            new SplinePoint(new Vector3(10, 0, 0)) { TangentOut = new Vector3(0, 0, -5) },
        });

        // The curve is symmetric, so halfway along is the Bézier midpoint (p0 + 3 p1 + 3 p2 + p3) / 8.
        var midpoint = new Vector3(5f, 0f, 3.75f);
        NumericAssert.Near(midpoint, both.EvaluatePosition(0.5), 1e-3f);
        NumericAssert.Near(midpoint, mirrored.EvaluatePosition(0.5), 1e-3f);
        NumericAssert.Near(Vector3.UnitZ, both.Evaluate(0).Forward, 1e-3f);
    }

    [Fact]
    public void Catmull_rom_ignores_handles()
    {
        var spline = SplineShapes.Line(Vector3.Zero, new Vector3(0, 0, 10));
        // The handle points 50 units sideways, so if it had any effect the length would rise well
        // above 10.
        spline.SetPoint(0, new SplinePoint(Vector3.Zero) { TangentOut = new Vector3(50, 0, 0) });
        NumericAssert.Near(10f, spline.Length, 1e-3f);
    }

    [Fact]
    public void A_fixed_matrix_maps_points_to_world_space()
    {
        var spline = SplineShapes.Line(Vector3.Zero, new Vector3(0, 0, 10));
        // With System.Numerics row vectors the leftmost matrix applies first: scale, turn, then
        // shift. The local midpoint (0, 0, 5) becomes (0, 0, 10), then (10, 0, 0), then (15, 0,
        // 0).
        spline.LocalToWorld = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(MathUtil.AngleAxis(90, Vector3.UnitY))
                              * Matrix4x4.CreateTranslation(5, 0, 0);

        NumericAssert.Near(20f, spline.Length, 1e-3f);
        NumericAssert.Near(new Vector3(15, 0, 0), spline.EvaluatePosition(0.5), 1e-3f);
        NumericAssert.Near(Vector3.UnitX, spline.Evaluate(0.5).Forward);
    }

    [Fact]
    public void Changing_points_or_settings_rebuilds_on_the_next_query_only()
    {
        var spline = SplineShapes.Line(Vector3.Zero, new Vector3(0, 0, 10));
        _ = spline.Length;
        int builds = spline.BuildCount;
        // Queries of different kinds share the samples that Length has just built, so the count
        // stays put.
        _ = spline.Evaluate(0.3);
        _ = spline.Project(Vector3.One);
        Assert.Equal(builds, spline.BuildCount);

        spline.AddPoint(new SplinePoint(new Vector3(0, 0, 30)));
        NumericAssert.Near(30f, spline.Length, 1e-3f);
        // Two edits with no query between them cost a single build. Removing z = 30 and putting z
        // = -10 in front leaves the road from -10 to 10, so 20 long.
        spline.RemovePointAt(2);
        spline.InsertPoint(0, new SplinePoint(new Vector3(0, 0, -10)));
        NumericAssert.Near(20f, spline.Length, 1e-3f);
        // Automatic Bézier handles are the Catmull-Rom ones.
        spline.Kind = SplineKind.Bezier;
        NumericAssert.Near(20f, spline.Length, 1e-3f);
        // One build each for the added point, the remove and insert pair, and the change of kind.
        Assert.Equal(builds + 3, spline.BuildCount);
    }

    [Fact]
    public void Empty_and_single_point_splines_answer_without_failing()
    {
        var empty = new Spline();
        Assert.Equal(0f, empty.Length);
        Assert.Empty(empty.Samples);
        Assert.Equal(default, empty.Evaluate(0.5));
        Assert.Equal(default, empty.Project(Vector3.One));
        // With no length to move along, Travel hands back the percent it was given and reports a
        // distance of 0.
        Assert.Equal(0.5, empty.Travel(0.5, 10f, out float none));
        Assert.Equal(0f, none);

        // A lone point is the answer to each query whatever the percent or target, and there is no
        // span to give a length.
        var single = new Spline();
        single.SetPoints(new[] { new Vector3(1, 2, 3) });
        Assert.Equal(0f, single.Length);
        NumericAssert.Near(new Vector3(1, 2, 3), single.Project(Vector3.Zero).Position);
        NumericAssert.Near(new Vector3(1, 2, 3), single.EvaluatePosition(0.7));
    }
    // Rebuilds refill the spline's own sample array and the shared working arrays: a rebuild at a new pose, after
    // a larger spline used the working arrays, and after the point count changed, must match a spline built fresh.
    [Theory]
    [InlineData("s bend")]
    [InlineData("bezier s bend")]
    [InlineData("catmull-rom circle")]
    public void A_spline_rebuilt_in_place_matches_one_built_fresh(string shape)
    {
        // The query on the next line fills the samples at the identity pose, so the one after the
        // pose change has old contents to overwrite.
        var reused = Shape(shape);
        _ = reused.Samples;
        _ = SplineShapes.CatmullRomCircle(30f, 40).Samples;
        var pose = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(50f, 2f, -20f);
        reused.LocalToWorld = pose;
        var fresh = Shape(shape);
        fresh.LocalToWorld = pose;
        SameSamples(fresh, reused);

        var fewer = reused.Points.Take(reused.Points.Count - 1).ToList();
        reused.SetPoints(fewer);
        // SetPoints carries only the points, so kind, closing and pose have to be copied for the
        // two splines to be comparable.
        var freshFewer = new Spline { Kind = reused.Kind, Closed = reused.Closed, LocalToWorld = pose };
        freshFewer.SetPoints(fewer);
        SameSamples(freshFewer, reused);
    }

    /// <summary>
    /// Compares without a tolerance: both splines go through the same arithmetic on the same input,
    /// so even the smallest difference points to values left over from an earlier build.
    /// </summary>
    static void SameSamples(Spline expected, Spline actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        Assert.Equal(expected.Samples.Count, actual.Samples.Count);
        for (int i = 0; i < expected.Samples.Count; i++) Assert.Equal(expected.Samples[i], actual.Samples[i]);
    }
}
