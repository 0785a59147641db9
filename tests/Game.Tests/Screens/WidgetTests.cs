/*
 * Tests small UI widgets one at a time: the timer, trash button, toast, text panel, coloured bar
 * and currency counter. Each test builds its widget in code on a shared canvas, sets its fields by
 * hand, then steps the host and reads the result. Frames are a fixed quarter second, so step
 * counts stand for exact times: four steps are one second. The helpers NewTimer and NewTrash build
 * the two widgets that several tests use.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Common;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Screens;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so summed frame times carry no rounding error and 0.5 s is
    /// exactly two frames.
    /// </summary>
    const float FRAME = 0.25f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before this canvas is created;
    /// keep this order.
    /// </summary>
    readonly Canvas _canvas = ScreensKit.Canvas();

    public void Dispose() => _host.Dispose();

    // ---- timer -----------------------------------------------------------------------------

    TimerUI NewTimer(out List<int> completions)
    {
        var timer = ScreensKit.Rect("Timer", _canvas.Transform, Vector2.Zero, new Vector2(300f, 100f)).SceneObject.AddComponent<TimerUI>();
        timer._timerText = ScreensKit.Text("Time", timer.Transform);
        // A lambda cannot capture an out parameter, so the listener writes to a local list that
        // the caller then shares. Each entry is the frame of one completion, and the tests use the
        // count.
        var list = new List<int>();
        timer.OnComplete.Add(() => list.Add(Time.FrameCount));
        completions = list;
        return timer;
    }

    /// <summary>
    /// The first three rows give minutes and seconds with fractions cut off: 59.6 shows 00:59. From
    /// the last row, a long time switches to hours and minutes: 3700 s is 1 h 1 min 40 s and shows
    /// 01:01.
    /// </summary>
    [Theory]
    [InlineData(30f, "00:30")]
    [InlineData(65f, "01:05")]
    [InlineData(59.6f, "00:59")]
    [InlineData(3700f, "01:01")]
    public void The_timer_shows_minutes_and_seconds(float seconds, string text)
    {
        var timer = NewTimer(out _);
        timer.RunTimer(seconds, unscaled: false);
        Assert.Equal(text, timer._timerText!.Content);
        Assert.True(timer.IsRunning);
    }

    [Fact]
    public void A_countdown_completes_once_at_zero_and_a_new_one_replaces_it_silently()
    {
        var timer = NewTimer(out var completions);
        timer.RunTimer(3f, unscaled: false);
        // Eight frames are 2 s, so the first countdown still has 1 s left when the second replaces
        // it.
        _host.Step(8);
        timer.RunTimer(2f, unscaled: true);
        Assert.Empty(completions);
        // Seven frames are 1.75 s, long enough for the replaced countdown to have ended, so an
        // empty list shows that it was dropped. Less than a second of the new one is left and the
        // text still reads 00:01.
        _host.Step(7);
        Assert.Empty(completions);
        Assert.Equal("00:01", timer._timerText!.Content);
        _host.Step(2);
        Assert.Single(completions);
        Assert.Equal("00:00", timer._timerText.Content);
        Assert.False(timer.IsRunning);
        // Five more seconds show that a finished timer does not report again.
        _host.Step(20);
        Assert.Single(completions);
    }

    [Fact]
    public void A_closed_gate_holds_the_completion_until_it_opens_with_the_report_flag()
    {
        var timer = NewTimer(out var completions);
        // The first argument opens or closes the gate; the second asks for a completion held
        // behind it to be reported.
        timer.CanInvokeOnCompleteEvent(false, false);
        timer.RunTimer(1f, unscaled: false);
        // Ten frames are 2.5 s, well past the 1 s countdown, so it has completed without an event.
        _host.Step(10);
        Assert.True(timer.Completed);
        Assert.Empty(completions);

        // Opening without the flag reports nothing but keeps the held completion, which the
        // flagged call below delivers. The repeated flagged call adds no second one.
        timer.CanInvokeOnCompleteEvent(true, false);
        Assert.Empty(completions);
        timer.CanInvokeOnCompleteEvent(false, false);
        timer.CanInvokeOnCompleteEvent(true, true);
        timer.CanInvokeOnCompleteEvent(true, true);
        Assert.Single(completions);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-2.5f, true)]
    [InlineData(0f, false)]
    public void A_time_of_zero_or_less_completes_at_once_through_the_gate(float seconds, bool gateOpen)
    {
        var timer = NewTimer(out var completions);
        timer.CanInvokeOnCompleteEvent(gateOpen, false);
        timer.RunTimer(seconds, unscaled: false);
        // No frame is stepped, so the completion happens inside RunTimer. An open gate gives 1
        // event now and the later flagged call adds none; a closed gate gives 0 now and 1 later.
        Assert.Equal(gateOpen ? 1 : 0, completions.Count);
        Assert.True(timer.Completed);
        Assert.False(timer.IsRunning);
        Assert.Equal("00:00", timer._timerText!.Content);
        timer.CanInvokeOnCompleteEvent(true, true);
        Assert.Single(completions);
    }

    [Fact]
    public void Stopping_completes_only_when_asked_and_only_a_running_countdown()
    {
        var timer = NewTimer(out var completions);
        timer.RunTimer(5f, unscaled: false);
        timer.StopTimer(false);
        Assert.False(timer.IsRunning);
        // Thirty frames are 7.5 s, longer than the 5 s countdown, so a stop that merely paused the
        // display would be noticed.
        _host.Step(30);
        Assert.Empty(completions);

        timer.CanInvokeOnCompleteEvent(false, false);
        timer.RunTimer(5f, unscaled: false);
        // The gate is closed, yet this stop reports: an asked-for completion does not wait for the
        // gate. The second stop finds no running countdown and adds nothing.
        timer.StopTimer(true);
        timer.StopTimer(true);
        Assert.Single(completions);
    }

    sealed class Filler : Roadforge.Game.IFiller
    {
        public readonly List<float> Fills = new();
        public void SetFill(float progress) => Fills.Add(progress);
    }

    [Fact]
    public void The_linked_filler_drains_from_one_to_zero_and_a_countdown_of_no_length_shows_empty()
    {
        var timer = NewTimer(out _);
        var filler = new Filler();
        timer.SetLinkedFiller(filler);
        timer.RunTimer(2f, unscaled: false);
        _host.Step(10);
        // The fill moves in whole seconds, not by frame: with 1 s of 2 s left it is 0.5, and a
        // value such as 0.875 does not appear. Distinct drops repeated reports of the same value.
        Assert.Equal([1f, 0.5f, 0f], filler.Fills.Distinct());
        filler.Fills.Clear();
        // A share of a zero length cannot be computed, so the filler must get a plain 0, exactly
        // once.
        timer.RunTimer(0f, unscaled: false);
        Assert.Equal([0f], filler.Fills);
    }

    // ---- trash button ----------------------------------------------------------------------

    TrashButton NewTrash(bool active)
    {
        var obj = ScreensKit.Rect("Trash", _canvas.Transform, Vector2.Zero, new Vector2(200f, 200f)).SceneObject;
        // The active state is set before the component is added, so a button that starts hidden
        // receives its component while inactive.
        obj.SetActive(active);
        var trash = obj.AddComponent<TrashButton>();
        trash._buttonVisualsRoot = ScreensKit.Rect("Visuals", obj.Transform, Vector2.Zero, new Vector2(200f, 200f));
        // The ring is a child of the visuals, so it scales with them while its own rotation stays
        // separate.
        trash._dotLine = ScreensKit.Rect("Ring", trash._buttonVisualsRoot, Vector2.Zero, new Vector2(220f, 220f));
        return trash;
    }

    /// <summary>
    /// The time is the out time multiplied by the part of the bounce still to undo: (1.05 - 1) /
    /// (1.1 - 1) = 0.5, and 0.5 * 0.35 = 0.175. A bounce scale of 1 would make the divisor zero,
    /// and there the answer must be 0.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 0.35f, 1.05f, 0.175f)]
    [InlineData(1.1f, 0.35f, 1.1f, 0.35f)]
    [InlineData(1.1f, 0.35f, 1f, 0f)]
    [InlineData(1f, 0.35f, 1f, 0f)]
    [InlineData(0.9f, 0.35f, 1f, 0f)]
    public void The_return_from_a_bounce_takes_its_share_of_the_out_time(float bounce, float outTime, float scale, float seconds)
    {
        var trash = NewTrash(true);
        trash._hoverBounceScale = bounce;
        trash._hoverBounceOutDuration = outTime;
        Assert.Equal(seconds, trash.StopBounceDuration(scale), 4);
    }

    [Fact]
    public void The_trash_button_pops_in_bounces_while_dragging_and_hides_once()
    {
        var trash = NewTrash(false);
        // Hiding a button that has not appeared must leave it inactive and not disturb the Appear
        // that follows.
        trash.Hide();
        Assert.False(trash.SceneObject.ActiveSelf);

        trash.Appear();
        Assert.True(trash.IsActive);
        Assert.True(trash.SceneObject.ActiveSelf);
        // Four frames are 1 s, enough for the pop-in to settle at normal size.
        _host.Step(4);
        Assert.Equal(1f, trash._buttonVisualsRoot!.LocalScale.X, 3);

        trash.StartInteractBouncing();
        // One frame into the bounce, the visuals are already above normal size and the ring has
        // turned.
        _host.Step(1);
        Assert.True(trash._buttonVisualsRoot.LocalScale.X > 1f);
        Assert.NotEqual(Quaternion.Identity, trash._dotLine!.LocalRotation);
        trash.StopInteractBouncing();
        _host.Step(4);
        Assert.Equal(1f, trash._buttonVisualsRoot.LocalScale.X, 3);

        trash.Hide();
        // IsActive falls inside the Hide call, while the object itself is checked after 0.75 s,
        // when the hiding has finished.
        Assert.False(trash.IsActive);
        _host.Step(3);
        Assert.False(trash.SceneObject.ActiveSelf);
    }

    // ---- toast and panel -------------------------------------------------------------------

    [Fact]
    public void The_toast_flies_up_stays_and_hides_itself()
    {
        var rect = ScreensKit.Rect("Toast", _canvas.Transform, new Vector2(0f, -600f), new Vector2(800f, 120f));
        rect.SceneObject.SetActive(false);
        var tip = rect.SceneObject.AddComponent<SimpleTipPopup>();
        tip._text = ScreensKit.Text("Text", rect);
        tip._canvasGroup = rect.SceneObject.AddComponent<CanvasGroup>();
        tip._endPositionOffset = new Vector2(0f, 100f);
        // Flight and fade-in run together for 0.5 s, then come 1 s of stay and 0.5 s of fade-out:
        // 2 s in all, or eight frames.
        tip._flyTime = 0.5f;
        tip._alphaAppearDuration = 0.5f;
        tip._stayTime = 1f;
        tip._alphaDisappearDuration = 0.5f;

        tip.Show("Not enough tokens", 1f);
        Assert.True(rect.SceneObject.ActiveSelf);
        Assert.Equal("Not enough tokens", tip._text.Content);
        Assert.Equal(new Vector2(0f, -600f), tip.StartPosition);
        // After two frames the flight is over: -600 + 100 = -500, at full alpha.
        _host.Step(2);
        Assert.Equal(new Vector2(0f, -500f), rect.AnchoredPosition);
        Assert.Equal(1f, tip._canvasGroup.Alpha, 3);
        // Six frames make 1.5 s, so the toast is still up; three more reach 2.25 s, past its 2 s
        // life.
        _host.Step(4);
        Assert.True(rect.SceneObject.ActiveSelf);
        _host.Step(3);
        Assert.False(rect.SceneObject.ActiveSelf);

        // A second show starts again from the stored start position, not from -500 where the last
        // flight ended; otherwise the toast would climb with each use.
        tip.Show("Again", 1f);
        Assert.Equal(new Vector2(0f, -600f), rect.AnchoredPosition);
        Assert.Equal(0f, tip._canvasGroup.Alpha);
    }

    [Fact]
    public void The_text_panel_fades_in_and_out()
    {
        var rect = ScreensKit.Rect("Waiting", _canvas.Transform, Vector2.Zero, new Vector2(600f, 200f));
        rect.SceneObject.SetActive(false);
        var panel = rect.SceneObject.AddComponent<TextPanelPopup>();
        panel._canvasGroup = rect.SceneObject.AddComponent<CanvasGroup>();
        panel._text = ScreensKit.Text("Text", rect);
        // Hiding a panel that is not shown must not spoil the Show right after it.
        panel.Hide(0.5f);
        panel.Show("Waiting for opponent", 0.5f);
        Assert.True(rect.SceneObject.ActiveSelf);
        _host.Step(2);
        Assert.Equal(1f, panel._canvasGroup.Alpha, 3);
        panel.Hide(0.5f);
        _host.Step(3);
        Assert.False(rect.SceneObject.ActiveSelf);
    }

    // ---- bar and counter -------------------------------------------------------------------

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.3f, 0)]
    [InlineData(0.2f, 0)]
    [InlineData(0.9f, 2)]
    [InlineData(1.2f, 0)]
    public void The_bar_takes_the_colour_of_the_first_border_it_does_not_pass(float fill, int colour)
    {
        var bar = ScreensKit.Image("Bar", _canvas.Transform).SceneObject.AddComponent<SimpleColoredBarFill>();
        bar._fill = bar.GetComponent<Image>();
        // The colour index is that of the first border not below the fill: 0.5 passes 0.3 but not
        // 0.6, so index 1. A fill equal to a border belongs to it, so 0.3 gives index 0. A fill of
        // 1.2 passes all three and falls back to index 0.
        bar._changeColorProgressBorders = [0.3f, 0.6f, 1f];
        bar._changeColorProgressColors = [Color.FromHex("#FF0000"), Color.FromHex("#FFFF00"), Color.FromHex("#00FF00")];
        bar.SetFill(fill);
        // The amount is stored as given, even 1.2; it is not clamped to one.
        Assert.Equal(fill, bar._fill!.FillAmount);
        Assert.Equal(bar._changeColorProgressColors[colour], bar._fill.Color);
    }

    [Fact]
    public void The_counter_follows_its_own_currency_and_shows_a_change_of_zero_at_once()
    {
        var wallet = ScreensKit.Wallet(40f);
        var obj = ScreensKit.Rect("Tokens", _canvas.Transform, Vector2.Zero, new Vector2(300f, 100f)).SceneObject;
        // The object is off while the counter's fields are set, so switching it on below starts it
        // with the token currency and icon in place.
        obj.SetActive(false);
        obj.AddComponent<Engine.UI.Text>();
        var counter = obj.AddComponent<CashValueUpdater>();
        counter._currency = Currencies.Token;
        counter._icon = ScreensKit.Image("Icon", obj.Transform);
        counter._usePunchScaleOnChange = true;
        counter._targetPunchScale = obj.Transform;
        counter._changeDuration = 0.5f;
        obj.SetActive(true);
        var text = obj.GetComponent<Engine.UI.Text>()!;
        Assert.Equal("40", text.Content);
        Assert.Same(GameContent.CurrenciesSettings.GetCurrencyIconByType(Currencies.Token), counter._icon.Sprite);

        // A change in another currency must leave the token text alone.
        wallet.Add(10f, Currencies.Cash);
        Assert.Equal("40", text.Content);
        wallet.Add(10f, Currencies.Token);
        // The text has not moved yet, because the change is counted up over 0.5 s; three frames,
        // 0.75 s, complete it and the punch scale.
        Assert.Equal("40", text.Content);
        _host.Step(3);
        Assert.Equal("50", text.Content);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);

        wallet.SetCurrencyValue(Currencies.Token, 7f, false);
        _host.Step(3);
        Assert.Equal("7", text.Content);
        // A duration of zero skips the count, so no step is needed before the text is read.
        counter.UpdateCashUI(99f, 0f, Currencies.Token);
        Assert.Equal("99", text.Content);

        counter.ChangeCurrency(Currencies.Cash);
        Assert.Equal(CashManager.Instance.GetAmount(Currencies.Cash).ToString(System.Globalization.CultureInfo.InvariantCulture), text.Content);
        obj.SetActive(false);
        // The inactive counter no longer follows the wallet, so its text stays 5 behind the new
        // amount.
        wallet.Add(5f, Currencies.Cash);
        Assert.NotEqual(CashManager.Instance.GetAmount(Currencies.Cash).ToString(System.Globalization.CultureInfo.InvariantCulture), text.Content);
    }
}
