/*
 * Tests SpriteRenderer's quad and sliced meshes, and the order in which a camera draws effect
 * renderers. NewRenderer puts a sprite on a fresh scene object; the mesh tests then set properties
 * and read Mesh and LocalBounds, with no frame step in between. Sorting layers are static state
 * set through SortingLayers.Set, so a test that relies on certain layers sets them first. The last
 * test lets EffectDrawOrder.Collect fill a list for a camera and compares the names in it.
 */
using System.Numerics;
using Engine.Art;
using Engine.Diagnostics;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Effects;

public sealed class SpriteRendererTests : EngineTest
{
    /// <summary>
    /// Sprites lie in the XY plane and show their front towards negative Z, so the facing checks
    /// look from there.
    /// </summary>
    static readonly Vector3 s_front = new(0f, 0f, -10f);

    static SpriteRenderer NewRenderer(Sprite sprite)
    {
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    /// <summary>
    /// The size is pixels over pixelsPerUnit, and the box runs from -pivot * size to (1 - pivot) *
    /// size. In the last row 100x50 pixels at 50 per unit is 2x1; pivot (1, 0.5) puts x from -2 to
    /// 0 and y from -0.5 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100f, 0.5f, 0.5f, -1f, -0.5f, 1f, 0.5f)]
    [InlineData(64, 64, 32f, 0.5f, 0.5f, -1f, -1f, 1f, 1f)]
    [InlineData(100, 50, 100f, 0f, 0f, 0f, 0f, 1f, 0.5f)]
    [InlineData(100, 50, 50f, 1f, 0.5f, -2f, -0.5f, 0f, 0.5f)]
    public void The_quad_is_the_sprite_pixels_over_pixels_per_unit_placed_around_the_pivot(
        int width, int height, float pixelsPerUnit, float pivotX, float pivotY, float minX, float minY, float maxX, float maxY)
    {
        var sprite = new Sprite(new Texture(width, height), pivot: new Vector2(pivotX, pivotY), pixelsPerUnit: pixelsPerUnit);
        var renderer = NewRenderer(sprite);

        var (min, max) = renderer.LocalBounds;

        NumericAssert.Near(new Vector3(minX, minY, 0f), min);
        NumericAssert.Near(new Vector3(maxX, maxY, 0f), max);
        NumericAssert.Near(new Vector3(maxX - minX, maxY - minY, 0f), new Vector3(renderer.Size, 0f));
        Assert.Equal(4, renderer.Mesh.Vertices.Length);
        MeshAssert.AllTrianglesFace(renderer.Mesh, s_front);
    }

    [Fact]
    public void A_region_of_a_texture_maps_its_own_texture_coordinates()
    {
        var sprite = new Sprite(new Texture(100, 100), new Rect(50, 0, 50, 25));
        var uvs = NewRenderer(sprite).Mesh.UVs;
        // Taking the smallest and largest coordinates leaves the vertex order free. The region
        // starts at pixel 50 of 100 and is 25 of 100 high, hence u from 0.5 to 1 and v from 0 to
        // 0.25.
        Assert.Equal(new Vector2(0.5f, 0f), uvs.Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(1f, 0.25f), uvs.Aggregate(Vector2.Max));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Flips_mirror_the_quad_about_the_pivot_and_keep_it_facing_the_front(bool flipX, bool flipY)
    {
        // The pivot sits in a corner because a centred quad has the same bounds flipped or not.
        var sprite = new Sprite(new Texture(100, 100), pivot: Vector2.Zero);
        var renderer = NewRenderer(sprite);
        renderer.FlipX = flipX;
        renderer.FlipY = flipY;

        var mesh = renderer.Mesh;
        var (min, max) = renderer.LocalBounds;

        NumericAssert.Near(new Vector3(flipX ? -1f : 0f, flipY ? -1f : 0f, 0f), min);
        NumericAssert.Near(new Vector3(flipX ? 0f : 1f, flipY ? 0f : 1f, 0f), max);
        // Mirroring one axis reverses the winding of the triangles, and mirroring both restores
        // it, so the mesh has to correct the winding for exactly one flip.
        MeshAssert.AllTrianglesFace(mesh, s_front);
        // The texture's left edge goes with the flipped side.
        int leftmostUv = Array.FindIndex(mesh.UVs, uv => uv == Vector2.Zero);
        // Texture coordinate (0, 0) belongs to the corner at the pivot, and mirroring about the
        // pivot leaves that corner at the origin in all four cases.
        NumericAssert.Near(new Vector3(0f, 0f, 0f), mesh.Vertices[leftmostUv]);
    }

    [Fact]
    public void A_sliced_sprite_stretches_its_middle_and_keeps_its_corners()
    {
        var sprite = SpriteArt.Sliced(new Texture(40, 40), border: 10f, pixelsPerUnit: 10f);
        var renderer = NewRenderer(sprite);
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Size = new Vector2(10f, 6f);

        var mesh = renderer.Mesh;

        // Four columns by four rows of vertices make nine patches of two triangles each.
        Assert.Equal(16, mesh.Vertices.Length);
        Assert.Equal(18, MeshAssert.TrianglesWithArea(mesh));
        MeshAssert.AllTrianglesFace(mesh, s_front);
        var xs = mesh.Vertices.Select(v => v.X).Distinct().Order().ToArray();
        // The 10 pixel border is 1 unit at 10 pixels per unit and keeps that width, so only the
        // span from -4 to 4 stretches. In the texture the border is 10 of 40 pixels, a quarter.
        Assert.Equal(new[] { -5f, -4f, 4f, 5f }, xs);
        var us = mesh.UVs.Select(uv => uv.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);
    }

    [Fact]
    public void Slices_wider_than_the_size_shrink_so_that_opposite_corners_meet()
    {
        var sprite = SpriteArt.Sliced(new Texture(40, 40), border: 10f, pixelsPerUnit: 10f);
        var renderer = NewRenderer(sprite);
        renderer.DrawMode = SpriteDrawMode.Sliced;
        // The two borders need 2 units but only 1 is available, so each shrinks to 0.5. The two
        // inner columns then meet at x = 0, and Distinct leaves three values instead of four.
        renderer.Size = new Vector2(1f, 4f);

        var xs = renderer.Mesh.Vertices.Select(v => v.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { -0.5f, 0f, 0.5f }, xs);
    }

    [Fact]
    public void The_mesh_is_rebuilt_only_after_a_change()
    {
        var renderer = NewRenderer(new Sprite(new Texture(10, 10)));
        int version = renderer.Mesh.Version;
        // White and unflipped are already the current values, and the sorting order affects only
        // when the sprite is drawn, so none of these three may cause a rebuild.
        renderer.Color = Color.White;
        renderer.FlipX = false;
        renderer.SortingOrder = 3;
        Assert.Equal(version, renderer.Mesh.Version);
        renderer.Color = Color.Red;
        Assert.NotEqual(version, renderer.Mesh.Version);
        Assert.All(renderer.Mesh.Colors, c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void Sorting_layers_keep_their_order_and_unknown_names_draw_on_the_default_layer()
    {
        SortingLayers.Set("Background", "Items", "Effects");
        // Default is put first when the given names leave it out. When they include it, as in the
        // next call, it keeps the place it was given, and unknown names resolve to that index.
        Assert.Equal(new[] { "Default", "Background", "Items", "Effects" }, SortingLayers.Names);

        SortingLayers.Set("Background", "Default", "Items");
        Assert.Equal(2, SortingLayers.IndexOf("Items"));
        Assert.Equal(1, SortingLayers.IndexOf("Nowhere"));

        var renderer = NewRenderer(new Sprite(new Texture(10, 10)));
        renderer.SortingLayer = "Nowhere";
        Assert.True(Host.Log.Contains("'Nowhere' is not defined", LogLevel.Warning));
        Assert.Throws<ArgumentException>(() => SortingLayers.Set("Items", "Items"));
    }
    [Fact]
    public void A_camera_draws_by_sorting_layer_then_order_then_far_to_near_and_skips_layers_it_does_not_see()
    {
        SortingLayers.Set("Back", "Front");
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // Clears bit 3 only, so the camera sees objects on every layer except 3.
        camera.CullingMask = ~(1 << 3);

        SpriteRenderer At(string name, float z, string layer, int order, int objectLayer = 0)
        {
            var renderer = NewRenderer(new Sprite(new Texture(4, 4)));
            renderer.SceneObject.Name = name;
            renderer.SceneObject.Layer = objectLayer;
            renderer.Transform.Position = new Vector3(0f, 0f, z);
            renderer.SortingLayer = layer;
            renderer.SortingOrder = order;
            return renderer;
        }

        // Created out of drawing order, so that a list in creation order fails. With the camera at
        // z -10, "back far" is 30 away and "back near" 11, so the far one comes first.
        At("front near", 0f, "Front", 0);
        At("back far", 20f, "Back", 0);
        At("default high order", 5f, SortingLayers.Default, 2);
        At("back near", 1f, "Back", 0);
        At("default", 30f, SortingLayers.Default, 0);
        At("hidden", 0f, "Front", 9, objectLayer: 3);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // Lines and sprites share one order: -1 puts the line before the "Front" sprite of order
        // 0, but still after everything on the layers below.
        line.SortingLayer = "Front";
        line.SortingOrder = -1;

        var order = new List<EffectRenderer>();
        EffectDrawOrder.Collect(camera, order);

        Assert.Equal(new[] { "default", "default high order", "back far", "back near", "line", "front near" }, order.Select(r => r.Name));
    }
}
