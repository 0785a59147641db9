/*
 * Tests the shared helpers for lists, transforms, random picks, angles, colours and camera bounds.
 * Random tests seed the shared generator first, which makes their draws repeatable. Those that
 * loop check a property that must hold for every draw rather than one expected value. The host
 * supplies the engine state, the log and the screen size that some helpers depend on.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Rendering;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class ExtensionHelperTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Shuffling_one_element_draws_no_random_number()
    {
        Rng.Seed(7);
        // Comparing the generator state shows that no draw was made, which matters because an
        // extra draw would shift every later result from the same seed.
        var before = Rng.Game.State;
        var list = new List<string> { "only" };
        list.Shuffle();
        new[] { 1 }.Shuffle();
        Assert.Equal(before, Rng.Game.State);
        Assert.Equal(["only"], list);
    }

    [Fact]
    public void Shuffling_keeps_the_elements_and_repeats_with_the_same_seed()
    {
        Rng.Seed(3);
        var a = Enumerable.Range(0, 20).ToArray();
        a.Shuffle();
        // Seeding again restarts the sequence, so the array and the list must end in the same
        // order; this holds only if both make the same draws.
        Rng.Seed(3);
        var b = Enumerable.Range(0, 20).ToList();
        b.Shuffle();
        Assert.Equal(a, b);
        // Rules out a shuffle that does nothing, which would pass the other two checks.
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }

    [Fact]
    public void Empty_lists_and_negative_lengths_log_and_give_neutral_values()
    {
        // The calls below log at exception level instead of throwing, and return the default of
        // the type: null for a string, 0 for an int.
        _host.Host.ExpectErrors();
        Assert.Null(new List<string>().GetRandomItem());
        Assert.Equal(0, Array.Empty<int>().GetRandomItem());
        Assert.Null(ListExtensions.ArrayOfIndices(-1));
        Assert.True(_host.Host.Log.Contains("List was empty.", LogLevel.Exception));
        Assert.True(_host.Host.Log.Contains("Length cannot be negative.", LogLevel.Exception));
        Assert.Equal([0, 1, 2], ListExtensions.GetArrayOfIndices(new List<char> { 'a', 'b', 'c' })!);
        Assert.Equal([4, 5, 6], new[] { 4, 5 }.Append(6));
    }

    [Fact]
    public void Find_without_inactive_objects_skips_an_inactive_subtree()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden", root.Transform);
        // This target is active itself and only its parent is switched off, so the search has to
        // skip the whole branch rather than test the match alone.
        var deep = new SceneObject("target", hidden.Transform);
        hidden.SetActive(false);
        var visible = new SceneObject("target", new SceneObject("branch", root.Transform).Transform);

        Assert.Same(visible.Transform, root.Transform.Find("target", includeInactive: false));
        // Both targets qualify now, and the one under the earlier child is returned.
        Assert.Same(deep.Transform, root.Transform.Find("target", includeInactive: true));
        // The search includes the transform it starts from.
        Assert.Same(root.Transform, root.Transform.Find("root", includeInactive: false));
        // An inactive starting point yields nothing, even though its child is active in itself.
        Assert.Null(hidden.Transform.Find("target", includeInactive: false));
        Assert.Null(root.Transform.Find("TARGET", includeInactive: true));
    }

    [Theory]
    [InlineData(new[] { 0, 5, 0 }, 1)]
    [InlineData(new[] { -3, 0, 2 }, 2)]
    public void Weighted_picks_never_choose_a_weight_of_0_or_less(int[] weights, int only)
    {
        Rng.Seed(11);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(only, RandomUtil.NextWeightedInd(weights));
            // The float overload must follow the same rule as the int one, so both are drawn in
            // each round.
            Assert.Equal(only, RandomUtil.NextWeightedInd(weights.Select(w => (float)w).ToArray()));
        }
    }

    [Fact]
    public void Weighted_picks_without_a_positive_weight_are_a_logic_error()
    {
        Assert.Equal("Logic error!", Assert.Throws<InvalidOperationException>(() => RandomUtil.NextWeightedInd(0, 0)).Message);
        Assert.Equal("Logic error!", Assert.Throws<InvalidOperationException>(() => RandomUtil.NextWeightedInd(0f, -1f)).Message);
    }

    [Fact]
    public void Points_on_a_rectangle_border_lie_on_its_outline()
    {
        var rect = new Rect(10, 20, 30, 40);
        Rng.Seed(5);
        for (int i = 0; i < 100; i++)
        {
            var p = RandomUtil.NextPointOnRectBorder(rect);
            bool onVertical = (Near(p.X, rect.XMin) || Near(p.X, rect.XMax)) && p.Y >= rect.YMin - 1e-3f && p.Y <= rect.YMax + 1e-3f;
            bool onHorizontal = (Near(p.Y, rect.YMin) || Near(p.Y, rect.YMax)) && p.X >= rect.XMin - 1e-3f && p.X <= rect.XMax + 1e-3f;
            // A point needs one coordinate on an edge and the other within that edge's span; being
            // level with an edge but beyond its end is not enough.
            Assert.True(onVertical || onHorizontal, $"{p} is off the outline");
        }
    }

    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    public void Angles_from_directions_are_degrees_counter_clockwise_from_x(float x, float y, float degrees)
    {
        Assert.Equal(degrees, new Vector2(x, y).GetAngleFromDir(), 3);
        // The 3D form takes the angle from X and Z of its second argument. The height of 7 and the
        // first argument leave the result unchanged, so the pair is not read as from and to.
        Assert.Equal(degrees, EVectorMethods.GetAngleFromDir(new Vector3(5, 1, 5), new Vector3(x, 7, y)), 3);
        // Turning the angle back into a unit vector must return the starting direction.
        var back = EVectorMethods.GetVector2(degrees);
        Assert.Equal(x, back.X, 4);
        Assert.Equal(y, back.Y, 4);
    }

    [Fact]
    public void Grey_is_the_mean_of_the_channels_with_alpha_kept()
    {
        var grey = new Color(0.3f, 0.6f, 0.9f, 0.5f).ToGrey();
        Assert.Equal(0.6f, grey.R, 3);
        Assert.Equal(grey.R, grey.G);
        Assert.Equal(grey.R, grey.B);
        Assert.Equal(0.5f, grey.A);
    }

    [Fact]
    public void Camera_bounds_follow_the_size_or_the_field_of_view_and_the_screen_aspect()
    {
        // The test screen is 1080 × 1920.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 90f;
        var ortho = camera.OrthographicBounds();
        // The orthographic size is half the height, so 5 gives 10, and the width is 10 × 1080 /
        // 1920 = 5.625.
        Assert.Equal(10f, ortho.Y);
        Assert.Equal(10f * 1080f / 1920f, ortho.X, 4);
        // The argument replaces the screen aspect: a height of 10 at aspect 2 is 20 wide.
        Assert.Equal(new Vector2(20f, 10f), camera.OrthographicBounds(2f));
        var frustum = camera.GetFrustrumBounds(3f);
        // At distance 3 with a 90 degree field of view the height is 2 × 3 × tan 45° = 6.
        Assert.Equal(6f, frustum.Y, 4);
        Assert.Equal(6f * 1080f / 1920f, frustum.X, 4);
    }
}
