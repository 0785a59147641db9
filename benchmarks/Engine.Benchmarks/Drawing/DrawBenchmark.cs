/*
 * Times the same lattice of boxes through two paths and prints the ratio of their frame times. Run
 * boots the host with BuildScene, then creates RawBoxes, which loads its own shader and cube into
 * the same window. Both take positions and colours from Lattice, but the sun's angles and the box
 * size are written out in each, so a change to one needs the same change in the other. After a
 * warm-up, Measure times a batch of engine frames and a batch of raw frames in every round.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Raylib;
using Engine.Raylib.Drawing;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Benchmarks.Drawing;

/// <summary>500 lit boxes drawn through the engine (scene objects, mesh renderers, the desktop host's frame) against
/// the same boxes drawn by plain calls to the drawing library, in one window, vsync off. Needs a display; it is a
/// mode of its own because BenchmarkDotNet cannot drive a window frame by frame.</summary>
internal static class DrawBenchmark
{
    const int BOXES = 500;
    const int WARMUP_FRAMES = 60;
    const int ROUNDS = 3;

    static readonly Vector3 s_eye = new(0, 0, -25);
    static readonly Engine.Color[] s_palette =
    {
        new(0.9f, 0.3f, 0.2f), new(0.2f, 0.6f, 0.9f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.8f, 0.4f), new(0.8f, 0.8f, 0.85f),
    };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        using var host = new DesktopHost(new DesktopHostOptions { Resizable = false, Title = "Roadforge draw benchmark" });
        Time.VSync = false;
        Time.TargetFrameRate = -1;
        Scenes.Register("Boxes", _ => BuildScene());
        host.Boot("Boxes");
        // Comes after the host because loading a shader and a mesh needs the window's graphics
        // context. Locals declared with using are disposed in reverse order, so these resources
        // are released before the host goes.
        using var raw = new RawBoxes();

        var engine = new List<double>();
        var plain = new List<double>();
        // Keeps just-in-time compilation and first-use uploads on both sides out of the timed
        // rounds.
        host.Run(WARMUP_FRAMES);
        raw.Draw(WARMUP_FRAMES);
        // Alternating the two sides spreads a slow change in the machine's load over both, where
        // two long blocks would charge it to one.
        for (int round = 0; round < ROUNDS; round++)
        {
            engine.Add(Measure(frames, () => host.Run(frames)));
            plain.Add(Measure(frames, () => raw.Draw(frames)));
        }

        double e = engine.Average(), p = plain.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{BOXES} lit boxes, {Screen.Width}x{Screen.Height}, {ROUNDS} rounds of {frames} frames each"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine: {e:0.000} ms per frame  (rounds {string.Join(", ", engine.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raw:    {p:0.000} ms per frame  (rounds {string.Join(", ", plain.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine / raw: {e / p:0.000} (goal: at most 1.15)"));
        return 0;
    }

    /// <summary>
    /// Runs the whole batch under one stopwatch and divides, so 400 frames in 800 ms give 2.000.
    /// The figure is a mean that includes presenting each frame.
    /// </summary>
    static double Measure(int frames, Action draw)
    {
        var watch = Stopwatch.StartNew();
        draw();
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>A 10 x 10 x 5 lattice in front of the camera, all of it in view.</summary>
    static IEnumerable<(Vector3 Position, Engine.Color Color)> Lattice()
    {
        for (int i = 0; i < BOXES; i++)
        {
            // Splits the index into digits: box 237 has x = 7, y = 3, z = 2, so it sits at (3, -3,
            // 4) with palette colour 2. BOXES = 500 keeps z within 0 to 4.
            int x = i % 10, y = i / 10 % 10, z = i / 100;
            yield return (new Vector3((x - 4.5f) * 1.2f, (y - 4.5f) * 2f, z * 2f), s_palette[i % s_palette.Length]);
        }
    }

    static void BuildScene()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = s_eye;
        camera.AddComponent<Camera>();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent<Light>();

        var mesh = MeshFactory.Box(1f);
        var materials = s_palette.Select(c => new Engine.Rendering.Material { Color = c }).ToArray();
        int i = 0;
        foreach (var (position, _) in Lattice())
        {
            var box = new SceneObject("Box");
            box.Transform.Position = position;
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            // Counts in step with Lattice, so this picks the same palette entry as the colour
            // discarded above, while 500 boxes share five materials and one mesh.
            renderer.SharedMaterial = materials[i++ % materials.Length];
        }
    }

    /// <summary>The same picture with the library's own cube, camera and material, and the same shader.</summary>
    sealed unsafe class RawBoxes : IDisposable
    {
        readonly Shader _shader;
        readonly Raylib_cs.Mesh _cube;
        Raylib_cs.Material _material;
        readonly Matrix4x4[] _transforms;
        readonly Raylib_cs.Color[] _colors;
        readonly Camera3D _camera;

        public RawBoxes()
        {
            _shader = Rl.LoadShaderFromMemory(ShaderLibrary.ReadSource("Lit.vert.glsl"), ShaderLibrary.ReadSource("Lit.frag.glsl"));
            _cube = Rl.GenMeshCube(1, 1, 1);
            _material = Rl.LoadMaterialDefault();
            _material.Shader = _shader;
            // The library's world is right-handed: the engine's scene, seen the same way, has z negated.
            var boxes = Lattice().ToArray();
            _transforms = boxes.Select(b => Raymath.MatrixTranslate(b.Position.X, b.Position.Y, -b.Position.Z)).ToArray();
            _colors = boxes.Select(b => GpuResources.ToRaylib(b.Color)).ToArray();
            // The eye moves from z = -25 to z = 25 and looks back at the origin, matching the
            // negated box positions.
            _camera = new Camera3D(s_eye with { Z = -s_eye.Z }, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

            var light = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(50, -30, 0));
            // Uniform values stay with the shader program, so setting them once here serves every
            // later frame; the camera and light don't move.
            SetVec3("lightDirection", light with { Z = -light.Z });
            SetVec3("lightColor", Vector3.One);
            SetVec3("ambientColor", new Vector3(0.35f, 0.37f, 0.42f));
            SetVec3("cameraPosition", _camera.Position);
        }

        void SetVec3(string name, Vector3 value) =>
            Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

        public void Draw(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                Rl.BeginDrawing();
                Rl.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
                Rl.BeginMode3D(_camera);
                for (int i = 0; i < _transforms.Length; i++)
                {
                    // Maps points to native memory that DrawMesh reads during the call, so one
                    // material can be recoloured between draws.
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
                    Rl.DrawMesh(_cube, _material, _transforms[i]);
                }
                Rl.EndMode3D();
                Rl.EndDrawing();
            }
        }

        public void Dispose()
        {
            Rl.UnloadMesh(_cube);
            // Frees only the map array; the shader that the material refers to is unloaded once,
            // by the next call.
            Rl.MemFree(_material.Maps);
            Rl.UnloadShader(_shader);
        }
    }
}
