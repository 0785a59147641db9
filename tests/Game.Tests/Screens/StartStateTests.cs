/*
 * Checks which child state a canvas shows: its start state on the first show, or a state chosen
 * with SetState. Both tests build a root canvas with two children, set main as the start state,
 * then read back ActiveState and which child is shown. The host is created before a test body runs
 * and is disposed after it.
 */
using Engine;
using Roadforge.Common.UI;
using Xunit;
using static Roadforge.Tests.Common.UI.UIKit;

namespace Roadforge.Tests.Screens;

public sealed class StartStateTests : IDisposable
{
    sealed class Screen : UICanvasController { }

    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_canvas_shows_its_start_state_when_the_scene_first_shows_it_and_keeps_a_later_choice()
    {
        CreateManager();
        Screen root = null!, main = null!, other = null!;
        SceneUI(r =>
        {
            root = Canvas<Screen>("Root", r);
            main = Canvas<Screen>("Main", root.Transform);
            other = Canvas<Screen>("Other", root.Transform);
            root._startState = main;
        }, r => root);
        _host.Step();
        Assert.Same(main, root.ActiveState);
        Assert.True(Shown(main));
        Assert.False(Shown(other));

        // Hiding and showing root again proves that a second show does not reapply the start
        // state, which would bring main back.
        root.SetState(other, 0f);
        root.EnableCanvas(false, 0f);
        root.EnableCanvas(true, 0f);
        Assert.Same(other, root.ActiveState);
        Assert.True(Shown(other));
        Assert.False(Shown(main));
    }

    [Fact]
    public void A_state_set_before_the_first_show_wins_over_the_start_state()
    {
        CreateManager();
        Screen root = null!, main = null!, other = null!;
        SceneUI(r =>
        {
            root = Canvas<Screen>("Root", r);
            main = Canvas<Screen>("Main", root.Transform);
            other = Canvas<Screen>("Other", root.Transform);
            root._startState = main;
        });
        // Root has not been shown yet, so the EnableCanvas call below is its first show.
        root.SetState(other, 0f);
        root.EnableCanvas(true, 0f);
        Assert.Same(other, root.ActiveState);
        Assert.False(Shown(main));
    }
}
