/*
 * Measures what trails and particles cost on ten moving cars, with two benchmarks over one booted
 * scene. Setup boots the scene, whose builder fills the car list and the camera field, and then
 * calls Frame 600 times so that the effects have built up before anything is timed. Frame moves
 * the cars and ticks the engine. BuildMeshesForOneCamera advances no time: it rebuilds the meshes
 * from whatever state the last Frame left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Benchmarks.Effects;

/// <summary>The effects of a race in steady state: cars moving with tyre trails, smoke and sparks. One frame
/// simulates every particle system and trail; drawing it rebuilds every camera-facing mesh for one camera.</summary>
[MemoryDiagnoser]
public class EffectsBenchmark
{
    const float FRAME = 1f / 60f;
    const int CARS = 10;

    readonly List<Transform> _cars = new();
    readonly List<EffectRenderer> _drawOrder = new();
    HeadlessHost _host = null!;
    Camera _camera = null!;
    float _travelled;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Scenes.Register("Race", _ =>
        {
            var cameraObject = new SceneObject("camera");
            cameraObject.Transform.Position = new Vector3(0, 8, -12);
            _camera = cameraObject.AddComponent<Camera>();
            for (int i = 0; i < CARS; i++) _cars.Add(Car(i).Transform);
        });
        _host.Boot("Race");
        // Long enough for every trail and system to reach its steady size.
        for (int i = 0; i < 600; i++) Frame();
    }

    static SceneObject Car(int index)
    {
        var car = new SceneObject("car");
        // The cars stand in a row 3 units apart: index 0 at x = -15, index 9 at x = 12.
        car.Transform.Position = new Vector3(index * 3 - 15, 0, 0);
        for (int side = -1; side <= 1; side += 2)
        {
            var trail = new SceneObject("trail", car.Transform).AddComponent<TrailRenderer>();
            trail.Transform.LocalPosition = new Vector3(side * 0.8f, 0, -1.2f);
            trail.Time = 1.5f;
            // Shorter than the half unit a car covers in one frame, so the distance does not hold
            // back new trail points.
            trail.MinVertexDistance = 0.3f;
        }
        var smoke = new SceneObject("smoke", car.Transform).AddComponent<ParticleSystem>();
        smoke.SimulationSpace = SimulationSpace.World;
        smoke.RateOverTime = 60;
        smoke.StartLifetime = new FloatRange(1f, 2f);
        smoke.StartSpeed = new FloatRange(0.5f, 1.5f);
        smoke.SizeOverLifetime = Curve.Linear(0, 0.5f, 1, 2f);
        smoke.ColorOverLifetime = Gradient.FadeOut;
        var sparks = new SceneObject("sparks", smoke.Transform).AddComponent<ParticleSystem>();
        sparks.Blend = BlendMode.Additive;
        sparks.RateOverTime = 40;
        sparks.StartLifetime = 0.4f;
        sparks.GravityModifier = 1;
        return car;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // 30 / 60 is half a unit per frame; the 600 setup frames take 10 s, well beyond the 1.5 s
        // trails and the 2 s smoke.
        _travelled += 30f * FRAME;
        // Z is set outright, which keeps the row level, while X adds a small sine step to its own
        // last value, so the cars weave.
        foreach (var car in _cars) car.Position = car.Position with { Z = _travelled, X = car.Position.X + MathF.Sin(_travelled) * 0.05f };
        EngineRuntime.Tick(FRAME);
    }

    [Benchmark]
    public void BuildMeshesForOneCamera()
    {
        var eye = _camera.Transform.Position;
        var rotation = _camera.Transform.Rotation;
        EffectDrawOrder.Collect(_camera, _drawOrder);
        foreach (var renderer in _drawOrder)
        {
            // Ribbons turn towards the eye position alone; billboards are also given the camera's
            // rotation.
            if (renderer is RibbonRenderer ribbon) ribbon.BuildRibbon(eye);
            else if (renderer is ParticleSystem particles) particles.BuildBillboards(eye, rotation);
        }
    }
}
