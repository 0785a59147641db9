using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform. Each one's target is the transform, so <see cref="Tweens.KillAll"/> on it
/// stops them, and each is tied to the transform's object: killed, without completing, when it is destroyed. Euler tweens move the angles as numbers, so 0 to 360 is a full turn; rotation tweens take
/// the shortest arc.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.On(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, to, duration).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tweens.On(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, to, duration).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenEulerAngles(this Transform t, Vector3 to, float duration) =>
        Tweens.On(t, static o => ((Transform)o).EulerAngles, static (o, v) => ((Transform)o).EulerAngles = v, to, duration).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenLocalEulerAngles(this Transform t, Vector3 to, float duration) =>
        Tweens.On(t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, to, duration).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.On(t, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, to, duration).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.On(t, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, to, duration).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenLocalScale(this Transform t, Vector3 to, float duration) =>
        Tweens.On(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, to, duration).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenLocalScale(this Transform t, float to, float duration) => t.TweenLocalScale(new Vector3(to), duration);

    /// <summary>A springy push of the local position by punch and back: vibrato full swings; elasticity in
    /// [0, 1] is how far the swings go behind the start.</summary>
    public static Tween TweenLocalPositionPunch(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Start(WobbleTween.Punch(new Accessor<Vector3>(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v), punch, duration, vibrato, elasticity)).WithTarget(t).TiedTo(t.SceneObject);

    /// <summary>A punch of the local Euler angles, in degrees.</summary>
    public static Tween TweenLocalRotationPunch(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Start(WobbleTween.Punch(new Accessor<Vector3>(t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v), punchDegrees, duration, vibrato, elasticity)).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenLocalScalePunch(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Start(WobbleTween.Punch(new Accessor<Vector3>(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v), punch, duration, vibrato, elasticity)).WithTarget(t).TiedTo(t.SceneObject);

    /// <summary>Random offsets of the local position within strength per axis, vibrato of them over the
    /// duration, back at the start at the end.</summary>
    public static Tween TweenLocalPositionShake(this Transform t, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true) =>
        Tweens.Start(WobbleTween.Shake(new Accessor<Vector3>(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v), strength, duration, vibrato, fadeOut)).WithTarget(t).TiedTo(t.SceneObject);

    /// <summary>A shake of the local Euler angles, strength in degrees.</summary>
    public static Tween TweenLocalRotationShake(this Transform t, Vector3 strengthDegrees, float duration, int vibrato = 10, bool fadeOut = true) =>
        Tweens.Start(WobbleTween.Shake(new Accessor<Vector3>(t, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v), strengthDegrees, duration, vibrato, fadeOut)).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenLocalScaleShake(this Transform t, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true) =>
        Tweens.Start(WobbleTween.Shake(new Accessor<Vector3>(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v), strength, duration, vibrato, fadeOut)).WithTarget(t).TiedTo(t.SceneObject);

    /// <summary>Moves along a smooth curve from the current position through the points (world space).</summary>
    public static Tween TweenPositionAlongPath(this Transform t, ReadOnlySpan<Vector3> points, float duration) =>
        Tweens.Start(PathTween.Create(() => t.Position, v => t.Position = v, points, duration)).WithTarget(t).TiedTo(t.SceneObject);

    public static Tween TweenLocalPositionAlongPath(this Transform t, ReadOnlySpan<Vector3> points, float duration) =>
        Tweens.Start(PathTween.Create(() => t.LocalPosition, v => t.LocalPosition = v, points, duration)).WithTarget(t).TiedTo(t.SceneObject);
}
