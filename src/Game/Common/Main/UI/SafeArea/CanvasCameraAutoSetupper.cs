using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Gives a camera-space canvas the scene's main camera whenever it is enabled without a camera.</summary>
public sealed class CanvasCameraAutoSetupper : Component
{
    public Canvas? _canvas;
    public float _canvasPlaneDistance = 3.5f;

    protected override void WhenCreated()
    {
        if (!_canvas.Alive()) _canvas = GetComponent<Canvas>();
    }

    protected override void WhenEnabled()
    {
        if (!_canvas.Alive() || _canvas.Camera.Alive()) return;
        _canvas.Camera = Camera.Main;
        _canvas.PlaneDistance = _canvasPlaneDistance;
    }
}
