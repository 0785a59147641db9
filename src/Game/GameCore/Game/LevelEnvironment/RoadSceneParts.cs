using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>Builders the race scenes share: the race camera rig, a level's road and a car on the start grid.</summary>
public static class RoadSceneParts
{
    public const string RACE_POV = "race";
    public const string FINISH_POV = "finish_line";

    /// <summary>A rig behind and above its target, looking down about 22°, with the race and finish views.</summary>
    public static CameraFollower RaceCamera()
    {
        CameraFollower rig = null!;
        new Template("RaceCamera", root =>
        {
            var holder = new SceneObject("Camera Holder", root.Transform);
            var cameraObject = new SceneObject("Main Camera", holder.Transform) { Tag = Camera.MainCameraTag };
            var camera = cameraObject.AddComponent<Camera>();
            camera.FarClip = 400f;
            rig = root.AddComponent<CameraFollower>();
            rig._followMode = CameraFollowMode.Lerp;
            rig.FollowPositionLerp = 12f;
            rig.FollowRotationLerp = 4f;
            rig.CopyFollowTargetRotation = true;
            rig.MaxFollowOffsetLocalZ = 2f;
            rig.MaxFollowOffsetLocalX = 3f;
            rig.CameraPOV_s =
            [
                new CameraPOVData { Name = RACE_POV, CameraLocalPosition = new Vector3(0f, 5.2f, -8.5f), CameraLocalRotation = MathUtil.FromEuler(22f, 0f, 0f), FovOrOrhograpicSize = 60f },
                new CameraPOVData { Name = FINISH_POV, CameraLocalPosition = new Vector3(0f, 4f, 12f), CameraLocalRotation = MathUtil.FromEuler(15f, 180f, 0f), FovOrOrhograpicSize = 55f },
            ];
            rig._cameraTransform = cameraObject.Transform;
            rig._cameraFOV = cameraObject.AddComponent<CameraFOVHandler>();
            rig._cameraShake = cameraObject.AddComponent<ObjectShake>();
        }).Instantiate();
        return rig;
    }

    /// <summary>The rig's camera, also before the rig has woken.</summary>
    public static Camera? CameraOf(CameraFollower rig) => rig._cameraTransform?.SceneObject.GetComponent<Camera>();

    /// <summary>A warm light from above and in front.</summary>
    public static Light Sun()
    {
        var obj = new SceneObject("Sun");
        obj.Transform.Rotation = MathUtil.FromEuler(55f, -25f, 0f);
        var light = obj.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        return light;
    }

    /// <summary>The road of an environment ("Meadow", ...), planned and with its first segments placed.</summary>
    public static LevelEnvironment Environment(string name, Camera? camera) => Environment(RoadContent.EnvironmentTemplate(name), camera);

    public static LevelEnvironment Environment(Template levelEnvironmentTemplate, Camera? camera)
    {
        var road = levelEnvironmentTemplate.Instantiate().GetComponent<LevelEnvironment>()
            ?? throw new InvalidOperationException($"{levelEnvironmentTemplate.Name} has no LevelEnvironment at its root.");
        road.Init(camera);
        return road;
    }

    /// <summary>A car of the model on its start slot, following the road at target speed 0.</summary>
    public static CarController Car(CarSO model, LevelEnvironment road, int slot, ICarOwner? owner = null, GlobalEquipmentSettingsSO? equipment = null)
    {
        var car = model.CarPrefab.Instantiate().GetComponent<CarController>()!;
        car._equipmentSettings = equipment;
        car.SetOwner(owner);
        car.Init(model, road);
        car.SetRacePosition(slot);
        return car;
    }
}
