/*
 * Builds a small scene wholly in code. Register only stores Build under the scene name; when Build
 * is called it sets up the camera, sun and fog, places five shapes and then calls BuildCanvas for
 * the interface. Element and Label create the positioned interface objects and their text,
 * RingTexture paints the loading ring pixel by pixel, and Shape gives each mesh its own object and
 * material.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Roadforge.Common;

namespace Roadforge.Boot;

/// <summary>Stands in for the loader scene until the game's start-up exists: a camera, a sun and a few shapes
/// on a ground plane, and over them a canvas with a title, a three-quarter loading ring and a button, so the
/// window shows that drawing works.</summary>
public static class LoaderPlaceholderScene
{
    public const string Name = "_Loader";
    /// <summary>
    /// Public so that other code can find these objects by name.
    /// </summary>
    public const string TitleName = "Title";
    public const string RingName = "Loading Ring";
    public const string ButtonName = "Play Button";

    public static void Register() => Scenes.Register(Name, Build);

    static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 6, -9);
        // The view drops 5.5 units over 11 units of depth, about 27 degrees below the horizontal.
        camera.Transform.LookAt(new Vector3(0, 0.5f, 2));
        camera.AddComponent<Camera>().ClearColor = new Color(0.55f, 0.75f, 0.95f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        RenderSettings.Fog = true;
        // The same colour as the camera's clear colour, so distant ground fades into the sky;
        // change the two together.
        RenderSettings.FogColor = new Color(0.55f, 0.75f, 0.95f);
        RenderSettings.FogStart = 15;
        RenderSettings.FogEnd = 40;

        Shape("Ground", MeshFactory.Plane(30, 60), new Vector3(0, 0, 10), new Color(0.35f, 0.6f, 0.3f));
        // Each height is half the shape's own, so the shapes stand on the ground at y = 0: the 1.5
        // box sits at 0.75, the 1.8 drum at 0.9 and the ramp of height 1 at 0.5.
        Shape("Box", MeshFactory.Box(1.5f), new Vector3(-2.5f, 0.75f, 1), new Color(0.9f, 0.3f, 0.2f));
        Shape("Ball", MeshFactory.Sphere(0.9f), new Vector3(0, 0.9f, 3), new Color(0.95f, 0.8f, 0.2f));
        Shape("Drum", MeshFactory.Cylinder(0.6f, 1.8f), new Vector3(2.6f, 0.9f, 1.5f), new Color(0.2f, 0.45f, 0.9f));
        Shape("Ramp", MeshFactory.Wedge(new Vector3(2, 1, 3)), new Vector3(0, 0.5f, 8), new Color(0.8f, 0.8f, 0.85f));

        BuildCanvas();
    }

    static void BuildCanvas()
    {
        var canvas = SceneObject.CreateUI("Loader Canvas");
        canvas.AddComponent<Canvas>();
        // The positions and sizes below are in units of this portrait resolution. With centred
        // pivots the title covers y 530 to 750, the ring -180 to 180 and the button -640 to -480,
        // so they do not overlap.
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        canvas.AddComponent<CanvasRaycaster>();

        var title = Label(Element(TitleName, canvas.Transform, new Vector2(0, 640), new Vector2(1000, 220)), "Roadforge", 140);
        title.Font = Font.DefaultBold;

        var ring = Element(RingName, canvas.Transform, Vector2.Zero, new Vector2(360, 360)).AddComponent<Image>();
        ring.Sprite = new Sprite(RingTexture(128, innerRadius: 0.64f), name: "Ring");
        // The texture is white, so this tint alone decides the ring's colour.
        ring.Color = new Color(1f, 0.8f, 0.2f);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 0;
        // Three quarters of a full turn, 270 degrees; the value is fixed and nothing here animates
        // it.
        ring.FillAmount = 0.75f;

        var button = Element(ButtonName, canvas.Transform, new Vector2(0, -560), new Vector2(520, 160));
        button.AddComponent<Image>().Color = new Color(0.95f, 0.45f, 0.15f);
        // A press only writes a log entry; no scene is loaded.
        button.AddComponent<Button>().Clicked.Add(() => Log.Push("Play pressed on the placeholder loader", CustomLogMessageType.Game));
        var label = SceneObject.CreateUI("Label", button.Transform);
        ((RectTransform)label.Transform).Stretch();
        Label(label, "Play", 72);
    }

    static SceneObject Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.CreateUI(name, parent);
        // The cast relies on CreateUI giving the object a RectTransform; an object made with the
        // plain constructor may not have one.
        var rect = (RectTransform)obj.Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Returns the text so the caller can adjust it further, as the title does with its bold font.
    /// </summary>
    static Text Label(SceneObject obj, string content, int size)
    {
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = TextAlign.MiddleCenter;
        text.Color = Color.White;
        return text;
    }

    /// <summary>A white ring with soft edges; radii are fractions of half the side.</summary>
    static Texture RingTexture(int side, float innerRadius)
    {
        var texture = new Texture(side, side, "Ring");
        float half = side * 0.5f;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                // Measured from the pixel's centre, hence the 0.5, and scaled so that r is 0 in
                // the middle and 1 at the middle of each side; in the corners it exceeds 1.
                float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                // Multiplying by half turns the distance to each edge into pixels, so both edges
                // fade over one pixel. With side 128, r = 0.8 gives full coverage, r = 0.99 gives
                // 0.01 * 64 = 0.64, and a corner clamps to 0.
                float coverage = Math.Clamp((1f - r) * half, 0f, 1f) * Math.Clamp((r - innerRadius) * half, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, coverage));
            }
        return texture;
    }

    static void Shape(string name, Mesh mesh, Vector3 position, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A material per shape, so changing one shape's colour leaves the others alone.
        renderer.SharedMaterial = new Material(name) { Color = color };
    }
}
