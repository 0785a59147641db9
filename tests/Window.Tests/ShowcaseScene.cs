/*
 * Registers a scene whose Build method places everything in code, without loading game content.
 * Build sets up the camera, light and fog first, then the world objects through Shape, Car and
 * Coin, and last the canvas through Element and Label. Car returns its object so that Build can
 * add a glow to one car only, and it calls Exhaust to attach the particles. Nothing is built until
 * the registered scene is loaded under Name.
 */
using Roadforge;
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Effects;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Roadforge.Common;

namespace Window.Tests;

/// <summary>A scene that exercises every kind of drawing at once: a camera, a sun, a road on a ground plane with a
/// few cars, exhaust smoke and sparks, a glowing car and a coin sprite, and over them a canvas with a title, a
/// three-quarter loading ring and a button.</summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const string TitleName = "Title";
    public const string RingName = "Loading Ring";
    public const string ButtonName = "Play Button";

    /// <summary>
    /// Used both as the clear colour and as the fog colour, so distant ground and road fade into
    /// the background instead of ending at a visible edge.
    /// </summary>
    static readonly Color s_sky = new(0.55f, 0.75f, 0.95f);

    public static void Register() => Scenes.Register(Name, Build);

    static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 6, -9);
        camera.Transform.LookAt(new Vector3(0, 0.5f, 2));
        camera.AddComponent<Camera>().ClearColor = s_sky;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        RenderSettings.Fog = true;
        RenderSettings.FogColor = s_sky;
        // The camera stands at z = -9 and the road ends at z = 42, about 51 units away. That is
        // past the fog end of 40, so the far end of the road is hidden.
        RenderSettings.FogStart = 15;
        RenderSettings.FogEnd = 40;

        Shape("Ground", MeshFactory.Plane(30, 60), new Vector3(0, 0, 10), new Color(0.35f, 0.6f, 0.3f));
        Shape("Road", Road(), Vector3.Zero, new Color(0.3f, 0.3f, 0.33f));
        Car("Player car", new Vector3(0, 0, 1), new Color(0.9f, 0.25f, 0.2f)).AddComponent<Glowable>().Color = new Color(1f, 0.85f, 0.2f);
        Car("Bot car", new Vector3(-2, 0, 5), new Color(0.2f, 0.45f, 0.9f));
        Car("Bot car", new Vector3(2, 0, 8), new Color(0.95f, 0.8f, 0.2f));
        Coin(new Vector3(0, 1.6f, 4));
        BuildCanvas();
    }

    /// <summary>
    /// Each shape gets a material of its own, so changing one shape's colour leaves the others
    /// alone.
    /// </summary>
    static void Shape(string name, Mesh mesh, Vector3 position, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name) { Color = color };
    }

    /// <summary>A gentle S-bend a little above the ground.</summary>
    static Mesh Road()
    {
        var points = new List<Vector3>();
        // 25 points, 2 units apart, from z = -6 to z = 42. The sideways offset is 1.5 ×
        // sin(0.08z): about -0.7 at the near end, 1.5 at z = 20 and -0.3 at the far end. The
        // height of 0.01 keeps the road from flickering against the ground plane at height 0.
        for (int i = 0; i <= 24; i++)
        {
            float z = -6 + i * 2f;
            points.Add(new Vector3(MathF.Sin(z * 0.08f) * 1.5f, 0.01f, z));
        }
        return MeshFactory.Strip(points, 7f);
    }

    /// <summary>
    /// Merges all parts into one mesh with its origin at ground level. The colours are given part
    /// by part, so the material gets none. The body spans heights 0.2 to 0.7 and the cabin starts
    /// at 0.675, a small overlap that leaves no gap between them.
    /// </summary>
    static SceneObject Car(string name, Vector3 position, Color body)
    {
        var dark = new Color(0.12f, 0.12f, 0.14f);
        var glass = new Color(0.6f, 0.8f, 0.95f);
        // A quarter turn about Z lays the cylinder's axis across the car, so the wheels face
        // sideways.
        var wheel = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var builder = new ModelBuilder()
            .Box(new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.5f, 3.2f), body)
            .Box(new Vector3(0, 0.9f, -0.2f), new Vector3(1.3f, 0.45f, 1.5f), body)
            .Wedge(new Vector3(0, 0.9f, 0.85f), new Vector3(1.2f, 0.4f, 0.6f), glass, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI))
            .Box(new Vector3(0, 0.4f, 1.62f), new Vector3(1.5f, 0.2f, 0.08f), dark);
        // Two sides times two axles give four wheels. Their centre height equals their radius,
        // 0.32, so they just touch the ground.
        foreach (var x in new[] { -0.8f, 0.8f })
            foreach (var z in new[] { -1f, 1.05f })
                builder.Cylinder(new Vector3(x, 0.32f, z), 0.32f, 0.3f, dark, wheel);

        var car = new SceneObject(name);
        car.Transform.Position = position;
        var renderer = car.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build(name);
        renderer.SharedMaterial = new Material(name);
        Exhaust(car.Transform);
        return car;
    }

    /// <summary>Grey smoke drifting up behind the car, with a few additive sparks.</summary>
    static void Exhaust(Transform car)
    {
        var smoke = new SceneObject("Exhaust", car).AddComponent<ParticleSystem>();
        // The body's rear end is at z = -1.6, so the smoke starts just behind it and off to one
        // side.
        smoke.Transform.LocalPosition = new Vector3(0.5f, 0.35f, -1.7f);
        smoke.Transform.LocalRotation = MathUtil.FromEuler(-60, 180, 0);
        smoke.Shape = EmitterShape.Cone(15f, 0.05f);
        // Puffs stay where they were released if the car moves, instead of being carried along
        // with it.
        smoke.SimulationSpace = SimulationSpace.World;
        // With lifetimes of 0.8 to 1.4 seconds, 25 a second keeps roughly 20 to 35 puffs alive.
        // Each grows to 2.5 times its starting size while it fades.
        smoke.RateOverTime = 25;
        smoke.StartLifetime = new FloatRange(0.8f, 1.4f);
        smoke.StartSpeed = new FloatRange(0.6f, 1.2f);
        smoke.StartSize = new FloatRange(0.25f, 0.4f);
        smoke.StartColor = new ColorRange(new Color(0.55f, 0.55f, 0.58f, 0.8f), new Color(0.75f, 0.75f, 0.78f, 0.6f));
        smoke.SizeOverLifetime = Curve.Linear(0, 1, 1, 2.5f);
        smoke.ColorOverLifetime = Gradient.FadeOut;

        // Parented to the smoke emitter, so the sparks take over its position and upward tilt. 12
        // a second living 0.35 s leave about four visible at once.
        var sparks = new SceneObject("Sparks", smoke.Transform).AddComponent<ParticleSystem>();
        sparks.Blend = BlendMode.Additive;
        sparks.Shape = EmitterShape.Cone(30f);
        sparks.RateOverTime = 12;
        sparks.StartLifetime = 0.35f;
        sparks.StartSpeed = new FloatRange(1.5f, 3f);
        sparks.StartSize = 0.12f;
        sparks.StartColor = new ColorRange(new Color(1f, 0.8f, 0.3f), new Color(1f, 0.5f, 0.1f));
        sparks.GravityModifier = 0.5f;
    }

    static void Coin(Vector3 position)
    {
        var coin = new SceneObject("Coin");
        coin.Transform.Position = position;
        // The camera looks down at about 27 degrees (5.5 down over 11 forward), so this tilt turns
        // the coin almost square to it. At 128 pixels per unit the 128 pixel icon is one unit
        // wide.
        coin.Transform.Rotation = MathUtil.FromEuler(30, 0, 0);
        coin.AddComponent<SpriteRenderer>().Sprite = SpriteArt.Whole(Icons.Create(IconKind.Coin, 128), pixelsPerUnit: 128);
    }

    static void BuildCanvas()
    {
        var canvas = SceneObject.CreateUI("Loader Canvas");
        canvas.AddComponent<Canvas>();
        // Positions and sizes below are in these units, measured from the canvas centre. The title
        // at y = 640, 220 high, reaches up to 750, inside the top edge at 960.
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        canvas.AddComponent<CanvasRaycaster>();

        var title = Label(Element(TitleName, canvas.Transform, new Vector2(0, 640), new Vector2(1000, 220)), "Roadforge", 140);
        title.Font = Font.DefaultBold;

        var ring = Element(RingName, canvas.Transform, new Vector2(0, -150), new Vector2(360, 360)).AddComponent<Image>();
        ring.Sprite = SpriteArt.Whole(TextureArt.Ring(128, 23, Color.White));
        ring.Color = new Color(1f, 0.8f, 0.2f);
        // The fill settings below only matter for a filled image. An amount of 0.75 draws 270
        // degrees of the ring and leaves a quarter open.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 0;
        ring.FillAmount = 0.75f;

        var button = Element(ButtonName, canvas.Transform, new Vector2(0, -620), new Vector2(520, 160));
        button.AddComponent<Image>().Color = new Color(0.95f, 0.45f, 0.15f);
        button.AddComponent<Button>().Clicked.Add(() => Log.Push("Play pressed on the showcase", CustomLogMessageType.Game));
        // A child of the button, stretched over it, so the caption follows the button's size and
        // stays centred.
        var label = SceneObject.CreateUI("Label", button.Transform);
        ((RectTransform)label.Transform).Stretch();
        Label(label, "Play", 72);
    }

    static SceneObject Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var rect = (RectTransform)obj.Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    static Text Label(SceneObject obj, string content, int size)
    {
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = TextAlign.MiddleCenter;
        text.Color = Color.White;
        return text;
    }
}
