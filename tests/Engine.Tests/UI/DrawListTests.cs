/*
 * Checks what the UI draw list produces for a scene: the order of commands and layers, vertex
 * positions and colours, clip rectangles, mask holes and fill shapes. The tests build a scene with
 * the fixture's helpers, then rebuild the list through CommandNames or CommandOf and compare the
 * result with positions worked out by hand. A command holds only a start and a count into the
 * list's Vertices or Holes, so slices are taken from the build that gave the command. The fill
 * cases call ImageFill directly and measure its polygon with SignedArea and Contains.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class DrawListTests : UIFixture
{
    /// <summary>
    /// Built again within a test after the scene changes; xUnit creates a new instance of the class
    /// per test, so no commands carry over between tests.
    /// </summary>
    readonly UIDrawList _list = new();

    /// <summary>
    /// Rebuilds first, so the names reflect hierarchy changes made since the last call, in the
    /// order the commands are drawn.
    /// </summary>
    List<string> CommandNames()
    {
        _list.Build();
        var names = new List<string>();
        foreach (var c in _list.Commands) names.Add(c.Graphic.Name);
        return names;
    }

    /// <summary>
    /// Rebuilds the list and returns the first command for the graphic. A graphic that was culled,
    /// masked out or fully transparent has no command, so asking for it throws and fails the test.
    /// </summary>
    UIDrawCommand CommandOf(Graphic graphic)
    {
        _list.Build();
        foreach (var c in _list.Commands)
            if (c.Graphic == graphic) return c;
        throw new InvalidOperationException($"{graphic.Name} was not drawn");
    }

    [Fact]
    public void Canvases_draw_in_sort_order_with_overlays_last_and_siblings_in_hierarchy_order()
    {
        var back = Panel("Back", Root, Vector2.Zero, new Vector2(100f, 100f));
        Panel("Child", back.Transform, Vector2.Zero, new Vector2(50f, 50f));
        Panel("Front", Root, Vector2.Zero, new Vector2(100f, 100f));
        var low = CreateCanvas("Low", -10);
        Panel("OnLow", low.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var world = CreateCanvas("World", 50);
        world.Mode = CanvasMode.World;
        Panel("OnWorld", world.Transform, Vector2.Zero, new Vector2(1f, 1f));
        var popup = SceneObject.CreateUI("Popup", Root);
        // With OverrideSorting the nested canvas leaves its parent's place in the order and forms
        // a layer of its own at order 5, after Root's.
        popup.AddComponent<Canvas>().OverrideSorting = true;
        popup.GetComponent<Canvas>()!.SortOrder = 5;
        Panel("OnPopup", popup.Transform, Vector2.Zero, new Vector2(10f, 10f));
        var nested = SceneObject.CreateUI("Nested", Root);
        // Without OverrideSorting a nested canvas stays in Root's layer and draws at its sibling
        // position, between Front and Back.
        nested.AddComponent<Canvas>();
        Panel("OnNested", nested.Transform, Vector2.Zero, new Vector2(10f, 10f));
        back.Transform.SetAsLastSibling();

        // The world canvas comes first although its order of 50 is the highest: the mode is
        // compared before the sort order.
        Assert.Equal(new[] { "OnWorld", "OnLow", "Front", "OnNested", "Back", "Child", "OnPopup" }, CommandNames());
        var layers = _list.Layers;
        Assert.Equal(4, layers.Length);
        Assert.Equal(CanvasMode.World, layers[0].Mode);
        // The layers are World, Low, Root and Popup; Root's four commands are Front, OnNested,
        // Back and Child.
        Assert.Equal(new[] { 1, 1, 4, 1 }, new[] { layers[0].CommandCount, layers[1].CommandCount, layers[2].CommandCount, layers[3].CommandCount });
    }

    [Fact]
    public void Moving_a_sibling_moves_it_in_the_draw_order()
    {
        var a = Panel("A", Root, Vector2.Zero, new Vector2(100f, 100f));
        Panel("B", Root, Vector2.Zero, new Vector2(100f, 100f));
        var c = Panel("C", Root, Vector2.Zero, new Vector2(100f, 100f));

        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "C", "A", "B" }, CommandNames());
        // The index is the final position once the object has moved: taking A out of C, A, B and
        // putting it at 2 gives C, B, A.
        a.Transform.SiblingIndex = 2;
        Assert.Equal(new[] { "C", "B", "A" }, CommandNames());
        c.Transform.SetSiblingIndex(1);
        Assert.Equal(new[] { "B", "C", "A" }, CommandNames());
        Assert.Equal(2, a.Transform.SiblingIndex);
    }

    [Fact]
    public void A_simple_image_covers_its_rect_on_screen_with_its_sprites_texture_region()
    {
        Screen.Set(540, 960);
        var texture = new Texture(256, 128);
        var image = Panel("Image", Root, new Vector2(100f, 50f), new Vector2(200f, 100f));
        // The region covers 64 to 192 of 256 texels across and 32 to 96 of 128 up, which gives UVs
        // from 0.25 to 0.75 on both axes.
        image.Sprite = new Sprite(texture, new Rect(64f, 32f, 128f, 64f));
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        var group = Root.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;

        var command = CommandOf(image);

        Assert.Same(texture, command.Texture);
        Assert.Equal(6, command.VertexCount);
        var vertices = _list.Vertices.Slice(command.FirstVertex, command.VertexCount);
        var (min, max) = Bounds(vertices, v => v.Position);
        // Canvas scale 0.5 around the screen centre (270, 480).
        RectTransformTests.AssertNear(new Vector2(270f + 50f - 50f, 480f + 25f - 25f), min);
        RectTransformTests.AssertNear(new Vector2(270f + 50f + 50f, 480f + 25f + 25f), max);
        var (uvMin, uvMax) = Bounds(vertices, v => v.UV);
        Assert.Equal(new Vector2(0.25f, 0.25f), uvMin);
        Assert.Equal(new Vector2(0.75f, 0.75f), uvMax);
        // The image's alpha of 0.8 is multiplied by the group's 0.5.
        Assert.Equal(0.4f, vertices[0].Color.A, 5);
        // A positive area means the first triangle winds counter-clockwise with Y pointing up.
        Assert.True(SignedArea(vertices[0].Position, vertices[1].Position, vertices[2].Position) > 0f);

        // At zero group alpha the image gives no command at all, rather than a transparent one.
        group.Alpha = 0f;
        _list.Build();
        Assert.Equal(0, _list.Commands.Length);
    }

    [Theory]
    [InlineData(200f, 100f, 440f, 910f)] // wide rect: the square sprite moves to the pivot's side
    [InlineData(100f, 200f, 440f, 910f)] // tall rect: it stays centred, as the pivot is centred vertically
    public void A_preserved_aspect_fits_the_sprite_inside_the_rect_at_the_pivot(float width, float height, float left, float bottom)
    {
        var image = Panel("Icon", Root, Vector2.Zero, new Vector2(width, height));
        image.Sprite = new Sprite(new Texture(64, 64));
        image.PreserveAspect = true;
        // The anchored position stays at the centre, so moving the pivot to the right edge shifts
        // the rect left: the 200 wide one now spans x from 340 to 540. The fitted 100 by 100
        // square sits against that right edge, starting at 440.
        image.RectTransform.Pivot = new Vector2(1f, 0.5f);

        var command = CommandOf(image);
        var (min, max) = Bounds(_list.Vertices.Slice(command.FirstVertex, command.VertexCount), v => v.Position);

        Assert.Equal(new Vector2(left, bottom), min);
        Assert.Equal(new Vector2(left + 100f, bottom + 100f), max);
        // The native size comes from the 64 by 64 sprite and replaces the size given to Panel.
        image.SetNativeSize();
        Assert.Equal(new Vector2(64f, 64f), image.RectTransform.Rect.Size);
    }

    [Fact]
    public void Masks_clip_what_lies_below_them_and_drop_what_lies_outside()
    {
        var view = Panel("View", Root, Vector2.Zero, new Vector2(200f, 200f));
        view.SceneObject.AddComponent<RectMask>();
        var inner = Rect("Inner", view.Transform, Vector2.Zero, new Vector2(100f, 100f));
        inner.SceneObject.AddComponent<RectMask>();
        // Spans x from 550 to 650, so it crosses the inner mask's right edge at 590 and is clipped
        // rather than dropped.
        var partly = Panel("Partly", inner, new Vector2(60f, 0f), new Vector2(100f, 100f));
        var outside = Panel("Outside", view.Transform, new Vector2(300f, 0f), new Vector2(100f, 100f));

        var viewCommand = CommandOf(view);
        var partlyCommand = CommandOf(partly);

        // A mask clips what is below it in the hierarchy, not the graphic on its own object.
        Assert.False(viewCommand.IsClipped);
        Assert.True(partlyCommand.IsClipped);
        // The clip is the overlap of both masks. The inner one, 490 to 590 by 910 to 1010, lies
        // wholly within the outer one and so decides it.
        Assert.Equal(new Rect(490f, 910f, 100f, 100f), partlyCommand.Clip);
        Assert.DoesNotContain(outside.Name, CommandNames());
    }

    [Fact]
    public void An_inverted_mask_hands_the_host_its_shown_holes_as_screen_quads()
    {
        var cover = Panel("Cover", Root, Vector2.Zero, Vector2.Zero);
        cover.RectTransform.Stretch();
        var mask = cover.SceneObject.AddComponent<InvertedMask>();
        var square = Rect("Square", Root, new Vector2(-100f, 0f), new Vector2(100f, 50f));
        var turned = Rect("Turned", Root, new Vector2(200f, 0f), new Vector2(100f, 100f));
        turned.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var hidden = Rect("Hidden", Root, Vector2.Zero, new Vector2(10f, 10f));
        // An inactive hole is skipped without leaving a gap, so the turned hole, added third,
        // comes out at index 1.
        hidden.SceneObject.SetActive(false);
        mask.Holes.Add(square);
        mask.Holes.Add(hidden);
        mask.Holes.Add(turned);

        var command = CommandOf(cover);

        Assert.Equal(2, command.HoleCount);
        var holes = _list.Holes.Slice(command.FirstHole, command.HoleCount);
        // A is the lower left corner and C the upper right: the square is centred on (440, 960)
        // with half sizes 50 and 25.
        RectTransformTests.AssertNear(new Vector2(390f, 935f), holes[0].A);
        RectTransformTests.AssertNear(new Vector2(490f, 985f), holes[0].C);
        // Half the diagonal of a 100 unit square. Turned by 45 degrees, the lower left corner A
        // points straight down and the lower right corner B straight to the right.
        float d = 50f * MathF.Sqrt(2f);
        RectTransformTests.AssertNear(new Vector2(740f, 960f - d), holes[1].A);
        RectTransformTests.AssertNear(new Vector2(740f + d, 960f), holes[1].B);
    }

    /// <summary>
    /// The area tells how much is filled, and the two points tell which side. For example, an
    /// eighth of a full turn, counter-clockwise from the top, is the triangle (0.5, 0.5), (0.5, 1),
    /// (0, 1) with area 0.125. The amount of 1.4 must act as 1, so its outside point has to lie
    /// beyond the rect.
    /// </summary>
    public static TheoryData<FillMethod, int, float, bool, float, Vector2, Vector2> FillCases => new()
    {
        // method, origin, amount, clockwise -> area, a point inside, a point outside (normalised rect coordinates);
        // fills past half a turn are not convex, but every point sees the first one, so a fan still draws them
        { FillMethod.Horizontal, 1, 0.3f, true, 0.3f, new(0.9f, 0.5f), new(0.5f, 0.5f) },
        { FillMethod.Vertical, 0, 0.6f, true, 0.6f, new(0.5f, 0.5f), new(0.5f, 0.7f) },
        { FillMethod.Radial90, 0, 0.5f, false, 0.5f, new(0.9f, 0.1f), new(0.1f, 0.9f) },
        { FillMethod.Radial90, 2, 0.5f, false, 0.5f, new(0.1f, 0.9f), new(0.9f, 0.1f) },
        { FillMethod.Radial90, 2, 0.5f, true, 0.5f, new(0.9f, 0.1f), new(0.1f, 0.9f) },
        { FillMethod.Radial180, 0, 0.5f, true, 0.5f, new(0.25f, 0.5f), new(0.75f, 0.5f) },
        { FillMethod.Radial180, 1, 0.5f, false, 0.5f, new(0.5f, 0.25f), new(0.5f, 0.75f) },
        { FillMethod.Radial360, 0, 0.25f, true, 0.25f, new(0.25f, 0.25f), new(0.75f, 0.25f) },
        { FillMethod.Radial360, 2, 0.125f, false, 0.125f, new(0.4f, 0.9f), new(0.6f, 0.9f) },
        { FillMethod.Radial360, 0, 0.75f, false, 0.75f, new(0.75f, 0.75f), new(0.25f, 0.25f) },
        { FillMethod.Radial360, 3, 1.4f, true, 1f, new(0.01f, 0.99f), new(1.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Fills_cover_the_share_of_the_rect_their_method_and_origin_give(FillMethod method, int origin, float amount, bool clockwise, float area, Vector2 inside, Vector2 outside)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxPoints];
        int n = ImageFill.BuildPolygon(method, origin, amount, clockwise, points);
        var polygon = points[..n].ToArray();

        float total = 0f;
        // Sums a fan of n - 2 triangles around the first point. The areas are signed, so a
        // triangle wound the wrong way lowers the total and fails the comparison.
        for (int i = 1; i < n - 1; i++) total += SignedArea(polygon[0], polygon[i], polygon[i + 1]);
        Assert.Equal(area, total, 4);
        Assert.True(Contains(polygon, inside));
        Assert.False(Contains(polygon, outside));
        Assert.Equal(0, ImageFill.BuildPolygon(method, origin, 0f, clockwise, points));
    }

    [Fact]
    public void A_filled_image_draws_a_fan_over_its_filled_part()
    {
        var image = Panel("Bar", Root, Vector2.Zero, new Vector2(400f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;

        var command = CommandOf(image);
        var (min, max) = Bounds(_list.Vertices.Slice(command.FirstVertex, command.VertexCount), v => v.Position);

        // The whole bar spans x from 340 to 740; a quarter of 400 leaves the leftmost 100 units.
        Assert.Equal(new Vector2(340f, 910f), min);
        Assert.Equal(new Vector2(440f, 1010f), max);
    }

    /// <summary>
    /// The smallest box around the picked values. With no vertices it returns the inverted start
    /// values, which no expected box matches.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<UIVertex> vertices, Func<UIVertex, Vector2> pick)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, pick(v));
            max = Vector2.Max(max, pick(v));
        }
        return (min, max);
    }

    /// <summary>
    /// Positive when a, b, c turn counter-clockwise, negative when clockwise, zero when they lie on
    /// one line: (0, 0), (1, 0), (0, 1) gives 0.5.
    /// </summary>
    static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => 0.5f * ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y));

    // Inside a counter-clockwise polygon whose points all see the first: left of every edge (true for these cases).
    static bool Contains(Vector2[] polygon, Vector2 p)
    {
        // The modulo closes the outline from the last point to the first. Only a negative area
        // rejects, so a point on an edge counts as inside and repeated points do no harm.
        for (int i = 0; i < polygon.Length; i++)
            if (SignedArea(polygon[i], polygon[(i + 1) % polygon.Length], p) < 0f) return false;
        return true;
    }
}
