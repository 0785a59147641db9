/*
 * Checks the text helpers over real text components: bridges that hide the kind of text, a number
 * counter, a typewriter with its looping controller, and a text and icon pair that stays centred.
 * The host runs at a fixed frame time, so every wait is written as a number of steps and the text
 * is read between them. Where a component reads its settings on waking, the test keeps the object
 * inactive, sets the fields and then activates it. Engine time scale is changed in several tests
 * to tell scaled from unscaled clocks.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Text;
using Engine.UI;
using Roadforge.Common.UI;
using Xunit;
using UIText = Engine.UI.Text;

namespace Roadforge.Tests.Common.UI;

public sealed class TextTests : IDisposable
{
    /// <summary>
    /// Seconds per step: 2 steps make the 0.1 s typing delay used below, and 20 steps make one
    /// second.
    /// </summary>
    const float FRAME = 0.05f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The markup flag matters beyond looks, since it decides which bridge is chosen: false gives
    /// the legacy bridge and true the advanced one.
    /// </summary>
    static UIText NewText(string content = "", bool markup = true)
    {
        var text = SceneObject.CreateUI("Text").AddComponent<UIText>();
        text.RichText = markup;
        text.Content = content;
        return text;
    }

    static T On<T>(UIText text) where T : Component, new() => text.SceneObject.AddComponent<T>();

    // ---- bridges ---------------------------------------------------------------------------

    [Theory]
    [InlineData(false, typeof(LegacyTextBridge))]
    [InlineData(true, typeof(AdvancedTextBridge))]
    public void A_bridge_is_picked_by_the_text_kind_and_forwards_every_member(bool markup, Type bridgeType)
    {
        var text = NewText("Garage", markup);
        var bridge = TextComponentBridge.Find(text.SceneObject, "none")!;

        Assert.IsType(bridgeType, bridge);
        Assert.Same(text, bridge.Graphic);
        Assert.Equal("Garage", bridge.text);
        Assert.Equal(text.PreferredWidth, bridge.preferredWidth);
        Assert.Equal(text.PreferredHeight, bridge.preferredHeight);
        Assert.True(bridge.preferredWidth > 0f);
        bridge.text = "Pit";
        Assert.Equal("Pit", text.Content);
    }

    [Fact]
    public void An_empty_bridge_reads_as_an_empty_text_and_ignores_writes()
    {
        // A bridge built over no text drops writes and reads as empty with zero width, so its user
        // needs no null check before each access.
        IText bridge = new LegacyTextBridge();
        bridge.text = "lost";
        Assert.Equal("", bridge.text);
        Assert.Null(bridge.Graphic);
        Assert.Equal(0f, bridge.preferredWidth);
    }

    [Fact]
    public void Picking_a_bridge_kind_in_the_editor_builds_it_over_the_objects_text()
    {
        // The bare object further down makes its updater log an error, which is expected here.
        _host.Host.ExpectErrors();
        var updater = On<TextValueUpdater>(NewText("1", markup: false));
        Assert.IsType<LegacyTextBridge>(updater.TextBridge);
        // The bridge passed in is bound to no text and serves only to name the kind. Reading "1"
        // back shows that the updater holds one bound to the object's own text.
        updater.OnTextBridgeSetEditor(new AdvancedTextBridge());
        var bridge = Assert.IsType<AdvancedTextBridge>(updater.TextBridge);
        Assert.Equal("1", bridge.text);

        var bare = new SceneObject("bare").AddComponent<TextValueUpdater>();
        bare.OnTextBridgeSetEditor(new LegacyTextBridge());
        Assert.Null(bare.TextBridge);
    }

    [Fact]
    public void Without_a_text_the_updater_reports_it_and_keeps_a_bridge_set_before()
    {
        _host.Host.ExpectErrors();
        new SceneObject("bare").AddComponent<TextValueUpdater>();
        Assert.True(_host.Host.Log.Contains("[TextValueUpdater] There is no text component attached to gameObject or it's not supported", LogLevel.Error));

        var obj = new SceneObject("pre-set");
        // Kept inactive so that the bridge can be assigned before the updater wakes. On waking it
        // finds no text on its own object and must keep the given bridge, which writes to a text
        // elsewhere.
        obj.SetActive(false);
        var updater = obj.AddComponent<TextValueUpdater>();
        var other = NewText();
        updater._textBridge = new LegacyTextBridge(other);
        obj.SetActive(true);
        updater.UpdateTextInstant(7f);
        Assert.Equal("7", other.Content);
    }

    // ---- number counter --------------------------------------------------------------------

    [Theory]
    [InlineData(TextValueUpdater.UpdateTextStrategies.ValueAsItIs, "0.00", 3.5f, "3.5")]
    [InlineData(TextValueUpdater.UpdateTextStrategies.ValueAsItIs, "0.00", -1250f, "-1250")]
    [InlineData(TextValueUpdater.UpdateTextStrategies.ValueFormat, "0.00", 3.14159f, "3.14")]
    [InlineData(TextValueUpdater.UpdateTextStrategies.ValueFormat, "#,0", 12345f, "12,345")]
    [InlineData(TextValueUpdater.UpdateTextStrategies.Value1k1m1b, "0.00", 999.9f, "999")]
    [InlineData(TextValueUpdater.UpdateTextStrategies.Value1k1m1b, "0.00", 1234f, "1.23k")]
    [InlineData(TextValueUpdater.UpdateTextStrategies.Value1k1m1b, "0.00", 2_500_000f, "2.50m")]
    [InlineData(TextValueUpdater.UpdateTextStrategies.Value1k1m1b, "0.00", -3.7f, "-3")]
    public void Numbers_are_written_by_the_chosen_strategy(TextValueUpdater.UpdateTextStrategies strategy, string format, float value, string expected)
    {
        var text = NewText();
        // Strategy and format are set while the object is inactive, so the updater wakes with both
        // in place.
        text.SceneObject.SetActive(false);
        var updater = On<TextValueUpdater>(text);
        updater._updateTextStrategy = strategy;
        updater.ValueFormat = format;
        text.SceneObject.SetActive(true);

        updater.UpdateTextInstant(value);
        // The short form cuts toward zero below a thousand, so 999.9 gives 999 and -3.7 gives -3;
        // from there it scales and adds a suffix, so 1234 gives 1.23k.
        Assert.Equal(expected, text.Content);
        Assert.Equal(value, updater.CurrentValue);
        // Only ValueAsItIs ignores the format: -1250 stays "-1250" although the format is "0.00".
        Assert.Equal(strategy != TextValueUpdater.UpdateTextStrategies.ValueAsItIs, updater.NeedShowValueFormatField());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_smooth_count_takes_the_default_two_seconds_on_the_chosen_clock_and_ends_exactly(bool unscaled)
    {
        var text = NewText();
        var updater = On<TextValueUpdater>(text);
        updater._updateInUnscaledTime = unscaled;
        // With the scale at zero, the unscaled case can only advance on real time.
        Engine.Time.Scale = unscaled ? 0f : 1f;

        // The negative duration selects the default of 2 s, which is 40 steps: after 38 the count
        // is still running, and 2 more end it.
        var count = updater.UpdateTextSmooth(100f, -1f, false);
        _host.Step(38);
        Assert.True(count.IsActive);
        // The range leaves room for the default easing, which need not stand at exactly 95 after
        // 95% of the time.
        Assert.InRange(updater.CurrentValue, 90f, 99.99f);
        Assert.Equal(updater.CurrentValue.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Content);
        _host.Step(2);
        Assert.False(count.IsActive);
        // Exact equality is meant: the last step must land on the target without a rounding
        // remainder.
        Assert.Equal(100f, updater.CurrentValue);
        Assert.Equal("100", text.Content);
    }

    [Fact]
    public void A_scaled_count_holds_while_time_is_frozen()
    {
        var updater = On<TextValueUpdater>(NewText());
        updater._updateInUnscaledTime = false;
        Engine.Time.Scale = 0f;
        updater.UpdateTextSmooth(100f, 1f, false);
        // Twice the length of the count, so a clock that ignored the scale would have finished.
        _host.Step(40);
        Assert.Equal(0f, updater.CurrentValue);
    }

    [Theory]
    [InlineData(false, 50f)]
    [InlineData(true, 100f)]
    public void A_new_count_starts_from_the_value_shown_or_from_the_old_target_when_completing(bool completeOld, float startOfSecond)
    {
        var text = NewText();
        var updater = On<TextValueUpdater>(text);
        // Linear easing makes the midpoint predictable: 10 steps are 0.5 s of 1 s, so the value is
        // 50.
        updater.UpdateTextSmooth(100f, 1f, false).WithEase(Engine.Tweening.Ease.Linear);
        _host.Step(10);
        Assert.Equal(50f, updater.CurrentValue, 3);

        var second = updater.UpdateTextSmooth(0f, 1f, completeOld).WithEase(Engine.Tweening.Ease.Linear);
        // Read before any step. Without completing, the new count starts at 50; with it, the old
        // one first jumps to 100. Halfway down to 0 that leaves 25 or 50.
        Assert.Equal(startOfSecond, updater.CurrentValue, 3);
        _host.Step(10);
        Assert.Equal(startOfSecond / 2f, updater.CurrentValue, 3);
        _host.Step(10);
        Assert.False(second.IsActive);
        Assert.Equal("0", text.Content);
    }

    [Theory]
    [InlineData(true, "80")]
    [InlineData(false, "40")]
    public void Stopping_a_count_jumps_to_its_end_only_when_asked(bool complete, string expected)
    {
        var text = NewText();
        var updater = On<TextValueUpdater>(text);
        updater.UpdateTextSmooth(80f, 1f, false).WithEase(Engine.Tweening.Ease.Linear);
        _host.Step(10);
        updater.StopUpdate(complete);
        // A count left running would reach 80 within these 20 steps, so a text still at "40"
        // proves that it stopped.
        _host.Step(20);
        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void An_instant_value_or_the_destruction_ends_a_running_count_where_told()
    {
        var text = NewText();
        var updater = On<TextValueUpdater>(text);
        updater.UpdateTextSmooth(80f, 1f, false);
        _host.Step(5);
        updater.UpdateTextInstant(7f);
        // The dropped count had 15 steps left; 30 give it time to overwrite the 7 if it were still
        // alive.
        _host.Step(30);
        Assert.Equal("7", text.Content);

        updater.UpdateTextSmooth(80f, 1f, false);
        _host.Step(5);
        string shown = text.Content;
        // Destroys only the updater, not its object, so the text can still be read to show that
        // nothing writes to it any more.
        updater.Destroy();
        _host.Step(30);
        Assert.Equal(shown, text.Content);
        Assert.Equal(0, Engine.Tweening.Tweens.ActiveCount);
    }

    // ---- typewriter ------------------------------------------------------------------------

    [Fact]
    public void Printing_types_one_character_per_delay_then_runs_the_callback_and_writes_the_whole_text()
    {
        var text = NewText();
        var handler = On<TextHandler>(text);
        int done = 0;
        // With no first delay "H" appears inside the call, "Hi" follows at 0.1 s, and the callback
        // waits one more delay until 0.2 s. Text that looks complete therefore still counts as
        // changing.
        handler.PrintText("Hi", 0.1f, 0f, () => done++);

        Assert.Equal("H", text.Content);
        Assert.True(handler.IsTextChanging);
        _host.Step(2);
        Assert.Equal("Hi", text.Content);
        Assert.Equal(0, done);
        _host.Step(2);
        Assert.Equal(1, done);
        Assert.False(handler.IsTextChanging);
        Assert.Equal("Hi", text.Content);
    }

    [Fact]
    public void Printing_waits_the_first_delay_continues_after_the_shown_text_and_holds_at_time_scale_zero()
    {
        var text = NewText("Ro");
        var handler = On<TextHandler>(text);
        // The shown "Ro" is a prefix of the target, so typing goes on from the third character:
        // "Roa" after the 0.2 s first delay, or 4 steps.
        handler.PrintText("Road", 0.1f, 0.2f, null);
        Assert.Equal("Ro", text.Content);
        _host.Step(4);
        Assert.Equal("Roa", text.Content);

        Engine.Time.Scale = 0f;
        // Ten typing delays of real time pass here, so the unchanged text shows that the
        // typewriter runs on scaled time.
        _host.Step(20);
        Assert.Equal("Roa", text.Content);
        Engine.Time.Scale = 1f;
        _host.Step(2);
        Assert.Equal("Road", text.Content);
    }

    [Theory]
    [InlineData(true, " bc", "  c")]
    [InlineData(false, "ab ", "a  ")]
    public void Erasing_blanks_all_but_the_last_character_then_clears_one_delay_later(bool leftToRight, string first, string second)
    {
        var text = NewText("abc");
        var handler = On<TextHandler>(text);
        int done = 0;
        // Characters become spaces, which keeps the length while erasing: "abc", " bc", "  c". The
        // last one is never blanked alone; a delay later the whole text is emptied and the
        // callback runs.
        handler.RemoveText(0.1f, leftToRight, 0f, () => done++);

        Assert.Equal(first, text.Content);
        _host.Step(2);
        Assert.Equal(second, text.Content);
        _host.Step(2);
        Assert.Equal("", text.Content);
        Assert.Equal(1, done);
        Assert.True(handler.IsTextEmpty());
    }

    [Fact]
    public void Erasing_an_empty_text_ends_at_once()
    {
        var handler = On<TextHandler>(NewText());
        int done = 0;
        handler.RemoveText(0.1f, true, 0f, () => done++);
        // With nothing to erase the callback runs inside RemoveText, so a caller must be ready for
        // it before the call returns.
        Assert.Equal(1, done);
        Assert.False(handler.IsTextChanging);
    }

    [Fact]
    public void A_new_change_or_a_set_text_drops_the_running_change_without_its_callback()
    {
        var text = NewText();
        var handler = On<TextHandler>(text);
        int first = 0;
        handler.PrintText("Hello", 0.1f, 0f, () => first++);
        _host.Step(2);
        // Emptied first because printing continues after a shown prefix. The 20 steps below would
        // be enough for "Hello" to finish, so a count of 0 shows that its callback was dropped.
        handler.SetText("", true);
        handler.PrintText("Yo", 0.1f, 0f, null);
        _host.Step(20);
        Assert.Equal(0, first);
        Assert.Equal("Yo", text.Content);

        handler.PrintText("Hello", 0.1f, 0f, () => first++);
        // Assigning Text ends the running change in the same way, without its callback.
        handler.Text = "set";
        _host.Step(20);
        Assert.Equal(0, first);
        Assert.Equal("set", text.Content);
    }

    [Theory]
    [InlineData(true, "Hello", 1)]
    [InlineData(false, "Hel", 0)]
    public void Stopping_a_change_from_outside_completes_it_at_once_only_when_asked(bool complete, string expected, int callbacks)
    {
        var text = NewText();
        var handler = On<TextHandler>(text);
        int done = 0;
        handler.PrintText("Hello", 0.1f, 0f, () => done++);
        // Typing stands at "Hel" by now: "H" at once, "He" at 0.1 s and "Hel" at 0.2 s.
        _host.Step(4);
        handler.StopTextChange(complete);

        Assert.Equal(expected, text.Content);
        Assert.Equal(callbacks, done);
        // Passing false leaves the change running: it types on to "Hello" and calls back once.
        // Passing true finishes text and callback inside the call, and the later steps must not
        // repeat the callback.
        Assert.Equal(!complete, handler.IsTextChanging);
        _host.Step(20);
        Assert.Equal("Hello", text.Content);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_controller_types_in_waits_a_second_blanks_out_and_starts_over_when_enabled_again()
    {
        var text = NewText("old");
        text.SceneObject.SetActive(false);
        On<TextHandler>(text);
        var controller = On<TextHandlerController>(text);
        // Set before activation, because the controller starts typing as soon as it is enabled.
        controller._text = "ab";
        text.SceneObject.SetActive(true);

        var seen = new List<string>();
        // Sixty steps are 3 s: "a" at 0, "ab" at 0.5, typing over at 1, " b" at 2 after the rest,
        // and "" at 2.5. Only changes are stored, and "old" is absent because "a" replaces it on
        // activation.
        for (int frame = 0; frame < 60; frame++)
        {
            if (seen.Count == 0 || seen[^1] != text.Content) seen.Add(text.Content);
            _host.Step();
        }
        // In at 0.5 s a character, 1 s of rest after the last delay, out at 0.5 s a character.
        Assert.Equal(new[] { "a", "ab", " b", "" }, seen);

        text.SceneObject.SetActive(false);
        text.SceneObject.SetActive(true);
        Assert.Equal("a", text.Content);
    }

    // ---- text with icon --------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 200f, 1f)]
    [InlineData(200f, 0f, -1f)]
    public void A_centred_pair_moves_by_half_of_the_texts_growth_away_from_the_icon_side(float textX, float iconX, float direction)
    {
        var text = NewText("12", markup: false);
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        var icon = SceneObject.CreateUI("Icon").AddComponent<Image>();
        text.RectTransform.AnchoredPosition = new Vector2(textX, 5f);
        icon.RectTransform.AnchoredPosition = new Vector2(iconX, -5f);
        var pair = new TextWithIcon { _text = text, _icon = icon, _centerIconWithText = true };
        // Comes after the positions are set and before the text changes, since the expected shift
        // is measured from this starting layout.
        pair.Init();

        float before = text.PreferredWidth;
        pair.text = "12345678";
        float growth = text.PreferredWidth - before;
        Assert.True(growth > 0f);
        // Both parts move together by half the growth, so the gap between their positions stays
        // the same. If the text grows by 60, an icon on the right sends both 30 to the right, and
        // one on the left sends both 30 to the left. The unequal Y values show that only X
        // changes.
        Assert.Equal(new Vector2(textX + direction * growth / 2f, 5f), text.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(iconX + direction * growth / 2f, -5f), icon.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_pair_without_centring_leaves_its_layout_and_swaps_the_icon_picture()
    {
        var text = NewText("1");
        var icon = SceneObject.CreateUI("Icon").AddComponent<Image>();
        var pair = new TextWithIcon { _text = text, _icon = icon };
        pair.Init();
        pair.text = "1000";
        // Centring is off unless its flag is set, so longer text moves nothing.
        Assert.Equal(Vector2.Zero, text.RectTransform.AnchoredPosition);
        var sprite = new Engine.Rendering.Sprite(new Engine.Rendering.Texture(2, 2));
        pair.sprite = sprite;
        Assert.Same(sprite, icon.Sprite);
        Assert.Equal("1000", pair.text);
    }

    [Theory]
    [InlineData(true, TextAlign.UpperCenter, false)]
    [InlineData(true, TextAlign.MiddleCenter, false)]
    [InlineData(true, TextAlign.LowerCenter, false)]
    [InlineData(true, TextAlign.MiddleLeft, true)]
    [InlineData(false, TextAlign.MiddleCenter, true)]
    public void The_centring_check_refuses_a_text_aligned_to_its_centre(bool centring, TextAlign align, bool ok)
    {
        var text = NewText();
        text.Alignment = align;
        // The flag under test is the argument, not the pair's own field. Centre alignments are
        // refused only when it is true; when it is false, any alignment listed passes.
        Assert.Equal(ok, new TextWithIcon { _text = text }.CheckTextAlighmentForCenterFunction(centring));
    }
}
