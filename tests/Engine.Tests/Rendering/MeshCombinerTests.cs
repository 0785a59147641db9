/*
 * Checks that MeshCombiner.Combine bakes the renderers below a root into fewer meshes, grouped by
 * material and layer, and splits a group that exceeds the vertex limit. Part builds a child
 * renderer, the tests arrange parts under a root, and the assertions look at the returned
 * renderers and at the state of the source ones. Combine switches the baked sources off, so their
 * meshes are not drawn twice.
 */
using System.Numerics;
using Engine.Art;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class MeshCombinerTests : EngineTest
{
    static MeshRenderer Part(Transform parent, Mesh mesh, Vector3 position, Material? material, int layer = 0)
    {
        var obj = new SceneObject("Part", parent) { Layer = layer };
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void Parts_are_baked_into_one_mesh_per_material_and_layer_in_the_roots_space_with_their_colours()
    {
        var stone = new Material("Stone");
        var wood = new Material("Wood");
        var painted = new ModelBuilder().Box(Vector3.Zero, Vector3.One, Color.Red).Build();
        var root = new SceneObject("Segment");
        // The root's own offset of 100 must not show in the baked bounds, because vertices are
        // expressed in the root's space.
        root.Transform.Position = new Vector3(100, 0, 0);
        var middle = new SceneObject("Group", root.Transform);
        middle.Transform.LocalPosition = new Vector3(0, 0, 10);
        middle.Transform.LocalScale = new Vector3(2);
        var a = Part(middle.Transform, painted, new Vector3(1, 0, 0), stone);
        var b = Part(root.Transform, MeshFactory.Box(1f), new Vector3(-5, 0, 0), stone);
        var c = Part(root.Transform, MeshFactory.Box(1f), Vector3.Zero, wood);
        var d = Part(root.Transform, MeshFactory.Box(1f), Vector3.Zero, stone, layer: 3);
        var off = Part(root.Transform, MeshFactory.Box(1f), Vector3.Zero, stone);
        off.Enabled = false;
        var own = Part(root.Transform, MeshFactory.Box(1f), Vector3.Zero, stone);
        // Reading Material gives this renderer a clone of stone, so it forms a group of its own
        // although the name is the same: grouping goes by material instance.
        own.Material.Color = Color.Blue;

        var combined = MeshCombiner.Combine(root);

        // The four groups are stone on layer 0 (a and b), wood (c), stone on layer 3 (d) and the
        // cloned stone (own). The disabled part adds nothing, which the vertex count below
        // confirms.
        Assert.Equal(4, combined.Count);
        var stoneMesh = Assert.Single(combined, r => r.SharedMaterial == stone && r.Layer == 0).Mesh!;
        Assert.Equal(painted.Vertices.Length + b.Mesh!.Vertices.Length, stoneMesh.Vertices.Length);
        // The painted box, doubled in size, sits 2 across and 10 ahead of the root; the plain one 5 to the left.
        NumericAssert.Near(new Vector3(-5.5f, -1f, -0.5f), stoneMesh.BoundsMin);
        NumericAssert.Near(new Vector3(3f, 1f, 11f), stoneMesh.BoundsMax);
        Assert.Equal(Color.Red, stoneMesh.Colors[0]);
        Assert.Equal(Color.White, stoneMesh.Colors[^1]);
        Assert.Equal(3, Assert.Single(combined, r => r.SharedMaterial == stone && r.Layer == 3).SceneObject.Layer);
        Assert.Single(combined, r => r.SharedMaterial == wood);
        Assert.Single(combined, r => ReferenceEquals(r.SharedMaterial, own.SharedMaterial));
        Assert.All(new[] { a, b, c, d, own }, r => Assert.False(r.Enabled));
        Assert.All(combined, r => Assert.Same(root.Transform, r.Transform.Parent));
        Assert.Equal("Combined Stone", combined[0].Name);
    }

    [Fact]
    public void A_group_too_big_for_one_indexed_mesh_is_split()
    {
        var stone = new Material("Stone");
        // 200 by 200 cells give 201 x 201 = 40401 vertices, so the three parts hold 121203
        // together.
        var big = MeshFactory.Plane(1, 1, 200, 200);
        var root = new SceneObject("Segment");
        for (int i = 0; i < 3; i++) Part(root.Transform, big, new Vector3(i, 0, 0), stone);

        var combined = MeshCombiner.Combine(root);

        Assert.True(combined.Count >= 2);
        Assert.All(combined, r => Assert.True(r.Mesh!.Vertices.Length <= MeshCombiner.MaxVertices));
        // Splitting must neither lose nor repeat vertices, so the pieces add up to the sum of the
        // parts.
        Assert.Equal(3 * big.Vertices.Length, combined.Sum(r => r.Mesh!.Vertices.Length));
    }
}
