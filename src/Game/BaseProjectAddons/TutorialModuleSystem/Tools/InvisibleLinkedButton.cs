/*
 * Covers a target with a click area that passes pointer events on to the target's button and tells
 * listeners about clicks. Init has to run before Show, which needs the rect and the follower. Show
 * links the button, places and sizes the area, and may start the follower, which AfterFrame then
 * advances. Pointer events enter through the sealed When methods, go to the overridable OnPointer
 * methods and from there to Forward while the linked button is alive.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Addons;

/// <summary>An invisible click area laid over a real button: every pointer event goes to the real button first, and a
/// click then raises <see cref="OnClick"/>. Without a live linked button nothing happens, <see cref="OnClick"/> included.</summary>
public class InvisibleLinkedButton : PointerForwarder, ITransformSiblingOrderPriority
{
    public const byte PRIORITY = 100;

    /// <summary>
    /// Show and Hide leave the listeners in place, so whoever adds one must remove it, as
    /// TapOnButton does in ForceStop.
    /// </summary>
    public readonly Signal OnClick = new();
    RectTransform _invisibleButtonRectTransform = null!;
    UIObjectFollower _buttonFollower = null!;
    Button? _linkedButton;

    public byte LastSiblingIndexPriority => PRIORITY;
    public Transform transform => Transform;
    /// <summary>
    /// Tested on each read because the button can be destroyed after it was linked.
    /// </summary>
    public Button? LinkedButton => _linkedButton.Alive() ? _linkedButton : null;
    public UIObjectFollower Follower => _buttonFollower;

    public void Init()
    {
        _invisibleButtonRectTransform = (RectTransform)Transform;
        // A repeated Init keeps the existing follower and whatever it is tracking.
        _buttonFollower ??= new UIObjectFollower(_invisibleButtonRectTransform);
    }

    public void SetLinkedButton(Button? button)
    {
        _linkedButton = button;
        Target = button.Alive() ? button.SceneObject : null;
    }

    /// <summary>Covers the target (a UI rect, or a world object through the main camera) and links its button.</summary>
    public void Show(SceneObject target, InvisibleLinkedButtonInvokeData data)
    {
        // A target without a Button leaves the link null: the area is still laid out, but clicks
        // on it raise nothing.
        SetLinkedButton(target.GetComponent<Button>());
        // Ends the follow of the previous target, which would otherwise pull the area away when
        // the new data does not ask to follow.
        _buttonFollower.StopUpdate();
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        var rect = _invisibleButtonRectTransform;
        if (!data.WorldSpaceObject && target.Transform is RectTransform targetRect)
        {
            // The pivot is copied before placing because the position is that of the pivot; with
            // differing pivots the area would sit beside the target.
            rect.AnchorMin = targetRect.AnchorMin;
            rect.AnchorMax = targetRect.AnchorMax;
            rect.Pivot = targetRect.Pivot;
            ToolPlacement.PlaceOnUI(rect, targetRect);
            ToolPlacement.ApplyOffset(rect, data.AnchoredOffset);
            // The offset grows the target's size: 200 x 80 with an offset of (20, 10) gives 220 x
            // 90.
            ToolPlacement.SetSize(rect, targetRect.Rect.Size + data.SizeDeltaOffset);
            if (data.FollowObjectPosition) _buttonFollower.PrepareFollow(targetRect, data.AnchoredOffset);
        }
        else
        {
            ToolPlacement.PlaceOnWorld(rect, target.Transform);
            ToolPlacement.ApplyOffset(rect, data.AnchoredOffset);
            // There is no target rect to measure here, so the offset is the whole size: (150, 150)
            // gives a 150 x 150 area.
            ToolPlacement.SetSize(rect, data.SizeDeltaOffset);
            if (data.FollowObjectPosition) _buttonFollower.PrepareFollow(target.Transform, data.AnchoredOffset, null);
        }
    }

    protected override void AfterFrame()
    {
        if (_buttonFollower is { NeedUpdate: true }) _buttonFollower.OnUpdate();
    }

    public void Hide() => HideGameObject();

    public void HideGameObject()
    {
        // The ?. lets the object be hidden before Init has made the follower. The linked button is
        // kept until the next SetLinkedButton.
        _buttonFollower?.StopUpdate();
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    public sealed override void WhenClicked(PointerEvent e) => OnPointerClick(e);
    public sealed override void WhenPointerDown(PointerEvent e) => OnPointerDown(e);
    public sealed override void WhenPointerUp(PointerEvent e) => OnPointerUp(e);
    public sealed override void WhenPointerEntered(PointerEvent e) => OnPointerEnter(e);
    public sealed override void WhenPointerExited(PointerEvent e) => OnPointerExit(e);

    /// <summary>The real button acts first (whether or not it can), then the step hears the click.</summary>
    public virtual void OnPointerClick(PointerEvent e)
    {
        // Tested once, before forwarding, so OnClick is still raised if the real button's own
        // click handling destroys it.
        if (LinkedButton is null) return;
        Forward(PointerEventKind.Click, e);
        OnClick.Raise();
    }

    public virtual void OnPointerDown(PointerEvent e) => ForwardToLinked(PointerEventKind.Down, e);
    public virtual void OnPointerUp(PointerEvent e) => ForwardToLinked(PointerEventKind.Up, e);
    public virtual void OnPointerEnter(PointerEvent e) => ForwardToLinked(PointerEventKind.Enter, e);
    public virtual void OnPointerExit(PointerEvent e) => ForwardToLinked(PointerEventKind.Exit, e);

    /// <summary>
    /// Presses, releases, enters and exits only reach the real button; none of them raises OnClick.
    /// </summary>
    void ForwardToLinked(PointerEventKind kind, PointerEvent e)
    {
        if (LinkedButton is not null) Forward(kind, e);
    }
}
