/*
 * Checks that the UI tween shortcuts carry layout, alpha, colour and fill to their end values, by
 * stepping a headless host through fixed frames and reading the components back.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class UITweenTests : EngineTest
{

    /// <summary>
    /// Frames of 0.1 s make Step(5) half of a one-second tween, so ten frames finish it.
    /// </summary>
    public UITweenTests() : base(new HeadlessOptions { FrameTime = 0.1f }) { }

    [Fact]
    public void UI_shortcuts_move_layout_alpha_colour_and_fill()
    {
        var obj = SceneObject.CreateUI("panel");
        var rect = (RectTransform)obj.Transform;
        var group = obj.AddComponent<CanvasGroup>();
        var image = obj.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f, 1f);
        image.FillAmount = 0f;
        rect.TweenAnchoredPosition(new Vector2(100, -50), 1f).WithEase(Ease.Linear);
        rect.TweenSizeDelta(new Vector2(20, 40), 1f).WithEase(Ease.Linear);
        group.TweenAlpha(0f, 1f).WithEase(Ease.Linear);
        image.TweenAlpha(0f, 1f).WithEase(Ease.Linear);
        image.TweenFillAmount(1f, 1f).WithEase(Ease.Linear);
        Host.Step(5);
        // The colour changes under the alpha tween, which keeps it.
        image.Color = image.Color with { G = 1f };
        Host.Step(5);
        NumericAssert.Near(new Vector2(100, -50), rect.AnchoredPosition);
        NumericAssert.Near(new Vector2(20, 40), rect.SizeDelta);
        NumericAssert.Near(0f, group.Alpha);
        NumericAssert.Near(1f, image.FillAmount);
        NumericAssert.Near(new Color(1f, 1f, 0f, 0f), image.Color);

        // Starts from the (1, 1, 0, 0) reached above, so halfway through blue and alpha both read
        // 0 + 0.5 * (1 - 0) = 0.5.
        image.TweenColor(Color.White, 1f).WithEase(Ease.Linear);
        Host.Step(5);
        NumericAssert.Near(new Color(1f, 1f, 0.5f, 0.5f), image.Color);
    }
}
