using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Roadforge.Common;

/// <summary>Tweens one camera's field of view (perspective) or orthographic size (orthographic): absolute and
/// relative changes, resets to the value it started with, and bounces out and back. One change runs at a
/// time; a new change, bounce or reset first completes the running one.</summary>
public sealed class CameraFOVHandler : Component
{
    /// <summary>Eases changes that bring no curve of their own, and the bounces.</summary>
    public Curve _changeCurve = Curve.Linear();

    float _initFOV;
    float _initOrthograpicSize;
    Camera? _targetCamera;
    Tween _contolSequence;
    bool _inited;

    public Camera Camera => _targetCamera ?? throw new InvalidOperationException("CameraFOVHandler drives no camera yet; call Init first.");
    public float CurrentFOV => Camera.FieldOfView;
    public float CurrentOrthographicSize => Camera.OrthographicSize;

    /// <summary>Drives this camera; its present values become the ones the resets return to.</summary>
    public void Init(Camera camera)
    {
        _targetCamera = camera;
        _initFOV = camera.FieldOfView;
        _initOrthograpicSize = camera.OrthographicSize;
        _inited = true;
    }

    protected override void WhenCreated()
    {
        if (!_inited && GetComponent<Camera>() is { } camera) Init(camera);
    }

    protected override void WhenDestroyed() => StopChange(true);

    /// <summary>Width and height of the orthographic view in world units.</summary>
    public Vector2 GetOrthographicBounds() => Camera.OrthographicBounds();

    /// <summary>Width and height of the perspective view at a distance from the camera.</summary>
    public Vector2 GetFrustrumBounds(float atDistance) => Camera.GetFrustrumBounds(atDistance);

    /// <summary>Ends the running change, at its end value when complete is set.</summary>
    public void StopChange(bool complete)
    {
        _contolSequence.SafeKill(complete);
        _contolSequence = default;
    }

    // ---- field of view -------------------------------------------------------------------------

    public void ChangeFOV(float target)
    {
        // Else the running change would overwrite the new value on its next step.
        StopChange(true);
        Camera.FieldOfView = target;
    }

    public void ChangeFOV(float target, float changeTime, Curve? curve) =>
        StartChange(FieldOfView, target, changeTime).WithEase(curve ?? _changeCurve);

    public void ChangeFOV(float target, float changeTime, Ease ease) =>
        StartChange(FieldOfView, target, changeTime).WithEase(ease);

    public void AddFOV(float add) => ChangeFOV(Settled(FieldOfView) + add);
    public void AddFOV(float add, float changeTime, Curve? curve) => ChangeFOV(Settled(FieldOfView) + add, changeTime, curve);
    public void AddFOV(float add, float changeTime, Ease ease) => ChangeFOV(Settled(FieldOfView) + add, changeTime, ease);

    public void ResetFOV(float duration, Curve? curve) => ChangeFOV(_initFOV, duration, curve);
    public void ResetFOV() => ChangeFOV(_initFOV);

    // ---- orthographic size ---------------------------------------------------------------------

    public void ChangeOrthographicSize(float target)
    {
        StopChange(true);
        Camera.OrthographicSize = target;
    }

    public void ChangeOrthographicSize(float target, float changeTime, Curve? curve) =>
        StartChange(OrthographicSize, target, changeTime).WithEase(curve ?? _changeCurve);

    public void ChangeOrthographicSize(float target, float changeTime, Ease ease) =>
        StartChange(OrthographicSize, target, changeTime).WithEase(ease);

    public void AddOrthographicSize(float add) => ChangeOrthographicSize(Settled(OrthographicSize) + add);
    public void AddOrthographicSize(float add, float changeTime, Curve? curve) => ChangeOrthographicSize(Settled(OrthographicSize) + add, changeTime, curve);
    public void AddOrthographicSize(float add, float changeTime, Ease ease) => ChangeOrthographicSize(Settled(OrthographicSize) + add, changeTime, ease);

    public void ResetOrthographicSize(float duration, Curve? curve) => ChangeOrthographicSize(_initOrthograpicSize, duration, curve);
    public void ResetOrthographicSize() => ChangeOrthographicSize(_initOrthograpicSize);

    /// <summary>Sizes the orthographic view to be that many world units wide.</summary>
    public void ChangeOrthographicSizeWorldX(float xViewWorldSize) => ChangeOrthographicSize(SizeForWidth(xViewWorldSize));

    public void ChangeOrthographicSizeWorldX(float xViewWorldSize, float changeTime, Curve? curve) =>
        ChangeOrthographicSize(SizeForWidth(xViewWorldSize), changeTime, curve);

    float SizeForWidth(float width) => width / Camera.Aspect * 0.5f;

    // ---- bounces -------------------------------------------------------------------------------

    /// <summary>Out by bounceDelta and back, both legs under <see cref="_changeCurve"/> as one. The bounce returns
    /// to endTarget when it is above 0, else to where it started; with no time for either leg it ends at once.</summary>
    public void DoBounce(float bounceDelta, float durationIn, float durationOut, float endTarget) =>
        StartBounce(bounceDelta, durationIn, durationOut, endTarget).WithEase(_changeCurve);

    /// <summary>The same with a named ease for each leg.</summary>
    public void DoBounce(float bounceDelta, float durationIn, float durationOut, Ease easeIn, Ease easeOut, float endTarget) =>
        StartBounce(bounceDelta, durationIn, durationOut, endTarget, easeIn, easeOut);

    Tween StartBounce(float bounceDelta, float durationIn, float durationOut, float endTarget, Ease easeIn = Ease.Linear, Ease easeOut = Ease.Linear)
    {
        var value = Camera.Orthographic ? OrthographicSize : FieldOfView;
        StopChange(true);
        float start = value.Get();
        float end = endTarget > 0f ? endTarget : start;
        float peak = start + bounceDelta;
        if (durationIn <= 0f && durationOut <= 0f)
        {
            value.Set(end);
            return default;
        }
        _contolSequence = Tweens.Sequence()
            .Append(Tweens.To(value.Get, value.Set, peak, durationIn).WithEase(easeIn))
            .Append(Tweens.To(value.Get, value.Set, end, durationOut).WithEase(easeOut))
            .WhenCompleted(() => value.Set(end));
        return _contolSequence;
    }

    // A relative change adds to where the running change was going, not to where it had got to.
    float Settled(LensValue value)
    {
        StopChange(true);
        return value.Get();
    }

    // ---- one running change --------------------------------------------------------------------

    readonly record struct LensValue(Func<float> Get, Action<float> Set);

    LensValue FieldOfView => new(() => Camera.FieldOfView, v => Camera.FieldOfView = v);
    LensValue OrthographicSize => new(() => Camera.OrthographicSize, v => Camera.OrthographicSize = v);

    Tween StartChange(LensValue value, float target, float changeTime)
    {
        StopChange(true);
        if (changeTime <= 0f)
        {
            value.Set(target);
            return default;
        }
        _contolSequence = Tweens.To(value.Get, value.Set, target, changeTime)
            .WhenCompleted(() => value.Set(target));
        return _contolSequence;
    }
}
