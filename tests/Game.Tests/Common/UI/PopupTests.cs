/*
 * Drives a popup with several result buttons through simulated clicks and stepped frames, checking
 * what it reports, when it hides and which events it raises. xUnit makes a new instance for each
 * case, so the constructor rebuilds the manager and a scene with the popup and a backdrop each
 * time, over a host created by the field initialiser. Tests set options first, show the popup,
 * step past its fade, click, and then read its state.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Common.UI;
using Xunit;
using static Roadforge.Tests.Common.UI.UIKit;

namespace Roadforge.Tests.Common.UI;

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// Counts passes through the close hook, so a test can tell a Closed click, which must go
    /// through it once, from the other results, which must not.
    /// </summary>
    sealed class RewardPopup : UIPopup
    {
        public int OwnCloseClicks;

        public override void OnPlayerCloseClicked()
        {
            OwnCloseClicks++;
            base.OnPlayerCloseClicked();
        }
    }

    readonly GameTestHost _host = new();
    readonly RewardPopup _popup;
    readonly PlainScreen _backdrop;

    public PopupTests()
    {
        CreateManager();
        // Locals carry the objects out of the scene callback, because C# does not allow readonly
        // fields to be assigned inside a lambda.
        RewardPopup popup = null!;
        PlainScreen backdrop = null!;
        SceneUI(root =>
        {
            popup = Canvas<RewardPopup>("Reward", root, transition: true);
            // Accepted is listed twice on purpose: GetButton must return the entry at x -300, not
            // the later one at y 400.
            popup._popupButtons =
            [
                Entry(PopupResults.Accepted, popup, new Vector2(-300f, 0f)),
                Entry(PopupResults.Denied, popup, new Vector2(0f, 0f)),
                Entry(PopupResults.Closed, popup, new Vector2(300f, 0f)),
                Entry(PopupResults.Accepted, popup, new Vector2(0f, 400f)),
            ];
            backdrop = Canvas<PlainScreen>("Backdrop", root);
        });
        _popup = popup;
        _backdrop = backdrop;
    }

    public void Dispose() => _host.Dispose();

    static PopupButton Entry(PopupResults result, UIPopup popup, Vector2 position) =>
        new() { ClickResult = result, ButtonReferece = Button(result + " button", popup.Transform, position, new Vector2(200f, 120f)) };

    void Click(PopupResults result) => UIKit.Click(_host.Host, _popup.GetButton(result)!.ButtonReferece!);

    void ShowPopup()
    {
        _popup.Show();
        _host.Step(3, FRAME);
    }

    [Theory]
    [InlineData(PopupResults.Accepted, true)]
    [InlineData(PopupResults.Denied, true)]
    [InlineData(PopupResults.Denied, false)]
    [InlineData(PopupResults.Closed, true)]
    public void One_click_gives_one_result_before_the_popup_hides(PopupResults result, bool hideOnResult)
    {
        var results = new List<(PopupResults Result, bool ShownThen)>();
        _popup._hidePopupOnResult = hideOnResult;
        // Records whether the popup was still active during the callback, so the expected (result,
        // true) proves that the result is reported before hiding.
        _popup.SetResultCallback(r => results.Add((r, _popup.IsActive)));
        // An extra call by hand: if each call added click handlers again, one click would leave
        // several entries in results.
        _popup.InitReferences();
        ShowPopup();

        Click(result);
        _host.Step(2, FRAME);

        Assert.Equal(new[] { (result, true) }, results);
        Assert.Equal(result, _popup.Result);
        Assert.Equal(!hideOnResult, _popup.IsActive);
        Assert.Equal(!hideOnResult, Shown(_popup));
        Assert.Equal(result == PopupResults.Closed ? 1 : 0, _popup.OwnCloseClicks);
    }

    [Fact]
    public void Without_a_callback_the_result_is_still_kept_and_the_popup_hides()
    {
        ShowPopup();
        Click(PopupResults.Accepted);
        Assert.Equal(PopupResults.Accepted, _popup.Result);
        Assert.False(_popup.IsActive);
    }

    [Fact]
    public void Showing_brings_the_popup_in_front_and_every_hide_reports_a_close()
    {
        var events = new List<string>();
        UIPopup.OnOpen.Add(p => events.Add("open " + p.Name), _popup);
        UIPopup.OnClose.Add(p => events.Add("close " + p.Name), _popup);
        _popup.OnPopupOpen.Add(() => events.Add("own open"));
        _popup.OnPopupClose.Add(() => events.Add("own close"));
        _popup._showOnTopOtherUIElements = true;
        // The popup was built first and so starts behind the backdrop; without this the check
        // after Show would prove nothing.
        Assert.True(_popup.Transform.SiblingIndex < _backdrop.Transform.SiblingIndex);

        _popup.Show();
        Assert.True(_popup.Transform.SiblingIndex > _backdrop.Transform.SiblingIndex);
        Assert.Equal(0f, Alpha(_popup));
        _host.Step(1, 0.1f);
        // Half the alpha after 0.1 s means the fade takes 0.2 s.
        Assert.Equal(0.5f, Alpha(_popup), 3);
        _host.Step(1, 0.1f);
        Assert.Equal(1f, Alpha(_popup));

        _popup.Hide();
        // Hiding a hidden popup raises both close events again, so listeners must cope with
        // repeats.
        _popup.Hide();
        Assert.Equal(new[] { "open Reward", "own open", "close Reward", "own close", "close Reward", "own close" }, events);
    }

    [Fact]
    public void GetButton_gives_the_first_entry_with_the_result()
    {
        Assert.Equal(new Vector2(-300f, 0f), ((RectTransform)_popup.GetButton(PopupResults.Accepted)!.ButtonReferece!.Transform).AnchoredPosition);
        _popup._popupButtons = [];
        Assert.Null(_popup.GetButton(PopupResults.Accepted));
    }
}
