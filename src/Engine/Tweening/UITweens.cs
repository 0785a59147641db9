using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI elements: rect layout, canvas group alpha, graphic colours (images and texts) and
/// image fill. Each tween's target is the element it animates, and each is tied to it: killed, without
/// completing, when the element or its object is destroyed.</summary>
public static class UITweens
{
    public static Tween TweenAnchoredPosition(this RectTransform r, Vector2 to, float duration) =>
        Tweens.On(r, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, to, duration).WithTarget(r).TiedTo(r.SceneObject);

    public static Tween TweenSizeDelta(this RectTransform r, Vector2 to, float duration) =>
        Tweens.On(r, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, to, duration).WithTarget(r).TiedTo(r.SceneObject);

    public static Tween TweenAlpha(this CanvasGroup g, float to, float duration) =>
        Tweens.On(g, static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v, to, duration).WithTarget(g).TiedTo(g);

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.On(g, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, to, duration).WithTarget(g).TiedTo(g);

    /// <summary>Only the alpha; the colour itself may change meanwhile.</summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tweens.On(g, static o => ((Graphic)o).Color.A, static (o, v) => ((Graphic)o).Color = ((Graphic)o).Color.WithAlpha(v), to, duration).WithTarget(g).TiedTo(g);

    public static Tween TweenFillAmount(this Image image, float to, float duration) =>
        Tweens.On(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, to, duration).WithTarget(image).TiedTo(image);
}
