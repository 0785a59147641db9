using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tweens of a material's values. A shared material changes on every renderer that uses it.
/// Each tween's target is the material. A renderer's own material ties its tweens to that renderer (killed,
/// without completing, when it is destroyed); a shared one outlives objects, so its tweens are tied to nothing.</summary>
public static class MaterialTweens
{
    static Tween TiedToHolder(this Tween tween, Material m) => m.holder is { } holder ? tween.TiedTo(holder) : tween;

    public static Tween TweenColor(this Material m, Color to, float duration) =>
        Tweens.To(() => m.Color, v => m.Color = v, to, duration).WithTarget(m).TiedToHolder(m);

    /// <summary>A named colour the shader reads; one never set starts from clear.</summary>
    public static Tween TweenColor(this Material m, string property, Color to, float duration) =>
        Tweens.To(() => m.GetColor(property), v => m.SetColor(property, v), to, duration).WithTarget(m).TiedToHolder(m);

    /// <summary>A named value the shader reads; one never set starts from 0.</summary>
    public static Tween TweenFloat(this Material m, string property, float to, float duration) =>
        Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), to, duration).WithTarget(m).TiedToHolder(m);
}
