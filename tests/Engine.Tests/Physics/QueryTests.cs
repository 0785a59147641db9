/*
 * Checks ray casts and overlap queries against a fixed scene whose hit distances can be worked out
 * by hand. The constructor builds that scene for each test case, the two tables list queries with
 * their expected results, and the theories run them. No test here steps the host, so the queries
 * must find colliders that were just added, moved or deactivated without waiting for a physics
 * step.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class QueryTests : PhysicsTest
{
    /// <summary>
    /// Masks, not layer numbers: layer n is the bit 1 &lt;&lt; n, so layer 3 is 8 and ~LAYER0 means
    /// all layers but 0.
    /// </summary>
    const int LAYER0 = 1, LAYER1 = 2, LAYER2 = 4, LAYER3 = 8;

    // Along the z axis: a trigger, a wall, a ball, a capsule lying along z and a moving box; a post off to
    // the side, a ground too large for the grid's columns below, and two scaled shapes further left.
    public QueryTests()
    {
        // Extents along z that the tables rely on: zone 4.5 to 5.5, wall 9.5 to 10.5, ball 19 to
        // 21, pill 28.5 to 31.5, mover 39.5 to 40.5. Moving or resizing one of them changes the
        // expected distances.
        Box("zone", new Vector3(0, 0, 5), new Vector3(4, 4, 1), trigger: true);
        Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        Place("ball", new Vector3(0, 0, 20), layer: 1).AddComponent<SphereShape>().Radius = 1f;
        var pill = Place("pill", new Vector3(0, 0, 30), layer: 2).AddComponent<CapsuleShape>();
        pill.Axis = CapsuleAxis.Z;
        // The height includes the round caps: half of 3 puts the near tip at 28.5.
        pill.Height = 3f;
        Dynamic(Box("mover", new Vector3(0, 0, 40), Vector3.One, layer: 3));
        Box("post", new Vector3(10, 0, 10), Vector3.One);
        Box("ground", new Vector3(0, -5, 0), new Vector3(1000, 1, 1000));
        var rig = Place("rig", new Vector3(-10, 0, 10));
        // The child's unit box becomes 2 wide around z 10, so its near face is at 9.
        rig.Transform.LocalScale = new Vector3(2, 2, 2);
        Place("scaled box", Vector3.Zero, rig.Transform).AddComponent<BoxShape>();
        var orb = Place("orb", new Vector3(-20, 0, 10));
        // A sphere cannot stretch, so the largest axis counts: the default radius 0.5 times 3 is
        // 1.5, and the near side is at 8.5.
        orb.Transform.LocalScale = new Vector3(1, 3, 1);
        orb.AddComponent<SphereShape>();
    }

    /// <summary>
    /// A collider that contains the origin is not hit, so a ray from the wall's centre reports the
    /// ball first. Lengths are in world units whatever the direction's length: with (0, 0, 5) and a
    /// limit of 20 the ball at 19 is found but the pill at 28.5 is not. The diagonal ray meets the
    /// post's side at x 9.5 after 9.5 along both x and z, hence 9.5 times the root of 2. The last
    /// column is in alphabetical order, not by distance.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float, Vector3, string> Rays => new()
    {
        // case, origin, direction, max length, mask, triggers, first hit, its distance, its normal, all hits
        { "along +z", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, false, "wall", 9.5f, -Vector3.UnitZ, "ball mover pill wall" },
        { "triggers count", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, true, "zone", 4.5f, -Vector3.UnitZ, "ball mover pill wall zone" },
        { "mask skips layer 0", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, ~LAYER0, true, "ball", 19f, -Vector3.UnitZ, "ball mover pill" },
        { "mask of one layer", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, LAYER2, false, "pill", 28.5f, -Vector3.UnitZ, "pill" },
        { "moving collider by mask", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, LAYER3 | LAYER1, false, "ball", 19f, -Vector3.UnitZ, "ball mover" },
        { "short of the wall", Vector3.Zero, Vector3.UnitZ, 9f, Physics.AllLayers, false, null, 0f, default, "" },
        { "short of the wall, triggers", Vector3.Zero, Vector3.UnitZ, 9f, Physics.AllLayers, true, "zone", 4.5f, -Vector3.UnitZ, "zone" },
        { "length reaches the face exactly", Vector3.Zero, Vector3.UnitZ, 9.5f, Physics.AllLayers, false, "wall", 9.5f, -Vector3.UnitZ, "wall" },
        { "starts inside the wall", new Vector3(0, 0, 10), Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, false, "ball", 9f, -Vector3.UnitZ, "ball mover pill" },
        { "starts inside the ball", new Vector3(0, 0, 20), Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, false, "pill", 8.5f, -Vector3.UnitZ, "mover pill" },
        { "starts inside the pill's side", new Vector3(0, 0.2f, 29.5f), Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, false, "mover", 10f, -Vector3.UnitZ, "mover" },
        { "starts inside a trigger", new Vector3(0, 0, 5), Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, true, "wall", 4.5f, -Vector3.UnitZ, "ball mover pill wall" },
        { "backwards", new Vector3(0, 0, 50), -Vector3.UnitZ, float.PositiveInfinity, LAYER0 | LAYER3, false, "mover", 9.5f, Vector3.UnitZ, "mover wall" },
        { "direction not unit", Vector3.Zero, new Vector3(0, 0, 5), 20f, Physics.AllLayers, false, "wall", 9.5f, -Vector3.UnitZ, "ball wall" },
        { "from far outside the grid", new Vector3(0, 0, -200), Vector3.UnitZ, float.PositiveInfinity, LAYER0, false, "wall", 209.5f, -Vector3.UnitZ, "wall" },
        { "diagonal to the post", new Vector3(0, 0, 0.5f), new Vector3(1, 0, 1), float.PositiveInfinity, Physics.AllLayers, false, "post", 9.5f * MathF.Sqrt(2f), -Vector3.UnitX, "post" },
        { "sphere side", new Vector3(5, 0, 20), -Vector3.UnitX, float.PositiveInfinity, Physics.AllLayers, false, "ball", 4f, Vector3.UnitX, "ball" },
        { "capsule side", new Vector3(0, 5, 30.5f), -Vector3.UnitY, float.PositiveInfinity, Physics.AllLayers, false, "pill", 4.5f, Vector3.UnitY, "ground pill" },
        { "down onto the large ground", new Vector3(3, 0, 3), -Vector3.UnitY, float.PositiveInfinity, Physics.AllLayers, false, "ground", 4.5f, Vector3.UnitY, "ground" },
        { "scale of the parent", new Vector3(-10, 0, 0), Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, false, "scaled box", 9f, -Vector3.UnitZ, "scaled box" },
        { "largest scale axis for a sphere", new Vector3(-20, 0, 0), Vector3.UnitZ, float.PositiveInfinity, Physics.AllLayers, false, "orb", 8.5f, -Vector3.UnitZ, "orb" },
        { "misses along x", new Vector3(0, 3, 0), Vector3.UnitX, float.PositiveInfinity, Physics.AllLayers, true, null, 0f, default, "" },
        { "zero direction", Vector3.Zero, Vector3.Zero, float.PositiveInfinity, Physics.AllLayers, true, null, 0f, default, "" },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts_find_the_first_hit_and_all_hits(string @case, Vector3 origin, Vector3 direction, float maxLength, int mask,
        bool triggers, string? first, float distance, Vector3 normal, string all)
    {
        bool found = Physics.CastRay(origin, direction, out var hit, maxLength, mask, triggers);
        // The pattern binds tighter than ==, so this reads found == (first is not null). A null
        // name in the row means a miss.
        Assert.True(found == first is not null, @case);
        if (found)
        {
            Assert.Equal(first, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 3);
            AssertNear(normal, hit.Normal);
            // Reached only after a hit, so the zero direction row, which must miss, never
            // normalizes a zero vector into NaN.
            AssertNear(origin + Vector3.Normalize(direction) * distance, hit.Point);
        }

        // More slots than the scene has colliders, so the buffer never cuts a result short here.
        var hits = new RayHit[16];
        int count = Physics.CastRayAll(origin, direction, hits, maxLength, mask, triggers);
        // Names are sorted before comparing, so the test does not depend on the order in which
        // hits are written.
        Assert.Equal(all, string.Join(" ", hits[..count].ToArray().Select(h => h.Collider.Name).Order()));
    }

    [Fact]
    public void Ray_cast_all_stops_at_the_end_of_the_buffer()
    {
        var hits = new RayHit[2];
        // Four solid colliders lie on this line, but the count returned is what fitted into the
        // two slots.
        Assert.Equal(2, Physics.CastRayAll(Vector3.Zero, Vector3.UnitZ, hits));
    }

    /// <summary>
    /// Box sizes are full extents. A sphere of 2.4 at z 7.5 spans 5.1 to 9.9 and reaches both zone
    /// and wall, while 1.9 spans 5.6 to 9.4 and fits between them. A box 7.8 long at 25 starts at
    /// 21.1, just past the ball's end at 21. The last row lies wholly inside the mover, which still
    /// counts as touching.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3?, bool, int, string> Overlaps => new()
    {
        // case, centre, sphere radius (or none), box size (or none), triggers, mask, found
        { "sphere in the wall", new Vector3(0, 0, 10), 0.1f, null, false, Physics.AllLayers, "wall" },
        { "sphere between trigger and wall", new Vector3(0, 0, 7.5f), 2.4f, null, false, Physics.AllLayers, "wall" },
        { "sphere with triggers", new Vector3(0, 0, 7.5f), 2.4f, null, true, Physics.AllLayers, "wall zone" },
        { "sphere in the gap", new Vector3(0, 0, 7.5f), 1.9f, null, true, Physics.AllLayers, "" },
        { "sphere masked", new Vector3(0, 0, 7.5f), 2.4f, null, true, ~LAYER0, "" },
        { "box across ball and pill", new Vector3(0, 0, 25), 0f, new Vector3(1, 1, 11), false, Physics.AllLayers, "ball pill" },
        { "box just short of the ball", new Vector3(0, 0, 25), 0f, new Vector3(1, 1, 7.8f), false, Physics.AllLayers, "pill" },
        { "box around the moving box", new Vector3(0, 0, 40), 0f, new Vector3(0.2f, 0.2f, 0.2f), false, Physics.AllLayers, "mover" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlap_queries_find_the_colliders_they_touch(string @case, Vector3 center, float radius, Vector3? size, bool triggers, int mask,
        string found)
    {
        var results = new Collider[8];
        // A row with a size runs the box query and its radius of 0 goes unused; a null size
        // selects the sphere query.
        int count = size is { } s
            ? Physics.FindInBox(center, s, Quaternion.Identity, results, mask, triggers)
            : Physics.FindInSphere(center, radius, results, mask, triggers);
        Assert.True(found == string.Join(" ", results[..count].ToArray().Select(c => c.Name).Order()), @case);
    }

    [Fact]
    public void Queries_see_colliders_where_their_transforms_are_now()
    {
        var wall = ObjectNamed("wall");
        // Moves the near face from 9.5 to 2.5.
        wall.Transform.Position = new Vector3(0, 0, 3);
        Assert.True(Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(2.5f, hit.Distance, 4);

        var rig = Place("rig", new Vector3(0, 0, 1.5f));
        // The plate is 0.2 thick around z 1.5, so its face at 1.4 comes before the wall's at 2.5.
        Place("plate", Vector3.Zero, rig.Transform).AddComponent<BoxShape>().Size = new Vector3(1, 1, 0.2f);
        Assert.True(Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("plate", hit.Collider.Name);
        // Only the parent moves, yet the plate's face must follow to 1.9, still in front of the
        // wall.
        rig.Transform.Position = new Vector3(0, 0, 2f);
        Assert.True(Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(1.9f, hit.Distance, 4);

        // Switching off the parent takes the plate out of the queries too. With the wall gone as
        // well, the ball is next, as the zone is a trigger and is skipped by default.
        rig.SetActive(false);
        wall.SetActive(false);
        Assert.True(Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("ball", hit.Collider.Name);
    }

    /// <summary>
    /// Looks at root objects only and throws if none has the name, so a child such as the plate
    /// cannot be found this way.
    /// </summary>
    static SceneObject ObjectNamed(string name) =>
        Scenes.Active!.RootObjects.First(o => o.Name == name);

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
