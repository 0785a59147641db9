using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>Vertex and index arrays that a mesh rebuilt every frame reuses. They grow when needed and never shrink;
/// the part past what a frame uses is collapsed onto one vertex, so its triangles have no area and draw nothing.</summary>
internal sealed class MeshBuffers
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UVs = Array.Empty<Vector2>();
    public Color[] Colors = Array.Empty<Color>();
    public int[] Indices = Array.Empty<int>();

    public void Reserve(int vertices, int indices)
    {
        if (vertices > Vertices.Length)
        {
            int size = Grown(Vertices.Length, vertices);
            Vertices = new Vector3[size];
            Normals = new Vector3[size];
            UVs = new Vector2[size];
            Colors = new Color[size];
        }
        if (indices > Indices.Length) Indices = new int[Grown(Indices.Length, indices)];
    }

    // Exact the first time (a line keeps its point count), doubling after that (a trail grows to its longest).
    static int Grown(int current, int needed) => current == 0 ? needed : Math.Max(needed, current * 2);

    /// <summary>Hands the arrays to the mesh, the first <paramref name="usedVertices"/> and <paramref name="usedIndices"/> filled.</summary>
    public void Apply(Mesh mesh, int usedVertices, int usedIndices)
    {
        var rest = usedVertices > 0 ? Vertices[usedVertices - 1] : Vector3.Zero;
        Array.Fill(Vertices, rest, usedVertices, Vertices.Length - usedVertices);
        Array.Clear(Indices, usedIndices, Indices.Length - usedIndices);
        mesh.Normals = Normals;
        mesh.UVs = UVs;
        mesh.Colors = Colors;
        mesh.Indices = Indices;
        mesh.Vertices = Vertices;
    }
}
