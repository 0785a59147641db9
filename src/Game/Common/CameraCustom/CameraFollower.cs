/*
 * Moves a root transform after a target in AfterFrame, and blends the child holder's local pose
 * and the lens towards a chosen view. PovChange works on the holder, while TargetChange and
 * FocusTour move the root. Those two set _followTarget to null when they take over, so AfterFrame
 * leaves the root alone, and they resume following through the FollowTarget setter. Every
 * coroutine clears its routine field before it runs callbacks or raises its end signal, because
 * IsRunning and that setter decide by these fields. WhenCreated must have succeeded first, as it
 * fills the transforms, the camera and the default curves.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>The camera rig of a scene: this root follows a target, the camera holder under it carries the
/// current point of view, and the camera sits under the holder. Points of view switch smoothly, the target
/// can change with a blend, and a queue of focus points can be visited before coming back.</summary>
public class CameraFollower : Component
{
    /// <summary>
    /// Raised when ActivePov already names the new view but before a running change is stopped. A
    /// replaced change raises no OnPOVChangeEnd, so two starts can precede one end.
    /// </summary>
    public static readonly Signal OnPOVChangeStart = new();
    public static readonly Signal OnPOVChangeEnd = new();
    /// <summary>
    /// Raised at the start of each round of the tour, so again when points were queued during the
    /// flight back; OnFocusFinished comes once, at the very end.
    /// </summary>
    public static readonly Signal OnFocusStart = new();
    public static readonly Signal OnFocusFinished = new();
    /// <summary>
    /// Raised on arrival, before the stay at the point begins and while the point is still in the
    /// queue.
    /// </summary>
    public static readonly Signal<CameraFocusPoint> OnFocused = new();

    static CameraFollower? s_instance;

    // ---- authored ------------------------------------------------------------------------------

    /// <summary>The root also turns with the target.</summary>
    public bool CopyFollowTargetRotation;

    /// <summary>
    /// Read by AfterFrame alone; target changes and focus tours move the root by their own blends
    /// whatever the mode.
    /// </summary>
    public CameraFollowMode _followMode = CameraFollowMode.AlwaysSnap;

    /// <summary>Lerp: rate per second; SmoothDamp: smoothing time in seconds; target change: blend factor.</summary>
    public float FollowPositionLerp = 10f;

    /// <summary>Rotation rate per second; target change: blend factor.</summary>
    public float FollowRotationLerp = 10f;

    /// <summary>The leash: how far the target may stay ahead or behind (local z) and sideways (local x) of the root.</summary>
    public float MaxFollowOffsetLocalZ = 0.5f;
    public float MaxFollowOffsetLocalX = 0.5f;

    /// <summary>The named points of view; the first is applied at creation.</summary>
    public CameraPOVData[] CameraPOV_s = [];

    /// <summary>The camera; its parent is the camera holder.</summary>
    public Transform? _cameraTransform;
    public ObjectShake? _cameraShake;
    public CameraFOVHandler? _cameraFOV;

    /// <summary>
    /// Holds the curve of the latest timed change, not a lasting setting: ChangePov overwrites it
    /// with its argument or with the curve saved at creation. PovChange reads it every frame, so an
    /// assignment during a move takes effect at once.
    /// </summary>
    public Curve _changePOV_PositionCurve = Curve.Linear();
    public Curve _changePOV_RotationCurve = Curve.Linear();
    /// <summary>
    /// Shapes both the flights to the points and the flight back. Positions use its value clamped
    /// to 0..1, rotations the raw value.
    /// </summary>
    public Curve _focusPointMoveCurve = Curve.EaseInOut();
    /// <summary>
    /// Overwritten by each timed ChangeTarget in the same way as the view curves.
    /// </summary>
    public Curve _changeTarget_PositionCurve = Curve.Linear();
    public Curve _changeTarget_RotationCurve = Curve.Linear();

    // ---- runtime -------------------------------------------------------------------------------

    Transform? _followTarget;
    Routine? _povChangeRoutine;
    Routine? _targetChangeRoutine;
    Routine? _focusingRoutine;
    /// <summary>
    /// The rig's own transform, called the root in these comments; WhenCreated detaches it from any
    /// parent.
    /// </summary>
    Transform _systemHolder = null!;
    Transform _cameraHolder = null!;
    /// <summary>
    /// Set when a change starts, not when it ends, so asking again for the view being moved to is
    /// ignored and the move goes on.
    /// </summary>
    CameraPOVData? _activePOV;
    float _defaultFollowPositionLerp;
    float _defaultFollowRotationLerp;
    Curve _defaultChangePOV_PosCurve = null!;
    Curve _defaultChangePOV_RotCurve = null!;
    Curve _defaultChangeTargetPosCurve = null!;
    Curve _defaultChangeTargetRotCurve = null!;
    Camera _camera = null!;
    /// <summary>
    /// Where the tour returns to. Filled when a tour starts and replaced by the FollowTarget setter
    /// while it runs.
    /// </summary>
    Transform? _lastFollowTarget;
    /// <summary>
    /// Keeps the root's pose from the start of a blend, so that each frame interpolates from a
    /// fixed beginning while the root itself moves.
    /// </summary>
    Transform _emptyPointFrom = null!;
    /// <summary>
    /// The front entry is the point being flown to; it leaves the queue on arrival or when its
    /// object is gone.
    /// </summary>
    readonly List<CameraFocusPoint> _focusPoints = new(2);
    CameraFocusPoint? _focusReturnPoint;
    /// <summary>
    /// One-shot: cleared when the change ends or is replaced, and in the second case dropped
    /// without a call.
    /// </summary>
    Action? _onPOV_Changed;
    Action? _onChangeFollowTarget_Finished;
    /// <summary>
    /// Carried from frame to frame, since SmoothDamp needs the velocity it returned last time.
    /// </summary>
    Vector3 _smoothDampVelocity;

    /// <summary>The rig of the current scene; none once it is destroyed.</summary>
    public static CameraFollower? instance => s_instance.Alive() ? s_instance : null;

    /// <summary>Setting it stops a running target change. During a focus tour it sets where the tour returns to.</summary>
    public Transform? FollowTarget
    {
        // A destroyed target reads as null, so AfterFrame stops and the root stays where it was.
        get => _followTarget.Alive() ? _followTarget : null;
        set
        {
            StopTargetChange();
            if (IsFocusing)
            {
                // Both places are needed: _lastFollowTarget is read when the flight back begins,
                // the return point's Point in each frame of that flight. _followTarget stays null
                // so that AfterFrame doesn't move the root during the tour.
                _lastFollowTarget = value;
                FocusReturnPoint.Point = value;
                return;
            }
            _followTarget = value;
        }
    }

    public bool IsFocusing => IsRunning(_focusingRoutine);
    public ObjectShake ShakeEffect => _cameraShake!;
    public CameraFOVHandler CameraFOVHandler => _cameraFOV!;
    public Transform CameraTransform => _cameraTransform!;
    public Camera CameraComponent => _camera;
    /// <summary>
    /// Gives the root, not the camera holder.
    /// </summary>
    public Transform HolderTransform => _systemHolder;
    public CameraPOVData? ActivePov => _activePOV;

    /// <summary>
    /// Made on first use. It keeps CameraFocusPoint's default MoveDuration, so the flight back
    /// takes 1 second.
    /// </summary>
    CameraFocusPoint FocusReturnPoint => _focusReturnPoint ??= new CameraFocusPoint();

    // ---- start-up ------------------------------------------------------------------------------

    protected override void WhenCreated()
    {
        // The rig lives with its scene; the next scene's rig registers once this one is gone.
        if (!SingleInstance.Claim(ref s_instance, this, keepAcrossScenes: false)) return;
        // Checked before anything is set up, because later code uses these three fields without
        // testing them. A camera without a parent fails here too, as the parent serves as the
        // camera holder.
        if (_cameraTransform?.Parent is null || _cameraShake is null || _cameraFOV is null)
            throw new InvalidOperationException("CameraFollower needs a camera under a camera holder, a camera shake and a field-of-view handler.");
        _camera = _cameraTransform.SceneObject.GetComponent<Camera>()
            ?? throw new InvalidOperationException("CameraFollower: the camera transform has no camera.");
        _systemHolder = Transform;
        _cameraHolder = _cameraTransform.Parent;
        // Without a parent the root's local and world positions are the same, which
        // SetSystemLocalPositionButKeepCamera relies on.
        _systemHolder.SetParent(null);
        // A scene object of its own, not a child of the rig, because it must stay put while the
        // root moves. WhenDestroyed therefore has to remove it separately.
        _emptyPointFrom = new SceneObject("CameraFollower EmptyPointFrom").Transform;
        _defaultFollowPositionLerp = FollowPositionLerp;
        _defaultFollowRotationLerp = FollowRotationLerp;
        _defaultChangePOV_PosCurve = _changePOV_PositionCurve;
        _defaultChangePOV_RotCurve = _changePOV_RotationCurve;
        _defaultChangeTargetPosCurve = _changeTarget_PositionCurve;
        _defaultChangeTargetRotCurve = _changeTarget_RotationCurve;
        // Comes before the first view is applied, so the handler's resets return to the lens the
        // camera was set up with and not to that of the first view.
        _cameraFOV.Init(_camera);
        // A time of 0 applies the view at once without a coroutine, but still raises both change
        // signals.
        if (CameraPOV_s.Length > 0) ChangePov(CameraPOV_s[0], 0f);
    }

    protected override void WhenDestroyed()
    {
        // A rig whose claim failed also gets here; the comparison keeps it from clearing another
        // rig's registration.
        if (s_instance == this) s_instance = null;
        if (_emptyPointFrom.Alive()) _emptyPointFrom.SceneObject.Destroy();
    }

    // ---- following -----------------------------------------------------------------------------

    // After the frame, so the target has made this frame's move.
    protected override void AfterFrame()
    {
        var target = FollowTarget;
        if (target is null) return;
        float dt = Engine.Time.DeltaTime;
        var root = _systemHolder;
        Vector3 rootPosition = root.Position;
        Vector3 targetPosition = target.Position;
        // In Lerp mode a rate of 10 at a frame time of 0.02 s covers 10 * 0.02 = 0.2 of the
        // remaining distance in this frame.
        Vector3 p = _followMode switch
        {
            CameraFollowMode.AlwaysSnap => targetPosition,
            CameraFollowMode.Lerp => MathUtil.Lerp(rootPosition, targetPosition, FollowPositionLerp * dt),
            CameraFollowMode.SmoothDamp => MathUtil.SmoothDamp(rootPosition, targetPosition, ref _smoothDampVelocity, FollowPositionLerp, float.PositiveInfinity, dt),
            _ => rootPosition,
        };
        // Turned before the leash is worked out, since the local offset, Forward and Right below
        // all use the new rotation.
        if (CopyFollowTargetRotation)
            root.Rotation = MathUtil.Slerp(root.Rotation, target.Rotation, FollowRotationLerp * dt);

        // The leash is measured from where the root was before this frame and added to the new position.
        Vector3 v = root.InverseTransformPoint(targetPosition);
        // Adds just the part beyond the limit: with a limit of 0.5, a local z of -0.8 gives -1 *
        // 0.3, a shift of 0.3 against Forward.
        if (MathF.Abs(v.Z) > MaxFollowOffsetLocalZ)
            p += SignOrPlus(v.Z) * (MathF.Abs(v.Z) - MaxFollowOffsetLocalZ) * root.Forward;
        if (MathF.Abs(v.X) > MaxFollowOffsetLocalX)
            p += SignOrPlus(v.X) * (MathF.Abs(v.X) - MaxFollowOffsetLocalX) * root.Right;
        // Written last, because InverseTransformPoint above has to measure from the root's old
        // position.
        root.Position = p;
    }

    static float SignOrPlus(float value) => value >= 0f ? 1f : -1f;

    /// <summary>
    /// Returns to the value held at creation, undoing changes made at run time.
    /// </summary>
    public virtual void ResetFollowPositionLerp() => FollowPositionLerp = _defaultFollowPositionLerp;

    public virtual void ResetFollowRotationLerp() => FollowRotationLerp = _defaultFollowRotationLerp;

    // ---- points of view ------------------------------------------------------------------------

    public CameraPOVData? GetPOV(string povName)
    {
        // Matches case exactly; of two views with the same name the first wins, and an unknown
        // name gives null.
        foreach (var pov in CameraPOV_s)
            if (string.Equals(pov.Name, povName, StringComparison.Ordinal)) return pov;
        return null;
    }

    public int GetPOV_Index(string name)
    {
        for (int i = 0; i < CameraPOV_s.Length; i++)
            if (string.Equals(CameraPOV_s[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public CameraFollower ChangePov(int povIndex, float time, Curve? positionCurve = null, Curve? rotationCurve = null)
    {
        if (povIndex < 0 || povIndex >= CameraPOV_s.Length)
        {
            // The message counts from 1: index 3 is reported as POV number 4.
            Logger.Error(string.Format(CultureInfo.InvariantCulture, "POV number {0} doesn't exist", povIndex + 1));
            return this;
        }
        return ChangePov(CameraPOV_s[povIndex], time, positionCurve, rotationCurve);
    }

    public CameraFollower ChangePov(string povName, float time, Curve? positionCurve = null, Curve? rotationCurve = null)
    {
        // An unknown name is passed over silently, unlike a bad index, which is logged.
        if (IsActiveName(povName) || GetPOV(povName) is not { } pov) return this;
        return ChangePov(pov, time, positionCurve, rotationCurve);
    }

    /// <summary>
    /// The other overloads end here. Register callbacks after this returns: one set from an
    /// OnPOVChangeStart handler is either called at once or wiped by StopPovChange.
    /// </summary>
    public CameraFollower ChangePov(CameraPOVData cameraPOV, float time, Curve? positionCurve = null, Curve? rotationCurve = null)
    {
        // Views are told apart by name, so a different object with the active view's name changes
        // nothing.
        if (IsActiveName(cameraPOV.Name)) return this;
        _activePOV = cameraPOV;
        OnPOVChangeStart.Raise();
        // A new change of either kind replaces the running one and what it promised to call.
        StopPovChange();
        // Negative times are expected too: the focus tour passes a move duration less one frame.
        if (time <= 0f)
        {
            // A timed change stopped just above may have left the shake ignored.
            _cameraShake!.IgnoreShake = false;
            _cameraHolder.SetLocalPositionAndRotation(cameraPOV.CameraLocalPosition, cameraPOV.CameraLocalRotation);
            // A lens tween still running would overwrite the value set next.
            _cameraFOV!.StopChange(true);
            if (_camera.Orthographic) _camera.OrthographicSize = cameraPOV.FovOrOrhograpicSize;
            else _camera.FieldOfView = cameraPOV.FovOrOrhograpicSize;
            OnPOVChangeEnd.Raise();
            return this;
        }
        // Falling back to the curves saved at creation keeps an override from leaking into the
        // next change.
        _changePOV_PositionCurve = positionCurve ?? _defaultChangePOV_PosCurve;
        _changePOV_RotationCurve = rotationCurve ?? _defaultChangePOV_RotCurve;
        // A shake during the move would fight the camera holder's blend.
        _cameraShake!.IgnoreShake = true;
        // The null curve selects the handler's own change curve; the position and rotation curves
        // given here don't shape the lens.
        if (_camera.Orthographic) _cameraFOV!.ChangeOrthographicSize(cameraPOV.FovOrOrhograpicSize, time, null);
        else _cameraFOV!.ChangeFOV(cameraPOV.FovOrOrhograpicSize, time, null);
        _povChangeRoutine = StartRoutine(PovChange(cameraPOV, time));
        return this;
    }

    bool IsActiveName(string name) => _activePOV is not null && string.Equals(_activePOV.Name, name, StringComparison.Ordinal);

    /// <summary>
    /// Raises no end signal and leaves IgnoreShake as it is; ChangePov sets that flag right after
    /// on both of its paths.
    /// </summary>
    void StopPovChange()
    {
        CoroutineHelper.Stop(this, ref _povChangeRoutine);
        _onPOV_Changed = null;
    }

    IEnumerator PovChange(CameraPOVData pov, float time)
    {
        Vector3 startPosition = _cameraHolder.LocalPosition;
        Quaternion startRotation = _cameraHolder.LocalRotation;
        float i = 0f;
        // Progress grows by frame time over duration: for 0.5 s at 0.02 s a frame that is 0.04 per
        // frame, about 25 frames. The last value evaluated lies below 1, so the exact pose is set
        // after the loop.
        while (i < 1f)
        {
            _cameraHolder.LocalPosition = MathUtil.Lerp(startPosition, pov.CameraLocalPosition, _changePOV_PositionCurve.Evaluate(i));
            _cameraHolder.LocalRotation = MathUtil.Slerp(startRotation, pov.CameraLocalRotation, _changePOV_RotationCurve.Evaluate(i));
            yield return null;
            i += Engine.Time.DeltaTime / time;
        }
        _cameraHolder.SetLocalPositionAndRotation(pov.CameraLocalPosition, pov.CameraLocalRotation);
        // Cleared before the callbacks, so that one of them can start another change and have it
        // count as the running one.
        _povChangeRoutine = null;
        _cameraShake!.IgnoreShake = false;
        // Taken out before the call; clearing the field afterwards would erase callbacks
        // registered for a change started from within.
        var callbacks = _onPOV_Changed;
        _onPOV_Changed = null;
        callbacks?.Invoke();
        OnPOVChangeEnd.Raise();
    }

    /// <summary>Called once when the running view change ends, instead of what was set before; at once when none runs.</summary>
    public void SetOnPOV_ChangedCallback(Action? callback)
    {
        // Null is ignored and doesn't remove a callback set earlier.
        if (callback is null) return;
        if (!IsRunning(_povChangeRoutine)) callback();
        else _onPOV_Changed = callback;
    }

    /// <summary>Called once when the running view change ends, besides the others; at once when none runs.</summary>
    public void AppendOnPOV_ChangedCallback(Action? callback)
    {
        if (callback is null) return;
        if (!IsRunning(_povChangeRoutine)) callback();
        else _onPOV_Changed += callback;
    }

    // ---- target changes ------------------------------------------------------------------------

    public CameraFollower ChangeTarget(Transform newTarget, float changeTime, float changeDelay = 0f, Curve? positionCurve = null, Curve? rotationCurve = null)
    {
        // An immediate change ignores the delay and the curves. The setter stops a running target
        // change, dropping its callbacks.
        if (changeTime <= 0f)
        {
            FollowTarget = newTarget;
            if (newTarget.Alive()) _systemHolder.Position = newTarget.Position;
            return this;
        }
        StopTargetChange();
        _changeTarget_PositionCurve = positionCurve ?? _defaultChangeTargetPosCurve;
        _changeTarget_RotationCurve = rotationCurve ?? _defaultChangeTargetRotCurve;
        _targetChangeRoutine = StartRoutine(TargetChange(newTarget, changeTime, changeDelay));
        return this;
    }

    void StopTargetChange()
    {
        // The early return matters: TargetChange clears the routine field before it assigns
        // FollowTarget, so the setter's call ends here and the finished callbacks survive to be
        // invoked.
        if (_targetChangeRoutine is null) return;
        CoroutineHelper.Stop(this, ref _targetChangeRoutine);
        _onChangeFollowTarget_Finished = null;
    }

    IEnumerator TargetChange(Transform newTarget, float changeTime, float changeDelay)
    {
        // _followTarget is still the old one during the delay, so the root goes on following it.
        if (changeDelay > 0f) yield return new WaitSeconds(changeDelay);
        var root = _systemHolder;
        // Taken after the delay, as the root may have moved meanwhile.
        _emptyPointFrom.SetPositionAndRotation(root.Position, root.Rotation);
        _followTarget = null;
        float i = 0f;
        while (i < 1f && newTarget.Alive())
        {
            // Here the follow rate is a share per frame, not per second. The default of 10 clamps
            // to 1, which puts the root right on the blend; 0.25 would close a quarter of the gap
            // each frame.
            float f = MathUtil.Clamp01(FollowPositionLerp);
            // The target's position is read anew each frame, so the blend also ends at a target
            // that moves.
            var blended = MathUtil.Lerp(_emptyPointFrom.Position, newTarget.Position, _changeTarget_PositionCurve.Evaluate(i));
            root.Position = MathUtil.Lerp(root.Position, blended, f);
            if (CopyFollowTargetRotation)
            {
                var blendedRotation = MathUtil.Slerp(_emptyPointFrom.Rotation, newTarget.Rotation, _changeTarget_RotationCurve.Evaluate(i));
                root.Rotation = MathUtil.Slerp(root.Rotation, blendedRotation, FollowRotationLerp);
            }
            yield return null;
            i += Engine.Time.DeltaTime / changeTime;
        }
        // Settles on the target, since the loop stops before evaluating 1. If the target was
        // destroyed, the root stays where the blend left it.
        if (newTarget.Alive())
        {
            root.Position = MathUtil.Lerp(root.Position, newTarget.Position, MathUtil.Clamp01(FollowPositionLerp));
            if (CopyFollowTargetRotation) root.Rotation = MathUtil.Slerp(root.Rotation, newTarget.Rotation, FollowRotationLerp);
        }
        // Must come before the assignment below; otherwise the setter would stop this routine and
        // discard its callbacks.
        _targetChangeRoutine = null;
        FollowTarget = newTarget;
        var callbacks = _onChangeFollowTarget_Finished;
        _onChangeFollowTarget_Finished = null;
        callbacks?.Invoke();
    }

    /// <summary>Called once when the running target change ends; when none runs, called at once and not kept.</summary>
    public void AppendOnChangeTarget_FinishedCallback(Action? callback)
    {
        if (callback is null) return;
        if (!IsRunning(_targetChangeRoutine)) callback();
        else _onChangeFollowTarget_Finished += callback;
    }

    // ---- focus tour ----------------------------------------------------------------------------

    public void AddFocusPoint(Transform point, float focusTime) =>
        AddFocusPoint(new CameraFocusPoint { Point = point, OnReachedPointFocusDuration = focusTime });

    /// <summary>Queues the point; the first one stops following and starts the tour, which comes back afterwards.</summary>
    public void AddFocusPoint(CameraFocusPoint focusPoint)
    {
        // During a tour this is enough: the running coroutine picks the point up, even on its way
        // back.
        _focusPoints.Add(focusPoint);
        if (IsFocusing) return;
        _lastFollowTarget = _followTarget;
        _followTarget = null;
        // Remembers the view to restore on the way back, before any point switches it.
        FocusReturnPoint.POV_Name = _activePOV?.Name ?? "";
        _focusingRoutine = StartRoutine(FocusTour());
    }

    IEnumerator FocusTour()
    {
        var root = _systemHolder;
        // Each round visits the queued points and flies back; another follows if points were
        // queued during that flight.
        while (true)
        {
            OnFocusStart.Raise();
            // The rotation to come back to when the root doesn't copy its target's.
            Quaternion startRotation = root.Rotation;
            while (_focusPoints.Count > 0)
            {
                var point = _focusPoints[0];
                _emptyPointFrom.SetPositionAndRotation(root.Position, root.Rotation);
                // One frame shorter than the move: 1 s at 0.02 s a frame gives 0.98 s. A move no
                // longer than a frame switches the view at once.
                if (!string.IsNullOrEmpty(point.POV_Name)) ChangePov(point.POV_Name, point.MoveDuration - Engine.Time.DeltaTime);
                float i = 0f;
                // A MoveDuration of 0 ends this after one frame, as the float division below gives
                // infinity instead of throwing.
                while (i < 1f && point.Point.Alive())
                {
                    float c = _focusPointMoveCurve.Evaluate(i);
                    float b = MathUtil.Clamp01(c);
                    // The factor applies twice, so the root trails the plain blend early on and
                    // meets it at 1. From 0 to 10 with b at 0.5, a root still at 0 moves to 2.5,
                    // halfway to the blended 5.
                    root.Position = MathUtil.Lerp(root.Position, MathUtil.Lerp(_emptyPointFrom.Position, point.Point.Position, b), b);
                    if (point.CopyPointRotation)
                        root.Rotation = MathUtil.Slerp(root.Rotation, MathUtil.Slerp(_emptyPointFrom.Rotation, point.Point.Rotation, c), c);
                    yield return null;
                    i += Engine.Time.DeltaTime / point.MoveDuration;
                }
                // A point whose object went away is dropped without a visit.
                if (!point.Point.Alive())
                {
                    _focusPoints.Remove(point);
                    continue;
                }
                // The loop leaves before evaluating 1, so the arrival pose is set exactly.
                root.Position = point.Point.Position;
                if (point.CopyPointRotation) root.Rotation = point.Point.Rotation;
                OnFocused.Raise(point);
                _focusPoints.Remove(point);
                yield return new WaitSeconds(point.OnReachedPointFocusDuration);
            }

            // With nowhere to return, the tour ends at the last point and keeps that view. The
            // queue is empty here, since the loop above has just drained it.
            if (!_lastFollowTarget.Alive())
            {
                _focusingRoutine = null;
                OnFocusFinished.Raise();
                yield break;
            }
            var back = FocusReturnPoint;
            back.Point = _lastFollowTarget;
            _emptyPointFrom.SetPositionAndRotation(root.Position, root.Rotation);
            if (!IsActiveName(back.POV_Name)) ChangePov(back.POV_Name, back.MoveDuration - Engine.Time.DeltaTime);
            float j = 0f;
            // The return target may be changed (through FollowTarget) while the camera flies back.
            while (j < 1f && back.Point.Alive())
            {
                float c = _focusPointMoveCurve.Evaluate(j);
                float b = MathUtil.Clamp01(c);
                root.Position = MathUtil.Lerp(root.Position, MathUtil.Lerp(_emptyPointFrom.Position, back.Point.Position, b), b);
                // Without copying, the root turns back to its rotation from the start of the
                // round. The dot test skips the blend once the two are within about 0.16 degrees.
                if (CopyFollowTargetRotation)
                    root.Rotation = MathUtil.Slerp(root.Rotation, MathUtil.Slerp(_emptyPointFrom.Rotation, back.Point.Rotation, c), c);
                else if (Quaternion.Dot(root.Rotation, startRotation) <= 0.999999f)
                    root.Rotation = MathUtil.Slerp(root.Rotation, MathUtil.Slerp(_emptyPointFrom.Rotation, startRotation, c), c);
                yield return null;
                j += Engine.Time.DeltaTime / back.MoveDuration;
            }
            var returnTarget = back.Point;
            if (returnTarget.Alive())
            {
                // Skipped when the return target was destroyed during the flight; the root then
                // stays where it is.
                root.Position = returnTarget.Position;
                root.Rotation = CopyFollowTargetRotation ? returnTarget.Rotation : startRotation;
            }
            if (_focusPoints.Count == 0)
            {
                // Cleared before FollowTarget is set: while IsFocusing holds, the setter just
                // records a return target and following would not resume.
                _focusingRoutine = null;
                FollowTarget = returnTarget;
                OnFocusFinished.Raise();
                yield break;
            }
        }
    }

    // ---- moving the root under a still camera --------------------------------------------------

    /// <summary>Moves and turns the root while the camera holder keeps its world pose.</summary>
    public CameraFollower SetSystemLocalPositionAndRotationButKeepCamera(Vector3 localPosition, Quaternion localRotation)
    {
        // Read before the root moves, because the holder is carried along with it. Afterwards the
        // holder's local pose differs from the active view's, and a running view change would
        // overwrite it.
        Vector3 holderPosition = _cameraHolder.Position;
        Quaternion holderRotation = _cameraHolder.Rotation;
        _systemHolder.SetLocalPositionAndRotation(localPosition, localRotation);
        _cameraHolder.Rotation = holderRotation;
        _cameraHolder.Position = holderPosition;
        return this;
    }

    public CameraFollower SetSystemLocalRotationButKeepCamera(Quaternion localRotation) =>
        SetSystemLocalPositionAndRotationButKeepCamera(_systemHolder.LocalPosition, localRotation);

    public CameraFollower SetSystemLocalPositionButKeepCamera(Vector3 localPosition)
    {
        // Moving the root from x 2 to 5 gives a shift of -3, which cancels the 3 units the holder
        // was carried. This suffices because the root's rotation doesn't change.
        Vector3 shift = _systemHolder.LocalPosition - localPosition;
        _systemHolder.LocalPosition = localPosition;
        _cameraHolder.Position += shift;
        return this;
    }

    /// <summary>
    /// A null routine counts as not running.
    /// </summary>
    static bool IsRunning(Routine? routine) => routine is { IsRunning: true };
}
