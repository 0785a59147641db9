/*
 * Checks the popups run by UIPopupManager: the round reward, the autopilot notice and the round
 * outcome. Popup creates one inactive popup, and Hub fills in the texts and icons of all three and
 * registers them with a manager. The small popups accept themselves after a delay, so tests
 * collect the results from callbacks and advance the host frame by frame. Hiding a popup and
 * finishing its wait are separate matters, which is what the timing tests pin down.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Roadforge.Tests.Screens;

public sealed class PopupHubTests : IDisposable
{
    /// <summary>
    /// Four steps make one second, so the step counts below can be read as quarter seconds.
    /// </summary>
    const float FRAME = 0.25f;

    readonly GameTestHost _host = new(new HeadlessOptions { FrameTime = FRAME });
    readonly Canvas _canvas = ScreensKit.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The reward already includes the bonus, so 150 with a bonus of 50 shows +100 and +50. Halves
    /// round to the even number: 2.5 gives 2 and 3.5 gives 4. In the last row 20 - 10.5 = 9.5
    /// becomes 10 and 10.5 also becomes 10. A zero bonus leaves out the coloured part.
    /// </summary>
    [Theory]
    [InlineData(150f, 50f, "+100 <color=#00FF00>+50</color>")]
    [InlineData(2.5f, 0f, "+2")]
    [InlineData(3.5f, 0f, "+4")]
    [InlineData(1500f, 0f, "+1.5k")]
    [InlineData(20f, 10.5f, "+10 <color=#00FF00>+10</color>")]
    public void The_round_reward_text_shows_the_bonus_in_its_colour(float reward, float bonus, string text) =>
        Assert.Equal(text, RoundRewardPopup.RewardTextFor(reward, bonus, new Color(0f, 1f, 0f, 1f)));

    /// <summary>
    /// The popup stays inactive after InitReferences until the manager shows it.
    /// </summary>
    T Popup<T>(string name) where T : UIPopup, new()
    {
        var obj = ScreensKit.Rect(name, _canvas.Transform, Vector2.Zero, new Vector2(600f, 300f)).SceneObject;
        obj.SetActive(false);
        var popup = obj.AddComponent<T>();
        popup.InitReferences();
        return popup;
    }

    UIPopupManager Hub(out RoundRewardPopup reward, out AutopilotPopup autopilot, out RoundWinLosePopup round)
    {
        reward = Popup<RoundRewardPopup>("Reward");
        reward._roundRewardText = new TextWithIcon { _text = ScreensKit.Text("Text", reward.Transform), _icon = ScreensKit.Image("Icon", reward.Transform) };
        autopilot = Popup<AutopilotPopup>("Autopilot");
        autopilot._title = ScreensKit.Text("Title", autopilot.Transform);
        round = Popup<RoundWinLosePopup>("Round");
        round._round = ScreensKit.Text("Round", round.Transform);
        round._info = ScreensKit.Text("Info", round.Transform);
        round._roundOverIcon = ScreensKit.Image("Heart", round.Transform);
        round._lostHeartSprite = new Sprite(new Texture(2, 2));
        var hub = new SceneObject("Hub").AddComponent<UIPopupManager>();
        hub._roundRewardPopup = reward;
        hub._autopilotPopup = autopilot;
        hub._roundWinLosePopup = round;
        // The tutorial hiding works from this list, so a popup needs to be here as well as in its
        // own field.
        hub._popups = [reward, autopilot, round];
        return hub;
    }

    [Fact]
    public void The_small_popups_accept_themselves_after_their_delay_even_when_hidden_meanwhile()
    {
        var hub = Hub(out var reward, out var autopilot, out _);
        Assert.Same(hub, UIPopupManager.instance);
        var results = new List<(string, PopupResults)>();
        hub.ShowRoundRewardPopup(new Cost(Currencies.Token, 30f), 10f, r => results.Add(("reward", r)));
        hub.ShowAutopilotPitstopPopup("Pit stop", r => results.Add(("pit", r)));
        Assert.True(reward.SceneObject.ActiveSelf);
        // The cost of 30 is the whole reward, so the base part is 30 - 10 = 20.
        Assert.Equal("+20 <color=#00FF00>+10</color>", reward.RewardText);
        Assert.Same(GameContent.CurrenciesSettings.GetCurrencyIconByType(Currencies.Token), reward._roundRewardText.sprite);
        Assert.Equal("Pit stop", autopilot._title!.Content);

        // Null spares no popup, so both are hidden while their waits go on.
        hub.HidePopupsOnTutorial(null);
        _host.Step(2);
        Assert.False(autopilot.SceneObject.ActiveSelf);
        // After 0.5 seconds neither wait has ended, which shows that hiding does not accept a
        // popup early.
        Assert.Empty(results);
        // Frozen game time does not hold them: the wait is real time.
        Time.Scale = 0f;
        // Three more frames bring the wait to 1.25 seconds, by which time both must have reported,
        // in the order they were shown.
        _host.Step(3);
        Time.Scale = 1f;
        Assert.Equal([("reward", PopupResults.Accepted), ("pit", PopupResults.Accepted)], results);
        // Two further seconds show that each callback runs once.
        _host.Step(8);
        Assert.Equal(2, results.Count);
    }

    [Fact]
    public void A_popup_destroyed_before_its_delay_reports_nothing_and_a_missing_one_reports_at_once()
    {
        var hub = Hub(out var reward, out _, out _);
        var results = new List<PopupResults>();
        hub.ShowRoundRewardPopup(new Cost(Currencies.Token, 30f), 0f, results.Add);
        // Destroying the popup drops its wait together with the callback, unlike hiding it.
        reward.SceneObject.Destroy();
        _host.Step(8);
        Assert.Empty(results);

        // The manager's field still refers to the destroyed popup. It treats that as missing and
        // accepts at once, with no frame in between, so a caller waiting for the result is not
        // left hanging.
        hub.ShowRoundRewardPopup(new Cost(Currencies.Token, 30f), 0f, results.Add);
        Assert.Equal([PopupResults.Accepted], results);
    }

    /// <summary>
    /// A draw costs a heart just as a loss does; only a win leaves the icon off.
    /// </summary>
    [Theory]
    [InlineData(GameOverType.Win, "Round won!", false)]
    [InlineData(GameOverType.Lose, "Round lost", true)]
    [InlineData(GameOverType.Draw, "Draw", true)]
    public void The_round_outcome_shows_its_line_and_the_lost_heart(GameOverType outcome, string info, bool heart)
    {
        var hub = Hub(out _, out _, out var round);
        hub.ShowRoundWinLosePopup(2, outcome, null);
        Assert.Equal("Round 2", round._round!.Content);
        Assert.Equal(info, round._info!.Content);
        Assert.Equal(heart, round._roundOverIcon!.Enabled);
        if (heart) Assert.Same(round._lostHeartSprite, round._roundOverIcon.Sprite);
    }

    [Fact]
    public void Hiding_for_a_tutorial_spares_the_listed_and_the_given_popups()
    {
        var hub = Hub(out var reward, out var autopilot, out var round);
        foreach (var popup in hub._popups) hub.ShowPopup(popup, 0f);
        // One popup is spared through the list and another through the argument, so the autopilot
        // popup is the one left to hide.
        hub._ignorePopupsHideOnTutorial = [round];
        hub.HidePopupsOnTutorial(reward);
        Assert.True(reward.IsActive);
        Assert.False(autopilot.IsActive);
        Assert.True(round.IsActive);
        // Being spared applies to the tutorial call alone; a direct hide still closes the popup.
        hub.HidePopup(reward);
        Assert.False(reward.IsActive);
    }
}
