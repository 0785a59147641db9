using Engine;
using Engine.Tweening;

namespace Roadforge.Addons;

/// <summary>A pointing arrow; its up axis points where the record's look direction says.</summary>
public sealed class ArrowUI : OverlayTool
{
    public const byte PRIORITY = 55;

    Animator? _animator;

    public override byte LastSiblingIndexPriority => PRIORITY;

    public override void Init()
    {
        base.Init();
        _animator = GetComponent<Animator>();
    }

    public void Show(Transform target, ArrowUIInvokeData data)
    {
        BeginShow();
        Place(_rect, target, data.WorldSpaceObject, data.AnchoredOffset);
        FadeIn(data.AppearDuration);
        _isBusy = true;
        SetAnimation(data.AnimationToPlay);
        if (data.FollowObjectPosition) PrepareFollow(target, data.WorldSpaceObject, data.AnchoredOffset);
    }

    /// <summary>An empty name stops the animation; any other plays that state.</summary>
    public void SetAnimation(string name)
    {
        if (_animator is null) return;
        if (string.IsNullOrEmpty(name))
        {
            if (_animator.Enabled) _animator.Enabled = false;
            return;
        }
        _animator.Enabled = true;
        _animator.Play(name);
    }
}

/// <summary>The pointing finger: one per manager, shown by tutorial steps and driven directly by the first-match lesson.</summary>
public sealed class FingerUI : OverlayTool
{
    public const byte PRIORITY = 56;

    Animator? _animator;

    public override byte LastSiblingIndexPriority => PRIORITY;

    public override void Init()
    {
        base.Init();
        _animator = GetComponent<Animator>();
    }

    /// <summary>On a world or UI target, or, without one, at the offset in its parent's space.</summary>
    public void Show(Transform? target, FingerUIInvokeData data)
    {
        BeginShow();
        if (target is null)
        {
            _rect.AnchoredPosition = data.AnchoredOffset;
            FadeIn(data.AppearDuration);
            SetAnimation(data.AnimationToPlay, fast: false);
            return;
        }
        bool world = data.WorldSpaceObject || target is not Engine.UI.RectTransform;
        Place(_rect, target, world, data.AnchoredOffset);
        if (world && data.FollowObjectPosition) PrepareFollow(target, true, data.AnchoredOffset);
        FadeIn(data.AppearDuration);
        SetAnimation(data.AnimationToPlay, fast: false);
        if (!world && data.FollowObjectPosition) PrepareFollow(target, false, data.AnchoredOffset);
    }

    /// <summary>Fades in from nothing on real time.</summary>
    public Tween Show(float duration)
    {
        _fadeTween.Kill();
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (_canvasGroup is null) return default;
        _canvasGroup.Alpha = 0f;
        _fadeTween = _canvasGroup.TweenAlpha(1f, duration).InRealTime().TiedTo(SceneObject);
        return _fadeTween;
    }

    /// <summary>Fades out on real time (also from nothing); with the flag it switches off at the end.</summary>
    public Tween Hide(float duration, bool disableOnComplete)
    {
        if (_fadeTween.IsActive) _fadeTween.Kill();
        if (_canvasGroup is null)
        {
            if (disableOnComplete) HideGameObject();
            return default;
        }
        _fadeTween = _canvasGroup.TweenAlpha(0f, duration).InRealTime().TiedTo(SceneObject);
        if (disableOnComplete) _fadeTween.WhenCompleted(HideGameObject);
        return _fadeTween;
    }

    public void HideImmediately()
    {
        if (_fadeTween.IsActive) _fadeTween.Kill();
        HideGameObject();
    }

    /// <summary>Tracks a world point through the given camera.</summary>
    public void Follow(Transform worldPoint, System.Numerics.Vector2 anchoredPositionOffset, Engine.Rendering.Camera? camera) =>
        _follower.PrepareFollow(worldPoint, anchoredPositionOffset, camera);

    public void KeepFollow() => _follower.KeepUpdate();

    /// <summary>Plays the state; fast restarts it from its beginning, otherwise a state already playing goes on.</summary>
    public void SetAnimation(string name, bool fast)
    {
        if (_animator is null) return;
        if (string.IsNullOrEmpty(name))
        {
            if (_animator.Enabled) _animator.Enabled = false;
            return;
        }
        _animator.Enabled = true;
        bool playing = _animator.Layers.Count > 0 && _animator.Layers[0].Current?.Name == name;
        if (fast || !playing) _animator.Play(name);
    }
}
