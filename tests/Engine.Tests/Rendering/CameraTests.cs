/*
 * Checks how a camera converts between world, viewport and screen, and which cameras and layers
 * take part in drawing. The screen is 1080 by 1920, so expected pixels can be derived by hand;
 * screen points carry the depth along the view as z. MakeCamera builds the cameras and Near
 * compares vectors within a tolerance. The later tests cover the frustum, the choice of the main
 * camera, draw order and the culling mask.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    /// <summary>
    /// Floats, so that expressions such as 200 / W in the expected values are not integer
    /// divisions.
    /// </summary>
    const float W = 1080, H = 1920;

    public CameraTests() : base(new HeadlessOptions { ScreenWidth = (int)W, ScreenHeight = (int)H }) { }

    static Camera MakeCamera(Vector3 position, Vector3? lookAt = null, bool orthographic = false, string name = "Camera")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        // Without a target the rotation stays as created, and the camera looks along +z.
        if (lookAt is { } target) obj.Transform.LookAt(target);
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        return cam;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// For the "right" row, half the view's height at depth 10 is 10 · tan(30°) = 5.77 and half its
    /// width 5.77 · 1080 / 1920 = 3.25. So x = 1 lies 1 / 3.25 = 0.31 of the way to the edge, about
    /// 166 pixels right of 540.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> WorldToScreenCases => new()
    {
        // A point straight ahead is at the centre, its depth the distance along the view.
        { "ahead", new(0, 0, 10), new(W / 2, H / 2, 10) },
        // +x is right and +y is up on the screen (left-handed world, screen origin bottom left).
        { "right", new(1, 0, 10), new(W / 2 + 1 / (10 * MathF.Tan(MathF.PI / 6) * W / H) * W / 2, H / 2, 10) },
        // With a 60 degree vertical view, tan(30°)·d above the axis is the top edge.
        { "top edge", new(0, 10 * MathF.Tan(MathF.PI / 6), 10), new(W / 2, H, 10) },
        { "bottom edge", new(0, -5 * MathF.Tan(MathF.PI / 6), 5), new(W / 2, 0, 5) },
        // Behind the camera the depth is negative.
        { "behind", new(0, 0, -4), new(W / 2, H / 2, -4) },
    };

    [Theory]
    [MemberData(nameof(WorldToScreenCases))]
    public void A_perspective_camera_at_the_origin_maps_world_points_to_the_screen(string _, Vector3 world, Vector3 screen)
    {
        var cam = MakeCamera(Vector3.Zero);
        Near(screen, cam.WorldToScreenPoint(world));
    }

    [Fact]
    public void A_camera_looking_at_a_point_puts_it_at_the_screen_centre()
    {
        var target = new Vector3(3, 1, 7);
        var cam = MakeCamera(new Vector3(-2, 6, -5), target);
        var screen = cam.WorldToScreenPoint(target);
        // The depth equals the full distance only because the target is on the view axis; off the
        // axis it would be shorter.
        Near(new Vector3(W / 2, H / 2, Vector3.Distance(cam.Transform.Position, target)), screen);
        // Seen from above and behind, a point higher up the world lies higher on the screen.
        Assert.True(cam.WorldToScreenPoint(target + Vector3.UnitY).Y > H / 2);
    }

    /// <summary>
    /// The columns are projection, camera position, the point it looks at (not a direction) and a
    /// screen point whose z is the depth.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTripCases => new()
    {
        { false, Vector3.Zero, new(0, 0, 1), new(100, 300, 7) },
        { false, new(4, 3, -8), new(0, 0, 0), new(1000, 1800, 25) },
        { false, new(0, 10, 0), new(0.1f, 0, 5), new(540, 50, 3) },
        { true, Vector3.Zero, new(0, 0, 1), new(100, 300, 7) },
        { true, new(-6, 9, 2), new(1, 0, 4), new(900, 1700, 12) },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Screen_to_world_and_back_returns_the_same_point(bool orthographic, Vector3 position, Vector3 lookAt, Vector3 screen)
    {
        var cam = MakeCamera(position, lookAt, orthographic);
        var world = cam.ScreenToWorldPoint(screen);
        Near(screen, cam.WorldToScreenPoint(world));
        // The depth is measured along the camera's forward axis.
        Assert.Equal(screen.Z, Vector3.Dot(world - position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void An_orthographic_camera_shows_twice_its_size_in_height_whatever_the_depth()
    {
        var cam = MakeCamera(Vector3.Zero, orthographic: true);
        // The size is half the height: 4 shows y from -4 to 4 at any depth, and x up to 4 · 1080 /
        // 1920 = 2.25.
        cam.OrthographicSize = 4;
        Near(new Vector3(W / 2, H, 2), cam.WorldToScreenPoint(new Vector3(0, 4, 2)));
        Near(new Vector3(W / 2, 0, 50), cam.WorldToScreenPoint(new Vector3(0, -4, 50)));
        Near(new Vector3(W, H / 2, 9), cam.WorldToScreenPoint(new Vector3(4 * W / H, 0, 9)));
        // Viewport x 0.125 is 0.75 of the way from the centre to the left edge, and 0.75 · 2.25
        // equals 3 · W / H.
        Near(new Vector3(-3 * W / H, 4, 6), cam.ViewportToWorldPoint(new Vector3(0.125f, 1, 6)));
    }

    [Fact]
    public void The_field_of_view_and_the_screen_size_shape_the_view()
    {
        var cam = MakeCamera(Vector3.Zero);
        // The tangent of 45° is 1, so at depth 3 the top edge is at y = 3.
        cam.FieldOfView = 90;
        Near(new Vector3(W / 2, H, 3), cam.WorldToScreenPoint(new Vector3(0, 3, 3)));
        // The existing camera must pick up the new size. On a square screen the view is as wide as
        // it is high, so x = 3 now meets the right edge.
        Screen.Set(1000, 1000);
        Near(new Vector3(1000, 500, 3), cam.WorldToScreenPoint(new Vector3(3, 0, 3)));
    }

    [Fact]
    public void Screen_rays_start_on_the_near_plane_and_pass_through_the_point_at_any_depth()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(5, 0, 10));
        var centre = cam.ScreenPointToRay(new Vector2(W / 2, H / 2));
        Near(cam.Transform.Forward, centre.Direction, 1e-4f);
        Near(cam.Transform.Position + cam.Transform.Forward * cam.NearClip, centre.Origin, 1e-4f);

        // A pixel far from the centre, where the ray's direction differs from the camera's forward
        // axis.
        var corner = new Vector2(20, H - 30);
        var ray = cam.ScreenPointToRay(corner);
        // Lies under the same pixel at depth 40, so the line from the ray's origin to it must have
        // the ray's direction.
        var far = cam.ScreenToWorldPoint(new Vector3(corner, 40));
        Near(Vector3.Normalize(far - ray.Origin), ray.Direction, 1e-4f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void Orthographic_rays_are_parallel_to_the_view()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, -1, 1), orthographic: true);
        var a = cam.ScreenPointToRay(new Vector2(0, 0));
        var b = cam.ScreenPointToRay(new Vector2(W, H));
        Near(cam.Transform.Forward, a.Direction, 1e-4f);
        Near(cam.Transform.Forward, b.Direction, 1e-4f);
        // With parallel rays the pixel shows in the origin alone, so two corners must start from
        // different points.
        Assert.NotEqual(a.Origin, b.Origin);
    }

    [Fact]
    public void The_projection_matrix_agrees_with_the_conversions()
    {
        var cam = MakeCamera(new Vector3(2, 3, -4), new Vector3(0, 0, 6));
        var world = cam.ScreenToWorldPoint(new Vector3(200, 1500, 30));
        var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewProjectionMatrix);
        // Dividing by w turns clip space into the range -1 to 1. Pixel 200 of 1080 becomes -0.63
        // and 1500 of 1920 becomes 0.56. The z is compared with itself in the next check, so only
        // x and y count there.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        Near(new Vector3(200 / W * 2 - 1, 1500 / H * 2 - 1, ndc.Z), ndc, 1e-4f);
        // Depth runs from -1 at the near plane to +1 at the far plane.
        var near = Vector4.Transform(new Vector4(cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, cam.NearClip)), 1), cam.ViewProjectionMatrix);
        var far = Vector4.Transform(new Vector4(cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, cam.FarClip)), 1), cam.ViewProjectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    /// <summary>
    /// A sphere counts as visible as soon as part of it reaches the view: centred at z -0.5 with
    /// radius 1 it still extends to 0.5 in front. At x 30 and depth 10 it is far outside the half
    /// width of 3.25. The orthographic rows reach down to y 4.5 and 6, so they rely on a default
    /// size between those two.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 10, 0.5f, true)]
    [InlineData(false, 0, 0, -10, 0.5f, false)]
    [InlineData(false, 0, 0, -0.5f, 1f, true)]
    [InlineData(false, 30, 0, 10, 1f, false)]
    [InlineData(false, 0, 0, 2000, 1f, false)]
    [InlineData(true, 0, 5.5f, 10, 1f, true)]
    [InlineData(true, 0, 7f, 10, 1f, false)]
    public void The_frustum_keeps_spheres_that_touch_the_view(bool orthographic, float x, float y, float z, float radius, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, orthographic: orthographic);
        Assert.Equal(visible, cam.Frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, name: "first");
        var second = MakeCamera(Vector3.Zero, name: "second");
        Assert.Same(first, Camera.Main);

        var tagged = new SceneObject("tagged") { Tag = Camera.MainCameraTag };
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);

        // With the tagged camera inactive and the first disabled, the search has to skip both and
        // settle on the second.
        tagged.SetActive(false);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.SceneObject.Destroy();
        // The check for null comes after a frame, so the destroyed camera is gone by then.
        Host.Step();
        Assert.Null(Camera.Main);
        // The tag counts again as soon as the object is active; no step is needed.
        tagged.SetActive(true);
        Assert.Same(main, Camera.Main);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_equal_depths_keep_their_order()
    {
        var a = MakeCamera(Vector3.Zero, name: "a");
        var b = MakeCamera(Vector3.Zero, name: "b");
        var c = MakeCamera(Vector3.Zero, name: "c");
        var d = MakeCamera(Vector3.Zero, name: "d");
        // Lower depths draw first, so b leads. The equal a and c keep the order in which they were
        // made, and the disabled d is left out although its depth would put it second.
        a.Depth = 5;
        b.Depth = -1;
        c.Depth = 5;
        d.Depth = 0;
        d.Enabled = false;
        var order = new List<Camera>();
        Camera.GetDrawOrder(order);
        Assert.Equal(new[] { b, a, c }, order);
    }

    /// <summary>
    /// Layer 31 is the sign bit of the int, so masks with it are negative; the rows with 31 check
    /// that it works like the other bits.
    /// </summary>
    [Theory]
    [InlineData(~0, 0, true)]
    [InlineData(~0, 31, true)]
    [InlineData(1 << 5, 5, true)]
    [InlineData(1 << 5, 4, false)]
    [InlineData(~(1 << 31), 31, false)]
    [InlineData(0, 0, false)]
    public void The_culling_mask_has_one_bit_per_layer(int mask, int layer, bool seen)
    {
        var cam = MakeCamera(Vector3.Zero);
        cam.CullingMask = mask;
        Assert.Equal(seen, cam.SeesLayer(layer));
    }
}
