using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Addons;

/// <summary>A dark cover with a see-through highlight zone over the target, or a plain full-screen dark image. The
/// first mask shown carries the dark background; the zones of further masks cut their holes into it.</summary>
public sealed class AttentionMask : OverlayTool
{
    public const byte PRIORITY = 0;

    RectTransform _attentionMaskZone = null!;
    Image? _background;
    InvertedMask? _cover;

    public override byte LastSiblingIndexPriority => PRIORITY;

    public RectTransform Zone => _attentionMaskZone;
    public Image? Background => _background;
    public InvertedMask? Cover => _cover;

    /// <summary>The template's parts: the zone rect and the dark image whose inverted mask holds the zones.</summary>
    public void SetParts(RectTransform zone, Image background)
    {
        _attentionMaskZone = zone;
        _background = background;
        _cover = background.GetComponent<InvertedMask>();
    }

    protected override RectTransform FollowedRect => _attentionMaskZone;

    public void SetBackgroundActive(bool active)
    {
        if (_background is not null && _background.Enabled != active) _background.Enabled = active;
    }

    /// <summary>The whole screen darkened, with no zone.</summary>
    public void ShowAsFullScreenDarkImage(float duration)
    {
        BeginShow();
        _attentionMaskZone.SizeDelta = Vector2.Zero;
        _attentionMaskZone.AnchoredPosition = Vector2.Zero;
        FadeIn(duration);
        _isBusy = true;
    }

    public void Show(Transform target, AttentionMaskInvokeData data)
    {
        BeginShow();
        var zone = _attentionMaskZone;
        if (!data.WorldSpaceObject && target is RectTransform rect)
        {
            zone.AnchorMin = rect.AnchorMin;
            zone.AnchorMax = rect.AnchorMax;
            zone.Pivot = rect.Pivot;
            ToolPlacement.PlaceOnUI(zone, rect);
            ToolPlacement.ApplyOffset(zone, data.AnchoredOffset);
            ToolPlacement.SetSize(zone, rect.Rect.Size + data.SizeDeltaOffset);
        }
        else
        {
            ToolPlacement.PlaceOnWorld(zone, target);
            ToolPlacement.ApplyOffset(zone, data.AnchoredOffset);
            ToolPlacement.SetSize(zone, data.SizeDeltaOffset);
        }
        FadeIn(data.AppearDuration);
        _isBusy = true;
        if (data.FollowObjectPosition) PrepareFollow(target, data.WorldSpaceObject, data.AnchoredOffset);
    }
}
