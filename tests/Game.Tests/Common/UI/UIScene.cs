using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Tests.Common.UI;

/// <summary>An overlay canvas at the reference resolution, UI elements on it and touches on them.</summary>
static class UIScene
{
    public static Canvas Canvas()
    {
        var obj = SceneObject.CreateUI("Canvas");
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasRaycaster>();
        return canvas;
    }

    /// <summary>A rect anchored at the parent's bottom-left corner, centred on the position.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.SetAnchors(Vector2.Zero);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, position, size).SceneObject.AddComponent<Image>();

    /// <summary>One frame with a touch of finger 0 in the given phase.</summary>
    public static void Touch(this GameTestHost host, Vector2 at, TouchPhase phase, int finger = 0)
    {
        host.Host.InputInjector.Touch(finger, at, phase);
        host.Step();
    }

    /// <summary>Keeps finger 0 down where it is for some frames.</summary>
    public static void Hold(this GameTestHost host, Vector2 at, int frames, int finger = 0)
    {
        for (int i = 0; i < frames; i++) host.Touch(at, TouchPhase.Stationary, finger);
    }
}
