/*
 * Builds a camera rig in code, so that tests can drive a CameraFollower without a scene asset.
 * Build nests three objects, wires the follower to the innermost one and returns it. The extension
 * methods then read back what a view change did, while the constants give tests the expected
 * values.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Common;

namespace Roadforge.Tests.Common;

/// <summary>A camera rig as the scenes author it: root, camera holder, camera with its lens handler and shake.
/// Views: "Near" (applied at creation) and "Far".</summary>
static class CameraRig
{
    public static readonly Vector3 NearPosition = new(0f, 2f, -5f);
    public static readonly Vector3 FarPosition = new(0f, 10f, -20f);
    public static readonly Quaternion FarRotation = MathUtil.FromEuler(30f, 0f, 0f);
    public const float NEAR_LENS = 60f;
    public const float FAR_LENS = 40f;

    public static CameraFollower Build(Action<CameraFollower>? configure = null, bool orthographic = false)
    {
        // Assigned inside the template callback, so it holds a component only once the callback
        // has run.
        CameraFollower rig = null!;
        new Template("Rig", root =>
        {
            var holder = new SceneObject("Holder", root.Transform);
            var cameraObject = new SceneObject("Camera", holder.Transform);
            cameraObject.AddComponent<Camera>().Orthographic = orthographic;
            rig = root.AddComponent<CameraFollower>();
            rig.CameraPOV_s =
            [
                new CameraPOVData { Name = "Near", CameraLocalPosition = NearPosition, FovOrOrhograpicSize = NEAR_LENS },
                new CameraPOVData { Name = "Far", CameraLocalPosition = FarPosition, CameraLocalRotation = FarRotation, FovOrOrhograpicSize = FAR_LENS },
            ];
            rig._cameraTransform = cameraObject.Transform;
            rig._cameraFOV = cameraObject.AddComponent<CameraFOVHandler>();
            rig._cameraShake = cameraObject.AddComponent<ObjectShake>();
            // Runs after the default wiring, so a test can override any of it, for example
            // MaxFollowOffsetLocalZ.
            configure?.Invoke(rig);
        }).Instantiate();
        return rig;
    }

    /// <summary>
    /// A view's position shows up as this object's local position, one level above the camera.
    /// </summary>
    public static Transform Holder(this CameraFollower rig) => rig.CameraTransform.Parent!;

    public static float Lens(this CameraFollower rig) =>
        rig.CameraComponent.Orthographic ? rig.CameraComponent.OrthographicSize : rig.CameraComponent.FieldOfView;

    public static Transform Point(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }
}
