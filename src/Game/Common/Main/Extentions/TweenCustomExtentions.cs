using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Roadforge.Common;

/// <summary>The safe kill every hand-stopped tween goes through, and endless noise shakes.</summary>
public static class TweenCustomExtentions
{
    /// <summary>Kills the tween only while it is still active, completing it first when asked;
    /// a finished, killed or empty handle is left alone.</summary>
    public static void SafeKill(this Tween tween, bool complete = false)
    {
        if (tween.IsActive) tween.Kill(complete);
    }

    /// <summary>Shakes the local position on three axes around where it was, until killed.</summary>
    public static Tween DoContiniousShakePosition(this Transform target, float shakeAmount, float frequency, float timeIn, float seed)
    {
        var start = target.LocalPosition;
        return EndlessShake(target.SceneObject, shakeAmount, frequency, timeIn, seed, ShakeAxes.XYZ, offset => target.LocalPosition = start + offset);
    }

    /// <summary>Shakes the anchored position around where it was, until killed.</summary>
    public static Tween DoContiniousShakePositionRect(this RectTransform target, float shakeAmount, float frequency, float timeIn, float seed)
    {
        var start = target.AnchoredPosition;
        return EndlessShake(target.SceneObject, shakeAmount, frequency, timeIn, seed, ShakeAxes.XY,
            offset => target.AnchoredPosition = start + new Vector2(offset.X, offset.Y));
    }

    /// <summary>Shakes the local position on x and y only, until killed.</summary>
    public static Tween DoContiniousShakePositionXY(this Transform target, float shakeAmount, float frequency, float timeIn, float seed)
    {
        var start = target.LocalPosition;
        return EndlessShake(target.SceneObject, shakeAmount, frequency, timeIn, seed, ShakeAxes.XY, offset => target.LocalPosition = start + offset);
    }

    /// <summary>Shakes the world Euler angles on three axes, until killed.</summary>
    public static Tween DoContiniousShakeRotation(this Transform target, float shakeAmount, float frequency, float timeIn, float seed)
    {
        var start = target.EulerAngles;
        return EndlessShake(target.SceneObject, shakeAmount, frequency, timeIn, seed, ShakeAxes.XYZ, offset => target.EulerAngles = start + offset);
    }

    /// <summary>Shakes the world Euler angle about z only, until killed.</summary>
    public static Tween DoContiniousShakeRotationZ(this Transform target, float shakeAmount, float frequency, float timeIn, float seed)
    {
        var start = target.EulerAngles;
        return EndlessShake(target.SceneObject, shakeAmount, frequency, timeIn, seed, ShakeAxes.Z, offset => target.EulerAngles = start + offset);
    }

    enum ShakeAxes
    {
        XYZ,
        XY,
        // The first noise axis drives z.
        Z,
    }

    // The tween's value is its elapsed time t (one unit per second, passes adding up); each update moves the
    // target by smooth noise in [−1, 1] per axis times an amount that grows from 0 to full over timeIn.
    static Tween EndlessShake(SceneObject owner, float shakeAmount, float frequency, float timeIn, float seed, ShakeAxes axes, Action<Vector3> apply)
    {
        float clock = 0f;
        float timerIn = 0f;
        float amount = 0f;
        return Tweens.To(() => clock, t =>
            {
                float elapsed = t - clock;
                clock = t;
                if (timerIn <= timeIn)
                {
                    amount = shakeAmount * (timeIn > 0f ? MathUtil.Clamp01(timerIn / timeIn) : 1f);
                    timerIn += elapsed;
                    if (timerIn >= timeIn)
                    {
                        amount = shakeAmount;
                        // Past the ramp for good.
                        timerIn += 0.1f;
                    }
                }
                apply(Noise(seed, t * frequency, axes) * amount);
            }, 1f, 1f)
            .WithEase(Ease.Linear)
            .Loop(-1, LoopKind.Incremental)
            .TiedTo(owner);
    }

    static Vector3 Noise(float seed, float at, ShakeAxes axes)
    {
        float n0 = Axis(seed, 0, at);
        return axes switch
        {
            ShakeAxes.XYZ => new Vector3(n0, Axis(seed, 1, at), Axis(seed, 2, at)),
            ShakeAxes.XY => new Vector3(n0, Axis(seed, 1, at), 0f),
            _ => new Vector3(0f, 0f, n0),
        };
    }

    static float Axis(float seed, int axis, float at) => 2f * MathUtil.PerlinNoise(seed + axis, at) - 1f;
}
