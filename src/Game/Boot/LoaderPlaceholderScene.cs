using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Roadforge.Boot;

/// <summary>Stands in for the loader scene until the game's start-up exists: a camera, a sun and a few shapes
/// on a ground plane, so the window shows that drawing works.</summary>
public static class LoaderPlaceholderScene
{
    public const string Name = "_Loader";

    public static void Register() => Scenes.Register(Name, Build);

    static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 6, -9);
        camera.Transform.LookAt(new Vector3(0, 0.5f, 2));
        camera.AddComponent<Camera>().ClearColor = new Color(0.55f, 0.75f, 0.95f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.55f, 0.75f, 0.95f);
        RenderSettings.FogStart = 15;
        RenderSettings.FogEnd = 40;

        Shape("Ground", MeshFactory.Plane(30, 60), new Vector3(0, 0, 10), new Color(0.35f, 0.6f, 0.3f));
        Shape("Box", MeshFactory.Box(1.5f), new Vector3(-2.5f, 0.75f, 1), new Color(0.9f, 0.3f, 0.2f));
        Shape("Ball", MeshFactory.Sphere(0.9f), new Vector3(0, 0.9f, 3), new Color(0.95f, 0.8f, 0.2f));
        Shape("Drum", MeshFactory.Cylinder(0.6f, 1.8f), new Vector3(2.6f, 0.9f, 1.5f), new Color(0.2f, 0.45f, 0.9f));
        Shape("Ramp", MeshFactory.Wedge(new Vector3(2, 1, 3)), new Vector3(0, 0.5f, 8), new Color(0.8f, 0.8f, 0.85f));
    }

    static void Shape(string name, Mesh mesh, Vector3 position, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name) { Color = color };
    }
}
