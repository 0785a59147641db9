using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Drawing;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Window.Tests;

/// <summary>A real window showing a scene built by the test, with screenshots read back as textures.</summary>
internal sealed class TestWindow : IDisposable
{
    readonly string _shot = Path.Combine(Path.GetTempPath(), "roadforge-shot-" + Guid.NewGuid().ToString("N") + ".png");
    readonly string _data = Path.Combine(Path.GetTempPath(), "roadforge-window-data-" + Guid.NewGuid().ToString("N"));

    public TestWindow(Action build, DesktopHostOptions? options = null)
        : this(() => Scenes.Register("Test", _ => build()), "Test", options)
    {
    }

    /// <summary>Boots a scene that <paramref name="register"/> registers (once the host has reset the engine).</summary>
    public TestWindow(Action register, string scene, DesktopHostOptions? options = null)
    {
        Host = new DesktopHost(options ?? Fixed);
        // As the app sets them, and a data folder of its own, so no test sees a save another one left behind;
        // a test that brings its own save points the folder elsewhere in register.
        Platform.ReadIdentity(typeof(Roadforge.App.Program).Assembly);
        Directory.CreateDirectory(_data);
        Platform.PersistentDataPath = _data;
        register();
        Host.Boot(scene);
    }

    public DesktopHost Host { get; }

    /// <summary>Frames of 1/60 s whatever the machine's speed, so a test's frame counts mean the same time on a busy
    /// machine.</summary>
    public static readonly DesktopHostOptions Fixed = new() { FixedFrameTime = 1f / 60f };

    public Texture Shoot(int frames = 2)
    {
        Host.Run(frames);
        Host.SaveScreenshot(_shot);
        return ImageFiles.LoadPng(_shot);
    }

    public void Dispose()
    {
        Host.Dispose();
        File.Delete(_shot);
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Flat colours: full white ambient and no light, so a surface shows its material colour.</summary>
    public static void Unlit()
    {
        RenderSettings.AmbientColor = Color.White;
    }

    public static Camera Camera(Vector3 position, Vector3 lookAt, Color clear, bool orthographic = false)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.ClearColor = clear;
        return camera;
    }

    public static MeshRenderer Shape(Mesh mesh, Vector3 position, Color color, int layer = 0)
    {
        var obj = new SceneObject("Shape") { Layer = layer };
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Color = color };
        return renderer;
    }

    /// <summary>A root canvas at the game's reference resolution: on the 540 × 960 view one canvas unit is half a pixel.</summary>
    public static Canvas Canvas(CanvasMode mode = CanvasMode.Overlay, Camera? camera = null)
    {
        var obj = SceneObject.CreateUI("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = mode;
        canvas.Camera = camera;
        obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A rect anchored and pivoted at the centre of its parent.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var image = Element(name, parent, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static void AssertPixel(Texture image, Vector2 screen, Color expected, string what) =>
        AssertPixel(image, new Vector3(screen, 0), expected, what);

    public static void AssertPixel(Texture image, Vector3 screen, Color expected, string what)
    {
        var actual = image.GetPixel((int)screen.X, (int)screen.Y);
        Assert.True(Close(actual, expected), $"{what}: at ({screen.X:0}, {screen.Y:0}) expected {expected}, got {actual}");
    }

    /// <summary>The same colour but for rounding and blending noise; alpha is not compared.</summary>
    public static bool Close(Color actual, Color expected) =>
        MathF.Abs(actual.R - expected.R) < 0.04f && MathF.Abs(actual.G - expected.G) < 0.04f && MathF.Abs(actual.B - expected.B) < 0.04f;
}
