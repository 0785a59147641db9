using Engine;
using Engine.UI;
using Roadforge.Addons;

namespace Roadforge.SceneBuilders;

/// <summary>The scene's tutorial manager: an overlay canvas above every screen holding the UI raycast blocker and,
/// on top of it, the root of the overlay tools.</summary>
internal static class TutorialSceneParts
{
    /// <summary>Draws above the screens and popups of both scenes.</summary>
    public const int CANVAS_SORT_ORDER = 500;

    public static TutorialManager AddTutorialManager(IEnumerable<Tutorial>? tutorials = null)
    {
        var canvasObject = SceneParts.Canvas("TutorialManager", null, CANVAS_SORT_ORDER);
        canvasObject.SetActive(false);
        var blocker = SceneObject.CreateUI("RaycastBlocker", canvasObject.Transform);
        ((RectTransform)blocker.Transform).Stretch();
        // Clear but hit: while a step runs it catches every press outside the tools.
        blocker.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        blocker.SetActive(false);
        var toolsRoot = SceneObject.CreateUI("ToolsRoot", canvasObject.Transform);
        ((RectTransform)toolsRoot.Transform).Stretch();

        var manager = canvasObject.AddComponent<TutorialManager>();
        manager._canvas = canvasObject.GetComponent<Canvas>();
        manager._toolsRoot = toolsRoot.Transform;
        manager._raycastBlockImage = blocker;
        manager._attentionMaskPrefab = TutorialToolTemplates.AttentionMask;
        manager._arrowUIPrefab = TutorialToolTemplates.Arrow;
        manager._fingerUIPrefab = TutorialToolTemplates.Finger;
        manager._textUIPrefab = TutorialToolTemplates.Text;
        manager._invisibleLinkedButtonPrefab = TutorialToolTemplates.InvisibleButton;
        if (tutorials is not null) manager._tutorials.AddRange(tutorials);
        canvasObject.SetActive(true);
        return manager;
    }
}
