/*
 * Checks two components that turn an object by the main camera: one faces the camera's position,
 * the other aligns with the camera's forward axis. The constructor puts a tagged main camera in
 * the test scene, and the tests add a component to a new object, step the host so that it updates,
 * and compare the object's axes with the expected direction. Cases without a usable direction,
 * such as no camera or a shared position, are expected to end in the identity rotation.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class BillboardTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly Transform _camera;

    public BillboardTests()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.AddComponent<Camera>();
        _camera = obj.Transform;
        _camera.SetPositionAndRotation(new Vector3(0f, 10f, -10f), MathUtil.FromEuler(45f, 0f, 0f));
    }

    public void Dispose() => _host.Dispose();

    static void AssertDirection(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last position is above the camera and behind it, so facing is also tested outside the
    /// usual view from above.
    /// </summary>
    public static TheoryData<Vector3> Positions => new()
    {
        new Vector3(0f, 0f, 0f),
        new Vector3(5f, 0f, 5f),
        new Vector3(-3f, 12f, -20f),
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_billboard_faces_the_camera_upright(Vector3 position)
    {
        var obj = new SceneObject("label");
        obj.Transform.Position = position;
        obj.AddComponent<RotateTowardsCamera>();
        _host.Step();
        AssertDirection(Vector3.Normalize(_camera.Position - position), obj.Transform.Forward);
        // A level right axis means no roll. The forward axis may still tilt up or down towards the
        // camera.
        Assert.True(MathF.Abs(obj.Transform.Right.Y) < 1e-4f);

        // It keeps facing a camera that moves.
        _camera.Position += new Vector3(8f, 0f, 0f);
        _host.Step();
        AssertDirection(Vector3.Normalize(_camera.Position - position), obj.Transform.Forward);
    }

    [Fact]
    public void A_billboard_on_top_of_the_camera_takes_no_turn()
    {
        var obj = new SceneObject("label");
        // The offset to the camera is zero here and has no direction. The label starts at a yaw of
        // 70 degrees, so the identity below shows that its rotation is replaced and not merely
        // left alone.
        obj.Transform.SetPositionAndRotation(_camera.Position, MathUtil.FromEuler(0f, 70f, 0f));
        obj.AddComponent<RotateTowardsCamera>();
        _host.Step();
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
    }

    /// <summary>
    /// The sign is the coefficient, negated when inverseForward is set: -1 negated gives 1, -1 as
    /// it is gives -1, and 1 negated gives -1.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, 1f)]   // the defaults: the front shows the way the camera looks
    [InlineData(false, -1f, -1f)]
    [InlineData(true, 1f, -1f)]
    public void A_screen_parallel_billboard_points_along_the_cameras_forward_axis(bool inverseForward, float forwardCoef, float along)
    {
        var obj = new SceneObject("panel");
        var billboard = new RotateTowardsCameraJustForward();
        billboard._inverseForward = inverseForward;
        billboard._forwardCoef = forwardCoef;
        obj.AddComponent(billboard);
        _host.Step();
        AssertDirection(Vector3.Normalize(along * _camera.Forward), obj.Transform.Forward);
    }

    [Fact]
    public void A_billboard_waits_for_a_main_camera_and_takes_the_next_one_when_it_goes()
    {
        _camera.SceneObject.Destroy();
        // One step with the camera gone comes before the label exists, so the label starts in a
        // scene without a main camera.
        _host.Step();
        var obj = new SceneObject("label");
        obj.AddComponent<RotateTowardsCamera>();
        _host.Step();
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);

        var next = new SceneObject("Next Camera") { Tag = Camera.MainCameraTag };
        next.AddComponent<Camera>();
        next.Transform.Position = new Vector3(0f, 0f, 10f);
        _host.Step();
        AssertDirection(Vector3.UnitZ, obj.Transform.Forward);
    }
}
