/*
 * Sets up the engine and a canvas for UI tests, with builders that rest on each other: a button is
 * added to a panel, and a panel to a rect. The base constructor runs before the canvas is created,
 * and xUnit makes a new instance for each test case.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A booted headless host with one overlay canvas (scaler and raycaster) and builders for UI objects.</summary>
public class UIFixture : EngineTest
{
    public UIFixture(int screenWidth = 1080, int screenHeight = 1920)
        : base(new HeadlessOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight })
    {
        Canvas = CreateCanvas("Canvas");
    }

    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var obj = SceneObject.CreateUI(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasRaycaster>();
        return canvas;
    }

    /// <summary>A rect anchored and pivoted at the centre of its parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        // Anchors and pivot keep what CreateUI gives them; a test that changes the anchors later
        // has the position measured from the new ones.
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, position, size).SceneObject.AddComponent<Image>();

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, List<string>? clicks = null)
    {
        var button = Panel(name, parent, position, size).SceneObject.AddComponent<Button>();
        // A list shared by several buttons records the order of their clicks; without a list no
        // handler is attached.
        if (clicks is not null) button.Clicked.Add(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// The element must sit on a RectTransform, or the cast throws.
    /// </summary>
    public void Click(Component element) => Host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)element.Transform));
}
