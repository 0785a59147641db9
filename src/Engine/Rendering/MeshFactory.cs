using System.Numerics;

namespace Engine.Rendering;

/// <summary>Generated meshes, centred on the origin unless said otherwise. Flat faces get their own vertices so that
/// edges stay sharp; round surfaces share theirs.</summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        // Each face: its outward axis and the axis that is up on it. Right follows from them, so that every face
        // shows its texture upright and unmirrored from outside.
        Span<(Vector3 n, Vector3 v)> faces = stackalloc[]
        {
            (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY),
        };
        foreach (var (n, v) in faces)
        {
            var u = Vector3.Cross(v, -n);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.AddFlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>Upright along y, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        var b = new MeshBuilder();
        float half = height * 0.5f;
        // The side: a ring of vertex pairs; the seam is doubled so the texture wraps once.
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            var dir = Around(t);
            b.AddVertex(dir * radius + new Vector3(0, -half, 0), dir, new Vector2(t, 0));
            b.AddVertex(dir * radius + new Vector3(0, half, 0), dir, new Vector2(t, 1));
        }
        for (int i = 0; i < segments; i++)
            b.AddQuad(2 * i, 2 * i + 1, 2 * i + 3, 2 * i + 2);
        AddCap(b, radius, half, segments, Vector3.UnitY);
        AddCap(b, radius, -half, segments, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    static void AddCap(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            var dir = Around(i / (float)segments);
            // Seen from below, +x is on the left.
            float u = 0.5f + MathF.Sign(normal.Y) * dir.X * 0.5f;
            b.AddVertex(dir * radius + new Vector3(0, y, 0), normal, new Vector2(u, 0.5f + dir.Z * 0.5f));
        }
        for (int i = 0; i < segments; i++)
            b.AddTriangle(centre, centre + 1 + i, centre + 1 + (i + 1) % segments);
    }

    static Vector3 Around(float t)
    {
        float a = t * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>Rings of latitude from the bottom pole to the top one.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least 3 segments.");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least 2 rings.");
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float lat = (v - 0.5f) * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                var ring = Around(u);
                var dir = new Vector3(ring.X * MathF.Cos(lat), MathF.Sin(lat), ring.Z * MathF.Cos(lat));
                b.AddVertex(dir * radius, dir, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                // The pole rows would make zero-area triangles; they get one triangle per segment.
                if (r > 0) b.AddTriangle(a, a + 1, c + 1);
                if (r < rings - 1) b.AddTriangle(a, c + 1, c);
            }
        return b.Build("Sphere");
    }

    /// <summary>Flat in x and z, facing +y, split into a grid of cells.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int cellsX = 1, int cellsZ = 1)
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "A plane needs at least one cell each way.");
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                var uv = new Vector2(x / (float)cellsX, z / (float)cellsZ);
                b.AddVertex(new Vector3((uv.X - 0.5f) * width, 0, (uv.Y - 0.5f) * depth), Vector3.UnitY, uv);
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * row + x;
                b.AddQuad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build("Plane");
    }

    /// <summary>A ramp filling the box of the given size: flat bottom, upright back at +z, a slope rising from the
    /// front bottom edge to the back top edge.</summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        var frontLeft = new Vector3(-h.X, -h.Y, -h.Z);
        var frontRight = new Vector3(h.X, -h.Y, -h.Z);
        var backLeftLow = new Vector3(-h.X, -h.Y, h.Z);
        var backRightLow = new Vector3(h.X, -h.Y, h.Z);
        var backLeftHigh = new Vector3(-h.X, h.Y, h.Z);
        var backRightHigh = new Vector3(h.X, h.Y, h.Z);

        // Corners start at the bottom left as seen from outside and go right, then up.
        b.AddFlatQuad(frontRight, frontLeft, backLeftLow, backRightLow, -Vector3.UnitY);
        b.AddFlatQuad(backRightLow, backLeftLow, backLeftHigh, backRightHigh, Vector3.UnitZ);
        var slope = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        b.AddFlatQuad(frontLeft, frontRight, backRightHigh, backLeftHigh, slope);
        AddSide(b, frontLeft, backLeftLow, backLeftHigh, -Vector3.UnitX);
        AddSide(b, frontRight, backRightLow, backRightHigh, Vector3.UnitX);
        return b.Build("Wedge");
    }

    static void AddSide(MeshBuilder b, Vector3 front, Vector3 backLow, Vector3 backHigh, Vector3 normal)
    {
        // Seen from the left the front is on the right.
        float frontU = normal.X < 0 ? 1 : 0;
        int a = b.AddVertex(front, normal, new Vector2(frontU, 0));
        int c = b.AddVertex(backLow, normal, new Vector2(1 - frontU, 0));
        int d = b.AddVertex(backHigh, normal, new Vector2(1 - frontU, 1));
        b.AddTriangle(a, c, d);
    }

    /// <summary>A flat ribbon through the points (a road), <paramref name="width"/> wide, facing up. Across it u runs
    /// from 0 on the left to 1 on the right; along it v is the distance travelled divided by the width, so a square
    /// texture stays square. <paramref name="ups"/> gives each point's up (banking); world up when absent.</summary>
    public static Mesh Strip(IReadOnlyList<Vector3> points, float width, IReadOnlyList<Vector3>? ups = null)
    {
        if (points.Count < 2) throw new ArgumentException("A strip needs at least two points.", nameof(points));
        if (ups is not null && ups.Count != points.Count) throw new ArgumentException("Give one up vector per point.", nameof(ups));
        var b = new MeshBuilder();
        float travelled = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var along = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            if (along.LengthSquared() < 1e-12f) throw new ArgumentException($"Points {i - 1} to {i + 1} of the strip coincide.", nameof(points));
            var up = ups?[i] ?? Vector3.UnitY;
            var right = Vector3.Cross(up, along);
            if (right.LengthSquared() < 1e-12f) throw new ArgumentException($"The strip runs along its up vector at point {i}.", nameof(points));
            right = Vector3.Normalize(right);
            var normal = Vector3.Cross(along, right);
            if (i > 0) travelled += Vector3.Distance(points[i - 1], points[i]);
            float v = travelled / width;
            b.AddVertex(points[i] - right * (width * 0.5f), normal, new Vector2(0, v));
            b.AddVertex(points[i] + right * (width * 0.5f), normal, new Vector2(1, v));
        }
        for (int i = 0; i + 1 < points.Count; i++)
            b.AddQuad(2 * i, 2 * i + 2, 2 * i + 3, 2 * i + 1);
        return b.Build("Strip");
    }
}
