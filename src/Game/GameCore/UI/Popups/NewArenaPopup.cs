/*
 * Turns hiding the popup into an animation: EnableCanvas(false) goes to DoCloseAnimation, which
 * takes the icon out of its panel, flies it to the target and switches the canvas off as its last
 * step. Setup undoes all of that before the next show, using the place, size and parent that
 * InitReferencesOnce recorded, so the record must be taken before a close moves the icon. Setup
 * also supplies the target.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>Announces the arena just reached; closing it flies the big arena icon down onto the battle tab's icon.</summary>
public class NewArenaPopup : UIPopup
{
    public ArenaPanel? _arenaPanel;
    public RectTransform? _arenaIcon;
    public CanvasGroup? _canvasGroup;
    public SceneObject? _raycastBlock;
    public float _punchTime = 0.35f;
    public float _punchScale = 1.25f;
    public float _setTime = 0.2f;

    Tween _closeAnimationSequence;
    RectTransform? _targetArenaIcon;
    Vector2 _arenaIconStartPosition;
    Vector2 _arenaIconStartSize;
    Transform? _arenaIconStartTransformParent;

    public bool IsClosing => _closeAnimationSequence.IsActive;

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        if (_arenaIcon is null) return;
        // Anchored, not world: the layout may not have placed the icon yet when this runs.
        _arenaIconStartPosition = _arenaIcon.AnchoredPosition;
        _arenaIconStartSize = _arenaIcon.SizeDelta;
        _arenaIconStartTransformParent = _arenaIcon.Parent;
    }

    public void Setup(ArenaData newArenaData, RectTransform? targetArenaIcon)
    {
        _targetArenaIcon = targetArenaIcon;
        _raycastBlock?.SetActive(false);
        if (_canvasGroup is not null) _canvasGroup.Alpha = 1f;
        if (_arenaIcon is not null && _arenaIconStartTransformParent is not null)
        {
            // The last close left the icon under the popup's root at the target's size. The parent
            // goes back first, because the anchored position is relative to it.
            _arenaIcon.SetParent(_arenaIconStartTransformParent, keepWorldPose: false);
            _arenaIcon.AnchoredPosition = _arenaIconStartPosition;
            _arenaIcon.SizeDelta = _arenaIconStartSize;
        }
        _arenaPanel?.Setup(newArenaData);
    }

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        if (active) base.EnableCanvas(true, fadeDuration);
        else DoCloseAnimation(fadeDuration);
    }

    public void DoCloseAnimation(float fadeDuration)
    {
        _closeAnimationSequence.SafeKill();
        if (_arenaIcon is null || _targetArenaIcon is null)
        {
            // Nothing can fly, so the canvas goes off at once and the fade time is ignored.
            base.EnableCanvas(false, 0f);
            return;
        }
        _raycastBlock?.SetActive(true);
        // Keeping the world pose stops the icon from jumping when its parent changes.
        _arenaIcon.SetParent(Transform, keepWorldPose: true);
        // The icon overshoots, then settles: a target 100 wide gives 125 after 0.35 s and 100
        // after another 0.2 s with the default fields.
        var targetSize = _targetArenaIcon.Rect.Size;
        var sequence = Tweens.Sequence()
            .Append(_arenaIcon.TweenSizeDelta(targetSize * _punchScale, _punchTime))
            .Join(_arenaIcon.TweenPosition(_targetArenaIcon.Position, _punchTime));
        if (_canvasGroup is not null) sequence.Join(_canvasGroup.TweenAlpha(0f, fadeDuration));
        _closeAnimationSequence = sequence
            .Append(_arenaIcon.TweenSizeDelta(targetSize, _setTime))
            .AppendCallback(() => base.EnableCanvas(false, 0f))
            .TiedTo(this);
    }

    protected override void WhenDestroyed() => _closeAnimationSequence.SafeKill();
}
