using System.Numerics;

namespace Engine.Splines;

/// <summary>Turns control points into samples evenly spaced by distance. Both kinds become cubic Bézier spans
/// in world space (the curves are unchanged by affine maps, so transforming the points first is exact and
/// keeps distances right under scale). A table of short chords measures the length and maps distance back
/// to the curve parameter.</summary>
static class SplineBuild
{
    internal readonly struct Span(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        public Vector3 Position(float t)
        {
            float s = 1f - t;
            return s * s * s * p0 + 3f * s * s * t * p1 + 3f * s * t * t * p2 + t * t * t * p3;
        }

        public Vector3 Derivative(float t)
        {
            float s = 1f - t;
            return 3f * s * s * (p1 - p0) + 6f * s * t * (p2 - p1) + 3f * t * t * (p3 - p2);
        }
    }

    // The working arrays of a build, kept per thread and grown as needed, so building a spline again (a road
    // segment placed at a new pose) allocates nothing.
    sealed class Buffers
    {
        internal Vector3[] positions = [], ups = [], handleOut = [], handleIn = [];
        internal Span[] spans = [];
        internal double[] cumulative = [];

        internal static T[] AtLeast<T>(ref T[] array, int count)
        {
            if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
            return array;
        }
    }

    [ThreadStatic] static Buffers? t_buffers;

    /// <summary>Builds the samples into the array given, which is replaced only when the sample count changes;
    /// returns the length.</summary>
    public static float Run(List<SplinePoint> points, SplineKind kind, bool closed, int resolution, int lengthStepsPerSample, Matrix4x4 localToWorld, ref SplineSample[] into)
    {
        int n = points.Count;
        if (n == 0)
        {
            into = Array.Empty<SplineSample>();
            return 0f;
        }
        var buffers = t_buffers ??= new Buffers();

        var positions = Buffers.AtLeast(ref buffers.positions, n);
        var ups = Buffers.AtLeast(ref buffers.ups, n);
        for (int i = 0; i < n; i++)
        {
            positions[i] = Vector3.Transform(points[i].Position, localToWorld);
            ups[i] = points[i].Up is { } up ? SafeNormalize(Vector3.TransformNormal(up, localToWorld), Vector3.UnitY) : Vector3.UnitY;
        }
        if (n == 1)
        {
            if (into.Length != 1) into = new SplineSample[1];
            into[0] = new SplineSample(positions[0], MathUtil.LookRotation(Vector3.TransformNormal(Vector3.UnitZ, localToWorld), ups[0]), points[0].Size, 0.0);
            return 0f;
        }

        int spanCount = closed ? n : n - 1;
        var spans = BuildSpans(points, positions, n, kind, closed, localToWorld, buffers);

        // Cumulative chord lengths at evenly spaced curve parameters.
        int steps = resolution * lengthStepsPerSample;
        int rows = spanCount * steps + 1;
        var cumulative = Buffers.AtLeast(ref buffers.cumulative, rows);
        cumulative[0] = 0.0;
        var previous = positions[0];
        for (int j = 1; j < rows; j++)
        {
            var p = PositionAt(spans, spanCount, (double)j / steps);
            cumulative[j] = cumulative[j - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        double length = cumulative[rows - 1];

        int sampleCount = spanCount * resolution + 1;
        if (into.Length != sampleCount) into = new SplineSample[sampleCount];
        var samples = into;
        var lastForward = Vector3.TransformNormal(Vector3.UnitZ, localToWorld);
        int row = 0;
        for (int k = 0; k < sampleCount; k++)
        {
            double percent = (double)k / (sampleCount - 1);
            double u = ParameterAtDistance(cumulative, rows, steps, percent * length, ref row);
            var (span, t) = Locate(u, spanCount);
            int next = (span + 1) % n;

            var forward = spans[span].Derivative(t);
            if (forward.LengthSquared() < 1e-10f)
            {
                // Coincident handles stall the curve at a point; the nearby chord still gives the heading.
                double du = 1.0 / steps;
                forward = PositionAt(spans, spanCount, Math.Min(u + du, spanCount)) - PositionAt(spans, spanCount, Math.Max(u - du, 0.0));
            }
            if (forward.LengthSquared() < 1e-10f) forward = lastForward;
            lastForward = forward;

            var up = SafeNormalize(Vector3.Lerp(ups[span], ups[next], t), Vector3.UnitY);
            float size = points[span].Size + (points[next].Size - points[span].Size) * t;
            samples[k] = new SplineSample(spans[span].Position(t), MathUtil.LookRotation(forward, up), size, percent);
        }
        if (closed) samples[sampleCount - 1] = samples[0] with { Percent = 1.0 };
        return (float)length;
    }

    static Span[] BuildSpans(List<SplinePoint> points, Vector3[] positions, int n, SplineKind kind, bool closed, Matrix4x4 localToWorld, Buffers buffers)
    {
        var handleOut = Buffers.AtLeast(ref buffers.handleOut, n);
        var handleIn = Buffers.AtLeast(ref buffers.handleIn, n);
        for (int i = 0; i < n; i++)
        {
            // Ends of an open spline mirror their neighbour, so two points make a straight, even span.
            var here = positions[i];
            var before = i > 0 ? positions[i - 1] : closed ? positions[n - 1] : 2f * here - positions[1];
            var after = i < n - 1 ? positions[i + 1] : closed ? positions[0] : 2f * here - positions[n - 2];
            // Centripetal Catmull-Rom: knots spaced by the square root of the chord lengths, which keeps
            // unevenly spaced points from overshooting or looping. The tangent is per unit of knot.
            float knotBefore = Knot(here - before), knotAfter = Knot(after - here);
            var tangent = (here - before) / knotBefore - (after - before) / (knotBefore + knotAfter) + (after - here) / knotAfter;
            var smoothOut = tangent * (knotAfter / 3f);
            var smoothIn = -tangent * (knotBefore / 3f);

            Vector3? givenOut = null, givenIn = null;
            if (kind == SplineKind.Bezier)
            {
                if (points[i].TangentOut is { } o) givenOut = Vector3.TransformNormal(o, localToWorld);
                if (points[i].TangentIn is { } a) givenIn = Vector3.TransformNormal(a, localToWorld);
            }
            handleOut[i] = givenOut ?? (givenIn is { } mirrorIn ? -mirrorIn : smoothOut);
            handleIn[i] = givenIn ?? (givenOut is { } mirrorOut ? -mirrorOut : smoothIn);
        }

        int spanCount = closed ? n : n - 1;
        var spans = Buffers.AtLeast(ref buffers.spans, spanCount);
        for (int i = 0; i < spanCount; i++)
        {
            int j = (i + 1) % n;
            spans[i] = new Span(positions[i], positions[i] + handleOut[i], positions[j] + handleIn[j], positions[j]);
        }
        return spans;
    }

    static (int Span, float T) Locate(double u, int spanCount)
    {
        int span = Math.Min((int)u, spanCount - 1);
        return (span, (float)(u - span));
    }

    static Vector3 PositionAt(Span[] spans, int spanCount, double u)
    {
        var (span, t) = Locate(u, spanCount);
        return spans[span].Position(t);
    }

    // Walks the table forward from row; calls come in increasing distance, so the whole pass is linear.
    static double ParameterAtDistance(double[] cumulative, int rows, int steps, double distance, ref int row)
    {
        int last = rows - 1;
        while (row < last - 1 && cumulative[row + 1] < distance) row++;
        double chord = cumulative[row + 1] - cumulative[row];
        double f = chord > 0.0 ? Math.Clamp((distance - cumulative[row]) / chord, 0.0, 1.0) : 0.0;
        return (row + f) / steps;
    }

    static float Knot(Vector3 chord) => MathF.Max(1e-3f, MathF.Sqrt(chord.Length()));

    static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
