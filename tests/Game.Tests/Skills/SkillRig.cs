using System.Numerics;
using Engine;
using Engine.Physics;
using Roadforge.Game;
using Roadforge.GameCore;

namespace Roadforge.Tests.Skills;

/// <summary>A straight road with bare cars on it: a body, one box collider tagged as a car, the car component
/// and the skill devices. Frames of one physics step each.</summary>
internal sealed class SkillRig : IDisposable
{
    public const float FRAME = 0.02f;

    public readonly GameTestHost Host;
    public readonly RoadSegment Road;
    public readonly PoolManager Pools;

    public SkillRig()
    {
        GameContent.Load();
        Host = new GameTestHost(new Engine.Hosting.HeadlessOptions { FrameTime = FRAME });
        PoolObject.OnDeactivateAllPoolObjects.Clear();
        Pools = new SceneObject("Pools").AddComponent<PoolManager>();
        // Bullets are drawn between physics steps, as in the race scene.
        var interpolation = new SceneObject("Interpolation");
        interpolation.AddComponent<Roadforge.Common.InterpolatedTransformUpdater>();
        interpolation.AddComponent<Roadforge.Common.Interpolation_Controller>();
        var road = new SceneObject("Road");
        Road = road.AddComponent<RoadSegment>();
        Road.Spline.SetPoints(new[] { Vector3.Zero, new Vector3(0f, 0f, 250f), new Vector3(0f, 0f, 500f) });
        Road.OnReused();
        // Past the cars' contact cooldowns, as any time into a match.
        RunFor(0.3f);
    }

    public void Dispose() => Host.Dispose();

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.Host.RunUntil(condition, maxFrames, FRAME);

    public void Step(int frames = 1) => Host.Step(frames, FRAME);

    public void RunFor(float seconds) => Step((int)MathF.Round(seconds / FRAME));

    /// <summary>A car on the road at (x, z), racing at its base speed unless told otherwise.</summary>
    public CarController Car(string name, float x = 0f, float z = 0f, bool race = true)
    {
        var obj = new SceneObject(name) { Tag = CarController.CarTag };
        var body = obj.AddComponent<Body>();
        body.UsesGravity = false;
        var box = obj.AddComponent<BoxShape>();
        box.Size = new Vector3(1.6f, 1f, 3.2f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        var car = obj.AddComponent<CarController>();
        car._raycastRightPoints = new[] { new Vector3(0.8f, 0.5f, 0f) };
        car._raycastLeftPoints = new[] { new Vector3(-0.8f, 0.5f, 0f) };
        SkillTemplates.AddDevices(car, new SkillTemplates.DevicePoints(Cart: new Vector3(0f, 1f, -1.2f), Drop: new Vector3(0f, 0.05f, -2.6f),
            Barrel: new Vector3(0.5f, 1f, -0.8f), Gun: new Vector3(0f, 1.1f, 0.4f), Muzzle: new Vector3(0f, 0.9f, 2.2f)));
        car.Init(null, null);
        car.UpdateActiveRoadSegment(Road, 0);
        car.SetRacePosition(new Vector3(0f, 0f, z), new Vector2(x, 0f), 0f, 0f);
        if (race) car.ContinueRace();
        return car;
    }

    public static EquipmentItemConfigSO SkillItem(EquipmentType type, ActiveSkillTypes kind, ActiveSkillConfigData config, string key = "")
    {
        var item = new EquipmentItemConfigSO
        {
            Type = type,
            Skill = new ActiveSkillSO { Type = kind, Config = config },
        };
        item.FirstLevelItem = item;
        return item;
    }

    public static void Equip(CarController car, EquipmentItemConfigSO item, int levelIndex = 0) =>
        car.AddItem(new EquipmentItemData(item, levelIndex), null);

    /// <summary>How many copies of a template's scene pool are out.</summary>
    public static int CopiesOut(string templateName)
    {
        var holder = Scenes.FindObject(templateName + " scene_pool");
        if (holder is null) return 0;
        int active = 0;
        for (int i = 0; i < holder.Transform.ChildCount; i++)
            if (holder.Transform.GetChild(i).SceneObject.ActiveSelf) active++;
        return active;
    }
}
