/*
 * Turns a segment template's control points into the meshes, materials and textures that placed
 * road copies draw with. RoadSegmentSO's build callback asks SegmentMeshes for the surface, kerbs
 * and ground and pairs each with a material from here. Scenery scatters pieces along the same
 * curve and leaves their shapes to AddSceneryPiece. Results are created on first request and kept
 * in static fields, so changing a returned mesh or material changes it for all its users.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Rendering;
using Engine.Splines;

namespace Roadforge.Game;

/// <summary>The road's generated look: asphalt with dashed lane lines, red-and-white kerbs, the ground beside
/// the road and the scenery of each environment. Meshes are made once per template (and environment) and shared.</summary>
public static class RoadArt
{
    /// <summary>
    /// Three separate meshes, because each is drawn by its own renderer with its own material.
    /// </summary>
    public readonly record struct SegmentMeshSet(Mesh Surface, Mesh Kerbs, Mesh Ground);

    const float GROUND_WIDTH = 160f;

    /// <summary>
    /// Keyed by template identity, not content: two templates with equal points get separate
    /// meshes, and editing a template's points after its first build has no effect on the meshes
    /// here.
    /// </summary>
    static readonly Dictionary<RoadSegmentSO, SegmentMeshSet> s_segmentMeshes = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<(RoadSegmentSO, SceneryKinds), Mesh> s_sceneryMeshes = new();
    static readonly Dictionary<Color, Material> s_groundMaterials = new();

    static Material? s_asphalt, s_kerb, s_ground, s_scenery;

    public static Material AsphaltMaterial => s_asphalt ??= new Material("Asphalt") { MainTexture = AsphaltTexture() };
    public static Material KerbMaterial => s_kerb ??= new Material("Kerb") { MainTexture = KerbTexture() };
    public static Material GroundMaterial => s_ground ??= new Material("Ground") { Color = new Color(0.45f, 0.75f, 0.35f) };
    public static Material SceneryMaterial => s_scenery ??= new Material("Scenery");

    /// <summary>One shared ground material per colour.</summary>
    public static Material GroundMaterialOf(Color color)
    {
        // Objects of one colour hold the same material, so recolour by assigning a different
        // material, not by changing this one's Color.
        if (!s_groundMaterials.TryGetValue(color, out var material))
            s_groundMaterials[color] = material = new Material("Ground " + color.ToHex()) { Color = color };
        return material;
    }

    /// <summary>
    /// The curve is rebuilt from the template's own points instead of read from a placed spline,
    /// which keeps the meshes in local space and valid for every placement.
    /// </summary>
    public static SegmentMeshSet SegmentMeshes(RoadSegmentSO segment, Spline _)
    {
        if (s_segmentMeshes.TryGetValue(segment, out var set)) return set;
        var spline = new Spline { Resolution = segment.Resolution };
        spline.SetPoints(segment.Points);
        // Built without kerbs, this gives both the road surface and the vertex and index counts
        // needed to cut that surface out of the second build.
        var surface = RoadStripBuilder.Build(spline, new RoadStripSettings
        {
            Width = segment.Width, LaneCount = segment.LaneCount, KerbWidth = 0f, UvLength = 8f,
        });
        surface.Name = "Road " + segment.Name;
        // Width and LaneCount must match the first build, or the cut below would fall in the wrong
        // place. Only the kerb size and UvLength differ.
        var withKerbs = RoadStripBuilder.Build(spline, new RoadStripSettings
        {
            Width = segment.Width, LaneCount = segment.LaneCount, KerbWidth = segment.KerbWidth, KerbHeight = segment.KerbHeight, UvLength = 4f,
        });
        // Relies on the strip builder writing the road surface first and the kerbs after it.
        var kerbs = WithoutFirstVertices(withKerbs, surface.Vertices.Length, surface.Indices.Length, "Kerbs " + segment.Name);
        var points = new List<Vector3>();
        // Lowered by 0.03 so the ground does not flicker through the road surface where the two
        // overlap.
        foreach (var sample in spline.Samples) points.Add(sample.Position - new Vector3(0f, 0.03f, 0f));
        var ground = MeshFactory.Strip(points, GROUND_WIDTH);
        ground.Name = "Ground " + segment.Name;
        set = new SegmentMeshSet(surface, kerbs, ground);
        s_segmentMeshes[segment] = set;
        return set;
    }

    /// <summary>Trees, rocks or buildings along both sides of a segment, in one mesh; the same for every placement.</summary>
    public static Mesh Scenery(RoadSegmentSO segment, SceneryKinds kind, Color tint)
    {
        if (s_sceneryMeshes.TryGetValue((segment, kind), out var mesh)) return mesh;
        var spline = new Spline { Resolution = segment.Resolution };
        spline.SetPoints(segment.Points);
        // Art is fixed per template: its own generator, so the game's draws never move.
        var random = new RandomGenerator(segment.Name.Length * 7919 + (int)kind * 104729);
        var model = new ModelBuilder();
        float length = spline.Length;
        // Rows stand 9 apart, starting 4 in: a length of 50 gives rows at 4, 13, 22, 31, 40 and
        // 49. A segment of length 4 or less gets none, so the division below never sees zero.
        for (float d = 4f; d < length; d += 9f)
        {
            var sample = spline.Evaluate(d / length);
            for (int side = -1; side <= 1; side += 2)
            {
                // Leaves about a third of the places empty. The draw order fixes the layout:
                // adding or removing a draw here or in AddSceneryPiece moves all later pieces.
                if (random.Value < 0.35f) continue;
                // Measured from the centre line: a road 10 wide puts pieces 9 to 31 out, well
                // inside the ground's half width of 80.
                float across = segment.Width * 0.5f + 4f + random.Range(0f, 22f);
                var at = sample.Position + sample.Right * (side * across);
                AddSceneryPiece(model, kind, at, random, tint);
            }
        }
        mesh = model.Build("Scenery " + segment.Name + " " + kind);
        s_sceneryMeshes[(segment, kind)] = mesh;
        return mesh;
    }

    /// <summary>
    /// Upright parts are raised by half their height, since shapes are placed by their centre; a
    /// trunk 1.6 high sits at 0.8 and so stands on the ground.
    /// </summary>
    static void AddSceneryPiece(ModelBuilder model, SceneryKinds kind, Vector3 at, RandomGenerator random, Color tint)
    {
        // Drawn before the kind is known, so it advances the generator even for buildings, which
        // ignore it.
        float s = random.Range(0.8f, 1.5f);
        switch (kind)
        {
            case SceneryKinds.Trees:
                model.Cylinder(at + new Vector3(0, 0.8f * s, 0), 0.25f * s, 1.6f * s, new Color(0.45f, 0.3f, 0.18f), segments: 6);
                model.Sphere(at + new Vector3(0, 2.4f * s, 0), 1.3f * s, Color.Lerp(tint, new Color(0.2f, 0.55f, 0.2f), random.Value * 0.5f));
                break;
            case SceneryKinds.Cacti:
                // Half of the desert pieces are a cactus with one arm, the rest a turned box as a
                // rock.
                if (random.Value < 0.5f)
                {
                    model.Cylinder(at + new Vector3(0, 1.2f * s, 0), 0.3f * s, 2.4f * s, new Color(0.3f, 0.6f, 0.3f), segments: 8);
                    model.Cylinder(at + new Vector3(0.45f * s, 1.4f * s, 0), 0.18f * s, 0.9f * s, new Color(0.3f, 0.6f, 0.3f), segments: 6);
                }
                else model.Box(at + new Vector3(0, 0.5f * s, 0), new Vector3(1.6f, 1f, 1.2f) * s, Color.Lerp(tint, new Color(0.75f, 0.55f, 0.35f), 0.5f),
                    MathUtil.FromEuler(0, random.Range(0f, 90f), 0));
                break;
            case SceneryKinds.Pines:
                model.Cylinder(at + new Vector3(0, 0.5f * s, 0), 0.2f * s, 1f * s, new Color(0.4f, 0.28f, 0.2f), segments: 6);
                model.Wedge(at + new Vector3(0, 1.9f * s, 0), new Vector3(1.8f, 2.2f, 0.2f) * s, new Color(0.2f, 0.45f, 0.35f));
                model.Sphere(at + new Vector3(0, 1.6f * s, 0), 0.9f * s, Color.Lerp(tint, new Color(0.25f, 0.5f, 0.4f), 0.6f));
                break;
            // Takes Buildings and any value without a case of its own.
            default:
                float h = random.Range(3f, 9f);
                model.Box(at + new Vector3(0, h * 0.5f, 0), new Vector3(3f, h, 3f), Color.Lerp(tint, new Color(0.6f, 0.62f, 0.68f), random.Value),
                    MathUtil.FromEuler(0, random.Range(0f, 90f), 0));
                break;
        }
    }

    /// <summary>
    /// Keeps the tail of a mesh. The remaining triangles must not use any dropped vertex, or their
    /// indices would turn negative.
    /// </summary>
    static Mesh WithoutFirstVertices(Mesh mesh, int vertexCount, int indexCount, string name)
    {
        var vertices = mesh.Vertices[vertexCount..];
        var uvs = mesh.UVs[vertexCount..];
        var indices = mesh.Indices[indexCount..];
        // Indices still count from the old first vertex: with 12 vertices dropped, index 14
        // becomes 2.
        for (int i = 0; i < indices.Length; i++) indices[i] -= vertexCount;
        var result = new Mesh(name) { UVs = uvs, Indices = indices };
        result.Vertices = vertices;
        result.RecalculateNormals();
        return result;
    }

    static Texture AsphaltTexture()
    {
        const int size = 64;
        var texture = new Texture(size, size, "Asphalt");
        // The fixed seed gives the same grain on every run.
        var random = new RandomGenerator(17);
        var asphalt = new Color(0.33f, 0.34f, 0.37f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // One lane per repeat: a dashed white line on its left edge.
                bool line = x < 3 && y < size / 2;
                var c = line ? new Color(0.95f, 0.95f, 0.92f) : asphalt * (0.92f + random.Value * 0.12f);
                // Forces full opacity, whatever the brightness scaling did to alpha.
                texture.SetPixel(x, y, c with { A = 1f });
            }
        return texture;
    }

    static Texture KerbTexture()
    {
        const int size = 16;
        // Point filtering keeps the border between red and white sharp.
        var texture = new Texture(size, size, "Kerb") { Filter = TextureFilter.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, y < size / 2 ? new Color(0.85f, 0.15f, 0.12f) : new Color(0.96f, 0.96f, 0.96f));
        return texture;
    }
}

/// <summary>What stands beside the road in an environment.</summary>
public enum SceneryKinds
{
    /// <summary>
    /// These numbers feed the scenery seed, so renumbering a kind rearranges its scenery.
    /// </summary>
    Trees = 0,
    Cacti = 1,
    Pines = 2,
    Buildings = 3,
}
