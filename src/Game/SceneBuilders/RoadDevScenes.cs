/*
 * Builds two scenes for trying out roads and cars without a level manager or game screens.
 * Register ties each scene name to its builder. BuildRoadDev makes the light, camera rig and road,
 * then one car with its own driver per start slot, and returns the cars to its caller.
 * BuildPrototypes places three independent experiments in one space: a follower on a chained road,
 * a steered vehicle on a second road, and two trigger boxes that cross.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.SceneBuilders;

/// <summary>Development scenes of the road and the cars, outside the shipped scene list: "RoadDev" (a full grid
/// of cars driving a Meadow road with items on them) and "RoadPrototypes" (the piece-by-piece prototypes).</summary>
public static class RoadDevScenes
{
    public const string ROAD_DEV = "RoadDev";
    public const string ROAD_PROTOTYPES = "RoadPrototypes";

    /// <summary>
    /// Has to run before either scene is opened by name. The registered road scene uses "Meadow"
    /// and drops the returned car list; calling BuildRoadDev directly allows another environment.
    /// </summary>
    public static void Register()
    {
        Scenes.Register(ROAD_DEV, _ => BuildRoadDev("Meadow"));
        Scenes.Register(ROAD_PROTOTYPES, _ => BuildPrototypes());
    }

    /// <summary>The road of the environment with every start slot filled, each car with a few items.</summary>
    public static List<CarController> BuildRoadDev(string environment)
    {
        RoadSceneParts.Sun();
        var rig = RoadSceneParts.RaceCamera();
        var road = RoadSceneParts.Environment(environment, RoadSceneParts.CameraOf(rig));
        var catalogue = RoadContent.CarsSettings;
        // Equipment is optional: if the entry is missing, the item list stays empty and the cars
        // are built without items.
        var equipment = GameContent.Library.TryGet<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS, out var e) ? e : null;
        var items = equipment is null ? new List<EquipmentItemConfigSO>() : new List<EquipmentItemConfigSO>(equipment.GetAllFirstLevelItems());
        var materials = catalogue.GetBodyMaterialsListCopy();
        var cars = new List<CarController>();
        for (int i = 0; i < road.GetTargetCarsCount(); i++)
        {
            // Models repeat when there are more slots than cars: with 3 models, slot 4 gets model
            // 1. The catalogue must not be empty, since the remainder by zero throws.
            var model = catalogue.Cars[i % catalogue.Cars.Count];
            var driver = new SceneObject("Driver " + i).AddComponent<RoadDevDriver>();
            // Starts are staggered by slot: car 0 waits 0.5 and car 3 waits 0.95.
            driver.StartDelay = 0.5f + 0.15f * i;
            var car = RoadSceneParts.Car(model, road, road.GetPositionIndexToSpawnCar(i), driver, equipment);
            // Car 0 keeps the material it was built with. The others wrap around the list, so with
            // 4 materials car 4 takes entry 0.
            if (i > 0) car.SetBodyMaterial(materials[i % materials.Count]);
            // A different handful of items on every car, so their parts differ.
            for (int k = 0; k < items.Count; k++)
                if ((k + i) % 3 == 0) car.AddItem(new EquipmentItemData(items[k]), null);
            // Called once after the whole handful is added, so the view is refreshed with all
            // items in place before the driver takes over.
            car.RefreshView();
            driver.Drive(car);
            cars.Add(car);
        }
        if (cars.Count > 0)
        {
            rig.FollowTarget = cars[0].Transform;
            // Puts the rig on the first car at once, so the view does not start from wherever the
            // rig was created.
            rig.Transform.SetPositionAndRotation(cars[0].Position, cars[0].Transform.Rotation);
        }
        return cars;
    }

    static void BuildPrototypes()
    {
        RoadSceneParts.Sun();
        var segments = GameContent.Library.All<RoadSegmentSO>();
        // Needs at least one road segment in the library. The connector and the side road both use
        // this one.
        var segment = segments[0];

        // An endless chain of one template walked by a velocity-driven follower.
        var connector = new SceneObject("SplinesConnector").AddComponent<SplinesConnector>();
        connector._segmentPrefab = segment;
        var follower = new SceneObject("Follower");
        // The box is 1 high, so a centre at 0.5 puts its underside at y = 0. Gravity is off, so
        // nothing pulls it down from there.
        follower.Transform.Position = new Vector3(0f, 0.5f, 2f);
        follower.AddComponent<Body>().UsesGravity = false;
        follower.AddComponent<BoxShape>().Size = new Vector3(1.2f, 1f, 2f);
        follower.AddComponent<MeshRenderer>().Mesh = CarArt.BodyMesh(CarBodyStyles.Buggy);
        follower.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Follower") { Color = new Color(0.3f, 0.7f, 1f) };
        follower.AddComponent<SplineFollowCustom>()._moveSpeed = 12f;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 14f, -14f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 6f));
        var holder = new SceneObject("TestCamera");
        // The holder is still at the origin without rotation, so parenting leaves the camera in
        // place and (0, 14, -14) becomes its offset from the holder that carries TestCamera.
        cameraObject.Transform.SetParent(holder.Transform);
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.75f, 0.88f, 0.97f);
        holder.AddComponent<TestCamera>()._target = follower.Transform;

        // The stand-in vehicle steered along a second road beside the first.
        var side = segment.Template.Instantiate(new Vector3(40f, 0f, 0f), Quaternion.Identity).GetComponent<RoadSegment>()!;
        side.OnReused();
        var vehicle = new SceneObject("DevVehicle");
        var dev = vehicle.AddComponent<DevVehicle>();
        vehicle.AddComponent<MeshRenderer>().Mesh = CarArt.BodyMesh(CarBodyStyles.Hatch);
        vehicle.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Vehicle") { Color = new Color(0.95f, 0.5f, 0.2f) };
        var wheel = new SceneObject("Front wheel", vehicle.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        var front = wheel.AddComponent<DevVehicleWheel>();
        front.Steers = true;
        dev._wheels = [front];
        var aim = new SceneObject("Projector target", vehicle.Transform);
        var projector = vehicle.AddComponent<SplineProjector>();
        projector.ProjectTarget = aim.Transform;
        var driver = vehicle.AddComponent<SplineSteeringCarDriver>();
        driver._projector = projector;
        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = new Vector3(41f, 0f, 3f);
        // Setup supplies the spline and the spawn point, so it must come before StartRace.
        driver.Setup(side.Spline, spawn.Transform);
        driver.StartRace(0.6f, 0f);

        // Two sliding bodies that meet once per pass.
        foreach (var (name, x, dx) in new[] { ("Trigger A", -12f, 8f), ("Trigger B", -4f, -8f) })
        {
            var obj = new SceneObject(name);
            // Set up inactive: the slider takes its path when it is created.
            obj.SetActive(false);
            obj.Transform.Position = new Vector3(x, 0.5f, 10f);
            obj.AddComponent<Body>().IsKinematic = true;
            var box = obj.AddComponent<BoxShape>();
            // As triggers the boxes report their overlap and pass through each other instead of
            // colliding.
            box.IsTrigger = true;
            box.Size = Vector3.One;
            obj.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(1f);
            obj.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(name) { Color = new Color(0.9f, 0.3f, 0.6f) };
            var test = obj.AddComponent<TriggerTest>();
            // A goes from x = -12 towards -4 and B from -4 towards -12, so they cover the same
            // stretch and, at equal speed, meet at -8.
            test._moveOffset = new Vector3(dx, 0f, 0f);
            // Activation comes last because the path depends on both the position and _moveOffset.
            obj.SetActive(true);
        }
    }
}
