using Engine;
using Roadforge.Common;
using UIText = Engine.UI.Text;

namespace Roadforge.Addons;

/// <summary>A text label of a tutorial step.</summary>
public sealed class TextUI : OverlayTool
{
    public const byte PRIORITY = 20;

    UIText? _text;
    UIText? _shadow;

    public override byte LastSiblingIndexPriority => PRIORITY;

    public UIText? Text => _text;

    public override void Init()
    {
        base.Init();
        // The label, and an optional shadow drawn below it so that it reads over any picture.
        _text = Transform.Find("Label")?.SceneObject.GetComponent<UIText>() ?? GetComponent<UIText>();
        _shadow = Transform.Find("Shadow")?.SceneObject.GetComponent<UIText>();
    }

    public void Show(TextUIInvokeData data)
    {
        BeginShow();
        _rect.AnchoredPosition = data.AnchoredPosition;
        FadeIn(data.AppearDuration);
        Setup(data);
    }

    public void Show(Transform target, TextUIInvokeData data)
    {
        BeginShow();
        Place(_rect, target, data.WorldSpaceObject, data.AnchoredOffset);
        FadeIn(data.AppearDuration);
        Setup(data);
        if (data.FollowObjectPosition) PrepareFollow(target, data.WorldSpaceObject, data.AnchoredOffset);
    }

    /// <summary>Font, text, alignment and rect of the record; set after the position, so pivot and anchors apply to it.</summary>
    public void Setup(TextUIInvokeData data)
    {
        if (_text is not null) Apply(_text, data);
        if (_shadow is not null) Apply(_shadow, data);
        _rect.SizeDelta = data.RectSizeDelta;
        _rect.Pivot = data.RectPivot;
        _rect.SetAnchorSnap(data.AchorSnapTo);
        _isBusy = true;
    }

    static void Apply(UIText text, TextUIInvokeData data)
    {
        text.FontSize = data.FontSize;
        text.BestFitMaxSize = data.FontSize;
        text.Content = data.TextDisplay;
        text.Alignment = data.TextAlignment;
    }
}
