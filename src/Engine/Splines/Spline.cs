using System.Numerics;

namespace Engine.Splines;

/// <summary>A curve through control points, sampled evenly by distance. Percents run from 0 at the start
/// to 1 at the end in proportion to the distance along the curve.
/// <para>The points live in a local space: a <see cref="Space"/> transform, followed as it moves, or a fixed
/// <see cref="LocalToWorld"/> matrix. Every query first rebuilds the samples when the points, the settings or
/// the space changed, so answers always match the current pose.</para>
/// <para>Between samples the spline is the straight line joining them: evaluating, projecting and travelling
/// all use that same line, so they agree with each other exactly.</para>
/// <para>An open spline stops at its ends. A closed one runs from the last point back to the first; travelling
/// on it wraps round, percents wrap into [0, 1) and 0 and 1 are the same place.</para></summary>
public sealed class Spline
{
    const int LengthStepsPerSample = 8;

    readonly List<SplinePoint> _points = new();
    SplineKind _kind;
    bool _closed;
    int _resolution = 16;
    Transform? _space;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;

    SplineSample[] _samples = Array.Empty<SplineSample>();

    // Bounding spheres (centre, radius) of runs of ProjectChunk lines between samples, so a projection skips the
    // runs that cannot hold the nearest point.
    const int ProjectChunk = 8;
    Vector4[] _chunks = Array.Empty<Vector4>();
    float _length;
    bool _dirty = true;
    long _builtSpaceVersion;

    public Spline(Transform? space = null) => _space = space;

    public SplineKind Kind
    {
        get => _kind;
        set { _kind = value; _dirty = true; }
    }

    public bool Closed
    {
        get => _closed;
        set { _closed = value; _dirty = true; }
    }

    /// <summary>Samples per span between two control points (at least 1). More samples follow the curve more closely.</summary>
    public int Resolution
    {
        get => _resolution;
        set { _resolution = Math.Max(1, value); _dirty = true; }
    }

    /// <summary>The transform whose local space holds the points; null when <see cref="LocalToWorld"/> is used instead.</summary>
    public Transform? Space
    {
        get => _space;
        set { _space = value; _dirty = true; }
    }

    /// <summary>Maps the points to world space: the space transform's matrix, or a fixed one when there is no space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get => _space?.LocalToWorld ?? _localToWorld;
        set
        {
            if (_space is not null) throw new InvalidOperationException("This spline follows a transform; move the transform instead.");
            _localToWorld = value;
            _dirty = true;
        }
    }

    public IReadOnlyList<SplinePoint> Points => _points;

    public void SetPoints(IEnumerable<SplinePoint> points)
    {
        _points.Clear();
        _points.AddRange(points);
        _dirty = true;
    }

    public void SetPoints(IEnumerable<Vector3> positions) => SetPoints(positions.Select(p => new SplinePoint(p)));

    public void SetPoint(int index, SplinePoint point)
    {
        _points[index] = point;
        _dirty = true;
    }

    public void AddPoint(SplinePoint point) => InsertPoint(_points.Count, point);

    public void InsertPoint(int index, SplinePoint point)
    {
        _points.Insert(index, point);
        _dirty = true;
    }

    public void RemovePointAt(int index)
    {
        _points.RemoveAt(index);
        _dirty = true;
    }

    /// <summary>Grows each time the samples are rebuilt; lets meshes and other caches notice changes.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The samples in world space, evenly spaced by distance; for a closed spline the last repeats the first.</summary>
    public IReadOnlyList<SplineSample> Samples
    {
        get
        {
            EnsureBuilt();
            return _samples;
        }
    }

    /// <summary>The length of the curve in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    /// <summary>Rebuilds the samples now.</summary>
    public void Rebuild()
    {
        var world = LocalToWorld;
        _builtSpaceVersion = _space?.Version ?? 0;
        _dirty = false;
        BuildCount++;
        // Rebuilt in place: the sample array is kept while the count stays the same.
        _length = SplineBuild.Run(_points, _kind, _closed, _resolution, LengthStepsPerSample, world, ref _samples);
        BuildChunks();
    }

    void BuildChunks()
    {
        int lines = Math.Max(0, _samples.Length - 1);
        int count = (lines + ProjectChunk - 1) / ProjectChunk;
        if (_chunks.Length != count) _chunks = new Vector4[count];
        for (int c = 0; c < count; c++)
        {
            int first = c * ProjectChunk, last = Math.Min(first + ProjectChunk, lines);
            var min = _samples[first].Position;
            var max = min;
            for (int i = first + 1; i <= last; i++)
            {
                min = Vector3.Min(min, _samples[i].Position);
                max = Vector3.Max(max, _samples[i].Position);
            }
            var centre = (min + max) * 0.5f;
            float radius2 = 0f;
            for (int i = first; i <= last; i++) radius2 = MathF.Max(radius2, Vector3.DistanceSquared(centre, _samples[i].Position));
            _chunks[c] = new Vector4(centre, MathF.Sqrt(radius2));
        }
    }

    /// <summary>The sample at a percent (clamped on an open spline, wrapped on a closed one); the empty sample when there are no points.</summary>
    public SplineSample Evaluate(double percent)
    {
        EnsureBuilt();
        if (_samples.Length == 0) return default;
        percent = NormalizePercent(percent);
        if (_samples.Length == 1) return _samples[0] with { Percent = percent };
        double x = percent * (_samples.Length - 1);
        int i = Math.Min((int)x, _samples.Length - 2);
        return Blend(i, (float)(x - i), percent);
    }

    public Vector3 EvaluatePosition(double percent) => Evaluate(percent).Position;

    /// <summary>The nearest point of the spline to a world point, found on the lines between samples.</summary>
    public SplineSample Project(Vector3 point)
    {
        EnsureBuilt();
        if (_samples.Length == 0) return default;
        if (_samples.Length == 1) return _samples[0];

        // The run whose sphere lies nearest gives a distance the nearest point cannot exceed; runs whose spheres
        // lie farther than that are skipped. The rest are searched in order, as a search of every line would, so
        // the same line wins (the first of equals).
        int nearestChunk = 0;
        float nearestGap = float.PositiveInfinity;
        for (int c = 0; c < _chunks.Length; c++)
        {
            float gap = Gap(_chunks[c], point);
            if (gap < nearestGap)
            {
                nearestGap = gap;
                nearestChunk = c;
            }
        }
        float best = float.PositiveInfinity;
        int bestIndex = 0;
        float bestAlong = 0f;
        SearchChunk(nearestChunk, point, ref best, ref bestIndex, ref bestAlong);
        // A margin for rounding, so a line that ties with the bound is still searched.
        float limit = best * 1.0001f + 1e-6f;
        best = float.PositiveInfinity;
        for (int c = 0; c < _chunks.Length; c++)
        {
            float gap = Gap(_chunks[c], point);
            if (gap * gap > limit) continue;
            SearchChunk(c, point, ref best, ref bestIndex, ref bestAlong);
        }
        double percent = (bestIndex + (double)bestAlong) / (_samples.Length - 1);
        return Blend(bestIndex, bestAlong, NormalizePercent(percent));
    }

    static float Gap(Vector4 chunk, Vector3 point) =>
        MathF.Max(0f, Vector3.Distance(new Vector3(chunk.X, chunk.Y, chunk.Z), point) - chunk.W);

    void SearchChunk(int chunk, Vector3 point, ref float best, ref int bestIndex, ref float bestAlong)
    {
        int first = chunk * ProjectChunk, end = Math.Min(first + ProjectChunk, _samples.Length - 1);
        for (int i = first; i < end; i++)
        {
            var a = _samples[i].Position;
            var ab = _samples[i + 1].Position - a;
            float len2 = ab.LengthSquared();
            float along = len2 > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(a + ab * along, point);
            if (d2 < best)
            {
                best = d2;
                bestIndex = i;
                bestAlong = along;
            }
        }
    }

    /// <summary>Moves a distance along the spline from a percent: forward when positive, backward when negative.
    /// Returns the new percent; travelled is the distance actually covered, shorter when an open spline's end came first.</summary>
    public double Travel(double fromPercent, float distance, out float travelled)
    {
        EnsureBuilt();
        double from = NormalizePercent(fromPercent);
        if (_length <= 0f)
        {
            travelled = 0f;
            return from;
        }
        double to = from + distance / (double)_length;
        if (_closed)
        {
            travelled = MathF.Abs(distance);
            return Wrap01(to);
        }
        double end = Math.Clamp(to, 0.0, 1.0);
        travelled = (float)(Math.Abs(end - from) * _length);
        return end;
    }

    void EnsureBuilt()
    {
        if (_dirty || (_space is not null && _space.Version != _builtSpaceVersion)) Rebuild();
    }

    double NormalizePercent(double percent) => _closed ? Wrap01(percent) : Math.Clamp(percent, 0.0, 1.0);

    static double Wrap01(double p)
    {
        p -= Math.Floor(p);
        return p >= 1.0 ? 0.0 : p;
    }

    SplineSample Blend(int i, float t, double percent)
    {
        var a = _samples[i];
        var b = _samples[i + 1];
        return new SplineSample(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            a.Size + (b.Size - a.Size) * t,
            percent);
    }
}
