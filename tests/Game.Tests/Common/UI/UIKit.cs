using Engine;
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
    /// set-up runs before any canvas below it wakes.</summary>
    public static SceneUIContainer SceneUI(Action<Transform> build, Func<Transform, UICanvasController?>? start = null)
    {
        SceneUIContainer container = null!;
        new Template("SceneUI", root =>
        {
            root.AddComponent<SetUpWhenCreated>();
            container = root.AddComponent<SceneUIContainer>();
            build(root.Transform);
            container._canvasToActivate = start?.Invoke(root.Transform);
        }).Instantiate();
        return container;
    }

    public static float Alpha(Component canvas) =>
        canvas.GetComponent<CanvasGroup>() is { Enabled: true } group ? group.Alpha : 1f;

    public static bool Shown(Component canvas) => canvas.SceneObject.ActiveSelf;

    sealed class SetUpWhenCreated : Component
    {
        protected override void WhenCreated() => GetComponent<SceneUIContainer>()!.Setup();
    }
}
