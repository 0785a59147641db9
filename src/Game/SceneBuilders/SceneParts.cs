/*
 * Builds in code the scene objects that scenes share. The canvas, camera and light methods create
 * objects of their own, while the background, title and button methods hang a UI object under the
 * parent they are given. SetupWithScreen combines them: it nests a screen canvas in a UI
 * container, fills it, and tells the container which controller to activate. Buttons fetch their
 * click sound from GameContent.Library while being built, so the library must be ready before any
 * scene with a button is made.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using UIText = Engine.UI.Text;

namespace Roadforge.SceneBuilders;

/// <summary>Pieces the authored scenes share: a camera, a sun, and full-screen canvases with a title and a button.</summary>
internal static class SceneParts
{
    /// <summary>
    /// Also the colour of button labels, so a change here shows on buttons as well as on
    /// backgrounds that use it.
    /// </summary>
    public static readonly Color DarkBackground = new(0.07f, 0.08f, 0.11f);

    public static Camera MainCamera(Vector3 position, Vector3 lookAt, Color clearColor)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        // The direction depends on where the camera stands, so the position has to be set first.
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.ClearColor = clearColor;
        return camera;
    }

    public static Light Sun()
    {
        var obj = new SceneObject("Sun");
        obj.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        var light = obj.AddComponent<Light>();
        light.Intensity = 1.1f;
        return light;
    }

    /// <summary>A screen-covering overlay canvas at the reference resolution, with pointer input.</summary>
    public static SceneObject Canvas(string name, Transform? parent, int sortOrder = 0)
    {
        // A null parent makes the canvas a root object, as the tutorial manager does with its own.
        var obj = SceneObject.CreateUI(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = sortOrder;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasRaycaster>();
        return obj;
    }

    public static Image Background(Transform parent, Color color)
    {
        var obj = SceneObject.CreateUI("Background", parent);
        ((RectTransform)obj.Transform).Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A centred text at a height above the middle of its parent.</summary>
    public static UIText Title(Transform parent, string content, float height, int fontSize = 120)
    {
        var obj = SceneObject.CreateUI("Title", parent);
        var rect = (RectTransform)obj.Transform;
        // Anchored to the middle of the parent, so the position below is an offset from there: 400
        // sits above the centre and -300 below it.
        rect.SetAnchors(new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(1000f, 200f);
        rect.AnchoredPosition = new Vector2(0f, height);
        var text = obj.AddComponent<UIText>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = TextAlign.MiddleCenter;
        text.Color = Color.White;
        // Text lets pointer hits through, so a press on a button's label lands on the button's
        // image.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The game's button: it vibrates and clicks when pressed.</summary>
    public static VibroBtn Button(Transform parent, string label, float height, Action onClick)
    {
        var obj = SceneObject.CreateUI("Button " + label, parent);
        var rect = (RectTransform)obj.Transform;
        rect.SetAnchors(new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(520f, 160f);
        rect.AnchoredPosition = new Vector2(0f, height);
        // The label takes no hits, which leaves this image as the button's pressable area.
        obj.AddComponent<Image>().Color = new Color(0.95f, 0.55f, 0.15f);
        var button = obj.AddComponent<VibroBtn>();
        button.UseClickSound = true;
        button.ClickSound = GameContent.Library.Get<SoundAudioClip>(GameSounds.SoundId(GameSounds.CLICK));
        button.Clicked.Add(onClick);
        // Reuses the title at font size 72. Its 1000 by 200 box is then stretched to the button,
        // so the label follows the button's 520 by 160.
        var title = Title(obj.Transform, label, 0f, 72);
        ((RectTransform)title.Transform).Stretch();
        // Replaces the white that Title sets.
        title.Color = DarkBackground;
        return button;
    }

    /// <summary>A scene's set-up object with its UI container, the container holding one screen that it shows
    /// first, and the scene's touch input pump.</summary>
    public static UICanvasController SetupWithScreen(string screenName, string title, string buttonLabel, Action onClick)
    {
        new SceneObject("InputUpdater").AddComponent<InputUpdater>();
        var setup = new SceneObject("SceneSetupper");
        setup.AddComponent<Roadforge.GameCore.SceneSetupper>();
        var container = SceneObject.CreateUI("SceneUIContainer", setup.Transform).AddComponent<SceneUIContainer>();
        var screen = Canvas(screenName, container.Transform);
        Title(screen.Transform, title, 400f);
        Button(screen.Transform, buttonLabel, -300f, onClick);
        var controller = screen.AddComponent<UICanvasController>();
        // The link is made last, once the screen has its title, button and controller.
        container._canvasToActivate = controller;
        return controller;
    }
}
