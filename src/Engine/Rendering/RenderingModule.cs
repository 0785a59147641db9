namespace Engine.Rendering;

/// <summary>Drops the lists of cameras, renderers and lights, and the scene settings, when a host boots.</summary>
internal sealed class RenderingModule : EngineModule
{
    public override void Reset()
    {
        Camera.ResetRegistry();
        MeshRenderer.ResetRegistry();
        Light.ResetRegistry();
        RenderSettings.Reset();
    }
}
