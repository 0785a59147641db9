/*
 * Times one scene drawn two ways and reports how the costs compare. Run makes the shared data
 * first (Art, Widgets, Sprites), then hands it to BuildScene for the engine and to RawScene for
 * the plain calls, so a layout change reaches both. The light, clear colour and cube size are
 * written out on each side and must be changed together. RawScene loads its GPU resources into the
 * host's window, so the host has to come first. Each round passes the engine and then the raw side
 * to Measure, filling lists that pair up by index, and Median reduces them to the printed figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Art;
using Engine.Effects;
using Engine.Raylib;
using Engine.Raylib.Drawing;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Benchmarks.Drawing;

/// <summary>A race scene's worth of cheap things, so that the cost of getting them to the driver shows rather
/// than the driver's: a portrait HUD of 150 UI elements (50 widgets of a panel, an icon and a text, one text
/// changing every frame), 200 world sprites (coins, markers, sparks, arrows) and 36 lit boxes, drawn through the
/// engine and by plain calls to the drawing library in one window, vsync off.</summary>
internal static class SceneDrawBenchmark
{
    const int WIDGETS = 50;
    const int SPRITES = 200;
    const int BOXES = 36;
    const int FONT_SIZE = 20;
    const int WARMUP_FRAMES = 60;
    const int ROUNDS = 15;

    static readonly Vector3 s_eye = new(0, 2, -14);
    static readonly Engine.Color[] s_palette =
    {
        new(0.9f, 0.3f, 0.2f), new(0.2f, 0.6f, 0.9f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.8f, 0.4f),
    };
    /// <summary>
    /// Made ahead of time so that formatting the timer costs neither side anything while frames are
    /// timed. Entry 125 reads "2:05.75": 125 / 60 = 2, 125 % 60 = 5 and 875 % 100 = 75.
    /// </summary>
    static readonly string[] s_timer = Enumerable.Range(0, 600)
        .Select(i => string.Create(CultureInfo.InvariantCulture, $"{i / 60}:{i % 60:00}.{i * 7 % 100:00}")).ToArray();

    /// <summary>The art both sides draw, generated once.</summary>
    sealed class Art
    {
        public readonly Engine.Rendering.Texture Panel = TextureArt.RoundedRect(64, 64, 16, new Engine.Color(0.1f, 0.12f, 0.2f, 0.85f));
        public readonly Engine.Rendering.Texture[] Icons =
        {
            TextureArt.Circle(64, new Engine.Color(1f, 0.8f, 0.2f)),
            TextureArt.Ring(64, 10, new Engine.Color(0.4f, 0.9f, 1f)),
            TextureArt.RadialGradient(32, Engine.Color.White, Engine.Color.White.WithAlpha(0f)),
            TextureArt.RoundedRect(64, 32, 12, new Engine.Color(0.9f, 0.4f, 0.3f)),
        };
    }

    /// <summary>
    /// Rects and TextAt are screen pixels with y up from the lower left corner. The engine side
    /// uses them that way round, and RawScene.Draw turns them over for the library.
    /// </summary>
    readonly record struct Widget(Rect Panel, Rect Icon, Vector2 TextAt, int Icon_, string Text);
    readonly record struct WorldSprite(Vector3 Position, float Size, int Texture, Engine.Color Color);

    static Widget[] Widgets()
    {
        var widgets = new Widget[WIDGETS];
        for (int i = 0; i < WIDGETS; i++)
        {
            // Pills of an icon and a number in five columns, five rows at the top and five at the bottom, the
            // race seen between them.
            int column = i % 5, row = i / 5;
            // Widget 7 is column 2, row 1, at (222, 866); widget 32 is column 2, row 6, at (222,
            // 54). The last column starts at 434 and ends at 534.
            float x = 10 + column * 106, y = row < 5 ? 910 - row * 44 : 10 + (row - 5) * 44;
            var panel = new Rect(x, y, 100, 38);
            var icon = new Rect(x + 5, y + 5, 28, 28);
            // Only widget 0 carries the timer, and both sides rely on that: BuildScene hands the
            // first text to Timer, and Draw tests for i == 0. The others get a fixed number, such
            // as "x259" for widget 7.
            string text = i == 0 ? s_timer[0] : string.Create(CultureInfo.InvariantCulture, $"x{i * 37 % 1000}");
            widgets[i] = new Widget(panel, icon, new Vector2(x + 38, y + 8), i % 4, text);
        }
        return widgets;
    }

    /// <summary>Scattered in front of the camera, far to near (the order the engine sorts them into).</summary>
    static WorldSprite[] Sprites()
    {
        // The fixed seed gives the same scatter to both sides and to each run on the same runtime.
        // Adding or reordering the draws below changes every sprite after that point.
        var random = new Random(7);
        var sprites = new WorldSprite[SPRITES];
        for (int i = 0; i < SPRITES; i++)
        {
            var position = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 10 - 3, random.NextSingle() * 30);
            sprites[i] = new WorldSprite(position, 0.4f + random.NextSingle() * 0.6f, i % 4, s_palette[i % s_palette.Length]);
        }
        // The camera looks along +z from z = -14, so the depth is z + 14, between 14 and 44.
        // RawScene draws the array in this order without sorting, and blended sprites need the far
        // ones first.
        return sprites.OrderByDescending(s => s.Position.Z - s_eye.Z).ToArray();
    }

    /// <summary>
    /// Six columns by six rows on a floor at y = -2.5. The division i / 6 is done on integers
    /// before the multiplication, so box 8 is column 2, row 1, at (-1.25, -2.5, 8).
    /// </summary>
    static Vector3 BoxPosition(int i) => new((i % 6 - 2.5f) * 2.5f, -2.5f, 4 + i / 6 * 4f);

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        using var host = new DesktopHost(new DesktopHostOptions { Resizable = false, Title = "Roadforge scene draw benchmark" });
        Time.VSync = false;
        Time.TargetFrameRate = -1;
        var art = new Art();
        var widgets = Widgets();
        var sprites = Sprites();
        Scenes.Register("Race", _ => BuildScene(art, widgets, sprites));
        host.Boot("Race");
        // Must follow the host, whose window supplies the graphics context for these uploads, and
        // is disposed before it because using locals unwind in reverse order.
        using var raw = new RawScene(art, widgets, sprites);

        var engine = new List<double>();
        var plain = new List<double>();
        var engineCpu = new List<double>();
        var plainCpu = new List<double>();
        var engineMain = new List<double>();
        var plainMain = new List<double>();
        // Lets both sides compile their code and make their first uploads before anything is
        // timed.
        host.Run(WARMUP_FRAMES);
        raw.Draw(WARMUP_FRAMES);
        if (args.Length > 1)
        {
            // Both pictures, to see that the two sides draw the same scene.
            Directory.CreateDirectory(args[1]);
            host.SaveScreenshot(Path.Combine(args[1], "engine.png"));
            raw.Draw(1, Path.GetFullPath(Path.Combine(args[1], "raw.png")));
        }
        for (int round = 0; round < ROUNDS; round++)
        {
            // Each call appends one entry to three lists: the wall time here, the two processor
            // times inside Measure. The raw call below must stay paired with it, since the ratios
            // are formed by index.
            engine.Add(Measure(frames, () => host.Run(frames), engineCpu, engineMain));
            plain.Add(Measure(frames, () => raw.Draw(frames), plainCpu, plainMain));
        }

        // The machine is shared, so its load drifts: each round's engine time is set against the raw time measured
        // right after it, and the median of those ratios is the figure.
        double e = Median(engine), p = Median(plain);
        // Not the same as e / p. Engine times 2.0, 4.0, 3.0 against raw times 2.0, 3.2, 2.0 give
        // ratios 1.0, 1.25, 1.5 and so 1.25, while the medians alone would give 3.0 / 2.0 = 1.5.
        double ratio = Median(engine.Zip(plain, (a, b) => a / b).ToList());
        double cpuRatio = Median(engineCpu.Zip(plainCpu, (a, b) => a / b).ToList());
        double mainRatio = Median(engineMain.Zip(plainMain, (a, b) => a / b).ToList());
        static string List(List<double> xs) => string.Join(", ", xs.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{WIDGETS * 3} UI elements, {SPRITES} sprites, {BOXES} boxes, {Screen.Width}x{Screen.Height}, {ROUNDS} rounds of {frames} frames each"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine: {e:0.000} ms per frame, median  (rounds {List(engine)})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"raw:    {p:0.000} ms per frame, median  (rounds {List(plain)})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine / raw: {ratio:0.000}, median of the rounds' ratios (goal: at most 1.10)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"processor time per frame, all threads (the driver's included): engine {Median(engineCpu):0.000} ms, raw {Median(plainCpu):0.000} ms, engine / raw {cpuRatio:0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"processor time per frame, drawing thread (engine, or raw calls, and the driver's front end): engine {Median(engineMain):0.000} ms, raw {Median(plainMain):0.000} ms, engine / raw {mainRatio:0.000}"));
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order for pairing and printing. With 15
    /// rounds the result is the entry at index 7; an even count averages the middle two. The list
    /// must not be empty, or the index goes to -1 and throws.
    /// </summary>
    static double Median(List<double> xs)
    {
        var sorted = xs.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>Wall time per frame; the processor time per frame of the whole process and of this thread go into
    /// the lists.</summary>
    static double Measure(int frames, Action draw, List<double> cpu, List<double> thread)
    {
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        double threadBefore = ThreadMilliseconds();
        // Started after the processor readings and read before the closing ones, so that the cost
        // of taking them stays out of the wall time.
        var watch = Stopwatch.StartNew();
        draw();
        double wall = watch.Elapsed.TotalMilliseconds / frames;
        // Drops what the Process object may have cached, so the second reading is a current one.
        process.Refresh();
        cpu.Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames);
        // The counter moves in steps of 10 ms, so over 200 frames one step is 0.05 ms per frame;
        // more frames per round give a finer figure.
        thread.Add((ThreadMilliseconds() - threadBefore) / frames);
        return wall;
    }

    /// <summary>User and system time of the calling thread, from Linux's /proc (in its ticks of 10 ms).</summary>
    static double ThreadMilliseconds()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        // The thread name stands in parentheses and may itself hold spaces or parentheses, so the
        // split starts after the last one. Field 3 then has index 0, which puts 14 and 15 at 11
        // and 12.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, utime 14 and stime 15.
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks * 10.0;
    }

    /// <summary>Counts the timer on, as a HUD does.</summary>
    sealed class Timer : Component
    {
        public Engine.UI.Text? Label;
        int _frame;

        protected internal override void EveryFrame()
        {
            // Advances before showing, as RawScene.Draw does, and wraps from entry 599 to 0. Label
            // has to be set before the first frame; BuildScene does so as it adds the component.
            _frame = (_frame + 1) % s_timer.Length;
            Label!.Content = s_timer[_frame];
        }
    }

    static void BuildScene(Art art, Widget[] widgets, WorldSprite[] sprites)
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = s_eye;
        // The same colour as the bytes 48, 77, 120 that RawScene clears to.
        camera.AddComponent<Camera>().ClearColor = new Engine.Color(48 / 255f, 77 / 255f, 120 / 255f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent<Light>();

        var box = MeshFactory.Box(1.5f);
        var materials = s_palette.Select(c => new Engine.Rendering.Material { Color = c }).ToArray();
        for (int i = 0; i < BOXES; i++)
        {
            var obj = new SceneObject("Box");
            obj.Transform.Position = BoxPosition(i);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = box;
            renderer.SharedMaterial = materials[i % materials.Length];
        }

        // Taking the height as pixels per unit makes each sprite one unit high, so the object's
        // scale is its height in the world. The 64 x 32 icon comes out two units wide, as in
        // RawScene's billboard size.
        var spriteArt = art.Icons.Select(t => SpriteArt.Whole(t, pixelsPerUnit: t.Height)).ToArray();
        foreach (var s in sprites)
        {
            var obj = new SceneObject("Sprite");
            obj.Transform.Position = s.Position;
            obj.Transform.LocalScale = new Vector3(s.Size);
            var renderer = obj.AddComponent<SpriteRenderer>();
            var sprite = spriteArt[s.Texture];
            renderer.Sprite = sprite;
            renderer.Color = s.Color;
        }

        var canvasObject = SceneObject.CreateUI("HUD");
        canvasObject.AddComponent<Canvas>().Mode = CanvasMode.Overlay;
        var panelSprite = new Sprite(art.Panel);
        var iconSprites = art.Icons.Select(t => new Sprite(t)).ToArray();
        Engine.UI.Text? timer = null;
        foreach (var w in widgets)
        {
            var panel = Place("Panel", canvasObject.Transform, w.Panel).AddComponent<Engine.UI.Image>();
            panel.Sprite = panelSprite;
            var icon = Place("Icon", panel.Transform, w.Icon).AddComponent<Engine.UI.Image>();
            icon.Sprite = iconSprites[w.Icon_];
            var text = Place("Text", panel.Transform, new Rect(w.TextAt.X, w.TextAt.Y, 60, 24)).AddComponent<Engine.UI.Text>();
            text.FontSize = FONT_SIZE;
            text.HorizontalOverflow = Engine.Text.HorizontalOverflow.Overflow;
            text.Alignment = Alignment.LowerLeft;
            text.Content = w.Text;
            // Keeps the first widget's text, the one that starts with a timer string.
            timer ??= text;
        }
        canvasObject.AddComponent<Timer>().Label = timer;
    }

    /// <summary>A UI object covering a rect given in screen pixels (the canvas has no scaler).</summary>
    static SceneObject Place(string name, Engine.Transform parent, Rect screen)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var rect = (RectTransform)obj.Transform;
        // With anchors and pivot all at zero, AnchoredPosition is the offset between the lower
        // left corners of parent and child, and SizeDelta is the plain size.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        // Children are placed relative to their parent's lower left corner.
        var parentMin = parent is RectTransform { } p && p.SceneObject.GetComponent<Canvas>() is null ? ScreenMin(p) : Vector2.Zero;
        // For widget 7 the panel's corner is (222, 866) and the icon's is (227, 871), so the icon
        // is placed at (5, 5). Directly under the canvas nothing is subtracted.
        rect.AnchoredPosition = screen.Min - parentMin;
        rect.SizeDelta = screen.Size;
        return obj;
    }

    /// <summary>
    /// Adds up the offsets through the parents and stops below the canvas. The sum is a screen
    /// position only for objects laid out by Place, with zero anchors and pivot, so parents must be
    /// placed before their children.
    /// </summary>
    static Vector2 ScreenMin(RectTransform rect) => rect.AnchoredPosition +
        (rect.Parent is RectTransform parent && parent.SceneObject.GetComponent<Canvas>() is null ? ScreenMin(parent) : Vector2.Zero);

    /// <summary>The same picture by the library's own calls: its cube, billboards, textures and font, with the
    /// engine's lit shader for the boxes.</summary>
    sealed unsafe class RawScene : IDisposable
    {
        readonly Shader _shader;
        readonly Raylib_cs.Mesh _cube;
        Raylib_cs.Material _material;
        readonly Matrix4x4[] _boxes;
        readonly Raylib_cs.Color[] _boxColors;
        readonly Camera3D _camera;
        readonly Texture2D _panel;
        readonly Texture2D[] _icons;
        readonly Font _font;
        readonly Widget[] _widgets;
        readonly WorldSprite[] _sprites;
        /// <summary>
        /// Runs on across calls to Draw, so the timer continues from one round to the next as the
        /// engine's does.
        /// </summary>
        int _frame;

        public RawScene(Art art, Widget[] widgets, WorldSprite[] sprites)
        {
            _widgets = widgets;
            _sprites = sprites;
            _shader = Rl.LoadShaderFromMemory(ShaderLibrary.ReadSource("Lit.vert.glsl"), ShaderLibrary.ReadSource("Lit.frag.glsl"));
            _cube = Rl.GenMeshCube(1.5f, 1.5f, 1.5f);
            _material = Rl.LoadMaterialDefault();
            _material.Shader = _shader;
            // The library's world is right-handed: the engine's scene, seen the same way, has z negated.
            _boxes = Enumerable.Range(0, BOXES).Select(i => { var p = BoxPosition(i); return Raymath.MatrixTranslate(p.X, p.Y, -p.Z); }).ToArray();
            _boxColors = Enumerable.Range(0, BOXES).Select(i => GpuResources.ToRaylib(s_palette[i % s_palette.Length])).ToArray();
            var eye = s_eye with { Z = -s_eye.Z };
            // Looks straight along -z from (0, 2, 14), the mirrored view of an engine camera left
            // unrotated at (0, 2, -14).
            _camera = new Camera3D(eye, eye - Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
            _panel = Upload(art.Panel);
            _icons = art.Icons.Select(Upload).ToArray();
            // Loaded at the size it is drawn at, so glyphs aren't scaled. Passing null and 0 asks
            // for the library's default character set, which covers the digits, "x", ":" and "."
            // used here.
            _font = Rl.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", Engine.Text.Font.DefaultFileName), FONT_SIZE, null, 0);
            Rl.SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);

            var light = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(50, -30, 0));
            SetVec3("lightDirection", light with { Z = -light.Z });
            SetVec3("lightColor", Vector3.One);
            SetVec3("ambientColor", new Vector3(0.35f, 0.37f, 0.42f));
            SetVec3("cameraPosition", _camera.Position);
        }

        static Texture2D Upload(Engine.Rendering.Texture texture)
        {
            // The pixels are managed memory, pinned only for this block; LoadTextureFromImage
            // copies them to the GPU before it ends. The image must not go to UnloadImage, which
            // would free memory the library doesn't own. The format expects four bytes per pixel.
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new Raylib_cs.Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var gpu = Rl.LoadTextureFromImage(image);
                Rl.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
                return gpu;
            }
        }

        void SetVec3(string name, Vector3 value) =>
            Rl.SetShaderValue(_shader, Rl.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

        public void Draw(int frames, string? screenshot = null)
        {
            for (int f = 0; f < frames; f++)
            {
                _frame = (_frame + 1) % s_timer.Length;
                Rl.BeginDrawing();
                Rl.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
                Rl.BeginMode3D(_camera);
                for (int i = 0; i < _boxes.Length; i++)
                {
                    // Writes through the native map pointer; DrawMesh reads the colour at once, so
                    // one material serves all the boxes.
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = _boxColors[i];
                    Rl.DrawMesh(_cube, _material, _boxes[i]);
                }
                Rlgl.DrawRenderBatchActive();
                // Sprites stop writing depth but are still tested against it, so boxes hide those
                // behind them while the transparent edges of one sprite don't cut into another.
                Rlgl.DisableDepthMask();
                foreach (var s in _sprites)
                {
                    var texture = _icons[s.Texture];
                    var size = new Vector2(texture.Width / (float)texture.Height, 1f) * s.Size;
                    Rl.DrawBillboardRec(_camera, texture, new Rectangle(0, 0, texture.Width, texture.Height),
                        s.Position with { Z = -s.Position.Z }, size, GpuResources.ToRaylib(s.Color));
                }
                // Billboards are only queued until a flush and take the depth state in force at
                // that moment. Turning the mask back on first would draw them with depth writes.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
                Rl.EndMode3D();

                for (int i = 0; i < _widgets.Length; i++)
                {
                    var w = _widgets[i];
                    // Panel, icon and text are drawn in that order so that each lies over the
                    // last. On a 960-pixel screen widget 7's panel reaches up to y = 904, so
                    // DrawImage puts its top at 56; the negative source height there flips the
                    // texture, bringing its first pixel row to the bottom.
                    DrawImage(_panel, w.Panel);
                    DrawImage(_icons[w.Icon_], w.Icon);
                    var text = i == 0 ? s_timer[_frame] : w.Text;
                    // DrawTextEx wants the top left corner with y down, hence the font size taken
                    // off as well: 960 - 874 - 20 = 66 for widget 7.
                    Rl.DrawTextEx(_font, text, new Vector2(w.TextAt.X, Screen.Height - w.TextAt.Y - FONT_SIZE), FONT_SIZE, 0, Raylib_cs.Color.White);
                }
                if (screenshot is not null)
                {
                    // Queued images and text reach the frame buffer only on a flush, so without
                    // this they would be missing from the picture. The read also has to come
                    // before EndDrawing, which swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    var image = Rl.LoadImageFromScreen();
                    Rl.ExportImage(image, screenshot);
                    Rl.UnloadImage(image);
                }
                Rl.EndDrawing();
            }
        }

        /// <summary>The library's 2D space has y down from the top left.</summary>
        static void DrawImage(Texture2D texture, Rect rect) =>
            Rl.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
                new Rectangle(rect.X, Screen.Height - rect.YMax, rect.Width, rect.Height), Vector2.Zero, 0, Raylib_cs.Color.White);

        /// <summary>
        /// Needs the window still open. The font takes its own texture with it, and the material's
        /// map array is freed apart from the shader, which is unloaded once at the end.
        /// </summary>
        public void Dispose()
        {
            Rl.UnloadFont(_font);
            Rl.UnloadTexture(_panel);
            foreach (var icon in _icons) Rl.UnloadTexture(icon);
            Rl.UnloadMesh(_cube);
            Rl.MemFree(_material.Maps);
            Rl.UnloadShader(_shader);
        }
    }
}
