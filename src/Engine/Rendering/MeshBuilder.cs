using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects vertices and triangles for <see cref="MeshFactory"/>. Each triangle is wound clockwise as seen
/// from the side its vertex normals point to, so a shape only has to get its normals right.</summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        var facing = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, facing) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles over corners given in order around the quad.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat quad: four corners in order around it, one normal, the texture stretched over it.</summary>
    public void AddFlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = AddVertex(p0, normal, new Vector2(0, 0));
        int b = AddVertex(p1, normal, new Vector2(1, 0));
        int c = AddVertex(p2, normal, new Vector2(1, 1));
        int d = AddVertex(p3, normal, new Vector2(0, 1));
        AddQuad(a, b, c, d);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Normals = _normals.ToArray(),
            UVs = _uvs.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.Vertices = _vertices.ToArray();
        return mesh;
    }
}
