/*
 * Sets the stage for the tutorial tests: a headless host, then a screen canvas, then the tutorial
 * manager. Tests add buttons and rects, which are registered under their ids so that tools can
 * find them, and then call Run to queue a tutorial and pass one frame. Button clicks go to Log,
 * while engine messages stay in the host's own log, which Logged searches and Dispose inspects.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.GameCore;
using Roadforge.SceneBuilders;
using Xunit;

namespace Roadforge.Tests.Addons.Tutorials;

/// <summary>A headless scene with a screen canvas, a few targets on it and the game's tutorial manager above it.</summary>
public sealed class TutorialTestScene : IDisposable
{
    public readonly GameTestHost Host = new();
    public readonly TutorialManager Manager;
    public readonly SceneObject Screen;
    public readonly List<string> Log = new();

    public TutorialTestScene()
    {
        // Gives each scene an empty list, so lessons completed in an earlier test do not count in
        // this one.
        SaveSystem.Instance.Data.TutorialsCompleted = new List<string>();
        Screen = SceneParts.Canvas("Screen", null);
        Manager = TutorialSceneParts.AddTutorialManager();
        Host.Step();
    }

    /// <summary>A button on the screen whose clicks are written to the log.</summary>
    public Button AddButton(string id, Vector2 anchoredPosition, Vector2 size, Transform? parent = null)
    {
        var obj = SceneObject.CreateUI(id, parent ?? Screen.Transform);
        var rect = (RectTransform)obj.Transform;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = size;
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        // AddButton("card", ...) writes "clicked card", so tests can compare both the order and
        // the number of clicks.
        button.Clicked.Add(() => Log.Add("clicked " + id), obj);
        Manager.AddSceneReference(obj, id);
        return button;
    }

    public SceneObject AddRect(string id, Vector2 anchoredPosition, Vector2 size, Transform? parent = null)
    {
        var obj = SceneObject.CreateUI(id, parent ?? Screen.Transform);
        var rect = (RectTransform)obj.Transform;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = size;
        Manager.AddSceneReference(obj, id);
        return obj;
    }

    /// <summary>Runs a one-step tutorial holding the tools; it ends on the next touch.</summary>
    public Tutorial Run(params ToolInvokeData[] tools) => Run(new TapOnScreen("step", tools: tools));

    public Tutorial Run(TutorialStep step)
    {
        // The random id keeps one run from being taken for an earlier one in the list of completed
        // tutorials.
        var tutorial = new Tutorial("Test" + Guid.NewGuid().ToString("N"), [step], showOnlyOnce: false);
        Manager.EnqueueTutorial(tutorial);
        Host.Step();
        return tutorial;
    }

    public static Rect ScreenRect(RectTransform rect) => UIGeometry.GetScreenRect(rect, UIGeometry.CameraOf(rect));

    public static Vector2 Center(SceneObject obj) => UIGeometry.GetScreenCenter((RectTransform)obj.Transform);

    public bool Logged(string fragment, LogLevel level = LogLevel.Error) => Host.Host.Log.Contains(fragment, level);

    public void Dispose()
    {
        // Copied before the host goes away and asserted after it, so the host is torn down even
        // when the check fails.
        var exceptions = Host.Host.Log.Of(LogLevel.Exception).ToList();
        Host.Dispose();
        Assert.Empty(exceptions);
    }
}
