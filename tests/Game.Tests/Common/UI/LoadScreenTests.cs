/*
 * Drives load screens through the static LoadScreenManager methods: a screen covers the view,
 * reports shown, stays active, then uncovers and reports hidden. Showing by kind creates a screen
 * or joins the one already showing, while passing an instance made by CreateLoadScreen replaces
 * the current one. Covering measures progress from 0, open, to 1, closed, using the hole size
 * taken from OpenHoleSize while the screen is still open. Covering and uncovering take 1.5 s each,
 * which is 12 frames of FRAME seconds, and waits of a frame come on top.
 */
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Roadforge.Common.UI;
using Xunit;
using static Roadforge.Tests.Common.UI.UIKit;

namespace Roadforge.Tests.Common.UI;

public sealed class LoadScreenTests : IDisposable
{
    readonly GameTestHost _host = new();

    /// <summary>
    /// The host field is initialized before this body runs, so the scale is set on a live engine;
    /// with it at zero, screens can move only on real time.
    /// </summary>
    public LoadScreenTests() => Time.Scale = 0f;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The static methods work through this component, so a test has to call this first unless it
    /// checks the behaviour without a manager.
    /// </summary>
    static LoadScreenManager CreateLoadScreenManager() => new SceneObject("LoadScreenManager").AddComponent<LoadScreenManager>();

    void Step(int frames = 1) => _host.Step(frames, FRAME);

    [Theory]
    [InlineData(LoadScreens.FadeInOut)]
    [InlineData(LoadScreens.ImageFillInOut)]
    [InlineData(LoadScreens.CutoutCube)]
    public void Each_screen_covers_on_real_time_reports_shown_then_uncovers_and_reports_hidden(LoadScreens kind)
    {
        var manager = CreateLoadScreenManager();
        int shown = 0, hidden = 0;

        var screen = LoadScreenManager.ShowLoadScreen(kind, () => shown++)!;
        Assert.Equal(kind, screen.Type);
        Assert.True(LoadScreenManager.IsActive);
        // Has to be measured before the first step, while the screen is still fully open.
        float openHole = OpenHoleSize(screen);
        Assert.Equal(0f, Covering(screen, openHole), 4);

        Step(6);
        // Six frames are 0.75 s, half of the 1.5 s cover.
        Assert.Equal(0.5f, Covering(screen, openHole), 2);
        // Reporting load progress must not move the cover, so the same halfway value is expected
        // again.
        screen.OnUpdateLoadProgress(0.9f);
        Assert.Equal(0.5f, Covering(screen, openHole), 2);
        // StepUntil returns the frames it needed; the six already stepped are added to give the
        // whole time to shown.
        int framesToShown = 6 + _host.Host.StepUntil(() => shown > 0, 40, FRAME);
        Assert.InRange(framesToShown, 13, 14); // 1.5 s, then a frame's wait
        Assert.Equal(1, shown);
        Assert.Equal(1f, Covering(screen, openHole));
        Assert.Equal(LoadScreenState.Active, LoadScreenManager.GetActiveScreenState());

        Assert.Same(screen, LoadScreenManager.HideLoadScreen(() => hidden++));
        Assert.Equal(LoadScreenState.Hiding, screen.CurrentState);
        int framesToHide = _host.Host.StepUntil(() => hidden > 0, 40, FRAME);
        Assert.InRange(framesToHide, 14, 15); // a frame's wait, 1.5 s, a frame's wait
        Assert.Equal(1, hidden);
        Assert.Equal(1, shown);
        Assert.False(LoadScreenManager.IsActive);
        // The manager's object is only deactivated and can show again, whereas the screen is
        // destroyed.
        Assert.False(manager.SceneObject.ActiveSelf);
        Assert.False(screen.IsAlive);
        Assert.Null(LoadScreenManager.GetActiveScreen());
    }

    [Fact]
    public void A_show_while_showing_joins_the_screen_and_a_show_while_shown_is_answered_at_once()
    {
        CreateLoadScreenManager();
        var order = new List<string>();
        var first = LoadScreenManager.ShowLoadScreen(LoadScreens.FadeInOut, () => order.Add("first"));
        Step(3);
        // Asks for a different kind, but the running FadeInOut is returned and the new callback is
        // queued behind the first.
        var second = LoadScreenManager.ShowLoadScreen(LoadScreens.CutoutCube, () => order.Add("second"));

        Assert.Same(first, second);
        _host.Host.StepUntil(() => order.Count == 2, 40, FRAME);
        Assert.Equal(new[] { "first", "second" }, order);

        LoadScreenManager.ShowLoadScreen(LoadScreens.FadeInOut, () => order.Add("third"));
        // No step in between: a covered screen answers inside the call itself.
        Assert.Equal("third", order[^1]);
    }

    [Fact]
    public void Showing_another_instance_while_a_screen_still_shows_removes_the_first()
    {
        CreateLoadScreenManager();
        bool firstShown = false, secondShown = false;
        var first = LoadScreenManager.ShowLoadScreen(LoadScreens.FadeInOut, () => firstShown = true)!;
        Step(3);
        // Creating a screen does not show it, so the first one stays in charge until the next
        // call.
        var second = LoadScreenManager.CreateLoadScreen(LoadScreens.ImageFillInOut)!;

        LoadScreenManager.ShowLoadScreen(second, () => secondShown = true);

        Assert.False(first.IsAlive);
        // The first screen's callback is dropped with this warning, which is why firstShown stays
        // false to the end.
        Assert.True(_host.Host.Log.Contains("FadeInOut is already showing, not null callback will be invoked", LogLevel.Warning));
        Assert.Same(second, LoadScreenManager.GetActiveScreen());
        _host.Host.StepUntil(() => secondShown, 40, FRAME);
        Assert.False(firstShown);
    }

    [Fact]
    public void Hiding_with_another_instance_swaps_looks_while_covered_then_uncovers_with_it()
    {
        var manager = CreateLoadScreenManager();
        var fade = LoadScreenManager.ShowLoadScreen(LoadScreens.FadeInOut, null)!;
        // The swap needs a fully covering screen, so wait until the fade is active.
        _host.Host.StepUntil(() => fade.CurrentState == LoadScreenState.Active, 40, FRAME);
        var cutout = (CutoutLoadScreen)LoadScreenManager.CreateLoadScreen(LoadScreens.CutoutCube)!;
        float openHole = OpenHoleSize(cutout);

        LoadScreenManager.HideLoadScreen(cutout, null);

        Assert.False(fade.IsAlive);
        Assert.Same(cutout, LoadScreenManager.GetActiveScreen());
        Assert.True(cutout.SceneObject.ActiveSelf);
        // The replacement starts fully closed, so the view stays covered while the looks change.
        Assert.Equal(1f, Covering(cutout, openHole));
        _host.Host.StepUntil(() => !LoadScreenManager.IsActive, 40, FRAME);
        // Read after the screen was destroyed, so this is the last state it left behind: fully
        // open.
        Assert.Equal(0f, Covering(cutout, openHole), 4);
        Assert.False(cutout.IsAlive);
        Assert.False(manager.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_show_during_a_hide_drops_the_hide_and_starts_a_new_screen()
    {
        CreateLoadScreenManager();
        bool hidden = false, shownAgain = false;
        var first = LoadScreenManager.ShowLoadScreen(LoadScreens.FadeInOut, null)!;
        _host.Host.StepUntil(() => first.CurrentState == LoadScreenState.Active, 40, FRAME);
        LoadScreenManager.HideLoadScreen(() => hidden = true);
        // Four frames are well inside the hide, which takes at least 14.
        Step(4);

        var second = LoadScreenManager.ShowLoadScreen(LoadScreens.FadeInOut, () => shownAgain = true);

        Assert.False(first.IsAlive);
        Assert.NotSame(first, second);
        _host.Host.StepUntil(() => shownAgain, 40, FRAME);
        // Thirty more frames would be enough for the old hide to finish, so its silent callback
        // and the active screen show that it was dropped.
        Step(30);
        Assert.False(hidden);
        Assert.True(LoadScreenManager.IsActive);
    }

    [Fact]
    public void A_half_filled_screen_shows_from_where_it_is_in_half_the_time()
    {
        CreateLoadScreenManager();
        bool shown = false;
        var fill = (ImageFillOutIn)LoadScreenManager.CreateLoadScreen(LoadScreens.ImageFillInOut)!;
        // Pre-filled to half, so half of the 1.5 s remains: six frames, plus one of waiting.
        fill.FillImage!.FillAmount = 0.5f;

        LoadScreenManager.ShowLoadScreen(fill, () => shown = true);

        Assert.Equal(0.5f, fill.FillImage.FillAmount);
        // The show picks the fill direction without resetting the amount already filled.
        Assert.Equal(fill._fillInOrigin, fill.FillImage.FillOrigin);
        Assert.InRange(_host.Host.StepUntil(() => shown, 40, FRAME), 7, 8); // 0.75 s, then a frame's wait
    }

    [Fact]
    public void Hiding_when_nothing_shows_answers_at_once()
    {
        CreateLoadScreenManager();
        bool hidden = false;
        Assert.Null(LoadScreenManager.HideLoadScreen(() => hidden = true));
        Assert.True(hidden);
    }

    [Fact]
    public void Without_a_manager_every_call_answers_at_once()
    {
        int calls = 0;
        Assert.Null(LoadScreenManager.ShowLoadScreen(LoadScreens.FadeInOut, () => calls++));
        Assert.Null(LoadScreenManager.HideLoadScreen(() => calls++));
        // One call from the show and one from the hide: callers waiting on a callback are not left
        // hanging when there is no manager.
        Assert.Equal(2, calls);
        Assert.True(_host.Host.Log.Contains("LoadScreenManager doesn't exist, can't perform show. Callback was executed", LogLevel.Warning));
        Assert.True(_host.Host.Log.Contains("LoadScreenManager doesn't exist, can't perform hide. Callback was executed", LogLevel.Warning));
        Assert.False(LoadScreenManager.IsActive);
        Assert.Null(LoadScreenManager.CreateLoadScreen(LoadScreens.FadeInOut));
        Assert.Equal(LoadScreenState.Undefined, LoadScreenManager.GetActiveScreenState());
    }

    [Fact]
    public void A_kind_missing_from_the_templates_falls_back_to_the_first()
    {
        _host.Host.ExpectErrors();
        var manager = CreateLoadScreenManager();
        // Leaves a single template, so any other kind has to fall back to it.
        manager._loadScreenPrefabs = [LoadScreenTemplates.ImageFillInOut];

        Assert.Equal(LoadScreens.ImageFillInOut, LoadScreenManager.CreateLoadScreen(LoadScreens.CutoutCube)!.Type);
        Assert.True(_host.Host.Log.Contains("Didn't find CutoutCube load screen so took ImageFillInOut", LogLevel.Warning));
        // Both routes fall back to the same template, but CreateLoadScreen logs a warning while
        // showing by kind logs an error, hence ExpectErrors above.
        Assert.Equal(LoadScreens.ImageFillInOut, LoadScreenManager.ShowLoadScreen(LoadScreens.FadeInOut, null)!.Type);
        Assert.True(_host.Host.Log.Contains("There is no FadeInOut in array of loadScreensData!\nPicked up ImageFillInOut screen.", LogLevel.Error));
    }
}
