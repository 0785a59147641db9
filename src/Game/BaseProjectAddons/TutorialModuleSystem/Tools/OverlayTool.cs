using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Roadforge.Common;

namespace Roadforge.Addons;

/// <summary>What the arrow, finger, text and mask share: a canvas group faded on real time, a follower that keeps the
/// overlay on its target after every frame, and a busy flag for the pooled ones.</summary>
public abstract class OverlayTool : Component, ITransformSiblingOrderPriority
{
    protected RectTransform _rect = null!;
    protected CanvasGroup? _canvasGroup;
    protected UIObjectFollower _follower = null!;
    protected Tween _fadeTween;
    protected bool _isBusy;
    bool _initialised;

    public abstract byte LastSiblingIndexPriority { get; }
    public Transform transform => Transform;

    public bool IsBusy => _isBusy;
    public UIObjectFollower Follower => _follower;
    public float Alpha => _canvasGroup?.Alpha ?? 0f;

    /// <summary>Called once by the manager after creating the tool.</summary>
    public virtual void Init()
    {
        if (_initialised) return;
        _initialised = true;
        _rect = (RectTransform)Transform;
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
        _follower = new UIObjectFollower(FollowedRect);
    }

    /// <summary>The rect the follower moves: the tool's own, except for the mask's zone.</summary>
    protected virtual RectTransform FollowedRect => (RectTransform)Transform;

    protected override void AfterFrame()
    {
        if (_initialised && _follower.NeedUpdate) _follower.OnUpdate();
    }

    /// <summary>Stops what runs, shows the object and lets the caller place it before the fade starts.</summary>
    protected void BeginShow()
    {
        _fadeTween.SafeKill();
        _follower.StopUpdate();
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    protected void FadeIn(float duration)
    {
        if (_canvasGroup is null) return;
        _fadeTween.SafeKill();
        _fadeTween = _canvasGroup.TweenAlpha(1f, duration).InRealTime().TiedTo(SceneObject);
    }

    /// <summary>Places the moved rect on a UI rect or on a world object, then adds the offset.</summary>
    protected static void Place(RectTransform moved, Transform target, bool worldSpace, Vector2 offset)
    {
        if (!worldSpace && target is RectTransform rect) ToolPlacement.PlaceOnUI(moved, rect);
        else ToolPlacement.PlaceOnWorld(moved, target);
        ToolPlacement.ApplyOffset(moved, offset);
    }

    protected void PrepareFollow(Transform target, bool worldSpace, Vector2 offset, Camera? camera = null)
    {
        if (!worldSpace && target is RectTransform rect) _follower.PrepareFollow(rect, offset);
        else _follower.PrepareFollow(target, offset, camera ?? Camera.Main);
    }

    /// <summary>Frees the tool at once and fades it out; it is switched off when the fade ends.</summary>
    public void Hide(float duration)
    {
        _fadeTween.SafeKill();
        _isBusy = false;
        if (Alpha > 0f && _canvasGroup is not null)
            _fadeTween = _canvasGroup.TweenAlpha(0f, duration).InRealTime().TiedTo(SceneObject).WhenCompleted(HideGameObject);
        else if (SceneObject.ActiveSelf) HideGameObject();
    }

    public virtual void HideGameObject()
    {
        _follower?.StopUpdate();
        _isBusy = false;
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    protected void SetRotation(Vector2 lookDirection) => Transform.Rotation = ToolPlacement.LookRotation(lookDirection);
}
