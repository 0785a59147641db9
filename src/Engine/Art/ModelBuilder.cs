using System.Numerics;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>Puts a model together from parts (boxes, cylinders, wedges, spheres or any mesh), each placed by a
/// transform and painted one colour, into a single mesh with vertex colours: a whole model of many parts in one
/// draw.</summary>
public sealed class ModelBuilder
{
    // Unit-sized primitives, scaled into place; their normals follow through the inverse transpose.
    static readonly Mesh s_box = MeshFactory.Box(1f);
    static readonly Mesh s_wedge = MeshFactory.Wedge(Vector3.One);
    static readonly Dictionary<int, Mesh> s_cylinders = new();
    static readonly Mesh s_sphere = MeshFactory.Sphere(0.5f, 16, 10);

    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<Color> _colors = new();
    readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>A box of the given size centred on the point.</summary>
    public ModelBuilder Box(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        Add(s_box, Place(centre, size, rotation), color);

    /// <summary>A ramp filling the box: flat bottom, upright back at +z, sloping down to the front (-z).</summary>
    public ModelBuilder Wedge(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        Add(s_wedge, Place(centre, size, rotation), color);

    /// <summary>Upright along y unless rotated; one along x is turned 90 degrees about z.</summary>
    public ModelBuilder Cylinder(Vector3 centre, float radius, float height, Color color, Quaternion? rotation = null, int segments = 16)
    {
        if (!s_cylinders.TryGetValue(segments, out var cylinder))
            s_cylinders[segments] = cylinder = MeshFactory.Cylinder(0.5f, 1f, segments);
        return Add(cylinder, Place(centre, new Vector3(radius * 2f, height, radius * 2f), rotation), color);
    }

    public ModelBuilder Sphere(Vector3 centre, float radius, Color color) =>
        Add(s_sphere, Place(centre, new Vector3(radius * 2f), null), color);

    /// <summary>Any mesh, transformed and painted one colour (its own vertex colours are replaced).</summary>
    public ModelBuilder Add(Mesh part, Matrix4x4 transform, Color color) => Add(part, transform, color, keepColors: false);

    /// <summary>Any mesh, transformed, keeping its own vertex colours (white where it has none).</summary>
    public ModelBuilder Add(Mesh part, Matrix4x4 transform) => Add(part, transform, Color.White, keepColors: true);

    ModelBuilder Add(Mesh part, Matrix4x4 transform, Color color, bool keepColors)
    {
        ArgumentNullException.ThrowIfNull(part);
        int first = _vertices.Count;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var source = part.Vertices;
        for (int i = 0; i < source.Length; i++)
        {
            _vertices.Add(Vector3.Transform(source[i], transform));
            var n = i < part.Normals.Length ? Vector3.TransformNormal(part.Normals[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(i < part.UVs.Length ? part.UVs[i] : Vector2.Zero);
            _colors.Add(keepColors && i < part.Colors.Length ? part.Colors[i] : color);
        }
        // A mirroring transform turns the triangles over; swapping two corners keeps them facing out.
        bool mirrored = transform.GetDeterminant() < 0f;
        var indices = part.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            _indices.Add(first + indices[t]);
            _indices.Add(first + indices[mirrored ? t + 2 : t + 1]);
            _indices.Add(first + indices[mirrored ? t + 1 : t + 2]);
        }
        return this;
    }

    /// <summary>A new mesh of everything added so far; the builder keeps its parts and can go on.</summary>
    public Mesh Build(string name = "Model")
    {
        var mesh = new Mesh(name)
        {
            Normals = _normals.ToArray(),
            UVs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.Vertices = _vertices.ToArray();
        return mesh;
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    static Matrix4x4 Place(Vector3 centre, Vector3 size, Quaternion? rotation) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
}
