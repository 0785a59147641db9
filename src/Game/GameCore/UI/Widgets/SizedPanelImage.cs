using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Screens;

/// <summary>Keeps a painted panel sprite matching its rect when the rect is resized (panels are painted for
/// their size, so a stretched one would blur its corners).</summary>
public sealed class SizedPanelImage : Component
{
    public Image? _image;
    public Color _fill = ScreensArt.PanelLight;
    public float _radius = 32f;

    Vector2 _paintedSize;

    protected override void WhenEnabled() => Repaint();

    protected override void AfterFrame() => Repaint();

    public void Repaint()
    {
        if (_image is null) return;
        var size = _image.RectTransform.Rect.Size;
        if (size == _paintedSize || size.X < 1f || size.Y < 1f) return;
        _paintedSize = size;
        _image.Sprite = ScreensArt.Panel(size, _fill, _radius);
    }
}
