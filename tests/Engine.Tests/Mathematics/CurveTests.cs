/*
 * Tests Curve: evaluation between and outside its keys, key order, the presets and JSON. A
 * Keyframe takes time, value, incoming slope and outgoing slope, and each span is a cubic shaped
 * by the outgoing slope of its first key and the incoming slope of its second.
 */
using Newtonsoft.Json;
using Xunit;

namespace Engine.Tests.Mathematics;

public sealed class CurveTests
{
    // Three keys: a rise with matching slopes, then a flat-topped fall.
    static Curve Sample() => new(
        new Keyframe(0f, 0f, 0f, 2f),
        new Keyframe(1f, 2f, 2f, 0f),
        new Keyframe(3f, -1f, 0f, 0f));

    /// <summary>
    /// In the second span s is (time - 1) / 2, so time 1.5 gives s = 0.25 and 3s^2 - 2s^3 = 0.1875
    /// - 0.03125 = 0.15625. Times outside the keys take the nearest key's value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, -1f)]
    [InlineData(-5f, 0f)]
    [InlineData(10f, -1f)]
    // Slope 2 at both ends of the first span makes it the straight line 2t.
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    // Flat tangents across the second span: halfway is halfway in value.
    [InlineData(2f, 0.5f)]
    // A quarter in with flat tangents: 2 + (-3) * (3s^2 - 2s^3) at s = 0.25.
    [InlineData(1.5f, 2f - 3f * 0.15625f)]
    public void Evaluates_keys_between_keys_and_holds_outside(float time, float expected) =>
        NumericAssert.Near(expected, Sample().Evaluate(time), 1e-5f);

    [Fact]
    public void Keys_are_kept_in_time_order_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        var curve = new Curve();
        curve.AddKey(2f, 20f);
        curve.AddKey(0f, 0f);
        curve.AddKey(1f, 10f);
        // AddKey returns the key's place in time order, here 1, although it was the fourth call.
        int index = curve.AddKey(1f, 15f);

        Assert.Equal(1, index);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(15f, curve.Evaluate(1f));
        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(2f, curve.EndTime);
    }

    [Fact]
    public void Empty_and_single_key_curves_are_flat()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
        Assert.Equal(7f, new Curve(new Keyframe(1f, 7f)).Evaluate(-3f));
        Assert.Equal(7f, new Curve(new Keyframe(1f, 7f)).Evaluate(3f));
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var curve = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    /// <summary>
    /// Ease in-out follows 3t^2 - 2t^3: at 0.1 that is 0.03 - 0.002 = 0.028. Outside 0 to 1 both
    /// ramps hold their end values.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 3f)]
    [InlineData(0.1f, 0.1f, 0.028f, 3f)]
    [InlineData(0.9f, 0.9f, 0.972f, 3f)]
    [InlineData(-1f, 0f, 0f, 3f)]
    [InlineData(2f, 1f, 1f, 3f)]
    public void Presets_linear_ease_in_out_and_constant(float t, float linear, float easeInOut, float constant)
    {
        NumericAssert.Near(linear, Curve.Linear().Evaluate(t));
        NumericAssert.Near(easeInOut, Curve.EaseInOut().Evaluate(t));
        NumericAssert.Near(constant, Curve.Constant(3f).Evaluate(t));
    }

    [Fact]
    public void Presets_take_their_ends()
    {
        var linear = Curve.Linear(2f, 10f, 4f, 20f);
        var ease = Curve.EaseInOut(2f, 10f, 4f, 20f);
        NumericAssert.Near(12.5f, linear.Evaluate(2.5f));
        NumericAssert.Near(15f, ease.Evaluate(3f));
        // A quarter of the way the ease has reached only 10 + 10 * 0.15625 = 11.56, behind the
        // straight line's 12.5.
        Assert.True(ease.Evaluate(2.5f) < 12.5f);
    }

    [Fact]
    public void Survives_a_round_trip_through_json()
    {
        var json = JsonConvert.SerializeObject(Sample());
        var back = JsonConvert.DeserializeObject<Curve>(json)!;
        // Sample has unequal slopes on its keys, so a slope that is lost or swapped in the JSON
        // shows up here.
        Assert.Equal(Sample().Keys, back.Keys);
    }
}
