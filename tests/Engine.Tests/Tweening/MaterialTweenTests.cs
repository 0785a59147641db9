/*
 * Tweens a material's colour and two named values side by side and checks them halfway, at 0.5 s
 * of 1 s.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class MaterialTweenTests : EngineTest
{

    public MaterialTweenTests() : base(new HeadlessOptions { FrameTime = 0.1f }) { }

    [Fact]
    public void Material_colour_and_named_values_tween_from_their_current_or_unset_value()
    {
        var glow = new Material("glow") { Color = Color.Black };
        glow.SetFloat("_Width", 2f);
        glow.TweenColor(Color.White, 1f).WithEase(Ease.Linear);
        glow.TweenColor("_Rim", Color.Red, 1f).WithEase(Ease.Linear);
        glow.TweenFloat("_Width", 4f, 1f).WithEase(Ease.Linear);
        Host.Step(5);
        NumericAssert.Near(new Color(0.5f, 0.5f, 0.5f), glow.Color);
        // "_Rim" was never set, so it starts at zero in all four channels; alpha therefore also
        // stands at 0.5.
        NumericAssert.Near(new Color(0.5f, 0f, 0f, 0.5f), glow.GetColor("_Rim"));
        NumericAssert.Near(3f, glow.GetFloat("_Width"));
        // The material is the target of the three tweens, still running at half time.
        Assert.Equal(3, Tweens.KillAll(glow));
    }
}
