using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common.UI;

/// <summary>Holds a scene's canvases until the scene's set-up hands them to the UI manager.</summary>
public sealed class SceneUIContainer : Component
{
    /// <summary>The canvas shown first; none leaves every canvas hidden.</summary>
    public UICanvasController? _canvasToActivate;

    /// <summary>Hides every canvas below (so none shows before it is switched to), sets each up and registers
    /// it with the manager, then shows the start canvas. The container's object goes once it is empty.</summary>
    public void Setup()
    {
        if (UIManager.instance is null) Logger.Error($"No UIManager lives: the canvases of '{Name}' are not adopted.");
        var canvases = SceneObject.GetComponentsInChildren<UICanvasController>(includeInactive: true);
        foreach (var canvas in canvases)
            if (canvas.SceneObject.ActiveSelf) canvas.SceneObject.SetActive(false);
        foreach (var canvas in canvases)
        {
            canvas.InitReferences();
            canvas.RaiseOnCreateEvent();
        }
        if (_canvasToActivate.Alive()) UIManager.instance?.SwitchCanvasTo(_canvasToActivate, 0f, 0f);
        if (Transform.ChildCount == 0) SceneObject.Destroy();
    }
}
