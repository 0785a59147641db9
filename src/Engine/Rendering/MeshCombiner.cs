using Engine.Art;

namespace Engine.Rendering;

/// <summary>Merges the static meshes under an object into as few as possible, so that scenery made of many parts
/// costs a draw per material instead of a draw per part.</summary>
public static class MeshCombiner
{
    /// <summary>The most vertices one combined mesh takes, so that it stays indexed on the GPU.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>Bakes the enabled mesh renderers on <paramref name="root"/> and its active descendants into one mesh
    /// per shared material and layer (more when one would pass <see cref="MaxVertices"/>), in the root's local
    /// space with the parts' vertex colours kept. The combined meshes are drawn by new children of the root, named
    /// "Combined &lt;material&gt;", and the baked renderers are switched off; their objects, colliders and all, stay.
    /// Renderers with their own material copy each form a group of their own. Nothing may move under the root
    /// afterwards: the combined meshes do not follow. Returns the new renderers.</summary>
    public static List<MeshRenderer> Combine(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var toRoot = root.Transform.WorldToLocal;
        var groups = new List<(Material? Material, int Layer, List<MeshRenderer> Parts)>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.Mesh is not { } mesh || mesh.Vertices.Length == 0) continue;
            var material = renderer.SharedMaterial;
            int layer = renderer.Layer;
            int index = groups.FindIndex(g => ReferenceEquals(g.Material, material) && g.Layer == layer);
            if (index < 0)
            {
                groups.Add((material, layer, new List<MeshRenderer>()));
                index = groups.Count - 1;
            }
            groups[index].Parts.Add(renderer);
        }

        var combined = new List<MeshRenderer>();
        var builder = new ModelBuilder();
        foreach (var (material, layer, parts) in groups)
        {
            foreach (var part in parts)
            {
                var mesh = part.Mesh!;
                if (builder.VertexCount > 0 && builder.VertexCount + mesh.Vertices.Length > MaxVertices)
                    combined.Add(Flush(builder, root, material, layer));
                builder.Add(mesh, part.Transform.LocalToWorld * toRoot);
                part.Enabled = false;
            }
            if (builder.VertexCount > 0) combined.Add(Flush(builder, root, material, layer));
        }
        return combined;
    }

    static MeshRenderer Flush(ModelBuilder builder, SceneObject root, Material? material, int layer)
    {
        string name = $"Combined {material?.Name ?? "no material"}";
        var obj = new SceneObject(name, root.Transform) { Layer = layer };
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build(name);
        renderer.SharedMaterial = material;
        builder.Clear();
        return renderer;
    }
}
