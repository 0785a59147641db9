using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Engine.Benchmarks.Game;

/// <summary>A race of 8 cars on a built Meadow road, each with a handful of items, lazily placed segments (with or
/// without props) and their pools, the race camera following the first car. Measured in steady state (20 s driven
/// in setup): one physics step (the cars' road following and the physics module) and one whole frame.</summary>
[MemoryDiagnoser]
public class RaceBenchmark
{
    const float FRAME = 1f / 60f;
    const int CARS = 8;

    HeadlessHost _host = null!;

    /// <summary>Breakable and reward props on the road. Steps measured without frames leave the props' burst
    /// effects out (frames return them to their pool), so the pools grow: compare steps without props.</summary>
    [Params(false, true)]
    public bool Props;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { FrameTime = FRAME });
        GameContent.Load();
        Scenes.Register("Race", _ => BuildRace(Props));
        _host.Boot("Race");
        _host.Step(1200);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PhysicsStep()
    {
        Time.inPhysicsStep = true;
        Lifecycle.physicsStep.Invoke(static c => c.EveryPhysicsStep());
        PhysicsWorld.Instance.PhysicsStep(Time.PhysicsStep);
        Time.inPhysicsStep = false;
    }

    [Benchmark]
    public void Frame() => EngineRuntime.Tick(FRAME);

    static void BuildRace(bool props)
    {
        RoadSceneParts.Sun();
        var rig = RoadSceneParts.RaceCamera();
        var road = new SceneObject("Road").AddComponent<LevelEnvironment>();
        road.Apply(GameContent.Library.Get<LevelEnvironmentSO>(RoadContent.EnvironmentAssetId("Meadow")));
        // A road without further stop points, so that the steady state lasts as long as the measurement.
        road._spawnStopPointIfStageSumLength = 1e9f;
        if (!props)
        {
            road._defaultPropsPlacements = [];
            road._costsShared = new CostsSharedSO { PropsChanceToGiveCurrencyReward = 0f };
        }
        road._spawnPositionsCar = new bool[CARS];
        Array.Fill(road._spawnPositionsCar, true);
        road.Init(RoadSceneParts.CameraOf(rig));
        var equipment = GameContent.Library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);
        var items = new List<EquipmentItemConfigSO>(equipment.GetAllFirstLevelItems());
        var catalogue = RoadContent.CarsSettings;
        for (int i = 0; i < CARS; i++)
        {
            var driver = new SceneObject("Driver " + i).AddComponent<RoadDevDriver>();
            var car = RoadSceneParts.Car(catalogue.Cars[i % catalogue.Cars.Count], road, i, driver, equipment);
            for (int k = 0; k < items.Count; k++)
                if ((k + i) % 3 == 0) car.AddItem(new EquipmentItemData(items[k]), null);
            car.RefreshView();
            driver.Drive(car);
            if (i == 0) rig.FollowTarget = car.Transform;
        }
    }
}
