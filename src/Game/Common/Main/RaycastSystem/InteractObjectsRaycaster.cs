using System.Numerics;
using Engine;

namespace Roadforge.Common;

/// <summary>Starts an interaction with the <see cref="InteractObject"/> a touch lands on and stops it when the
/// finger lifts. After a miss it can keep looking while the touch moves. An object destroyed during the touch
/// is dropped without being stopped.</summary>
public class InteractObjectsRaycaster : TouchRaycaster
{
    public static readonly Signal<InteractObject> OnInteractibleObjFound = new();

    /// <summary>Starts the interaction on a hit; otherwise the object is only reported.</summary>
    public bool _doInteractOnRaycast = true;

    /// <summary>Keep looking while the touch moves after a miss.</summary>
    public bool _useTouchMoveRaycasts;

    bool _raycastToTouchPos = true;
    Vector3 _raycastViewPortPos = new(0.5f, 0.5f, 0f);
    InteractObject? _currentInteraction;
    bool _onDragEventSubscribed;

    /// <summary>True: the ray goes through the touch point; false: through <see cref="RaycastViewPortPosition"/>.</summary>
    public bool RaycastToTouchPosition
    {
        get => _raycastToTouchPos;
        set => _raycastToTouchPos = value;
    }

    public Vector3 RaycastViewPortPosition
    {
        get => _raycastViewPortPos;
        set => _raycastViewPortPos = new Vector3(Math.Clamp(value.X, 0f, 1f), Math.Clamp(value.Y, 0f, 1f), 0f);
    }

    /// <summary>The object being interacted with. Setting it stops the current one and starts the new one when it
    /// can interact.</summary>
    public InteractObject? CurrentInteraction
    {
        get => _currentInteraction.Alive() ? _currentInteraction : null;
        set
        {
            DetachTouchMove();
            StopCurrent();
            _currentInteraction = null;
            if (value.Alive() && value.CanInteract()) Begin(value);
        }
    }

    /// <summary>Turning it on attaches the move search at once, even without a touch.</summary>
    public bool UseTouchMoveRaycasts
    {
        get => _useTouchMoveRaycasts;
        set
        {
            if (!value) DetachTouchMove();
            else AttachTouchMove();
            _useTouchMoveRaycasts = value;
        }
    }

    protected override void OnStart() => GlobalEventsManager.OnGameOver.Add(HandleGameOver);

    protected override void OnTouchBegan()
    {
        bool aimed = _raycastToTouchPos
            ? TryGetScreenRay(PlayerInput.LastTouchPos, out var ray)
            : TryGetViewportRay(_raycastViewPortPos, out ray);
        if (!aimed || !Raycast(ray, out var hitObject))
        {
            if (_useTouchMoveRaycasts) AttachTouchMove();
            return;
        }
        if (hitObject.GetComponent<InteractObject>() is not { } target || !target.CanInteract()) return;
        if (_currentInteraction.Alive() && _currentInteraction.IsInProgress) _currentInteraction.StopInteract();
        Found(target);
    }

    protected override void OnTouchEnded()
    {
        StopCurrent();
        _currentInteraction = null;
        DetachTouchMove();
    }

    /// <summary>The search while the touch moves: always through the touch point; the first interactable found
    /// ends it.</summary>
    public void CheckForInteractiveObjects()
    {
        if (!TryGetScreenRay(PlayerInput.LastTouchPos, out var ray) || !Raycast(ray, out var hitObject)) return;
        if (hitObject.GetComponent<InteractObject>() is not { } target || !target.CanInteract()) return;
        Found(target);
        DetachTouchMove();
    }

    /// <summary>At game over a listening raycaster ends its interaction and stops listening.</summary>
    public void HandleGameOver(GameOverEvent gameOver)
    {
        if (!UseRaycaster) return;
        GlobalEventsManager.OnGameOver.Remove(HandleGameOver);
        OnTouchEnded();
        UnsubscribeTouchEvents();
    }

    protected override void WhenDestroyed()
    {
        base.WhenDestroyed();
        DetachTouchMove();
        GlobalEventsManager.OnGameOver.Remove(HandleGameOver);
    }

    void Found(InteractObject target)
    {
        _currentInteraction = target;
        if (_doInteractOnRaycast) Begin(target);
        OnInteractibleObjFound.Raise(target);
    }

    void Begin(InteractObject target)
    {
        _currentInteraction = target;
        // Only this object's own stop clears the slot, so a stale stop never drops a newer interaction.
        target.DoInteract(() =>
        {
            if (_currentInteraction == target) _currentInteraction = null;
        });
    }

    // A destroyed object gets no further calls; it is only forgotten.
    void StopCurrent()
    {
        if (_currentInteraction.Alive()) _currentInteraction.StopInteract();
    }

    void AttachTouchMove()
    {
        if (_onDragEventSubscribed) return;
        PlayerInput.OnTouchMoved.Add(CheckForInteractiveObjects);
        _onDragEventSubscribed = true;
    }

    void DetachTouchMove()
    {
        if (!_onDragEventSubscribed) return;
        PlayerInput.OnTouchMoved.Remove(CheckForInteractiveObjects);
        _onDragEventSubscribed = false;
    }
}
