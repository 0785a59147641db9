using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Benchmarks.Physics;

using Physics = Engine.Physics.Physics;

/// <summary>One physics step of a race: 10 dynamic cars on a walled road weaving through
/// 300 static props, stop zones and roadside decorations, with 50 bullets that each cast a ray along their
/// path every step.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    const float STEP = 0.02f;
    const float ROAD_LENGTH = 1200f;

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { FrameTime = STEP });
        Scenes.Register("Race", _ => BuildRace());
        _host.Boot("Race");
        _host.Step(50);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The physics part of a frame: the components' physics moments, then the physics module's step.</summary>
    [Benchmark]
    public void RaceStep()
    {
        Time.inPhysicsStep = true;
        Lifecycle.physicsStep.Invoke(static c => c.EveryPhysicsStep());
        PhysicsWorld.Instance.PhysicsStep(STEP);
        Time.inPhysicsStep = false;
    }

    static void BuildRace()
    {
        Solid("road", new Vector3(0, -0.5f, ROAD_LENGTH / 2), new Vector3(24, 1, ROAD_LENGTH));
        Solid("left wall", new Vector3(-10.5f, 1, ROAD_LENGTH / 2), new Vector3(1, 2, ROAD_LENGTH));
        Solid("right wall", new Vector3(10.5f, 1, ROAD_LENGTH / 2), new Vector3(1, 2, ROAD_LENGTH));
        for (int i = 0; i < 200; i++)
        {
            var prop = Solid($"prop {i}", new Vector3(-8 + i * 37 % 17, 0.5f, 30 + i * 5.5f), Vector3.One);
            prop.IsTrigger = true;
            prop.SceneObject.Tag = "Props";
        }
        for (int i = 0; i < 40; i++)
            Solid($"stop zone {i}", new Vector3(0, 1, 25 + i * 29f), new Vector3(20, 2, 2)).IsTrigger = true;
        for (int i = 0; i < 60; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var tree = new SceneObject($"tree {i}");
            tree.Transform.Position = new Vector3(side * (13 + i % 3), 1.5f, 10 + i * 19f);
            var trunk = tree.AddComponent<CapsuleShape>();
            trunk.Height = 3f;
            trunk.Radius = 0.4f;
        }

        for (int i = 0; i < 10; i++)
        {
            var car = new SceneObject($"car {i}") { Tag = "Car", Layer = 1 };
            car.Transform.Position = new Vector3(-6 + i % 5 * 3, 0.5f, 5 + i / 5 * 6);
            car.AddComponent<BoxShape>().Size = new Vector3(1.8f, 1, 4);
            var body = car.AddComponent<Body>();
            body.Locks = BodyLocks.RotationX | BodyLocks.RotationZ;
            car.AddComponent<CarDriver>().Lane = car.Transform.Position.X;
        }
        for (int i = 0; i < 50; i++) new SceneObject($"bullet {i}").AddComponent<Bullet>().Seed = i;
    }

    static BoxShape Solid(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxShape>();
        box.Size = size;
        return box;
    }

    /// <summary>Drives down the road weaving across its lane, as the cars' road-following code sets velocity every
    /// step, and starts over at the end of the road.</summary>
    sealed class CarDriver : Component
    {
        public float Lane;
        float _time;

        protected internal override void EveryPhysicsStep()
        {
            var body = GetComponent<Body>()!;
            _time += STEP;
            if (Transform.Position.Z > ROAD_LENGTH - 20)
            {
                Transform.Position = new Vector3(Lane, 0.5f, 5);
                body.Velocity = Vector3.Zero;
                return;
            }
            float weave = MathF.Sin(_time + Lane) * 3f;
            body.Velocity = new Vector3(weave, body.Velocity.Y, 30f);
        }
    }

    /// <summary>Flies straight ahead and tests its path with a ray each step, as the gun's bullets do.</summary>
    sealed class Bullet : Component
    {
        const float SPEED = 60f;
        const int CAR_AND_PROP_LAYERS = 0b11;
        readonly RayHit[] _hits = new RayHit[16];
        float _age;
        public int Seed;
        public int Hits;

        protected internal override void EveryPhysicsStep()
        {
            _age += STEP;
            if (_age > 1f)
            {
                _age = 0f;
                Transform.Position = new Vector3(-8 + Seed % 17, 0.5f, 20 + Seed * 22f);
            }
            var from = Transform.Position;
            Hits += Physics.CastRayAll(from, Vector3.UnitZ, _hits, SPEED * STEP, CAR_AND_PROP_LAYERS, includeTriggers: true);
            Transform.Position = from + new Vector3(0, 0, SPEED * STEP);
        }
    }
}
