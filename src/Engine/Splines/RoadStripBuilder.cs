using System.Numerics;
using Engine.Rendering;

namespace Engine.Splines;

/// <summary>The cross-section of a road strip, in world units.</summary>
public sealed record RoadStripSettings
{
    /// <summary>Width of the driving surface between the kerbs, scaled at each sample by its size.</summary>
    public float Width { get; init; } = 10f;

    /// <summary>The surface's u coordinate runs from 0 to this across the road, so a one-lane texture repeats per lane.</summary>
    public int LaneCount { get; init; } = 4;

    /// <summary>0 for no kerbs.</summary>
    public float KerbWidth { get; init; } = 0.5f;

    /// <summary>0 for flat kerbs (a shoulder without walls).</summary>
    public float KerbHeight { get; init; } = 0.2f;

    /// <summary>Distance along the road covered by one repeat of the texture's v coordinate.</summary>
    public float UvLength { get; init; } = 10f;
}

/// <summary>Builds a road mesh along a spline: the surface, then each kerb's walls and top as separate strips
/// so their edges stay sharp. The mesh is in the spline's local space (where its points are), ready to draw
/// with the spline's transform. Front faces are clockwise (left-handed) and face outwards.</summary>
public static class RoadStripBuilder
{
    // A line of vertices along the road: at WidthFactor half-widths plus Extra across, Height up.
    readonly record struct Column(float WidthFactor, float Extra, float Height, float U);

    /// <summary>Builds into a new mesh, or refills the one given.</summary>
    public static Mesh Build(Spline spline, RoadStripSettings settings, Mesh? into = null)
    {
        Validate(settings);
        var mesh = into ?? new Mesh("Road");
        var samples = spline.Samples;
        var strips = samples.Count < 2 ? new List<Column[]>() : Strips(settings);
        Matrix4x4.Invert(spline.LocalToWorld, out var worldToMesh);

        int vertexCount = 0, triangleCount = 0;
        foreach (var strip in strips)
        {
            vertexCount += strip.Length * samples.Count;
            triangleCount += 2 * (strip.Length - 1) * (samples.Count - 1);
        }
        var vertices = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var indices = new int[triangleCount * 3];

        float length = spline.Length;
        int v = 0, x = 0;
        foreach (var strip in strips)
        {
            int first = v;
            foreach (var sample in samples)
            {
                float half = settings.Width * sample.Size * 0.5f;
                var right = sample.Right;
                var up = sample.Up;
                float along = (float)(sample.Percent * length / settings.UvLength);
                foreach (var column in strip)
                {
                    var world = sample.Position + right * (column.WidthFactor * half + column.Extra) + up * column.Height;
                    vertices[v] = Vector3.Transform(world, worldToMesh);
                    uvs[v] = new Vector2(column.U, along);
                    v++;
                }
            }
            int m = strip.Length;
            for (int row = 0; row < samples.Count - 1; row++)
            for (int c = 0; c < m - 1; c++)
            {
                int here = first + row * m + c;
                int ahead = here + m;
                indices[x++] = here; indices[x++] = ahead; indices[x++] = here + 1;
                indices[x++] = here + 1; indices[x++] = ahead; indices[x++] = ahead + 1;
            }
        }

        mesh.UVs = uvs;
        mesh.Colors = Array.Empty<Color>();
        mesh.Indices = indices;
        mesh.Vertices = vertices;
        mesh.RecalculateNormals();
        return mesh;
    }

    // The errors name the argument, settings, and the field of it that is wrong.
    static void Validate(RoadStripSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.Width > 0f)) Refuse(settings.Width, nameof(settings.Width), "The road needs a positive width.");
        if (settings.LaneCount < 1) Refuse(settings.LaneCount, nameof(settings.LaneCount), "The road needs at least one lane.");
        if (!(settings.KerbWidth >= 0f)) Refuse(settings.KerbWidth, nameof(settings.KerbWidth), "Kerb width cannot be negative.");
        if (!(settings.KerbHeight >= 0f)) Refuse(settings.KerbHeight, nameof(settings.KerbHeight), "Kerb height cannot be negative.");
        if (!(settings.UvLength > 0f)) Refuse(settings.UvLength, nameof(settings.UvLength), "The texture repeat length must be positive.");
    }

    static void Refuse(object value, string field, string message) =>
        throw new ArgumentOutOfRangeException("settings", value, $"{field}: {message}");

    // Each strip lists its columns so that stepping from one column to the next, then forward, turns
    // clockwise seen from the side the strip faces.
    static List<Column[]> Strips(RoadStripSettings s)
    {
        var surface = new Column[s.LaneCount + 1];
        for (int j = 0; j <= s.LaneCount; j++)
            surface[j] = new Column(2f * j / s.LaneCount - 1f, 0f, 0f, j);
        var strips = new List<Column[]> { surface };
        if (s.KerbWidth <= 0f) return strips;

        float w = s.KerbWidth, h = s.KerbHeight;
        bool walls = h > 0f;
        // Left kerb, from the outside in: outer wall faces left, top faces up, inner wall faces the road.
        if (walls) strips.Add(new[] { new Column(-1f, -w, 0f, 0f), new Column(-1f, -w, h, 1f) });
        strips.Add(new[] { new Column(-1f, -w, h, 0f), new Column(-1f, 0f, h, 1f) });
        if (walls) strips.Add(new[] { new Column(-1f, 0f, h, 0f), new Column(-1f, 0f, 0f, 1f) });
        // Right kerb, from the inside out.
        if (walls) strips.Add(new[] { new Column(1f, 0f, 0f, 0f), new Column(1f, 0f, h, 1f) });
        strips.Add(new[] { new Column(1f, 0f, h, 0f), new Column(1f, w, h, 1f) });
        if (walls) strips.Add(new[] { new Column(1f, w, h, 0f), new Column(1f, w, 0f, 1f) });
        return strips;
    }
}
