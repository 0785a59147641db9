/*
 * Tests FlatPhysics, which casts rays against flat shapes lying in planes at different depths
 * along Z. The constructor sets up one scene for all tests: the card stack at the origin, and the
 * other shapes far enough along X that casts at one can't touch another. Queries run straight
 * after setup, with no physics step in between, so shapes have to be found as soon as they are
 * placed, moved or disabled.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class FlatTests : PhysicsTest
{
    // Three 4 x 4 cards stacked at depths 0, 1 and 2 (the middle one on layer 1); a disc, an L-shaped outline
    // and a thin card turned 45 degrees off to the side.
    public FlatTests()
    {
        // xUnit creates a new instance for each case, so a test may move or disable a card without
        // affecting the others.
        for (int depth = 0; depth < 3; depth++)
            Place($"card{depth}", new Vector3(0, 0, depth), layer: depth == 1 ? 1 : 0).AddComponent<FlatBox>().Size = new Vector2(4, 4);
        Place("disc", new Vector3(10, 0, 0)).AddComponent<FlatCircle>().Radius = 0.5f;
        Place("ell", new Vector3(20, 0, 0)).AddComponent<FlatPolygon>()
            .SetPoints(new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) });
        var slat = Place("slat", new Vector3(30, 0, 0));
        slat.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        slat.AddComponent<FlatBox>().Size = new Vector2(4, 0.2f);
    }

    /// <summary>
    /// The slanted ray is at x 0.5, 1.5 and 2.5 when it crosses depths 0, 1 and 2, and the cards
    /// end at x 2, so it misses the last. Mask 1 has only the bit of layer 0 set, while -1 has them
    /// all. A length of 11 from z -10 ends exactly on card1, which still counts as a hit.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, int, string> Rays => new()
    {
        // case, origin, direction, max length, mask, buffer size, hits nearest first (the first is the first hit)
        { "front to back", new Vector3(0, 0, -10), Vector3.UnitZ, float.PositiveInfinity, -1, 8, "card0 card1 card2" },
        { "back to front", new Vector3(1, 1, 10), -Vector3.UnitZ, float.PositiveInfinity, -1, 8, "card2 card1 card0" },
        { "from between the cards", new Vector3(0, 0, 0.5f), Vector3.UnitZ, float.PositiveInfinity, -1, 8, "card1 card2" },
        { "slanted past the last card's edge", new Vector3(-2.5f, 0, -3), new Vector3(1, 0, 1), float.PositiveInfinity, -1, 8, "card0 card1" },
        { "mask skips layer 1", new Vector3(0, 0, -10), Vector3.UnitZ, float.PositiveInfinity, 1, 8, "card0 card2" },
        { "length reaches the middle card", new Vector3(0, 0, -10), Vector3.UnitZ, 11f, -1, 8, "card0 card1" },
        { "small buffer keeps the nearest", new Vector3(0, 0, 10), -Vector3.UnitZ, float.PositiveInfinity, -1, 2, "card2 card1" },
        { "along the plane", new Vector3(-10, 0, 0), Vector3.UnitX, float.PositiveInfinity, -1, 8, "" },
        { "beside the cards", new Vector3(2.5f, 0, -10), Vector3.UnitZ, float.PositiveInfinity, -1, 8, "" },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_flat_shapes_where_it_crosses_their_planes(string @case, Vector3 origin, Vector3 direction, float maxLength,
        int mask, int bufferSize, string expected)
    {
        // With two slots for three hits, the farthest card must be the one dropped, whatever order
        // the shapes are visited in.
        var hits = new FlatHit[bufferSize];
        int count = FlatPhysics.CastRayAll(origin, direction, hits, maxLength, mask);
        // Slots past count hold no hit, so they are cut off before the names are read.
        Assert.True(expected == string.Join(" ", hits[..count].Select(h => h.Shape.Name)), $"{@case}: {string.Join(" ", hits[..count].Select(h => h.Shape.Name))}");
        for (int i = 1; i < count; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);

        // The single cast has to agree with the full one, on a miss as well as on the nearest
        // shape.
        bool found = FlatPhysics.CastRay(origin, direction, out var first, maxLength, mask);
        Assert.Equal(count > 0, found);
        if (!found) return;
        Assert.Equal(hits[0].Shape, first.Shape);
        Assert.Equal(first.Shape.Transform.Position.Z, first.Point.Z, 4);
        // Distance is in world units even if the direction is not of unit length: the slanted ray
        // (1, 0, 1) meets card0 after 3 * sqrt(2), about 4.24.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * first.Distance, first.Point) < 1e-3f);
    }

    /// <summary>
    /// The misses lie inside the bounding rectangle but outside the shape: (0.4, 0.4) from the
    /// disc's centre is 0.57 away against a radius of 0.5, and (21.5, 1.5) falls in the notch of
    /// the L. The slat runs along the rising diagonal, so (31, 1) hits it and (31, -1) does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, "card0")]
    [InlineData(0f, 0f, 1.5f, "card2")]
    [InlineData(0f, 0f, 2.5f, null)]
    [InlineData(10.3f, 0.3f, -1f, "disc")]
    [InlineData(10.4f, 0.4f, -1f, null)]
    [InlineData(20.5f, 1.5f, -1f, "ell")]
    [InlineData(21.5f, 1.5f, -1f, null)]
    [InlineData(31f, 1f, -1f, "slat")]
    [InlineData(31f, -1f, -1f, null)]
    public void A_ray_along_z_from_a_point_finds_the_nearest_shape_ahead(float x, float y, float fromZ, string? expected)
    {
        bool found = FlatPhysics.CastAlongZ(new Vector3(x, y, fromZ), out var hit);
        Assert.Equal(expected, found ? hit.Shape.Name : null);
    }

    [Fact]
    public void Flat_shapes_follow_their_transforms_and_leave_when_disabled()
    {
        var card = Scenes.Active!.RootObjects.First(o => o.Name == "card0");
        card.Transform.Position = new Vector3(50, 0, 5);
        Assert.True(FlatPhysics.CastAlongZ(new Vector3(50, 0, 0), out var hit));
        // The ray starts at z 0 and the card now lies at z 5, so a distance of 5 shows the shape
        // has taken up its new depth.
        Assert.Equal(5f, hit.Distance, 4);

        card.GetComponent<FlatBox>()!.Enabled = false;
        Assert.False(FlatPhysics.CastAlongZ(new Vector3(50, 0, 0), out _));
    }
}
