using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Common.UI;

namespace Roadforge.Tests.Common.UI;

/// <summary>Builders for the UI framework's tests. Frames are an eighth of a second, so delays and fades of
/// whole eighths end on exact frames.</summary>
internal static class UIKit
{
    public const float FRAME = 0.125f;

    public static UIManager CreateManager() => new SceneObject("UIManager").AddComponent<UIManager>();

    /// <summary>A canvas object of its own (canvas, scaler, raycaster), with an alpha transition when asked.</summary>
    public static T Canvas<T>(string name, Transform? parent = null, bool transition = false) where T : UICanvasController, new()
    {
        var obj = SceneObject.CreateUI(name, parent);
        obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasRaycaster>();
        if (transition) obj.AddComponent<CanvasGroupAlphaTransition>();
        return obj.AddComponent<T>();
    }

    /// <summary>A scene's canvases under its container, handed over as a scene's set-up does: the container's
    /// set-up runs before any canvas below it wakes. On a scene switch the set-up first has the UI manager drop
    /// the canvases of the scene left.</summary>
    public static SceneUIContainer SceneUI(Action<Transform> build, Func<Transform, UICanvasController?>? start = null, bool sceneSwitch = false)
    {
        SceneUIContainer container = null!;
        new Template("SceneUI", root =>
        {
            root.AddComponent<SetUpWhenCreated>().SceneSwitch = sceneSwitch;
            container = root.AddComponent<SceneUIContainer>();
            build(root.Transform);
            container._canvasToActivate = start?.Invoke(root.Transform);
        }).Instantiate();
        return container;
    }

    /// <summary>A button with an image, offset from its parent's centre.</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2? size = null)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var rect = (RectTransform)obj.Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size ?? new Vector2(300f, 150f);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>Presses and releases the mouse over the button's centre (two frames).</summary>
    public static void Click(HeadlessHost host, Button button) =>
        host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)button.Transform));

    public static float Alpha(Component canvas) =>
        canvas.GetComponent<CanvasGroup>() is { Enabled: true } group ? group.Alpha : 1f;

    public static bool Shown(Component canvas) => canvas.SceneObject.ActiveSelf;

    /// <summary>How far a load screen's own visual covers: the fade's alpha, the fill amount, the closed share
    /// of the cut-out's hole (measured against its open size).</summary>
    public static float Covering(LoadScreen screen, float openHoleSize) => screen switch
    {
        FadeInOutLoadScreen => screen.GetComponent<CanvasGroup>()!.Alpha,
        ImageFillOutIn fill => fill.FillImage!.FillAmount,
        CutoutLoadScreen cutout => 1f - cutout._cutoutMask!.SizeDelta.X / openHoleSize,
        _ => throw new ArgumentException(screen.GetType().Name),
    };

    /// <summary>The cut-out's hole size while it is open (1 for the other screens); read before it starts closing.</summary>
    public static float OpenHoleSize(LoadScreen screen) => screen is CutoutLoadScreen cutout ? cutout._cutoutMask!.SizeDelta.X : 1f;

    sealed class SetUpWhenCreated : Component
    {
        public bool SceneSwitch;

        protected override void WhenCreated()
        {
            if (SceneSwitch) UIManager.instance?.OnSceneChanged();
            GetComponent<SceneUIContainer>()!.Setup();
        }
    }
}
