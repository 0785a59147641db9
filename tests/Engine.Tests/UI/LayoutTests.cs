/*
 * Checks how the layout groups, the grid and the content fitter size and place their children. A
 * test builds a container under Root, adds a layout component and children, and lets Host.Step run
 * the layout pass; until then, changed settings have no effect on the rects unless
 * UILayout.RebuildNow is called. Results are read with Left and Top, which measure from the
 * container's upper left corner, so expected offsets grow to the right and downward although the
 * UI's own Y axis points up.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class LayoutTests : UIFixture
{
    RectTransform Container(Vector2 size) => Rect("Container", Root, Vector2.Zero, size);

    /// <summary>
    /// Gives the child a LayoutElement holding the wished sizes. An argument left null states no
    /// wish for that size, which differs from zero or from the negative height used for spacers.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name, float? preferredWidth = null, float? preferredHeight = null, float? flexibleWidth = null, float? minWidth = null)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        element.FlexibleWidth = flexibleWidth;
        element.MinWidth = minWidth;
        return rect;
    }

    // Distance of the child's top edge below the container's top edge, and of its left edge from the container's left.
    static float Top(RectTransform child)
    {
        var parent = (RectTransform)child.Parent!;
        // A rect's edges are relative to its own pivot and LocalPosition places that pivot in the
        // parent's space, so the result holds for any pivot or anchors as long as the child is
        // neither turned nor scaled.
        return parent.Rect.YMax - (child.LocalPosition.Y + child.Rect.YMax);
    }

    static float Left(RectTransform child)
    {
        var parent = (RectTransform)child.Parent!;
        return child.LocalPosition.X + child.Rect.XMin - parent.Rect.XMin;
    }

    [Theory]
    [InlineData(false, new[] { 20f, 75f, 60f }, new[] { 50f, -20f, 40f })]
    [InlineData(true, new[] { 50f, 65f, 20f }, new[] { 50f, -20f, 40f })]
    public void A_vertical_layout_stacks_with_padding_spacing_and_negative_spacers(bool reverse, float[] tops, float[] heights)
    {
        var container = Container(new Vector2(300f, 400f));
        var group = container.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The third value is the top and the fourth the bottom; the two tens narrow the children
        // from 300 to 280.
        group.Padding = new Padding(10f, 10f, 20f, 5f);
        group.Spacing = 5f;
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        group.ForceExpandWidth = true;
        group.ReverseArrangement = reverse;
        var a = Child(container, "A", preferredHeight: 50f);
        var spacer = Child(container, "Spacer", preferredHeight: -20f);
        var b = Child(container, "B", preferredHeight: 40f);
        var ignored = Child(container, "Ignored", preferredHeight: 500f);
        // Its 500 units must count neither in the stacking nor in the preferred height, and the
        // group must leave its position alone.
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        ignored.AnchoredPosition = new Vector2(7f, 7f);

        Host.Step();

        var rects = new[] { a, spacer, b };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(tops[i], Top(rects[i]), 3);
            Assert.Equal(heights[i], rects[i].Rect.Height, 3);
            Assert.Equal(280f, rects[i].Rect.Width, 3);
            Assert.Equal(10f, Left(rects[i]), 3);
        }
        Assert.Equal(new Vector2(7f, 7f), ignored.AnchoredPosition);
        // 20 + 50 + 5 - 20 + 5 + 40 + 5 padding.
        Assert.Equal(105f, UILayout.GetPreferredHeight(container), 3);
        // The spacer's minimum follows its negative preferred height; the others have no minimum.
        Assert.Equal(15f, UILayout.GetMinHeight(container), 3);
    }

    [Theory]
    [InlineData(400f, 150f, 250f)] // leftover 200 split 1 : 3
    [InlineData(200f, 100f, 100f)] // exactly the preferred sizes
    [InlineData(150f, 75f, 75f)] // halfway between minimum (50) and preferred (100)
    [InlineData(60f, 50f, 50f)] // never below the minimum
    public void A_horizontal_layout_shares_space_by_minimum_preferred_and_flexible_sizes(float width, float first, float second)
    {
        var container = Container(new Vector2(width, 100f));
        var group = container.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ControlChildWidth = true;
        // With 400 to share, both first get their preferred 100 and the other 200 goes out as 50
        // and 150. At 60 the minimums already need 100, so the children overflow the container
        // instead of shrinking.
        var a = Child(container, "A", preferredWidth: 100f, flexibleWidth: 1f, minWidth: 50f);
        var b = Child(container, "B", preferredWidth: 100f, flexibleWidth: 3f, minWidth: 50f);

        Host.Step();

        Assert.Equal(first, a.Rect.Width, 3);
        Assert.Equal(second, b.Rect.Width, 3);
        // There is no spacing or padding, so B starts just where A ends.
        Assert.Equal(first, Left(b), 3);
    }

    [Fact]
    public void Texts_and_layout_groups_share_one_alignment_type()
    {
        // Equal types mean TextAlign is another name for Alignment, which is also why the
        // assignments below need no cast.
        Assert.Equal(typeof(Alignment), typeof(TextAlign));
        var container = Container(new Vector2(300f, 200f));
        var text = container.SceneObject.AddComponent<Engine.UI.Text>();
        var group = container.SceneObject.AddComponent<VerticalLayoutGroup>();
        foreach (var value in Enum.GetValues<Alignment>())
        {
            text.Alignment = value;
            group.ChildAlignment = text.Alignment;
            Assert.Equal(value, group.ChildAlignment);
        }
    }

    [Fact]
    public void Children_the_group_does_not_size_are_aligned_in_their_cells()
    {
        var container = Container(new Vector2(300f, 200f));
        var group = container.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The group controls neither width nor height here, so the children keep their sizes and
        // only their positions are set.
        group.ChildAlignment = Alignment.MiddleRight;
        group.Spacing = 10f;
        var a = Rect("A", container, Vector2.Zero, new Vector2(100f, 40f));
        var b = Rect("B", container, Vector2.Zero, new Vector2(50f, 60f));

        Host.Step();

        // 110 of content centred in 200.
        Assert.Equal(45f, Top(a), 3);
        Assert.Equal(95f, Top(b), 3);
        Assert.Equal(200f, Left(a), 3);
        Assert.Equal(250f, Left(b), 3);
        Assert.Equal(new Vector2(50f, 60f), b.Rect.Size);
    }

    /// <summary>
    /// Expected Left and Top of five cells in child order. A step is 110 across (100 + 10) and 55
    /// down (50 + 5). From the lower right corner the sixth, empty place falls at the upper left,
    /// while the block as a whole stays at the container's upper left.
    /// </summary>
    public static TheoryData<GridCorner, Axis, Vector2[]> GridCases => new()
    {
        { GridCorner.UpperLeft, Axis.Horizontal, new Vector2[] { new(0, 0), new(110, 0), new(0, 55), new(110, 55), new(0, 110) } },
        { GridCorner.LowerRight, Axis.Horizontal, new Vector2[] { new(110, 110), new(0, 110), new(110, 55), new(0, 55), new(110, 0) } },
        { GridCorner.UpperLeft, Axis.Vertical, new Vector2[] { new(0, 0), new(0, 55), new(0, 110), new(110, 0), new(110, 55) } },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_fills_cells_from_its_start_corner(GridCorner corner, Axis startAxis, Vector2[] expected)
    {
        var container = Container(new Vector2(500f, 500f));
        var grid = container.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(10f, 5f);
        grid.Constraint = startAxis == Axis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        // Two columns or three rows both arrange five cells as 2 by 3, so one pair of preferred
        // sizes serves every case: 2 * 100 + 10 = 210 and 3 * 50 + 2 * 5 = 160.
        grid.ConstraintCount = startAxis == Axis.Horizontal ? 2 : 3;
        grid.StartCorner = corner;
        grid.StartAxis = startAxis;
        var cells = Enumerable.Range(0, 5).Select(i => Rect($"Cell{i}", container, Vector2.Zero, new Vector2(10f, 10f))).ToArray();

        Host.Step();

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(expected[i], new Vector2(Left(cells[i]), Top(cells[i])));
            // The grid replaces the children's own 10 by 10 with the cell size.
            Assert.Equal(new Vector2(100f, 50f), cells[i].Rect.Size);
        }
        Assert.Equal(210f, UILayout.GetPreferredWidth(container), 3);
        Assert.Equal(160f, UILayout.GetPreferredHeight(container), 3);
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        // A fourth column would need 430 of the 350 units, so the fourth cell wraps to a second
        // row.
        var container = Container(new Vector2(350f, 500f));
        var grid = container.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Spacing = new Vector2(10f, 10f);
        grid.ChildAlignment = Alignment.UpperCenter;
        var cells = Enumerable.Range(0, 4).Select(i => Rect($"Cell{i}", container, Vector2.Zero, Vector2.One)).ToArray();

        Host.Step();

        // Three 100-wide columns with 10 between take 320 of 350: 15 to spare on each side.
        Assert.Equal(new Vector2(15f, 0f), new Vector2(Left(cells[0]), Top(cells[0])));
        Assert.Equal(new Vector2(235f, 0f), new Vector2(Left(cells[2]), Top(cells[2])));
        // The lone cell of the second row starts at 15 as well: the block is centred as a whole,
        // not row by row.
        Assert.Equal(new Vector2(15f, 110f), new Vector2(Left(cells[3]), Top(cells[3])));
        Assert.Equal(210f, UILayout.GetPreferredHeight(container), 3);
    }

    [Fact]
    public void A_content_fitter_sizes_a_list_to_its_rows_and_follows_changes_once_per_frame()
    {
        var content = Container(new Vector2(300f, 10f));
        // With the pivot on the top edge, a change of height moves only the bottom edge.
        content.Pivot = new Vector2(0.5f, 1f);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildHeight = true;
        group.Spacing = 10f;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 3).Select(i => Child(content, $"Row{i}", preferredHeight: 40f)).ToArray();

        Host.Step();
        // Three rows of 40 and two gaps of 10.
        Assert.Equal(140f, content.Rect.Height, 3);

        rows[1].SceneObject.SetActive(false);
        rows[2].SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 100f;
        // Neither change shows before the next step, which then applies both in one pass: 40 + 10
        // + 100 = 150, as the inactive row loses its gap too.
        Assert.Equal(140f, content.Rect.Height, 3);
        Host.Step();
        Assert.Equal(150f, content.Rect.Height, 3);
        Assert.Equal(50f, Top(rows[2]), 3);

        rows[0].SceneObject.Destroy();
        Host.Step();
        // Only the last row is left, so no spacing remains and it moves up to the top.
        Assert.Equal(100f, content.Rect.Height, 3);
        Assert.Equal(0f, Top(rows[2]), 3);
    }

    [Fact]
    public void A_layout_places_its_children_again_when_their_sibling_order_changes()
    {
        var container = Container(new Vector2(300f, 400f));
        var group = container.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildHeight = true;
        var a = Child(container, "A", preferredHeight: 50f);
        var b = Child(container, "B", preferredHeight: 30f);
        Host.Step();
        // The tops follow from the heights before each child: B starts below A's 50, and after the
        // swap A starts below B's 30.
        Assert.Equal((0f, 50f), (Top(a), Top(b)));

        b.SetAsFirstSibling();
        Host.Step();

        Assert.Equal((30f, 0f), (Top(a), Top(b)));
    }

    [Fact]
    public void A_layout_rebuilds_at_once_on_request_and_when_its_rect_is_resized_from_outside()
    {
        var holder = Container(new Vector2(200f, 100f));
        var container = (RectTransform)SceneObject.CreateUI("Stretched", holder).Transform;
        container.Stretch();
        var group = container.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ControlChildWidth = true;
        group.ForceExpandWidth = true;
        var a = Child(container, "A");
        var b = Child(container, "B");

        // Given a child, the call rebuilds the layout around it, so its sibling B gets half of 200
        // without a frame passing.
        UILayout.RebuildNow(a);
        Assert.Equal(100f, b.Rect.Width, 3);
        // Lets any rebuild still pending from the setup run now, so the next step's result can
        // come only from the holder's resize.
        Host.Step();

        // Nothing in the layout changed, only the holder its rect stretches over.
        holder.SizeDelta = new Vector2(400f, 100f);
        Host.Step();
        Assert.Equal(200f, a.Rect.Width, 3);
        Assert.Equal(200f, Left(b), 3);
    }
}
