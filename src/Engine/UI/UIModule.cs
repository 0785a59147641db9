namespace Engine.UI;

/// <summary>The UI's part of the frame: pointer routing before the every-frame moments, and the canvas sizes
/// and layouts brought up to date late in the frame, before the host draws.</summary>
internal sealed class UIModule : EngineModule
{
    public override void Reset()
    {
        Canvas.ResetRegistry();
        UILayout.Reset();
        UIEventSystem.Reset();
    }

    public override void BeforeFrameMoments() => UIEventSystem.Process();

    public override void LateAdvance() => PrepareGeometry();

    /// <summary>Fits root canvases to the screen, then rebuilds dirty layouts. Cheap when nothing changed.</summary>
    internal static void PrepareGeometry()
    {
        var canvases = Canvas.EnabledCanvases;
        for (int i = 0; i < canvases.Count; i++) canvases[i].UpdateRootGeometry();
        UILayout.RebuildDirty();
    }
}
