using System.Numerics;

namespace Engine;

public static partial class MathUtil
{
    // Smooth damping follows a critically damped spring solved exactly over the step, so the result
    // does not depend on the frame rate. smoothTime is roughly the time to reach the target;
    // maxSpeed caps how fast the value may move. The caller keeps the velocity between calls.

    /// <summary>Eases current towards target over the frame time.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed = float.PositiveInfinity) =>
        SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, Time.DeltaTime);

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float maxChange = maxSpeed * smoothTime;
        float offset = Math.Clamp(current - target, -maxChange, maxChange);
        float decay = MathF.Exp(-omega * deltaTime);
        float drive = (velocity + omega * offset) * deltaTime;
        float next = current - offset + (offset + drive) * decay;
        velocity = (velocity - omega * drive) * decay;

        // A fast incoming velocity can carry the spring through the target once; stop there instead.
        float before = target - current, after = target - next;
        if (before > 0f ? after < 0f : before < 0f && after > 0f)
        {
            velocity = 0f;
            return target;
        }
        return next;
    }

    /// <summary>Smooth damping of an angle in degrees, the short way round. The result is not wrapped.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed = float.PositiveInfinity) =>
        SmoothDampAngle(current, target, ref velocity, smoothTime, maxSpeed, Time.DeltaTime);

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime) =>
        SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, maxSpeed, deltaTime);

    /// <summary>Smooth damping of a point; maxSpeed caps the speed as a length, whatever the direction.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed = float.PositiveInfinity) =>
        SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, Time.DeltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        var offset = ClampMagnitude(current - target, maxSpeed * smoothTime);
        float decay = MathF.Exp(-omega * deltaTime);
        var drive = (velocity + omega * offset) * deltaTime;
        var next = current - offset + (offset + drive) * decay;
        velocity = (velocity - omega * drive) * decay;

        if (Vector3.Dot(target - current, target - next) < 0f)
        {
            velocity = Vector3.Zero;
            return target;
        }
        return next;
    }
}
