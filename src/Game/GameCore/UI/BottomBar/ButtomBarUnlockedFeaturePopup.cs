/*
 * Shows the popup for a newly opened tab and, on closing, flies a copy of its button picture to
 * the real tab. SetTargetBarButtonCanvas picks the text, icon and landing place, and has to run
 * before Show, which sizes the picture from that landing place. OnPlayerCloseClicked clones the
 * picture, hides the popup and starts a short growth, after which Fly moves the clone. The base
 * close handler runs once the clone has landed, or straight away when a part needed for the flight
 * is missing. Both tweens live in _sequence, which also serves as the busy flag.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>One tab the unlock popup can announce: its text, the tab button in the bar and its screen.</summary>
public sealed class BottomBarUnlockButtonInfo
{
    public string UnlockedText = "";
    public RectTransform? ButtonEndRect;
    public Image? ButtonEndIcon;
    /// <summary>
    /// The key SetTargetBarButtonCanvas compares with to choose this entry.
    /// </summary>
    public UICanvasController? LinkedCanvas;
}

/// <summary>Announces a newly opened tab; closing it flies a copy of the tab button down to its place in the bar,
/// and only then reports the result.</summary>
public class ButtomBarUnlockedFeaturePopup : UIPopup
{
    public float _buttonFlyDuration = 0.5f;
    public float _addButtonScaleBeforeFly = 0.2f;
    public Ease _buttonFlyEase = Ease.SineInOut;
    public RectTransform? _animationButton;
    public Image? _animationButtonIcon;
    public UIText? _unlockText;
    public RectTransform? _buttonCopyRootDest;
    public BottomBarUnlockButtonInfo[] _bottomBarUnlocks = [];

    SceneObject? _animationButtonCopy;
    RectTransform? _buttonEndRect;
    Tween _sequence;

    public SceneObject? FlyingCopy => _animationButtonCopy.Alive() ? _animationButtonCopy : null;
    public bool IsFlying => _sequence.IsActive;

    public void SetTargetBarButtonCanvas(UICanvasController? canvasController)
    {
        foreach (var entry in _bottomBarUnlocks)
        {
            // The loop does not stop at a match, so with two entries for one canvas the later one
            // wins. With no match, the text, icon and landing place of the previous call remain.
            if (entry.LinkedCanvas != canvasController) continue;
            if (_animationButtonIcon is not null && entry.ButtonEndIcon is not null)
            {
                ((RectTransform)_animationButtonIcon.Transform).SizeDelta = ((RectTransform)entry.ButtonEndIcon.Transform).SizeDelta;
                _animationButtonIcon.Sprite = entry.ButtonEndIcon.Sprite;
            }
            if (_unlockText is not null) _unlockText.Content = entry.UnlockedText;
            _buttonEndRect = entry.ButtonEndRect;
        }
    }

    public void Show(Action<PopupResults> callback)
    {
        if (_animationButton is not null)
        {
            // The picture takes the size of the tab it will land on, so the flight has to change
            // only place and scale.
            if (_buttonEndRect is not null) _animationButton.SizeDelta = _buttonEndRect.SizeDelta;
            if (!_animationButton.SceneObject.ActiveSelf) _animationButton.SceneObject.SetActive(true);
        }
        Show();
        SetResultCallback(callback);
    }

    public override void OnPlayerCloseClicked()
    {
        // A second tap during the growth or the flight would otherwise create another clone and
        // report the result twice.
        if (IsFlying) return;
        if (_animationButton is null || _buttonCopyRootDest is null || _buttonEndRect is null)
        {
            base.OnPlayerCloseClicked();
            return;
        }
        // The clone is made before the picture is switched off and the popup hidden, and it sits
        // under its own root so that it can outlast the popup's fade.
        var copy = Clone(_animationButton, _buttonCopyRootDest);
        _animationButtonCopy = copy.SceneObject;
        _animationButton.SceneObject.SetActive(false);
        Hide();
        var end = _buttonEndRect;
        // The growth is added to the present scale: a picture at 1 with the default 0.2 swells to
        // 1.2, over the same time as the popup's fade.
        float grow = copy.LocalScale.X + _addButtonScaleBeforeFly;
        _sequence = Tweens.Sequence()
            .Append(copy.TweenLocalScale(grow, _popupDisappearFadeDuration))
            .AppendCallback(() => Fly(copy, end))
            .TiedTo(this);
    }

    void Fly(RectTransform copy, RectTransform end)
    {
        // Replaces the finished growth in _sequence, so IsFlying covers this half too. The tab's
        // position is read once here, so a tab that moves during the flight is not followed.
        _sequence = Tweens.Sequence()
            .Append(copy.TweenPosition(end.Position, _buttonFlyDuration).WithEase(_buttonFlyEase))
            .Join(copy.TweenLocalScale(end.LocalScale.X, _buttonFlyDuration).WithEase(_buttonFlyEase))
            .AppendCallback(() =>
            {
                // The clone is removed before the base handler reports the close, so code reacting
                // to the result finds FlyingCopy already null.
                if (copy.Alive()) copy.SceneObject.Destroy();
                _animationButtonCopy = null;
                base.OnPlayerCloseClicked();
            })
            .TiedTo(this);
    }

    /// <summary>A look-alike of the popup's button picture under the flight's root, at the same place on screen.</summary>
    static RectTransform Clone(RectTransform source, RectTransform parent)
    {
        var copy = (RectTransform)SceneObject.CreateUI(source.SceneObject.Name + " (fly)", parent).Transform;
        // With both anchors on one point, SizeDelta is the plain size. The source may be stretched
        // by its anchors, which is why its resolved Rect.Size is used instead of its SizeDelta.
        copy.SetAnchors(new Vector2(0.5f, 0.5f));
        copy.SizeDelta = source.Rect.Size;
        // Position is set after the anchors and size, so that the values the clone ends with are
        // measured in its new layout.
        copy.Position = source.Position;
        copy.LocalScale = source.LocalScale;
        CopyGraphics(source, copy);
        return copy;
    }

    static void CopyGraphics(RectTransform from, RectTransform to)
    {
        if (from.SceneObject.GetComponent<Image>() is { } image)
        {
            var copy = to.SceneObject.AddComponent<Image>();
            copy.Sprite = image.Sprite;
            copy.Color = image.Color;
            // The picture in flight must not catch taps meant for the bar below it.
            copy.RaycastTarget = false;
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            // Inactive children are left out with everything below them, so the clone shows what
            // the player saw.
            if (from.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveSelf) continue;
            // A child without an Image still gets an object, because its own children are placed
            // relative to it. Anchors and offsets can be copied unchanged since the parent has the
            // same size as the one copied.
            var c = (RectTransform)SceneObject.CreateUI(child.SceneObject.Name, to).Transform;
            c.AnchorMin = child.AnchorMin;
            c.AnchorMax = child.AnchorMax;
            c.Pivot = child.Pivot;
            c.SizeDelta = child.SizeDelta;
            c.AnchoredPosition = child.AnchoredPosition;
            c.LocalScale = child.LocalScale;
            CopyGraphics(child, c);
        }
    }

    protected override void WhenDestroyed() => _sequence.SafeKill();
}
