/*
 * Runs the finger guide as a per-frame state machine that repeats a slide from an item to its
 * target until the guide is cancelled or replaced. StartFingerMergeAnimation stores both ends and
 * sets the first step; EveryFrame then drives StepGuide through the waits, the fade-in and the
 * slide. The finger follows a helper transform, so the code moves that point and not the finger
 * itself. HideFinger stops the guide and fades the finger out, while CancelGuide stops just the
 * steps and the tween.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;

namespace Roadforge.Addons;

// The finger guide: the manager's finger slides again and again from the item to drag to where it should go.
public sealed partial class FirstFlowTutorial
{
    const float GUIDE_MIN_DISTANCE = 0.65f;
    const float GUIDE_TOO_CLOSE_RETRY = 0.5f;
    const string TARGET_POINT_NAME = "Tutorial_mergeFingerTargetPoint";

    /// <summary>
    /// AppearDelay comes once, then the guide loops through Check, FadingIn, StartDelay, Moving and
    /// CycleDelay. TooClose is a side step that goes back to Check after its wait.
    /// </summary>
    enum GuideStep { Off, AppearDelay, Check, TooClose, FadingIn, StartDelay, Moving, CycleDelay }

    GuideStep _guideStep;
    float _guideWait;
    Transform? _guideFrom, _guideTo;
    Transform? _guideTargetPoint;
    Tween _guideTween;

    public bool IsGuiding => _guideStep != GuideStep.Off;

    /// <summary>Starts the guide from one object to the other after the delay; a running guide is dropped first.</summary>
    public void StartFingerMergeAnimation(Transform from, Transform? to, float appearDelay)
    {
        if (_cancellationToken is not null)
        {
            _cancellationToken.Cancel();
            _cancellationToken.Dispose();
        }
        // StepGuide takes a null or cancelled source as a stopped guide, so a fresh one must be in
        // place before the first step runs.
        _cancellationToken = new CancellationTokenSource();
        _guideTween.Kill();
        _guideFrom = from;
        _guideTo = to;
        _guideStep = GuideStep.AppearDelay;
        _guideWait = appearDelay;
    }

    void GuideFromTo(Transform from, Transform? to) => StartFingerMergeAnimation(from, to, GUIDE_APPEAR_DELAY);

    /// <summary>Ends the guide and fades the finger out; safe before the guide has fetched the finger.</summary>
    public void HideFinger()
    {
        CancelGuide();
        if (_mergeFinger.Alive()) _mergeFinger!.Hide(0.2f, disableOnComplete: true);
    }

    void CancelGuide()
    {
        if (_cancellationToken is not null)
        {
            _cancellationToken.Cancel();
            _cancellationToken.Dispose();
            _cancellationToken = null;
        }
        _guideTween.Kill();
        _guideStep = GuideStep.Off;
    }

    protected override void EveryFrame()
    {
        if (_guideStep == GuideStep.Off) return;
        try
        {
            StepGuide();
        }
        catch (Exception ex)
        {
            Logger.Error(ex.Message + "\n" + ex.StackTrace);
            // Stopping here keeps a failing step from throwing and logging again on the next
            // frame.
            CancelGuide();
        }
    }

    void StepGuide()
    {
        if (_cancellationToken is null || _cancellationToken.IsCancellationRequested)
        {
            CancelGuide();
            return;
        }
        // The items and targets may go away with a merge or a sale; the guide simply ends.
        if (!_guideFrom.Alive() || !_guideTo.Alive())
        {
            // A null target, which Reference can return, ends here as well.
            HideFinger();
            return;
        }
        switch (_guideStep)
        {
            case GuideStep.AppearDelay:
                if (!Waited()) return;
                if (_tutorialManager.Alive())
                {
                    _mergeFinger = _tutorialManager!.GetFingerUI();
                    // An earlier guide may have left the finger visible, so it is hidden before it
                    // is tied to the new point.
                    _mergeFinger.HideImmediately();
                    _mergeFinger.Follow(_mergeFingerTargetPoint!, Vector2.Zero, _levelManager.Alive() ? _levelManager!.InventoryCamera : null);
                }
                _guideStep = GuideStep.Check;
                goto case GuideStep.Check;
            case GuideStep.Check:
            {
                var to = TargetWorldPosition();
                // Ends this close leave no slide worth showing, so the guide looks again after 0.5
                // s. Depth is ignored: gaps of 0.3 in X and 0.4 in Y give 0.5, which is under 0.65
                // whatever Z is.
                if (XYDistance(_guideFrom!.Position, to) < GUIDE_MIN_DISTANCE)
                {
                    if (_mergeFinger.Alive() && _mergeFinger!.SceneObject.ActiveSelf) _mergeFinger.HideImmediately();
                    _guideWait = GUIDE_TOO_CLOSE_RETRY;
                    _guideStep = GuideStep.TooClose;
                    return;
                }
                // The last slide left this point at the target, so each cycle puts it back on the
                // item before the finger fades in.
                _mergeFingerTargetPoint!.Position = _guideFrom.Position;
                if (_mergeFinger.Alive())
                {
                    _mergeFinger!.KeepFollow();
                    _mergeFinger.Transform.Rotation = Quaternion.Identity;
                    _guideTween = _mergeFinger.Show(_config!.MergeFingerAppearDuration);
                }
                _guideStep = GuideStep.FadingIn;
                return;
            }
            case GuideStep.TooClose:
                if (Waited()) _guideStep = GuideStep.Check;
                return;
            case GuideStep.FadingIn:
                if (_guideTween.IsActive) return;
                _guideWait = _config!.MergeFingerStartMoveDelay;
                _guideStep = GuideStep.StartDelay;
                return;
            case GuideStep.StartDelay:
                if (!Waited()) return;
                // Made once and then reused. The slide aims at this point and not at _guideTo,
                // because a target on a screen canvas has to be converted to a world position
                // first.
                _guideTargetPoint ??= new SceneObject(TARGET_POINT_NAME, Transform).Transform;
                _guideTargetPoint.Position = TargetWorldPosition();
                _guideTween = MoveUIToWorldTransform(_mergeFingerTargetPoint!, _mergeFingerTargetPoint!.Position, _guideTargetPoint, _config!.MergeFingerMoveDuration);
                _guideStep = GuideStep.Moving;
                return;
            case GuideStep.Moving:
                // The target may move (the row closes its gaps); the slide follows it.
                _guideTargetPoint!.Position = TargetWorldPosition();
                if (_guideTween.IsActive) return;
                _guideWait = _config!.MergeFingerCycleDelay;
                _guideStep = GuideStep.CycleDelay;
                return;
            case GuideStep.CycleDelay:
                if (Waited()) _guideStep = GuideStep.Check;
                return;
        }
    }

    /// <summary>
    /// Subtracts the frame time on each call, so it must be called once per frame for a wait. A 0.2
    /// s wait with 0.06 s frames goes 0.14, 0.08, 0.02, -0.04 and passes on the fourth call.
    /// </summary>
    bool Waited()
    {
        _guideWait -= Time.DeltaTime;
        return _guideWait <= 0f;
    }

    // A target on a screen canvas (the trash button) is brought into the inventory camera's world at the item's depth.
    Vector3 TargetWorldPosition()
    {
        var to = _guideTo!;
        // A target that is no UI rect, or whose canvas has a camera, is used at its own world
        // position.
        if (to is not RectTransform rect || UIGeometry.CameraOf(rect) is not null) return to.Position;
        var camera = _levelManager.Alive() ? _levelManager!.InventoryCamera : null;
        if (!camera.Alive()) return to.Position;
        var screen = UIGeometry.GetScreenCenter(rect);
        // The Z of a screen point is its depth from the camera. Reusing the item's depth puts both
        // ends of the slide at the same distance from the camera.
        float depth = camera!.WorldToScreenPoint(_guideFrom!.Position).Z;
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
    }
}
