using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

public enum SafeAreaSides
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
    None = 4,
}

/// <summary>A full-screen panel whose anchors the safe-area manager fits to the screen's safe area.
/// With zero offsets the panel then fills exactly the safe area.</summary>
public sealed class SafeArea : Component
{
    internal static readonly Signal<SafeArea> _onAnnounce = new();
    internal static readonly Signal<SafeArea> _onDestroyEvent = new();

    RectTransform _panel = null!;
    public bool _conformX = true;
    public bool _conformY = true;

    public bool ConformsX => _conformX;
    public bool ConformsY => _conformY;

    protected override void WhenCreated()
    {
        _panel = (RectTransform)Transform;
        _onAnnounce.Raise(this);
    }

    protected override void WhenDestroyed() => _onDestroyEvent.Raise(this);

    /// <summary>Anchors the panel to the safe rectangle (screen pixels); an axis that does not conform spans the screen.</summary>
    public void ApplySafeArea(Rect safeArea)
    {
        float width = Screen.Width, height = Screen.Height;
        if (width < 1f || height < 1f) return;
        float x = _conformX ? safeArea.X : 0f, w = _conformX ? safeArea.Width : width;
        float y = _conformY ? safeArea.Y : 0f, h = _conformY ? safeArea.Height : height;
        var min = new Vector2(x / width, y / height);
        var max = new Vector2((x + w) / width, (y + h) / height);
        if (!(min.X >= 0f && min.Y >= 0f && max.X >= 0f && max.Y >= 0f)) return;
        _panel.AnchorMin = min;
        _panel.AnchorMax = max;
    }
}
