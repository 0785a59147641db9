using Engine;

namespace Roadforge.Common.UI;

/// <summary>The canvases the UI manager adopted, in adoption order. Top-level canvases move under the
/// manager's object; nested ones stay where they are but are listed too, so screens find child states.</summary>
public sealed class UICanvasContainer : Component
{
    readonly List<UICanvasController> _canvasInstances = new();

    public void OnCanvasCreated(UICanvasController newCanvas)
    {
        // The local pose is kept: the canvas lays itself out over the screen wherever it hangs.
        if (!newCanvas.IsChildCanvas) newCanvas.Transform.SetParent(Transform, keepWorldPose: false);
        _canvasInstances.Add(newCanvas);
    }

    /// <summary>The first live canvas whose type is exactly T.</summary>
    public T? GetController<T>() where T : UICanvasController
    {
        foreach (var canvas in _canvasInstances)
            if (canvas.IsAlive && canvas.GetType() == typeof(T)) return (T)canvas;
        return null;
    }

    /// <summary>The first live canvas with that object name that is a T or derives from it.</summary>
    public T? GetController<T>(string objectName) where T : UICanvasController
    {
        foreach (var canvas in _canvasInstances)
            if (canvas.IsAlive && canvas is T match && canvas.Name == objectName) return match;
        return null;
    }

    public void DisableAll()
    {
        foreach (var canvas in _canvasInstances)
            if (canvas.IsAlive && canvas.IsActive) canvas.EnableCanvas(false, 0f);
    }

    /// <summary>The canvases belong to the scene that is left: they are destroyed and forgotten.</summary>
    public void OnSceneChanged()
    {
        foreach (var canvas in _canvasInstances)
        {
            if (!canvas.IsAlive) continue;
            canvas.StopTransition();
            canvas.SceneObject.Destroy();
        }
        _canvasInstances.Clear();
    }
}
