using System.Numerics;
using Engine;
using Engine.Physics;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>How a car reacts to contacts and harm: rear hits and side pushes between cars, sparks along walls and
/// other cars, props, bullets, bombs and death; and the player's haptics.</summary>
public sealed partial class CarController
{
    // Closer than this along the forward axis counts as side by side, not as a car ahead.
    const float AHEAD_LOCAL_Z = 1.4000001f;
    const float REAR_HIT_SPEED_SHARE = 0.8f;
    const float REAR_HIT_SECONDS = 0.3f;

    // The engine reports an enter per collider pair: a car met through several colliders in one step counts once.
    readonly CarController?[] _carsMetThisStep = new CarController?[8];
    int _carsMetCount;
    double _carsMetStep = -1;

    /// <summary>A bomb caught the car. The car's own damage immunity is not consulted here.</summary>
    public void OnBombTrapped(float damage, float slowDownCoef, float slowDownDuration)
    {
        _healthComponent.Hit(damage);
        if (slowDownCoef > 0f) SpeedBoostAdd(-slowDownCoef, slowDownDuration);
        if (_playerFeedbackActive)
        {
            (_owner as Player)?.OnCarBombTrapped();
            PlayerHaptic(HapticPreset.LightImpact);
        }
        if (!IsDestroyed) ForceStopAndReloadNitro();
    }

    protected override void WhenContactEnter(Contact contact)
    {
        var other = contact.Other;
        switch (other.Tag)
        {
            case CarTag:
                if (Of(other) is { } otherCar && otherCar != this && FirstMeetingThisStep(otherCar)) OnCarContact(otherCar);
                break;
            case PropsTag:
                PlayerHaptic(HapticPreset.LightImpact);
                break;
            case WallTag:
                CheckForWallCollisionFX();
                break;
        }
    }

    bool FirstMeetingThisStep(CarController other)
    {
        double step = Engine.Time.PhysicsTime;
        if (step != _carsMetStep)
        {
            Array.Clear(_carsMetThisStep, 0, _carsMetCount);
            _carsMetCount = 0;
            _carsMetStep = step;
        }
        for (int i = 0; i < _carsMetCount; i++)
            if (_carsMetThisStep[i] == other) return false;
        if (_carsMetCount < _carsMetThisStep.Length) _carsMetThisStep[_carsMetCount++] = other;
        return true;
    }

    void OnCarContact(CarController other)
    {
        var local = Transform.InverseTransformPoint(other.Transform.Position);
        if (local.Z >= AHEAD_LOCAL_Z)
        {
            CheckCarHitBehind(this, other);
            return;
        }
        // Side by side or behind: the car moving sideways faster pushes the other one's steering pivot.
        float delta = _splineXOffsetDelta;
        if (MathF.Abs(delta) <= 0.01f || MathF.Abs(delta) <= MathF.Abs(other._splineXOffsetDelta)) return;
        float diff = _splineOffsetTarget.X - other._splineOffsetTarget.X;
        other._linePivotOffsetX += (delta - other._splineXOffsetDelta >= 0f ? 0.5f : -0.5f) + diff;
        if (diff > 0.25f) PlayerHaptic(HapticPreset.LightImpact);
    }

    static void CheckCarHitBehind(CarController car, CarController anotherCar)
    {
        if (!car._ignoreCollisionBoostDelay.IsElapsed) return;
        if (car._playerFeedbackActive) car.PlayerHaptic(HapticPreset.LightImpact);
        else if (anotherCar._playerFeedbackActive) anotherCar.PlayerHaptic(HapticPreset.LightImpact);
        car._ignoreCollisionBoostDelay.Reset();
        anotherCar._ignoreCollisionBoostDelay.Reset();
        float a = anotherCar.SpeedWithCoef;
        if (a == 0f) return;
        float b = car.SpeedWithCoef;
        if (b == 0f) return;
        if (car.IsBehindOf(anotherCar)) HandleCarHit(car, anotherCar, b, a);
        else HandleCarHit(anotherCar, car, a, b);
    }

    bool IsBehindOf(CarController other) => Transform.InverseTransformPoint(other.Transform.Position).Z > 0f;

    /// <summary>For 0.3 s of real time the car ahead drives at 80 % of the speed the car behind had: pushed when that
    /// one was faster, held back when it was slower. The car behind loses its nitro.</summary>
    static void HandleCarHit(CarController carBehind, CarController anotherCar, float behindSpeed, float anotherSpeed)
    {
        carBehind.ForceStopAndReloadNitro();
        carBehind._currentSpeedBoostCoef = carBehind._speedBoostCoef;
        float t = anotherCar._speedBoostCoef;
        anotherCar.SpeedBoostAdd(behindSpeed / anotherSpeed * REAR_HIT_SPEED_SHARE * t - t, REAR_HIT_SECONDS);
        anotherCar._currentSpeedBoostCoef = anotherCar._speedBoostCoef;
    }

    // Authored: the car layers for the side rays, their length and start points on each side (car's local frame).
    public int _carLayer = Physics.AllLayers;
    public float _rayNearByCheckDistance = 0.7f;
    public Vector3[] _raycastRightPoints = [];
    public Vector3[] _raycastLeftPoints = [];

    partial void OnCollisionFXCheck() => CheckForWallCollisionFX();

    /// <summary>Sparks on a side while a ray from just inside it meets a wall or a car.</summary>
    public void CheckForWallCollisionFX()
    {
        var body = BodyTransform;
        if (_raycastRightPoints.Length > 0)
            _view?.SetCollisionSparksFX(1, SideTouches(body, _raycastRightPoints[0] - new Vector3(0.2f, 0f, 0f), body.Right));
        if (_raycastLeftPoints.Length > 0)
            _view?.SetCollisionSparksFX(-1, SideTouches(body, _raycastLeftPoints[0] + new Vector3(0.2f, 0f, 0f), -body.Right));
        _checkForCollisionFXDelay.Reset();
    }

    static bool SideTouches(Transform body, Vector3 localPoint, Vector3 direction)
    {
        var origin = body.Position + Vector3.Transform(localPoint, body.Rotation);
        if (!Physics.CastRay(origin, direction, out var hit, 0.5f)) return false;
        var tag = hit.Collider.Tag;
        return tag == WallTag || tag == CarTag;
    }

    public CarController? NearByCarInDirection(int direction)
    {
        var body = BodyTransform;
        var points = direction >= 1 ? _raycastRightPoints : _raycastLeftPoints;
        var dir = direction >= 1 ? body.Right : -body.Right;
        foreach (var point in points)
        {
            var origin = body.Position + Vector3.Transform(point, body.Rotation);
            if (Physics.CastRay(origin, dir, out var hit, _rayNearByCheckDistance, _carLayer))
                return hit.Body?.GetComponent<CarController>();
        }
        return null;
    }
}
