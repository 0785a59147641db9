using Engine;

namespace Roadforge.GameCore;

/// <summary>Switches the numbered states of the animator on its object (the whole-number parameter "AnimState"
/// and the trigger "AnyState") and delivers one pending callback when an animation event arrives.</summary>
public class AnimationScript : Component
{
    public static readonly int AnimationStateIntegerID = Animator.ParameterId("AnimState");
    public static readonly int AnyStateTriggerID = Animator.ParameterId("AnyState");

    Animator? _animator;
    AnimationStates _currentAnimState;
    float _defaultAnimatorSpeed = 1f;
    Action? _eventCallback;

    /// <summary>Never set: nothing here waits for a task.</summary>
    public bool AsyncTaskInProgress => false;

    public AnimationStates CurrentAnimState
    {
        get => _currentAnimState;
        set => SetAnimationState(value);
    }

    Animator Controller => _animator ?? throw new InvalidOperationException($"{Name} has no animator.");

    protected override void WhenCreated()
    {
        _animator = GetComponent<Animator>();
        if (_animator is not null) _defaultAnimatorSpeed = _animator.Speed;
    }

    public void SetAnimationState(AnimationStates animationState)
    {
        Controller.SetInteger(AnimationStateIntegerID, (int)animationState);
        Controller.SetTrigger(AnyStateTriggerID);
        _currentAnimState = animationState;
    }

    /// <summary>The state is set and <paramref name="onHitEvent"/> waits for the next animation event; with
    /// <paramref name="executePreviousEvent"/> a callback still pending runs first.</summary>
    public void PlayAnimationWithEvent(AnimationStates state, Action? onHitEvent, bool executePreviousEvent)
    {
        SetOneShotEventCallback(onHitEvent, executePreviousEvent);
        SetAnimationState(state);
    }

    public void SetOneShotEventCallback(Action? callback, bool executePrevious)
    {
        if (executePrevious) _eventCallback?.Invoke();
        _eventCallback = callback;
    }

    /// <summary>Called by an animation event: runs the pending callback at most once.</summary>
    public void OnEventInvoke()
    {
        var callback = _eventCallback;
        _eventCallback = null;
        callback?.Invoke();
    }

    /// <summary>Another set of clips and transitions for the animator.</summary>
    public void SetController(IEnumerable<AnimatorLayer> overrideController) => Controller.UseLayers(overrideController);

    public void SetFloat(int id, float value) => Controller.SetFloat(id, value);
    public void SetBool(int id, bool active) => Controller.SetBool(id, active);
    public bool GetBool(int id) => Controller.GetBool(id);
    public void PlayAnimation(string name) => Controller.Play(name);
    public void PlayAnimation(string name, int layer, float normalizedTime) => Controller.Play(name, layer, normalizedTime);
    public void SetAnimatorSpeed(float speed) => Controller.Speed = speed;
    public void SetAnimatorDefaultSpeed() => Controller.Speed = _defaultAnimatorSpeed;
    public float GetCurrentStateNormalizedTime() => Controller.GetCurrentStateNormalizedTime(0);

    /// <summary>Remembers the state only; the animator is not told.</summary>
    public virtual void ResetState(AnimationStates defaultState) => _currentAnimState = defaultState;
}
